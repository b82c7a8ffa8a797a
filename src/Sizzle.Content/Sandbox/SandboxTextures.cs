/*
 * Computes two 256 by 256 pictures by giving Texture.FromFunction a formula that turns u and v
 * into a colour.
 */
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Sandbox;

/// <summary>Procedural pictures for the sandbox: wood grain and floor tiles.</summary>
internal static class SandboxTextures
{
    public static Texture Wood(Color light, Color dark) => Texture.FromFunction(256, 256, (u, v) =>
    {
        float grain = MathF.Sin((u * 14f + MathF.Sin(v * 9f) * 0.6f + MathF.Sin(v * 31f) * 0.08f) * MathF.PI);
        float t = 0.5f + 0.5f * grain;
        t = t * t;
        // Alternate quarters of the width are darkened by 0.06: u = 0.3 gives floor(1.2) % 2 = 1,
        // u = 0.6 gives 0.
        float plank = (MathF.Floor(u * 4f) % 2f) * 0.06f;
        return Color.Lerp(light, dark, Math.Clamp(t * 0.8f + plank, 0f, 1f));
    }, "Wood");

    public static Texture Tiles() => Tiles(new Color(0.85f, 0.86f, 0.88f), new Color(0.70f, 0.74f, 0.78f));

    public static Texture Tiles(Color a, Color b) => Texture.FromFunction(256, 256, (u, v) =>
    {
        float fu = u * 8f % 1f, fv = v * 8f % 1f;
        // Only the low u and low v sides of a cell carry grout, 4% of its width each.
        bool grout = fu < 0.04f || fv < 0.04f;
        bool check = ((int)(u * 8f) + (int)(v * 8f)) % 2 == 0;
        if (grout) return new Color(0.55f, 0.55f, 0.55f);
        return check ? a : b;
    }, "Tiles");
}

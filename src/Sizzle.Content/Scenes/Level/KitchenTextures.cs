/*
 * Computes the kitchen's surface pictures point by point: each method gives Texture.FromFunction a
 * colour formula in u and v, with fixed noise arguments and no shared state.
 */
using Sizzle.Content.Meals;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Scenes.Level;

/// <summary>Procedural surfaces of the kitchen: a warm marble counter, an end-grain-free oak board, glazed wall tiles.</summary>
internal static class KitchenTextures
{
    public static Texture Marble() => Texture.FromFunction(512, 256, (u, v) =>
    {
        var cream = new Color(0.90f, 0.86f, 0.80f);
        var cloud = new Color(0.80f, 0.76f, 0.72f);
        var grey = new Color(0.58f, 0.55f, 0.53f);
        float warp = Noise.Fbm(u * 10f, v * 4f, 4, 31) * 3f;
        float vein = MathF.Abs(MathF.Sin((u * 9f + v * 4f + warp) * MathF.PI));
        // Only points near a zero of the sine become veins: a value of 0.2 or more gives 0, while
        // 0.1 gives 0.5, squared and scaled to 0.15 of grey. Squaring thins the edges.
        float fine = MathX.Clamp01(1f - vein * 5f);
        Color c = Color.Lerp(cream, cloud, Noise.Fbm(u * 18f, v * 7f, 4, 7));
        return Color.Lerp(c, grey, fine * fine * 0.6f);
    }, "Marble");

    public static Texture Board() => Texture.FromFunction(256, 256, (u, v) =>
    {
        var light = new Color(0.88f, 0.68f, 0.44f);
        var dark = new Color(0.74f, 0.52f, 0.31f);
        float grain = MathF.Sin((v * 26f + Noise.Fbm(u * 3f, v * 6f, 3, 12) * 4f) * MathF.PI);
        Color c = Color.Lerp(light, dark, (0.5f + 0.5f * grain) * 0.55f + Noise.Value(u * 60f, v * 8f, 2) * 0.15f);
        // A juice groove a little in from the edge.
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        // The band is 0.015 of the picture wide, about four pixels of 256.
        if (edge > 0.045f && edge < 0.06f) c = Color.Lerp(c, dark * 0.8f, 0.6f);
        return c;
    }, "Oak board");

    public static Texture Tiles() => Texture.FromFunction(256, 256, (u, v) =>
    {
        const float rows = 10f, cols = 16f;
        float fu = u * cols % 1f, fv = v * rows % 1f;
        if (fu < 0.035f || fv < 0.05f) return new Color(0.86f, 0.84f, 0.80f);
        // Mixes column and row so that neighbouring tiles differ in shade: column 1, row 0 gives 7
        // % 5 = 2 and a shade of 0.02, out of at most 0.04.
        int tile = (int)(u * cols) * 7 + (int)(v * rows) * 13;
        float shade = 0.04f * (tile % 5) / 4f;
        // Glaze: brighter towards one corner of each tile.
        float glaze = 0.05f * (1f - fu) * fv;
        return new Color(0.56f - shade + glaze, 0.76f - shade + glaze, 0.74f - shade + glaze);
    }, "Wall tiles");

    public static Texture Floor() => Texture.FromFunction(256, 256, (u, v) =>
    {
        // Adding the cell indices makes the colour alternate along both axes of an 8 by 8 grid.
        bool check = ((int)(u * 8f) + (int)(v * 8f)) % 2 == 0;
        return check ? new Color(0.85f, 0.80f, 0.72f) : new Color(0.55f, 0.36f, 0.26f);
    }, "Floor");
}

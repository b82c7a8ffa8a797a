using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// Small pictures of seasoning grains for their sprites, drawn white and grey so the pot's colours
/// tint them: a salt crystal, a little cube seen corner on with a bright top and two shaded sides,
/// and a cracked peppercorn, an irregular chunk with dark crevices. A few pixels across on screen,
/// the shape and the shading are what tell them from round sprinkles.
/// </summary>
internal static class GrainPictures
{
    private const int Texels = 24;

    /// <summary>Cells of the sheet, left to right.</summary>
    private const int RoundCell = 0, SaltCell = 1, PepperCell = 2, Cells = 3;

    /// <summary>
    /// All the grain pictures side by side in one texture, so grains of every pot are drawn in one
    /// sprite batch: sorted back to front, grains of two pictures would otherwise switch texture
    /// at nearly every grain.
    /// </summary>
    public static Texture Sheet() => Texture.FromFunction(Texels * Cells, Texels, (u, v) =>
    {
        float x = u * Cells;
        int cell = Math.Min((int)x, Cells - 1);
        float cu = x - cell;
        return cell switch
        {
            SaltCell => SaltCrystal(cu, v),
            PepperCell => CrackedPepper(cu, v),
            _ => SpriteRenderer.RoundTexel(cu, v),
        };
    }, "Grain sheet");

    /// <summary>The part of the sheet holding <paramref name="cell"/>, as a sprite's texture region.</summary>
    private static Vector4 Region(int cell) => new((float)cell / Cells, 0f, (float)(cell + 1) / Cells, 1f);


    private static Color SaltCrystal(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        // A hexagon with a vertex at the top: the outline of a cube seen along its diagonal.
        const float r = 0.86f;
        float d = MathF.Max(MathF.Abs(x), 0.5f * MathF.Abs(x) + 0.866f * MathF.Abs(y));
        float alpha = MathX.Clamp01((r * 0.866f - d) * Texels * 0.5f);
        if (alpha <= 0f) return new Color(1f, 1f, 1f, 0f);
        // The near corner is the middle: above both edges that rise from it is the top face, below them the sides.
        bool top = y > 0.577f * MathF.Abs(x);
        float shade = top ? 1f : x < 0f ? 0.86f : 0.72f;
        // A bright rim along the top face's edges, and a glint near its far corner.
        float edge = MathF.Abs(y - 0.577f * MathF.Abs(x));
        if (edge < 0.09f) shade = MathF.Min(1f, shade + 0.18f);
        float glint = MathX.Clamp01(1f - new System.Numerics.Vector2(x + 0.12f, y - 0.5f).Length() * 6f);
        shade = MathF.Min(1f, shade + glint * 0.4f);
        // A grey outline: a few pixels across, a white crystal on pale food is told by its edge.
        float outline = MathX.Clamp01((d - r * 0.866f * 0.72f) * Texels * 0.35f);
        shade *= 1f - 0.32f * outline;
        return new Color(shade, shade, MathF.Min(1f, shade * 1.03f), alpha * 0.94f);
    }

    private static Color CrackedPepper(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float angle = MathF.Atan2(y, x);
        // An outline that wanders in and out, as a peppercorn breaks under the mill.
        float edge = 0.58f + 0.32f * Noise.Fbm(MathF.Cos(angle) * 1.6f + 3f, MathF.Sin(angle) * 1.6f + 3f, 2, 91);
        float radius = MathF.Sqrt(x * x + y * y);
        float alpha = MathX.Clamp01((edge - radius) * Texels * 0.5f);
        if (alpha <= 0f) return new Color(1f, 1f, 1f, 0f);
        // Lit from above, with dark cracks between the broken faces.
        float light = 0.72f + 0.28f * MathX.Clamp01(y * 0.6f + 0.5f);
        float crack = Noise.Fbm(u * 5f, v * 5f, 2, 92);
        light *= crack < 0.42f ? 0.55f : 1f;
        return new Color(light, light * 0.96f, light * 0.92f, alpha);
    }

    /// <summary>
    /// The look of the grains a pot of <paramref name="kind"/> drops, a cell of <see cref="Sheet"/>:
    /// salt and pepper have pictures and sizes of their own, any other kind the template's round grain.
    /// </summary>
    public static (Vector4 Region, float Size, float Variation) For(SpicePotKind kind) => kind switch
    {
        // Salt is fine and even; pepper coarser and uneven, as it comes from the mill.
        SpicePotKind.Salt => (Region(SaltCell), 0.054f, 0.25f),
        SpicePotKind.Pepper => (Region(PepperCell), 0.058f, 0.35f),
        _ => (Region(RoundCell), SpiceGrain.SpriteSize, 0f),
    };
}

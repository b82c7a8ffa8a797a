using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Meals;

/// <summary>
/// Procedural pictures of the fish, vegetable, cheese and minced meals, each an atlas as
/// <see cref="MealTextures.Atlas"/> makes it: the outside of the raw food in the bottom
/// <see cref="SkinShare"/> of the picture (u along the food's length, v across it, as a top view),
/// and its inside, what the knife lays open, above.
/// </summary>
internal static class FoodTextures
{
    public const float SkinShare = 0.6f;

    public static Texture Salmon() => MealTextures.Atlas(256, 512, SkinShare, SalmonOutside, SalmonInside, "Salmon");
    public static Texture Tofu() => MealTextures.Atlas(256, 512, SkinShare, TofuOutside, TofuInside, "Tofu");
    public static Texture Aubergine() => MealTextures.Atlas(256, 512, SkinShare, AubergineOutside, AubergineInside, "Aubergine");
    public static Texture Pork() => MealTextures.Atlas(256, 512, SkinShare, PorkOutside, PorkInside, "Pork");
    public static Texture ChickenBreast() => MealTextures.Atlas(256, 512, SkinShare, BreastOutside, BreastInside, "Chicken breast");
    public static Texture Halloumi() => MealTextures.Atlas(256, 512, SkinShare, HalloumiOutside, HalloumiInside, "Halloumi");
    public static Texture Patty() => MealTextures.Atlas(256, 512, SkinShare, PattyOutside, PattyInside, "Patty");

    /// <summary>How far inside a cut face a point is: 0 at its rim, 1 at its middle.</summary>
    private static float Inward(float u, float v) => MathX.Clamp01(MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * 2f);

    /// <summary>1 on a thin line where <paramref name="x"/> crosses a whole number, fading over <paramref name="width"/>.</summary>
    private static float Line(float x, float width) => 1f - MathX.Clamp01(MathF.Abs(x - MathF.Round(x)) / width);

    // Raw salmon: coral flesh crossed by the white fat lines of its muscle rings, running in chevrons.
    private static Color SalmonOutside(float u, float v)
    {
        var coral = new Color(0.97f, 0.46f, 0.30f);
        var deep = new Color(0.90f, 0.34f, 0.22f);
        var fat = new Color(1f, 0.88f, 0.80f);
        Color c = Color.Lerp(coral, deep, Noise.Fbm(u * 6f, v * 6f, 3, 61) * 0.8f);
        float chevron = u * 9f + MathF.Abs(v - 0.5f) * 3.2f + (Noise.Fbm(u * 5f, v * 5f, 2, 62) - 0.5f) * 0.6f;
        c = Color.Lerp(c, fat, Line(chevron, 0.16f) * 0.85f);
        // The grey-silver of the skin along the belly edge.
        return Color.Lerp(c, new Color(0.62f, 0.60f, 0.62f), MathX.Clamp01((v - 0.86f) * 10f) * 0.7f);
    }

    // Cooked salmon: opaque pink-orange flakes parted by pale seams, the skin a dark rim on one side.
    private static Color SalmonInside(float u, float v)
    {
        var flake = new Color(0.98f, 0.62f, 0.46f);
        var darker = new Color(0.93f, 0.50f, 0.36f);
        var seam = new Color(1f, 0.90f, 0.82f);
        float warp = (Noise.Fbm(u * 3f, v * 3f, 2, 64) - 0.5f) * 1.4f;
        float layer = u * 10f + warp + MathF.Abs(v - 0.5f) * 2f;
        Color c = Color.Lerp(flake, darker, (layer - MathF.Floor(layer)) * 0.7f);
        c = Color.Lerp(c, seam, Line(layer, 0.12f) * 0.9f);
        c = Color.Lerp(c, new Color(0.99f, 0.80f, 0.70f), Noise.Value(u * 60f, v * 60f, 65) * 0.2f);
        float rim = 1f - MathX.Clamp01(Inward(u, v) * 10f);
        return Color.Lerp(c, v > 0.5f ? new Color(0.35f, 0.33f, 0.36f) : new Color(0.85f, 0.45f, 0.25f), rim);
    }

    // Firm tofu: pale cream with the faint weave of the pressing cloth.
    private static Color TofuOutside(float u, float v)
    {
        var cream = new Color(0.97f, 0.94f, 0.82f);
        var shade = new Color(0.90f, 0.86f, 0.72f);
        Color c = Color.Lerp(cream, shade, Noise.Fbm(u * 10f, v * 10f, 3, 71) * 0.7f);
        float weave = 0.5f + 0.25f * (MathF.Sin(u * 260f) + MathF.Sin(v * 260f));
        c = Color.Lerp(c, shade, weave * 0.25f);
        if (Noise.Value(u * 120f, v * 120f, 72) > 0.9f) c = Color.Lerp(c, shade, 0.6f);
        return c;
    }

    // Inside tofu: whiter, a fine curd grain with tiny pores, a golden skin where the grill fried it.
    private static Color TofuInside(float u, float v)
    {
        var white = new Color(0.99f, 0.97f, 0.89f);
        var grain = new Color(0.92f, 0.89f, 0.77f);
        Color c = Color.Lerp(white, grain, Noise.Fbm(u * 30f, v * 30f, 3, 73) * 0.8f);
        float pore = Noise.Value(u * 90f, v * 90f, 74);
        if (pore > 0.9f) c = Color.Lerp(c, new Color(0.80f, 0.76f, 0.62f), (pore - 0.9f) * 8f);
        return Color.Lerp(c, new Color(0.86f, 0.62f, 0.28f), 1f - MathX.Clamp01(Inward(u, v) * 12f));
    }

    // Aubergine: glossy deep purple with a green cap and stem at the narrow −x end.
    private static Color AubergineOutside(float u, float v)
    {
        var purple = new Color(0.30f, 0.08f, 0.32f);
        var deep = new Color(0.16f, 0.03f, 0.18f);
        Color c = Color.Lerp(purple, deep, Noise.Fbm(u * 4f, v * 8f, 3, 81));
        c = Color.Lerp(c, new Color(0.55f, 0.30f, 0.58f), MathX.Clamp01(1f - MathF.Abs(v - 0.35f) * 8f) * 0.35f);
        float cap = 0.2f + 0.05f * MathF.Sin(v * 42f);
        if (u < cap) c = Color.Lerp(new Color(0.30f, 0.46f, 0.16f), new Color(0.20f, 0.34f, 0.10f), Noise.Fbm(u * 20f, v * 20f, 2, 82));
        return c;
    }

    // Aubergine flesh: creamy, faintly green, a ring of small brown seeds, the purple skin round it.
    private static Color AubergineInside(float u, float v)
    {
        float inward = Inward(u, v);
        var flesh = new Color(0.95f, 0.91f, 0.70f);
        var green = new Color(0.86f, 0.86f, 0.60f);
        Color c = Color.Lerp(flesh, green, Noise.Fbm(u * 8f, v * 8f, 3, 83) * 0.6f);
        float ring = MathX.Clamp01(1f - MathF.Abs(inward - 0.55f) * 4f);
        float seed = Noise.Value(u * 34f, v * 34f, 84);
        if (seed > 0.72f) c = Color.Lerp(c, new Color(0.55f, 0.42f, 0.22f), ring * (seed - 0.72f) * 4f);
        c = Color.Lerp(c, new Color(0.78f, 0.66f, 0.38f), 1f - MathX.Clamp01((inward - 0.06f) * 14f));
        return Color.Lerp(c, new Color(0.25f, 0.06f, 0.28f), 1f - MathX.Clamp01(inward * 16f));
    }

    // A raw pork chop: rosy pink lean, a thick white fat cap along one long side.
    private static Color PorkOutside(float u, float v)
    {
        var pink = new Color(0.95f, 0.62f, 0.58f);
        var deeper = new Color(0.86f, 0.48f, 0.46f);
        var fat = new Color(0.99f, 0.94f, 0.88f);
        Color c = Color.Lerp(pink, deeper, Noise.Fbm(u * 7f, v * 7f, 3, 91) * 0.8f);
        float vein = MathF.Abs(Noise.Fbm(u * 8f, v * 8f, 3, 92) - 0.5f);
        c = Color.Lerp(c, fat, MathX.Clamp01(1f - vein * 26f) * 0.5f);
        float cap = MathX.Clamp01((v - 0.76f + (Noise.Fbm(u * 6f, 1f, 2, 93) - 0.5f) * 0.08f) * 16f);
        return Color.Lerp(c, fat, cap);
    }

    // Inside a grilled chop: blush-pink in the middle fading to pale, the fat band white, a browned edge.
    private static Color PorkInside(float u, float v)
    {
        float inward = Inward(u, v);
        var blush = new Color(0.96f, 0.70f, 0.66f);
        var pale = new Color(0.96f, 0.86f, 0.80f);
        Color c = Color.Lerp(pale, blush, MathX.Clamp01((inward - 0.2f) * 1.6f));
        float fibre = 0.5f + 0.5f * MathF.Sin(u * 50f + Noise.Fbm(u * 5f, v * 9f, 2, 94) * 5f);
        c = Color.Lerp(c, new Color(0.90f, 0.62f, 0.58f), fibre * 0.18f);
        c = Color.Lerp(c, new Color(1f, 0.96f, 0.90f), MathX.Clamp01((v - 0.8f) * 12f));
        return Color.Lerp(c, new Color(0.62f, 0.38f, 0.22f), 1f - MathX.Clamp01(inward * 11f));
    }

    // A raw chicken breast: pale pink with long soft fibres along its length.
    private static Color BreastOutside(float u, float v)
    {
        var pink = new Color(0.99f, 0.80f, 0.74f);
        var deeper = new Color(0.94f, 0.68f, 0.64f);
        float fibre = 0.5f + 0.5f * MathF.Sin(v * 70f + Noise.Fbm(u * 4f, v * 4f, 2, 101) * 6f);
        Color c = Color.Lerp(pink, deeper, 0.2f + 0.35f * fibre * Noise.Fbm(u * 6f, v * 6f, 2, 102));
        return Color.Lerp(c, new Color(1f, 0.92f, 0.86f), Noise.Value(u * 40f, v * 80f, 103) > 0.88f ? 0.5f : 0f);
    }

    // Grilled chicken breast inside: white, stringy fibres, a golden rim.
    private static Color BreastInside(float u, float v)
    {
        var white = new Color(0.99f, 0.95f, 0.89f);
        var shade = new Color(0.93f, 0.86f, 0.78f);
        float fibre = 0.5f + 0.5f * MathF.Sin(u * 60f + Noise.Fbm(u * 5f, v * 14f, 2, 104) * 5f);
        Color c = Color.Lerp(white, shade, fibre * fibre * 0.7f);
        return Color.Lerp(c, new Color(0.90f, 0.62f, 0.30f), 1f - MathX.Clamp01(Inward(u, v) * 11f));
    }

    // Halloumi: milky white with a faint yellow, the fine ridges of its mould and a few pinholes.
    private static Color HalloumiOutside(float u, float v)
    {
        var milk = new Color(0.98f, 0.96f, 0.86f);
        var butter = new Color(0.94f, 0.90f, 0.72f);
        Color c = Color.Lerp(milk, butter, Noise.Fbm(u * 8f, v * 8f, 3, 111) * 0.7f);
        c = Color.Lerp(c, butter, (0.5f + 0.5f * MathF.Sin(u * 90f + Noise.Fbm(u * 3f, v * 3f, 2, 112) * 4f)) * 0.2f);
        if (Noise.Value(u * 70f, v * 70f, 113) > 0.93f) c = Color.Lerp(c, new Color(0.82f, 0.78f, 0.62f), 0.6f);
        return c;
    }

    // Inside halloumi: squeaky white, layered like pulled curd, with small holes; a golden rind.
    private static Color HalloumiInside(float u, float v)
    {
        var white = new Color(1f, 0.99f, 0.95f);
        var layer = new Color(0.94f, 0.92f, 0.84f);
        float fold = 0.5f + 0.5f * MathF.Sin(v * 34f + Noise.Fbm(u * 4f, v * 4f, 2, 114) * 6f);
        Color c = Color.Lerp(white, layer, fold * 0.5f);
        float hole = Noise.Value(u * 40f, v * 40f, 115);
        if (hole > 0.88f) c = Color.Lerp(c, new Color(0.84f, 0.80f, 0.66f), (hole - 0.88f) * 7f);
        return Color.Lerp(c, new Color(0.90f, 0.66f, 0.30f), 1f - MathX.Clamp01(Inward(u, v) * 12f));
    }

    // A raw beef patty: red mince, crumbly, with specks of fat.
    private static Color PattyOutside(float u, float v)
    {
        var red = new Color(0.80f, 0.28f, 0.27f);
        var dark = new Color(0.60f, 0.16f, 0.16f);
        Color c = Color.Lerp(red, dark, Noise.Fbm(u * 18f, v * 18f, 3, 121));
        float crumb = Noise.Value(u * 80f, v * 80f, 122);
        if (crumb > 0.84f) c = Color.Lerp(c, new Color(0.98f, 0.86f, 0.82f), (crumb - 0.84f) * 5f);
        else if (crumb < 0.12f) c = Color.Lerp(c, new Color(0.45f, 0.10f, 0.10f), 0.6f);
        return c;
    }

    // A grilled patty cut open: brown-pink mince, loose and crumbly, juicy pink towards the middle.
    private static Color PattyInside(float u, float v)
    {
        float inward = Inward(u, v);
        var brown = new Color(0.58f, 0.34f, 0.26f);
        var pink = new Color(0.80f, 0.44f, 0.40f);
        Color c = Color.Lerp(brown, pink, MathX.Clamp01((inward - 0.3f) * 1.5f) * 0.7f);
        c = Color.Lerp(c, new Color(0.38f, 0.20f, 0.14f), Noise.Fbm(u * 26f, v * 26f, 3, 123) * 0.6f);
        float crumb = Noise.Value(u * 70f, v * 70f, 124);
        if (crumb > 0.85f) c = Color.Lerp(c, new Color(0.90f, 0.76f, 0.66f), (crumb - 0.85f) * 5f);
        return Color.Lerp(c, new Color(0.25f, 0.13f, 0.08f), 1f - MathX.Clamp01(inward * 10f));
    }
}

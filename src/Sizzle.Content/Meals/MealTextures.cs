using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Meals;

/// <summary>Procedural pictures of raw food: a speckled sausage, marbled beef, chicken skin over a bone.</summary>
internal static class MealTextures
{
    public static Texture Sausage() => Texture.FromFunction(256, 128, (u, v) =>
    {
        var baseColour = new Color(0.93f, 0.60f, 0.55f);
        float n = Noise.Fbm(u * 24f, v * 12f, 3, 11);
        Color c = Color.Lerp(baseColour, new Color(0.82f, 0.46f, 0.42f), n * 0.6f);
        // Flecks of herbs and pepper through the meat.
        float fleck = Noise.Value(u * 90f, v * 45f, 5);
        if (fleck > 0.93f) c = Color.Lerp(c, new Color(0.28f, 0.36f, 0.16f), 0.8f);
        else if (fleck < 0.05f) c = Color.Lerp(c, new Color(0.22f, 0.14f, 0.12f), 0.7f);
        return c;
    }, "Sausage skin");

    public static Texture Beef() => Texture.FromFunction(256, 256, (u, v) =>
    {
        var red = new Color(0.74f, 0.16f, 0.17f);
        var deep = new Color(0.55f, 0.08f, 0.10f);
        var fat = new Color(0.98f, 0.90f, 0.86f);
        Color c = Color.Lerp(red, deep, Noise.Fbm(u * 6f, v * 6f, 3, 21));
        // Marbling: thin veins where a warped noise crosses a level.
        float warp = Noise.Fbm(u * 5f, v * 5f, 3, 3) * 2.5f;
        float vein = MathF.Abs(Noise.Fbm(u * 9f + warp, v * 9f - warp, 4, 8) - 0.5f);
        c = Color.Lerp(c, fat, MathX.Clamp01(1f - vein * 22f) * 0.85f);
        // A band of fat along one long side.
        float edge = MathX.Clamp01((v - 0.86f) * 14f + (Noise.Fbm(u * 8f, 0f, 2, 4) - 0.5f));
        return Color.Lerp(c, fat, edge);
    }, "Marbled beef");

    public static Texture Drumstick(float boneEnd) => Texture.FromFunction(64, 256, (u, v) =>
    {
        var bone = new Color(0.96f, 0.93f, 0.84f);
        var skin = new Color(0.99f, 0.82f, 0.64f);
        var pore = new Color(0.90f, 0.66f, 0.50f);
        float n = Noise.Value(u * 40f, v * 120f, 9);
        Color meat = Color.Lerp(skin, pore, n > 0.8f ? 0.7f : Noise.Fbm(u * 8f, v * 24f, 3, 2) * 0.5f);
        float t = MathX.Clamp01((v - boneEnd) * 30f);
        return Color.Lerp(bone, meat, t);
    }, "Chicken skin");
}

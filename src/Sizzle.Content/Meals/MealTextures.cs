using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Meals;

/// <summary>
/// Procedural pictures of raw food: a speckled sausage, marbled beef, chicken skin over a bone.
/// Each is an atlas: the outside in the bottom of the picture, the inside of the food (what a
/// knife lays open) above it, see <see cref="Atlas"/>.
/// </summary>
internal static class MealTextures
{
    /// <summary>
    /// A picture whose bottom <paramref name="skinShare"/> shows <paramref name="outside"/> and whose
    /// top shows <paramref name="inside"/>, each given coordinates 0..1 over its own part.
    /// </summary>
    public static Texture Atlas(int width, int height, float skinShare, Func<float, float, Color> outside, Func<float, float, Color> inside, string name)
        => Texture.FromFunction(width, height, (u, v) => v < skinShare ? outside(u, v / skinShare) : inside(u, (v - skinShare) / (1f - skinShare)), name);

    public const float SausageSkinShare = 0.6f, BeefSkinShare = 0.6f, ChickenSkinShare = 0.7f;

    public static Texture Sausage() => Atlas(256, 256, SausageSkinShare, SausageSkin, GroundMeat, "Sausage");

    public static Texture Beef() => Atlas(256, 512, BeefSkinShare, BeefOutside, BeefInside, "Beef");

    public static Texture Drumstick(float boneEnd) => Atlas(128, 512, ChickenSkinShare, (u, v) => ChickenSkin(u, v, boneEnd), ChickenInside, "Chicken");

    /// <summary>How far inside a cut face a point is: 0 at its rim, 1 at its middle.</summary>
    private static float Inward(float u, float v) => MathX.Clamp01(MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * 2f);

    // Ground pork: pink with white fat specks, darker lean crumbs and flecks of herbs; the casing shows as a thin rim.
    private static Color GroundMeat(float u, float v)
    {
        var pink = new Color(0.90f, 0.56f, 0.52f);
        var lean = new Color(0.74f, 0.36f, 0.34f);
        var fat = new Color(0.98f, 0.88f, 0.84f);
        Color c = Color.Lerp(pink, lean, Noise.Fbm(u * 9f, v * 9f, 3, 31) * 0.9f);
        // Crumbs a few pixels wide where the face is drawn, so the mince reads as mince, not as a smooth pink disc.
        float grain = Noise.Value(u * 26f, v * 26f, 17);
        if (grain > 0.78f) c = Color.Lerp(c, fat, 0.85f);
        else if (grain < 0.16f) c = Color.Lerp(c, lean * 0.85f, 0.75f);
        float herb = Noise.Value(u * 60f, v * 60f, 23);
        if (herb > 0.96f) c = Color.Lerp(c, new Color(0.25f, 0.33f, 0.14f), 0.8f);
        float casing = 1f - MathX.Clamp01(Inward(u, v) * 14f);
        return Color.Lerp(c, new Color(0.80f, 0.45f, 0.38f), casing * 0.8f);
    }

    // A steak's inside: rosy in the middle, fibres running across, a grey-brown band and a browned crust at the rim.
    private static Color BeefInside(float u, float v)
    {
        float inward = Inward(u, v);
        var rosy = new Color(0.86f, 0.30f, 0.32f);
        var red = new Color(0.70f, 0.14f, 0.17f);
        float warp = Noise.Fbm(u * 4f, v * 4f, 2, 41) * 1.5f;
        float fibre = 0.5f + 0.5f * MathF.Sin((v * 60f + warp * 6f) + Noise.Fbm(u * 20f, v * 3f, 2, 43) * 3f);
        Color c = Color.Lerp(rosy, red, 0.35f + 0.4f * fibre * fibre);
        float vein = MathF.Abs(Noise.Fbm(u * 7f + warp, v * 7f - warp, 3, 44) - 0.5f);
        c = Color.Lerp(c, new Color(0.97f, 0.86f, 0.82f), MathX.Clamp01(1f - vein * 30f) * 0.6f);
        var cooked = new Color(0.62f, 0.42f, 0.36f);
        var crust = new Color(0.40f, 0.22f, 0.12f);
        c = Color.Lerp(c, cooked, 1f - MathX.Clamp01((inward - 0.12f) * 6f));
        return Color.Lerp(c, crust, 1f - MathX.Clamp01(inward * 9f));
    }

    // Chicken: pale pink-white flesh with soft fibres under a golden rim of skin.
    private static Color ChickenInside(float u, float v)
    {
        float inward = Inward(u, v);
        var flesh = new Color(0.98f, 0.86f, 0.80f);
        var pinker = new Color(0.94f, 0.72f, 0.68f);
        float fibre = 0.5f + 0.5f * MathF.Sin(u * 40f + Noise.Fbm(u * 6f, v * 12f, 2, 51) * 4f);
        Color c = Color.Lerp(flesh, pinker, 0.25f + 0.35f * fibre * Noise.Fbm(u * 5f, v * 5f, 2, 52));
        return Color.Lerp(c, new Color(0.93f, 0.66f, 0.38f), 1f - MathX.Clamp01(inward * 10f));
    }

    private static Color SausageSkin(float u, float v)
    {
        var baseColour = new Color(0.93f, 0.60f, 0.55f);
        float n = Noise.Fbm(u * 24f, v * 12f, 3, 11);
        Color c = Color.Lerp(baseColour, new Color(0.82f, 0.46f, 0.42f), n * 0.6f);
        // Flecks of herbs and pepper through the meat.
        float fleck = Noise.Value(u * 90f, v * 45f, 5);
        if (fleck > 0.93f) c = Color.Lerp(c, new Color(0.28f, 0.36f, 0.16f), 0.8f);
        else if (fleck < 0.05f) c = Color.Lerp(c, new Color(0.22f, 0.14f, 0.12f), 0.7f);
        return c;
    }

    private static Color BeefOutside(float u, float v)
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
    }

    private static Color ChickenSkin(float u, float v, float boneEnd)
    {
        var bone = new Color(0.96f, 0.93f, 0.84f);
        var skin = new Color(0.99f, 0.82f, 0.64f);
        var pore = new Color(0.90f, 0.66f, 0.50f);
        float n = Noise.Value(u * 40f, v * 120f, 9);
        Color meat = Color.Lerp(skin, pore, n > 0.8f ? 0.7f : Noise.Fbm(u * 8f, v * 24f, 3, 2) * 0.5f);
        float t = MathX.Clamp01((v - boneEnd) * 30f);
        return Color.Lerp(bone, meat, t);
    }
}

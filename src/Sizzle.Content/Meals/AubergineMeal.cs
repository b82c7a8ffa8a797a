using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A whole aubergine, narrow at its green cap and swelling to a round end, on five sub-bodies: it droops when lifted.</summary>
public static class AubergineMeal
{
    public const string Name = "Aubergine";
    public const float Length = 1.8f, Radius = 0.3f;
    private const int Bones = 5;

    /// <summary>The aubergine's girth along its length, t = 0 at the cap to 1 at the round end.</summary>
    private static float Girth(float t) => 0.55f + 0.45f * MathF.Sin(MathF.PI * 0.5f * MathF.Min(1f, t * 1.4f));

    public static Template Build()
    {
        var template = new Template(Name);
        Meal meal = MealKit.Begin(template, new Vector3(Length, Radius * 2f, Radius * 2f), 0.6f);
        meal.rotationOnSeasoning = 10f;
        meal.throwForceFactor = 3.6f;
        meal.mealMaterial = MealKit.SauceSurface(0.5f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Radius * 2f, Radius * 2f)
        {
            Rim = 0.8f,
            Side = 1f,
            Face = 1f,
            Wobble = 0.015f,
            Seed = 29,
            Rings = 20,
            Width = Girth,
            Height = Girth,
            // Its underside lies straight along the table, so the narrow end rises a little.
            Lift = t => Radius * (Girth(t) - 1f),
        }, Bones, Name);
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Glossy purple skin blisters dark; the marks cross it.
        Material look = MeatShader.Material(Name, FoodTextures.Aubergine(), 0.8f,
            sear: new Color(0.95f, 0.75f, 0.72f), cooked: new Color(0.34f, 0.17f, 0.18f), charred: new Color(0.08f, 0.04f, 0.05f),
            markU: 7f, markV: 1f, insideFrom: FoodTextures.SkinShare);
        Vector3[] bones = MealMeshes.ChainPositions(Length, Bones);
        float spacing = Length / Bones;
        MealKit.SkinnedChain(template, meal, mesh, look, bones, (bone, solid) =>
        {
            // Boxes, not capsules: round pieces of different girths would roll it round in a circle, as a cone rolls.
            float r = Radius * Girth(bone.Transform.LocalPosition.X / Length + 0.5f);
            BoxCollider box = bone.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(spacing * (solid ? 0.98f : 0.5f), 2f * r, 2f * r * 0.8f);
            box.Center = new Vector3(0f, r - Radius, 0f);
            box.IsTrigger = !solid;
            return box;
        }, massPerBone: 0.08f, stiffness: 2.4f, damping: 0.12f);
        MealKit.ShapeCollider(template, meal, mesh);
        return template;
    }
}

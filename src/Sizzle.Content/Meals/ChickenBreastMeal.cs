/*
 * Builds the template of a meal that bends: a tapered mesh is skinned to jointed sub-bodies, which
 * are tied to the main body. MealKit.Begin comes first because the later steps fill in the Meal it
 * returns.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A plump chicken breast, a teardrop thinning to its point, on a chain of three sub-bodies.</summary>
public static class ChickenBreastMeal
{
    public const string Name = "ChickenBreast";
    public const float Length = 1.55f, Depth = 0.85f, Thickness = 0.32f;
    private const int Bones = 3;

    public static Template Build()
    {
        var template = new Template(Name);
        // Thickness is the Y extent here, but FoodShape below takes it last.
        var size = new Vector3(Length, Thickness, Depth);
        Meal meal = MealKit.Begin(template, size, MealKit.SlabBodyMass);
        meal.rotationOnSeasoning = -6f;
        meal.throwForceFactor = 4f;
        meal.mealMaterial = MealKit.SauceSurface(0.5f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Depth, Thickness)
        {
            Rim = 0.8f,
            Side = 0.5f,
            Face = 0.45f,
            Wobble = 0.03f,
            Seed = 19,
            Width = t => 1f - 0.42f * MathF.Pow(t, 1.6f),
            Height = t => 1f - 0.45f * MathF.Pow(t, 1.3f),
        }, Bones, Name);
        // This share must equal the atlas's and insideFrom, or skin and cut faces would sample
        // each other's part of the picture.
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Pale chicken turns golden, then a toasty brown; marks along the breast.
        Material look = MeatShader.Material(Name, FoodTextures.ChickenBreast(), 0.4f,
            sear: new Color(1f, 0.82f, 0.56f), cooked: new Color(0.76f, 0.48f, 0.22f), charred: new Color(0.18f, 0.10f, 0.05f),
            markU: 5f, markV: 1f, insideFrom: FoodTextures.SkinShare);
        // Each bone's share is 1.55 / 3, about 0.517: the end boxes are solid and about 0.506
        // long, the middle one a trigger of about 0.258.
        MealKit.SlabChain(template, meal, mesh, look, size, Bones, massPerBone: 0.25f, stiffness: 2.4f, damping: 0.15f);
        return template;
    }
}

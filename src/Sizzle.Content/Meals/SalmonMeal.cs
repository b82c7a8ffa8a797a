using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A salmon fillet, thick at the head end and thinning to the tail, on a chain of three sub-bodies: it droops at the tail.</summary>
public static class SalmonMeal
{
    public const string Name = "Salmon";
    public const float Length = 1.6f, Depth = 0.8f, Thickness = 0.26f;
    private const int Bones = 3;

    public static Template Build()
    {
        var template = new Template(Name);
        var size = new Vector3(Length, Thickness, Depth);
        Meal meal = MealKit.Begin(template, size, MealKit.SlabBodyMass);
        meal.rotationOnSeasoning = -10f;
        meal.throwForceFactor = 4f;
        meal.mealMaterial = MealKit.SauceSurface(0.5f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Depth, Thickness)
        {
            Rim = 0.55f,
            Wobble = 0.04f,
            Seed = 7,
            Width = t => 1f - 0.32f * t * t,
            Height = t => 1f - 0.35f * MathF.Pow(t, 1.5f),
        }, Bones, Name);
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Coral flesh sears to a golden orange and cooks to an opaque salmon-brown; marks across the fillet.
        Material look = MeatShader.Material(Name, FoodTextures.Salmon(), 0.55f,
            sear: new Color(1f, 0.74f, 0.52f), cooked: new Color(0.82f, 0.46f, 0.26f), charred: new Color(0.22f, 0.11f, 0.06f),
            markU: 4.5f, markV: 1.5f, insideFrom: FoodTextures.SkinShare);
        MealKit.SlabChain(template, meal, mesh, look, size, Bones, massPerBone: 0.25f, stiffness: 2.0f, damping: 0.15f);
        return template;
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A block of firm tofu: a static mesh with soft edges on one rigid body; it does not bend.</summary>
public static class TofuMeal
{
    public const string Name = "Tofu";
    public const float Length = 1.25f, Depth = 0.85f, Thickness = 0.46f;

    public static Template Build()
    {
        var template = new Template(Name);
        var size = new Vector3(Length, Thickness, Depth);
        Meal meal = MealKit.Begin(template, size, 0.9f);
        meal.rotationOnSeasoning = 8f;
        meal.throwForceFactor = 2.2f;
        meal.mealMaterial = MealKit.SauceSurface(0.45f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Depth, Thickness)
        {
            Rim = 0.14f,
            Side = 0.16f,
            Face = 0.14f,
            Wobble = 0.01f,
            Seed = 11,
            Rings = 24,
            Slices = 64,
        }, 0, Name);
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Pale curd fries golden and crisp; the bars leave dark brown stripes.
        Material look = MeatShader.Material(Name, FoodTextures.Tofu(), 0.25f,
            sear: new Color(1f, 0.86f, 0.56f), cooked: new Color(0.80f, 0.54f, 0.24f), charred: new Color(0.24f, 0.13f, 0.05f),
            markU: 3.5f, markV: 3.5f, insideFrom: FoodTextures.SkinShare);
        MealKit.StaticMesh(template, meal, mesh, look);
        MealKit.SolidBox(meal, new Vector3(Length * 0.96f, Thickness * 0.98f, Depth * 0.96f));
        return template;
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A round beef burger patty on a chain of three sub-bodies: soft mince that bends a little when lifted.</summary>
public static class BurgerPattyMeal
{
    public const string Name = "BurgerPatty";
    public const float Diameter = 1.2f, Thickness = 0.3f;
    private const int Bones = 3;

    public static Template Build()
    {
        var template = new Template(Name);
        var size = new Vector3(Diameter, Thickness, Diameter);
        Meal meal = MealKit.Begin(template, size, MealKit.SlabBodyMass);
        meal.rotationOnSeasoning = 0f;
        meal.throwForceFactor = 4f;
        meal.mealMaterial = MealKit.SauceSurface(0.55f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Diameter, Diameter, Thickness)
        {
            Rim = 1f,
            Side = 0.3f,
            Face = 0.3f,
            Wobble = 0.04f,
            Seed = 23,
            Slices = 56,
        }, Bones, Name);
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Red mince browns to a deep crust with black bar marks.
        Material look = MeatShader.Material(Name, FoodTextures.Patty(), 0.35f,
            sear: new Color(0.82f, 0.52f, 0.38f), cooked: new Color(0.38f, 0.21f, 0.12f), charred: new Color(0.09f, 0.05f, 0.03f),
            markU: 4f, markV: 4f, insideFrom: FoodTextures.SkinShare);
        MealKit.SlabChain(template, meal, mesh, look, size, Bones, massPerBone: 0.25f, stiffness: 1.6f, damping: 0.18f);
        return template;
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A pork chop with its fat cap along one side, on a chain of three sub-bodies: it sags and flaps.</summary>
public static class PorkChopMeal
{
    public const string Name = "PorkChop";
    public const float Length = 1.45f, Depth = 1.0f, Thickness = 0.24f;
    private const int Bones = 3;

    public static Template Build()
    {
        var template = new Template(Name);
        var size = new Vector3(Length, Thickness, Depth);
        Meal meal = MealKit.Begin(template, size, MealKit.SlabBodyMass);
        meal.rotationOnSeasoning = 15f;
        meal.throwForceFactor = 4f;
        meal.mealMaterial = MealKit.SauceSurface(0.55f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Depth, Thickness)
        {
            Rim = 0.7f,
            Wobble = 0.08f,
            Seed = 17,
            // The eye of the chop is broader than its tail end.
            Width = t => 1f - 0.18f * t,
        }, Bones, Name);
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // Pink pork sears pale gold and cooks to a honeyed brown; the marks run aslant.
        Material look = MeatShader.Material(Name, FoodTextures.Pork(), 0.45f,
            sear: new Color(1f, 0.78f, 0.58f), cooked: new Color(0.64f, 0.38f, 0.20f), charred: new Color(0.15f, 0.08f, 0.04f),
            markU: 3f, markV: -3f, insideFrom: FoodTextures.SkinShare);
        MealKit.SlabChain(template, meal, mesh, look, size, Bones, massPerBone: 0.25f, stiffness: 2.2f, damping: 0.15f);
        return template;
    }
}

/*
 * Builds the template of a rigid meal: one visible mesh hangs under the main body's render root,
 * with no chain of sub-bodies. MealKit.Begin comes first, since the later steps use the body and
 * render root it creates.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A slab of halloumi: a static mesh on one rigid body; grilled cheese holds its shape.</summary>
public static class HalloumiMeal
{
    public const string Name = "Halloumi";
    public const float Length = 1.35f, Depth = 0.8f, Thickness = 0.3f;

    public static Template Build()
    {
        var template = new Template(Name);
        var size = new Vector3(Length, Thickness, Depth);
        Meal meal = MealKit.Begin(template, size, 0.8f);
        meal.rotationOnSeasoning = -14f;
        meal.throwForceFactor = 2f;
        meal.mealMaterial = MealKit.SauceSurface(0.5f);

        Mesh mesh = MealMeshes.Food(new MealMeshes.FoodShape(Length, Depth, Thickness)
        {
            Rim = 0.12f,
            Side = 0.18f,
            Face = 0.14f,
            Wobble = 0.015f,
            Seed = 13,
            Rings = 24,
            Slices = 64,
        }, 0, Name);
        // Rewrites the mesh's UVs in place, so it runs once per mesh: a second pass would squeeze
        // V from 0.6 down to 0.36.
        MealKit.Interior(meal, mesh, FoodTextures.SkinShare);
        // White cheese turns golden where the bars press, with deep brown stripes.
        Material look = MeatShader.Material(Name, FoodTextures.Halloumi(), 0.3f,
            sear: new Color(1f, 0.90f, 0.62f), cooked: new Color(0.88f, 0.62f, 0.30f), charred: new Color(0.30f, 0.16f, 0.06f),
            markU: 4f, markV: -4f, insideFrom: FoodTextures.SkinShare);
        MealKit.StaticMesh(template, meal, mesh, look);
        // The mesh's own collider is only a trigger, so this box of about 1.296 by 0.294 by 0.768
        // bears the contact.
        MealKit.SolidBox(meal, new Vector3(Length * 0.96f, Thickness * 0.98f, Depth * 0.96f));
        return template;
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A marbled beef steak with a fat rim, on a chain of three sub-bodies: it sags over an edge and flaps when flipped.</summary>
public static class SteakMeal
{
    public const string Name = "Steak";
    public const float Length = 1.5f, Depth = 1.0f, Thickness = 0.24f;
    private const int Bones = 3;

    public static Template Build()
    {
        var template = new Template(Name);
        Meal meal = MealKit.Begin(template, new Vector3(Length, Thickness, Depth), MealKit.SlabBodyMass);
        meal.rotationOnSeasoning = 12f;
        meal.rotationOnGrilling = 0f;
        meal.throwForceFactor = 4f;
        // Turned along the plate, so the knife cuts across the grain.
        meal.rotationOnCutting = 0f;
        meal.mealMaterial = MealKit.SauceSurface(0.55f);

        Mesh mesh = MealMeshes.Slab(Length, Depth, Thickness, Bones, 0.06f, 4, "Steak");
        MealKit.Interior(meal, mesh, MealTextures.BeefSkinShare);
        // Red beef sears to a brown crust, dark enough to be done and light enough for the marks to show; the marks run diagonally across the top view.
        Material beef = MeatShader.Material("Steak", MealTextures.Beef(), 0.5f,
            sear: new Color(0.85f, 0.52f, 0.36f), cooked: new Color(0.44f, 0.23f, 0.12f), charred: new Color(0.10f, 0.05f, 0.03f),
            markU: 3.5f, markV: 3.5f, insideFrom: MealTextures.BeefSkinShare);
        Vector3[] bones = MealMeshes.ChainPositions(Length, Bones);
        float spacing = Length / Bones;
        MealKit.SkinnedChain(template, meal, mesh, beef, bones, (bone, solid) =>
        {
            BoxCollider box = bone.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(spacing * (solid ? 0.98f : 0.5f), Thickness, Depth * 0.85f);
            box.IsTrigger = !solid;
            return box;
        }, massPerBone: 0.25f, stiffness: 2.2f, damping: 0.15f);
        MealKit.ShapeCollider(template, meal, mesh);
        return template;
    }
}

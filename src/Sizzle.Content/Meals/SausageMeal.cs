using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>A plump pork sausage on five sub-bodies: it droops at the ends when lifted.</summary>
public static class SausageMeal
{
    public const string Name = "Sausage";
    public const float Length = 1.7f, Radius = 0.2f;
    private const int Bones = 5;

    public static Template Build()
    {
        var template = new Template(Name);
        Meal meal = MealKit.Begin(template, new Vector3(Length, Radius * 2f, Radius * 2f), 0.6f);
        meal.rotationOnSeasoning = -5f;
        meal.rotationOnGrilling = 0f;
        meal.throwForceFactor = 3.6f;
        meal.rotationOnCutting = 0f;
        meal.mealMaterial = MealKit.SauceSurface(0.45f);

        Mesh mesh = MealMeshes.Sausage(Length, Radius, Bones, 24, 30, "Sausage");
        MealKit.Interior(meal, mesh, MealTextures.SausageSkinShare);
        // Pork skin browns to a glossy chestnut; the marks cross it, slightly aslant.
        Material skin = MeatShader.Material("Sausage", MealTextures.Sausage(), 0.55f,
            sear: new Color(0.95f, 0.6f, 0.38f), cooked: new Color(0.44f, 0.21f, 0.1f), charred: new Color(0.14f, 0.07f, 0.03f),
            markU: 1.2f, markV: 7f, insideFrom: MealTextures.SausageSkinShare);
        Vector3[] bones = MealMeshes.ChainPositions(Length, Bones);
        float spacing = Length / Bones;
        MealKit.SkinnedChain(template, meal, mesh, skin, bones, (bone, solid) =>
        {
            // Solid bones are every other one, so they may be as fat as the sausage and reach towards
            // their neighbours without touching; lengthwise capsules lie still instead of rolling round.
            CapsuleCollider piece = bone.AddBehaviour<CapsuleCollider>();
            piece.Direction = CapsuleDirection.X;
            piece.Radius = solid ? Radius : spacing * 0.4f;
            piece.Height = solid ? spacing * 1.7f : spacing * 0.8f;
            piece.IsTrigger = !solid;
            return piece;
        }, massPerBone: 0.08f, stiffness: 10f, damping: 0.04f);
        MealKit.ShapeCollider(template, meal, mesh);
        return template;
    }
}

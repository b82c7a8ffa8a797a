using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.Content.Meals;

/// <summary>A chicken drumstick: a static mesh on one rigid body, with no skeleton to bake.</summary>
public static class DrumstickMeal
{
    public const string Name = "Drumstick";
    public const float Length = 1.6f, Radius = 0.34f;

    public static Template Build()
    {
        var template = new Template(Name);
        Meal meal = MealKit.Begin(template, new Vector3(Length, Radius * 1.8f, Radius * 2f), 0.5f);
        meal.rotationOnSeasoning = -20f;
        meal.rotationOnGrilling = 0f;
        meal.rotationOnCutting = 0f;
        meal.mealMaterial = MealKit.SauceSurface(0.5f);

        Mesh mesh = MealMeshes.Drumstick(Length, Radius, "Drumstick");
        MealKit.Interior(meal, mesh, MealTextures.ChickenSkinShare);
        // Chicken skin turns golden, then a crisp amber; the marks cross the leg.
        Material skin = MeatShader.Material("Chicken", MealTextures.Drumstick(MealMeshes.DrumstickBoneEnd), 0.45f,
            sear: new Color(1f, 0.78f, 0.45f), cooked: new Color(0.66f, 0.36f, 0.14f), charred: new Color(0.18f, 0.09f, 0.04f),
            markU: 1f, markV: 7f, insideFrom: MealTextures.ChickenSkinShare);
        MealKit.StaticMesh(template, meal, mesh, skin);
        meal.subBodies = Array.Empty<RigidBody>();

        // Two solid capsules rest it on the table: the meaty end and the bone.
        SceneObject body = meal.mainBody!.SceneObject;
        CapsuleCollider meat = body.AddBehaviour<CapsuleCollider>();
        meat.Direction = CapsuleDirection.X;
        meat.Radius = Radius * 0.85f;
        meat.Height = Length * 0.62f;
        meat.Center = new Vector3(Length * 0.17f, 0f, 0f);
        meat.Material = MealKit.MeatSurface;
        SceneObject boneEnd = template.CreateChild("Bone end", body);
        boneEnd.Tag = Glosary.mealTag;
        CapsuleCollider bone = boneEnd.AddBehaviour<CapsuleCollider>();
        bone.Direction = CapsuleDirection.X;
        bone.Radius = Radius * 0.3f;
        bone.Height = Length * 0.4f;
        bone.Center = new Vector3(-Length * 0.3f, 0f, 0f);
        meal.bodyColliders = new Collider[] { meat, bone };
        return template;
    }
}

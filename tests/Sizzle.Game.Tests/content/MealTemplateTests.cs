using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.Game.Tests.content;

public sealed class MealTemplateTests
{
    public static TheoryData<string, bool> Meals => new()
    {
        { SausageMeal.Name, true },
        { SteakMeal.Name, true },
        { DrumstickMeal.Name, false },
    };

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Meals))]
    public void EveryMealCopyCarriesTheRecordsStructure(string name, bool skinned)
    {
        using var rig = new ContentRig();
        SceneObject copy = rig.Place(name, new Vector3(0f, 1f, 0f));
        Meal meal = copy.GetBehaviour<Meal>()!;
        Transform root = copy.Transform;

        // Every reference points into this copy, not into the template.
        Assert.True(Under(meal.renderRoot!, root));
        Assert.True(Under(meal.spiceRootAlternative!, root));
        Assert.True(Under(meal.mainBody!.Transform, root));
        Assert.Same(meal.mainBody, meal.rigidBodySM!.rigidBody);
        Assert.Same(meal.rigidBodySM, meal.dragDrop!.target);
        Assert.True(Under(meal.renderRoot!, meal.mainBody.Transform)); // the reference point moves with the meal
        Assert.NotNull(meal.throwHeightLimit);
        Assert.True(meal.throwForceFactor > 0f); // tuned per meal so that a tap turns it over

        // The shape collider is a trigger until the cutting step makes it solid; all the meal's colliders are tagged.
        Assert.True(meal.meshCollider!.IsTrigger);
        Assert.True(meal.trigerCollider!.IsTrigger);
        Assert.Same(meal.mainBody, meal.meshCollider.AttachedRigidBody);
        Assert.NotEmpty(meal.bodyColliders);
        Assert.Contains(meal.bodyColliders, c => !c.IsTrigger);
        var all = new List<Collider>();
        copy.GetBehavioursInChildren(all, true);
        Assert.All(all, c => Assert.Equal(Glosary.mealTag, c.SceneObject.Tag));
        Assert.All(meal.bodyColliders, c => Assert.Contains(c, all));

        if (skinned)
        {
            Assert.Null(meal.bakedMesh);
            SkinnedMeshRenderer skin = meal.skinnedMesh!;
            Assert.True(meal.subBodies.Length >= 3);
            Assert.Equal(meal.subBodies.Select(b => b.Transform), skin.Bones);
            // One skeleton object holds the sub-bodies, beside the skin under the rig the cutting step removes.
            Transform skeleton = meal.subBodies[0].Transform.Parent!;
            Assert.All(meal.subBodies, b => Assert.Same(skeleton, b.Transform.Parent));
            Assert.Same(skin.Transform.Parent, skeleton.Parent);
            Assert.False(Under(skeleton, meal.mainBody.Transform));
            Assert.All(meal.bodyColliders, c => Assert.Contains(c.AttachedRigidBody, meal.subBodies));
        }
        else
        {
            Assert.Null(meal.skinnedMesh);
            Assert.Empty(meal.subBodies);
            MeshRenderer baked = meal.bakedMesh!;
            Assert.Equal(PhysicsLayers.MeshCollider, baked.SceneObject.Layer);
            Assert.NotNull(baked.SceneObject.GetBehaviour<MeshFilter>()!.SharedMesh);
            Assert.Same(meal.meshCollider, baked.SceneObject.GetBehaviour<MeshCollider>());
            Assert.All(meal.bodyColliders, c => Assert.Same(meal.mainBody, c.AttachedRigidBody));
        }
    }

    [Theory]
    [MemberData(nameof(Meals))]
    public void ADroppedMealSettlesOnATableWithoutSinkingOrTurning(string name, bool skinned)
    {
        using var rig = new ContentRig();
        SceneObject table = new("table");
        table.AddBehaviour<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        table.Transform.Position = new Vector3(0f, -0.1f, 0f);
        SceneObject copy = rig.Place(name, new Vector3(0f, 0.45f, 0f));
        Meal meal = copy.GetBehaviour<Meal>()!;
        rig.Host.RunSeconds(3f);

        Bounds box = meal.meshCollider!.Bounds;
        Assert.InRange(box.Min.Y, -0.06f, 0.06f);
        Assert.InRange(meal.center.X, -0.1f, 0.1f);
        Assert.InRange(meal.center.Z, -0.1f, 0.1f);
        // It may tip onto its bone, as a drumstick does, but it does not spin round on the table.
        Vector3 along = meal.mainBody!.Transform.Right with { Y = 0f };
        Assert.True(Vector3.Dot(Vector3.Normalize(along), Vector3.UnitX) > 0.99f, $"{name} turned to {meal.mainBody.Transform.Right}");
        if (skinned)
        {
            // Lying flat, the chain stays nearly straight.
            Assert.All(meal.subBodies, b => Assert.InRange(b.Transform.Position.Y - meal.mainBody.Transform.Position.Y, -0.05f, 0.05f));
        }
    }

    [Theory]
    [InlineData(SausageMeal.Name)]
    [InlineData(SteakMeal.Name)]
    public void AMealHeldUpByItsMiddleSagsAtTheEndsButHoldsItsShape(string name)
    {
        using var rig = new ContentRig();
        SceneObject copy = rig.Place(name, new Vector3(0f, 2f, 0f));
        Meal meal = copy.GetBehaviour<Meal>()!;
        meal.mainBody!.IsKinematic = true;
        rig.Host.RunSeconds(3f);

        float middle = meal.mainBody.Transform.Position.Y;
        float left = meal.subBodies[0].Transform.Position.Y, right = meal.subBodies[^1].Transform.Position.Y;
        Assert.InRange(middle - left, 0.03f, 0.45f);
        Assert.InRange(middle - right, 0.03f, 0.45f);
        Assert.InRange(MathF.Abs(left - right), 0f, 0.05f);
        // Held still, the wobble has died down.
        Assert.All(meal.subBodies, b => Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moving at {b.Velocity}"));
    }
}

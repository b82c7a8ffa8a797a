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
        { SalmonMeal.Name, true },
        { TofuMeal.Name, false },
        { AubergineMeal.Name, true },
        { PorkChopMeal.Name, true },
        { ChickenBreastMeal.Name, true },
        { HalloumiMeal.Name, false },
        { BurgerPattyMeal.Name, true },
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
    [InlineData(SalmonMeal.Name)]
    [InlineData(AubergineMeal.Name)]
    [InlineData(PorkChopMeal.Name)]
    [InlineData(ChickenBreastMeal.Name)]
    [InlineData(BurgerPattyMeal.Name)]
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

    /// <summary>Directed edges without a reversed twin, after joining the vertices that share a position.</summary>
    private static int OpenEdges(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> t = mesh.Triangles;
        var id = new Dictionary<Vector3, int>();
        var weld = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 key = new(MathF.Round(v[i].X, 4), MathF.Round(v[i].Y, 4), MathF.Round(v[i].Z, 4));
            if (!id.TryGetValue(key, out int k)) id[key] = k = id.Count;
            weld[i] = k;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = weld[t[i]], b = weld[t[i + 1]], c = weld[t[i + 2]];
            if (a == b || b == c || a == c) continue;
            foreach ((int p, int q) in new[] { (a, b), (b, c), (c, a) }) edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
        }
        // An edge used twice the same way round is a winding fault; one without its twin is a hole.
        return edges.Count(e => e.Value != 1 || edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != 1);
    }

    [Theory]
    [MemberData(nameof(Meals))]
    public void EveryMealIsClosedAndWoundOutwardsAsAuthoredAndInItsBakedPose(string name, bool skinned)
    {
        using var rig = new ContentRig();
        SceneObject table = new("table");
        table.AddBehaviour<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        table.Transform.Position = new Vector3(0f, -0.1f, 0f);
        SceneObject copy = rig.Place(name, new Vector3(0f, 0.5f, 0f));
        Meal meal = copy.GetBehaviour<Meal>()!;
        Mesh authored = skinned ? meal.skinnedMesh!.SharedMesh! : meal.bakedMesh!.SceneObject.GetBehaviour<MeshFilter>()!.SharedMesh!;
        Assert.Equal(0, OpenEdges(authored));
        Assert.True(authored.SignedVolume() > 0f, $"{name} winds inwards");

        if (skinned)
        {
            // Sagging onto the table bends it; the pose the cutting step bakes is closed too.
            rig.Host.RunSeconds(1f);
            var pose = new Mesh("pose");
            meal.skinnedMesh!.BakeMesh(pose);
            Assert.Equal(0, OpenEdges(pose));
            Assert.True(pose.SignedVolume() > 0f);
        }

        // Its inside has a part of the texture of its own, which the skin never uses.
        MealInterior interior = copy.GetBehaviour<MealInterior>()!;
        Assert.True(interior.uvMax.Y > interior.uvMin.Y && interior.uvMax.X > interior.uvMin.X);
        foreach (Vector2 uv in authored.UV) Assert.True(uv.Y <= interior.uvMin.Y, $"{name}'s skin reaches into its inside at {uv}");
        // Its surface draws that part as the inside, not seared like the skin, so a cut face shows the food's inside.
        Material look = (skinned ? meal.skinnedMesh!.SharedMaterial : meal.bakedMesh!.SharedMaterial)!;
        Assert.Equal(interior.uvMin.Y, look.GetFloat(MeatShader.InsideFrom, 2f), 4);
    }
}

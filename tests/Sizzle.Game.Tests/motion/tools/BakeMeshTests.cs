/*
 * Checks that baking a posed skinned mesh yields a separate, static object that lies where the
 * skinned one is drawn. Sausage builds a three-bone source, bent so that a bake of the unposed
 * mesh would be noticed; BakeMesh.Bake turns it into a MeshRenderer, and Near compares positions
 * with a small tolerance. The tests run no frames themselves, so the result has to be complete
 * when Bake returns.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Zorvan.Tools;

namespace Sizzle.Game.Tests.motion.tools;

public class BakeMeshTests
{
    private static SkinnedMeshRenderer Sausage(Scene scene, Vector3 at, Vector3 scale, Vector3 euler)
    {
        SceneObject root = new("Sausage", scene);
        root.Transform.Position = at;
        root.Transform.LocalScale = scale;
        root.Transform.EulerAngles = euler;
        // The same 2 and 3 are passed to the mesh builder below; bones and skin must be built from
        // equal values to fit each other.
        Vector3[] bonesAt = Sizzle.Content.Meals.MealMeshes.ChainPositions(2f, 3);
        var bones = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            SceneObject b = new("Bone" + i, scene);
            // With false the bone keeps its local values instead of its world pose, so the root's
            // scale and rotation apply to it.
            b.Transform.SetParent(root.Transform, false);
            b.Transform.LocalPosition = bonesAt[i];
            bones[i] = b.Transform;
        }
        var skin = root.AddBehaviour<SkinnedMeshRenderer>();
        skin.SharedMesh = Sizzle.Content.Meals.MealMeshes.Sausage(2f, 0.3f, 3, 20, 24, "Sausage");
        skin.Bones = bones;
        skin.SharedMaterial = new Material("Meat");
        // Bend it so the bake has a pose to keep.
        bones[2]!.LocalPosition += new Vector3(0, 0.6f, 0.3f);
        // Only the last bone is bent, so part of the sausage stays straight.
        bones[2]!.LocalRotation = Rotation.Euler(0, 0, 40);
        return skin;
    }

    private static void Near(Vector3 a, Vector3 b, float tol = 1e-3f) => Assert.True(Vector3.Distance(a, b) < tol, $"{a} vs {b}");

    [Fact]
    public void The_baked_object_sits_over_the_pose_at_the_source_scale()
    {
        using var t = new TestHost();
        Scene scene = t.Host.Scenes.ActiveScene!;
        SkinnedMeshRenderer skin = Sausage(scene, new Vector3(1, 2, 3), new Vector3(1.5f, 1.5f, 1.5f), Vector3.Zero);

        MeshRenderer baked = BakeMesh.Bake(skin);

        Assert.Equal("bakedSausage", baked.SceneObject.Name);
        Assert.Null(baked.Transform.Parent);
        Assert.Same(scene, baked.SceneObject.Scene);
        // Scale is carried over to the new transform, but rotation is not: any turn of the source
        // has to be in the baked vertices instead.
        Assert.Equal(Quaternion.Identity, baked.Transform.Rotation);
        Assert.Equal(new Vector3(1.5f), baked.Transform.LocalScale);
        Near(skin.Bounds.Center, baked.Bounds.Center);
        Near(skin.Bounds.Size, baked.Bounds.Size);
        Assert.Same(skin.SharedMaterial, baked.SharedMaterial);

        // Vertex by vertex the static copy lies where the skinned one is drawn.
        Mesh pose = skin.PoseMesh!;
        Mesh mesh = baked.SceneObject.GetBehaviour<MeshFilter>()!.SharedMesh!;
        // Every seventh vertex is enough of a sample. Both sides go to world space through their
        // own transform, as the local coordinates need not agree.
        for (int i = 0; i < pose.VertexCount; i += 7)
            Near(skin.Transform.TransformPoint(pose.Vertices[i]), baked.Transform.TransformPoint(mesh.Vertices[i]));
    }

    [Fact]
    public void The_source_keeps_rendering_and_a_second_bake_is_an_independent_object()
    {
        using var t = new TestHost();
        // Turned by 30 degrees, unlike the first test, so that a lost rotation would have
        // something to show up in.
        SkinnedMeshRenderer skin = Sausage(t.Host.Scenes.ActiveScene!, Vector3.Zero, Vector3.One, new Vector3(0, 30, 0));
        Material shared = skin.SharedMaterial!;

        MeshRenderer first = BakeMesh.Bake(skin);
        MeshRenderer second = BakeMesh.Bake(skin);

        Assert.True(skin.IsActiveAndEnabled);
        Assert.Contains(skin, t.Host.Renderers);
        Assert.Same(shared, skin.SharedMaterial);
        // Both copies carry the same name, so a lookup by name cannot tell them apart; only the
        // references do.
        Assert.Equal(first.SceneObject.Name, second.SceneObject.Name);
        Assert.NotSame(first.SceneObject, second.SceneObject);
        Mesh a = first.SceneObject.GetBehaviour<MeshFilter>()!.SharedMesh!;
        Mesh b = second.SceneObject.GetBehaviour<MeshFilter>()!.SharedMesh!;
        // Separate meshes mean that changing the vertices of one copy leaves the other as it was.
        Assert.NotSame(a, b);
        // The rotation is not copied, but the boxes still coincide.
        Near(skin.Bounds.Center, first.Bounds.Center);
    }
}

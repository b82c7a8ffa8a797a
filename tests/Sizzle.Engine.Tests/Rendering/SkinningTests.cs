/*
 * Checks skinning on a chain of bones: the pose a SkinnedMeshRenderer computes, the static mesh it
 * bakes, and when the pose is recomputed. Rig builds the object, its bones and a capsule weighted
 * to them, and returns the host, which each test must dispose. The tests then move, turn or
 * destroy a bone and compare vertices with the bind mesh. Several read PoseMesh or Bounds right
 * after a change without running a frame, so they depend on the pose being brought up to date when
 * read.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

public class SkinningTests
{
    private const float Length = 2f;
    /// <summary>
    /// Also gives the index of the end bone, BoneCount - 1, by which the tests pick out its
    /// vertices.
    /// </summary>
    private const int BoneCount = 4;

    /// <summary>A chain rig under a posed root: renderer on the root, bones as its children.</summary>
    private static (HeadlessHost host, SkinnedMeshRenderer skin, Transform[] bones) Rig(Vector3 rootPos, Vector3 rootEuler, Vector3 rootScale)
    {
        SkinnedMeshRenderer? skin = null;
        var bones = new Transform[BoneCount];
        var host = TestHosts.Built(s =>
        {
            SceneObject root = s.CreateObject("Sausage");
            root.Transform.Position = rootPos;
            root.Transform.EulerAngles = rootEuler;
            root.Transform.LocalScale = rootScale;
            Vector3[] at = ChainRig.BonePositions(Length, BoneCount);
            for (int i = 0; i < BoneCount; i++)
            {
                SceneObject b = s.CreateObject("Bone" + i);
                // All bones hang directly under the root, not under each other, so moving one
                // leaves the others in place and each local position is in the root's space.
                b.Transform.SetParent(root.Transform, false);
                b.Transform.LocalPosition = at[i];
                bones[i] = b.Transform;
            }
            skin = root.AddBehaviour<SkinnedMeshRenderer>();
            skin.SharedMesh = ChainRig.Capsule(Length, 0.2f, BoneCount);
            // Index i here must be the bone that the mesh's weights call i.
            skin.Bones = bones;
            skin.SharedMaterial = new Material("Meat");
        });
        return (host, skin!, bones);
    }

    /// <summary>
    /// Compares by distance, since matrix products rarely give exact floats; the message shows both
    /// points on failure.
    /// </summary>
    private static void Near(Vector3 a, Vector3 b, float tol = 1e-4f) => Assert.True(Vector3.Distance(a, b) < tol, $"{a} vs {b}");

    /// <summary>
    /// An untouched root, one moved and turned about all axes, and one with a uniform scale of 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RootPoses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(3, 1, -2), new Vector3(10, 75, 30), Vector3.One },
        { new Vector3(-1, 2, 4), new Vector3(0, -40, 0), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(RootPoses))]
    public void An_unmoved_skeleton_gives_back_the_bind_mesh_wherever_the_object_stands(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var (host, skin, _) = Rig(pos, euler, scale);
        using (host)
        {
            Mesh pose = skin.PoseMesh!;
            ReadOnlySpan<Vector3> bind = skin.SharedMesh!.Vertices;
            // The pose is compared in the object's own space, so the root's position, rotation and
            // scale must cancel out. The tolerance is looser because that cancelling adds
            // rounding.
            for (int i = 0; i < bind.Length; i++) Near(bind[i], pose.Vertices[i], 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(RootPoses))]
    public void A_turned_end_bone_swings_its_vertices_about_the_bone_and_the_bake_lands_on_them(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var (host, skin, bones) = Rig(pos, euler, scale);
        using (host)
        {
            Transform last = bones[^1];
            Quaternion turn = Rotation.AngleAxis(90f, Vector3.UnitY);
            last.LocalRotation = turn;

            var baked = new Mesh("baked");
            skin.BakeMesh(baked);
            Mesh src = skin.SharedMesh!;
            // Usable as the pivot in mesh space only because the bone is a direct child of the
            // renderer's object.
            Vector3 pivot = last.LocalPosition;
            int fullyOnLast = 0, fullyOnFirst = 0;
            for (int i = 0; i < src.VertexCount; i++)
            {
                BoneWeight w = src.BoneWeights[i];
                Vector3 bind = src.Vertices[i];
                // Baked vertices are in the renderer's own space (scale left out): placing them
                // with the renderer's matrix must give where the skinned vertex is in the world.
                Vector3 world = skin.Transform.TransformPoint(baked.Vertices[i]);
                // Only vertices that follow one bone completely have a position that is simple to
                // predict; blended ones between bones are skipped.
                if (w.Weight0 == 1f && w.Bone0 == BoneCount - 1)
                {
                    // Rotation about a point: shift the pivot to the origin, turn, shift back. A
                    // vertex at the pivot stays where it is.
                    Vector3 expectedLocal = pivot + Vector3.Transform(bind - pivot, turn);
                    Near(skin.Transform.TransformPoint(expectedLocal), world, 1e-3f);
                    fullyOnLast++;
                }
                else if (w.Weight0 == 1f && w.Bone0 == 0)
                {
                    // The first bone has not moved, so its vertices must still be where the bind
                    // mesh puts them.
                    Near(skin.Transform.TransformPoint(bind), world, 1e-3f);
                    fullyOnFirst++;
                }
            }
            // Guards against an empty pass: if no vertex met the conditions above, the loop would
            // check nothing.
            Assert.True(fullyOnLast > 10 && fullyOnFirst > 10);
            // The bake is a plain mesh with the pose already in its vertices, so it keeps the
            // triangles but no weights.
            Assert.Empty(baked.BoneWeights.ToArray());
            Assert.Equal(src.Triangles.ToArray(), baked.Triangles.ToArray());
        }
    }

    [Fact]
    public void Baking_with_scale_puts_the_object_scale_into_the_vertices()
    {
        // Y differs from X and Z, so a scale applied to the wrong axis would show.
        var (host, skin, _) = Rig(Vector3.Zero, Vector3.Zero, new Vector3(2, 3, 2));
        using (host)
        {
            var plain = new Mesh();
            var scaled = new Mesh();
            skin.BakeMesh(plain);
            skin.BakeMesh(scaled, useScale: true);
            // Samples every 17th vertex; the whole mesh is still covered by the bounds check that
            // follows.
            for (int i = 0; i < plain.VertexCount; i += 17) Near(plain.Vertices[i] * new Vector3(2, 3, 2), scaled.Vertices[i]);
            Assert.Equal(plain.Bounds.Size * new Vector3(2, 3, 2), scaled.Bounds.Size);
        }
    }

    [Fact]
    public void The_pose_follows_the_bones_frame_after_frame_and_is_reused_while_they_rest()
    {
        var (host, skin, bones) = Rig(Vector3.Zero, Vector3.Zero, Vector3.One);
        using (host)
        {
            Mesh pose = skin.PoseMesh!;
            int restVersion = pose.Version;
            host.Frame();
            // An unchanged version after a frame means the vertices were not written again.
            Assert.Equal(restVersion, skin.PoseMesh!.Version);

            float topBefore = skin.Bounds.Max.Y;
            bones[0].LocalPosition += new Vector3(0, 0.5f, 0);
            Assert.NotEqual(restVersion, skin.PoseMesh!.Version);
            // The bone rose by 0.5 and the top must follow by more than 0.4, so the first bone has
            // to carry the highest vertices.
            Assert.True(skin.Bounds.Max.Y > topBefore + 0.4f);

            bones[0].LocalPosition -= new Vector3(0, 0.5f, 0);
            // Moving the bone back must restore the bounds, so nothing may build up from one pose
            // to the next.
            Assert.Equal(topBefore, skin.Bounds.Max.Y, 4);
        }
    }

    [Fact]
    public void A_destroyed_bone_leaves_its_vertices_in_the_bind_pose_instead_of_collapsing()
    {
        var (host, skin, bones) = Rig(Vector3.Zero, Vector3.Zero, Vector3.One);
        using (host)
        {
            // Moved before it is destroyed, so a pose that kept the bone's last place would be 3
            // units off and fail below.
            bones[^1].LocalPosition += new Vector3(0, 3, 0);
            // Destroys at once, so the pose can be read without running a frame first.
            EngineObject.DestroyImmediate(bones[^1].SceneObject);
            Mesh pose = skin.PoseMesh!;
            Mesh src = skin.SharedMesh!;
            for (int i = 0; i < src.VertexCount; i++)
            {
                if (src.BoneWeights[i].Weight0 == 1f && src.BoneWeights[i].Bone0 == BoneCount - 1) Near(src.Vertices[i], pose.Vertices[i]);
            }
        }
    }
}

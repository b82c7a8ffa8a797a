/*
 * Checks that a collider whose scale is infinite, NaN or flattened to zero is kept out of the
 * physics world with a single warning while the rest goes on simulating, and that it returns once
 * the scale is mended. Cases pairs shapes with bad values, and Make builds the object and hands
 * back the transform that carries the scale. The test later mends that same transform, which in
 * the parented case is not the collider's own.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class BadScaleTests
{
    public static TheoryData<string, string, float> Cases()
    {
        var data = new TheoryData<string, string, float>();
        foreach (string kind in new[] { "static box", "sphere on a body", "capsule on a body", "convex mesh on a body", "box under a scaled parent" })
        {
            data.Add(kind, kind, float.PositiveInfinity);
            data.Add(kind + ", NaN", kind, float.NaN);
        }
        data.Add("static box, minus infinity", "static box", float.NegativeInfinity);
        data.Add("convex mesh flattened to nothing", "convex mesh on a body", 0f);
        return data;
    }

    /// <summary>
    /// The object is named "bad" because the test looks for that name in the warning. The default
    /// case is the box under a scaled parent.
    /// </summary>
    private static Collider Make(string kind, float bad, out Transform scaled)
    {
        var o = new SceneObject("bad");
        o.Transform.Position = new Vector3(10, 2, 0);
        scaled = o.Transform;
        Collider c;
        switch (kind)
        {
            case "static box":
                c = o.AddBehaviour<BoxCollider>();
                break;
            case "sphere on a body":
                c = o.AddBehaviour<SphereCollider>();
                o.AddBehaviour<RigidBody>();
                break;
            case "capsule on a body":
                c = o.AddBehaviour<CapsuleCollider>();
                o.AddBehaviour<RigidBody>();
                break;
            case "convex mesh on a body":
                var mesh = o.AddBehaviour<MeshCollider>();
                mesh.Mesh = TestMeshes.Sphere(6, 8, _ => 0.5f);
                mesh.Convex = true;
                o.AddBehaviour<RigidBody>();
                c = mesh;
                break;
            default:
                var parent = new SceneObject("holder");
                parent.Transform.Position = new Vector3(10, 2, 0);
                o.Transform.SetParent(parent.Transform, false);
                // Puts the box at the holder's own place, so the downward ray at x = 10 passes
                // through it as in the other cases.
                o.Transform.LocalPosition = Vector3.Zero;
                c = o.AddBehaviour<BoxCollider>();
                o.AddBehaviour<RigidBody>();
                scaled = parent.Transform;
                break;
        }
        // The scale goes bad last, after the collider and any body are in place, and only on y.
        scaled.LocalScale = new Vector3(1, bad, 1);
        return c;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_with_a_scale_it_cannot_take_is_refused_once_and_the_world_steps_on(string because, string kind, float bad)
    {
        using var host = PhysicsScene.Create();
        var log = new MemoryLogSink();
        host.Log.AddSink(log);
        PhysicsScene.Floor();
        // Ten units away from the bad object, the ball shows whether the rest of the world still
        // steps: it must come to rest on the floor.
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 3, 0));
        Collider collider = Make(kind, bad, out Transform scaled);
        Vector3 placed = collider.Transform.LocalPosition;

        // Many frames, so that a warning repeated on each step could not go unnoticed.
        host.RunFrames(600);

        Assert.Empty(log.Texts(LogLevel.Error));
        string line = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("bad", line);
        Assert.Contains("scale", line);
        Assert.DoesNotContain('\n', line);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f); // the rest of the world kept stepping
        // The flattened mesh has a finite scale of 0, so this check leaves it out.
        if (!float.IsFinite(bad)) Assert.Equal(placed, collider.Transform.LocalPosition); // refused, it stands still: nothing is written into it
        // The ray may hit something else, such as the floor; only a hit on the refused collider
        // fails.
        Assert.False(host.Physics.Raycast(new Ray(new Vector3(10, 10, 0), -Vector3.UnitY), out RaycastHit refused, 20f, LayerMask.Everything)
            && refused.Collider == collider, "a refused collider is not in the world");

        // Mended, it comes back.
        scaled.LocalScale = Vector3.One;
        // No frame runs between the mending and this ray, so the query itself must see the new
        // scale. It starts above the collider's present position.
        Assert.True(host.Physics.Raycast(new Ray(collider.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY), out RaycastHit hit, 20f, LayerMask.Everything), because);
        Assert.Same(collider, hit.Collider);
        host.RunFrames(5);
        Assert.Single(log.Texts(LogLevel.Warning));
    }
}

/*
 * Checks which body a collider belongs to as bodies come and go, and how joints hold, release and
 * reconnect. Changes to bodies, parents and joints are made between frames, and the tests then run
 * one or more frames before looking at the outcome. The joint tests have no floor, so a body that
 * is not held simply keeps falling.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class OwnershipAndJointTests
{
    [Fact]
    public void A_collider_belongs_to_the_nearest_body_above_and_becomes_static_when_that_body_goes()
    {
        using var host = PhysicsScene.Create();
        RigidBody carrier = PhysicsScene.Box(new Vector3(0, 5, 0), name: "carrier");
        // Without gravity the carrier drifts in a straight line: 50 frames of 0.02 s at speed 1
        // move the rider to x = 1.
        carrier.UseGravity = false;
        var rider = new SceneObject("rider");
        rider.Transform.SetParent(carrier.Transform, false);
        rider.Transform.LocalPosition = new Vector3(0, 1, 0);
        var riderShape = rider.AddBehaviour<SphereCollider>();
        host.RunFrames(1);
        Assert.Same(carrier, riderShape.AttachedRigidBody);

        carrier.Velocity = new Vector3(1, 0, 0);
        host.RunFrames(50);
        Assert.Equal(1f, rider.Transform.Position.X, 2);

        // Destroys only the body component. The carrier's object and transform stay, so the rider
        // keeps its parent and its place.
        EngineObject.Destroy(carrier);
        host.RunFrames(2);
        Assert.Null(riderShape.AttachedRigidBody);
        // Comes from above at the rider's present x, so it meets the sphere before the carrier's
        // box below, and only if the static collider was left where the ride ended.
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(rider.Transform.Position.X, 10, 0), -Vector3.UnitY), out RaycastHit hit, 20f));
        Assert.Same(riderShape, hit.Collider);
    }

    [Fact]
    public void A_grain_stuck_to_a_body_moves_with_it_and_stops_colliding_once_switched_off()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        RigidBody meal = PhysicsScene.Box(new Vector3(0, 0.5f, 0), 1f, "meal");
        RigidBody grain = PhysicsScene.Ball(new Vector3(0, 1.2f, 0), 0.1f, "grain");
        host.RunFrames(30);

        // What the seasoning does to a grain that lands: no body, no collider, parented to the meal.
        EngineObject.Destroy(grain);
        grain.SceneObject.GetBehaviour<SphereCollider>()!.Enabled = false;
        // Keeps the world position, so the grain stays where it landed instead of jumping to an
        // offset from the meal.
        grain.Transform.SetParent(meal.Transform, true);
        host.RunFrames(2);
        Vector3 onMeal = grain.Transform.LocalPosition;
        Vector3 mealStart = meal.Transform.Position;
        meal.Velocity = new Vector3(2, 0, 0);
        // Half a second at speed 2 would cover 1 unit without friction; the check asks for just
        // 0.2 because the floor slows the meal.
        host.RunFrames(25);

        // The meal slides (and rocks a little on its corners): the grain keeps its place on it.
        Assert.True(meal.Transform.Position.X - mealStart.X > 0.2f, "the meal slid");
        // Going through the meal's transform includes its rotation, so rocking does not count as
        // the grain drifting.
        Assert.True(Vector3.Distance(meal.Transform.TransformPoint(onMeal), grain.Transform.Position) < 1e-4f,
            $"the grain is at {grain.Transform.Position}, its place on the meal at {meal.Transform.TransformPoint(onMeal)}");
        Assert.Equal(1f, meal.Mass); // the switched-off collider added nothing to the meal
    }

    [Fact]
    public void A_ball_socket_joint_keeps_the_anchor_points_together()
    {
        using var host = PhysicsScene.Create();
        RigidBody top = PhysicsScene.Box(new Vector3(0, 5, 0), 0.5f, "top");
        top.IsKinematic = true;
        RigidBody hanging = PhysicsScene.Box(new Vector3(1, 5, 0), 0.5f, "hanging");
        var joint = hanging.SceneObject.AddBehaviour<BallSocketJoint>();
        joint.ConnectedBody = top;
        // The anchor is in the hanging box's own space: 1 - 1 = 0 in x, the centre of the top box.
        joint.Anchor = new Vector3(-1, 0, 0); // at the top box's centre

        host.RunFrames(150);

        Assert.True(joint.IsConnected);
        // It swings under the top box, one unit away from the anchor.
        Assert.Equal(1f, Vector3.Distance(top.Transform.Position, hanging.Transform.Position), 1);
        // It started level with the top box at y = 5, so being below 4.5 shows that it swung and
        // was not held rigidly.
        Assert.True(hanging.Transform.Position.Y < 4.5f, $"at {hanging.Transform.Position}");

        joint.Enabled = false;
        host.RunFrames(60);
        Assert.True(hanging.Transform.Position.Y < 0f, "without the joint it falls");
    }

    [Fact]
    public void A_fixed_joint_holds_a_body_to_the_world_as_placed()
    {
        using var host = PhysicsScene.Create();
        RigidBody held = PhysicsScene.Box(new Vector3(0, 3, 0));
        // No connected body is set, so the joint ties the box to the world. The anchor sits on a
        // side face, so the box's weight pulls off centre and the joint must resist turning as
        // well as falling.
        held.SceneObject.AddBehaviour<FixedJoint>().Anchor = new Vector3(0.5f, 0, 0);

        host.RunFrames(100);

        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), held.Transform.Position) < 0.05f, $"at {held.Transform.Position}");
        Assert.True(Rotation.Angle(System.Numerics.Quaternion.Identity, held.Transform.Rotation) < 2f);
    }

    [Fact]
    public void A_joint_added_or_changed_between_bodies_already_simulated_connects_at_the_next_step()
    {
        using var host = PhysicsScene.Create();
        RigidBody held = PhysicsScene.Box(new Vector3(0, 3, 0));
        host.RunFrames(5);
        // Taken after five frames of free fall, so the joint has to hold a moving body at its
        // present pose, not where it was first placed.
        Vector3 at = held.Transform.Position;

        var joint = held.SceneObject.AddBehaviour<FixedJoint>();
        host.RunFrames(1);
        Assert.True(joint.IsConnected);
        host.RunFrames(60);
        Assert.True(Vector3.Distance(at, held.Transform.Position) < 0.05f, $"at {held.Transform.Position}, joined at {at}");

        joint.Anchor = new Vector3(0.5f, 0, 0);
        // Changing the anchor drops the connection at once; it is made again only when the next
        // frame runs.
        Assert.False(joint.IsConnected);
        host.RunFrames(1);
        Assert.True(joint.IsConnected, "a changed joint connects again");
    }
}

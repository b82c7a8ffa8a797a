/*
 * Runs small scene behaviours in a simulated game and checks what they do to transforms, bodies
 * and event subscribers. A test creates a MotionScene, builds its objects, advances a fixed number
 * of frames and then reads the result. Floor, Grain and Pointer build the recurring objects: a
 * static slab, a falling sphere that reports its contacts, and a weightless body steered towards a
 * goal. The scene has to be created before the objects, and it is disposed at the end of the test.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.motion;

public sealed class SmallPhysicsBehaviourTests
{
    /// <summary>
    /// The slab is 1 high and centred at y = -0.5, which puts its top face at y = 0. It has a
    /// collider but no body, so it stays put.
    /// </summary>
    private static BoxCollider Floor()
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        return box;
    }

    /// <summary>
    /// With a radius of 0.1 the sphere touches the floor when its centre reaches y = 0.1. The event
    /// component sits on the same object as the collider and the body, and is handed out so a test
    /// can subscribe before running frames.
    /// </summary>
    private static RigidBody Grain(Vector3 at, out CollisionEvents events)
    {
        var o = new SceneObject("grain");
        o.Transform.Position = at;
        o.AddBehaviour<SphereCollider>().Radius = 0.1f;
        RigidBody body = o.AddBehaviour<RigidBody>();
        events = o.AddBehaviour<CollisionEvents>();
        return body;
    }

    /// <summary>
    /// The zone spans y = 0.75 to 1.25. A grain dropped from y = 2 enters it with its centre near
    /// 1.35, leaves near 0.65 and only then meets the floor, which fixes the order of the three
    /// entries.
    /// </summary>
    [Fact]
    public void CollisionEvents_forwards_contacts_and_triggers_with_its_object()
    {
        using var game = MotionScene.Create();
        BoxCollider floor = Floor();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var trigger = zone.AddBehaviour<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2, 0.5f, 2);
        RigidBody grain = Grain(new Vector3(0, 2, 0), out CollisionEvents events);
        var seen = new List<string>();
        events.onTriggerEnter += (obj, other) => seen.Add($"{obj.Name} trigger enter {other.Name}");
        events.onTriggerExit += (obj, other) => seen.Add($"{obj.Name} trigger exit {other.Name}");
        events.onCollisionEnter += (obj, c) => seen.Add($"{obj.Name} contact {c.Collider.Name}");

        game.Frames(100);

        // The whole list is compared, so a repeated contact or a second pass through the zone
        // would fail the test as well as a wrong order.
        Assert.Equal(new[] { "grain trigger enter zone", "grain trigger exit zone", "grain contact floor" }, seen);
        Assert.Same(grain.SceneObject, events.SceneObject);
    }

    [Fact]
    public void CollisionEvents_without_subscribers_raises_nothing_and_does_not_fail()
    {
        using var game = MotionScene.Create();
        Floor();
        Grain(new Vector3(0, 1, 0), out _);

        game.Frames(60);

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_unsubscribed_handler_hears_nothing_more()
    {
        using var game = MotionScene.Create();
        Floor();
        Grain(new Vector3(0, 1, 0), out CollisionEvents events);
        int heard = 0;
        // Kept in a variable so that the same delegate is added and removed; a second lambda with
        // the same body would not match the first, and the handler would stay subscribed.
        Action<SceneObject, Collision> handler = (_, _) => heard++;
        events.onCollisionEnter += handler;
        events.onCollisionEnter -= handler;

        game.Frames(60);

        Assert.Equal(0, heard);
    }

    /// <summary>
    /// Sleep(true) turns the collider into a trigger and the body kinematic; Sleep(false) must undo
    /// both, or the crate would hang in the air or fall through the floor.
    /// </summary>
    [Fact]
    public void SleepPhysics_makes_an_object_pass_through_and_hold_still_then_solid_again()
    {
        using var game = MotionScene.Create();
        Floor();
        var o = new SceneObject("crate");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        var box = o.AddBehaviour<BoxCollider>();
        var body = o.AddBehaviour<RigidBody>();
        var sleep = o.AddBehaviour<SleepPhysics>();
        sleep.collider = box;
        sleep.body = body;
        game.Frames(10);

        sleep.Sleep(true);
        Assert.True(box.IsTrigger);
        Assert.True(body.IsKinematic);
        // Taken after falling asleep, so the 20 frames that follow must not move the crate at all,
        // not even by gravity.
        Vector3 at = o.Transform.Position;
        game.Frames(20);
        Assert.Equal(at, o.Transform.Position);

        o.Transform.Position = new Vector3(0, 3, 0);
        sleep.Sleep(false);
        // IsSleeping is the physics body's own state of rest, not the state set by the Sleep
        // method. Waiting for it lets the crate finish its fall from y = 3 before its height is
        // read.
        Assert.True(game.Host.RunUntil(() => body.IsSleeping, 500));
        Assert.InRange(o.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// The mean is taken per axis: x (1 + 3 + 2) / 3 = 2, y (0 + 2 + 4) / 3 = 2, z (0 + 0 + 3) / 3
    /// = 1. In this first part no target is set, and the centre must be computed all the same.
    /// </summary>
    [Fact]
    public void MultipleObjectCenter_keeps_its_target_at_the_mean_and_updates_without_one()
    {
        using var game = MotionScene.Create();
        Transform Point(string name, Vector3 at)
        {
            var p = new SceneObject(name);
            p.Transform.Position = at;
            return p.Transform;
        }
        var centre = new SceneObject("centre").AddBehaviour<MultipleObjectCenter>();
        Transform a = Point("a", new Vector3(1, 0, 0)), b = Point("b", new Vector3(3, 2, 0)), c = Point("c", new Vector3(2, 4, 3));
        centre.objects = new[] { a, b, c };
        game.Frames(2);
        Assert.Equal(new Vector3(2, 2, 1), centre.center);

        Transform marker = Point("marker", Vector3.Zero);
        centre.target = marker;
        // With a single object the mean is that object's own position, so the marker must land
        // exactly on b.
        centre.objects = new[] { b };
        game.Frames(1);
        Assert.Equal(b.Position, marker.Position);

        // An empty array has no mean; the centre keeps its last value, here the position of b.
        centre.objects = Array.Empty<Transform>();
        game.Frames(1);
        Assert.Equal(b.Position, centre.center);
    }

    [Fact]
    public void VirtualParent_follows_the_parent_and_turns_its_world_offset_with_itself()
    {
        using var game = MotionScene.Create();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var child = new SceneObject("follower");
        child.Transform.Position = new Vector3(1, 0, 2);
        // The parent is set in the initializer, so it is known before the behaviour is added to
        // the follower.
        var follow = new VirtualParent { parent = parent.Transform };
        child.AddBehaviour(follow);
        // Nothing has moved yet, so following must leave the child where it stands, at offset (0,
        // 0, 2) from the parent.
        game.Frames(1);
        Assert.Equal(new Vector3(1, 0, 2), child.Transform.Position);

        // Move and turn fall in the same frame, so both must be applied together: (5, 1, 0) plus
        // the turned offset (2, 0, 0) gives (7, 1, 0).
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        game.Frames(1);

        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), child.Transform.Rotation) < 0.01f);
        // The offset (0, 0, 2) turned by the follower's new rotation: forward becomes right.
        Assert.True(Vector3.Distance(new Vector3(7, 1, 0), child.Transform.Position) < 1e-4f, $"at {child.Transform.Position}");
    }

    /// <summary>
    /// The parent turns before any frame has run, yet the result must be 30 + 45 = 75 degrees. The
    /// 30 degrees between the two therefore have to be measured against the parent's rotation from
    /// before that turn.
    /// </summary>
    [Fact]
    public void VirtualParent_keeps_the_rotation_between_the_forward_axes()
    {
        using var game = MotionScene.Create();
        var parent = new SceneObject("parent");
        var child = new SceneObject("follower");
        child.Transform.Rotation = Rotation.Euler(0, 30, 0);
        child.AddBehaviour(new VirtualParent { parent = parent.Transform });

        parent.Transform.Rotation = Rotation.Euler(0, 45, 0);
        game.Frames(1);

        Assert.True(Rotation.Angle(Rotation.Euler(0, 75, 0), child.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The pointer stays at its default place with gravity off, so only the controller's torques
    /// turn it. The target passed in is the position of a separate goal object.
    /// </summary>
    private static (RigidBody Body, LookAtController Look) Pointer(Vector3 target)
    {
        var o = new SceneObject("pointer");
        o.AddBehaviour<BoxCollider>();
        RigidBody body = o.AddBehaviour<RigidBody>();
        body.UseGravity = false;
        body.Mass = 2f; // the controllers' gains suit a body of this inertia
        var goal = new SceneObject("goal");
        goal.Transform.Position = target;
        var look = o.AddBehaviour<LookAtController>();
        look.rigidbody = body;
        look.target = goal.Transform;
        return (body, look);
    }

    [Fact]
    public void LookAtController_turns_the_up_axis_towards_the_target()
    {
        using var game = MotionScene.Create();
        (RigidBody body, _) = Pointer(new Vector3(5, 0, 0));

        // The up axis starts on +Y, 90 degrees from the goal on +X, and has this many frames to
        // come within 10 degrees of it.
        game.Frames(300);

        Assert.True(MathX.Angle(body.Transform.Up, Vector3.UnitX) < 10f, $"up is {body.Transform.Up}");
    }

    [Fact]
    public void LookAtController_already_facing_its_target_only_damps_the_spin()
    {
        using var game = MotionScene.Create();
        (RigidBody body, _) = Pointer(new Vector3(0, 5, 0));
        game.Frames(1);
        // The spin is about the axis that already points at the goal, so it changes no heading;
        // only damping can bring it from 3 to below 0.5.
        body.AngularVelocity = new Vector3(0, 3, 0);

        game.Frames(100);

        Assert.True(body.AngularVelocity.Length() < 0.5f, $"spin {body.AngularVelocity}");
        Assert.True(MathX.Angle(body.Transform.Up, Vector3.UnitY) < 0.5f, "no heading torque tipped it");
    }

    [Fact]
    public void LookAtCamera_faces_the_main_camera_after_the_updates()
    {
        using var game = MotionScene.Create();
        // The tag marks this camera as the main one; the sign is never given a target by the test
        // and must find it through the host.
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4, -10);
        cam.AddBehaviour<Camera>();
        var sign = new SceneObject("sign");
        sign.Transform.Position = new Vector3(3, 0, 0);
        var look = sign.AddBehaviour<LookAtCamera>();
        game.Frames(1);

        Assert.Same(game.Host.MainCamera, look.target);
        Vector3 toCamera = Vector3.Normalize(cam.Transform.Position - sign.Transform.Position);
        Assert.True(Vector3.Distance(toCamera, sign.Transform.Forward) < 1e-4f);
        Assert.True(sign.Transform.Up.Y > 0f, "world up is the up hint");
    }
}

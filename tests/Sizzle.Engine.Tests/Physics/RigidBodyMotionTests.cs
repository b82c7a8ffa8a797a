/*
 * Runs small physics scenes without a window, a set number of frames at a time, and checks the
 * position, rotation and velocity that bodies end up with. Each test creates its own host first,
 * adds bodies to it, steps with RunFrames and then reads the body or its transform. The expected
 * numbers rest on a step of 0.02 s per frame, so 50 frames make one second. Tests that look at a
 * single effect switch gravity or damping off, since either would add to the motion they measure.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class RigidBodyMotionTests
{
    [Fact]
    public void A_box_dropped_on_the_floor_comes_to_rest_on_it()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 3, 0));

        host.RunFrames(200);

        // The band is lopsided around 0.5, the height of the box's centre when it just touches the
        // floor: it may sink in by 0.03 but hover by only 0.01.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(box.Transform.Position.X, -0.01f, 0.01f);
    }

    [Theory]
    // frames held weightless, whether the body is asleep by then, steps until it is seen falling
    [InlineData(50, false, 1)]
    [InlineData(300, true, 2)]   // asleep: the wake-up itself takes effect at the start of the next step
    public void A_body_with_gravity_off_stays_where_it_is_until_gravity_comes_back(int frames, bool asleep, int stepsToFall)
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(new Vector3(1, 5, 2));
        ball.UseGravity = false;

        host.RunFrames(frames);
        // Compared without a tolerance: a weightless body at rest must not drift at all, awake or
        // asleep.
        Assert.Equal(new Vector3(1, 5, 2), ball.Transform.Position);
        Assert.Equal(asleep, ball.IsSleeping);

        ball.UseGravity = true;
        host.RunFrames(stepsToFall);
        Assert.True(ball.Transform.Position.Y < 5f, "gravity switched back on makes it fall, asleep or not");
    }

    [Fact]
    public void Gravity_follows_the_world_vector_step_by_step()
    {
        using var host = PhysicsScene.Create();
        host.Physics.Gravity = new Vector3(2, 0, 0);
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);

        host.RunFrames(10);

        // Ten steps of v += g·dt, x += v·dt: x = g·dt²·(1 + 2 + … + 10).
        Assert.Equal(2f * 0.02f * 10, ball.Velocity.X, 4);
        // Velocity is updated before position, so step k moves the ball by g·dt²·k and ten steps
        // give 2 · 0.0004 · 55 = 0.044. Moving the position first would sum 0 to 9 instead and
        // give 0.036.
        Assert.Equal(2f * 0.0004f * 55, ball.Transform.Position.X, 4);
    }

    /// <summary>
    /// Force divides by the mass and scales with the step (0.04), Acceleration only scales with the
    /// step (0.08), Impulse only divides by the mass (2), and VelocityChange does neither (4). A
    /// mass of 2 keeps the four results apart; with a mass of 1, Force would equal Acceleration and
    /// Impulse would equal VelocityChange.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected speed after one step for a push of 4 along x
        { ForceMode.Force, 2f, 4f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 4f * 0.02f },
        { ForceMode.Impulse, 2f, 4f / 2f },
        { ForceMode.VelocityChange, 2f, 4f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Each_force_mode_changes_velocity_by_its_own_rule(ForceMode mode, float mass, float expected)
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = mass;
        host.RunFrames(1);

        ball.AddForce(new Vector3(4, 0, 0), mode);
        host.RunFrames(1);
        Assert.Equal(expected, ball.Velocity.X, 4);

        // A second step without a new push must leave the speed alone. If the push were kept,
        // Force would now read 0.08 and Acceleration 0.16.
        host.RunFrames(1);
        Assert.Equal(expected, ball.Velocity.X, 4); // continuous forces last one step only
    }

    [Fact]
    public void A_torque_spins_a_body_about_its_axis()
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        // Damping would slow the spin during the ten steps, and neither the final speed nor the
        // angle would match.
        ball.AngularDamping = 0f;
        host.RunFrames(1);

        // VelocityChange leaves the inertia out, so the vector is itself the change in angular
        // velocity: 1 rad/s about y.
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        host.RunFrames(10);

        Assert.Equal(1f, ball.AngularVelocity.Y, 3);
        Assert.Equal(0f, ball.AngularVelocity.X, 3);
        // 1 rad/s for 0.2 s.
        Assert.Equal(0.2f * MathX.Rad2Deg, Rotation.Angle(Quaternion.Identity, ball.Transform.Rotation), 1);
    }

    [Fact]
    public void A_kinematic_body_moved_each_step_pushes_a_dynamic_one_out_of_its_way()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        RigidBody pusher = PhysicsScene.Box(new Vector3(-2, 0.5f, 0), name: "pusher");
        pusher.IsKinematic = true;
        RigidBody crate = PhysicsScene.Box(new Vector3(0, 0.5f, 0), name: "crate");
        host.RunFrames(10);

        for (int i = 0; i < 100; i++)
        {
            // The goal is built from the body's present position, so each pass has to be followed
            // by a step before the next one. A hundred moves of 0.03 add up to 3 units, from -2 to
            // 1.
            pusher.MovePosition(pusher.Position + new Vector3(0.03f, 0, 0));
            host.RunFrames(1);
        }

        Assert.Equal(-2f + 3f, pusher.Transform.Position.X, 3); // the kinematic body lands exactly on its goals
        // The pusher's centre ends at 1, so a crate of edge 1 touching it has its centre near 2.
        // The limits here and below leave some room for overlap.
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.9f, "the crate was pushed, not passed through");
    }

    [Fact]
    public void A_kinematic_body_with_a_velocity_moves_by_it_and_ignores_gravity()
    {
        using var host = PhysicsScene.Create();
        RigidBody body = PhysicsScene.Box(new Vector3(0, 2, 0));
        body.IsKinematic = true;
        host.RunFrames(1);
        // Set after the switch to kinematic, because a body that is made kinematic ends up with
        // zero velocity.
        body.Velocity = new Vector3(1, 0, 0);

        host.RunFrames(50);

        Assert.Equal(1f, body.Transform.Position.X, 3);
        Assert.Equal(2f, body.Transform.Position.Y, 4);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_where_it_is()
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 10, 0));
        // Lets the ball gather speed, so that there is a fall for the switch to stop.
        host.RunFrames(20);

        ball.IsKinematic = true;
        // Read straight after the switch, before another step, so the exact comparison below
        // catches even one step of leftover motion.
        Vector3 at = ball.Transform.Position;
        host.RunFrames(20);

        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void Moving_the_transform_by_code_carries_the_body_along()
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        host.RunFrames(2);

        ball.Transform.Position = new Vector3(5, 1, 0);
        host.RunFrames(2);

        Assert.Equal(new Vector3(5, 1, 0), ball.Transform.Position);
        // Both sides are checked: the body has to take over the pose written to the transform, not
        // write its own old one back over it.
        Assert.Equal(new Vector3(5, 1, 0), ball.Position);
    }

    [Fact]
    public void MoveRotation_turns_the_body_at_the_next_step_not_before()
    {
        using var host = PhysicsScene.Create();
        RigidBody box = PhysicsScene.Box(Vector3.Zero);
        box.UseGravity = false;
        host.RunFrames(1);
        Quaternion goal = Rotation.Euler(0, 90, 0);

        box.MoveRotation(goal);
        // MoveRotation only sets a goal; the transform keeps its rotation until a step has run.
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        host.RunFrames(1);

        Assert.True(Rotation.Angle(goal, box.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_volumes()
    {
        using var host = PhysicsScene.Create();
        var root = new SceneObject("body");
        var child = new SceneObject("offset box");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddBehaviour<BoxCollider>();
        // The body sits on the parent, which has no collider of its own. The child's box is then
        // the only volume, and its centre at (2, 0, 0) becomes the centre of mass.
        RigidBody body = root.AddBehaviour<RigidBody>();
        body.UseGravity = false;

        host.RunFrames(1);

        Assert.Same(body, child.GetBehaviour<BoxCollider>()!.AttachedRigidBody);
        Assert.Equal(new Vector3(2, 0, 0), body.CenterOfMass);
        Assert.Equal(new Vector3(2, 0, 0), body.WorldCenterOfMass);

        // Spinning about the centre of mass swings the body's origin around it.
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        body.AngularDamping = 0f;
        host.RunFrames(50); // one second: half a turn
        // The origin starts 2 units on one side of the centre at (2, 0, 0), so half a turn takes
        // it 2 units to the other side, to (4, 0, 0). The tolerance covers the error of turning in
        // 50 separate steps.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), body.Transform.Position) < 0.05f, $"origin at {body.Transform.Position}");
    }

    [Fact]
    public void Sleep_and_wake_up_switch_the_simulation_of_a_body()
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 5, 0));
        host.RunFrames(2);

        // The ball is falling at this point, so a position that stays the same for ten frames
        // shows that its motion has stopped.
        ball.Sleep();
        Vector3 at = ball.Transform.Position;
        host.RunFrames(10);
        Assert.True(ball.IsSleeping);
        Assert.Equal(at, ball.Transform.Position);

        ball.WakeUp();
        host.RunFrames(10);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void Non_finite_input_is_logged_and_ignored()
    {
        using var host = PhysicsScene.Create();
        var log = new Diagnostics.MemoryLogSink();
        host.Log.AddSink(log);
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;

        ball.Velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        ball.MovePosition(new Vector3(0, float.NaN, 0));
        ball.Mass = -3f;
        host.RunFrames(3);

        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        // A mass of -3 is finite but refused as well, and the body keeps its mass of 1.
        Assert.Equal(1f, ball.Mass);
        // Each of the four refused inputs must leave at least one warning; further warnings do no
        // harm.
        Assert.True(log.Lines.Count(l => l.Level == Diagnostics.LogLevel.Warning) >= 4);
    }
}

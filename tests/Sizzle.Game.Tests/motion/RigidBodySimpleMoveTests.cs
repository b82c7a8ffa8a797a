/*
 * Checks how RigidBodySimpleMove steers a body to a goal: when it starts, ends and sleeps, how
 * strongly it drives, and what it leaves to gravity. Each test creates a host and a floating box
 * through MotionScene, runs a frame to get past start-up, gives a goal with MoveTo and then counts
 * frames. One frame is one physics step of 0.02 s, which is why speeds, positions and numbers of
 * events can be predicted exactly.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;

namespace Sizzle.Game.Tests.motion;

public sealed class RigidBodySimpleMoveTests
{
    /// <summary>
    /// Collects the start and end events in the order they are raised. It has to be created before
    /// the goal is given, since earlier events are not seen.
    /// </summary>
    private sealed class EventLog
    {
        public readonly List<string> Events = new();

        public EventLog(RigidBodySimpleMove mover)
        {
            mover.onMoveStart += m => Events.Add("start");
            mover.onMoveEnd += m => Events.Add("end");
        }
    }

    [Fact]
    public void At_creation_it_finds_its_body_and_collider_and_sleeps()
    {
        // The host is created first, because MotionScene.Mover makes its object without naming a
        // scene for it.
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(new Vector3(1, 2, 3));

        Assert.NotNull(mover.rigidBody);
        Assert.IsType<BoxCollider>(mover.collider);
        Assert.True(mover.sleeping);
        Assert.False(mover.moving);
    }

    [Fact]
    public void A_mover_never_given_a_goal_never_touches_the_body()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        var log = new EventLog(mover);
        game.Frames(1);
        // The body is set moving and spinning by hand, so any steering or braking by the sleeping
        // mover would show as lost speed.
        mover.Body().Velocity = new Vector3(1, 0, 0);
        mover.Body().AngularVelocity = new Vector3(0, 2, 0);

        game.Frames(20);

        Assert.Equal(1f, mover.Body().Velocity.X, 4);
        Assert.True(mover.Body().AngularVelocity.Y > 1.9f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_goal_where_the_body_already_is_ends_at_once_brakes_once_and_sleeps()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        mover.sleepOnGoal = true;
        var log = new EventLog(mover);
        game.Frames(1);
        mover.Body().Velocity = new Vector3(0.2f, 0, 0);

        mover.MoveTo(mover.Body().Position);
        game.Frames(1);

        // No start is logged: the goal is already met in the first step, so the move ends without
        // having begun.
        Assert.Equal(new[] { "end" }, log.Events);
        Assert.True(mover.sleeping);
        // One brake: velocity slerped towards zero by 0.02 × 10 = 0.2 of the way.
        Assert.Equal(0.16f, mover.Body().Velocity.X, 4);
        // Asleep, the mover must not brake again; a second brake would take the speed from 0.16 to
        // 0.128.
        game.Frames(5);
        Assert.Equal(new[] { "end" }, log.Events);
        Assert.Equal(0.16f, mover.Body().Velocity.X, 4);
    }

    [Fact]
    public void Without_sleep_on_goal_a_body_resting_at_its_goal_ends_every_step()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        var log = new EventLog(mover);
        game.Frames(1);

        mover.MoveTo(Vector3.Zero);
        game.Frames(6);

        // One end for each of the six steps, because the mover stays awake and finds its goal met
        // again every time. A handler for onMoveEnd must therefore cope with repeated calls unless
        // sleepOnGoal is set.
        Assert.Equal(Enumerable.Repeat("end", 6), log.Events);
        Assert.False(mover.sleeping);
    }

    [Fact]
    public void A_new_goal_while_moving_starts_nothing_new_and_the_body_arrives()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        // Sleeping on arrival gives the wait below a state to watch for and keeps the end event
        // from repeating.
        mover.sleepOnGoal = true;
        mover.dragMovement = 8f;
        var log = new EventLog(mover);
        game.Frames(1);

        mover.MoveTo(new Vector3(2, 0, 0));
        game.Frames(3);
        Assert.True(mover.moving);
        // The first goal is dropped on the way. It gets no end event and the new one no start, so
        // the two goals together log a single start and end.
        mover.MoveTo(new Vector3(0, 2, 0));
        Assert.True(game.Host.RunUntil(() => mover.sleeping, 400));

        Assert.Equal(new[] { "start", "end" }, log.Events);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), mover.Body().Position) < mover.goalThreshold);
    }

    [Theory]
    [InlineData(0.5f, true)]    // exactly at the threshold counts as still ahead
    [InlineData(0.4999f, false)]
    public void The_goal_is_reached_only_strictly_inside_the_threshold(float distance, bool steered)
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        mover.goalThreshold = 0.5f;
        mover.controlRotation = false;
        // With zero smoothness the whole command is taken in the first step, so the speed can be
        // checked after one frame. Rotation is switched off to keep it out of the result.
        mover.directionChangeSmoothness = 0f;
        var log = new EventLog(mover);
        game.Frames(1);

        mover.MoveTo(new Vector3(distance, 0, 0));
        game.Frames(1);

        Assert.Equal(steered ? "start" : "end", log.Events.Single());
        Assert.Equal(steered, mover.moving);
        // With the mover's other settings untouched, the commanded speed is 40 per unit of
        // distance: 0.5 × 40 = 20.
        if (steered) Assert.Equal(distance * 40f, mover.Body().Velocity.X, 3);
    }

    /// <summary>
    /// The share is 1/smoothness, capped at 1: 0.5 would give 2 and is cut to 1, while 4 gives
    /// 0.25, a speed of 10 out of the full 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]    // 1/0 clamps to 1: the command is taken at once
    [InlineData(0.5f, 1f)]
    [InlineData(4f, 0.25f)]
    public void Direction_change_smoothness_sets_how_much_of_the_command_is_taken(float smoothness, float share)
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        mover.directionChangeSmoothness = smoothness;
        mover.controlRotation = false;
        game.Frames(1);

        mover.MoveTo(new Vector3(1, 0, 0));
        game.Frames(1);

        Assert.Equal(40f * share, mover.Body().Velocity.X, 3);
    }

    [Fact]
    public void With_gravity_on_only_the_horizontal_motion_is_steered()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(new Vector3(0, 10, 0));
        mover.controlRotation = false;
        mover.directionChangeSmoothness = 0f;
        game.Frames(1);

        // The goal has the body's own height, so a mover that still steered y would hold the box
        // up; with gravity on it falls away from the goal while x closes in.
        mover.MoveTo(new Vector3(1, 10, 0), useGravity: true);
        game.Frames(30);

        // 0.6 s of free fall: ½·9.81·0.36 ≈ 1.77 down, at 5.9 per second, while x has reached its goal.
        Assert.Equal(10f - 1.77f, mover.Body().Transform.Position.Y, 1);
        Assert.Equal(-9.81f * 0.6f, mover.Body().Velocity.Y, 1);
        Assert.Equal(1f, mover.Body().Transform.Position.X, 2);
    }

    [Fact]
    public void Moving_right_tilts_the_body_by_a_negative_angle_about_z()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        mover.responsiveRotationMagnitude = 4f;
        mover.dragMovement = 20f;
        game.Frames(1);

        // The goal is far enough off to keep the body moving for all ten frames, and the rotation
        // goal is zero, so any lean must come from the motion itself.
        mover.MoveTo(new Vector3(10, 0, 0), Vector3.Zero);
        game.Frames(10);

        Vector3 euler = mover.Body().Transform.EulerAngles;
        // A lean of −10° can be read back as 350°; wrapping the angle restores its sign before the
        // comparison.
        float z = MathX.WrapAngle(euler.Z);
        Assert.True(z < -1f, $"lean {euler}");
        Assert.True(MathF.Abs(MathX.WrapAngle(euler.X)) < 0.5f && MathF.Abs(MathX.WrapAngle(euler.Y)) < 0.5f);
    }

    [Fact]
    public void The_rotation_goal_is_reached_in_physics_movement()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        game.Frames(1);

        mover.MoveTo(new Vector3(0.5f, 0, 0), new Vector3(0, 90, 0));
        game.Frames(150);

        // Measures the angle between the two rotations instead of comparing Euler angles, since
        // one rotation can be written as different Euler triples.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), mover.Body().Rotation) < 1f);
    }

    [Fact]
    public void Kinematic_movement_glides_by_position_moves_at_five_per_second()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        mover.isKinematic = true;
        mover.controlRotation = false;
        mover.directionChangeSmoothness = 0f;
        game.Frames(1);

        mover.MoveTo(new Vector3(1, 0, 0));
        game.Frames(1);

        // 1 m × 5 / s over one 0.02 s step.
        Assert.Equal(0.1f, mover.Body().Transform.Position.X, 4);
        Assert.False(mover.Body().IsKinematic, "the mover's switch leaves the body's own setting alone");
        // Kinematic movement must come to an end as well: moving has to drop within 300 frames,
        // which is 6 s.
        Assert.True(game.Host.RunUntil(() => !mover.moving, 300));
    }

    /// <summary>
    /// The first case lets go with sideways speed still on the body. The second lets go of one at
    /// rest, which must start to fall again although nothing has moved it for a while.
    /// </summary>
    [Theory]
    [InlineData(3f, 3, false)]     // released while still moving
    [InlineData(0f, 300, true)]    // parked at its goal long enough for the body to come to rest
    public void Sleep_with_gravity_lets_a_lifted_body_fall_with_its_velocity(float goalX, int heldFrames, bool sleepOnGoal)
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(new Vector3(0, 5, 0));
        mover.controlRotation = false;
        mover.sleepOnGoal = sleepOnGoal;
        game.Frames(1);
        mover.MoveTo(new Vector3(goalX, 5, 0));
        game.Frames(heldFrames);
        // Read just before Sleep, to show that letting go keeps the horizontal speed instead of
        // braking it.
        float vx = mover.Body().Velocity.X;

        mover.Sleep(true);
        game.Frames(10);

        Assert.True(mover.sleeping);
        Assert.False(mover.moving);
        // Ten frames are 0.2 s of fall, about 0.2 units, so a body in free fall is near 4.8 and
        // clearly below the limit.
        Assert.True(mover.Body().Transform.Position.Y < 4.9f);
        Assert.Equal(vx, mover.Body().Velocity.X, 3);
    }

    [Fact]
    public void A_disabled_mover_freezes_its_state()
    {
        using var game = MotionScene.Create();
        RigidBodySimpleMove mover = MotionScene.Mover(Vector3.Zero);
        var log = new EventLog(mover);
        game.Frames(1);
        mover.MoveTo(new Vector3(4, 0, 0));
        // Disabled after the goal is given but before a step has run, so the goal is pending. The
        // ten frames must neither raise the start event nor move the body.
        mover.Enabled = false;

        game.Frames(10);

        Assert.Empty(log.Events);
        Assert.Equal(Vector3.Zero, mover.Body().Transform.Position);
    }
}

/*
 * Checks that the fluid solver advances once per physics step, under whatever gravity the physics
 * world has at that moment. The tests create a FluidSceneFixture first, then build a solver with
 * one undamped particle through static helpers, run frames, and compare the particle's velocity
 * with gravity times elapsed step time. The last test reads the solver's worker pool instead and
 * follows its wake count from an empty emitter to a large blob.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>The sauce moves in the physics stage and nowhere else, under the physics world's gravity.</summary>
public class SceneSteppingTests
{
    /// <summary>One free drop, no damping: its velocity is gravity times the time it has been stepped.</summary>
    private static (FluidSolverBehaviour Solver, FluidEmitterBehaviour Drop) FreeDrop()
    {
        // Zero damping leaves gravity as the expected source of velocity; with damping, the plain
        // product the tests compare against would be too large.
        FluidSolverBehaviour solver = FluidSceneFixture.Solver(damping: 0f);
        FluidEmitterBehaviour drop = FluidSceneFixture.Emitter(solver, capacity: 1);
        // Velocity reads the emitter's first particle, so exactly one must exist before any test
        // goes on.
        Assert.Equal(1, drop.LoadBlob(new Vector3(0f, 5f, 0f), 0.01f));
        return (solver, drop);
    }

    /// <summary>
    /// The emitter's slot 0 is mapped through SolverIndices to the particle's place in the solver's
    /// own arrays. It needs an emitter that has joined a solver and holds a particle.
    /// </summary>
    private static Vector3 Velocity(FluidEmitterBehaviour drop)
        => drop.JoinedSolver!.Solver!.GetParticleVelocity(drop.Emitter!.SolverIndices[0]);

    /// <summary>
    /// Steps are frames times delta times scale, divided by the 0.02 s step: 12 frames of 1/60 s
    /// make 0.2 s, so 10 steps, and 10 frames of 0.02 s at half speed make 0.1 s, so 5.
    /// </summary>
    public static TheoryData<string, float, float, int, int> Clocks => new()
    {
        // case, frame delta, time scale, frames, physics steps they hold
        { "one step a frame", 0.02f, 1f, 10, 10 },
        { "60 frames a second", 1f / 60f, 1f, 12, 10 },
        { "half speed", 0.02f, 0.5f, 10, 5 },
        { "time stopped", 0.02f, 0f, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_solver_takes_one_step_per_physics_step(string clock, float frameDelta, float timeScale, int frames, int steps)
    {
        using var f = new FluidSceneFixture(frameDelta);
        (_, FluidEmitterBehaviour drop) = FreeDrop();
        f.Host.Clock.TimeScale = timeScale;
        // Only the difference from this count is compared, so earlier steps do not matter.
        long before = f.Host.Clock.PhysicsStepCount;

        f.Host.RunFrames(frames);

        Assert.Equal(steps, f.Host.Clock.PhysicsStepCount - before);
        // For 10 steps this is -9.81 * 0.02 * 10 = -1.962; for a stopped clock it is 0.
        float expected = -9.81f * FluidSceneFixture.Step * steps;
        Assert.True(MathF.Abs(Velocity(drop).Y - expected) < 1e-3f, $"{clock}: velocity {Velocity(drop).Y}, {steps} steps give {expected}");
    }

    public static TheoryData<string, Vector3, Vector3> Gravities => new()
    {
        { "the usual", new Vector3(0f, -9.81f, 0f), new Vector3(0f, -9.81f, 0f) },
        { "sideways, then down", new Vector3(0f, 0f, 5f), new Vector3(0f, -2f, 0f) },
        { "none, then tilted", Vector3.Zero, new Vector3(3f, -4f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Gravities))]
    public void Gravity_is_the_physics_worlds_at_every_step(string name, Vector3 first, Vector3 then)
    {
        using var f = new FluidSceneFixture();
        (_, FluidEmitterBehaviour drop) = FreeDrop();
        f.Host.Physics.Gravity = first;
        f.Host.RunFrames(5);
        f.Host.Physics.Gravity = then;
        f.Host.RunFrames(5);

        // Five steps under each gravity add up. For the sideways case, (0, -2, 5) * 5 * 0.02 gives
        // (0, -0.2, 0.5); a solver holding on to the first value would end at (0, 0, 1).
        Vector3 expected = (first + then) * 5 * FluidSceneFixture.Step;
        Assert.True(Vector3.Distance(Velocity(drop), expected) < 1e-3f, $"{name}: velocity {Velocity(drop)}, expected {expected}");
    }

    public static TheoryData<string> Switches => new() { "solver disabled", "solver's object off" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_solver_switched_off_holds_its_sauce_still_and_resumes_where_it_was(string how)
    {
        using var f = new FluidSceneFixture();
        (FluidSolverBehaviour solver, FluidEmitterBehaviour drop) = FreeDrop();
        f.Host.RunFrames(3);
        Vector3 velocity = Velocity(drop);
        Vector3 position = FluidSceneFixture.Mean(solver);

        if (how == "solver disabled") solver.Enabled = false;
        else solver.SceneObject.SetActive(false);
        f.Host.RunFrames(10);
        // Compared without a tolerance: ten frames switched off must not move the particle at all.
        Assert.Equal(position, FluidSceneFixture.Mean(solver));

        if (how == "solver disabled") solver.Enabled = true;
        else solver.SceneObject.SetActive(true);
        f.Host.RunFrames(1);
        // One frame adds one step of gravity to the velocity held since the switch-off. Catching
        // up on the ten missed frames would add far more and fail here.
        Assert.True(Vector3.Distance(Velocity(drop), velocity + f.Host.Physics.Gravity * FluidSceneFixture.Step) < 1e-3f, $"velocity {Velocity(drop)}");
    }

    [Fact]
    public void Frames_with_no_fluid_to_share_out_wake_no_worker()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver(maxParticles: 3000);
        solver.threadCount = 4;
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver, capacity: 3000);
        f.Host.RunFrames(3);
        FluidWorkerPool pool = solver.Solver!.Workers;
        Assert.True(FluidWorkerPoolTests.AllAsleep(pool));

        // No particles at all, then a drop too small to be worth a second thread.
        f.Host.RunFrames(20);
        sauce.LoadBlob(new Vector3(0f, 1f, 0f), 0.1f);
        f.Host.RunFrames(20);
        Assert.True(sauce.ActiveParticleCount is > 0 and < 1024, $"{sauce.ActiveParticleCount} particles");
        // The count covers both the empty frames and those with the small drop, so neither may
        // have woken a worker.
        Assert.Equal(0, pool.WakeCount);

        // A fluid big enough to share out does wake them, and they rest again between frames.
        sauce.LoadBlob(new Vector3(2f, 1f, 0f), 0.4f);
        f.Host.RunFrames(3);
        // The wake count was still zero before this blob, so a positive value comes from these
        // three frames.
        Assert.True(sauce.ActiveParticleCount > 2 * 512 && pool.WakeCount > 0, $"{sauce.ActiveParticleCount} particles, {pool.WakeCount} wakes");
        Assert.True(FluidWorkerPoolTests.AllAsleep(pool));
    }
}

/*
 * Checks how emitter behaviours join a solver, reserve part of its particle budget, pour, and
 * leave again. An emitter joins during a frame or at a LoadBlob call, and it counts as loaded only
 * once its whole capacity fits in the solver's budget. The tests therefore alternate changes to
 * the scene with RunFrames, then read the solver's actors, the particle counts and the logged
 * warnings. Several budgets are chosen so that an emitter fits only if another one has given its
 * share back.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>Emitters as behaviours: the stream's switch, the nozzle, the budget and their lifetime in the solver.</summary>
public class SceneEmitterTests
{
    [Fact]
    public void Destroying_an_emitters_object_takes_its_particles_out_of_the_solver()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        FluidEmitterBehaviour ketchup = FluidSceneFixture.Emitter(solver, 250, "ketchup");
        FluidEmitterBehaviour mustard = FluidSceneFixture.Emitter(solver, 250, "mustard");
        ketchup.LoadBlob(new Vector3(-1f, 0.5f, 0f), 0.1f);
        mustard.LoadBlob(new Vector3(1f, 0.5f, 0f), 0.1f);
        f.Host.RunFrames(2);
        int mustardCount = mustard.ActiveParticleCount;
        // Held in a local so the solver's actor list can be searched for it after its behaviour
        // has been destroyed.
        FluidEmitter ketchupActor = ketchup.Emitter!;

        EngineObject.Destroy(ketchup.SceneObject);
        // Destroy is followed by frames because the removal need not be complete when the call
        // returns.
        f.Host.RunFrames(2);

        Assert.Equal(mustardCount, solver.ActiveParticleCount);
        Assert.DoesNotContain(ketchupActor, solver.Actors);
        Assert.Same(mustard.Emitter, Assert.Single(solver.Actors));
        // Its budget is free again: a new emitter of the same size fits.
        FluidEmitterBehaviour mayo = FluidSceneFixture.Emitter(solver, 350, "mayo");
        // Of the 600 particles mustard keeps 250, which leaves exactly 350. Had ketchup's 250 not
        // been released, only 100 would be free and mayo could not load.
        f.Host.RunFrames(1);
        Assert.True(mayo.IsLoaded);
    }

    [Fact]
    public void An_emitter_joins_at_the_next_frame_and_reading_the_actors_changes_nothing()
    {
        // Frames shorter than a physics step: the first one after creation may step no fluid at all.
        using var f = new FluidSceneFixture(frameDelta: 0.005f);
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        f.Host.RunFrames(1);
        FluidEmitterBehaviour bottle = FluidSceneFixture.Emitter(solver, 200, "bottle");

        // Read three times, because a getter that joined the emitter as a side effect would show
        // it only from the second pass on.
        for (int read = 0; read < 3; read++)
        {
            Assert.Empty(solver.Actors);
            Assert.Null(bottle.Emitter);
            Assert.False(bottle.IsLoaded);
            Assert.Equal(0, bottle.ActiveParticleCount);
        }

        // At 0.005 s a frame, a 0.02 s physics step comes due only every fourth frame, so joining
        // must not depend on a step being run.
        f.Host.RunFrames(1);
        Assert.Same(bottle.Emitter, Assert.Single(solver.Actors));
        Assert.True(bottle.IsLoaded);
    }

    [Fact]
    public void Switching_the_emitter_off_stops_the_stream_and_keeps_what_was_poured()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        FluidEmitterBehaviour bottle = FluidSceneFixture.Emitter(solver, 500);
        bottle.Transform.Position = new Vector3(0f, 1f, 0f);
        bottle.Transform.SetForward(-Vector3.UnitY);
        bottle.emissionSpeed = 1.2f;
        f.Host.RunFrames(10);
        int poured = bottle.ActiveParticleCount;
        Assert.True(poured > 0);

        bottle.Enabled = false;
        f.Host.RunFrames(10);
        // Equality checks both halves: no new particle came out, and none of those already poured
        // was removed.
        Assert.Equal(poured, bottle.ActiveParticleCount);

        bottle.Enabled = true;
        // Switched on again but with no speed, so the enabled flag alone must not restart the
        // stream.
        bottle.emissionSpeed = 0f;
        f.Host.RunFrames(10);
        Assert.Equal(poured, bottle.ActiveParticleCount);

        bottle.emissionSpeed = 1.2f;
        f.Host.RunFrames(5);
        Assert.True(bottle.ActiveParticleCount > poured);
    }

    /// <summary>
    /// Euler angles in degrees: a positive turn about x tips the forward axis down, a negative one
    /// tips it up, and 90 about y swings it to the right.
    /// </summary>
    public static TheoryData<string, Vector3> Aims => new()
    {
        { "down", new Vector3(90f, 0f, 0f) },
        { "forward", Vector3.Zero },
        { "right and a little up", new Vector3(-20f, 90f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_stream_leaves_the_objects_position_along_its_forward_axis(string aim, Vector3 euler)
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        var bottle = new SceneObject("bottle");
        bottle.Transform.Position = new Vector3(0.3f, 2f, -0.2f);
        // The nozzle is a child, as on a bottle; it follows its parent's turn.
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(bottle.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        FluidEmitterBehaviour nozzle = tip.AddBehaviour<FluidEmitterBehaviour>();
        nozzle.solver = solver;
        nozzle.capacity = 300;
        nozzle.emissionSpeed = 2f;
        // The parent is turned only after the nozzle is in place. For "down" this also swings the
        // tip's 0.2 offset from above the bottle to beside it, so a stream starting from the
        // bottle's own position would fail below.
        bottle.Transform.EulerAngles = euler;

        f.Host.RunFrames(3);

        FluidSolver s = solver.Solver!;
        Assert.True(s.ActiveParticleCount > 0, aim);
        Vector3 forward = tip.Transform.Forward;
        foreach (int index in nozzle.Emitter!.SolverIndices)
        {
            if (!s.IsParticleActive(index)) continue;
            // The offset from the tip is split in two: its length along the forward axis, and what
            // is left over, which is the distance from that axis.
            Vector3 offset = s.GetParticlePosition(index) - tip.Transform.Position;
            // Within the nozzle's radius of its axis, gone at most three steps' travel (and a little fall) along it.
            float along = Vector3.Dot(offset, forward);
            // Three steps of 0.02 s at speed 2 make 0.12, and with the 0.03 allowance a particle
            // may be up to 0.15 along the stream.
            Assert.True(along > -0.01f && along < 3 * FluidSceneFixture.Step * 2f + 0.03f, $"{aim}: {along} along the stream");
            Assert.True((offset - along * forward).Length() < nozzle.nozzleRadius + 0.03f, $"{aim}: {offset} off the axis");
        }
    }

    [Fact]
    public void An_emitter_that_does_not_fit_the_budget_says_so_and_loads_once_there_is_room()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver(maxParticles: 400);
        FluidEmitterBehaviour first = FluidSceneFixture.Emitter(solver, 300, "first");
        first.LoadBlob(new Vector3(0f, 1f, 0f), 0.1f);
        FluidEmitterBehaviour second = FluidSceneFixture.Emitter(solver, 300, "second");
        second.emissionSpeed = 1.2f;
        f.Host.RunFrames(5);

        Assert.False(second.IsLoaded);
        Assert.Equal(0, second.ActiveParticleCount);
        // An emitter that does not fit is still one of the solver's actors; it has joined but
        // waits unloaded.
        Assert.Contains(second.Emitter!, solver.Actors);
        // The first emitter reserves its full capacity of 300, however few particles its blob
        // made, so 100 of 400 are free. The message must appear once although the emitter waits
        // for five frames.
        Assert.Single(f.Warnings, w => w.Contains("second", StringComparison.Ordinal) && w.Contains("100 of 400 free", StringComparison.Ordinal));
        int firstCount = first.ActiveParticleCount;
        Assert.True(firstCount > 0);

        // Nothing is called on the second emitter; it has to load by itself once the 300 are free.
        EngineObject.Destroy(first.SceneObject);
        f.Host.RunFrames(5);
        Assert.True(second.IsLoaded);
        Assert.True(second.ActiveParticleCount > 0);
    }

    public static TheoryData<string> Orphans => new() { "no solver anywhere", "solver destroyed" };

    [Theory]
    [MemberData(nameof(Orphans))]
    public void An_emitter_without_a_solver_is_reported_and_emits_nothing(string how)
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour? solver = how == "solver destroyed" ? FluidSceneFixture.Solver() : null;
        var bottle = new SceneObject("orphan").AddBehaviour<FluidEmitterBehaviour>();
        bottle.solver = solver;
        bottle.emissionSpeed = 1.2f;
        f.Host.RunFrames(3);
        // Destroyed after three frames, so this case covers an emitter that had a solver and lost
        // it, while the other never had one.
        if (solver is not null) EngineObject.Destroy(solver.SceneObject);
        f.Host.RunFrames(5);

        Assert.Equal(0, bottle.ActiveParticleCount);
        Assert.Single(f.Warnings, w => w.Contains("orphan", StringComparison.Ordinal) && w.Contains("no fluid solver", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_blobs_and_sizes_are_reported_without_stopping_anything()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        solver.particleSpacing = -1f;
        FluidEmitterBehaviour bottle = FluidSceneFixture.Emitter(solver, capacity: 0);

        Assert.Equal(0, bottle.LoadBlob(Vector3.Zero, 0f));
        Assert.Equal(0, bottle.LoadBlob(new Vector3(float.NaN, 0f, 0f), 0.1f));
        // The arguments are good this time, but the capacity of 0 has been raised to 1, so just
        // one particle is made.
        Assert.Equal(1, bottle.LoadBlob(Vector3.Zero, 0.2f));
        f.Host.RunFrames(2);

        Assert.Equal(0.05f, solver.Solver!.ParticleSpacing);
        Assert.Equal(1, bottle.Capacity);
        // One warning for each bad value handed in: the spacing of -1, the capacity of 0, the blob
        // of size 0 and the blob at NaN.
        Assert.Equal(4, f.Warnings.Count());
    }

    [Fact]
    public void A_solver_found_above_the_emitter_serves_when_none_is_set()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        var bottle = new SceneObject("bottle");
        bottle.Transform.SetParent(solver.Transform, false);
        var emitter = bottle.AddBehaviour<FluidEmitterBehaviour>();
        emitter.capacity = 300;
        // No frame is run in this test: loading a blob makes the emitter find its solver up the
        // parent chain and join it at once.
        emitter.LoadBlob(Vector3.Zero, 0.1f);

        Assert.Same(solver, emitter.JoinedSolver);
        Assert.Same(emitter.Emitter, Assert.Single(solver.Actors));
        Assert.True(solver.ActiveParticleCount > 0);
    }
}

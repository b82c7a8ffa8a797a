/*
 * Tests the contract between emitters and the solver that stores their particles. Adding an actor
 * reserves solver indices for it within the particle budget, and those indices stay valid while
 * the solver sorts its storage. The tests load blobs, step the solver, and read positions back
 * through the actor, including for actors that hold no indices and for particles that have died.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidActorTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_particle_keeps_its_solver_index_while_the_solver_reorders_its_storage()
    {
        // Lone particles too far apart to touch: each falls freely, so its position is known
        // exactly, while the grid sort shuffles where each one is stored.
        using FluidSolver solver = FluidTestScenes.Solver(damping: 0f);
        var emitter = new FluidEmitter(new FluidBlueprint(27));
        solver.AddActor(emitter);
        var starts = new List<Vector3>();
        for (int i = 0; i < 27; i++)
        {
            // 7 and 11 share no factor with 27, so the x and z products run through 27 different
            // values and no two particles are closer than 0.3 in x. For i = 1 the point is (2.1,
            // 1.4, -3.3).
            var p = new Vector3((i * 7 % 27) * 0.3f, (i % 5) * 0.4f + 1f, (i * 11 % 27) * -0.3f);
            starts.Add(p);
            // The radius is small enough that each blob loads one particle, so blob k lands on
            // SolverIndices[k]; the count below confirms it.
            emitter.LoadBlob(p, 0.01f);
        }
        Assert.Equal(27, emitter.ActiveParticleCount);

        int substeps = solver.Substeps;
        float h = Dt / substeps;
        const int steps = 10;
        for (int step = 0; step < steps; step++) solver.Step(Dt);

        int n = steps * substeps;
        // Symplectic Euler from rest: the velocity is updated first, so the fall is g·h²·n(n+1)/2.
        float fall = solver.Gravity.Y * h * h * n * (n + 1) / 2f;
        for (int k = 0; k < 27; k++)
        {
            Vector3 actual = emitter.GetParticlePosition(emitter.SolverIndices[k]);
            Vector3 expected = starts[k] + new Vector3(0f, fall, 0f);
            Assert.True(Vector3.Distance(actual, expected) < 1e-4f, $"index {k}: {actual}, expected {expected}");
        }
    }

    [Fact]
    public void Actors_whose_particles_are_not_loaded_answer_the_world_origin()
    {
        using FluidSolver solver = FluidTestScenes.Solver(maxParticles: 100);
        var fits = new FluidEmitter(new FluidBlueprint(60));
        var tooBig = new FluidEmitter(new FluidBlueprint(41));
        var never = new FluidEmitter(new FluidBlueprint(10));
        Assert.True(solver.AddActor(fits));
        // 60 + 41 = 101 exceeds the budget of 100 by one. The actor is refused its indices but
        // still appears in Actors, as the list check below shows.
        Assert.False(solver.AddActor(tooBig));
        fits.LoadBlob(new Vector3(0f, 3f, 0f), 0.3f);
        tooBig.LoadBlob(new Vector3(2f, 3f, 0f), 0.3f);
        solver.Step(Dt);

        Assert.Equal([fits, tooBig], solver.Actors);
        Assert.True(fits.IsLoaded);
        Assert.NotEqual(Vector3.Zero, fits.GetParticlePosition(fits.SolverIndices[0]));
        foreach (FluidEmitter actor in new[] { tooBig, never })
        {
            Assert.False(actor.IsLoaded);
            Assert.Equal(0, actor.ActiveParticleCount);
            Assert.Empty(actor.SolverIndices);
            // Index 0 is a live particle belonging to the first actor, yet an actor without loaded
            // particles answers zero instead of reading it.
            Assert.Equal(Vector3.Zero, actor.GetParticlePosition(0));
        }

        // Removing an actor unloads it and frees its share of the budget for another.
        Assert.True(solver.RemoveActor(fits));
        Assert.Equal(Vector3.Zero, fits.GetParticlePosition(0));
        Assert.Equal(0, solver.ActiveParticleCount);
        var next = new FluidEmitter(new FluidBlueprint(100));
        Assert.True(solver.AddActor(next));
        // A full budget of distinct indices shows that the removed actor's were returned and that
        // the refused actor held none.
        Assert.Equal(100, next.SolverIndices.Distinct().Count());
    }

    [Fact]
    public void The_first_actor_owns_solver_index_zero_and_a_dead_particle_reports_where_it_died()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        var sauce = new FluidEmitter(new FluidBlueprint(30) { Lifespan = 0.1f });
        solver.AddActor(sauce);
        Assert.Equal(0, sauce.SolverIndices[0]);
        sauce.LoadBlob(new Vector3(0f, 4.7f, 0f), 0.1f);

        Vector3 last = sauce.GetParticlePosition(0);
        // With a lifespan of 0.1 s and steps of 0.02 s the particle lives for about five steps.
        // The reading is taken before each step, so it ends as the last position seen alive.
        while (solver.IsParticleActive(0))
        {
            last = sauce.GetParticlePosition(0);
            solver.Step(Dt);
        }
        Vector3 reported = sauce.GetParticlePosition(0);
        Assert.True(reported.Y < 4.7f);
        // Somewhere on the way down between the last live reading and one more step of falling.
        Assert.True(Vector3.Distance(reported, last) < 0.1f, $"{reported} vs {last}");
        // One more step must not move a dead particle, so its reported position stays frozen.
        solver.Step(Dt);
        Assert.Equal(reported, sauce.GetParticlePosition(0));
    }
}

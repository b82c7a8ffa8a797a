/*
 * Takes one solver and one impostor buffer through loading, rest, a step and another load, reading
 * the flag that Fill returns. Fill answers relative to its previous call, so each true is followed
 * at once by a call that must give false, and the order of the calls matters.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Rendering.Gpu;
using Sizzle.Engine.Tests.Fluids;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>The sauce's buffers are drawn again exactly when its particles moved, came or went.</summary>
public sealed class FluidImpostorTests
{
    [Fact]
    public void Filling_from_a_sauce_at_rest_reports_no_change_and_any_move_or_new_particle_does()
    {
        using FluidSolver solver = FluidTestScenes.Solver(damping: 0f);
        var emitter = new FluidEmitter(new FluidBlueprint(40));
        solver.AddActor(emitter);
        // Each call adds one particle, which gives the 20 asserted below.
        for (int i = 0; i < 20; i++) emitter.LoadBlob(new Vector3(i * 0.5f, 1f, 0f), 0.01f);
        var impostors = new FluidImpostors(solver.MaxParticles);

        Assert.True(impostors.Fill(solver));
        Assert.Equal(20, impostors.Count);
        // Two triangles make one particle's quad, so 20 particles give 40.
        Assert.Equal(40, impostors.Triangles);
        Assert.False(impostors.Fill(solver));

        // One step of free fall moves every particle.
        solver.Step(0.02f);
        Assert.True(impostors.Fill(solver));
        Assert.False(impostors.Fill(solver));

        emitter.LoadBlob(new Vector3(-3f, 1f, 0f), 0.01f);
        Assert.True(impostors.Fill(solver));
        Assert.Equal(21, impostors.Count);
        Assert.False(impostors.Fill(solver));
    }
}

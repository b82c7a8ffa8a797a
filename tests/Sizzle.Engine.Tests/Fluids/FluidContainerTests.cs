/*
 * Runs the fluid solver against box colliders and checks that particles stay on the right side of
 * walls. One test drops a blob into the shared open box, watches containment after each step, then
 * judges speed, compression and depth once it has settled. The other lets a single particle fall
 * on a thin slab and compares its position before and after each step.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidContainerTests
{
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_blob_dropped_into_a_box_settles_inside_it_near_rest_density(int threads)
    {
        using FluidSolver solver = FluidTestScenes.Solver(threads: threads);
        const float halfWidth = 0.25f;
        FluidTestScenes.AddBox(solver, halfWidth);
        var emitter = new FluidEmitter(new FluidBlueprint(2048));
        solver.AddActor(emitter);
        int count = emitter.LoadBlob(new Vector3(0.03f, 0.55f, -0.02f), 0.2f);
        Assert.True(count > 200);

        // A particle centre may come no closer to a wall than a little under its radius.
        float limit = halfWidth - solver.ParticleRadius * 0.9f, floor = solver.ParticleRadius * 0.9f;
        // 200 steps of 0.02 s give the blob four seconds to fall and come to rest. The bounds are
        // tested after each step, so a brief escape fails too; only the open top has no limit.
        for (int step = 0; step < 200; step++)
        {
            solver.Step(Dt);
            foreach (Vector3 p in solver.ActivePositions)
            {
                Assert.True(p.Y >= floor && MathF.Abs(p.X) <= limit && MathF.Abs(p.Z) <= limit, $"step {step}: particle at {p} left the box");
            }
        }

        Assert.Equal(count, solver.ActiveParticleCount);
        float meanSpeed = 0f;
        foreach (int index in emitter.SolverIndices) meanSpeed += solver.GetParticleVelocity(index).Length() / count;
        Assert.True(meanSpeed < 0.02f, $"still moving at {meanSpeed} units/s on average");
        // This mean counts only density above rest, so scattered particles would score zero and
        // pass. The depth check below covers that case.
        float compression = FluidTestScenes.MeanCompression(solver);
        Assert.True(compression < 0.02f, $"density {compression:P2} above rest");
        // Not a pile of loose particles either: the fluid fills the floor at about its rest volume.
        float top = 0f;
        foreach (Vector3 p in solver.ActivePositions) top = MathF.Max(top, p.Y);
        // Rest volume over floor area: 250 particles at spacing 0.05 take 0.03125 cubic units, and
        // on a 0.5 by 0.5 floor that is 0.125 deep.
        float expectedDepth = count * MathF.Pow(solver.ParticleSpacing, 3) / (4f * halfWidth * halfWidth);
        Assert.InRange(top, expectedDepth * 0.6f, expectedDepth * 1.6f + solver.ParticleSpacing);
    }

    [Fact]
    public void A_fast_particle_does_not_cross_a_wall_thinner_than_one_step_of_its_travel()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        const float thickness = 0.03f;
        solver.AddCollider(new FluidCollider(new FluidBoxShape(new Vector3(1f, thickness, 1f))) { Position = Vector3.Zero });
        var emitter = new FluidEmitter(new FluidBlueprint(1));
        solver.AddActor(emitter);
        // A radius below the spacing leaves room for the centre particle alone, matching the
        // capacity of 1.
        emitter.LoadBlob(new Vector3(0f, 0.5f, 0f), 0.01f);
        int index = emitter.SolverIndices[0];

        float worstPerStep = 0f;
        for (int step = 0; step < 60; step++)
        {
            Vector3 before = solver.GetParticlePosition(index);
            solver.Step(Dt);
            worstPerStep = MathF.Max(worstPerStep, before.Y - solver.GetParticlePosition(index).Y);
            // The slab is centred on y = 0, so its top face is at 0.015. Passing 0.03 in one step
            // takes more than 1.5 units/s.
            Assert.True(solver.GetParticlePosition(index).Y >= thickness / 2f, $"step {step}: fell through to {solver.GetParticlePosition(index)}");
        }
        // The fixture only proves something if the particle did outrun the wall's thickness.
        Assert.True(worstPerStep > thickness, $"fastest step only {worstPerStep}");
    }
}

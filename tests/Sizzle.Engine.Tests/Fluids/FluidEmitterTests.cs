/*
 * Exercises the life of emitted particles: streaming from a nozzle, loading as a blob, ageing,
 * dying and having their indices used again. Stream tests build their emitter through one helper,
 * which also adds it to the solver, and then step the solver and read the counts. Blob tests load
 * particles directly, before or after the emitter joins a solver. Expected numbers come from the
 * step length, the emission speed and the particle spacing.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidEmitterTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// At 1.2 units/s the stream travels 0.024 a step, about half the 0.05 spacing, so a new layer
    /// is due roughly every second step. With the default infinite lifespan the count can only
    /// grow, which the capacity and stopping tests rely on.
    /// </summary>
    private static FluidEmitter StreamingEmitter(FluidSolver solver, int capacity, float nozzleRadius, float lifespan = float.PositiveInfinity)
    {
        var emitter = new FluidEmitter(
            new FluidBlueprint(capacity) { Lifespan = lifespan },
            new NozzleShape { Position = new Vector3(0f, 1f, 0f), Direction = new Vector3(0.3f, -1f, 0f), Radius = nozzleRadius })
        {
            EmissionSpeed = 1.2f,
        };
        Assert.True(solver.AddActor(emitter));
        return emitter;
    }

    /// <summary>
    /// Capacities need not be whole layers: a nozzle of radius 0.05 emits five particles a layer,
    /// so a capacity of 7 takes one full layer and only two particles of the next.
    /// </summary>
    [Theory]
    [InlineData(1, 0.01f)]
    [InlineData(7, 0.05f)]
    [InlineData(50, 0.12f)]
    [InlineData(301, 0.08f)]
    public void A_stream_fills_its_capacity_and_never_passes_it(int capacity, float nozzleRadius)
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        FluidEmitter emitter = StreamingEmitter(solver, capacity, nozzleRadius);
        for (int step = 0; step < 400 && emitter.ActiveParticleCount < capacity; step++)
        {
            solver.Step(Dt);
            Assert.InRange(emitter.ActiveParticleCount, 0, capacity);
        }
        Assert.Equal(capacity, emitter.ActiveParticleCount);
        // Ten more steps would bring nearly five further layers, so a full emitter that kept
        // emitting would show here.
        for (int step = 0; step < 10; step++) solver.Step(Dt);
        Assert.Equal(capacity, emitter.ActiveParticleCount);
        Assert.Equal(capacity, solver.ActiveParticleCount);
    }

    public static TheoryData<string> Stoppers => new() { "speed 0", "disabled" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Emission_stops_at_once_and_starts_again(string stopper)
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        // Capacity 1000 is far more than the twenty emitting steps of this test can use, so a halt
        // in the count comes from the stopper and not from a full emitter.
        FluidEmitter emitter = StreamingEmitter(solver, 1000, 0.06f);
        for (int step = 0; step < 10; step++) solver.Step(Dt);
        int emitted = emitter.ActiveParticleCount;
        Assert.True(emitted > 0);

        if (stopper == "speed 0") emitter.EmissionSpeed = 0f;
        else emitter.Enabled = false;
        // Thirty steps at the old speed would have added about 14 layers. Nothing dies in this
        // stream, so an unchanged count means nothing was emitted.
        for (int step = 0; step < 30; step++)
        {
            solver.Step(Dt);
            Assert.Equal(emitted, emitter.ActiveParticleCount);
        }

        // Both switches are restored whichever one was used; for the other the assignment changes
        // nothing.
        emitter.EmissionSpeed = 1.2f;
        emitter.Enabled = true;
        for (int step = 0; step < 10; step++) solver.Step(Dt);
        Assert.True(emitter.ActiveParticleCount > emitted);
    }

    [Fact]
    public void Emitted_particles_leave_the_nozzle_at_the_emission_speed()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        // Without gravity the velocity after two steps still reflects the emission speed alone.
        solver.Gravity = Vector3.Zero;
        FluidEmitter emitter = StreamingEmitter(solver, 200, 0.01f);
        emitter.EmissionSpeed = 2f;
        solver.Step(Dt);
        solver.Step(Dt);
        int first = emitter.SolverIndices[0];
        Vector3 velocity = solver.GetParticleVelocity(first);
        Vector3 direction = emitter.Shape.Direction;
        // The dot product equals the speed only for a direction of unit length. The raw (0.3, -1,
        // 0) is about 1.04 long and would give about 2.09, which fails at one decimal.
        Assert.Equal(2f, Vector3.Dot(velocity, direction), 1);
        // One particle per layer from a nozzle narrower than the spacing: a layer every spacing of travel.
        int expected = (int)(2f * 2 * Dt / solver.ParticleSpacing);
        Assert.InRange(emitter.ActiveParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifespan_and_their_indices_are_emitted_again()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        // Five particles a layer, 24 layers a second: 120 a second, about 24 alive at once.
        FluidEmitter emitter = StreamingEmitter(solver, 60, 0.05f, lifespan: 0.2f);
        int peak = 0;
        // Sixty steps emit about 144 particles, more than the capacity of 60. Emission at the end
        // of the test can therefore only succeed on indices freed by deaths.
        for (int step = 0; step < 60; step++)
        {
            solver.Step(Dt);
            peak = Math.Max(peak, emitter.ActiveParticleCount);
        }
        // Three seconds of stream would have filled the capacity many times over had nothing died.
        Assert.InRange(peak, 20, 35);

        emitter.EmissionSpeed = 0f;
        // 16 steps last 0.32 s, longer than the 0.2 s lifespan, so even the last particle emitted
        // has died.
        for (int step = 0; step < 16; step++) solver.Step(Dt);
        Assert.Equal(0, emitter.ActiveParticleCount);
        Assert.Equal(0, solver.ActiveParticleCount);
        foreach (int index in emitter.SolverIndices) Assert.False(solver.IsParticleActive(index));

        emitter.EmissionSpeed = 1.2f;
        for (int step = 0; step < 5; step++) solver.Step(Dt);
        Assert.True(emitter.ActiveParticleCount > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Particles_age_while_they_cannot_die_and_a_lifespan_given_later_counts_their_whole_life(int threads)
    {
        // Two blobs of about 1,100 particles each, the second loaded 30 steps after the first,
        // enough for a step to share its passes among four threads.
        using FluidSolver solver = FluidTestScenes.Solver(maxParticles: 4096, threads: threads);
        FluidTestScenes.AddBox(solver, 0.8f);
        var old = new FluidEmitter(new FluidBlueprint(1100));
        var young = new FluidEmitter(new FluidBlueprint(1100));
        solver.AddActor(old);
        solver.AddActor(young);
        // A radius of 0.5 would hold over 4,000 particles, so the capacity cuts the blob to 1,100.
        // Filled from the centre, these reach only about 0.32 out, which keeps them inside the box
        // and above its floor.
        Assert.Equal(1100, old.LoadBlob(new Vector3(-0.4f, 0.4f, 0f), 0.5f));
        for (int step = 0; step < 30; step++) solver.Step(Dt);
        Assert.Equal(1100, young.LoadBlob(new Vector3(0.4f, 0.4f, 0f), 0.5f));
        for (int step = 0; step < 30; step++) solver.Step(Dt);
        Assert.Equal(2200, solver.ActiveParticleCount);

        // 60 and 30 steps old; the next step makes them 61 and 31, and the young die at 46.
        old.Blueprint.Lifespan = 45.5f * Dt;
        // The half step puts the limit midway between two ages, so rounding in the summed time
        // cannot move the death by a step. Each emitter has its own blueprint, so both must be
        // set.
        young.Blueprint.Lifespan = 45.5f * Dt;
        solver.Step(Dt);
        Assert.Equal(0, old.ActiveParticleCount);
        Assert.Equal(1100, young.ActiveParticleCount);
        // Covers ages 32 to 45, the last being 0.90 s against a limit of 0.91 s. The step after
        // the loop reaches 0.92 s and must remove the whole blob at once.
        for (int step = 32; step < 46; step++)
        {
            solver.Step(Dt);
            Assert.True(young.ActiveParticleCount == 1100, $"the young blob lost particles at age {step} steps");
        }
        solver.Step(Dt);
        Assert.Equal(0, solver.ActiveParticleCount);
    }

    [Fact]
    public void A_blob_asked_for_before_loading_is_placed_on_loading_centre_first_within_capacity()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        var emitter = new FluidEmitter(new FluidBlueprint(100));
        var center = new Vector3(1f, 4.7f, -0.5f);
        // With no solver yet there is nowhere to place particles, so the call returns 0, but the
        // request is kept and carried out by AddActor.
        Assert.Equal(0, emitter.LoadBlob(center, 0.3f));
        Assert.Equal(0, emitter.ActiveParticleCount);

        solver.AddActor(emitter);
        // A sphere of radius 0.3 holds far more than 100 particles at this spacing.
        Assert.Equal(100, emitter.ActiveParticleCount);
        Assert.Equal(center, emitter.GetParticlePosition(emitter.SolverIndices[0]));
        float spacing = solver.ParticleSpacing;
        foreach (int index in emitter.SolverIndices)
        {
            // Measured in spacings, lattice positions become whole numbers, and the radius of 0.3
            // becomes 6.
            Vector3 offset = (emitter.GetParticlePosition(index) - center) / spacing;
            Assert.True(offset.Length() <= 0.3f / spacing + 1e-3f);
            Assert.Equal(MathF.Round(offset.X), offset.X, 3);
        }
    }
}

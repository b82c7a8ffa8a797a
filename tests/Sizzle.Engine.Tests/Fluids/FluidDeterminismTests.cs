using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidDeterminismTests
{
    private static Vector3[] Run(int threads, int steps = 90, bool scalar = false)
    {
        using var solver = new FluidSolver(new FluidSolverSettings
        {
            ParticleSpacing = FluidTestScenes.Spacing,
            MaxParticles = 2048,
            ThreadCount = threads,
            ScalarLoopsOnly = scalar,
        });
        FluidTestScenes.AddBox(solver, 0.3f);
        var hull = new FluidCollider(FluidConvexShape.FromMesh(FluidTestScenes.Ellipsoid(new Vector3(0.2f, 0.08f, 0.15f))));
        solver.AddCollider(hull);
        var stream = new FluidEmitter(
            new FluidBlueprint(500) { Lifespan = 1.1f },
            new NozzleShape { Position = new Vector3(0.1f, 0.7f, 0f), Direction = new Vector3(-0.2f, -1f, 0.1f), Radius = 0.06f })
        {
            EmissionSpeed = 1.2f,
        };
        var blob = new FluidEmitter(new FluidBlueprint(300));
        solver.AddActor(stream);
        solver.AddActor(blob);
        blob.LoadBlob(new Vector3(-0.1f, 0.4f, 0.05f), 0.15f);
        for (int step = 0; step < steps; step++)
        {
            hull.Position = new Vector3(0f, 0.1f, MathF.Sin(step * 0.1f) * 0.1f);
            hull.Rotation = Rotation.Euler(0f, step * 2f, 0f);
            solver.Step(0.02f);
        }
        var result = new Vector3[solver.MaxParticles];
        for (int i = 0; i < result.Length; i++) result[i] = solver.GetParticlePosition(i);
        return result;
    }

    [Fact]
    public void A_run_is_the_same_twice_on_one_thread_and_on_two_four_and_eight()
    {
        Vector3[] first = Run(1);
        Assert.Equal(first, Run(1));
        // Every particle's update reads the others and writes only itself, so splitting the work
        // across threads changes nothing either.
        foreach (int threads in new[] { 2, 4, 8 }) Assert.Equal(first, Run(threads));
    }

    /// <summary>
    /// A fluid large enough that a step takes every thread it is given (one per 512 particles),
    /// with particles running out of life in the middle of it: where each particle ended up, and
    /// how many threads the last step's passes took.
    /// </summary>
    private static (Vector3[] Positions, int Threads) RunLarge(int threads)
    {
        using var solver = new FluidSolver(new FluidSolverSettings
        {
            ParticleSpacing = FluidTestScenes.Spacing,
            MaxParticles = 6000,
            ThreadCount = threads,
        });
        FluidTestScenes.AddBox(solver, 0.5f);
        var hull = new FluidCollider(FluidConvexShape.FromMesh(FluidTestScenes.Ellipsoid(new Vector3(0.2f, 0.08f, 0.15f))));
        solver.AddCollider(hull);
        var stream = new FluidEmitter(
            new FluidBlueprint(600) { Lifespan = 0.2f },
            new NozzleShape { Position = new Vector3(0.2f, 0.9f, 0f), Direction = new Vector3(-0.2f, -1f, 0.1f), Radius = 0.06f })
        {
            EmissionSpeed = 1.2f,
        };
        var block = new FluidEmitter(new FluidBlueprint(17 * 17 * 16));
        solver.AddActor(stream);
        solver.AddActor(block);
        for (int x = 0; x < 17; x++)
        for (int y = 0; y < 16; y++)
        for (int z = 0; z < 17; z++)
            block.LoadBlob(new Vector3(-0.45f, 0.03f, -0.45f) + new Vector3(x, y, z) * FluidTestScenes.Spacing, FluidTestScenes.Spacing * 0.1f);
        var trace = new FluidPoolTrace(solver.ThreadCount);
        for (int step = 0; step < 25; step++)
        {
            hull.Position = new Vector3(0f, 0.1f, MathF.Sin(step * 0.1f) * 0.1f);
            hull.Rotation = Rotation.Euler(0f, step * 2f, 0f);
            if (step == 24) solver.Workers.Trace = trace;
            solver.Step(0.02f);
        }
        var result = new Vector3[solver.MaxParticles];
        for (int i = 0; i < result.Length; i++) result[i] = solver.GetParticlePosition(i);
        int used = 0;
        for (int j = 0; j < trace.Jobs; j++) used = Math.Max(used, trace.Used[j]);
        return (result, used);
    }

    [Fact]
    public void A_fluid_large_enough_for_every_thread_moves_the_same_on_one_two_three_four_and_eight()
    {
        (Vector3[] first, _) = RunLarge(1);
        // Three threads split the sort's table of buckets unevenly.
        foreach (int threads in new[] { 2, 3, 4, 8 })
        {
            (Vector3[] positions, int used) = RunLarge(threads);
            Assert.True(used == threads, $"the last step ran on {used} threads of {threads}");
            for (int i = 0; i < first.Length; i++)
            {
                if (positions[i] != first[i]) Assert.Fail($"on {threads} threads particle {i} is at {positions[i]}, on one at {first[i]}");
            }
        }
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(6, 3)]
    [InlineData(14, 3)]
    [InlineData(14, 5)]
    [InlineData(14, 8)]
    [InlineData(17, 7)]
    public void Every_bucket_is_sorted_by_the_sort_chunk_whose_range_holds_it(int shift, int sorts)
    {
        // A slot handed to the wrong sort chunk would be listed outside that chunk's buckets; on
        // a table and thread count that do not divide evenly only the buckets at the ends of the
        // ranges are at risk, and a fluid rarely fills those.
        for (int b = 0; b < 1 << shift; b++)
        {
            int d = FluidNeighbourGrid.Destination(b, sorts, shift);
            bool inside = d >= 0 && d < sorts && FluidNeighbourGrid.FirstBucket(d, sorts, shift) <= b && b < FluidNeighbourGrid.FirstBucket(d + 1, sorts, shift);
            if (!inside) Assert.Fail($"bucket {b} of 2^{shift} went to sort chunk {d} of {sorts}");
        }
        Assert.Equal(1 << shift, FluidNeighbourGrid.FirstBucket(sorts, sorts, shift));
    }

    [Fact]
    public void The_vector_loops_agree_with_the_scalar_reference()
    {
        if (!FluidSolver.VectorLoopsSupported) return;
        // Only until the blob first meets the hull: from the first contact on, rounding
        // differences decide discrete events and the runs part ways as any two chaotic flows do.
        Vector3[] scalar = Run(1, steps: 6, scalar: true);
        Vector3[] vector = Run(1, steps: 6);
        float worst = 0f;
        for (int i = 0; i < scalar.Length; i++) worst = MathF.Max(worst, Vector3.Distance(scalar[i], vector[i]));
        Assert.True(worst < 1e-5f, $"positions differ by up to {worst}");
        Assert.Contains(scalar, p => p != Vector3.Zero);
    }
}

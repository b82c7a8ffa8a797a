using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Benchmarks.Fluids;

/// <summary>
/// One fluid step of 1/60 s with 4 iterations and a kernel reaching twice the spacing (about 30
/// neighbours at rest), in a box of five walls with a meal-shaped hull in it: six colliders.
/// The fluid starts as a cube in one corner (a dam break) and has run half a second before the
/// measured steps, which then carry on from there. Particle counts are cubes of 13, 17, 22 and
/// 27, so they line up with other solvers' dam-break figures.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FluidStepBenchmark
{
    private const float Spacing = 0.05f;
    private FluidSolver solver = null!;

    internal FluidSolver Solver => solver;

    [Params(2197, 4913, 10648, 19683)]
    public int Particles;

    [Params(1, 2, 4, 8)]
    public int Threads;

    [GlobalSetup]
    public void Setup()
    {
        solver = new FluidSolver(new FluidSolverSettings
        {
            ParticleSpacing = Spacing,
            SupportRatio = 2f,
            MaxParticles = Particles,
            ThreadCount = Threads,
            Iterations = 4,
            Substeps = 1,
        });
        int side = (int)MathF.Round(MathF.Cbrt(Particles));
        float block = side * Spacing;
        // The box is twice the block's width each way and deep enough that nothing spills.
        float half = block, height = block * 2f, wall = 0.1f;
        var material = new FluidMaterial { Friction = 0.2f, Stickiness = 0.2f };
        void Box(Vector3 center, Vector3 size) => solver.AddCollider(new FluidCollider(new FluidBoxShape(size), material) { Position = center });
        Box(new Vector3(0f, -wall / 2f, 0f), new Vector3(2f * half + 2f * wall, wall, 2f * half + 2f * wall));
        Box(new Vector3(-half - wall / 2f, height / 2f, 0f), new Vector3(wall, height, 2f * half));
        Box(new Vector3(half + wall / 2f, height / 2f, 0f), new Vector3(wall, height, 2f * half));
        Box(new Vector3(0f, height / 2f, -half - wall / 2f), new Vector3(2f * half + 2f * wall, height, wall));
        Box(new Vector3(0f, height / 2f, half + wall / 2f), new Vector3(2f * half + 2f * wall, height, wall));
        solver.AddCollider(new FluidCollider(FluidConvexShape.FromPoints(Lump(block * 0.35f)), material)
        {
            Position = new Vector3(half * 0.4f, block * 0.12f, half * 0.4f),
            Rotation = Rotation.Euler(0f, 30f, 0f),
        });

        var fluid = new FluidEmitter(new FluidBlueprint(Particles));
        solver.AddActor(fluid);
        // A cube of particles at the spacing, in the corner away from the lump.
        var corner = new Vector3(-half + Spacing, Spacing * 0.5f + 0.001f, -half + Spacing);
        for (int x = 0; x < side; x++)
        for (int y = 0; y < side; y++)
        for (int z = 0; z < side; z++)
            fluid.LoadBlob(corner + new Vector3(x, y, z) * Spacing, Spacing * 0.1f);
        for (int i = 0; i < 30; i++) solver.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => solver.Dispose();

    [Benchmark]
    public void Step() => solver.Step(1f / 60f);

    /// <summary>A flattened lump like a piece of meat: an ellipsoid's points for its hull.</summary>
    private static Vector3[] Lump(float size)
    {
        var points = new List<Vector3>();
        for (int r = 0; r <= 8; r++)
        for (int s = 0; s < 16; s++)
        {
            float theta = MathF.PI * r / 8, phi = 2f * MathF.PI * s / 16;
            points.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * size, MathF.Cos(theta) * size * 0.35f, MathF.Sin(theta) * MathF.Sin(phi) * size * 0.8f));
        }
        return points.ToArray();
    }
}

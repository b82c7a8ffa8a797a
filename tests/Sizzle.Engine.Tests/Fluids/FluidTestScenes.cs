using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Fluids;

/// <summary>Small scenes the fluid tests share: an open box of five thin walls and a meal-shaped body.</summary>
internal static class FluidTestScenes
{
    public const float Spacing = 0.05f;

    public static FluidSolver Solver(int maxParticles = 2048, int threads = 1, float damping = 0.1f)
        => new(new FluidSolverSettings
        {
            ParticleSpacing = Spacing,
            MaxParticles = maxParticles,
            ThreadCount = threads,
            Damping = damping,
        });

    /// <summary>
    /// An open box whose inside spans ±<paramref name="halfWidth"/> in x and z and rises from
    /// y = 0; the walls are thinner than a falling particle travels in one step at full speed.
    /// </summary>
    public static void AddBox(FluidSolver solver, float halfWidth, float height = 1f, float wall = 0.04f, FluidMaterial? material = null)
    {
        material ??= new FluidMaterial { Friction = 0.2f, Stickiness = 0f };
        float outer = 2f * halfWidth + 2f * wall;
        Add(solver, material, new Vector3(0f, -wall / 2f, 0f), new Vector3(outer, wall, outer));
        Add(solver, material, new Vector3(-halfWidth - wall / 2f, height / 2f, 0f), new Vector3(wall, height, outer));
        Add(solver, material, new Vector3(halfWidth + wall / 2f, height / 2f, 0f), new Vector3(wall, height, outer));
        Add(solver, material, new Vector3(0f, height / 2f, -halfWidth - wall / 2f), new Vector3(outer, height, wall));
        Add(solver, material, new Vector3(0f, height / 2f, halfWidth + wall / 2f), new Vector3(outer, height, wall));
    }

    private static void Add(FluidSolver solver, FluidMaterial material, Vector3 center, Vector3 size)
        => solver.AddCollider(new FluidCollider(new FluidBoxShape(size), material) { Position = center });

    /// <summary>A flattened ellipsoid like a steak or a bun, wound as the engine's meshes are.</summary>
    public static Mesh Ellipsoid(Vector3 radii, int segments = 16, int rings = 8)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * radii.X, MathF.Cos(theta) * radii.Y, MathF.Sin(theta) * MathF.Sin(phi) * radii.Z));
            }
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * (segments + 1) + s, b = a + segments + 1;
            // Clockwise seen from outside, so (b−a)×(c−a) points outwards in the left-handed world.
            triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
        }
        var mesh = new Mesh("Ellipsoid");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>Density of every live particle by brute force over all pairs, as a fraction above rest.</summary>
    public static float MeanCompression(FluidSolver solver)
    {
        ReadOnlySpan<Vector3> p = solver.ActivePositions;
        float h = solver.SupportRadius, h2 = h * h;
        float Poly6(float r2) => r2 < h2 ? MathF.Pow(h2 - r2, 3) : 0f;

        // Rest: a particle inside a cubic lattice at the spacing.
        float rest = 0f;
        int reach = (int)MathF.Ceiling(h / solver.ParticleSpacing);
        for (int x = -reach; x <= reach; x++)
        for (int y = -reach; y <= reach; y++)
        for (int z = -reach; z <= reach; z++)
            rest += Poly6((x * x + y * y + z * z) * solver.ParticleSpacing * solver.ParticleSpacing);

        double sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            float density = 0f;
            for (int j = 0; j < p.Length; j++) density += Poly6(Vector3.DistanceSquared(p[i], p[j]));
            sum += Math.Max(0f, density / rest - 1f);
        }
        return (float)(sum / p.Length);
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Benchmarks.Slicing;

/// <summary>
/// The meshes and planes both slicer benchmarks use: a lumpy, welded, closed blob (the kind of
/// shape a meal bakes to) with normals, UVs and tangents, as the meals have them, at an exact triangle count, and planes through its
/// middle at seeded random angles. The peer comparison exports exactly these.
/// </summary>
public static class SliceBenchData
{
    public const int PlaneCount = 16;

    /// <summary>Triangle counts and the (segments, rings) of the sphere grid that gives them: 2 × segments × (rings − 1).</summary>
    public static (int Segments, int Rings) GridFor(int triangles) => triangles switch
    {
        1000 => (25, 21),
        2000 => (40, 26),
        5000 => (50, 51),
        10000 => (100, 51),
        20000 => (100, 101),
        50000 => (250, 101),
        _ => throw new ArgumentOutOfRangeException(nameof(triangles), triangles, "sizes are 1000, 2000, 5000, 10000, 20000 and 50000"),
    };

    public static Mesh Blob(int triangles)
    {
        (int segments, int rings) = GridFor(triangles);
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        v.Add(new Vector3(0, -1, 0));
        uv.Add(new Vector2(0.5f, 0));
        for (int j = 1; j < rings; j++)
        {
            float polar = MathF.PI * j / rings;
            for (int i = 0; i < segments; i++)
            {
                float a = 2 * MathF.PI * i / segments;
                v.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a)));
                uv.Add(new Vector2((float)i / segments, (float)j / rings));
            }
        }
        v.Add(new Vector3(0, 1, 0));
        uv.Add(new Vector2(0.5f, 1));
        int top = v.Count - 1;
        int Ring(int j, int i) => 1 + (j - 1) * segments + i % segments;
        // Triangles ring by ring, in the order of the vertices, as exporters lay meshes out for the GPU's vertex cache.
        for (int i = 0; i < segments; i++) t.AddRange([0, Ring(1, i), Ring(1, i + 1)]);
        for (int j = 1; j < rings - 1; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = Ring(j, i), b = Ring(j, i + 1), c = Ring(j + 1, i), d = Ring(j + 1, i + 1);
                t.AddRange([a, c, b, b, c, d]);
            }
        }
        for (int i = 0; i < segments; i++) t.AddRange([Ring(rings - 1, i), top, Ring(rings - 1, i + 1)]);
        for (int i = 0; i < v.Count; i++)
        {
            Vector3 p = v[i];
            float s = 1f + 0.2f * MathF.Sin(3 * p.X + 1) * MathF.Sin(2 * p.Y) + 0.1f * MathF.Cos(5 * p.Z);
            v[i] = p * s * new Vector3(1.3f, 0.7f, 1f);
        }
        var mesh = new Mesh($"blob{triangles}");
        mesh.SetVertices(v);
        mesh.SetTriangles(t);
        mesh.SetUV(uv);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Plane[] Planes(Mesh mesh, int seed = 20240601)
    {
        var random = new Random(seed);
        Bounds box = mesh.Bounds;
        var planes = new Plane[PlaneCount];
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 normal;
            do normal = new Vector3(Next(random), Next(random), Next(random));
            while (normal.LengthSquared() is < 0.01f or > 1f);
            Vector3 point = box.Center + box.Extents * new Vector3(Next(random), Next(random), Next(random)) * 0.3f;
            planes[i] = Sizzle.Engine.Mathematics.Planes.FromNormalAndPoint(normal, point);
        }
        return planes;
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}

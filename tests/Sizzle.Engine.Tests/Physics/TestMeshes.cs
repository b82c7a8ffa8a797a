using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Physics;

/// <summary>Meshes made in code for collider tests.</summary>
internal static class TestMeshes
{
    /// <summary>A latitude-longitude sphere; <paramref name="radius"/> gives each vertex's distance from the centre.</summary>
    public static Mesh Sphere(int rings, int segments, Func<Vector3, float> radius)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices.Add(dir * radius(dir));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }
        var mesh = new Mesh("sphere");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>A grid of quads in the x–z plane, every vertex on it.</summary>
    public static Mesh FlatGrid(int cells, float size)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++) vertices.Add(new Vector3(size * i / cells - size / 2, 0, size * j / cells - size / 2));
        }
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                int a = i * (cells + 1) + j, b = a + cells + 1;
                triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }
        var mesh = new Mesh("grid");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>A cube of edge <paramref name="size"/> around the origin: eight corners, twelve outward triangles.</summary>
    public static Mesh Box(float size = 1f)
    {
        var vertices = new List<Vector3>();
        for (int i = 0; i < 8; i++) vertices.Add(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size);
        int[] triangles =
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, // z- and z+
            0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, // y- and y+
            0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5, // x- and x+
        };
        var mesh = new Mesh("box");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }
}

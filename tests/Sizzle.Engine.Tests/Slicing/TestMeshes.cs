using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>
/// Closed meshes shaped like food, wound outwards. Seams are built the way exported meshes have
/// them when asked: a duplicated column of vertices (same positions, other UVs) and one pole
/// vertex per segment.
/// </summary>
internal static class TestMeshes
{
    public static Mesh Sphere(float radius = 1f, int segments = 24, int rings = 16, bool seams = false)
        => Revolve(j => (radius * MathF.Sin(MathF.PI * j / rings), -radius * MathF.Cos(MathF.PI * j / rings)), segments, rings, seams);

    /// <summary>Capsule along y: a cylinder of half height <paramref name="halfLength"/> between two half spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float halfLength = 1f, int segments = 24, int capRings = 8, bool seams = false)
    {
        int rings = 2 * capRings + 1;
        return Revolve(j =>
        {
            if (j <= capRings)
            {
                float a = MathF.PI / 2 * j / capRings;
                return (radius * MathF.Sin(a), -halfLength - radius * MathF.Cos(a));
            }
            float b = MathF.PI / 2 * (j - capRings - 1) / capRings;
            return (radius * MathF.Cos(b), halfLength + radius * MathF.Sin(b));
        }, segments, rings, seams);
    }

    /// <summary>A lumpy potato: a sphere pushed in and out by smooth waves, still star-shaped around its centre.</summary>
    public static Mesh Blob(int segments = 32, int rings = 20)
    {
        Mesh m = Sphere(1f, segments, rings);
        Span<Vector3> v = m.VerticesForWrite;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = v[i];
            float s = 1f + 0.25f * MathF.Sin(3 * p.X + 1) * MathF.Sin(2 * p.Y) + 0.15f * MathF.Cos(5 * p.Z) + 0.1f * MathF.Sin(7 * p.X * p.Y);
            v[i] = p * s * new Vector3(1.2f, 0.8f, 1f);
        }
        m.MarkChanged();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Ring around the y axis: main radius <paramref name="major"/>, tube radius <paramref name="minor"/>.</summary>
    public static Mesh Torus(float major = 1f, float minor = 0.35f, int segments = 32, int sides = 16, Vector3 offset = default)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float u = 2 * MathF.PI * i / segments;
            for (int j = 0; j < sides; j++)
            {
                float w = 2 * MathF.PI * j / sides;
                var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
                Vector3 normal = dir * MathF.Cos(w) + Vector3.UnitY * MathF.Sin(w);
                v.Add(offset + dir * major + normal * minor);
                n.Add(normal);
                uv.Add(new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * sides + j, b = (i + 1) % segments * sides + j;
                int c = i * sides + (j + 1) % sides, d = (i + 1) % segments * sides + (j + 1) % sides;
                Quad(t, a, b, c, d);
            }
        }
        return Build(v, n, uv, t);
    }

    /// <summary>Axis-aligned box with a hard edge at every side: each face has its own vertices, split into a grid.</summary>
    public static Mesh Box(Vector3 halfSize, int divisions = 1)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        // (normal, u, v) with u × v = normal, so the grid's quads wind outwards.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (normal, fu, fv) in faces)
        {
            int first = v.Count;
            for (int j = 0; j <= divisions; j++)
            {
                for (int i = 0; i <= divisions; i++)
                {
                    float s = -1 + 2f * i / divisions, r = -1 + 2f * j / divisions;
                    v.Add((normal + fu * s + fv * r) * halfSize);
                    n.Add(normal);
                    uv.Add(new Vector2((float)i / divisions, (float)j / divisions));
                }
            }
            for (int j = 0; j < divisions; j++)
            {
                for (int i = 0; i < divisions; i++)
                {
                    int p00 = first + j * (divisions + 1) + i;
                    t.AddRange([p00, p00 + 1, p00 + divisions + 2, p00, p00 + divisions + 2, p00 + divisions + 1]);
                }
            }
        }
        return Build(v, n, uv, t);
    }

    /// <summary>
    /// A sausage lying along x and bent down at both ends, as a skinned sausage sags when its pose is
    /// baked: every cross-section is turned, so cuts meet it at changing angles.
    /// </summary>
    public static Mesh BentSausage(float bendRadius = 2f, int segments = 20, int capRings = 6)
    {
        Mesh m = Capsule(0.3f, 1.4f, segments, capRings, seams: true);
        Span<Vector3> v = m.VerticesForWrite;
        for (int i = 0; i < v.Length; i++)
        {
            // Lay it along x (a proper rotation, so the winding stays outward), then bend it about z.
            var p = new Vector3(v[i].Y, -v[i].X, v[i].Z);
            float angle = p.X / bendRadius;
            v[i] = new Vector3((bendRadius + p.Y) * MathF.Sin(angle), (bendRadius + p.Y) * MathF.Cos(angle) - bendRadius, p.Z);
        }
        m.MarkChanged();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Surface of revolution about y from a profile (radius, height) running from the bottom pole (j = 0) to the top pole (j = rings).</summary>
    private static Mesh Revolve(Func<int, (float R, float Y)> profile, int segments, int rings, bool seams)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        int columns = seams ? segments + 1 : segments;
        var ring = new int[rings + 1, columns];
        for (int j = 0; j <= rings; j++)
        {
            (float r, float y) = profile(j);
            bool pole = j == 0 || j == rings;
            for (int i = 0; i < columns; i++)
            {
                if (pole && !seams && i > 0)
                {
                    ring[j, i] = ring[j, 0];
                    continue;
                }
                // Angles come from i modulo the segments so a seam copy has exactly its twin's position.
                float a = 2 * MathF.PI * (i % segments) / segments;
                ring[j, i] = v.Count;
                v.Add(new Vector3(pole ? 0f : r * MathF.Cos(a), y, pole ? 0f : r * MathF.Sin(a)));
                uv.Add(new Vector2((float)i / segments, (float)j / rings));
            }
        }
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int i1 = seams ? i + 1 : (i + 1) % segments;
                int a = ring[j, i], b = ring[j, i1], c = ring[j + 1, i], d = ring[j + 1, i1];
                if (j > 0) t.AddRange([a, c, b]);
                if (j < rings - 1) t.AddRange([b, c, d]);
            }
        }
        var mesh = new Mesh();
        mesh.SetVertices(v.ToArray());
        mesh.SetTriangles(t.ToArray());
        mesh.SetUV(uv.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Quad(List<int> t, int a, int b, int c, int d) => t.AddRange([a, c, b, b, c, d]);

    private static Mesh Build(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var mesh = new Mesh();
        mesh.SetVertices(v);
        mesh.SetTriangles(t);
        mesh.SetNormals(n);
        mesh.SetUV(uv);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Several meshes as one (each keeps its own vertices).</summary>
    public static Mesh Combine(params Mesh[] parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (Mesh m in parts)
        {
            int first = v.Count;
            v.AddRange(m.Vertices);
            n.AddRange(m.Normals);
            uv.AddRange(m.UV);
            foreach (int i in m.Triangles) t.Add(first + i);
        }
        return Build(v, n, uv, t);
    }

    /// <summary>The same surface wound the other way round (faces pointing in).</summary>
    public static Mesh InsideOut(Mesh m)
    {
        var t = m.Triangles.ToArray();
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        var r = m.Clone();
        r.SetTriangles(t);
        return r;
    }

    /// <summary>The same mesh moved by <paramref name="offset"/>, vertices and all.</summary>
    public static Mesh Moved(Mesh m, Vector3 offset)
    {
        Mesh r = m.Clone();
        Span<Vector3> v = r.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i] += offset;
        r.MarkChanged();
        r.RecalculateBounds();
        return r;
    }

    /// <summary>The same mesh scaled by <paramref name="factor"/> about its origin.</summary>
    public static Mesh Scaled(Mesh m, float factor)
    {
        Mesh r = m.Clone();
        Span<Vector3> v = r.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i] *= factor;
        r.MarkChanged();
        r.RecalculateBounds();
        return r;
    }
}

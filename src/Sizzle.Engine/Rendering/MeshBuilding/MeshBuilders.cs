using System.Numerics;

namespace Sizzle.Engine.Rendering.MeshBuilding;

/// <summary>
/// Procedural meshes for content without modelled assets: boxes, spheres, cylinders, capsules,
/// flat quads and a sausage with a chain of bones for skinning. Every shape is centred on the
/// origin, winds its faces outwards and has smooth normals and UVs.
/// </summary>
public static class MeshBuilders
{
    /// <summary>A box of the given size with flat faces (four vertices per face so edges stay sharp).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var acc = new MeshAccumulator();
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            int a = acc.Add(c - du - dv, n, new Vector2(0, 0));
            int b = acc.Add(c + du - dv, n, new Vector2(1, 0));
            int d = acc.Add(c + du + dv, n, new Vector2(1, 1));
            int e = acc.Add(c - du + dv, n, new Vector2(0, 1));
            acc.Quad(a, b, d, e);
        }
        return acc.ToMesh(name);
    }

    /// <summary>
    /// One mesh of several placed meshes, for props that never move and share a material: one
    /// draw instead of one per prop. Each part's positions are moved by its transform (row
    /// vectors, as a transform's local-to-world matrix), its normals by the transform's inverse
    /// transpose, its UVs kept; a mirroring transform has its triangles' winding turned so they
    /// still face out. Tangents and bounds are worked out for the whole.
    /// </summary>
    public static Mesh Combine(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var acc = new MeshAccumulator();
        foreach ((Mesh mesh, Matrix4x4 m) in parts)
        {
            if (!Matrix4x4.Invert(m, out Matrix4x4 inverse)) throw new ArgumentException($"the transform of part \"{mesh.Name}\" is flat: it cannot be drawn.", nameof(parts));
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
            ReadOnlySpan<Vector2> uv = mesh.UV;
            int first = acc.Positions.Count;
            for (int i = 0; i < v.Length; i++)
            {
                Vector3 normal = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.Zero;
                float length = normal.Length();
                acc.Positions.Add(Vector3.Transform(v[i], m));
                acc.Normals.Add(length > 0f ? normal / length : Vector3.UnitY);
                acc.UVs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            }
            bool mirrored = m.GetDeterminant() < 0f;
            ReadOnlySpan<int> t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                acc.Indices.Add(first + t[i]);
                acc.Indices.Add(first + (mirrored ? t[i + 2] : t[i + 1]));
                acc.Indices.Add(first + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }
        return acc.ToMesh(name);
    }

    /// <summary>A flat quad in the x–z plane facing up (+y).</summary>
    public static Mesh Quad(Vector2 size, string name = "Quad")
    {
        var acc = new MeshAccumulator();
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        int a = acc.Add(new Vector3(-hx, 0, -hz), Vector3.UnitY, new Vector2(0, 0));
        int b = acc.Add(new Vector3(hx, 0, -hz), Vector3.UnitY, new Vector2(1, 0));
        int c = acc.Add(new Vector3(hx, 0, hz), Vector3.UnitY, new Vector2(1, 1));
        int d = acc.Add(new Vector3(-hx, 0, hz), Vector3.UnitY, new Vector2(0, 1));
        acc.Quad(a, b, c, d);
        return acc.ToMesh(name);
    }

    public static Mesh Sphere(float radius, int rings = 16, int slices = 24, string name = "Sphere")
        => Capsule(radius, 0f, rings / 2, 1, slices, name);

    /// <summary>An upright cylinder (axis y) with flat caps; the caps have their own vertices for a crisp rim.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 32, string name = "Cylinder")
    {
        slices = Math.Max(3, slices);
        var acc = new MeshAccumulator();
        float hy = height * 0.5f;
        // Side wall.
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            acc.Add(n * radius + new Vector3(0, -hy, 0), n, new Vector2((float)i / slices, 0));
            acc.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2((float)i / slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            acc.Quad(b0, b1, t1, t0);
        }
        // Caps.
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = acc.Add(new Vector3(0, sign * hy, 0), n, new Vector2(0.5f, 0.5f));
            int first = acc.Positions.Count;
            for (int i = 0; i <= slices; i++)
            {
                float a = i * MathF.Tau / slices;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                acc.Add(new Vector3(c * radius, sign * hy, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (int i = 0; i < slices; i++) acc.Triangle(centre, first + i, first + i + 1, n);
        }
        return acc.ToMesh(name);
    }

    /// <summary>
    /// An upright capsule (axis y): a cylinder of <paramref name="cylinderLength"/> between two
    /// half-spheres. The straight part is split into <paramref name="bodyRings"/> bands so that it
    /// can bend smoothly when skinned.
    /// </summary>
    public static Mesh Capsule(float radius, float cylinderLength, int capRings = 8, int bodyRings = 1, int slices = 24, string name = "Capsule")
    {
        var acc = new MeshAccumulator();
        BuildCapsule(acc, radius, cylinderLength, Math.Max(2, capRings), Math.Max(1, bodyRings), Math.Max(3, slices), axisX: false);
        return acc.ToMesh(name);
    }

    private static void BuildCapsule(MeshAccumulator acc, float radius, float cylinderLength, int capRings, int bodyRings, int slices, bool axisX)
    {
        float half = cylinderLength * 0.5f;
        // Rings from the top pole down: (angle from the axis, offset along it).
        var rings = new List<(float theta, float offset)>();
        for (int i = 0; i <= capRings; i++) rings.Add((MathF.PI * 0.5f * i / capRings, half));
        if (cylinderLength > 0f)
            for (int i = 1; i <= bodyRings; i++) rings.Add((MathF.PI * 0.5f, half - cylinderLength * i / bodyRings));
        for (int i = cylinderLength > 0f ? 1 : 1; i <= capRings; i++) rings.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings, -half));

        float total = cylinderLength + 2f * radius;
        int perRing = slices + 1;
        for (int r = 0; r < rings.Count; r++)
        {
            var (theta, offset) = rings[r];
            float st = MathF.Sin(theta), ct = MathF.Cos(theta);
            float along = offset + ct * radius;
            float v = total > 0f ? (along + total * 0.5f) / total : 0.5f;
            for (int s = 0; s <= slices; s++)
            {
                float phi = s * MathF.Tau / slices;
                var n = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                var p = new Vector3(n.X * radius, along, n.Z * radius);
                if (axisX)
                {
                    n = new Vector3(n.Y, -n.X, n.Z);
                    p = new Vector3(p.Y, -p.X, p.Z);
                }
                acc.Add(p, n, new Vector2((float)s / slices, v));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * perRing + s, b = a + 1, c = a + perRing + 1, d = a + perRing;
                acc.Quad(a, b, c, d);
            }
        }
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The meshes of the cutting station: a chef's knife's blade with a bevelled edge (its heel at the
/// origin, the blade running along +z with the edge down, the handle along −z) and a white plate
/// turned on a lathe. Faces wind as the engine expects: (b−a)×(c−a) points out.
/// </summary>
internal static class CuttingProps
{
    public const float BladeLength = 1.6f, BladeHeight = 0.34f, BladeThickness = 0.035f;

    /// <summary>
    /// The blade: flat steel sides down to the bevel, then two bevel faces meeting at the edge; the
    /// spine runs straight and drops to the point, the edge curves up into it. Every face has its
    /// own vertices, so the bevel catches the light in a sharp line.
    /// </summary>
    public static Mesh Blade()
    {
        const int stations = 24;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var ring = new Vector3[stations + 1][];
        for (int i = 0; i <= stations; i++)
        {
            float t = i / (float)stations;
            float z = t * BladeLength;
            // The spine stays level for most of the way, then sweeps down to the tip.
            float top = BladeHeight * 0.5f - BladeHeight * 0.55f * Smooth(0.62f, 1f, t) * (0.6f + 0.4f * t);
            // The edge rises in a long belly towards the point.
            float bottom = -BladeHeight * 0.5f + BladeHeight * 0.5f * MathF.Pow(t, 3.2f);
            if (i == stations) top = bottom = 0.02f;
            float height = top - bottom;
            float bevel = bottom + height * 0.38f;
            float half = BladeThickness * 0.5f * (1f - 0.6f * t);
            ring[i] = new[]
            {
                new Vector3(-half, top, z), new Vector3(half, top, z), new Vector3(half, bevel, z),
                new Vector3(0f, bottom, z), new Vector3(-half, bevel, z),
            };
        }
        for (int i = 0; i < stations; i++)
        {
            Vector3 centre = new(0f, 0f, (i + 0.5f) / stations * BladeLength);
            for (int k = 0; k < 5; k++)
            {
                int k2 = (k + 1) % 5;
                Vector3 a = ring[i][k], b = ring[i][k2], c = ring[i + 1][k2], d = ring[i + 1][k];
                Vector3 mid = (a + b + c + d) * 0.25f;
                Vector3 outward = new(mid.X, mid.Y - (ring[i][0].Y + ring[i][3].Y) * 0.5f, 0f);
                Face(positions, normals, uvs, triangles, a, b, c, d, outward == Vector3.Zero ? Vector3.UnitX : outward);
            }
        }
        // The heel, where the blade meets the bolster.
        Vector3[] heel = ring[0];
        Face(positions, normals, uvs, triangles, heel[0], heel[1], heel[2], heel[4], -Vector3.UnitZ);
        Face(positions, normals, uvs, triangles, heel[4], heel[2], heel[3], heel[3], -Vector3.UnitZ);
        return Build("Knife blade", positions, normals, uvs, triangles);
    }

    /// <summary>
    /// A round plate with a flat well, a gentle slope and a rolled rim, on a low foot; the top of
    /// the well is at <paramref name="wellHeight"/>.
    /// </summary>
    public static Mesh Plate(float radius, float wellHeight)
    {
        // The profile from the middle of the well outwards over the rim and back under to the foot.
        // The well is wide and flat, so a whole meal lies in it; the rim is a narrow lip.
        (float r, float y)[] profile =
        {
            (0f, wellHeight), (radius * 0.72f, wellHeight), (radius * 0.8f, wellHeight + 0.012f),
            (radius * 0.9f, wellHeight + 0.04f), (radius * 0.97f, wellHeight + 0.06f), (radius, wellHeight + 0.052f),
            (radius * 0.99f, wellHeight + 0.036f), (radius * 0.92f, wellHeight + 0.016f), (radius * 0.75f, wellHeight - 0.01f),
            (radius * 0.52f, 0.012f), (radius * 0.5f, 0f), (0f, 0f),
        };
        const int slices = 64;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int p = 0; p < profile.Length; p++)
        {
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * (s % slices) / slices;
                (float r, float y) = profile[p];
                positions.Add(new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r));
                uvs.Add(new Vector2(s / (float)slices, p / (float)(profile.Length - 1)));
            }
        }
        var triangles = new List<int>();
        int perRing = slices + 1;
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            for (int s = 0; s < slices; s++)
            {
                int i0 = p * perRing + s, i1 = i0 + 1, i2 = i0 + perRing + 1, i3 = i0 + perRing;
                Tri(positions, triangles, i0, i1, i2);
                Tri(positions, triangles, i0, i2, i3);
            }
        }
        double volume = 0;
        for (int i = 0; i < triangles.Count; i += 3) volume += Vector3.Dot(positions[triangles[i]], Vector3.Cross(positions[triangles[i + 1]], positions[triangles[i + 2]]));
        if (volume < 0)
        {
            for (int i = 0; i < triangles.Count; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        var mesh = new Mesh("Plate");
        mesh.SetVertices(positions);
        mesh.SetUV(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>A flat disc of <paramref name="radius"/> from y = 0 up to <paramref name="height"/>, for the plate's collider.</summary>
    public static Mesh Disc(float radius, float height)
    {
        Mesh mesh = Sizzle.Engine.Rendering.MeshBuilding.MeshBuilders.Cylinder(radius, height, 48, "Plate top");
        Span<Vector3> v = mesh.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i].Y += height * 0.5f;
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Tri(List<Vector3> p, List<int> t, int a, int b, int c)
    {
        if (p[a] == p[b] || p[b] == p[c] || p[a] == p[c]) return;
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }

    /// <summary>A flat face over a-b-c-d (c and d may coincide: a triangle), facing <paramref name="outward"/>.</summary>
    private static void Face(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f) normal = Vector3.Cross(c - a, d - a);
        if (normal.LengthSquared() < 1e-14f) return;
        bool flip = Vector3.Dot(normal, outward) < 0f;
        normal = MathX.Unit(flip ? -normal : normal);
        int i = p.Count;
        foreach (Vector3 q in new[] { a, b, c, d })
        {
            p.Add(q);
            n.Add(normal);
            uv.Add(new Vector2(q.Z / BladeLength, q.Y / BladeHeight + 0.5f));
        }
        if (flip)
        {
            t.AddRange(new[] { i, i + 2, i + 1 });
            if (c != d) t.AddRange(new[] { i, i + 3, i + 2 });
        }
        else
        {
            t.AddRange(new[] { i, i + 1, i + 2 });
            if (c != d) t.AddRange(new[] { i, i + 2, i + 3 });
        }
    }

    private static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetUV(uvs);
        mesh.SetTriangles(triangles);
        mesh.SetNormals(normals);
        mesh.RecalculateTangents();
        return mesh;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

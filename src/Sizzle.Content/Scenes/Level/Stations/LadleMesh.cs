using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The bowl of a ladle: a flat-bottomed round shell open at the top, with a rounded rim, its origin at
/// the middle of the rim. Outside and inside are separate surfaces, so the bowl reads as thin
/// metal from every side and the sauce inside is seen against its inner face.
/// </summary>
internal static class LadleMesh
{
    public static Mesh Bowl(float radius, float depth, float thickness, int slices = 40, int rings = 10)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();

        // Outside (normals out) and inside (normals towards the middle), each from the bottom up to the rim.
        Shell(radius, depth, 1f);
        Shell(radius - thickness, depth - thickness, -1f);
        // The rim: a flat ring from the inside edge to the outside edge.
        int rimStart = positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float a = s * MathF.Tau / slices;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Add(dir * (radius - thickness), Vector3.UnitY, new Vector2((float)s / slices, 1f));
            Add(dir * radius, Vector3.UnitY, new Vector2((float)s / slices, 1f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = rimStart + s * 2, b = a + 1, c = a + 3, d = a + 2;
            Quad(a, b, c, d, Vector3.UnitY);
        }

        var mesh = new Mesh("Ladle bowl");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUV(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;

        void Shell(float r, float h, float facing)
        {
            int start = positions.Count;
            for (int ring = 0; ring <= rings; ring++)
            {
                float theta = ring * (MathF.PI / 2f) / rings;
                for (int s = 0; s <= slices; s++)
                {
                    float a = s * MathF.Tau / slices;
                    var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    (float pr, float py) = Profile(r, h, theta);
                    // The normal from the profile's slope, found a little further along it.
                    (float qr, float qy) = Profile(r, h, MathF.Min(theta + 0.01f, MathF.PI / 2f));
                    (float br, float by) = Profile(r, h, MathF.Max(theta - 0.01f, 0f));
                    var tangent = new Vector2(qr - br, qy - by);
                    var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
                    if (n2.Y > 0f) n2 = -n2;
                    Vector3 n = Vector3.Normalize(dir * n2.X + Vector3.UnitY * n2.Y);
                    Add(dir * pr + new Vector3(0f, py, 0f), n * facing, new Vector2((float)s / slices, (float)ring / rings));
                }
            }
            for (int ring = 0; ring < rings; ring++)
            {
                for (int s = 0; s < slices; s++)
                {
                    int a = start + ring * (slices + 1) + s, b = a + 1, c = b + slices + 1, d = a + slices + 1;
                    Vector3 facingDir = (normals[a] + normals[b] + normals[c] + normals[d]);
                    Quad(a, b, c, d, facingDir);
                }
            }
        }

        // A flat-bottomed bowl: the depth falls off slowly from the middle and steeply near the rim.
        static (float R, float Y) Profile(float r, float h, float theta)
            => (r * MathF.Sin(theta), -h * MathF.Pow(MathF.Max(MathF.Cos(theta), 0f), 0.3f));

        void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        // Front faces wind so that (b − a) × (c − a) points out of the surface.
        void Triangle(int a, int b, int c, Vector3 outward)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }
    }
}

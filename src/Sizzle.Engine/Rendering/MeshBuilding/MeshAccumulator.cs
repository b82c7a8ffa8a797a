using System.Numerics;

namespace Sizzle.Engine.Rendering.MeshBuilding;

/// <summary>
/// Collects vertices and triangles for the procedural shapes. Triangles are put in the engine's
/// winding (front faces clockwise seen from outside, so (b−a)×(c−a) points out) by checking each
/// against the outward direction, which keeps every builder free of winding bookkeeping.
/// </summary>
internal sealed class MeshAccumulator
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Indices = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle facing <paramref name="outward"/>; degenerate ones (at poles) are left out.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles over the quad a-b-c-d (in order round its edge), facing the average of the vertex normals.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Vector3 outward = Normals[a] + Normals[b] + Normals[c] + Normals[d];
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(Positions);
        mesh.SetNormals(Normals);
        mesh.SetUV(UVs);
        mesh.SetTriangles(Indices);
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }
}

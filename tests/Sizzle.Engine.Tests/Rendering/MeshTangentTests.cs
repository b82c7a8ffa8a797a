using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>Tangents follow U across the surface, with w telling which way V runs.</summary>
public class MeshTangentTests
{
    // A square fanned around its centre: five vertices, so both the four-at-a-time pass and the
    // one left over are checked.
    private static Mesh Quad(Func<Vector3, Vector2> uv)
    {
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0.5f, 0.5f, 0)];
        var mesh = new Mesh();
        mesh.SetVertices(v);
        mesh.SetTriangles((int[])[4, 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0]);
        mesh.SetNormals(v.Select(_ => Vector3.UnitZ).ToArray());
        mesh.SetUV(v.Select(uv).ToArray());
        return mesh;
    }

    public static TheoryData<string, Func<Vector3, Vector2>, Vector4> Cases => new()
    {
        { "u along x, v along y", p => new Vector2(p.X, p.Y), new Vector4(1, 0, 0, 1) },
        { "v mirrored", p => new Vector2(p.X, -p.Y), new Vector4(1, 0, 0, -1) },
        { "u along y, v along x", p => new Vector2(p.Y, p.X), new Vector4(0, 1, 0, -1) },
        { "u against x, scaled", p => new Vector2(-3 * p.X, 0.5f * p.Y), new Vector4(-1, 0, 0, -1) },
        // No UV gradient at all: any direction across the normal will do, and a fixed one is used.
        { "all UVs equal", _ => Vector2.One, new Vector4(-1, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TangentsFollowU(string name, Func<Vector3, Vector2> uv, Vector4 expected)
    {
        Mesh mesh = Quad(uv);
        mesh.RecalculateTangents();
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
        foreach (Vector4 t in mesh.Tangents)
            Assert.True(Vector4.Distance(t, expected) < 1e-5f, $"{name}: tangent {t}, expected {expected}");
    }

    [Fact]
    public void TrianglesNamingMissingVerticesAreAnErrorNotAStrayRead()
    {
        Mesh mesh = Quad(p => new Vector2(p.X, p.Y));
        // Cut the vertices short after the triangles were set, keeping normals and UVs in step.
        mesh.SetVertices((Vector3[])[new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
        mesh.SetNormals((Vector3[])[Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        mesh.SetUV((Vector2[])[Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY]);
        Assert.Throws<IndexOutOfRangeException>(() => mesh.RecalculateTangents());
    }
}

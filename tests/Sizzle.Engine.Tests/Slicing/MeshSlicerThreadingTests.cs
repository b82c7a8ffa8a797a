using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>A slice shared out over threads gives the parts one thread gives, to the bit.</summary>
public class MeshSlicerThreadingTests
{
    public static TheoryData<string, Func<Mesh>, int, int> Cases => new()
    {
        // The content's largest kind of mesh, at the sizes the slicer shares out by default.
        { "50k-triangle blob", () => Tangents(TestMeshes.Blob(250, 100)), 2048, 2048 },
        // Small chunks: many chunk edges, through vertices on the plane, seams and crossing triangles.
        { "sphere with seams, small chunks", () => Tangents(TestMeshes.Sphere(seams: true)), 37, 16 },
        { "gridded box, small chunks", () => TestMeshes.Box(new Vector3(1f, 0.6f, 0.8f), 4), 20, 7 },
        { "sphere far from its origin, small chunks", () => TestMeshes.Moved(TestMeshes.Sphere(seams: true), new Vector3(1e5f, -3e4f, 2e4f)), 50, 33 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThreadsGiveTheSamePartsAsOneThread(string name, Func<Mesh> make, int vertexChunk, int triangleChunk)
    {
        Mesh mesh = make();
        var one = new MeshSlicer(256) { MaxThreads = 1, ChunkedFrom = 0, VertexChunk = vertexChunk, TriangleChunk = triangleChunk };
        var many = new MeshSlicer(256) { MaxThreads = 4, ChunkedFrom = 0, VertexChunk = vertexChunk, TriangleChunk = triangleChunk };
        var random = new Random(name.Length);
        var planes = new List<Plane>
        {
            // Through a ring of vertices, then random.
            new(Vector3.UnitY, -Bounds.FromPoints(mesh.Vertices).Center.Y),
        };
        for (int i = 0; i < 10; i++) planes.Add(MeshSlicerPropertyTests.RandomPlaneThrough(mesh, random));
        foreach (Plane plane in planes)
        {
            bool cut = one.Slice(mesh, plane);
            Assert.Equal(cut, many.Slice(mesh, plane));
            if (!cut) continue;
            SliceAssert.ValidCut(mesh, one, plane, $"{name}, {plane}", manifold: !name.Contains("far", StringComparison.Ordinal));
            Same(one.Positive, many.Positive, $"{name}, {plane}, positive");
            Same(one.Negative, many.Negative, $"{name}, {plane}, negative");
        }
    }

    private static Mesh Tangents(Mesh mesh)
    {
        mesh.RecalculateTangents();
        return mesh;
    }

    private static void Same(SlicePart a, SlicePart b, string context)
    {
        Assert.True(a.Vertices.SequenceEqual(b.Vertices), $"{context}: vertices differ");
        Assert.True(a.Normals.SequenceEqual(b.Normals), $"{context}: normals differ");
        Assert.True(a.UV.SequenceEqual(b.UV), $"{context}: UVs differ");
        Assert.True(a.Tangents.SequenceEqual(b.Tangents), $"{context}: tangents differ");
        Assert.True(a.Triangles.SequenceEqual(b.Triangles), $"{context}: triangles differ");
        Assert.Equal(a.Area, b.Area);
        Assert.Equal(a.CutFaceArea, b.CutFaceArea);
        Assert.Equal(a.CutFaceStart, b.CutFaceStart);
    }
}

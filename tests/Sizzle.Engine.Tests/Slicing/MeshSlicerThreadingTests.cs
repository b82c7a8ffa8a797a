using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>A slice shared out over threads gives the parts one thread gives, to the bit, and both parts copied at once are the parts copied in turn.</summary>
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

    public static TheoryData<string, Func<Mesh>> CopyCases => new()
    {
        // Large enough for the parts to be copied at once, one on a worker.
        { "50k-triangle blob with tangents", () => Tangents(TestMeshes.Blob(250, 100)) },
        // Copied in turn; without tangents of its own, each copy works them out.
        { "sphere with seams, no tangents", () => TestMeshes.Sphere(seams: true) },
    };

    [Theory]
    [MemberData(nameof(CopyCases))]
    public void CopyPartsWritesWhatCopyToWrites(string name, Func<Mesh> make)
    {
        Mesh mesh = make();
        var slicer = new MeshSlicer(256);
        Mesh positive = new(), negative = new();
        var random = new Random(7);
        // The second slice is copied into meshes that already hold the first's parts.
        for (int i = 0; i < 2; i++)
        {
            Plane plane = MeshSlicerPropertyTests.RandomPlaneThrough(mesh, random);
            Assert.True(slicer.Slice(mesh, plane), $"{name}: slice {i}");
            slicer.CopyParts(positive, negative);
            Mesh expectedPositive = new(), expectedNegative = new();
            slicer.Positive.CopyTo(expectedPositive);
            slicer.Negative.CopyTo(expectedNegative);
            SameMesh(expectedPositive, positive, $"{name}, slice {i}, positive");
            SameMesh(expectedNegative, negative, $"{name}, slice {i}, negative");
        }
    }

    [Fact]
    public void CopyPartsRefusesOneMeshForBothParts()
    {
        var slicer = new MeshSlicer(256);
        Assert.True(slicer.Slice(TestMeshes.Sphere(), new Plane(Vector3.UnitY, 0.1f)));
        var mesh = new Mesh();
        Assert.Throws<ArgumentException>(() => slicer.CopyParts(mesh, mesh));
    }

    private static void SameMesh(Mesh expected, Mesh actual, string context)
    {
        Assert.True(actual.VertexCount > 0, $"{context}: empty");
        Assert.True(expected.Vertices.SequenceEqual(actual.Vertices), $"{context}: vertices differ");
        Assert.True(expected.Normals.SequenceEqual(actual.Normals), $"{context}: normals differ");
        Assert.True(expected.UV.SequenceEqual(actual.UV), $"{context}: UVs differ");
        Assert.True(expected.Tangents.SequenceEqual(actual.Tangents), $"{context}: tangents differ");
        Assert.True(expected.Triangles.SequenceEqual(actual.Triangles), $"{context}: triangles differ");
        Assert.Equal(expected.Bounds, actual.Bounds);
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

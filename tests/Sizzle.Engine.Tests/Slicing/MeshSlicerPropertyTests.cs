using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>Random planes through closed meshes of many shapes, and cuts of the cut parts.</summary>
public class MeshSlicerPropertyTests
{
    private static readonly Dictionary<string, Func<Mesh>> Shapes = new()
    {
        ["sphere"] = () => TestMeshes.Sphere(),
        ["sphere with UV seams"] = () => TestMeshes.Sphere(seams: true),
        ["capsule with UV seams"] = () => TestMeshes.Capsule(seams: true),
        ["deformed blob"] = () => TestMeshes.Blob(),
        ["torus"] = () => TestMeshes.Torus(),
        ["box"] = () => TestMeshes.Box(new Vector3(1f, 0.6f, 0.8f)),
        ["box with gridded faces"] = () => TestMeshes.Box(new Vector3(1f, 0.6f, 0.8f), 4),
        ["bent sausage"] = () => TestMeshes.BentSausage(),
        ["torus inside a torus"] = () => TestMeshes.Combine(TestMeshes.Torus(2f, 0.5f), TestMeshes.Torus(0.8f, 0.3f, 24, 12)),
    };

    public static TheoryData<string> ShapeNames => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void RandomPlanesGiveTwoClosedPartsThatAddUpToTheMesh(string shape)
    {
        Mesh mesh = Shapes[shape]();
        Assert.True(mesh.SignedVolume() > 0, "fixture must wind outwards");
        var random = new Random(shape.Length * 7919);
        var slicer = new MeshSlicer(256);
        int cuts = 0;
        for (int i = 0; i < 60; i++)
        {
            Plane plane = RandomPlaneThrough(mesh, random);
            string context = $"{shape}, plane {i} {plane}";
            if (!slicer.Slice(mesh, plane))
            {
                SliceAssert.OneSided(mesh, plane, context);
                continue;
            }
            cuts++;
            SliceAssert.ValidCut(mesh, slicer, plane, context);
        }
        Assert.True(cuts > 30, $"only {cuts} of the random planes cut the {shape}");
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void CuttingTheKeptPartAgainKeepsEveryProperty(string shape)
    {
        var random = new Random(shape.Length * 104729);
        var slicer = new MeshSlicer(256);
        for (int trial = 0; trial < 6; trial++)
        {
            Mesh piece = Shapes[shape]();
            for (int cut = 0; cut < 5; cut++)
            {
                Plane plane = RandomPlaneThrough(piece, random);
                string context = $"{shape}, trial {trial}, cut {cut}, plane {plane}";
                if (!slicer.Slice(piece, plane))
                {
                    SliceAssert.OneSided(piece, plane, context);
                    continue;
                }
                SliceAssert.ValidCut(piece, slicer, plane, context);
                // As the cutting step does: the piece keeps the larger part.
                SlicePart kept = slicer.Positive.Area > slicer.Negative.Area ? slicer.Positive : slicer.Negative;
                var next = new Mesh();
                kept.CopyTo(next);
                piece = next;
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void PlanesThroughVerticesAndAlongEdgesStillGiveClosedParts(string shape)
    {
        Mesh mesh = Shapes[shape]();
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> t = mesh.Triangles;
        var random = new Random(shape.Length * 31);
        var slicer = new MeshSlicer(16);
        for (int i = 0; i < 30; i++)
        {
            // Through one edge of a random triangle and, every other time, also through a third vertex.
            int k = random.Next(t.Length / 3) * 3;
            Vector3 a = v[t[k]], b = v[t[k + 1]];
            Vector3 c = i % 2 == 0 ? v[random.Next(v.Length)] : a + RandomUnit(random);
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-8f) continue;
            Plane plane = Planes.FromNormalAndPoint(normal, a);
            string context = $"{shape}, plane {i} through vertices";
            if (!slicer.Slice(mesh, plane))
            {
                SliceAssert.OneSided(mesh, plane, context);
                continue;
            }
            SliceAssert.ValidCut(mesh, slicer, plane, context, manifold: false);
        }
    }

    internal static Plane RandomPlaneThrough(Mesh mesh, Random random)
    {
        Bounds box = Bounds.FromPoints(mesh.Vertices);
        var point = box.Center + box.Extents * new Vector3(Next(random), Next(random), Next(random)) * 0.8f;
        return Planes.FromNormalAndPoint(RandomUnit(random), point);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3(Next(random), Next(random), Next(random));
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }
}

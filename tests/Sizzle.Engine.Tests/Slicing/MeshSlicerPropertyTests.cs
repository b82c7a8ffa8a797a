/*
 * Cuts many closed shapes with random and deliberately awkward planes and checks properties
 * instead of fixed results. A plane that cuts goes to SliceAssert.ValidCut, while a refused one
 * must be justified by SliceAssert.OneSided, so a wrong refusal fails as well. The theories pass
 * shape names and look up the factory in Shapes. Seeds come from the length of the name, which
 * makes each run repeat the same planes.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>Random planes through closed meshes of many shapes, and cuts of the cut parts.</summary>
public class MeshSlicerPropertyTests
{
    /// <summary>
    /// Each entry is a factory, so tests do not share a mesh. Several entries stress float
    /// precision: the slab is 1e-4 thick and 1 wide, and near x = 1e5 neighbouring floats are
    /// 0.0078 apart. A new shape must be closed and wound outwards. Its name matters too: the
    /// length sets the seed, and "far from" in it switches the manifold check off.
    /// </summary>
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
        ["thin slab"] = () => TestMeshes.Box(new Vector3(0.5f, 5e-5f, 0.5f), 3),
        ["needle capsule"] = () => TestMeshes.Capsule(1e-3f, 0.5f, 16, 4, seams: true),
        ["sphere far from its origin"] = () => TestMeshes.Moved(TestMeshes.Sphere(seams: true), new Vector3(1e5f, -3e4f, 2e4f)),
        ["huge sphere"] = () => TestMeshes.Scaled(TestMeshes.Sphere(seams: true), 3e9f),
    };

    public static TheoryData<string> ShapeNames => new(Shapes.Keys);

    // Far from the origin the parts' float positions can round two nearby cut points onto one:
    // the part stays closed but touches itself there, so it need not be manifold.
    private static bool Manifold(string shape) => !shape.Contains("far from", StringComparison.Ordinal);

    /// <summary>Every shape both ways a slicer cuts: in one run, and in chunks (small ones here, shared over threads).</summary>
    public static TheoryData<string, bool> ShapesBothWays
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (string shape in Shapes.Keys)
            {
                data.Add(shape, false);
                data.Add(shape, true);
            }
            return data;
        }
    }

    /// <summary>
    /// Runs 60 random planes per shape through one slicer, so data left over from an earlier cut
    /// would also show up.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesBothWays))]
    public void RandomPlanesGiveTwoClosedPartsThatAddUpToTheMesh(string shape, bool inChunks)
    {
        Mesh mesh = Shapes[shape]();
        // A positive signed volume means that the triangles face outwards. Checking it first tells
        // a bad fixture from a bad cut.
        Assert.True(mesh.SignedVolume() > 0, "fixture must wind outwards");
        // A string's hash code differs between processes in .NET, so the length is used: "sphere"
        // gives 6 * 7919 = 47514 each time.
        var random = new Random(shape.Length * 7919);
        var slicer = new MeshSlicer(256);
        if (inChunks)
        {
            // Forces chunked cutting whatever the size of the mesh. The chunk sizes differ, so
            // vertex and triangle chunks do not end at matching places.
            slicer.ChunkedFrom = 0;
            slicer.VertexChunk = 61;
            slicer.TriangleChunk = 47;
        }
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
            SliceAssert.ValidCut(mesh, slicer, plane, context, Manifold(shape));
        }
        // Guards against a test that passes because nearly everything was refused: at least 31 of
        // the 60 planes must cut.
        Assert.True(cuts > 30, $"only {cuts} of the random planes cut the {shape}");
    }

    /// <summary>
    /// Feeds a part back in as the next mesh, up to eight times. The input then contains earlier
    /// cut faces, with their flat areas and sharp edges, and small errors have a chance to build
    /// up.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void CuttingTheKeptPartAgainKeepsEveryProperty(string shape)
    {
        var random = new Random(shape.Length * 104729);
        var slicer = new MeshSlicer(256);
        for (int trial = 0; trial < 6; trial++)
        {
            Mesh piece = Shapes[shape]();
            for (int cut = 0; cut < 8; cut++)
            {
                Plane plane = RandomPlaneThrough(piece, random);
                string context = $"{shape}, trial {trial}, cut {cut}, plane {plane}";
                if (!slicer.Slice(piece, plane))
                {
                    SliceAssert.OneSided(piece, plane, context);
                    // The piece stays as it is and the next round tries another plane.
                    continue;
                }
                SliceAssert.ValidCut(piece, slicer, plane, context, Manifold(shape));
                // The cutting step keeps the larger part on the piece and makes the smaller a new one; go on with either.
                SlicePart kept = random.Next(2) == 0 ? slicer.Positive : slicer.Negative;
                // The part must be copied out before the next Slice, which refills the slicer's
                // parts. A new mesh also starts without anything from the previous piece.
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
            // On even rounds the plane passes through three mesh vertices. On odd rounds it
            // contains the edge from a to b and is turned about it at random.
            Vector3 c = i % 2 == 0 ? v[random.Next(v.Length)] : a + RandomUnit(random);
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The cross product vanishes when the three points are in line or two of them
            // coincide, for instance when c turns out to be a. Such points define no plane, so the
            // round is skipped.
            if (normal.LengthSquared() < 1e-8f) continue;
            Plane plane = Planes.FromNormalAndPoint(normal, a);
            string context = $"{shape}, plane {i} through vertices";
            if (!slicer.Slice(mesh, plane))
            {
                SliceAssert.OneSided(mesh, plane, context);
                continue;
            }
            // A plane along existing vertices and edges can leave a part that touches itself
            // there, so closed parts are enough.
            SliceAssert.ValidCut(mesh, slicer, plane, context, manifold: false);
        }
    }

    [Fact]
    public void TwoCutPointsAHairApartCloseLikeAnyOther()
    {
        // This plane meets the bent sausage at two crossings 2e-6 apart: a sliver the outline once left open.
        Mesh mesh = TestMeshes.BentSausage();
        // Keep these digits exactly. The two crossings are so close that a slightly rounded plane
        // would no longer produce them.
        var plane = new Plane(new Vector3(-0.6608736f, 0.67218894f, -0.33377862f), -0.83441305f);
        var slicer = new MeshSlicer(256);
        Assert.True(slicer.Slice(mesh, plane));
        SliceAssert.ValidCut(mesh, slicer, plane, "bent sausage, hairline plane");
    }

    /// <summary>
    /// The area of a sphere is 4πr². At radius 3e9 that is about 1.1e20 and fits a float, while at
    /// 1e19 it is about 1.3e39, above the float maximum of 3.4e38.
    /// </summary>
    [Theory]
    [InlineData(3e9f, true)]
    [InlineData(1e19f, false)]
    public void HugeMeshesAreCutOrRefusedWithAReason(float radius, bool cut)
    {
        Mesh mesh = TestMeshes.Scaled(TestMeshes.Sphere(), radius);
        var slicer = new MeshSlicer(256);
        // The plane's distance grows with the radius, so it crosses the sphere a tenth of the
        // radius from the centre in both rows. A refusal therefore cannot come from a miss.
        var plane = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), -0.1f * radius);
        Assert.Equal(cut, slicer.Slice(mesh, plane));
        if (cut)
        {
            Assert.True(float.IsFinite(slicer.Positive.Area) && float.IsFinite(slicer.Negative.Area));
            SliceAssert.ValidCut(mesh, slicer, plane, $"sphere of radius {radius}");
        }
        else
        {
            Assert.Contains("too large", slicer.RefusalReason);
        }
    }

    /// <summary>
    /// Picks a point around the centre of the bounds and lays a randomly turned plane through it.
    /// With centre 0, extents (1, 0.6, 0.8) and draws (0.5, -1, 0) the point is (0.4, -0.48, 0).
    /// The factor 0.8 keeps it off the border, though the plane can still miss the mesh, so callers
    /// must accept a refusal. The point is drawn before the normal, and changing that order changes
    /// every seeded plane.
    /// </summary>
    internal static Plane RandomPlaneThrough(Mesh mesh, Random random)
    {
        Bounds box = Bounds.FromPoints(mesh.Vertices);
        var point = box.Center + box.Extents * new Vector3(Next(random), Next(random), Next(random)) * 0.8f;
        return Planes.FromNormalAndPoint(RandomUnit(random), point);
    }

    /// <summary>
    /// Stretches the range 0 to 1 to -1 to 1, so 0.75 becomes 0.5.
    /// </summary>
    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, about half of them. Normalising
    /// every point of the cube would favour directions towards its corners.
    /// </summary>
    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3(Next(random), Next(random), Next(random));
            float l = v.Length();
            // The lower limit rejects vectors so short that dividing by their length would magnify
            // rounding, and it excludes zero.
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }
}

/*
 * Cuts test meshes with MeshSlicer and checks what a caller may build on. Slice returns true and
 * fills Positive and Negative, or returns false and leaves both as the last successful cut made
 * them. In a part, the indices in Triangles before CutFaceStart are the sides and those from there
 * on are the cut face, and several tests split a part at that index. The theories take their
 * meshes as factories, so each run builds its own. SliceAssert.ValidCut does the general checks of
 * a cut, and the tests add exact numbers such as areas, vertex sets and angles.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>What the cutting step relies on: refusals, the sides of the parts, the first vertex, areas.</summary>
public class MeshSlicerContractTests
{
    /// <summary>
    /// Half sizes, so the box spans 2 by 1.2 by 1.6 and its top face lies at y = 0.6. The refusal
    /// planes and the expected section area 4 * X * Y = 2.4 both depend on these values.
    /// </summary>
    private static readonly Vector3 BoxHalf = new(1f, 0.6f, 0.8f);

    /// <summary>
    /// A Plane holds the points where dot(Normal, p) + D = 0, so D = -5 with normal up means y = 5.
    /// The corner case passes 0.9 * sqrt(3) = 1.56 from the origin: beyond the sphere of radius 1,
    /// yet inside its bounding box, whose corner is 1.73 away, so a test of the bounds alone would
    /// not refuse it. The torus reaches x = 1.35, so the plane at x = 1.4 meets none of it.
    /// Touching a face or a pole counts as a miss, whichever way the normal points.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Plane> RefusedSlices => new()
    {
        { "plane far above the box", () => TestMeshes.Sphere(), new Plane(Vector3.UnitY, -5f) },
        { "plane through a box corner, missing the sphere", () => TestMeshes.Sphere(), Planes.FromNormalAndPoint(Vector3.One, new Vector3(0.9f)) },
        { "plane on the box's top face, normal up", () => TestMeshes.Box(BoxHalf), Planes.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, 0.6f, 0)) },
        { "plane on the box's top face, normal down", () => TestMeshes.Box(BoxHalf), Planes.FromNormalAndPoint(-Vector3.UnitY, new Vector3(0, 0.6f, 0)) },
        { "plane touching the sphere's pole", () => TestMeshes.Sphere(), Planes.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, 1f, 0)) },
        { "plane through the torus's hole only", () => TestMeshes.Torus(), Planes.FromNormalAndPoint(Vector3.UnitX, new Vector3(1.4f, 0, 0)) },
    };

    /// <summary>
    /// Makes one good cut, records it, then asks for a cut that must be refused and compares the
    /// parts with the record.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedSlices))]
    public void RefusedSliceReturnsFalseAndKeepsTheLastParts(string name, Func<Mesh> make, Plane plane)
    {
        var slicer = new MeshSlicer(256);
        Mesh first = TestMeshes.Capsule();
        Assert.True(slicer.Slice(first, new Plane(Vector3.UnitY, 0.1f)));
        // The spreads make copies. Holding on to the slicer's own lists would compare them with
        // themselves and pass even if the refused slice had overwritten them.
        Vector3[] before = [.. slicer.Positive.Vertices];
        int[] beforeTriangles = [.. slicer.Negative.Triangles];
        float beforeArea = slicer.Positive.Area;

        Mesh mesh = make();
        Assert.False(slicer.Slice(mesh, plane), name);

        Assert.Equal(before, slicer.Positive.Vertices);
        Assert.Equal(beforeTriangles, slicer.Negative.Triangles);
        // Compared without a tolerance, because an untouched value must be the same float.
        Assert.Equal(beforeArea, slicer.Positive.Area);
        // Even a refused slice was given the mesh.
        Assert.Equal(mesh.Vertices[0], slicer.FirstVertex);
    }

    [Fact]
    public void FirstVertexIsThatOfTheMeshLastGiven()
    {
        var slicer = new MeshSlicer(16);
        Mesh a = TestMeshes.Sphere(), b = TestMeshes.Torus(offset: new Vector3(3, 0, 0));
        // The result is not asserted here, since FirstVertex has to follow the mesh that was
        // passed in, whether or not it was cut.
        slicer.Slice(a, new Plane(Vector3.UnitY, 0.2f));
        Assert.Equal(a.Vertices[0], slicer.FirstVertex);
        slicer.Slice(b, Planes.FromNormalAndPoint(Vector3.UnitX, new Vector3(3, 0, 0)));
        Assert.Equal(b.Vertices[0], slicer.FirstVertex);
        // The torus's first vertex sits on its outer rim: offset 3 + ring radius 1 + tube radius
        // 0.35 = 4.35. The literal also proves that the offset reached the vertices, which
        // comparing with b alone would not.
        Assert.Equal(new Vector3(4.35f, 0, 0), slicer.FirstVertex);
    }

    /// <summary>
    /// Moves a ring of vertices onto the plane or 2e-6 to either side of it, and requires the same
    /// split each time. At -2e-6 the ring is strictly below the plane and still has to belong to
    /// the positive part.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2e-6f)]
    [InlineData(2e-6f)]
    public void VerticesOnThePlaneGoToThePositivePartWithoutSplitting(float nudge)
    {
        // The gridded box has a ring of vertices at y = 0; nudged within the tolerance they still count as on it.
        Mesh box = TestMeshes.Box(Vector3.One, 2);
        // Writes straight into the mesh's vertex storage, so MarkChanged has to follow before the
        // mesh is used again.
        Span<Vector3> v = box.VerticesForWrite;
        for (int i = 0; i < v.Length; i++)
        {
            if (MathF.Abs(v[i].Y) < 1e-3f) v[i].Y = nudge;
        }
        box.MarkChanged();
        var slicer = new MeshSlicer(16);
        Plane plane = new(Vector3.UnitY, 0f);
        Assert.True(slicer.Slice(box, plane));
        SliceAssert.ValidCut(box, slicer, plane, $"nudge {nudge}");

        var original = new HashSet<Vector3>(box.Vertices.ToArray());
        // Exact float equality works here because the loop wrote this same value into each ring
        // vertex.
        var ring = original.Where(p => p.Y == nudge).ToHashSet();
        SlicePart pos = slicer.Positive, neg = slicer.Negative;
        // Sets of positions, so vertices that several faces duplicate at one point count once.
        HashSet<Vector3> positiveSide = SideVertices(pos), negativeSide = SideVertices(neg);
        // No crossing points were made: every side vertex is an original one.
        Assert.Subset(original, positiveSide);
        Assert.Subset(original, negativeSide);
        // The ring is included on both sides, by >= here and <= on the next line. A crossing point
        // made by splitting a triangle would show up as an extra element.
        Assert.Equal(original.Where(p => p.Y >= nudge).ToHashSet(), positiveSide);
        Assert.Equal(original.Where(p => p.Y <= nudge).ToHashSet(), negativeSide);
        // The second argument must contain the first, so this demands that each ring vertex is
        // shared by both parts.
        Assert.Superset(ring, positiveSide.Intersect(negativeSide).ToHashSet());
        // The section is the full 2 by 2 square of the box with half size 1.
        Assert.Equal(4f, pos.CutFaceArea, 1e-4f);
    }

    /// <summary>
    /// Collects the positions used by the triangles before CutFaceStart. That value counts indices,
    /// not triangles, so it bounds the loop directly.
    /// </summary>
    private static HashSet<Vector3> SideVertices(SlicePart part)
    {
        var set = new HashSet<Vector3>();
        for (int i = 0; i < part.CutFaceStart; i++) set.Add(part.Vertices[part.Triangles[i]]);
        return set;
    }

    /// <summary>
    /// Each plane is a mirror plane of its mesh. With 15 rings the sphere has no vertex ring at y =
    /// 0, so the cut has to split triangles there instead of following existing edges.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Plane> SymmetricCuts => new()
    {
        { "sphere across its equator", () => TestMeshes.Sphere(), new Plane(Vector3.UnitY, 0f) },
        { "sphere, between vertex rings", () => TestMeshes.Sphere(segments: 24, rings: 15), new Plane(Vector3.UnitY, 0f) },
        { "box through its middle", () => TestMeshes.Box(BoxHalf), new Plane(Vector3.UnitX, 0f) },
        { "capsule along its axis", () => TestMeshes.Capsule(), new Plane(Vector3.UnitZ, 0f) },
        { "torus across its ring", () => TestMeshes.Torus(), new Plane(Vector3.UnitX, 0f) },
    };

    [Theory]
    [MemberData(nameof(SymmetricCuts))]
    public void SymmetricCutGivesPartsOfEqualArea(string name, Func<Mesh> make, Plane plane)
    {
        Mesh mesh = make();
        var slicer = new MeshSlicer(256);
        Assert.True(slicer.Slice(mesh, plane), name);
        SliceAssert.ValidCut(mesh, slicer, plane, name, manifold: false);
        // The tolerance grows with the mesh's area, so the allowed error is the same fraction for
        // each shape.
        Assert.Equal(slicer.Positive.Area, slicer.Negative.Area, 1e-5f * mesh.SurfaceArea());
        Assert.Equal(slicer.Positive.Vertices.Count, slicer.Negative.Vertices.Count);
    }

    /// <summary>Regular n-gon of circumradius r.</summary>
    private static float Polygon(int n, float r) => n / 2f * MathF.Sin(2 * MathF.PI / n) * r * r;

    /// <summary>
    /// The last value is the expected area of the section. The meshes are faceted, so it is
    /// computed from polygons, not circles: the ring across the hole gives 16 * sin(11.25°) *
    /// (1.35² - 0.65²) = 4.37. For the sphere with 15 rings each band spans 12°, so the rings next
    /// to the equator lie at 6° and the plane meets the edges between them at radius cos(π / 30) =
    /// 0.9945.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Plane, float> CutFaceShapes => new()
    {
        // A ring: one outline inside another, the inner one a hole.
        { "torus across its hole", () => TestMeshes.Torus(1f, 0.35f, 32, 16), new Plane(Vector3.UnitY, 0f), Polygon(32, 1.35f) - Polygon(32, 0.65f) },
        // Two lobes: two separate outlines.
        { "torus through both sides of its ring", () => TestMeshes.Torus(1f, 0.35f, 32, 16), new Plane(Vector3.UnitX, 0f), 2 * Polygon(16, 0.35f) },
        // A ring inside the hole of a ring: an island inside a hole.
        { "torus inside a torus", () => TestMeshes.Combine(TestMeshes.Torus(2f, 0.5f, 32, 16), TestMeshes.Torus(0.8f, 0.3f, 24, 12)), new Plane(Vector3.UnitY, 0f),
            Polygon(32, 2.5f) - Polygon(32, 1.5f) + Polygon(24, 1.1f) - Polygon(24, 0.5f) },
        { "box", () => TestMeshes.Box(BoxHalf, 3), new Plane(Vector3.UnitZ, -0.1f), 4 * BoxHalf.X * BoxHalf.Y },
        { "sphere between vertex rings", () => TestMeshes.Sphere(1f, 24, 15), new Plane(Vector3.UnitY, 0f), Polygon(24, MathF.Cos(MathF.PI / 30)) },
    };

    [Theory]
    [MemberData(nameof(CutFaceShapes))]
    public void CutFaceCoversExactlyTheSection(string name, Func<Mesh> make, Plane plane, float expected)
    {
        Mesh mesh = make();
        var slicer = new MeshSlicer(256);
        Assert.True(slicer.Slice(mesh, plane), name);
        SliceAssert.ValidCut(mesh, slicer, plane, name);
        // A relative tolerance of 0.01 %. A filled hole or a missing lobe is off by far more than
        // that.
        Assert.Equal(expected, slicer.Positive.CutFaceArea, 1e-4f * expected);
    }

    [Fact]
    public void CutFaceAvoidsSliversWhereTheOutlineAllowsIt()
    {
        // A capsule cut along its axis has long straight sides full of collinear points: clipping
        // ears alone fans needles out of one corner there.
        Mesh capsule = TestMeshes.Capsule(0.5f, 1.5f, 24, 6);
        var slicer = new MeshSlicer(256);
        Plane plane = new(Vector3.UnitZ, 0f);
        Assert.True(slicer.Slice(capsule, plane));
        SlicePart part = slicer.Positive;
        // Passing CutFaceStart limits the measurement to the cut face. The sides keep the thin
        // triangles of the capsule itself, which would otherwise decide the result.
        double smallest = MeshChecks.SmallestAngle(part.Vertices.ToArray(), part.Triangles.ToArray(), part.CutFaceStart);
        Assert.True(smallest > 5, $"smallest cut face angle {smallest}°");
    }

    /// <summary>
    /// An inner edge is Delaunay when the two angles facing it add up to at most 180°. A square
    /// split along its diagonal gives 90 + 90 = 180, which is allowed, and the extra 0.05 leaves
    /// room for rounding.
    /// </summary>
    [Fact]
    public void CutFaceOfALongOutlineIsDelaunay()
    {
        // Hundreds of points on the outline: the edge flips must run to the end, not stop part way.
        Mesh blob = TestMeshes.Blob(250, 100);
        var slicer = new MeshSlicer(256);
        // A fixed seed gives the same four planes on each run, so a failure can be repeated from
        // its plane number.
        var random = new Random(7);
        for (int i = 0; i < 4; i++)
        {
            Plane plane = MeshSlicerPropertyTests.RandomPlaneThrough(blob, random);
            Assert.True(slicer.Slice(blob, plane));
            SlicePart part = slicer.Positive;
            double sum = MeshChecks.LargestOppositeAngleSum(part.Vertices.ToArray(), part.Triangles.ToArray(), part.CutFaceStart);
            Assert.True(sum < 180.05, $"plane {i}: an inner edge of the cut face faces angles summing to {sum}°");
        }
    }

    [Fact]
    public void CutFaceHasPlanarUVsInsideTheUnitSquare()
    {
        var slicer = new MeshSlicer(256);
        Assert.True(slicer.Slice(TestMeshes.Blob(), new Plane(Vector3.Normalize(new Vector3(1, 2, 3)), 0.1f)));
        foreach (SlicePart part in new[] { slicer.Positive, slicer.Negative })
        {
            var uv = new HashSet<Vector2>();
            // Only vertices named by cut face triangles are looked at, since the sides carry the
            // mesh's own UVs.
            for (int i = part.CutFaceStart; i < part.Triangles.Count; i++) uv.Add(part.UV[part.Triangles[i]]);
            Assert.All(uv, w => Assert.True(w.X >= 0 && w.X <= 1 && w.Y >= 0 && w.Y <= 1, $"{w}"));
            // At least one coordinate has to reach the far edge of the square. Without this, a
            // face with all its UVs at zero would pass the range check.
            Assert.True(uv.Max(w => MathF.Max(w.X, w.Y)) > 0.999f);
        }
    }

    [Fact]
    public void CopyToFillsAMeshWithThePart()
    {
        var slicer = new MeshSlicer(256);
        Mesh sphere = TestMeshes.Sphere();
        Assert.True(slicer.Slice(sphere, new Plane(Vector3.UnitX, 0.3f)));
        // The target starts as a filled torus, so leftovers from its old data would break the
        // comparisons below.
        var target = TestMeshes.Torus();
        int version = target.Version;
        slicer.Negative.CopyTo(target);

        Assert.True(target.Version > version);
        Assert.Equal(slicer.Negative.Vertices, target.Vertices.ToArray());
        Assert.Equal(slicer.Negative.Triangles, target.Triangles.ToArray());
        Assert.Equal(slicer.Negative.Normals, target.Normals.ToArray());
        Assert.Equal(slicer.Negative.UV, target.UV.ToArray());
        Assert.Equal(target.VertexCount, target.Tangents.Length);
        Assert.Equal(Bounds.FromPoints(target.Vertices), target.Bounds);
        // SurfaceArea sums the copied triangles, cut face included, so this also shows that a
        // part's Area counts its cut face.
        Assert.Equal(slicer.Negative.Area, target.SurfaceArea(), 1e-4f);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact exception type. The last line also needs Positive to
    /// exist on a slicer that has not cut anything yet.
    /// </summary>
    [Fact]
    public void ArgumentErrors()
    {
        Assert.Throws<ArgumentNullException>(() => new MeshSlicer(16).Slice(null!, new Plane(Vector3.UnitY, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshSlicer(-1));
        Assert.Throws<ArgumentNullException>(() => new MeshSlicer(16).Positive.CopyTo(null!));
    }
}

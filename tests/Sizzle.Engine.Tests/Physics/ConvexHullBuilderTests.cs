/*
 * Checks ConvexHullBuilder on a cube, random clouds, points on a sphere, sets without volume and a
 * piece of a sliced mesh. Solid results go through AssertSolidHullOf, which first checks how the
 * triangles join and then measures every input point against every face, so no reference hull is
 * needed. Build names a set without volume by its kind, and BuildThick makes a solid of it unless
 * it is empty.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Physics;

public class ConvexHullBuilderTests
{
    /// <summary>Closed (every edge has its twin), wound outwards and containing every input point.</summary>
    private static void AssertSolidHullOf(ConvexHull hull, IReadOnlyList<Vector3> points, float tolerance = 1e-4f)
    {
        Assert.Equal(ConvexHullKind.Solid, hull.Kind);
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < hull.Triangles.Count; t += 3)
        {
            int a = hull.Triangles[t], b = hull.Triangles[t + 1], c = hull.Triangles[t + 2];
            // Edges are stored with their direction. Neighbouring faces run along a shared edge in
            // opposite ways, so a repeat means a flipped face or more than two faces on one edge.
            Assert.True(edges.Add((a, b)) & edges.Add((b, c)) & edges.Add((c, a)), "no edge is used twice the same way");
        }
        foreach ((int a, int b) in edges) Assert.Contains((b, a), edges);
        // Euler's formula for a closed surface without holes, V - E + F = 2. The set holds each
        // edge in both directions, hence the halving: a cube gives 8 - 36 / 2 + 12 = 2.
        Assert.Equal(2, hull.Vertices.Count - edges.Count / 2 + hull.TriangleCount);

        for (int t = 0; t < hull.Triangles.Count; t += 3)
        {
            Vector3 a = hull.Vertices[hull.Triangles[t]], b = hull.Vertices[hull.Triangles[t + 1]], c = hull.Vertices[hull.Triangles[t + 2]];
            // With length one the dot product below is a distance, so the tolerance is in the same
            // units as the points.
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (Vector3 p in points)
            {
                if (Vector3.Dot(n, p - a) > tolerance) Assert.Fail($"{p} lies outside face {a} {b} {c}");
            }
        }
        Assert.True(hull.Volume(out _) > 0f, "faces wind outwards");
    }

    private static Vector3[] CubeCorners(float h)
    {
        var c = new Vector3[8];
        // Bits 0, 1 and 2 of i choose the sign of x, y and z: i = 5 gives (h, -h, h).
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        return c;
    }

    [Fact]
    public void A_cube_with_points_on_its_faces_and_edges_keeps_only_its_eight_corners()
    {
        var points = new List<Vector3>(CubeCorners(1f));
        for (int i = -4; i <= 4; i++)
        {
            for (int j = -4; j <= 4; j++)
            {
                // Both run from -1 to 1 in quarter steps, so the grid also repeats corners, and
                // the edge points recur for each j.
                float u = i / 4f, v = j / 4f;
                points.Add(new Vector3(u, v, 1));   // on a face
                points.Add(new Vector3(-1, u, v));  // on another
                points.Add(new Vector3(u, 1, -1));  // on an edge
                points.Add(new Vector3(u * 0.5f, v * 0.5f, 0)); // inside
            }
        }
        points.AddRange(CubeCorners(1f)); // duplicates

        ConvexHull hull = ConvexHullBuilder.Build(points.ToArray());

        AssertSolidHullOf(hull, points);
        Assert.Equal(8, hull.Vertices.Count);
        // Six square faces of two triangles each; extra points on a face must not split it
        // further.
        Assert.Equal(12, hull.TriangleCount);
        Assert.Equal(8f, hull.Volume(out Vector3 centroid), 3);
        Assert.True(centroid.Length() < 1e-4f);
    }

    [Fact]
    public void Random_clouds_give_closed_hulls_around_every_point()
    {
        var random = new Random(7);
        // Four points are the fewest that can enclose a volume.
        foreach (int count in new[] { 4, 5, 20, 300, 2000 })
        {
            var points = new Vector3[count];
            for (int i = 0; i < count; i++)
                points[i] = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 3 - 1, random.NextSingle() - 0.5f) * 2.5f + new Vector3(100, -40, 7);
            // The clouds lie far from the origin, where floats are coarser, so the tolerance is
            // wider than the default.
            AssertSolidHullOf(ConvexHullBuilder.Build(points), points, 1e-3f);
        }
    }

    [Theory]
    [InlineData(400)]
    [InlineData(1500)]
    [InlineData(4000)]
    public void Points_on_a_sphere_are_all_corners(int count)
    {
        var points = new List<Vector3>();
        var random = new Random(3);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            // Points very near the centre are skipped, as they have no reliable direction to
            // normalise. The expected number of corners is therefore points.Count and not count.
            if (p.LengthSquared() > 1e-4f) points.Add(Vector3.Normalize(p));
        }
        ConvexHull hull = ConvexHullBuilder.Build(points.ToArray());
        AssertSolidHullOf(hull, points);
        // No point of a sphere lies inside the hull of the others, so a missing corner means one
        // was merged or dropped.
        Assert.Equal(points.Count, hull.Vertices.Count);
    }

    /// <summary>
    /// Points that are not finite are ignored, so a set of nothing else counts as empty, and
    /// repeated points count once.
    /// </summary>
    public static TheoryData<string, Vector3[], ConvexHullKind> Degenerate => new()
    {
        { "nothing", Array.Empty<Vector3>(), ConvexHullKind.Empty },
        { "only non-finite points", new[] { new Vector3(float.NaN, 0, 0), new Vector3(float.PositiveInfinity) }, ConvexHullKind.Empty },
        { "one point many times", new[] { Vector3.One, Vector3.One, Vector3.One }, ConvexHullKind.Point },
        { "a line", new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 2, 0), new Vector3(0.5f, 0.5f, 0) }, ConvexHullKind.Line },
        { "a flat square with its centre", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(0.5f, 0, 0.5f) }, ConvexHullKind.Flat },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_sets_are_named_and_thickened_on_request(string because, Vector3[] points, ConvexHullKind kind)
    {
        Assert.Equal(kind, ConvexHullBuilder.Build(points).Kind);

        ConvexHull thick = ConvexHullBuilder.BuildThick(points, 0.01f, out ConvexHullKind seen);
        // The kind handed back is that of the input before thickening, so callers can still tell a
        // line from a flat set.
        Assert.Equal(kind, seen);
        if (kind == ConvexHullKind.Empty)
        {
            // An empty set has no place to thicken around and stays empty.
            Assert.Equal(ConvexHullKind.Empty, thick.Kind);
            return;
        }
        AssertSolidHullOf(thick, points.Where(MathX.IsFinite).ToArray(), 0.02f);
        Assert.True(thick.Volume(out _) > 0f, because);
    }

    [Fact]
    public void A_flat_set_gets_a_thin_slab_around_its_plane()
    {
        Vector3[] square = { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1) };

        ConvexHull slab = ConvexHullBuilder.BuildThick(square, 0.01f, out _);

        float minY = slab.Vertices.Min(v => v.Y), maxY = slab.Vertices.Max(v => v.Y);
        // The thickness is split evenly, 0.005 to each side of the plane. Over the unit square
        // that makes a volume of 1 * 1 * 0.01.
        Assert.Equal(-0.005f, minY, 4);
        Assert.Equal(0.005f, maxY, 4);
        Assert.Equal(0.01f, slab.Volume(out _), 4);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.55f)]
    public void The_hull_of_a_cut_piece_is_the_piece_not_its_box(float offset)
    {
        // A fine sphere cut by a slanted plane: a flat cut face full of coplanar points, as the cutting step leaves.
        Mesh sphere = TestMeshes.Sphere(40, 60, _ => 1f);
        var slicer = new MeshSlicer(64);
        Vector3 n = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        // Both offsets are smaller than the sphere's radius of 1, so the plane really cuts it.
        Assert.True(slicer.Slice(sphere, new Plane(n, offset)));
        var piece = new Mesh("piece");
        slicer.Positive.CopyTo(piece);
        Vector3[] points = piece.Vertices.ToArray();

        ConvexHull hull = ConvexHullBuilder.Build(points);

        // The cut face's points are coplanar only to float precision: a thin triangle of them tilts its plane a little.
        AssertSolidHullOf(hull, points, 1e-3f);
        // A bounding box would have just eight corners.
        Assert.True(hull.Vertices.Count > 100, $"{hull.Vertices.Count} corners");
        // A sphere cut by a plane is convex, so its hull must have the volume of the piece itself.
        Assert.Equal(piece.SignedVolume(), hull.Volume(out _), 2);
    }
}

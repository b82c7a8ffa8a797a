/*
 * Feeds MeshSlicer broken, open and degenerate meshes and unusable planes, and checks that it
 * either refuses or returns usable parts. The helpers build the awkward meshes, Cases pairs each
 * with a plane and an expected outcome, and CasesBothWays doubles the list so that
 * GivesAClearResult runs each one unchunked and chunked. That test applies the shared checks to
 * any successful cut and then the ones its Expect value calls for. Two further tests pin down the
 * cut face of open meshes and the normals given when the mesh has none.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>Bad or awkward input gives a clear answer: false, or parts without NaN on their own sides.</summary>
public class MeshSlicerDegenerateInputTests
{
    /// <summary>
    /// Builds a mesh from positions and indices only. Normals and UVs are left unset on purpose,
    /// which the tests for missing normals depend on.
    /// </summary>
    private static Mesh Raw(Vector3[] vertices, int[] triangles)
    {
        var m = new Mesh();
        m.SetVertices(vertices);
        m.SetTriangles(triangles);
        return m;
    }

    /// <summary>
    /// Appends triangles that reuse existing vertices. Working on a clone leaves the mesh passed in
    /// as it was. A triple that repeats an index, such as 30, 30, 31, has no area.
    /// </summary>
    private static Mesh WithExtraTriangles(Mesh mesh, params int[] extra)
    {
        var m = mesh.Clone();
        m.SetTriangles((int[])[.. mesh.Triangles, .. extra]);
        return m;
    }

    /// <summary>
    /// Keeps a triangle only if all three corners have |y| &lt;= 1.001. The caps reach beyond that
    /// height, so they drop out, and the extra 0.001 keeps rounding from losing the end rings of
    /// the cylinder. The cap vertices stay in the clone without a triangle that uses them.
    /// </summary>
    private static Mesh OpenTube()
    {
        // The capsule without its two end caps: a cylinder open at both ends.
        Mesh capsule = TestMeshes.Capsule(0.5f, 1f, 16, 1);
        var t = new List<int>();
        ReadOnlySpan<int> all = capsule.Triangles;
        ReadOnlySpan<Vector3> v = capsule.Vertices;
        for (int i = 0; i < all.Length; i += 3)
        {
            if (MathF.Abs(v[all[i]].Y) <= 1.001f && MathF.Abs(v[all[i + 1]].Y) <= 1.001f && MathF.Abs(v[all[i + 2]].Y) <= 1.001f)
                t.AddRange([all[i], all[i + 1], all[i + 2]]);
        }
        var m = capsule.Clone();
        m.SetTriangles(t.ToArray());
        return m;
    }

    /// <summary>
    /// Works like OpenTube, with the margin of 1e-4 keeping the equator ring even if its y is
    /// rounded slightly above 0. The vertices of the upper half remain, unused.
    /// </summary>
    private static Mesh Bowl()
    {
        // The lower half of a sphere, open at the top.
        Mesh sphere = TestMeshes.Sphere(1f, 24, 16);
        var t = new List<int>();
        ReadOnlySpan<int> all = sphere.Triangles;
        ReadOnlySpan<Vector3> v = sphere.Vertices;
        for (int i = 0; i < all.Length; i += 3)
        {
            if (v[all[i]].Y <= 1e-4f && v[all[i + 1]].Y <= 1e-4f && v[all[i + 2]].Y <= 1e-4f) t.AddRange([all[i], all[i + 1], all[i + 2]]);
        }
        var m = sphere.Clone();
        m.SetTriangles(t.ToArray());
        return m;
    }

    /// <summary>
    /// Refused means that Slice returns false. ClosedParts must pass the full SliceAssert.ValidCut,
    /// OpenParts must each still have open edges, and AnyParts only have to pass the checks common
    /// to all cuts.
    /// </summary>
    public enum Expect { Refused, ClosedParts, OpenParts, AnyParts }

    /// <summary>
    /// The stray vertex case has vertices on both sides but no triangle that reaches across, so
    /// there is nothing to cut. The missing vertex case sets four vertices, then replaces them with
    /// three, which leaves index 3 pointing past the end. The unnormalised plane (0, 3, 0), 0.6 is
    /// the same as (0, 1, 0), 0.2, that is y = -0.2. The AnyParts case joins a sphere of radius 1
    /// with a torus spanning radii 0.6 to 1.2, so their surfaces pass through each other.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Plane, Expect> Cases => new()
    {
        { "empty mesh", () => new Mesh(), new Plane(Vector3.UnitY, 0), Expect.Refused },
        { "vertices without triangles", () => Raw([Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX], []), new Plane(Vector3.UnitY, 0), Expect.Refused },
        { "zero plane normal", () => TestMeshes.Sphere(), new Plane(Vector3.Zero, 0), Expect.Refused },
        { "NaN plane", () => TestMeshes.Sphere(), new Plane(new Vector3(float.NaN, 1, 0), 0), Expect.Refused },
        { "NaN vertex", () => Raw([new Vector3(float.NaN, 0, 0), Vector3.UnitY, -Vector3.UnitY], [0, 1, 2]), new Plane(Vector3.UnitY, 0), Expect.Refused },
        { "all triangles on one side, a stray vertex on the other",
            () => Raw([new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 1), new Vector3(0, -1, 0)], [0, 1, 2]), new Plane(Vector3.UnitY, 0), Expect.Refused },
        { "a triangle naming a vertex the mesh no longer has",
            () => { var m = Raw([Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]); m.SetVertices((Vector3[])[Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX]); return m; },
            new Plane(Vector3.UnitY, 0), Expect.Refused },
        { "zero-area triangles added to a sphere", () => WithExtraTriangles(TestMeshes.Sphere(), 30, 30, 31, 40, 41, 40, 50, 50, 50), new Plane(Vector3.Normalize(new Vector3(1, 1, 0)), 0.1f), Expect.ClosedParts },
        { "mesh without normals or UVs", () => { var s = TestMeshes.Sphere(); return Raw(s.Vertices.ToArray(), s.Triangles.ToArray()); }, new Plane(Vector3.UnitX, 0.2f), Expect.ClosedParts },
        { "plane through the box's edges", () => TestMeshes.Box(Vector3.One), Planes.FromNormalAndPoint(new Vector3(1, 0, -1), Vector3.Zero), Expect.ClosedParts },
        { "plane through the sphere's poles", () => TestMeshes.Sphere(), new Plane(Vector3.UnitX, 0), Expect.ClosedParts },
        { "plane with an unnormalised normal", () => TestMeshes.Sphere(), new Plane(new Vector3(0, 3, 0), 0.6f), Expect.ClosedParts },
        { "inside-out sphere", () => TestMeshes.InsideOut(TestMeshes.Sphere()), new Plane(Vector3.Normalize(new Vector3(1, 2, 3)), 0.3f), Expect.ClosedParts },
        { "inside-out torus across its hole", () => TestMeshes.InsideOut(TestMeshes.Torus()), new Plane(Vector3.UnitY, 0.1f), Expect.ClosedParts },
        { "single triangle", () => Raw([new Vector3(0, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0)], [0, 1, 2]), new Plane(Vector3.UnitY, 0), Expect.OpenParts },
        { "open tube cut across", OpenTube, new Plane(Vector3.UnitY, 0.3f), Expect.OpenParts },
        { "bowl cut through its rim", Bowl, new Plane(Vector3.UnitX, 0.2f), Expect.OpenParts },
        { "two spheres passing through each other", () => TestMeshes.Combine(TestMeshes.Sphere(), TestMeshes.Torus(0.9f, 0.3f)), new Plane(Vector3.UnitY, 0.05f), Expect.AnyParts },
    };

    /// <summary>Every case both ways a slicer cuts: in one run, and in chunks (small ones here, shared over threads).</summary>
    public static IEnumerable<object[]> CasesBothWays => Cases.SelectMany(c => new[] { c.Append(false).ToArray(), c.Append(true).ToArray() });

    [Theory]
    [MemberData(nameof(CasesBothWays))]
    public void GivesAClearResult(string name, Func<Mesh> make, Plane plane, Expect expect, bool inChunks)
    {
        Mesh mesh = make();
        var slicer = new MeshSlicer(16);
        if (inChunks)
        {
            // Zero removes the size limit below which a mesh is cut in one run. With pieces of 7
            // vertices and 5 triangles even small meshes are spread over several chunks, so
            // triangles use vertices from chunks other than their own.
            slicer.ChunkedFrom = 0;
            slicer.VertexChunk = 7;
            slicer.TriangleChunk = 5;
        }
        bool cut = slicer.Slice(mesh, plane);
        Assert.Equal(expect != Expect.Refused, cut);
        // A refused case ends here, so the zero and NaN planes never reach the normalising below.
        if (!cut) return;

        // Signed distances are true lengths only for a unit normal, and the tolerances below are
        // lengths.
        Plane unit = Plane.Normalize(plane);
        // Scales the tolerances to the mesh: at size 2 a vertex may lie up to 4e-5 on the wrong
        // side of the plane.
        float size = MeshChecks.Size(mesh.Vertices);
        foreach (SlicePart part in new[] { slicer.Positive, slicer.Negative })
        {
            Assert.True(MeshChecks.AllFinite(part), name);
            Assert.True(part.Triangles.Count > 0, name);
            Assert.All(part.Triangles, i => Assert.InRange(i, 0, part.Vertices.Count - 1));
        }
        Assert.All(slicer.Positive.Vertices, p => Assert.True(unit.SignedDistance(p) >= -2e-5f * size));
        Assert.All(slicer.Negative.Vertices, p => Assert.True(unit.SignedDistance(p) <= 2e-5f * size));

        // Cases that touch at a vertex or repeat a triangle corner need not give manifold parts,
        // so only closedness and the other properties are asked for.
        if (expect == Expect.ClosedParts) SliceAssert.ValidCut(mesh, slicer, unit, name, manifold: false);
        if (expect == Expect.OpenParts)
        {
            // An input with a hole has to give parts with a hole. A count of zero would mean that
            // the slicer had closed openings that belong to the mesh.
            Assert.True(MeshChecks.OpenEdges(slicer.Positive.Vertices.ToArray(), slicer.Positive.Triangles.ToArray(), 3e-6f * size) > 0, name);
            Assert.True(MeshChecks.OpenEdges(slicer.Negative.Vertices.ToArray(), slicer.Negative.Triangles.ToArray(), 3e-6f * size) > 0, name);
        }
    }

    /// <summary>
    /// Uses one slicer for both cuts, so the second also shows that the tube's cut face does not
    /// linger in the results.
    /// </summary>
    [Fact]
    public void OpenMeshesGetACutFaceOnlyWhereTheOutlineCloses()
    {
        var slicer = new MeshSlicer(16);
        Assert.True(slicer.Slice(OpenTube(), new Plane(Vector3.UnitY, 0.3f)));
        // The tube's section is closed: a 16-gon of radius 0.5.
        Assert.Equal(8 * MathF.Sin(2 * MathF.PI / 16) * 0.25f, slicer.Positive.CutFaceArea, 1e-5f);

        Assert.True(slicer.Slice(Bowl(), new Plane(Vector3.UnitX, 0.2f)));
        // The bowl's section is an arc that does not close: nothing to fill.
        Assert.Equal(0f, slicer.Positive.CutFaceArea);
        // With no cut face its range is empty, so CutFaceStart equals the number of indices.
        Assert.Equal(slicer.Positive.Triangles.Count, slicer.Positive.CutFaceStart);
    }

    [Fact]
    public void MissingNormalsGiveZeroNormalsOnTheSidesAndThePlaneNormalOnTheCutFace()
    {
        Mesh sphere = TestMeshes.Sphere();
        var slicer = new MeshSlicer(16);
        Assert.True(slicer.Slice(Raw(sphere.Vertices.ToArray(), sphere.Triangles.ToArray()), new Plane(Vector3.UnitX, 0.2f)));
        SlicePart part = slicer.Positive;
        for (int i = 0; i < part.Triangles.Count; i++)
        {
            Vector3 n = part.Normals[part.Triangles[i]];
            // The positive part lies on the side of larger x, so its cut face looks the other way,
            // along -X. Sides and cut face get different normals at the same positions, which
            // requires separate vertices for each.
            Assert.Equal(i < part.CutFaceStart ? Vector3.Zero : -Vector3.UnitX, n);
        }
    }
}

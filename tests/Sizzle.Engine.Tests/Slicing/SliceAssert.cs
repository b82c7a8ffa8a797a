using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>What every successful slice of a closed mesh must satisfy, checked from the parts' own data.</summary>
internal static class SliceAssert
{
    public static void ValidCut(Mesh original, MeshSlicer slicer, Plane plane, string context, bool manifold = true)
    {
        float size = MeshChecks.Size(original.Vertices);
        float quantum = MeshChecks.Quantum(original.Vertices);
        float onPlane = MathF.Max(2e-5f * size, quantum);
        SlicePart pos = slicer.Positive, neg = slicer.Negative;

        Assert.True(MeshChecks.AllFinite(pos), $"{context}: positive part has a non-finite value");
        Assert.True(MeshChecks.AllFinite(neg), $"{context}: negative part has a non-finite value");
        Assert.True(pos.Triangles.Count > 0 && neg.Triangles.Count > 0, $"{context}: a part is empty");
        Assert.Equal(pos.Vertices.Count, pos.Normals.Count);
        Assert.Equal(pos.Vertices.Count, pos.UV.Count);
        Assert.Equal(neg.Vertices.Count, neg.Normals.Count);
        Assert.Equal(neg.Vertices.Count, neg.UV.Count);
        Tangents(original, pos, context + " (positive)");
        Tangents(original, neg, context + " (negative)");

        foreach (Vector3 p in pos.Vertices)
            Assert.True(plane.SignedDistance(p) >= -onPlane, $"{context}: positive vertex {p} is below the plane by {plane.SignedDistance(p)}");
        foreach (Vector3 p in neg.Vertices)
            Assert.True(plane.SignedDistance(p) <= onPlane, $"{context}: negative vertex {p} is above the plane by {plane.SignedDistance(p)}");

        // Finer than the slicer's own weld: points it keeps apart must stay apart here too.
        float weld = MathF.Max(3e-6f * size, MeshChecks.Quantum(original.Vertices, 0.25f));
        string? fault = MeshChecks.ClosedFault(pos.Vertices.ToArray(), pos.Triangles.ToArray(), weld, manifold);
        Assert.True(fault is null, $"{context}: positive part is not closed: {fault}");
        fault = MeshChecks.ClosedFault(neg.Vertices.ToArray(), neg.Triangles.ToArray(), weld, manifold);
        Assert.True(fault is null, $"{context}: negative part is not closed: {fault}");

        // Areas: the parts share out the original surface and each adds one copy of the cut face.
        // Far from the origin a float position moves by up to a step, and areas with it.
        double originalArea = original.SurfaceArea();
        double areaTolerance = 1e-4 * originalArea + 2 * MeshChecks.Quantum(original.Vertices, 1f) * size;
        Assert.True(Math.Abs(pos.Area + neg.Area - (originalArea + 2 * pos.CutFaceArea)) <= areaTolerance,
            $"{context}: areas {pos.Area} + {neg.Area} do not make {originalArea} + 2 × {pos.CutFaceArea}");
        Assert.Equal(pos.CutFaceArea, neg.CutFaceArea, areaTolerance);
        Assert.True(Math.Abs(MeshChecks.Area(pos.Vertices.ToArray(), pos.Triangles.ToArray()) - pos.Area) <= areaTolerance, $"{context}: positive area is not the area of its triangles");
        Assert.True(Math.Abs(MeshChecks.Area(neg.Vertices.ToArray(), neg.Triangles.ToArray()) - neg.Area) <= areaTolerance, $"{context}: negative area is not the area of its triangles");

        // Volumes: nothing is lost or counted twice, and both parts face outwards.
        double volume = original.SignedVolume();
        double vp = MeshChecks.Volume(pos.Vertices.ToArray(), pos.Triangles.ToArray());
        double vn = MeshChecks.Volume(neg.Vertices.ToArray(), neg.Triangles.ToArray());
        double volumeTolerance = 1e-4 * Math.Abs(volume) + 1e-6 * size * size * size + MeshChecks.Quantum(original.Vertices, 1f) * size * size;
        Assert.True(Math.Abs(vp + vn - volume) <= volumeTolerance, $"{context}: volumes {vp} + {vn} do not make {volume}");
        Assert.True(Math.Sign(vp) == Math.Sign(volume) || Math.Abs(vp) <= volumeTolerance, $"{context}: the positive part is inside out ({vp})");
        Assert.True(Math.Sign(vn) == Math.Sign(volume) || Math.Abs(vn) <= volumeTolerance, $"{context}: the negative part is inside out ({vn})");

        // The cut face is wound like the mesh: inwards for a mesh turned inside out.
        float winding = volume < 0 ? -1f : 1f;
        CutFace(pos, -plane.Normal, winding, plane, onPlane, areaTolerance, context + " (positive)");
        CutFace(neg, plane.Normal, winding, plane, onPlane, areaTolerance, context + " (negative)");
    }

    /// <summary>The cut face lies in the plane, faces out of its part, and no triangle of it folds over another.</summary>
    private static void CutFace(SlicePart part, Vector3 outward, float winding, Plane plane, float onPlane, double areaTolerance, string context)
    {
        Vector3[] v = part.Vertices.ToArray();
        int[] t = part.Triangles.ToArray();
        for (int i = part.CutFaceStart; i < t.Length; i++)
        {
            Assert.True(MathF.Abs(plane.SignedDistance(v[t[i]])) <= onPlane, $"{context}: cut face vertex off the plane");
            Assert.True(Vector3.Distance(part.Normals[t[i]], outward) < 1e-5f, $"{context}: cut face normal {part.Normals[t[i]]} is not {outward}");
        }
        double area = MeshChecks.Area(v, t, part.CutFaceStart);
        double signed = MeshChecks.SignedArea(v, t, part.CutFaceStart, outward * winding);
        Assert.True(Math.Abs(area - part.CutFaceArea) <= areaTolerance, $"{context}: cut face area {part.CutFaceArea} is not its triangles' {area}");
        Assert.True(Math.Abs(area - signed) <= areaTolerance, $"{context}: cut face folds over itself ({signed} of {area} faces out)");
    }

    /// <summary>A part of a mesh with tangents has one per vertex: of unit length, square to a unit normal, w ±1; none otherwise.</summary>
    private static void Tangents(Mesh original, SlicePart part, string context)
    {
        if (original.Tangents.Length != original.VertexCount)
        {
            Assert.True(part.Tangents.Count == 0, $"{context}: tangents from a mesh that has none");
            return;
        }
        Assert.Equal(part.Vertices.Count, part.Tangents.Count);
        for (int i = 0; i < part.Tangents.Count; i++)
        {
            Vector4 t = part.Tangents[i];
            var u = new Vector3(t.X, t.Y, t.Z);
            Vector3 n = part.Normals[i];
            Assert.True(MathF.Abs(u.Length() - 1f) < 1e-4f, $"{context}: tangent {i} {t} is not of unit length");
            Assert.True(MathF.Abs(t.W) == 1f, $"{context}: tangent {i} {t} has no sign");
            if (MathF.Abs(n.Length() - 1f) < 1e-4f)
                Assert.True(MathF.Abs(Vector3.Dot(u, n)) < 1e-3f, $"{context}: tangent {i} {t} is not square to its normal {n}");
        }
    }

    /// <summary>A refused slice: every vertex is on one side, give or take the on-plane tolerance.</summary>
    public static void OneSided(Mesh mesh, Plane plane, string context)
    {
        float tolerance = MathF.Max(2e-5f * MeshChecks.Size(mesh.Vertices), MeshChecks.Quantum(mesh.Vertices));
        bool anyAbove = false, anyBelow = false;
        foreach (Vector3 p in mesh.Vertices)
        {
            float d = plane.SignedDistance(p);
            anyAbove |= d > tolerance;
            anyBelow |= d < -tolerance;
        }
        Assert.False(anyAbove && anyBelow, $"{context}: slice refused although the plane runs through the mesh");
    }
}

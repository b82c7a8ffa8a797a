using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sizzle.Engine.Slicing;

// The triangles that cross the plane or touch it: split at the plane, their in-plane edges
// recorded for the cut face.
public sealed partial class MeshSlicer
{
    /// <summary>A triangle that crosses the plane or has a corner on it.</summary>
    // Kept out of the loop of whole triangles, which it would crowd out of the registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SplitTriangle(in SliceInput input, int a, int b, int c, ref PartWriter pos, ref PartWriter neg)
    {
        // At most four new vertices (two corners and two crossings) and two triangles per side.
        pos.Reserve(4, 6);
        neg.Reserve(4, 6);
        ReadOnlySpan<sbyte> s = side;
        int sa = s[a], sb = s[b], sc = s[c];
        int above = (sa > 0 ? 1 : 0) + (sb > 0 ? 1 : 0) + (sc > 0 ? 1 : 0);
        int below = (sa < 0 ? 1 : 0) + (sb < 0 ? 1 : 0) + (sc < 0 ? 1 : 0);
        if (below == 0)
        {
            if (above == 0)
            {
                InPlaneTriangle(input, a, b, c, ref pos, ref neg);
                return;
            }
            Whole(input, ref pos, positiveIndex, a, b, c);
            if (above == 1)
            {
                // Two corners on the plane: that edge may be part of the cut outline.
                ReadOnlySpan<Vector3> v = input.Positions;
                if (sa > 0) CutEdge(VertexCutPoint(v, c), VertexCutPoint(v, b));
                else if (sb > 0) CutEdge(VertexCutPoint(v, a), VertexCutPoint(v, c));
                else CutEdge(VertexCutPoint(v, b), VertexCutPoint(v, a));
            }
        }
        else if (above == 0)
        {
            Whole(input, ref neg, negativeIndex, a, b, c);
        }
        else if (above + below == 2)
        {
            // One corner on the plane and the opposite edge crossing it: rotate that corner to the front.
            if (sb == 0) (a, b, c) = (b, c, a);
            else if (sc == 0) (a, b, c) = (c, a, b);
            SplitThroughCorner(input, a, b, c, ref pos, ref neg);
        }
        else
        {
            // One corner alone on its side: rotate it to the front.
            bool aloneAbove = above == 1;
            if ((sb > 0) == aloneAbove) (a, b, c) = (b, c, a);
            else if ((sc > 0) == aloneAbove) (a, b, c) = (c, a, b);
            if (aloneAbove) SplitAcross(input, a, b, c, ref pos, positiveIndex, ref neg, negativeIndex, true, ref pos, ref neg);
            else SplitAcross(input, a, b, c, ref neg, negativeIndex, ref pos, positiveIndex, false, ref pos, ref neg);
        }
    }

    /// <summary>
    /// A triangle lying in the plane is outer surface of whichever part its front faces away from:
    /// facing along the normal, it caps the solid below.
    /// </summary>
    private void InPlaneTriangle(in SliceInput input, int a, int b, int c, ref PartWriter pos, ref PartWriter neg)
    {
        ReadOnlySpan<Vector3> v = input.Positions;
        Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, planeNormal) > 0f)
        {
            Whole(input, ref neg, negativeIndex, a, b, c);
            return;
        }
        Whole(input, ref pos, positiveIndex, a, b, c);
        int pa = VertexCutPoint(v, a), pb = VertexCutPoint(v, b), pc = VertexCutPoint(v, c);
        CutEdge(pb, pa);
        CutEdge(pc, pb);
        CutEdge(pa, pc);
    }

    /// <summary>Corner a on the plane, b and c on opposite sides: the cut runs from a to the crossing on b–c.</summary>
    private void SplitThroughCorner(in SliceInput input, int a, int b, int c, ref PartWriter pos, ref PartWriter neg)
    {
        ReadOnlySpan<Vector3> v = input.Positions;
        int x = Crossing(input, b, c, ref pos, ref neg);
        int pa = Vertex(input, ref pos, positiveIndex, a);
        int na = Vertex(input, ref neg, negativeIndex, a);
        int px = crossingPositive[x], nx = crossingNegative[x];
        Vector3 va = At(input, a), vx = crossingPosition[x];
        if (side[b] > 0)
        {
            pos.AddTriangle(pa, Vertex(input, ref pos, positiveIndex, b), px, va, v[b], vx);
            neg.AddTriangle(na, nx, Vertex(input, ref neg, negativeIndex, c), va, vx, v[c]);
            CutEdge(VertexCutPoint(v, a), CrossingCutPoint(x));
        }
        else
        {
            neg.AddTriangle(na, Vertex(input, ref neg, negativeIndex, b), nx, va, v[b], vx);
            pos.AddTriangle(pa, px, Vertex(input, ref pos, positiveIndex, c), va, vx, v[c]);
            CutEdge(CrossingCutPoint(x), VertexCutPoint(v, a));
        }
    }

    /// <summary>Corner a alone on its side: a triangle there, a quad (two triangles) on the other.</summary>
    private void SplitAcross(in SliceInput input, int a, int b, int c,
        ref PartWriter lone, int[] loneMap, ref PartWriter rest, int[] restMap,
        bool aloneAbove, ref PartWriter pos, ref PartWriter neg)
    {
        int xb = Crossing(input, a, b, ref pos, ref neg);
        int xc = Crossing(input, a, c, ref pos, ref neg);
        SplitAcross(input, a, b, c, xb, xc, ref lone, loneMap, ref rest, restMap, aloneAbove);
    }

    /// <summary>The same, with the crossings on a–b and a–c made.</summary>
    private void SplitAcross(in SliceInput input, int a, int b, int c, int xb, int xc,
        ref PartWriter lone, int[] loneMap, ref PartWriter rest, int[] restMap, bool aloneAbove)
    {
        ReadOnlySpan<Vector3> v = input.Positions;
        // Read after the crossings are made: making one may have grown these arrays.
        int[] loneCross = aloneAbove ? crossingPositive : crossingNegative, restCross = aloneAbove ? crossingNegative : crossingPositive;
        Vector3 pxb = crossingPosition[xb], pxc = crossingPosition[xc];
        lone.AddTriangle(Vertex(input, ref lone, loneMap, a), loneCross[xb], loneCross[xc], v[a], pxb, pxc);

        int ib = Vertex(input, ref rest, restMap, b), ic = Vertex(input, ref rest, restMap, c);
        int rb = restCross[xb], rc = restCross[xc];
        // The quad xb, b, c, xc is split along its shorter diagonal, which avoids needle triangles.
        if (Vector3.DistanceSquared(pxb, v[c]) <= Vector3.DistanceSquared(v[b], pxc))
        {
            rest.AddTriangle(rb, ib, ic, pxb, v[b], v[c]);
            rest.AddTriangle(rb, ic, rc, pxb, v[c], pxc);
        }
        else
        {
            rest.AddTriangle(rb, ib, rc, pxb, v[b], pxc);
            rest.AddTriangle(ib, ic, rc, v[b], v[c], pxc);
        }
        if (aloneAbove) CutEdge(CrossingCutPoint(xc), CrossingCutPoint(xb));
        else CutEdge(CrossingCutPoint(xb), CrossingCutPoint(xc));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Whole(in SliceInput input, ref PartWriter part, int[] map, int a, int b, int c)
    {
        part.AddTriangle(Vertex(input, ref part, map, a), Vertex(input, ref part, map, b), Vertex(input, ref part, map, c), At(input, a), At(input, b), At(input, c));
    }

    /// <summary>Where vertex i ends up: its own position, or its welded cut point's when it lies on the plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 At(in SliceInput input, int i) => side[i] == 0 ? snappedPosition[i] : input.Positions[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Vertex(in SliceInput input, ref PartWriter part, int[] map, int i)
    {
        if (side[i] != 0) map = partIndex;
        int k = map[i];
        if (k < 0) map[i] = k = part.AddVertex(At(input, i), input.Normal(i), input.UV(i), input.Tangent(i));
        return k;
    }

    /// <summary>The crossing on edge i–j, made once and shared by both triangles of the edge and by both parts.</summary>
    private int Crossing(in SliceInput input, int i, int j, ref PartWriter pos, ref PartWriter neg)
    {
        long key = EdgeKey(i, j);
        if (crossingOfEdge.TryGetValue(key, out int x)) return x;
        return NewCrossing(key, CrossingPoint(input, i, j), ref pos, ref neg);
    }

    private static long EdgeKey(int i, int j)
    {
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Where the plane cuts edge i–j, with the normal, UV and tangent there; the same for either order of the ends.</summary>
    private EdgePoint CrossingPoint(in SliceInput input, int i, int j)
    {
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        // Interpolate from the end that comes first by position: the copies of an edge at a UV seam
        // then give bit-identical points, and the outline joins across the seam exactly.
        ReadOnlySpan<Vector3> v = input.Positions;
        int from = Precedes(v[hi], v[lo]) ? hi : lo, to = from == lo ? hi : lo;
        // Both ends are off the plane on opposite sides, so the denominator is at least twice the tolerance.
        float df = distance[from], dt = distance[to];
        float t = df / (df - dt);
        EdgePoint e;
        e.Position = Vector3.Lerp(v[from], v[to], t);
        e.Normal = input.HasNormals ? Mathematics.MathX.Unit(Vector3.Lerp(input.Normals[from], input.Normals[to], t)) : Vector3.Zero;
        e.UV = input.HasUVs ? Vector2.Lerp(input.UVs[from], input.UVs[to], t) : Vector2.Zero;
        e.Tangent = input.HasTangents ? BlendTangent(input.Tangents[from], input.Tangents[to], t, e.Normal) : Vector4.Zero;
        return e;
    }

    /// <summary>A point where the plane cuts an edge, and the vertex data it takes there.</summary>
    private struct EdgePoint
    {
        public Vector3 Position, Normal;
        public Vector2 UV;
        public Vector4 Tangent;
    }

    /// <summary>Makes the crossing of the edge of <paramref name="key"/>: its cut point welded into the outline, its vertex in each part.</summary>
    private int NewCrossing(long key, in EdgePoint e, ref PartWriter pos, ref PartWriter neg)
    {
        int x = crossingCount++;
        if (crossingPositive.Length < crossingCount)
        {
            Buffers.Ensure(ref crossingPositive, crossingCount);
            Buffers.Ensure(ref crossingNegative, crossingCount);
            Buffers.Ensure(ref crossingCutPoint, crossingCount);
            Buffers.Ensure(ref crossingPosition, crossingCount);
        }
        crossingOfEdge.Set(key, x);
        int cut = cutFace.AddPoint(e.Position);
        Vector3 p = cutFace.Positions[cut];
        crossingPosition[x] = p;
        crossingCutPoint[x] = cut;
        crossingPositive[x] = pos.AddVertex(p, e.Normal, e.UV, e.Tangent);
        crossingNegative[x] = neg.AddVertex(p, e.Normal, e.UV, e.Tangent);
        return x;
    }

    /// <summary>
    /// The tangent at t along an edge: blended, made square to the blended normal and of unit
    /// length again. The bitangent's sign is the nearer end's (the two differ only across a
    /// mirror seam). Should the blend vanish, any direction square to the normal is taken.
    /// </summary>
    private static Vector4 BlendTangent(Vector4 from, Vector4 to, float t, Vector3 normal)
    {
        Vector3 u = Vector3.Lerp(new Vector3(from.X, from.Y, from.Z), new Vector3(to.X, to.Y, to.Z), t);
        u = Mathematics.MathX.Unit(u - normal * Vector3.Dot(normal, u));
        if (u == Vector3.Zero)
        {
            Vector3 other = MathF.Abs(normal.Y) < 0.9f ? Mathematics.MathX.Up : Mathematics.MathX.Right;
            u = Mathematics.MathX.Unit(Vector3.Cross(normal, other));
            if (u == Vector3.Zero) u = Mathematics.MathX.Right;
        }
        return new Vector4(u, t < 0.5f ? from.W : to.W);
    }

    private static bool Precedes(Vector3 a, Vector3 b)
        => a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z)));

    private int CrossingCutPoint(int x) => crossingCutPoint[x];

    private int VertexCutPoint(ReadOnlySpan<Vector3> v, int i) => cutPointOfVertex[i];

    /// <summary>
    /// Records an in-plane edge of the positive part, given already reversed: the cut face meets
    /// each side triangle along a shared edge walked the other way round.
    /// </summary>
    private void CutEdge(int from, int to) => cutFace.AddEdge(from, to);
}

using System.Numerics;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Triangulates one region of the cut face: an outer outline (counter-clockwise) with any number of
/// holes (clockwise), by bridging each hole into the outline and then clipping ears. Every outline
/// vertex is kept, collinear ones included, because the side triangles of the part end on them and
/// dropping one would leave a crack.
/// </summary>
internal sealed class CutFaceTriangulator
{
    // Ring nodes, struct-of-arrays. A bridge visits two vertices twice, so nodes and points differ.
    private int[] point = new int[64];
    private float[] x = new float[64];
    private float[] y = new float[64];
    private int[] prev = new int[64];
    private int[] next = new int[64];
    private bool[] removed = new bool[64];
    private int nodeCount;

    private int[] reflex = new int[64];
    private int reflexCount;

    private float[] holeKeys = new float[8];
    private int[] holeNodes = new int[8];

    /// <summary>
    /// Appends triangles (as point indices) for the outline <paramref name="outer"/> and the holes
    /// given as (offset, count) pairs into <paramref name="loopPoints"/>.
    /// </summary>
    public void Triangulate(ReadOnlySpan<Vector2> coords, ReadOnlySpan<int> loopPoints, (int Offset, int Count) outer,
        ReadOnlySpan<(int Offset, int Count)> holes, List<int> output)
    {
        nodeCount = 0;
        int start = LinkRing(coords, loopPoints.Slice(outer.Offset, outer.Count));
        if (holes.Length > 0) start = BridgeHoles(coords, loopPoints, start, holes);
        ClipEars(start);
        EmitTriangles(output);
    }

    private readonly List<int> triangleNodes = new();

    private int LinkRing(ReadOnlySpan<Vector2> coords, ReadOnlySpan<int> loop)
    {
        int first = nodeCount;
        Grow(nodeCount + loop.Length + 2);
        for (int i = 0; i < loop.Length; i++)
        {
            int node = nodeCount++;
            point[node] = loop[i];
            x[node] = coords[loop[i]].X;
            y[node] = coords[loop[i]].Y;
            prev[node] = i == 0 ? first + loop.Length - 1 : node - 1;
            next[node] = i == loop.Length - 1 ? first : node + 1;
            removed[node] = false;
        }
        return first;
    }

    private int CopyNode(int node)
    {
        Grow(nodeCount + 1);
        int copy = nodeCount++;
        point[copy] = point[node];
        x[copy] = x[node];
        y[copy] = y[node];
        removed[copy] = false;
        return copy;
    }

    private void Grow(int size)
    {
        if (point.Length >= size) return;
        int n = Math.Max(size, point.Length * 2);
        Array.Resize(ref point, n);
        Array.Resize(ref x, n);
        Array.Resize(ref y, n);
        Array.Resize(ref prev, n);
        Array.Resize(ref next, n);
        Array.Resize(ref removed, n);
    }

    private float Area(int a, int b, int c) => (x[b] - x[a]) * (y[c] - y[a]) - (y[b] - y[a]) * (x[c] - x[a]);

    private int BridgeHoles(ReadOnlySpan<Vector2> coords, ReadOnlySpan<int> loopPoints, int outerStart,
        ReadOnlySpan<(int Offset, int Count)> holes)
    {
        Buffers.Ensure(ref holeKeys, holes.Length);
        Buffers.Ensure(ref holeNodes, holes.Length);
        for (int h = 0; h < holes.Length; h++)
        {
            int first = LinkRing(coords, loopPoints.Slice(holes[h].Offset, holes[h].Count));
            int best = first;
            for (int i = first; i < nodeCount; i++)
            {
                if (x[i] > x[best]) best = i;
            }
            holeNodes[h] = best;
            // Rightmost holes first: a hole further left may then bridge to one already merged.
            holeKeys[h] = -x[best];
        }
        holeKeys.AsSpan(0, holes.Length).Sort(holeNodes.AsSpan(0, holes.Length));
        for (int h = 0; h < holes.Length; h++)
        {
            int m = holeNodes[h];
            int r = FindBridge(m, outerStart);
            if (r < 0) continue; // no visible outline vertex: the hole is left out rather than guessed at
            Split(r, m);
        }
        return outerStart;
    }

    /// <summary>
    /// Casts a ray from the hole's rightmost vertex towards +x, takes the nearest outline edge it
    /// meets and returns the outline vertex that the hole vertex can see without crossing anything.
    /// </summary>
    private int FindBridge(int m, int outerStart)
    {
        float mx = x[m], my = y[m];
        float ix = float.PositiveInfinity;
        int candidate = -1;
        int p = outerStart;
        do
        {
            int q = next[p];
            // Interior lies left of every edge, so leaving the region towards +x crosses an upward edge.
            if (y[p] <= my && my <= y[q] && y[p] < y[q])
            {
                float hitX = x[p] + (my - y[p]) * (x[q] - x[p]) / (y[q] - y[p]);
                if (hitX >= mx && hitX < ix)
                {
                    ix = hitX;
                    candidate = x[p] > x[q] ? p : q;
                    if (hitX == x[p] && my == y[p]) candidate = p;
                    else if (hitX == x[q] && my == y[q]) candidate = q;
                }
            }
            p = q;
        } while (p != outerStart);
        if (candidate < 0) return -1;

        // Vertices inside the triangle (hole vertex, ray hit, candidate) could block the view; the one
        // closest in angle to the ray cannot be blocked.
        float px = x[candidate], py = y[candidate];
        int best = -1;
        float bestTan = float.PositiveInfinity, bestDist = float.PositiveInfinity;
        p = outerStart;
        do
        {
            float rx = x[p], ry = y[p];
            if (rx >= mx && InTriangleEitherWinding(mx, my, ix, my, px, py, rx, ry) && LocallyInside(p, mx, my))
            {
                float dx = rx - mx, dy = MathF.Abs(ry - my);
                float tan = dx > 0f ? dy / dx : (dy == 0f ? 0f : float.PositiveInfinity);
                float dist = dx * dx + dy * dy;
                if (tan < bestTan || (tan == bestTan && dist < bestDist))
                {
                    best = p;
                    bestTan = tan;
                    bestDist = dist;
                }
            }
            p = next[p];
        } while (p != outerStart);
        return best >= 0 ? best : candidate;
    }

    private static bool InTriangleEitherWinding(float ax, float ay, float bx, float by, float cx, float cy, float px, float py)
    {
        float d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        float d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        float d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    /// <summary>Whether the direction from node <paramref name="r"/> to (px, py) starts inside the region.</summary>
    private bool LocallyInside(int r, float px, float py)
    {
        int a = prev[r], b = next[r];
        float leftOfIncoming = (x[r] - x[a]) * (py - y[a]) - (y[r] - y[a]) * (px - x[a]);
        float leftOfOutgoing = (x[b] - x[r]) * (py - y[r]) - (y[b] - y[r]) * (px - x[r]);
        return Area(a, r, b) >= 0f
            ? leftOfIncoming >= 0f && leftOfOutgoing >= 0f
            : leftOfIncoming >= 0f || leftOfOutgoing >= 0f;
    }

    /// <summary>Joins the hole holding <paramref name="m"/> into the ring of <paramref name="r"/> along a two-way seam r–m.</summary>
    private void Split(int r, int m)
    {
        int r2 = CopyNode(r);
        int m2 = CopyNode(m);
        int rNext = next[r];
        int mPrev = prev[m];
        next[r] = m; prev[m] = r;
        next[mPrev] = m2; prev[m2] = mPrev;
        next[m2] = r2; prev[r2] = m2;
        next[r2] = rNext; prev[rNext] = r2;
    }

    private void ClipEars(int start)
    {
        triangleNodes.Clear();
        int count = 1;
        for (int p = next[start]; p != start; p = next[p]) count++;
        if (count < 3) return;

        reflexCount = 0;
        Buffers.Ensure(ref reflex, count);
        int node = start;
        do
        {
            if (Area(prev[node], node, next[node]) <= 0f) reflex[reflexCount++] = node;
            node = next[node];
        } while (node != start);

        int ear = start, stop = start;
        while (count > 3)
        {
            int a = prev[ear], c = next[ear];
            if (IsEar(a, ear, c))
            {
                Clip(a, ear, c);
                count--;
                ear = c;
                stop = c;
                continue;
            }
            ear = c;
            if (ear == stop)
            {
                // A full round without an ear only happens for outlines that cross themselves (a
                // self-intersecting mesh). Clip the widest convex corner, or any corner, so the
                // face still closes and the loop ends.
                int forced = WidestCorner(ear);
                a = prev[forced];
                c = next[forced];
                Clip(a, forced, c);
                count--;
                ear = c;
                stop = c;
            }
        }
        triangleNodes.Add(prev[ear]);
        triangleNodes.Add(ear);
        triangleNodes.Add(next[ear]);
    }

    private void Clip(int a, int b, int c)
    {
        triangleNodes.Add(a);
        triangleNodes.Add(b);
        triangleNodes.Add(c);
        next[a] = c;
        prev[c] = a;
        removed[b] = true;
    }

    private int WidestCorner(int start)
    {
        int best = start;
        float bestArea = float.NegativeInfinity;
        int node = start;
        do
        {
            float area = Area(prev[node], node, next[node]);
            if (area > bestArea)
            {
                bestArea = area;
                best = node;
            }
            node = next[node];
        } while (node != start);
        return best;
    }

    private bool IsEar(int a, int b, int c)
    {
        if (Area(a, b, c) <= 0f) return false;
        float ax = x[a], ay = y[a], bx = x[b], by = y[b], cx = x[c], cy = y[c];
        float minX = MathF.Min(ax, MathF.Min(bx, cx)), maxX = MathF.Max(ax, MathF.Max(bx, cx));
        float minY = MathF.Min(ay, MathF.Min(by, cy)), maxY = MathF.Max(ay, MathF.Max(by, cy));
        for (int i = 0; i < reflexCount; i++)
        {
            int r = reflex[i];
            // Reflex corners only ever turn convex as ears go, and a convex corner cannot be the
            // only vertex inside an ear, so stale entries are dropped for good.
            if (removed[r] || Area(prev[r], r, next[r]) > 0f)
            {
                reflex[i--] = reflex[--reflexCount];
                continue;
            }
            if (r == a || r == b || r == c) continue;
            float px = x[r], py = y[r];
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            // The two ends of a hole bridge share a position; they touch the ear, they are not in it.
            if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy)) continue;
            if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) >= 0f
                && (cx - bx) * (py - by) - (cy - by) * (px - bx) >= 0f
                && (ax - cx) * (py - cy) - (ay - cy) * (px - cx) >= 0f)
            {
                return false;
            }
        }
        return true;
    }

    private void EmitTriangles(List<int> output)
    {
        for (int i = 0; i + 2 < triangleNodes.Count; i += 3)
        {
            int a = point[triangleNodes[i]], b = point[triangleNodes[i + 1]], c = point[triangleNodes[i + 2]];
            // A corner made of both ends of one bridge is no triangle at all.
            if (a == b || b == c || c == a) continue;
            output.Add(a);
            output.Add(b);
            output.Add(c);
        }
    }
}

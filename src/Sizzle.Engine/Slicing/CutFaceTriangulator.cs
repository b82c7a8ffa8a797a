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

    // Reflex corners bucketed by a gridSide × gridSide grid, cell by cell (counting sort).
    private int[] cellStart = new int[2];
    private int[] cellItems = new int[64];
    private int gridSide;
    private float gridMinX, gridMinY, gridScale;

    // The clipped triangles' ring nodes, three a triangle, and how many of them there are.
    private int[] triangleNodes = new int[192];
    private int cornerCount;

    // Per ring node: the half-edge, among the triangles clipped so far, on the far side of the
    // ring edge from the node to the next (−1 for an outline edge). Per clipped triangle corner k:
    // the half-edge across its edge from corner k to corner k + 1, or −1.
    private int[] across = new int[64];
    private int[] triangleTwins = new int[192];
    private int[] pointStamp = new int[64];
    private int stamp;

    private float[] holeKeys = new float[8];
    private int[] holeNodes = new int[8];

    /// <summary>
    /// Appends triangles (as point indices) for the outline <paramref name="outer"/> and the holes
    /// given as (offset, count) pairs into <paramref name="loopPoints"/>, and for each of their
    /// half-edges (corner k to corner k + 1 of a triangle, numbered as the indices in
    /// <paramref name="output"/>) the half-edge of the neighbouring triangle across it, or −1 on
    /// the outline. Returns false, with <paramref name="twins"/> then unusable, when the
    /// neighbours cannot be told from the clipping: an outline with holes or passing through a
    /// point twice, where corners that are one point stand for several ring nodes.
    /// </summary>
    public bool Triangulate(ReadOnlySpan<Vector2> coords, ReadOnlySpan<int> loopPoints, (int Offset, int Count) outer,
        ReadOnlySpan<(int Offset, int Count)> holes, List<int> output, List<int> twins)
    {
        nodeCount = 0;
        ReadOnlySpan<int> outline = loopPoints.Slice(outer.Offset, outer.Count);
        int start = LinkRing(coords, outline);
        bool simple = holes.Length == 0 && VisitsEachPointOnce(outline, coords.Length);
        if (holes.Length > 0) start = BridgeHoles(coords, loopPoints, start, holes);
        ClipEars(start);
        int first = output.Count;
        if (!EmitTriangles(output) || !simple) return false;
        ReadOnlySpan<int> local = triangleTwins.AsSpan(0, cornerCount);
        for (int i = 0; i < local.Length; i++) twins.Add(local[i] < 0 ? -1 : first + local[i]);
        return true;
    }

    private bool VisitsEachPointOnce(ReadOnlySpan<int> outline, int points)
    {
        if (pointStamp.Length < points)
        {
            Buffers.Ensure(ref pointStamp, points);
            Array.Clear(pointStamp);
            stamp = 0;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(pointStamp);
            stamp = 1;
        }
        for (int i = 0; i < outline.Length; i++)
        {
            if (pointStamp[outline[i]] == stamp) return false;
            pointStamp[outline[i]] = stamp;
        }
        return true;
    }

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
            across[node] = -1;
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
        across[copy] = -1;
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
        Array.Resize(ref across, n);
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
        cornerCount = 0;
        int count = 1;
        for (int p = next[start]; p != start; p = next[p]) count++;
        if (count < 3) return;
        // A ring of n nodes clips into n − 2 triangles.
        Buffers.Ensure(ref triangleNodes, 3 * count);
        Buffers.Ensure(ref triangleTwins, 3 * count);

        reflexCount = 0;
        Buffers.Ensure(ref reflex, count);
        int node = start;
        do
        {
            if (Area(prev[node], node, next[node]) <= 0f) reflex[reflexCount++] = node;
            node = next[node];
        } while (node != start);
        BuildReflexGrid(start);

        int ear = start, stop = start;
        while (count > 3)
        {
            int a = prev[ear], c = next[ear];
            if (IsEar(a, ear, c))
            {
                Clip(a, ear, c);
                count--;
                // Stepping past c rather than onto it peels the outline all round instead of fanning
                // out of one corner: smaller, better shaped ears, and fewer flips afterwards.
                ear = next[c];
                stop = ear;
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
        int last = cornerCount;
        AddTriangle(prev[ear], ear, next[ear]);
        Link(last + 2, across[next[ear]]);
    }

    private void Clip(int a, int b, int c)
    {
        int h = cornerCount;
        AddTriangle(a, b, c);
        // The new ring edge a–c has this triangle's edge c–a on its far side.
        across[a] = h + 2;
        next[a] = c;
        prev[c] = a;
        removed[b] = true;
    }

    /// <summary>Adds the triangle and pairs its edges a–b and b–c with the triangles across them; c–a is the caller's.</summary>
    private void AddTriangle(int a, int b, int c)
    {
        int h = cornerCount;
        cornerCount = h + 3;
        triangleNodes[h] = a;
        triangleNodes[h + 1] = b;
        triangleNodes[h + 2] = c;
        triangleTwins[h + 2] = -1;
        Link(h, across[a]);
        Link(h + 1, across[b]);
    }

    private void Link(int h, int twin)
    {
        triangleTwins[h] = twin;
        if (twin >= 0) triangleTwins[twin] = h;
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

    /// <summary>
    /// Buckets the reflex corners into a uniform grid over the outline, so an ear test only looks
    /// at corners near the ear; outlines of lumpy food have many reflex corners.
    /// </summary>
    private void BuildReflexGrid(int start)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        int node = start;
        do
        {
            minX = MathF.Min(minX, x[node]); maxX = MathF.Max(maxX, x[node]);
            minY = MathF.Min(minY, y[node]); maxY = MathF.Max(maxY, y[node]);
            node = next[node];
        } while (node != start);
        gridSide = Math.Clamp((int)MathF.Sqrt(reflexCount), 1, 64);
        gridMinX = minX;
        gridMinY = minY;
        float span = MathF.Max(maxX - minX, maxY - minY);
        gridScale = span > 0f ? gridSide / span * 0.999f : 0f;

        int cells = gridSide * gridSide;
        Buffers.Ensure(ref cellStart, cells + 1);
        Buffers.Ensure(ref cellItems, reflexCount);
        Span<int> start2 = cellStart.AsSpan(0, cells + 1);
        start2.Clear();
        for (int i = 0; i < reflexCount; i++) start2[Cell(x[reflex[i]], y[reflex[i]]) + 1]++;
        for (int i = 0; i < cells; i++) start2[i + 1] += start2[i];
        // Fill from the back so each cell's run ends up in order; cellStart then holds the run starts.
        for (int i = reflexCount - 1; i >= 0; i--)
        {
            int r = reflex[i];
            int c = Cell(x[r], y[r]);
            cellItems[--start2[c + 1]] = r;
        }
        // After the fill start2[c + 1] is the start of cell c; shift back to the usual layout.
        for (int i = 0; i < cells; i++) start2[i] = start2[i + 1];
        start2[cells] = reflexCount;
    }

    private int CellX(float px) => Math.Clamp((int)((px - gridMinX) * gridScale), 0, gridSide - 1);
    private int CellY(float py) => Math.Clamp((int)((py - gridMinY) * gridScale), 0, gridSide - 1);
    private int Cell(float px, float py) => CellY(py) * gridSide + CellX(px);

    private bool IsEar(int a, int b, int c)
    {
        if (Area(a, b, c) <= 0f) return false;
        float ax = x[a], ay = y[a], bx = x[b], by = y[b], cx = x[c], cy = y[c];
        float minX = MathF.Min(ax, MathF.Min(bx, cx)), maxX = MathF.Max(ax, MathF.Max(bx, cx));
        float minY = MathF.Min(ay, MathF.Min(by, cy)), maxY = MathF.Max(ay, MathF.Max(by, cy));
        int x0 = CellX(minX), x1 = CellX(maxX), y0 = CellY(minY), y1 = CellY(maxY);
        for (int gy = y0; gy <= y1; gy++)
        {
            for (int gx = x0; gx <= x1; gx++)
            {
                int cell = gy * gridSide + gx;
                for (int i = cellStart[cell], end = cellStart[cell + 1]; i < end; i++)
                {
                    int r = cellItems[i];
                    if (removed[r] || r == a || r == b || r == c) continue;
                    float px = x[r], py = y[r];
                    if (px < minX || px > maxX || py < minY || py > maxY) continue;
                    // The two ends of a hole bridge share a position; they touch the ear, they are not in it.
                    if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy)) continue;
                    // Reflex corners only ever turn convex as ears go, and a convex corner cannot be
                    // the only vertex inside an ear.
                    if (Area(prev[r], r, next[r]) > 0f) continue;
                    if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) >= 0f
                        && (cx - bx) * (py - by) - (cy - by) * (px - bx) >= 0f
                        && (ax - cx) * (py - cy) - (ay - cy) * (px - cx) >= 0f)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Appends the clipped triangles' points; false when some were left out, so their order no longer matches the clipping.</summary>
    private bool EmitTriangles(List<int> output)
    {
        bool all = true;
        for (int i = 0; i + 2 < cornerCount; i += 3)
        {
            int a = point[triangleNodes[i]], b = point[triangleNodes[i + 1]], c = point[triangleNodes[i + 2]];
            // A corner made of both ends of one bridge is no triangle at all.
            if (a == b || b == c || c == a)
            {
                all = false;
                continue;
            }
            output.Add(a);
            output.Add(b);
            output.Add(c);
        }
        return all;
    }
}

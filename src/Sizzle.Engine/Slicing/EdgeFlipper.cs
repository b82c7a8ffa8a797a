using System.Numerics;
using System.Runtime.InteropServices;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Improves a planar triangulation by flipping inner edges until every one is locally Delaunay.
/// Ear clipping fans out thin triangles from the corners it clips first; flipping turns them into
/// the constrained Delaunay triangulation of the same outline, which has the largest smallest angle.
/// Outline edges (those with no triangle on the other side) never move.
/// </summary>
internal sealed class EdgeFlipper
{
    private int[] neighbour = new int[96];
    private int[] stack = new int[96];
    private bool[] queued = new bool[96];
    private int[] bucketStart = new int[64];
    private int[] bucketItems = new int[96];

    /// <summary>
    /// Flips the inner edges of <paramref name="triangles"/> until each is locally Delaunay.
    /// <paramref name="twins"/>, when not empty, gives each half-edge's neighbour across it (as
    /// the triangulation found them); otherwise they are found from the points.
    /// </summary>
    public void Flip(ReadOnlySpan<Vector2> coords, List<int> triangles, ReadOnlySpan<int> twins)
    {
        Span<int> tri = CollectionsMarshal.AsSpan(triangles);
        int halfEdgeCount = tri.Length;
        if (halfEdgeCount < 6) return;
        Buffers.Ensure(ref neighbour, halfEdgeCount);
        Buffers.Ensure(ref stack, halfEdgeCount);
        Buffers.Ensure(ref queued, halfEdgeCount);
        Span<bool> inStack = queued.AsSpan(0, halfEdgeCount);
        inStack.Clear();

        int top = 0;
        if (twins.Length == halfEdgeCount) twins.CopyTo(neighbour);
        else if (!FindTwins(coords.Length, tri)) return;
        for (int h = 0; h < halfEdgeCount; h++)
        {
            if (neighbour[h] > h)
            {
                stack[top++] = h;
                inStack[h] = true;
            }
        }
        for (int h = 0; h < halfEdgeCount; h++)
        {
            if (neighbour[h] >= 0 && neighbour[neighbour[h]] != h) return;
        }

        // An edge waits on the stack at most once, by either of its half-edges: checking it twice
        // finds nothing new, and flipping in that order reaches the Delaunay triangulation in far
        // fewer flips. A flag belongs to a half-edge slot, and a flip rewrites only slots whose
        // edges it pushes again, so no edge that may need a flip is ever left without a check.
        // Floating-point ties on nearly co-circular points could flip back and forth; the budget
        // makes sure the loop ends whatever the input.
        int budget = 4 * halfEdgeCount + 64;
        Span<int> twinOf = neighbour.AsSpan(0, halfEdgeCount);
        while (top > 0 && budget-- > 0)
        {
            int h = stack[--top];
            inStack[h] = false;
            int g = twinOf[h];
            if (g < 0) continue;
            // Corner k of triangle t is half-edge 3t + k; the corners after it are Following(k) and Preceding(k).
            int ka = h % 3, kg = g % 3;
            int t3 = h - ka, u3 = g - kg;
            int a = tri[h], b = tri[t3 + Following(ka)], c = tri[t3 + Preceding(ka)];
            int d = tri[u3 + Preceding(kg)];
            if (!ShouldFlip(coords[a], coords[b], coords[c], coords[d])) continue;

            // Outer edges of the quad a, d, b, c and their twins, read before rewriting.
            int nbc = twinOf[t3 + Following(ka)];
            int nca = twinOf[t3 + Preceding(ka)];
            int nad = twinOf[u3 + Following(kg)];
            int ndb = twinOf[u3 + Preceding(kg)];

            // t becomes (c, a, d) and u becomes (d, b, c); corner 2 of each holds the new diagonal.
            Set(tri, twinOf, t3, c, a, d, nca, nad, u3 + 2);
            Set(tri, twinOf, u3, d, b, c, ndb, nbc, t3 + 2);
            top = Push(twinOf, inStack, top, t3);
            top = Push(twinOf, inStack, top, t3 + 1);
            top = Push(twinOf, inStack, top, u3);
            top = Push(twinOf, inStack, top, u3 + 1);
        }
    }

    /// <summary>
    /// Pairs each half-edge with the one running the other way between the same two points, found
    /// through the half-edges leaving each point. False when an edge appears twice one way.
    /// </summary>
    private bool FindTwins(int points, ReadOnlySpan<int> tri)
    {
        // Half-edge h = 3t + k runs from corner k of triangle t to corner k + 1; bucketed by a counting sort.
        int halfEdgeCount = tri.Length;
        Buffers.Ensure(ref bucketStart, points + 1);
        Buffers.Ensure(ref bucketItems, halfEdgeCount);
        Span<int> start = bucketStart.AsSpan(0, points + 1);
        start.Clear();
        for (int h = 0; h < halfEdgeCount; h++) start[tri[h] + 1]++;
        for (int p = 0; p < points; p++) start[p + 1] += start[p];
        for (int h = halfEdgeCount - 1; h >= 0; h--) bucketItems[--start[tri[h] + 1]] = h;
        for (int p = 0; p < points; p++) start[p] = start[p + 1];
        start[points] = halfEdgeCount;

        for (int h = 0; h < halfEdgeCount; h++)
        {
            int from = tri[h], to = tri[Next(h)];
            int twin = -1;
            for (int i = start[to], end = start[to + 1]; i < end; i++)
            {
                int g = bucketItems[i];
                if (tri[Next(g)] == from)
                {
                    // The same edge twice one way means the outline touches itself there; leave
                    // such a face exactly as clipped rather than flip across an ambiguous pairing.
                    if (twin >= 0) return false;
                    twin = g;
                }
            }
            neighbour[h] = twin;
        }
        return true;
    }

    /// <summary>Puts an inner edge on the stack unless it, or its twin, is on it already.</summary>
    private int Push(ReadOnlySpan<int> twinOf, Span<bool> inStack, int top, int e)
    {
        int twin = twinOf[e];
        if (twin < 0 || inStack[e] || inStack[twin]) return top;
        stack[top] = e;
        inStack[e] = true;
        return top + 1;
    }

    private static int Following(int k) => k == 2 ? 0 : k + 1;
    private static int Preceding(int k) => k == 0 ? 2 : k - 1;

    private static void Set(Span<int> tri, Span<int> neighbour, int at, int v0, int v1, int v2, int n0, int n1, int n2)
    {
        tri[at] = v0;
        tri[at + 1] = v1;
        tri[at + 2] = v2;
        neighbour[at] = n0;
        neighbour[at + 1] = n1;
        neighbour[at + 2] = n2;
        if (n0 >= 0) neighbour[n0] = at;
        if (n1 >= 0) neighbour[n1] = at + 1;
        if (n2 >= 0) neighbour[n2] = at + 2;
    }

    private static int Next(int h) => h % 3 == 2 ? h - 2 : h + 1;

    /// <summary>
    /// Edge a–b with c on its left and d on its right is flipped when the angles at c and d add up
    /// to more than half a turn and the quad is convex, so the new diagonal c–d stays inside it.
    /// The angle sum is compared through sin(γ + δ) to stay finite for degenerate triangles.
    /// </summary>
    private static bool ShouldFlip(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vector2 ca = a - c, cb = b - c, db = b - d, da = a - d;
        float sinC = ca.X * cb.Y - ca.Y * cb.X;
        float cosC = Vector2.Dot(ca, cb);
        float sinD = db.X * da.Y - db.Y * da.X;
        float cosD = Vector2.Dot(da, db);
        float s1 = sinC * cosD, s2 = cosC * sinD;
        float sum = s1 + s2;
        if (sum >= -1e-5f * (MathF.Abs(s1) + MathF.Abs(s2))) return false;
        return Cross(a, d, c) > 0f && Cross(d, b, c) > 0f;
    }

    private static float Cross(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
}

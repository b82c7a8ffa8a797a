using System.Numerics;
using System.Runtime.InteropServices;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Builds the face that closes a cut. The slicer hands it every point where a part's surface meets
/// the plane and every directed edge of the part lying in the plane; it welds the points, joins
/// the edges into closed outlines, sorts them into regions with holes and triangulates them in
/// the plane's own 2D frame.
/// </summary>
/// <remarks>
/// The frame (u, v) has u × v = −n, so a counter-clockwise outline seen in it faces away from the
/// plane normal, which is the outward direction of the positive part's cut face.
/// </remarks>
internal sealed class CutFace
{
    private Vector3 axisU, axisV, origin;
    private float weldTolerance, cellSize;

    // Points.
    private Vector3[] position = new Vector3[64];
    private Vector2[] coord = new Vector2[64];
    private int[] nextInCell = new int[64];
    private bool[] used = new bool[64];
    private readonly LongIntMap cells;

    // Directed edges, each the reverse of an in-plane edge of the positive part.
    private int[] edgeFrom = new int[64];
    private int[] edgeTo = new int[64];
    private bool[] edgeAlive = new bool[64];
    private bool[] edgeWalked = new bool[64];
    private int[] nextOut = new int[64];
    private int[] firstOut = new int[64];
    private readonly LongIntMap edgeIndex;

    // Outlines: points of every closed loop one after another, and each loop's (offset, count).
    private readonly List<int> loopPoints;
    private readonly List<(int Offset, int Count)> loops = new();
    private readonly List<float> loopArea = new();
    private readonly List<(int Offset, int Count)> outers = new();
    private readonly List<int> outerOf = new();
    private readonly List<(int Offset, int Count)> regionHoles = new();

    private readonly CutFaceTriangulator triangulator = new();
    // The triangles' neighbours as the triangulator found them, when it could for every region.
    private readonly List<int> twins = new();
    private readonly EdgeFlipper flipper;

    public CutFace(int initialCapacity)
    {
        cells = new LongIntMap(initialCapacity);
        edgeIndex = new LongIntMap(initialCapacity);
        loopPoints = new List<int>(initialCapacity);
        Triangles = new List<int>(initialCapacity * 3);
        flipper = new EdgeFlipper();
    }

    /// <summary>Where a probe takes the times of the face's phases; none in the game.</summary>
    public SlicePhases? Phases { get; set; }

    public int PointCount { get; private set; }
    public int EdgeCount { get; private set; }

    /// <summary>Triangles of the face as point triples, counter-clockwise in the (u, v) frame.</summary>
    public List<int> Triangles { get; }

    public ReadOnlySpan<Vector3> Positions => position.AsSpan(0, PointCount);
    public ReadOnlySpan<Vector2> Coords => coord.AsSpan(0, PointCount);

    /// <summary>The unit directions in space of the face's u and v coordinates.</summary>
    public Vector3 AxisU => axisU;
    public Vector3 AxisV => axisV;

    /// <summary>Whether the point ended up on a closed outline (points of open chains do not).</summary>
    public bool IsUsed(int point) => used[point];

    /// <summary>Starts a new face in the plane of <paramref name="normal"/>; 2D coordinates are measured from <paramref name="centre"/>, the middle of the mesh, so that meshes far from their origin keep their precision.</summary>
    public void Begin(Vector3 normal, float tolerance, Vector3 centre)
    {
        origin = centre;
        // u is built from the world axis least aligned with n, so it never degenerates.
        Vector3 ax = MathF.Abs(normal.X) < MathF.Abs(normal.Y)
            ? (MathF.Abs(normal.X) < MathF.Abs(normal.Z) ? MathX.Right : MathX.Forward)
            : (MathF.Abs(normal.Y) < MathF.Abs(normal.Z) ? MathX.Up : MathX.Forward);
        axisU = Vector3.Normalize(Vector3.Cross(normal, ax));
        axisV = Vector3.Cross(axisU, normal);
        weldTolerance = tolerance;
        cellSize = tolerance * 2f;
        PointCount = 0;
        EdgeCount = 0;
        cells.Clear();
        edgeIndex.Clear();
        Triangles.Clear();
    }

    /// <summary>
    /// Returns the point at <paramref name="p"/>, reusing one within the weld tolerance. Meshes keep
    /// copies of a vertex at UV seams and hard edges; their cut points must become one point, or
    /// the outline would not close.
    /// </summary>
    public int AddPoint(Vector3 p)
    {
        Vector3 local = p - origin;
        var c = new Vector2(Vector3.Dot(local, axisU), Vector3.Dot(local, axisV));
        long cx = (long)MathF.Floor(c.X / cellSize), cy = (long)MathF.Floor(c.Y / cellSize);
        float tol2 = weldTolerance * weldTolerance;
        // A cell is twice the tolerance wide, so the points within it of c lie in the cells that
        // the square c ± tolerance overlaps (a little wider, for rounding): at most two a side,
        // looked at in the same order as the three a side around c.
        float reach = weldTolerance * 1.01f;
        long x0 = (long)MathF.Floor((c.X - reach) / cellSize), x1 = (long)MathF.Floor((c.X + reach) / cellSize);
        long y0 = (long)MathF.Floor((c.Y - reach) / cellSize), y1 = (long)MathF.Floor((c.Y + reach) / cellSize);
        for (long ix = Math.Max(x0, cx - 1); ix <= Math.Min(x1, cx + 1); ix++)
        {
            for (long iy = Math.Max(y0, cy - 1); iy <= Math.Min(y1, cy + 1); iy++)
            {
                if (!cells.TryGetValue(CellKey(ix, iy), out int q)) continue;
                for (; q >= 0; q = nextInCell[q])
                {
                    if (Vector2.DistanceSquared(coord[q], c) <= tol2) return q;
                }
            }
        }
        int id = PointCount++;
        if (position.Length < PointCount)
        {
            Buffers.Ensure(ref position, PointCount);
            Buffers.Ensure(ref coord, PointCount);
            Buffers.Ensure(ref nextInCell, PointCount);
            Buffers.Ensure(ref used, PointCount);
            Buffers.Ensure(ref firstOut, PointCount);
        }
        position[id] = p;
        coord[id] = c;
        used[id] = false;
        long key = CellKey(cx, cy);
        nextInCell[id] = cells.TryGetValue(key, out int head) ? head : -1;
        cells.Set(key, id);
        return id;
    }

    // Distinct cells may share a key; that only costs a distance test, never a wrong weld.
    private static long CellKey(long x, long y) => x * 0x1F1F1F1F1L ^ (y + 0x5851F42D4C957F2DL);

    /// <summary>Adds a directed edge; an edge met in both directions is an in-plane fold of the surface and cancels out.</summary>
    public void AddEdge(int from, int to)
    {
        if (from == to) return;
        if (edgeIndex.TryGetValue(Key(to, from), out int twin) && twin >= 0 && edgeAlive[twin])
        {
            edgeAlive[twin] = false;
            edgeIndex.Set(Key(to, from), -1);
            return;
        }
        int e = EdgeCount++;
        if (edgeFrom.Length < EdgeCount)
        {
            Buffers.Ensure(ref edgeFrom, EdgeCount);
            Buffers.Ensure(ref edgeTo, EdgeCount);
            Buffers.Ensure(ref edgeAlive, EdgeCount);
            Buffers.Ensure(ref edgeWalked, EdgeCount);
            Buffers.Ensure(ref nextOut, EdgeCount);
        }
        edgeFrom[e] = from;
        edgeTo[e] = to;
        edgeAlive[e] = true;
        edgeIndex.Set(Key(from, to), e);
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>Joins the edges into outlines and triangulates them. Returns the face area.</summary>
    public float Build()
    {
        Triangles.Clear();
        if (EdgeCount < 3) return 0f;
        WalkOutlines();
        SlicePhases.Mark(Phases, SlicePhases.OutlinesWalked);
        if (loops.Count == 0) return 0f;

        // A mesh wound inside-out gives outlines wound the other way round; triangulate the
        // mirror image and turn the triangles back, so the face keeps the mesh's winding.
        double total = 0;
        for (int i = 0; i < loopArea.Count; i++) total += loopArea[i];
        bool inverted = total < 0;
        if (inverted)
        {
            Span<int> pts = CollectionsMarshal.AsSpan(loopPoints);
            for (int i = 0; i < loops.Count; i++)
            {
                pts.Slice(loops[i].Offset, loops[i].Count).Reverse();
                loopArea[i] = -loopArea[i];
            }
        }

        AssignHoles();
        ReadOnlySpan<Vector2> coords = Coords;
        ReadOnlySpan<int> points = CollectionsMarshal.AsSpan(loopPoints);
        twins.Clear();
        bool neighboursKnown = true;
        for (int o = 0; o < outers.Count; o++)
        {
            regionHoles.Clear();
            for (int i = 0; i < loops.Count; i++)
            {
                if (outerOf[i] == o) regionHoles.Add(loops[i]);
            }
            neighboursKnown &= triangulator.Triangulate(coords, points, outers[o], CollectionsMarshal.AsSpan(regionHoles), Triangles, twins);
        }
        SlicePhases.Mark(Phases, SlicePhases.Triangulated);
        flipper.Flip(coords, Triangles, neighboursKnown ? CollectionsMarshal.AsSpan(twins) : default);
        SlicePhases.Mark(Phases, SlicePhases.Flipped);

        Span<int> tri = CollectionsMarshal.AsSpan(Triangles);
        double area = 0;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if (inverted) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
            Vector2 a = coords[tri[i]], b = coords[tri[i + 1]], c = coords[tri[i + 2]];
            area += Math.Abs(((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X)) * 0.5;
        }
        for (int i = 0; i < tri.Length; i++) used[tri[i]] = true;
        return (float)area;
    }

    private void WalkOutlines()
    {
        loopPoints.Clear();
        loops.Clear();
        loopArea.Clear();
        firstOut.AsSpan(0, PointCount).Fill(-1);
        for (int e = EdgeCount - 1; e >= 0; e--)
        {
            edgeWalked[e] = false;
            if (!edgeAlive[e]) continue;
            nextOut[e] = firstOut[edgeFrom[e]];
            firstOut[edgeFrom[e]] = e;
        }

        float minArea = weldTolerance * weldTolerance;
        for (int e0 = 0; e0 < EdgeCount; e0++)
        {
            if (!edgeAlive[e0] || edgeWalked[e0]) continue;
            int offset = loopPoints.Count;
            int start = edgeFrom[e0];
            int e = e0;
            bool closed = false;
            while (true)
            {
                edgeWalked[e] = true;
                loopPoints.Add(edgeFrom[e]);
                int p = edgeTo[e];
                if (p == start)
                {
                    closed = true;
                    break;
                }
                e = NextEdge(e, p);
                if (e < 0) break;
            }
            int count = loopPoints.Count - offset;
            // An open chain comes from an open mesh: its part stays open there, as the mesh was.
            float area = closed && count >= 3 ? SignedArea(offset, count) : 0f;
            if (MathF.Abs(area) <= minArea)
            {
                CollectionsMarshal.SetCount(loopPoints, offset);
                continue;
            }
            loops.Add((offset, count));
            loopArea.Add(area);
        }
    }

    /// <summary>
    /// The unwalked edge leaving <paramref name="p"/>. Where outlines touch in one point there are
    /// several; the sharpest left turn keeps each outline tight around its own region.
    /// </summary>
    private int NextEdge(int incoming, int p)
    {
        int best = -1;
        float bestAngle = float.NegativeInfinity;
        Vector2 din = coord[p] - coord[edgeFrom[incoming]];
        for (int e = firstOut[p]; e >= 0; e = nextOut[e])
        {
            if (edgeWalked[e]) continue;
            if (best >= 0 || nextOut[e] >= 0)
            {
                Vector2 dout = coord[edgeTo[e]] - coord[p];
                float angle = MathF.Atan2(din.X * dout.Y - din.Y * dout.X, Vector2.Dot(din, dout));
                if (angle > bestAngle)
                {
                    bestAngle = angle;
                    best = e;
                }
            }
            else
            {
                return e;
            }
        }
        return best;
    }

    private float SignedArea(int offset, int count)
    {
        ReadOnlySpan<int> pts = CollectionsMarshal.AsSpan(loopPoints).Slice(offset, count);
        // Relative to the first point, so large coordinates do not swamp small outlines.
        Vector2 o = coord[pts[0]];
        double sum = 0;
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Vector2 a = coord[pts[i]] - o, b = coord[pts[i + 1]] - o;
            sum += (double)a.X * b.Y - (double)a.Y * b.X;
        }
        return (float)(sum * 0.5);
    }

    /// <summary>Gives each hole to the smallest outer outline around it; outlines inside holes are regions of their own.</summary>
    private void AssignHoles()
    {
        outers.Clear();
        outerOf.Clear();
        for (int i = 0; i < loops.Count; i++)
        {
            outerOf.Add(-1);
            if (loopArea[i] > 0) outers.Add(loops[i]);
        }
        ReadOnlySpan<int> pts = CollectionsMarshal.AsSpan(loopPoints);
        for (int i = 0; i < loops.Count; i++)
        {
            if (loopArea[i] > 0) continue;
            Vector2 probe = coord[pts[loops[i].Offset]];
            int best = -1;
            float bestArea = float.PositiveInfinity;
            int o = 0;
            for (int j = 0; j < loops.Count; j++)
            {
                if (loopArea[j] <= 0) continue;
                if (loopArea[j] < bestArea && loopArea[j] > -loopArea[i] && Contains(loops[j], probe))
                {
                    best = o;
                    bestArea = loopArea[j];
                }
                o++;
            }
            outerOf[i] = best;
        }
    }

    private bool Contains((int Offset, int Count) loop, Vector2 p)
    {
        ReadOnlySpan<int> pts = CollectionsMarshal.AsSpan(loopPoints).Slice(loop.Offset, loop.Count);
        bool inside = false;
        Vector2 a = coord[pts[^1]];
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 b = coord[pts[i]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
            a = b;
        }
        return inside;
    }
}

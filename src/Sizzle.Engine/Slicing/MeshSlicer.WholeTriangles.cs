using System.Numerics;
using Sizzle.Engine.Mathematics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Slicing;

// The passes over every vertex and every triangle: nearly all of a slice's work, and all of it
// independent from one stretch of the mesh to the next. Each pass runs in chunks of a fixed size;
// a chunk's results land where the counts of the chunks before it say, so the parts come out the
// same, bit for bit, whether the chunks run on one thread or on several.
public sealed partial class MeshSlicer
{
    // Fixed chunk sizes: the results depend on them (areas are summed per chunk), never on how
    // many threads share the chunks.
    internal int VertexChunk { get; set; } = 2048;
    internal int TriangleChunk { get; set; } = 2048;

    /// <summary>
    /// Meshes with fewer triangles are cut in one run on the calling thread: waking workers would
    /// cost more than it saves, and one thread does the work faster in one run than in chunks.
    /// </summary>
    internal int ChunkedFrom { get; set; } = 16384;

    /// <summary>The most threads a slice uses, the calling one included.</summary>
    internal int MaxThreads { get; set; } = SlicerWorkers.ThreadCount;

    private readonly Action<int> measureChunk, sortChunk, sidesChunk, numberChunk, besideChunk;
    private int threads;

    // What the chunk bodies read, set before each pass.
    private Mesh source = null!;
    private bool shifted;
    private int vertexCount;
    private double planeOffset;
    private float onPlaneTolerance;
    private float areaScale;
    private bool withNormals, withUVs, withTangents;

    // Per vertex: whether any triangle uses it. Per triangle: the sum of its corners' sides
    // (±3 for a triangle wholly on one side).
    private byte[] used;
    private sbyte[] cornerSum = Array.Empty<sbyte>();

    // Per chunk.
    private Vector3[] chunkMin = new Vector3[4], chunkMax = new Vector3[4];
    private int[] chunkPositive = new int[4], chunkNegative = new int[4], chunkUsedPositive = new int[4], chunkUsedNegative = new int[4];
    private int[] chunkWholePositive = new int[4], chunkWholeNegative = new int[4], chunkCrossing = new int[4];
    private bool[] chunkFault = new bool[4];
    private double[] chunkPositiveArea = new double[4], chunkNegativeArea = new double[4];

    private ReadOnlySpan<Vector3> Positions => shifted ? localPosition.AsSpan(0, vertexCount) : source.Vertices;

    private int VertexChunks => (vertexCount + VertexChunk - 1) / VertexChunk;
    private int TriangleChunks => (source.Triangles.Length / 3 + TriangleChunk - 1) / TriangleChunk;

    private void EnsureChunks(int chunks)
    {
        if (chunkMin.Length >= chunks) return;
        Buffers.Ensure(ref chunkMin, chunks);
        Buffers.Ensure(ref chunkMax, chunks);
        Buffers.Ensure(ref chunkPositive, chunks);
        Buffers.Ensure(ref chunkNegative, chunks);
        Buffers.Ensure(ref chunkUsedPositive, chunks);
        Buffers.Ensure(ref chunkUsedNegative, chunks);
        Buffers.Ensure(ref chunkWholePositive, chunks);
        Buffers.Ensure(ref chunkWholeNegative, chunks);
        Buffers.Ensure(ref chunkCrossing, chunks);
        Buffers.Ensure(ref chunkFault, chunks);
        Buffers.Ensure(ref chunkPositiveArea, chunks);
        Buffers.Ensure(ref chunkNegativeArea, chunks);
    }

    private void Run(int chunks, Action<int> body)
    {
        if (threads > 1 && chunks > 1) SlicerWorkers.Run(chunks, body, threads);
        else for (int c = 0; c < chunks; c++) body(c);
    }

    /// <summary>
    /// The mesh's bounds and every vertex's distance from the plane, in one pass over the
    /// positions; the distances are measured in double precision.
    /// </summary>
    private void Measure(double offset, out Vector3 min, out Vector3 max)
    {
        planeOffset = offset;
        int chunks = VertexChunks;
        EnsureChunks(chunks);
        Run(chunks, measureChunk);
        min = chunkMin[0];
        max = chunkMax[0];
        for (int c = 1; c < chunks; c++)
        {
            min = Vector3.Min(min, chunkMin[c]);
            max = Vector3.Max(max, chunkMax[c]);
        }
    }

    private void MeasureChunk(int c)
    {
        ReadOnlySpan<Vector3> all = Positions;
        int from = c * VertexChunk, to = Math.Min(from + VertexChunk, all.Length);
        ReadOnlySpan<Vector3> v = all[from..to];
        Span<float> dist = distance.AsSpan(from, v.Length);
        used.AsSpan(from, v.Length).Clear();
        double nx = planeNormal.X, ny = planeNormal.Y, nz = planeNormal.Z, offset = planeOffset;
        // The box in a pass of its own: there it runs eight points at a time, where in this loop
        // every point's min and max would wait on the point before.
        Bounds.MinMax(v, out chunkMin[c], out chunkMax[c]);
        for (int i = 0; i < dist.Length; i++)
        {
            Vector3 p = v[i];
            dist[i] = (float)(nx * p.X + ny * p.Y + nz * p.Z + offset);
        }
    }

    /// <summary>
    /// Sorts the vertices by their measured distance from the plane and the triangles by their
    /// corners' sides, marks the vertices in use and counts the whole triangles per side,
    /// then gives every on-plane vertex its cut point and the position of that point, which the
    /// vertex takes in both parts. False (with a reason) when a distance is not a number, no vertex
    /// lies clearly on one of the two sides, an index names no vertex or the triangles do not
    /// reach both sides.
    /// </summary>
    private bool Survey(out int wholePositive, out int wholeNegative, out int crossing, out int usedPositive, out int usedNegative)
    {
        wholePositive = wholeNegative = crossing = usedPositive = usedNegative = 0;
        ReadOnlySpan<int> triangles = source.Triangles;
        int n = vertexCount;
        int whole = triangles.Length - triangles.Length % 3;
        Buffers.Ensure(ref cornerSum, whole / 3);
        int chunks = TriangleChunks;
        EnsureChunks(chunks);
        Run(chunks, sortChunk);
        bool badIndex = triangles[whole..].IndexOfAnyExceptInRange(0, n - 1) >= 0;
        for (int c = 0; c < chunks; c++)
        {
            badIndex |= chunkFault[c];
            wholePositive += chunkWholePositive[c];
            wholeNegative += chunkWholeNegative[c];
            crossing += chunkCrossing[c];
        }

        int vertexChunks = VertexChunks;
        EnsureChunks(vertexChunks);
        Run(vertexChunks, sidesChunk);
        Buffers.Ensure(ref chunkVertexBase, 2 * vertexChunks);
        bool fault = false;
        int positive = 0, negative = 0;
        for (int c = 0; c < vertexChunks; c++)
        {
            fault |= chunkFault[c];
            positive += chunkPositive[c];
            negative += chunkNegative[c];
            chunkVertexBase[2 * c] = usedPositive;
            chunkVertexBase[2 * c + 1] = usedNegative;
            usedPositive += chunkUsedPositive[c];
            usedNegative += chunkUsedNegative[c];
        }
        if (fault) return Refuse("a vertex position is not a finite number");
        if (positive == 0 || negative == 0) return Refuse("the plane misses the mesh");
        if (badIndex) return Refuse("a triangle names a vertex the mesh does not have");
        // Vertices on both sides do not make a cut when some of them belong to no triangle.
        if (usedPositive == 0 || usedNegative == 0) return Refuse("the plane only touches the mesh");
        if (positive + negative == n) return true;
        // A vertex on the plane is a corner of no whole triangle: the others are all there is to look at.
        ReadOnlySpan<Vector3> vertices = Positions;
        ReadOnlySpan<sbyte> s = side.AsSpan(0, n);
        ReadOnlySpan<sbyte> sums = cornerSum.AsSpan(0, whole / 3);
        for (int t = 0; t < sums.Length; t++)
        {
            int next = sums[t..].IndexOfAnyExcept((sbyte)3, (sbyte)-3);
            if (next < 0) break;
            t += next;
            for (int k = 3 * t; k < 3 * t + 3; k++)
            {
                if (s[triangles[k]] == 0) Snap(vertices, triangles[k]);
            }
        }
        return true;
    }

    private void SortChunk(int c)
    {
        ReadOnlySpan<int> all = source.Triangles;
        int from = c * TriangleChunk, to = Math.Min(from + TriangleChunk, all.Length / 3);
        ReadOnlySpan<int> triangles = all.Slice(from * 3, (to - from) * 3);
        if (triangles.IndexOfAnyExceptInRange(0, vertexCount - 1) >= 0)
        {
            chunkFault[c] = true;
            chunkWholePositive[c] = chunkWholeNegative[c] = chunkCrossing[c] = 0;
            return;
        }
        chunkFault[c] = false;
        Span<sbyte> sums = cornerSum.AsSpan(from, to - from);
        float tolerance = onPlaneTolerance;
        int positive = 0, negative = 0, crossing = 0;
        // The indices were checked against the vertex count just above, so the reads through
        // these stay within the mesh; the writes go through checked spans.
        ref int tri = ref MemoryMarshal.GetReference(triangles);
        ref float dist = ref MemoryMarshal.GetReference(distance.AsSpan());
        ref byte inUse = ref MemoryMarshal.GetReference(used.AsSpan());
        for (int t = 0; t < sums.Length; t++)
        {
            int a = Unsafe.Add(ref tri, 3 * t), b = Unsafe.Add(ref tri, 3 * t + 1), cc = Unsafe.Add(ref tri, 3 * t + 2);
            Unsafe.Add(ref inUse, a) = 1;
            Unsafe.Add(ref inUse, b) = 1;
            Unsafe.Add(ref inUse, cc) = 1;
            int sum = Side(Unsafe.Add(ref dist, a), tolerance) + Side(Unsafe.Add(ref dist, b), tolerance) + Side(Unsafe.Add(ref dist, cc), tolerance);
            sums[t] = (sbyte)sum;
            positive += sum == 3 ? 1 : 0;
            negative += sum == -3 ? 1 : 0;
        }
        crossing = sums.Length - positive - negative;
        chunkWholePositive[c] = positive;
        chunkWholeNegative[c] = negative;
        chunkCrossing[c] = crossing;
    }

    /// <summary>1 above the plane, −1 below, 0 within the tolerance of it (or not a number, which the slice then refuses).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Side(float distance, float tolerance) => (distance > tolerance ? 1 : 0) - (distance < -tolerance ? 1 : 0);

    private void SidesChunk(int c)
    {
        int from = c * VertexChunk, to = Math.Min(from + VertexChunk, vertexCount);
        float tolerance = onPlaneTolerance;
        Span<float> dist = distance.AsSpan(from, to - from);
        Span<sbyte> s = side.AsSpan(from, to - from);
        Span<int> map = partIndex.AsSpan(from, to - from);
        ReadOnlySpan<byte> inUse = used.AsSpan(from, to - from);
        int positive = 0, negative = 0, usedPositive = 0, usedNegative = 0;
        bool fault = false;
        for (int i = 0; i < dist.Length; i++)
        {
            float d = dist[i];
            fault |= !float.IsFinite(d);
            map[i] = -1;
            int si = Side(d, tolerance);
            s[i] = (sbyte)si;
            if (si > 0)
            {
                positive++;
                usedPositive += inUse[i];
            }
            else if (si < 0)
            {
                negative++;
                usedNegative += inUse[i];
            }
            else
            {
                dist[i] = 0f;
                cutPointOfVertex[from + i] = -1;
                positiveIndex[from + i] = -1;
                negativeIndex[from + i] = -1;
            }
        }
        chunkPositive[c] = positive;
        chunkNegative[c] = negative;
        chunkUsedPositive[c] = usedPositive;
        chunkUsedNegative[c] = usedNegative;
        chunkFault[c] = fault;
    }

    /// <summary>
    /// Writes the whole triangles in the mesh's order and the vertices they use in the mesh's
    /// order, each part's first; the crossing triangles and the vertices they make follow, and the
    /// cut face is built, ready to be added. Once the vertices are numbered, the whole triangles'
    /// indices and the numbered vertices are written by the other threads while one thread splits
    /// the crossing triangles and builds the face: they write apart in the same lists, which the
    /// writers hold open and must have room for everything written here. Returns the cut face's area.
    /// </summary>
    private float WriteWholeAndSplit(int usedPositive, int usedNegative, ref PartWriter pos, ref PartWriter neg)
    {
        int triangleChunks = TriangleChunks;
        Buffers.Ensure(ref chunkTriangleBase, 2 * triangleChunks);
        int pc = 0, nc = 0;
        for (int c = 0; c < triangleChunks; c++)
        {
            chunkTriangleBase[2 * c] = pc;
            chunkTriangleBase[2 * c + 1] = nc;
            pc += 3 * chunkWholePositive[c];
            nc += 3 * chunkWholeNegative[c];
        }
        Buffers.Ensure(ref chunkCrossingBase, triangleChunks);
        int crossingTriangles = 0;
        for (int c = 0; c < triangleChunks; c++)
        {
            chunkCrossingBase[c] = crossingTriangles;
            crossingTriangles += chunkCrossing[c];
        }
        Buffers.Ensure(ref gathered, crossingTriangles);
        Run(VertexChunks + triangleChunks, numberChunk);
        SlicePhases.Mark(phases, SlicePhases.WholeNumbered);

        beside = new Beside { PositiveVertices = usedPositive, NegativeVertices = usedNegative, PositiveIndices = pc, NegativeIndices = nc };
        Run(1 + triangleChunks + VertexChunks, besideChunk);
        SlicePhases.Mark(phases, SlicePhases.Joined);
        beside.Fault?.Throw();
        // The whole triangles' areas add up chunk by chunk in order, whichever thread summed each.
        double positiveArea = 0, negativeArea = 0;
        for (int c = 0; c < triangleChunks; c++)
        {
            positiveArea += chunkPositiveArea[c];
            negativeArea += chunkNegativeArea[c];
        }
        double unscale = 0.5 / ((double)areaScale * areaScale);
        pos.AddArea(positiveArea * unscale);
        neg.AddArea(negativeArea * unscale);
        pos.VertexCount = beside.PositiveVertices;
        neg.VertexCount = beside.NegativeVertices;
        pos.IndexCount = beside.PositiveIndices;
        neg.IndexCount = beside.NegativeIndices;
        pos.AddArea(beside.PositiveArea);
        neg.AddArea(beside.NegativeArea);
        return beside.FaceArea;
    }

    /// <summary>What the crossing triangles start from and leave for the thread that waits on them.</summary>
    private struct Beside
    {
        public int PositiveVertices, NegativeVertices, PositiveIndices, NegativeIndices;
        public double PositiveArea, NegativeArea;
        public float FaceArea;
        public ExceptionDispatchInfo? Fault;
    }

    private Beside beside;

    /// <summary>
    /// Chunk 0 splits the crossing triangles and builds the cut face; the chunks after it write
    /// one chunk of whole triangles each, then copy one chunk of numbered vertices each.
    /// </summary>
    private void BesideChunk(int c)
    {
        if (c > 0)
        {
            int triangleChunks = TriangleChunks;
            if (c <= triangleChunks) WriteChunk(c - 1);
            else CopyVertexChunk(c - 1 - triangleChunks);
            return;
        }
        try
        {
            var input = new SliceInput(Positions, source.Normals, source.UV, source.Tangents);
            var pos = new PartWriter(Positive, withTangents, beside.PositiveVertices, beside.PositiveIndices);
            var neg = new PartWriter(Negative, withTangents, beside.NegativeVertices, beside.NegativeIndices);
            SplitCrossing(input, source.Triangles, ref pos, ref neg);
            SlicePhases.Mark(phases, SlicePhases.CrossingSplit);
            beside.PositiveVertices = pos.VertexCount;
            beside.NegativeVertices = neg.VertexCount;
            beside.PositiveIndices = pos.IndexCount;
            beside.NegativeIndices = neg.IndexCount;
            beside.PositiveArea = pos.Area;
            beside.NegativeArea = neg.Area;
            beside.FaceArea = cutFace.Build();
        }
        catch (Exception e)
        {
            // A worker has no one to throw to: the waiting thread throws it.
            beside.Fault = ExceptionDispatchInfo.Capture(e);
        }
    }

    // Each vertex chunk's first vertex in each part, and each triangle chunk's first index.
    private int[] chunkVertexBase = new int[8];
    private int[] chunkTriangleBase = new int[8];

    /// <summary>The vertex chunks number the vertices; the triangle chunks after them gather their crossing triangles.</summary>
    private void NumberOrGatherChunk(int c)
    {
        int vertexChunks = VertexChunks;
        if (c < vertexChunks) NumberChunk(c);
        else GatherChunk(c - vertexChunks);
    }

    // Per crossing triangle, in the mesh's order, and where each triangle chunk's first one is.
    private Gathered[] gathered = Array.Empty<Gathered>();
    private int[] chunkCrossingBase = new int[4];

    /// <summary>
    /// What a triangle cut across, one corner alone on its side and none on the plane, needs from
    /// the mesh: its corners turned so that the lone one comes first, and both crossings' points.
    /// Gathered for all of them beside the numbering, so that the one thread splitting them reads
    /// one record each instead of the mesh's scattered vertices.
    /// </summary>
    private struct Gathered
    {
        // 1 with the lone corner above the plane, −1 below, 0 for a triangle split the other ways.
        public int Lone;
        public int A, B, C;
        public EdgePoint AB, AC;
    }

    private void GatherChunk(int c)
    {
        ReadOnlySpan<int> all = source.Triangles;
        int from = c * TriangleChunk, to = Math.Min(from + TriangleChunk, all.Length / 3);
        ReadOnlySpan<sbyte> sums = cornerSum.AsSpan(from, to - from);
        Span<Gathered> records = gathered.AsSpan(chunkCrossingBase[c], chunkCrossing[c]);
        if (records.IsEmpty) return;
        ReadOnlySpan<sbyte> s = side;
        var input = new SliceInput(Positions, source.Normals, source.UV, source.Tangents);
        int k = 0;
        for (int t = 0; t < sums.Length; t++)
        {
            int sum = sums[t];
            if (sum == 3 || sum == -3) continue;
            ref Gathered g = ref records[k++];
            int a = all[3 * (from + t)], b = all[3 * (from + t) + 1], cc = all[3 * (from + t) + 2];
            int sa = s[a], sb = s[b], sc = s[cc];
            if (sa == 0 || sb == 0 || sc == 0)
            {
                g.Lone = 0;
                continue;
            }
            // Two corners below and one above sum to −1: the lone corner is the one above. Turned to the front as the split turns it.
            bool aloneAbove = sum < 0;
            if ((sb > 0) == aloneAbove) (a, b, cc) = (b, cc, a);
            else if ((sc > 0) == aloneAbove) (a, b, cc) = (cc, a, b);
            g.Lone = aloneAbove ? 1 : -1;
            g.A = a;
            g.B = b;
            g.C = cc;
            g.AB = CrossingPoint(input, a, b);
            g.AC = CrossingPoint(input, a, cc);
        }
    }

    private void NumberChunk(int c)
    {
        int from = c * VertexChunk, to = Math.Min(from + VertexChunk, vertexCount);
        int pk = chunkVertexBase[2 * c], nk = chunkVertexBase[2 * c + 1];
        ReadOnlySpan<sbyte> s = side.AsSpan(from, to - from);
        ReadOnlySpan<byte> inUse = used.AsSpan(from, to - from);
        Span<int> map = partIndex.AsSpan(from, to - from);
        for (int i = 0; i < s.Length; i++)
        {
            int si = s[i];
            if (inUse[i] == 0 || si == 0) continue;
            map[i] = si > 0 ? pk++ : nk++;
        }
    }

    /// <summary>Copies one chunk of the numbered vertices into the parts, at the places their numbers give.</summary>
    private void CopyVertexChunk(int c)
    {
        int from = c * VertexChunk, to = Math.Min(from + VertexChunk, vertexCount);
        ReadOnlySpan<Vector3> v = Positions;
        ReadOnlySpan<Vector3> normals = withNormals ? source.Normals : default;
        ReadOnlySpan<Vector2> uvs = withUVs ? source.UV : default;
        ReadOnlySpan<Vector4> tangents = withTangents ? source.Tangents : default;
        Span<Vector3> pv = CollectionsMarshal.AsSpan(Positive.Vertices), nv = CollectionsMarshal.AsSpan(Negative.Vertices);
        Span<Vector3> pn = CollectionsMarshal.AsSpan(Positive.Normals), nn = CollectionsMarshal.AsSpan(Negative.Normals);
        Span<Vector2> pu = CollectionsMarshal.AsSpan(Positive.UV), nu = CollectionsMarshal.AsSpan(Negative.UV);
        Span<Vector4> pt = CollectionsMarshal.AsSpan(Positive.Tangents), nt = CollectionsMarshal.AsSpan(Negative.Tangents);
        ReadOnlySpan<sbyte> s = side;
        ReadOnlySpan<int> map = partIndex;
        for (int i = from; i < to; i++)
        {
            // Vertices on the plane, and those no triangle uses, have no number here.
            int k = map[i];
            if (k < 0) continue;
            if (s[i] > 0)
            {
                pv[k] = v[i];
                pn[k] = withNormals ? normals[i] : default;
                pu[k] = withUVs ? uvs[i] : default;
                pt[k] = withTangents ? tangents[i] : default;
            }
            else
            {
                nv[k] = v[i];
                nn[k] = withNormals ? normals[i] : default;
                nu[k] = withUVs ? uvs[i] : default;
                nt[k] = withTangents ? tangents[i] : default;
            }
        }
    }

    /// <summary>
    /// Writes one chunk of whole triangles into their parts and sums their areas per side: twice
    /// the area, of edges scaled by a power of two that keeps the float cross product in range,
    /// the positive side's from the front, the negative side's from the back.
    /// </summary>
    private void WriteChunk(int c)
    {
        ReadOnlySpan<int> all = source.Triangles;
        int from = c * TriangleChunk, to = Math.Min(from + TriangleChunk, all.Length / 3);
        ReadOnlySpan<int> triangles = all.Slice(from * 3, (to - from) * 3);
        ReadOnlySpan<sbyte> sums = cornerSum.AsSpan(from, to - from);
        Span<int> pi = CollectionsMarshal.AsSpan(Positive.Triangles), ni = CollectionsMarshal.AsSpan(Negative.Triangles);
        int pc = chunkTriangleBase[2 * c], nc = chunkTriangleBase[2 * c + 1];
        float scale = areaScale;
        double positiveArea = 0, negativeArea = 0;
        ref int tri = ref MemoryMarshal.GetReference(triangles);
        ref int where = ref MemoryMarshal.GetReference(partIndex.AsSpan());
        ref Vector3 at = ref MemoryMarshal.GetReference(Positions);
        for (int t = 0; t < sums.Length; t++)
        {
            int sum = sums[t];
            if (sum != 3 && sum != -3) continue;
            int a = Unsafe.Add(ref tri, 3 * t), b = Unsafe.Add(ref tri, 3 * t + 1), cc = Unsafe.Add(ref tri, 3 * t + 2);
            Vector3 va = Unsafe.Add(ref at, a);
            double twice = Vector3.Cross((Unsafe.Add(ref at, b) - va) * scale, (Unsafe.Add(ref at, cc) - va) * scale).Length();
            if (sum == 3)
            {
                pi[pc] = Unsafe.Add(ref where, a);
                pi[pc + 1] = Unsafe.Add(ref where, b);
                pi[pc + 2] = Unsafe.Add(ref where, cc);
                pc += 3;
                positiveArea += twice;
            }
            else
            {
                ni[nc] = Unsafe.Add(ref where, a);
                ni[nc + 1] = Unsafe.Add(ref where, b);
                ni[nc + 2] = Unsafe.Add(ref where, cc);
                nc += 3;
                negativeArea += twice;
            }
        }
        chunkPositiveArea[c] = positiveArea;
        chunkNegativeArea[c] = negativeArea;
    }

    /// <summary>The triangles that cross the plane or touch it, in the mesh's order, after the whole ones.</summary>
    private void SplitCrossing(in SliceInput input, ReadOnlySpan<int> triangles, ref PartWriter pos, ref PartWriter neg)
    {
        ReadOnlySpan<sbyte> sums = cornerSum.AsSpan(0, triangles.Length / 3);
        ReadOnlySpan<Gathered> records = gathered;
        int t = 0, k = 0;
        while (true)
        {
            int next = sums[t..].IndexOfAnyExcept((sbyte)3, (sbyte)-3);
            if (next < 0) break;
            t += next;
            ref readonly Gathered g = ref records[k++];
            if (g.Lone == 0) SplitTriangle(input, triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2], ref pos, ref neg);
            else SplitGathered(input, g, ref pos, ref neg);
            t++;
        }
    }

    /// <summary>A triangle cut across, from its gathered record: as <see cref="SplitTriangle"/> splits it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SplitGathered(in SliceInput input, in Gathered g, ref PartWriter pos, ref PartWriter neg)
    {
        pos.Reserve(4, 6);
        neg.Reserve(4, 6);
        long keyB = EdgeKey(g.A, g.B), keyC = EdgeKey(g.A, g.C);
        if (!crossingOfEdge.TryGetValue(keyB, out int xb)) xb = NewCrossing(keyB, g.AB, ref pos, ref neg);
        if (!crossingOfEdge.TryGetValue(keyC, out int xc)) xc = NewCrossing(keyC, g.AC, ref pos, ref neg);
        if (g.Lone > 0) SplitAcross(input, g.A, g.B, g.C, xb, xc, ref pos, positiveIndex, ref neg, negativeIndex, true);
        else SplitAcross(input, g.A, g.B, g.C, xb, xc, ref neg, negativeIndex, ref pos, positiveIndex, false);
    }
}

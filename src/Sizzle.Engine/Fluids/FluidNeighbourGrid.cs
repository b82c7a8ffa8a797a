using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The uniform grid: cells of the kernel's size hashed into buckets, a stable counting sort that
/// gives the order putting the particles of a cell next to each other in storage, and the
/// neighbour lists built on the sorted particles. Lists are padded to a multiple of eight with
/// the sentinel slot, which sits far from everything, so the vector loops need no mask. A list
/// holds slots in 16 bits (the budget is at most 65,535, the sentinel its last slot): half the
/// bytes to read in every pass, and a list of a particle at rest fits one cache line.
/// </summary>
internal sealed class FluidNeighbourGrid
{
    /// <summary>Neighbours beyond this are dropped; at rest a particle has about 30, squeezed a few more.</summary>
    public const int MaxNeighbours = 64;

    // Candidates of one cell held for the particles that share it; a cell squeezed past this
    // falls back to testing each particle's candidates in place.
    private const int CandidateCapacity = 1024;

    // For each set of eight lanes, as a bit mask, the lanes in it in order, then the others:
    // the permutation that packs a block's hits to the front.
    private static readonly int[] PackOrder = MakePackOrder();

    private readonly FluidWorkerPool pool;
    private readonly int sentinel;
    private readonly float h2;
    private readonly float inverseCellSize;

    // Slot-ordered: each particle's row key and bucket, as of its predicted position.
    private int[] cellKeys;
    private int[] sortKeys;
    private readonly int[] buckets;

    // Counting sort. Each sort chunk owns a range of buckets and so a range of sorted slots.
    private readonly int[] bucketStart;
    private int bucketMask;
    private int bucketShift;
    private int sortChunkCount;
    private int count;

    // The partition of the slots among the sort chunks, made by the passes' chunks: per pass
    // chunk and sort chunk, how many of the chunk's slots go there, then where the first of them
    // goes in the partition. Rows are padded to a cache line so no two chunks write one line.
    private readonly int rowStride;
    private readonly int[] destinationCounts;
    private readonly int[] destinationStarts;
    // First entry of each sort chunk's part, then the end of the last.
    private readonly int[] partStarts;
    private readonly int[] partSlots;
    private readonly int[] partBuckets;
    private int[] passStarts = [];
    private int passChunks;

    private readonly Action<int> partitionPass;
    private readonly Action<int> orderPass;

    public FluidNeighbourGrid(int capacity, float supportRadius, FluidWorkerPool pool, int maxPassChunks)
    {
        this.pool = pool;
        sentinel = capacity;
        h2 = supportRadius * supportRadius;
        inverseCellSize = 1f / supportRadius;
        cellKeys = new int[capacity];
        sortKeys = new int[capacity];
        buckets = new int[capacity];
        Order = new int[capacity];
        Neighbours = new ushort[capacity * MaxNeighbours];
        NeighbourCounts = new int[capacity];
        int table = 1;
        while (table < 2 * capacity) table <<= 1;
        bucketStart = new int[table + 1];
        rowStride = (pool.ThreadCount + 15) & ~15;
        destinationCounts = new int[maxPassChunks * rowStride];
        destinationStarts = new int[maxPassChunks * rowStride];
        partStarts = new int[pool.ThreadCount + 1];
        partSlots = new int[capacity];
        partBuckets = new int[capacity];
        // Delegates made once: a step allocates nothing.
        partitionPass = PartitionChunk;
        orderPass = OrderChunk;
    }

    /// <summary>After <see cref="Sort"/>: the old slot of the particle that belongs in each sorted slot.</summary>
    public int[] Order { get; }

    /// <summary>Per slot, <see cref="MaxNeighbours"/> entries of which the first count (padded to eight) are used.</summary>
    public ushort[] Neighbours { get; }

    public int[] NeighbourCounts { get; }

    /// <summary>
    /// Sizes the bucket table for <paramref name="n"/> live particles, before their cells are
    /// assigned, and takes the passes' chunks (<paramref name="starts"/>: the first slot of each,
    /// then the end) and the threads of this step's sort.
    /// </summary>
    public void Prepare(int n, int threads, int[] starts, int chunks)
    {
        count = n;
        // Buckets for about twice the live particles: the sort's clearing and prefix sum stay
        // proportional to the fluid there is, not to the budget.
        int table = 64;
        while (table < 2 * n && table < bucketStart.Length - 1) table <<= 1;
        bucketMask = table - 1;
        bucketShift = BitOperations.Log2((uint)table);
        sortChunkCount = Math.Clamp(Math.Min(threads, table), 1, partStarts.Length - 1);
        passStarts = starts;
        passChunks = chunks;
    }

    /// <summary>Files slot <paramref name="i"/> under the cell of <paramref name="p"/>.</summary>
    public void Assign(int i, Vector3 p)
    {
        float inv = inverseCellSize;
        int cx = Cell(p.X, inv), cy = Cell(p.Y, inv), cz = Cell(p.Z, inv);
        cellKeys[i] = RowKey(cy, cz);
        buckets[i] = Bucket(cx, cy, cz);
    }

    private static int[] MakePackOrder()
    {
        var order = new int[256 * 8];
        for (int bits = 0; bits < 256; bits++)
        {
            int k = 0;
            for (int lane = 0; lane < 8; lane++)
            {
                if ((bits & (1 << lane)) != 0) order[bits * 8 + k++] = lane;
            }
            for (int lane = 0; lane < 8; lane++)
            {
                if ((bits & (1 << lane)) == 0) order[bits * 8 + k++] = lane;
            }
        }
        return order;
    }

    private static int Cell(float coordinate, float inverseCellSize)
    {
        float c = MathF.Floor(coordinate * inverseCellSize);
        // Far-flung particles share edge cells; the distance test still keeps neighbours right.
        return (int)Math.Clamp(c, -1e6f, 1e6f);
    }

    // Rows of cells along x: rows within one of each other never share a key, which is all the
    // neighbour search needs to tell apart the different rows that fall into one bucket.
    private static int RowKey(int cy, int cz) => (cy & 0xffff) | (cz << 16);

    // Consecutive cells of a row get consecutive buckets, so the three cells of a row that a
    // particle's neighbours can sit in are one run of the sorted storage.
    private int Bucket(int cx, int cy, int cz) => ((int)(((uint)cy * 73856093u) ^ ((uint)cz * 19349663u)) + cx) & bucketMask;

    /// <summary>
    /// A stable counting sort of the slots by bucket into <see cref="Order"/>, the order a single
    /// thread gives. Each sort chunk owns a range of buckets and so a contiguous range of sorted
    /// slots. Every pass chunk has counted, as it assigned the cells, how many of its slots fall to
    /// each sort chunk (<see cref="CountDestinations"/>); from those counts each pass chunk writes
    /// its slots, in order, into each sort chunk's part of a partition, and each sort chunk then
    /// counts and lists only its own part: on eight threads each reads an eighth of the slots'
    /// buckets, where it used to read all of them twice. On one thread the sort reads the slots
    /// as they are, in one pass. The particles themselves move afterwards, in chunks of sorted
    /// slots (see <see cref="MoveKeys"/>).
    /// </summary>
    public void Sort()
    {
        int sorts = sortChunkCount;
        if (sorts > 1)
        {
            // Where each pass chunk's slots go in each sort chunk's part: the parts follow one
            // another, and within a part the pass chunks in slot order.
            int[] counts = destinationCounts, starts = destinationStarts;
            int total = 0;
            for (int d = 0; d < sorts; d++)
            {
                partStarts[d] = total;
                for (int c = 0; c < passChunks; c++)
                {
                    starts[c * rowStride + d] = total;
                    total += counts[c * rowStride + d];
                }
            }
            partStarts[sorts] = total;
            pool.Run(passChunks, partitionPass, sorts);
        }
        pool.Run(sorts, orderPass, sorts);
        bucketStart[bucketMask + 1] = count;
    }

    /// <summary>The first bucket of sort chunk <paramref name="chunk"/> of <paramref name="sorts"/> over a table of 2^<paramref name="shift"/>.</summary>
    internal static int FirstBucket(int chunk, int sorts, int shift) => (int)(((long)chunk << shift) / sorts);

    /// <summary>The sort chunk owning bucket <paramref name="b"/>: the d with FirstBucket(d) ≤ b &lt; FirstBucket(d + 1).</summary>
    internal static int Destination(int b, int sorts, int shift) => (int)(((long)(b + 1) * sorts - 1) >> shift);

    /// <summary>
    /// After the cells of slots <paramref name="begin"/>..<paramref name="end"/> (pass chunk
    /// <paramref name="chunk"/>) are assigned: how many of them each sort chunk gets.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public void CountDestinations(int chunk, int begin, int end)
    {
        int sorts = sortChunkCount;
        if (sorts == 1) return;
        // Counted on the stack, then written once: the rows of other threads' chunks are near.
        Span<int> counts = stackalloc int[sorts];
        counts.Clear();
        int[] bucket = buckets;
        int shift = bucketShift;
        for (int i = begin; i < end; i++) counts[Destination(bucket[i], sorts, shift)]++;
        counts.CopyTo(destinationCounts.AsSpan(chunk * rowStride, sorts));
    }

    /// <summary>Writes the slots of one pass chunk, with their buckets, into the sort chunks' parts.</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private void PartitionChunk(int chunk)
    {
        int sorts = sortChunkCount, shift = bucketShift;
        Span<int> next = stackalloc int[sorts];
        destinationStarts.AsSpan(chunk * rowStride, sorts).CopyTo(next);
        int[] bucket = buckets, slots = partSlots, partBucket = partBuckets;
        for (int i = passStarts[chunk], end = passStarts[chunk + 1]; i < end; i++)
        {
            int b = bucket[i];
            int k = next[Destination(b, sorts, shift)]++;
            slots[k] = i;
            partBucket[k] = b;
        }
    }

    /// <summary>Counts the chunk's buckets over its part of the slots and lists the part in sorted order.</summary>
    private void OrderChunk(int chunk)
    {
        int sorts = sortChunkCount;
        int first = FirstBucket(chunk, sorts, bucketShift), last = FirstBucket(chunk + 1, sorts, bucketShift);
        int[] start = bucketStart, order = Order;
        Array.Clear(start, first, last - first);
        // One thread: the slots as they are, all of them this chunk's.
        bool whole = sorts == 1;
        int[] bucket = whole ? buckets : partBuckets;
        int from = whole ? 0 : partStarts[chunk], to = whole ? count : partStarts[chunk + 1];
        for (int k = from; k < to; k++) start[bucket[k]]++;
        int offset = from;
        for (int b = first; b < last; b++)
        {
            int size = start[b];
            start[b] = offset;
            offset += size;
        }
        if (whole)
        {
            for (int i = from; i < to; i++) order[start[bucket[i]]++] = i;
        }
        else
        {
            int[] slots = partSlots;
            for (int k = from; k < to; k++) order[start[bucket[k]]++] = slots[k];
        }
        // Each start has moved to its bucket's end, which is the next bucket's start.
        for (int b = last - 1; b > first; b--) start[b] = start[b - 1];
        if (last > first) start[first] = from;
    }

    /// <summary>Moves the row keys of sorted slots begin..end, as the store moves the particles.</summary>
    public void MoveKeys(int begin, int end)
    {
        int[] order = Order, from = cellKeys, to = sortKeys;
        for (int k = begin; k < end; k++) to[k] = from[order[k]];
    }

    public void CommitMove() => (cellKeys, sortKeys) = (sortKeys, cellKeys);

    /// <summary>
    /// Neighbour lists of sorted slots begin..end. Particles of one cell are consecutive after the
    /// sort and share their 27 cells of candidates, so the candidates are copied once per cell
    /// into a small packed buffer and each particle of the cell tests them eight at a time.
    /// </summary>
    // The candidate buffers are written before they are read; clearing 16 KB per chunk is waste.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public unsafe void Build(int begin, int end, Vector3[] predicted)
    {
        float inv = inverseCellSize, h2 = this.h2;
        int mask = bucketMask, sentinel = this.sentinel;
        float* xs = stackalloc float[CandidateCapacity];
        float* ys = stackalloc float[CandidateCapacity];
        float* zs = stackalloc float[CandidateCapacity];
        int* js = stackalloc int[CandidateCapacity];
        int candidates = -1, lastX = 0, lastY = 0, lastZ = 0;
        bool vector = FluidSolver.VectorLoopsSupported;
        fixed (Vector3* p = predicted)
        fixed (int* start = bucketStart, keys = cellKeys, counts = NeighbourCounts)
        fixed (ushort* lists = Neighbours)
        fixed (int* packOrder = PackOrder)
        {
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i];
                int cx = Cell(pi.X, inv), cy = Cell(pi.Y, inv), cz = Cell(pi.Z, inv);
                ushort* list = lists + i * MaxNeighbours;
                int count = 0;
                if (candidates < 0 || cx != lastX || cy != lastY || cz != lastZ)
                {
                    candidates = CollectCandidates(p, start, keys, mask, cx, cy, cz, xs, ys, zs, js);
                    lastX = cx;
                    lastY = cy;
                    lastZ = cz;
                }
                if (candidates > CandidateCapacity)
                {
                    count = NeighboursInPlace(p, start, keys, mask, cx, cy, cz, pi, h2, i, list);
                }
                else if (vector)
                {
                    Vector256<float> px = Vector256.Create(pi.X), py = Vector256.Create(pi.Y), pz = Vector256.Create(pi.Z), limit = Vector256.Create(h2);
                    Vector256<int> self = Vector256.Create(i);
                    for (int c = 0; c < candidates && count < MaxNeighbours; c += 8)
                    {
                        Vector256<float> dx = Avx.LoadVector256(xs + c) - px;
                        Vector256<float> dy = Avx.LoadVector256(ys + c) - py;
                        Vector256<float> dz = Avx.LoadVector256(zs + c) - pz;
                        Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                        Vector256<int> slots = Avx.LoadVector256(js + c);
                        uint hits = Vector256.LessThan(r2, limit).ExtractMostSignificantBits() & ~Vector256.Equals(slots, self).ExtractMostSignificantBits();
                        if (count + 8 <= MaxNeighbours)
                        {
                            // The hits packed to the front in lane order, all eight written, the
                            // count moved on by the hits: no branch per neighbour to mispredict.
                            Vector256<int> packed = Avx2.PermuteVar8x32(slots, Avx.LoadVector256(packOrder + hits * 8));
                            Sse2.Store(list + count, Sse41.PackUnsignedSaturate(packed.GetLower(), packed.GetUpper()));
                            count += BitOperations.PopCount(hits);
                            continue;
                        }
                        while (hits != 0 && count < MaxNeighbours)
                        {
                            list[count++] = (ushort)js[c + BitOperations.TrailingZeroCount(hits)];
                            hits &= hits - 1;
                        }
                    }
                }
                else
                {
                    for (int c = 0; c < candidates && count < MaxNeighbours; c++)
                    {
                        float dx = xs[c] - pi.X, dy = ys[c] - pi.Y, dz = zs[c] - pi.Z;
                        if (dx * dx + dy * dy + dz * dz < h2 && js[c] != i) list[count++] = (ushort)js[c];
                    }
                }
                counts[i] = count;
                for (int k = count, padded = (count + 7) & ~7; k < padded; k++) list[k] = (ushort)sentinel;
            }
        }
    }

    /// <summary>
    /// Copies the particles of the 27 cells around (cx, cy, cz) into the buffers, padded to a
    /// multiple of eight with far-away entries; returns their count, or more than the capacity
    /// when they do not fit.
    /// </summary>
    private unsafe int CollectCandidates(Vector3* p, int* start, int* keys, int mask, int cx, int cy, int cz, float* xs, float* ys, float* zs, int* js)
    {
        int total = 0;
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        {
            int y = cy + dy, z = cz + dz;
            int key = RowKey(y, z);
            int first = Bucket(cx - 1, y, z);
            int runs = first + 2 <= mask ? 1 : 3;
            for (int run = 0; run < runs; run++)
            {
                // One run for the whole row, or three when the row wraps round the end of the table.
                int from = runs == 1 ? start[first] : start[Bucket(cx - 1 + run, y, z)];
                int to = runs == 1 ? start[first + 3] : start[Bucket(cx - 1 + run, y, z) + 1];
                for (int j = from; j < to; j++)
                {
                    if (keys[j] != key) continue;
                    if (total == CandidateCapacity) return CandidateCapacity + 1;
                    Vector3 q = p[j];
                    xs[total] = q.X;
                    ys[total] = q.Y;
                    zs[total] = q.Z;
                    js[total] = j;
                    total++;
                }
            }
        }
        for (int padded = (total + 7) & ~7; total < padded; total++)
        {
            if (total == CandidateCapacity) return CandidateCapacity + 1;
            xs[total] = ys[total] = zs[total] = 1e15f;
            js[total] = sentinel;
        }
        return total;
    }

    private unsafe int NeighboursInPlace(Vector3* p, int* start, int* keys, int mask, int cx, int cy, int cz, Vector3 pi, float h2, int self, ushort* list)
    {
        int count = 0;
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int y = cy + dy, z = cz + dz;
            int b = Bucket(cx + dx, y, z);
            count = Gather(p, pi, h2, keys, RowKey(y, z), start[b], start[b + 1], self, list, count);
        }
        return count;
    }

    private static unsafe int Gather(Vector3* p, Vector3 pi, float h2, int* keys, int key, int from, int to, int self, ushort* list, int count)
    {
        for (int j = from; j < to; j++)
        {
            if (keys[j] != key || j == self) continue;
            if (Vector3.DistanceSquared(pi, p[j]) >= h2) continue;
            if (count < MaxNeighbours) list[count++] = (ushort)j;
        }
        return count;
    }
}

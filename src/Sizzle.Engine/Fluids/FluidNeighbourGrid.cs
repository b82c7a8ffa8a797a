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

    // Counting sort.
    private readonly int[] bucketStart;
    private readonly int[] sortChunkTotals;
    private int bucketMask;
    private int sortChunkCount;
    private int count;

    private readonly Action<int> countPass;
    private readonly Action<int> orderPass;

    public FluidNeighbourGrid(int capacity, float supportRadius, FluidWorkerPool pool)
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
        sortChunkTotals = new int[pool.ThreadCount];
        // Delegates made once: a step allocates nothing.
        countPass = CountChunk;
        orderPass = OrderChunk;
    }

    /// <summary>After <see cref="Sort"/>: the old slot of the particle that belongs in each sorted slot.</summary>
    public int[] Order { get; }

    /// <summary>Per slot, <see cref="MaxNeighbours"/> entries of which the first count (padded to eight) are used.</summary>
    public ushort[] Neighbours { get; }

    public int[] NeighbourCounts { get; }

    /// <summary>Sizes the bucket table for <paramref name="n"/> live particles, before their cells are assigned.</summary>
    public void Prepare(int n)
    {
        count = n;
        // Buckets for about twice the live particles: the sort's clearing and prefix sum stay
        // proportional to the fluid there is, not to the budget.
        int table = 64;
        while (table < 2 * n && table < bucketStart.Length - 1) table <<= 1;
        bucketMask = table - 1;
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
    /// A stable counting sort of the slots by bucket into <see cref="Order"/>. Each chunk of the
    /// sort owns a range of buckets and so a contiguous range of sorted slots: it counts its
    /// buckets over all slots, and once every chunk knows its total it lists its slots in their
    /// old order. Reading all the bucket numbers once per chunk costs less than merging per-chunk
    /// counts over a table twice the size of the fluid, and the order is the one a single thread
    /// gives. The particles themselves move afterwards, in chunks of sorted slots (see
    /// <see cref="MoveKeys"/>): moving them while listing would have every thread read nearly
    /// every cache line of every slot array for the eighth of the particles it keeps.
    /// </summary>
    public void Sort(int threads)
    {
        sortChunkCount = Math.Min(threads, bucketMask + 1);
        pool.Run(sortChunkCount, countPass, threads);
        pool.Run(sortChunkCount, orderPass, threads);
        bucketStart[bucketMask + 1] = count;
    }

    /// <summary>Moves the row keys of sorted slots begin..end, as the store moves the particles.</summary>
    public void MoveKeys(int begin, int end)
    {
        int[] order = Order, from = cellKeys, to = sortKeys;
        for (int k = begin; k < end; k++) to[k] = from[order[k]];
    }

    public void CommitMove() => (cellKeys, sortKeys) = (sortKeys, cellKeys);

    private void SortRange(int chunk, out int first, out int last)
    {
        int table = bucketMask + 1;
        first = (int)((long)table * chunk / sortChunkCount);
        last = (int)((long)table * (chunk + 1) / sortChunkCount);
    }

    /// <summary>Sizes of the chunk's buckets, turned into starts counted from the chunk's first slot.</summary>
    private void CountChunk(int chunk)
    {
        SortRange(chunk, out int first, out int last);
        int[] start = bucketStart, bucket = buckets;
        Array.Clear(start, first, last - first);
        uint width = (uint)(last - first);
        for (int i = 0, n = count; i < n; i++)
        {
            int b = bucket[i];
            if ((uint)(b - first) < width) start[b]++;
        }
        int total = 0;
        for (int b = first; b < last; b++)
        {
            int size = start[b];
            start[b] = total;
            total += size;
        }
        sortChunkTotals[chunk] = total;
    }

    /// <summary>Lists the chunk's slots in sorted order, leaving its bucket starts global.</summary>
    private void OrderChunk(int chunk)
    {
        SortRange(chunk, out int first, out int last);
        int offset = 0;
        for (int c = 0; c < chunk; c++) offset += sortChunkTotals[c];
        int[] start = bucketStart, bucket = buckets, order = Order;
        for (int b = first; b < last; b++) start[b] += offset;
        uint width = (uint)(last - first);
        for (int i = 0, n = count; i < n; i++)
        {
            int b = bucket[i];
            if ((uint)(b - first) >= width) continue;
            order[start[b]++] = i;
        }
        // Each start has moved to its bucket's end, which is the next bucket's start.
        for (int b = last - 1; b > first; b--) start[b] = start[b - 1];
        if (last > first) start[first] = offset;
    }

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

using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The uniform grid: cells of the kernel's size hashed into buckets, a stable counting sort that
/// puts the particles of a cell next to each other in storage, and the neighbour lists built on it.
/// </summary>
public sealed partial class FluidSolver
{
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
    /// A stable counting sort of the slots by bucket, then every slot array permuted to that
    /// order. Each chunk of the sort owns a range of buckets and so a contiguous range of sorted
    /// slots: it counts its buckets over all slots, and once every chunk knows its total it lists
    /// its slots in their old order. Reading all the bucket numbers once per chunk costs less than
    /// merging per-chunk counts over a table twice the size of the fluid, and the order is the one
    /// a single thread gives. The particles themselves move in a pass of their own over the sorted
    /// slots: moving them while listing would have every thread read nearly every cache line of
    /// every slot array for the eighth of the particles it keeps.
    /// </summary>
    private void SortByCell(int n)
    {
        sortChunkCount = Math.Min(pool.ThreadCount, bucketMask + 1);
        pool.Run(sortChunkCount, countPass);
        pool.Run(sortChunkCount, orderPass);
        pool.Run(chunkCount, permutePass);
        bucketStart[bucketMask + 1] = n;
        (positions, sortVec0) = (sortVec0, positions);
        (predicted, sortVec1) = (sortVec1, predicted);
        (velocities, sortVec2) = (sortVec2, velocities);
        (ages, sortAges) = (sortAges, ages);
        (actorOfSlot, sortActors) = (sortActors, actorOfSlot);
        (indexOfSlot, sortIndices) = (sortIndices, indexOfSlot);
        (cellKeys, sortKeys) = (sortKeys, cellKeys);
    }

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
        for (int i = 0, n = activeCount; i < n; i++)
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
        int[] start = bucketStart, bucket = buckets;
        for (int b = first; b < last; b++) start[b] += offset;
        uint width = (uint)(last - first);
        for (int i = 0, n = activeCount; i < n; i++)
        {
            int b = bucket[i];
            if ((uint)(b - first) >= width) continue;
            sortOrder[start[b]++] = i;
        }
        // Each start has moved to its bucket's end, which is the next bucket's start.
        for (int b = last - 1; b > first; b--) start[b] = start[b - 1];
        if (last > first) start[first] = offset;
    }

    private void PermuteChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        for (int k = begin; k < end; k++)
        {
            int i = sortOrder[k];
            sortVec0[k] = positions[i];
            sortVec1[k] = predicted[i];
            sortVec2[k] = velocities[i];
            sortAges[k] = ages[i];
            sortActors[k] = actorOfSlot[i];
            int index = indexOfSlot[i];
            sortIndices[k] = index;
            sortKeys[k] = cellKeys[i];
            slotOfIndex[index] = k;
        }
    }

    /// <summary>
    /// The slot past the budget: far from everything, with no pressure, no velocity and rest
    /// density, so a neighbour list padded with it to a multiple of the vector width needs no
    /// masking in the vector loops.
    /// </summary>
    private void PlaceSentinel()
    {
        int s = MaxParticles;
        var far = new Vector3(1e15f);
        predicted[s] = far;
        corrected[s] = far;
        velocities[s] = Vector3.Zero;
        smoothedVelocities[s] = Vector3.Zero;
        surfaceNormals[s] = Vector3.Zero;
        lambdas[s] = 0f;
        densities[s] = restDensity;
    }

    // Candidates of one cell held for the particles that share it; a cell squeezed past this
    // falls back to testing each particle's candidates in place.
    private const int CandidateCapacity = 1024;

    /// <summary>
    /// Neighbour lists. Particles of one cell are consecutive after the sort and share their 27
    /// cells of candidates, so the candidates are copied once per cell into a small packed
    /// buffer and each particle of the cell tests them eight at a time.
    /// </summary>
    // The candidate buffers are written before they are read; clearing 16 KB per chunk is waste.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private unsafe void NeighbourChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        float inv = inverseCellSize, h2 = kernels.H2;
        int mask = bucketMask, sentinel = MaxParticles;
        float* xs = stackalloc float[CandidateCapacity];
        float* ys = stackalloc float[CandidateCapacity];
        float* zs = stackalloc float[CandidateCapacity];
        int* js = stackalloc int[CandidateCapacity];
        int candidates = -1, lastX = 0, lastY = 0, lastZ = 0;
        bool vector = VectorLoopsSupported;
        fixed (Vector3* p = predicted)
        fixed (int* start = bucketStart, keys = cellKeys, lists = neighbours, counts = neighbourCounts)
        {
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i];
                int cx = Cell(pi.X, inv), cy = Cell(pi.Y, inv), cz = Cell(pi.Z, inv);
                int* list = lists + i * MaxNeighbours;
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
                    for (int c = 0; c < candidates && count < MaxNeighbours; c += 8)
                    {
                        Vector256<float> dx = Avx.LoadVector256(xs + c) - px;
                        Vector256<float> dy = Avx.LoadVector256(ys + c) - py;
                        Vector256<float> dz = Avx.LoadVector256(zs + c) - pz;
                        Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                        uint hits = Vector256.LessThan(r2, limit).ExtractMostSignificantBits();
                        while (hits != 0 && count < MaxNeighbours)
                        {
                            int j = js[c + BitOperations.TrailingZeroCount(hits)];
                            hits &= hits - 1;
                            if (j != i) list[count++] = j;
                        }
                    }
                }
                else
                {
                    for (int c = 0; c < candidates && count < MaxNeighbours; c++)
                    {
                        float dx = xs[c] - pi.X, dy = ys[c] - pi.Y, dz = zs[c] - pi.Z;
                        if (dx * dx + dy * dy + dz * dz < h2 && js[c] != i) list[count++] = js[c];
                    }
                }
                counts[i] = count;
                for (int k = count, padded = (count + 7) & ~7; k < padded; k++) list[k] = sentinel;
                colliderMasks[i] = colliderCount > 0 ? CollidersNear(positions[i], pi) : 0ul;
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
            js[total] = MaxParticles;
        }
        return total;
    }

    private unsafe int NeighboursInPlace(Vector3* p, int* start, int* keys, int mask, int cx, int cy, int cz, Vector3 pi, float h2, int self, int* list)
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

    private static unsafe int Gather(Vector3* p, Vector3 pi, float h2, int* keys, int key, int from, int to, int self, int* list, int count)
    {
        for (int j = from; j < to; j++)
        {
            if (keys[j] != key || j == self) continue;
            if (Vector3.DistanceSquared(pi, p[j]) >= h2) continue;
            if (count < MaxNeighbours) list[count++] = j;
        }
        return count;
    }
}

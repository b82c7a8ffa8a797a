using System.Diagnostics;
using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sizzle.Engine.Fluids;

/// <summary>The passes of one step. Each runs over fixed chunks of slots; a particle writes only its own entries.</summary>
public sealed partial class FluidSolver
{
    // Neighbours beyond this are dropped; at rest a particle has about 30, squeezed a few more.
    private const int MaxNeighbours = 64;
    private const int MinChunk = 64;

    // Work arrays, slot-ordered.
    private Vector3[] corrected = null!;
    private Vector3[] smoothedVelocities = null!;
    private Vector3[] surfaceNormals = null!;
    private float[] densities = null!;
    private float[] lambdas = null!;
    private int[] cellKeys = null!;
    private int[] buckets = null!;
    private int[] neighbours = null!;
    private int[] neighbourCounts = null!;

    // Counting-sort buffers.
    private int[] bucketStart = null!;
    private int[] sortOrder = null!;
    private Vector3[] sortVec0 = null!, sortVec1 = null!, sortVec2 = null!;
    private float[] sortAges = null!;
    private int[] sortActors = null!, sortIndices = null!, sortKeys = null!;
    private int bucketMask;

    // Calibrated from a resting lattice.
    private float restDensity;
    private float inverseRestDensity;
    private float relaxation;
    private float cohesionNormalisation;
    private float selfDensity;

    // What the passes read for the current step.
    private float stepDt;
    private float inverseCellSize;
    private bool finalIteration;
    private int chunkSize;
    private int chunkCount;

    private Action<int> predictPass = null!;
    private Action<int> permutePass = null!;
    private Action<int> neighbourPass = null!;
    private Action<int> densityPass = null!;
    private Action<int> correctPass = null!;
    private Action<int> velocityPass = null!;

    private void AllocateWorkArrays(int n)
    {
        // One slot past the budget holds the sentinel that pads neighbour lists (see Sentinel).
        corrected = new Vector3[n + 1];
        smoothedVelocities = new Vector3[n + 1];
        surfaceNormals = new Vector3[n + 1];
        densities = new float[n + 1];
        lambdas = new float[n + 1];
        cellKeys = new int[n];
        buckets = new int[n];
        neighbours = new int[n * MaxNeighbours];
        neighbourCounts = new int[n];
        colliderMasks = new ulong[n];

        int table = 1;
        while (table < 2 * n) table <<= 1;
        bucketStart = new int[table + 1];
        sortOrder = new int[n];
        sortVec0 = new Vector3[n + 1];
        sortVec1 = new Vector3[n + 1];
        sortVec2 = new Vector3[n + 1];
        sortAges = new float[n];
        sortActors = new int[n];
        sortIndices = new int[n];
        sortKeys = new int[n];
    }

    private void CreatePasses(bool scalarOnly)
    {
        // Delegates made once: a step allocates nothing.
        predictPass = PredictChunk;
        permutePass = PermuteChunk;
        neighbourPass = NeighbourChunk;
        bool vector = VectorLoopsSupported && !scalarOnly;
        densityPass = vector ? DensityChunkVector : DensityChunk;
        correctPass = vector ? CorrectChunkVector : CorrectChunk;
        velocityPass = vector ? VelocityChunkVector : VelocityChunk;
    }

    /// <summary>
    /// Rest density, the constraint softening and the cohesion scale, taken from particles on a
    /// cubic lattice at the spacing, so a block of fluid laid out at the spacing starts at rest.
    /// </summary>
    private void CalibrateRest()
    {
        float d = ParticleSpacing, h = kernels.H;
        int reach = (int)MathF.Ceiling(h / d);
        float density = 0f, gradientSquares = 0f, surfacePull = 0f;
        Vector3 gradientSum = Vector3.Zero;
        for (int x = -reach; x <= reach; x++)
        for (int y = -reach; y <= reach; y++)
        for (int z = -reach; z <= reach; z++)
        {
            Vector3 offset = new Vector3(x, y, z) * d;
            float r2 = offset.LengthSquared();
            density += kernels.Poly6(r2);
            if (r2 == 0f || r2 >= kernels.H2) continue;
            float r = MathF.Sqrt(r2);
            Vector3 g = kernels.SpikyGradient(offset, r);
            gradientSquares += g.LengthSquared();
            gradientSum += g;
            // A particle at a flat surface feels only the neighbours below it.
            if (y < 0) surfacePull += kernels.Cohesion(r) * (-offset.Y / r);
        }
        restDensity = density;
        inverseRestDensity = 1f / density;
        selfDensity = kernels.Poly6(0f);
        float restGradient = gradientSquares * inverseRestDensity * inverseRestDensity;
        // Softening of the constraint (its compliance) as a small share of the stiffness at rest.
        relaxation = 0.01f * restGradient;
        cohesionNormalisation = surfacePull > 0f ? 1f / surfacePull : 0f;
    }

    private void Simulate(float dt)
    {
        int n = activeCount;
        stepDt = dt;
        inverseCellSize = 1f / kernels.H;
        // A few chunks per thread balance the passes; more cost more than they balance.
        chunkSize = Math.Max(MinChunk, (n + pool.ThreadCount * 4 - 1) / (pool.ThreadCount * 4));
        chunkCount = (n + chunkSize - 1) / chunkSize;

        // Buckets for about twice the live particles: the sort's clearing and prefix sum stay
        // proportional to the fluid there is, not to the budget.
        int table = 64;
        while (table < 2 * n && table < bucketStart.Length - 1) table <<= 1;
        bucketMask = table - 1;

        long t0 = Stopwatch.GetTimestamp();
        pool.Run(chunkCount, predictPass);
        long t1 = Stopwatch.GetTimestamp();
        SortByCell(n);
        PlaceSentinel();
        long t2 = Stopwatch.GetTimestamp();
        pool.Run(chunkCount, neighbourPass);
        long t3 = Stopwatch.GetTimestamp();

        int iterations = Math.Max(1, Iterations);
        for (int it = 0; it < iterations; it++)
        {
            finalIteration = it == iterations - 1;
            long a = Stopwatch.GetTimestamp();
            pool.Run(chunkCount, densityPass);
            long b = Stopwatch.GetTimestamp();
            pool.Run(chunkCount, correctPass);
            PhaseTicks[3] += b - a;
            PhaseTicks[4] += Stopwatch.GetTimestamp() - b;
            (predicted, corrected) = (corrected, predicted);
        }

        long t4 = Stopwatch.GetTimestamp();
        pool.Run(chunkCount, velocityPass);
        (velocities, smoothedVelocities) = (smoothedVelocities, velocities);
        PhaseTicks[0] += t1 - t0;
        PhaseTicks[1] += t2 - t1;
        PhaseTicks[2] += t3 - t2;
        PhaseTicks[5] += Stopwatch.GetTimestamp() - t4;

        float error = 0f;
        for (int i = 0; i < n; i++) error += MathF.Max(0f, densities[i] * inverseRestDensity - 1f);
        DensityError = error / n;
    }

    /// <summary>
    /// Stopwatch ticks spent so far in each phase (predict, sort, neighbours, density, correction,
    /// velocity), for the benchmarks' breakdown; reading the clock a dozen times a step costs nothing.
    /// </summary>
    internal long[] PhaseTicks { get; } = new long[6];

    private void ChunkRange(int chunk, out int begin, out int end)
    {
        begin = chunk * chunkSize;
        end = Math.Min(begin + chunkSize, activeCount);
    }

    /// <summary>Gravity and damping, then the predicted position and its grid cell.</summary>
    private void PredictChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        float dt = stepDt;
        Vector3 dv = Gravity * dt;
        float keep = MathF.Max(0f, 1f - Damping * dt);
        float maxSpeed = MaxSpeed, maxSpeed2 = maxSpeed * maxSpeed;
        float inv = inverseCellSize;
        for (int i = begin; i < end; i++)
        {
            Vector3 v = (velocities[i] + dv + accelerations[i] * dt) * keep;
            float s2 = v.LengthSquared();
            if (s2 > maxSpeed2) v *= maxSpeed / MathF.Sqrt(s2);
            velocities[i] = v;
            Vector3 p = positions[i] + v * dt;
            predicted[i] = p;
            int cx = Cell(p.X, inv), cy = Cell(p.Y, inv), cz = Cell(p.Z, inv);
            cellKeys[i] = RowKey(cy, cz);
            buckets[i] = Bucket(cx, cy, cz);
        }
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
    private int Bucket(int cx, int cy, int cz) => (int)(((uint)cy * 73856093u) ^ ((uint)cz * 19349663u)) + cx & bucketMask;

    /// <summary>A stable counting sort of the slots by bucket, then every slot array permuted to that order.</summary>
    private void SortByCell(int n)
    {
        int[] start = bucketStart;
        int table = bucketMask + 1;
        Array.Clear(start, 0, table + 1);
        for (int i = 0; i < n; i++) start[buckets[i] + 1]++;
        for (int b = 1; b <= table; b++) start[b] += start[b - 1];
        // Fill each bucket from its start, leaving start[b] at the end of bucket b; shifted
        // back afterwards so that bucket b runs from start[b] to start[b + 1].
        for (int i = 0; i < n; i++) sortOrder[start[buckets[i]]++] = i;
        for (int b = table; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;

        pool.Run(chunkCount, permutePass);
        (positions, sortVec0) = (sortVec0, positions);
        (predicted, sortVec1) = (sortVec1, predicted);
        (velocities, sortVec2) = (sortVec2, velocities);
        (ages, sortAges) = (sortAges, ages);
        (actorOfSlot, sortActors) = (sortActors, actorOfSlot);
        (indexOfSlot, sortIndices) = (sortIndices, indexOfSlot);
        (cellKeys, sortKeys) = (sortKeys, cellKeys);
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

    /// <summary>Density, the constraint's multiplier λ, and (kept for the velocity pass) the surface normal.</summary>
    private void DensityChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2, invRest = inverseRestDensity, eps = relaxation, normalScale = -k.H;
        Vector3[] p = predicted;
        for (int i = begin; i < end; i++)
        {
            Vector3 pi = p[i];
            float density = selfDensity, gradientSquares = 0f;
            Vector3 gradient = Vector3.Zero;
            int offset = i * MaxNeighbours, count = neighbourCounts[i];
            for (int n = 0; n < count; n++)
            {
                Vector3 d = pi - p[neighbours[offset + n]];
                float r2 = d.LengthSquared();
                if (r2 >= h2) continue;
                density += k.Poly6(r2);
                if (r2 < 1e-12f) continue;
                Vector3 g = k.SpikyGradient(d, MathF.Sqrt(r2)) * invRest;
                gradient += g;
                gradientSquares += g.LengthSquared();
            }
            densities[i] = density;
            // Only compression is corrected: a free surface is under-dense and must not be
            // pulled together by the pressure; cohesion does that on purpose, and gently.
            float c = density * invRest - 1f;
            lambdas[i] = c > 0f ? -c / (gradientSquares + gradient.LengthSquared() + eps) : 0f;
            surfaceNormals[i] = gradient * normalScale;
        }
    }

    /// <summary>Moves each particle by its density correction, then out of colliders.</summary>
    private void CorrectChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2, invRest = inverseRestDensity;
        Vector3[] p = predicted;
        bool final = finalIteration;
        float invDt = 1f / stepDt;
        for (int i = begin; i < end; i++)
        {
            Vector3 pi = p[i];
            float li = lambdas[i];
            Vector3 delta = Vector3.Zero;
            int offset = i * MaxNeighbours, count = neighbourCounts[i];
            for (int n = 0; n < count; n++)
            {
                int j = neighbours[offset + n];
                float lij = li + lambdas[j];
                if (lij == 0f) continue;
                Vector3 d = pi - p[j];
                float r2 = d.LengthSquared();
                if (r2 >= h2 || r2 < 1e-12f) continue;
                delta += k.SpikyGradient(d, MathF.Sqrt(r2)) * lij;
            }
            Vector3 next = pi + delta * invRest;
            if (colliderCount > 0) Collide(ref next, positions[i], final, actorStickiness[actorOfSlot[i]], colliderMasks[i]);
            corrected[i] = next;
            if (final) velocities[i] = (next - positions[i]) * invDt;
        }
    }

    /// <summary>Viscosity, cohesion and surface tension on the new velocities; positions are committed.</summary>
    private void VelocityChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2;
        float twoRest = 2f * restDensity;
        float cohesion = Cohesion * cohesionNormalisation;
        float tension = SurfaceTension * cohesionNormalisation;
        Vector3[] p = predicted, v = velocities;
        for (int i = begin; i < end; i++)
        {
            Vector3 pi = p[i], vi = v[i], ni = surfaceNormals[i];
            float rhoI = densities[i];
            Vector3 viscous = Vector3.Zero, pull = Vector3.Zero;
            float weights = 0f;
            int offset = i * MaxNeighbours, count = neighbourCounts[i];
            for (int n = 0; n < count; n++)
            {
                int j = neighbours[offset + n];
                Vector3 d = p[j] - pi;
                float r2 = d.LengthSquared();
                if (r2 >= h2) continue;
                float w = k.Poly6(r2) / densities[j];
                viscous += (v[j] - vi) * w;
                weights += w;
                if (r2 < 1e-12f) continue;
                float r = MathF.Sqrt(r2);
                // Akinci's correction: particles short of neighbours (at the surface) pull harder.
                float boost = twoRest / (rhoI + densities[j]);
                pull += (d * (cohesion * k.Cohesion(r) / r) + (surfaceNormals[j] - ni) * tension) * boost;
            }
            float viscosity = actorViscosity[actorOfSlot[i]];
            // Blend towards the kernel-weighted mean velocity of the particle and its neighbours,
            // normalised by the weights present so that a thin stream is as thick as the bulk.
            Vector3 smoothed = vi + viscous * (viscosity / (weights + selfDensity / rhoI));
            smoothedVelocities[i] = smoothed;
            accelerations[i] = pull;
            positions[i] = pi;
        }
    }
}

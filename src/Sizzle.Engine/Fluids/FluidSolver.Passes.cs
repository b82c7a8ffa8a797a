using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>The passes of one step. Each runs over fixed chunks of slots; a particle writes only its own entries.</summary>
public sealed partial class FluidSolver
{
    private const int MaxNeighbours = FluidNeighbourGrid.MaxNeighbours;
    // Each thread's run of a pass is cut into this many chunks, each about half the rest of the
    // run, the last ones a block or two: the owner works from the front through the large ones
    // and keeps its candidates and cache, a thread that is done early takes the small ones from
    // the back, so the threads finish within a small chunk of each other.
    private const int ChunksPerRun = 6;

    // Chunks are whole blocks of this many slots, and the mean compression is summed per block
    // in slot order, then over the blocks: the same sum on any number of threads.
    private const int Block = 32;

    // Fewer particles than this per thread cost more in dispatch and waiting than the thread
    // saves, in wall time and even more in processor time; a small fluid uses fewer threads.
    private const int MinParticlesPerThread = 512;

    // Work arrays of the constraint, slot-ordered, with the sentinel's slot past the budget.
    private Vector3[] corrected = null!;
    private Vector3[] smoothedVelocities = null!;
    // Per slot, the surface normal in x, y and z and the density in w, written together by the
    // last density pass and read together by the velocity pass: one line fetched from the core
    // that wrote it where two arrays took two, and one load per neighbour instead of a gather.
    private Vector4[] normalDensities = null!;
    // Per slot, the position a density pass read in x, y and z and the multiplier it found in w:
    // the correction after it reads both with one load per neighbour, from one line where two
    // arrays took two, and no gather.
    private Vector4[] positionLambdas = null!;
    // Per block of slots: the compression summed in the last density pass.
    private float[] compressionSums = null!;
    // Per chunk of the ageing pass: whether a particle in it is past its lifespan.
    private bool[] expiredChunks = null!;

    // Calibrated from a resting lattice.
    private float restDensity;
    private float inverseRestDensity;
    private float relaxation;
    private float cohesionNormalisation;
    private float selfDensity;

    // What the passes read for the current step.
    private float stepDt;
    private bool finalIteration;
    private int chunkCount;
    // First slot of each chunk, then the end of the last.
    private int[] chunkStarts = null!;
    private int stepThreads;
    // Slots below this are aged by the prediction: when no particle can expire, ageing needs no
    // pass of its own, as nothing between the two reads an age and spawns only add slots above.
    private int ageInPrediction;

    private Action<int> predictPass = null!;
    private Action<int> agePass = null!;
    private Action<int> movePass = null!;
    private Action<int> neighbourPass = null!;
    private Action<int> densityPass = null!;
    private Action<int> correctPass = null!;
    private Action<int> velocityPass = null!;

    private void AllocateWorkArrays(int n)
    {
        // As the particles' vector arrays: the sentinel's slot and one for 16-byte loads past it.
        corrected = new Vector3[n + 2];
        smoothedVelocities = new Vector3[n + 2];
        normalDensities = new Vector4[n + 1];
        positionLambdas = new Vector4[n + 1];
        compressionSums = new float[n / Block + 1];
        expiredChunks = new bool[pool.ThreadCount * ChunksPerRun];
        chunkStarts = new int[pool.ThreadCount * ChunksPerRun + 1];
    }

    private void CreatePasses(bool scalarOnly)
    {
        // Delegates made once: a step allocates nothing.
        predictPass = PredictChunk;
        agePass = AgeChunk;
        movePass = MoveChunk;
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

    /// <summary>Threads and chunks for a pass over <paramref name="n"/> slots.</summary>
    private void PlanChunks(int n)
    {
        // Every particle's update is its own, so neither the threads nor the chunks change a result.
        stepThreads = Math.Clamp(n / MinParticlesPerThread, 1, pool.ThreadCount);
        // The same cut for the same count and threads, so a thread handles the same particles in
        // every pass of a step (their neighbour lists are in its cache).
        int blocks = (n + Block - 1) / Block, c = 0;
        for (int run = 0; run < stepThreads; run++)
        {
            int from = (int)((long)blocks * run / stepThreads), left = (int)((long)blocks * (run + 1) / stepThreads) - from;
            for (int piece = 0; piece < ChunksPerRun; piece++)
            {
                int after = ChunksPerRun - 1 - piece;
                int size = piece == ChunksPerRun - 1 ? left : Math.Max(0, Math.Min(Math.Max(1, left / 2), left - after));
                chunkStarts[c++] = Math.Min(from * Block, n);
                from += size;
                left -= size;
            }
        }
        chunkStarts[c] = n;
        chunkCount = c;
    }

    /// <summary>
    /// Ages every particle on the passes' threads, then ends those past their lifespan, from the
    /// last slot down; when none can be past it, leaves the ageing to the prediction.
    /// </summary>
    private void AgeParticles(float dt)
    {
        int n = particles.Count;
        ageInPrediction = 0;
        if (n == 0) return;
        if (!particles.AnyMortal)
        {
            ageInPrediction = n;
            return;
        }
        stepDt = dt;
        PlanChunks(n);
        Run(agePass);
        for (int c = chunkCount - 1; c >= 0; c--)
        {
            if (!expiredChunks[c]) continue;
            expiredChunks[c] = false;
            particles.EndExpired(chunkStarts[c], chunkStarts[c + 1]);
        }
    }

    private void Simulate(float dt)
    {
        int n = particles.Count;
        stepDt = dt;
        colliders.Adhesion = Adhesion;
        PlanChunks(n);

        grid.Prepare(n, stepThreads, chunkStarts, chunkCount);
        Run(predictPass);
        grid.Sort();
        Run(movePass);
        particles.CommitMove();
        grid.CommitMove();
        PlaceSentinel();
        Run(neighbourPass);

        int iterations = Math.Max(1, Iterations);
        for (int it = 0; it < iterations; it++)
        {
            finalIteration = it == iterations - 1;
            Run(densityPass);
            Run(correctPass);
            particles.SwapPredicted(ref corrected);
        }

        Run(velocityPass);
        particles.SwapVelocities(ref smoothedVelocities);
        particles.CommitPositions();

        float error = 0f;
        for (int b = 0, blocks = (n + Block - 1) / Block; b < blocks; b++) error += compressionSums[b];
        DensityError = error / n;
        QuarantinedCount += particles.RemoveFaulty();
    }

    // A sum of the components is finite only when each of them is (or nearly: one past 1e38
    // counts as not finite too, and such a particle is lost anyway).
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    // A pass that finds numbers gone wrong marks the particle for removal and writes harmless
    // ones in their place: rest density and no pressure, the position it started the iteration
    // at, no velocity. Its neighbours read only those until the step ends and it is gone.
    private void Quarantine(int slot, ref float density, ref float lambda, ref Vector3 normal)
    {
        particles.MarkFaulty(slot);
        density = restDensity;
        lambda = 0f;
        normal = Vector3.Zero;
    }

    private void Quarantine(int slot, Vector3 start, ref Vector3 next)
    {
        particles.MarkFaulty(slot);
        next = start;
    }

    private void Quarantine(int slot, ref Vector3 velocity, ref Vector3 acceleration)
    {
        particles.MarkFaulty(slot);
        velocity = Vector3.Zero;
        acceleration = Vector3.Zero;
    }

    private void Run(Action<int> pass) => pool.Run(chunkCount, pass, stepThreads);

    private void ChunkRange(int chunk, out int begin, out int end)
    {
        begin = chunkStarts[chunk];
        end = chunkStarts[chunk + 1];
    }

    private void AgeChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        // Written only when set, so the flags' line is not passed between cores on every pass.
        if (particles.AgeRange(begin, end, stepDt)) expiredChunks[chunk] = true;
    }

    /// <summary>Sums the last iteration's compression of slot <paramref name="i"/> into its block, stored at the block's end.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void SumCompression(int i, int end, float density, ref float sum)
    {
        sum += MathF.Max(0f, density * inverseRestDensity - 1f);
        if (((i + 1) & (Block - 1)) != 0 && i + 1 != end) return;
        compressionSums[i / Block] = sum;
        sum = 0f;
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
        particles.Predicted[s] = far;
        corrected[s] = far;
        particles.Velocities[s] = Vector3.Zero;
        particles.Positions[s] = far;
        smoothedVelocities[s] = Vector3.Zero;
        normalDensities[s] = new Vector4(Vector3.Zero, restDensity);
        positionLambdas[s] = new Vector4(far, 0f);
    }

    /// <summary>
    /// Gravity and damping, then the predicted position and its grid cell. The velocity is not
    /// stored: the velocity pass takes every particle's velocity from where it moved.
    /// </summary>
    private void PredictChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        float dt = stepDt;
        Vector3 dv = Gravity * dt;
        float keep = MathF.Max(0f, 1f - Damping * dt);
        float maxSpeed = MaxSpeed, maxSpeed2 = maxSpeed * maxSpeed;
        Vector3[] velocities = particles.Velocities, positions = particles.Positions, predicted = particles.Predicted, accelerations = particles.Accelerations;
        float[] ages = particles.Ages;
        for (int i = begin, aged = Math.Min(end, ageInPrediction); i < aged; i++) ages[i] += dt;
        for (int i = begin; i < end; i++)
        {
            Vector3 v = (velocities[i] + dv + accelerations[i] * dt) * keep;
            float s2 = v.LengthSquared();
            if (s2 > maxSpeed2) v *= maxSpeed / MathF.Sqrt(s2);
            Vector3 p = positions[i] + v * dt;
            if (!IsFinite(p) || !IsFinite(v))
            {
                particles.MarkFaulty(i);
                p = positions[i];
            }
            predicted[i] = p;
            grid.Assign(i, p);
        }
        grid.CountDestinations(chunk, begin, end);
    }

    /// <summary>Moves the particles into the grid's order, a chunk of sorted slots at a time.</summary>
    private void MoveChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        particles.MoveRange(begin, end, grid.Order);
        grid.MoveKeys(begin, end);
    }

    /// <summary>Neighbour lists, and the colliders each particle's move can reach.</summary>
    private void NeighbourChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        grid.Build(begin, end, particles.Predicted);
        colliders.FindNear(begin, end, particles.Positions, particles.Predicted);
    }

    /// <summary>
    /// The constraint's multiplier λ; in the last iteration also the density and the surface
    /// normal, which only the velocity pass reads.
    /// </summary>
    private void DensityChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2, invRest = inverseRestDensity, eps = relaxation, normalScale = -k.H;
        Vector3[] p = particles.Predicted;
        ushort[] neighbours = grid.Neighbours;
        int[] neighbourCounts = grid.NeighbourCounts;
        bool final = finalIteration;
        float compression = 0f;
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
            // Only compression is corrected: a free surface is under-dense and must not be
            // pulled together by the pressure; cohesion does that on purpose, and gently.
            float c = density * invRest - 1f;
            float lambda = c > 0f ? -c / (gradientSquares + gradient.LengthSquared() + eps) : 0f;
            Vector3 normal = gradient * normalScale;
            if (!float.IsFinite(density + lambda) || !IsFinite(normal)) Quarantine(i, ref density, ref lambda, ref normal);
            positionLambdas[i] = new Vector4(pi, lambda);
            if (!final) continue;
            normalDensities[i] = new Vector4(normal, density);
            SumCompression(i, end, density, ref compression);
        }
    }

    /// <summary>Moves each particle by its density correction, then out of colliders.</summary>
    private void CorrectChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2, invRest = inverseRestDensity;
        Vector3[] positions = particles.Positions;
        ushort[] neighbours = grid.Neighbours;
        int[] neighbourCounts = grid.NeighbourCounts, owners = particles.ActorOfSlot;
        float[] stickiness = particles.ActorStickiness;
        bool final = finalIteration, collide = colliders.ActiveCount > 0;
        for (int i = begin; i < end; i++)
        {
            Vector4 own = positionLambdas[i];
            Vector3 pi = new Vector3(own.X, own.Y, own.Z);
            float li = own.W;
            Vector3 delta = Vector3.Zero;
            int offset = i * MaxNeighbours, count = neighbourCounts[i];
            for (int n = 0; n < count; n++)
            {
                int j = neighbours[offset + n];
                Vector4 other = positionLambdas[j];
                float lij = li + other.W;
                if (lij == 0f) continue;
                Vector3 d = pi - new Vector3(other.X, other.Y, other.Z);
                float r2 = d.LengthSquared();
                if (r2 >= h2 || r2 < 1e-12f) continue;
                delta += k.SpikyGradient(d, MathF.Sqrt(r2)) * lij;
            }
            Vector3 next = pi + delta * invRest;
            if (collide) colliders.Collide(ref next, positions[i], final, stickiness[owners[i]], i);
            if (!IsFinite(next)) Quarantine(i, pi, ref next);
            corrected[i] = next;
        }
    }

    /// <summary>
    /// Viscosity, cohesion and surface tension on the new velocities. A particle's velocity is
    /// where it moved in the step over the step's length, worked out here for it and for each
    /// neighbour rather than stored by the last correction: on several threads a store into lines
    /// the other threads have just read costs more than reading the positions the step began at.
    /// </summary>
    private void VelocityChunk(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float h2 = k.H2;
        float twoRest = 2f * restDensity;
        float cohesion = Cohesion * cohesionNormalisation;
        float tension = SurfaceTension * cohesionNormalisation;
        Vector3[] p = particles.Predicted, x = particles.Positions, accelerations = particles.Accelerations;
        ushort[] neighbours = grid.Neighbours;
        int[] neighbourCounts = grid.NeighbourCounts, owners = particles.ActorOfSlot;
        float[] viscosities = particles.ActorViscosity;
        float invDt = 1f / stepDt;
        for (int i = begin; i < end; i++)
        {
            Vector4 nd = normalDensities[i];
            Vector3 pi = p[i], vi = (pi - x[i]) * invDt, ni = new Vector3(nd.X, nd.Y, nd.Z);
            float rhoI = nd.W;
            Vector3 viscous = Vector3.Zero, pull = Vector3.Zero;
            float weights = 0f;
            int offset = i * MaxNeighbours, count = neighbourCounts[i];
            for (int n = 0; n < count; n++)
            {
                int j = neighbours[offset + n];
                Vector3 d = p[j] - pi;
                float r2 = d.LengthSquared();
                if (r2 >= h2) continue;
                Vector4 ndj = normalDensities[j];
                float w = k.Poly6(r2) / ndj.W;
                viscous += ((p[j] - x[j]) * invDt - vi) * w;
                weights += w;
                if (r2 < 1e-12f) continue;
                float r = MathF.Sqrt(r2);
                // Akinci's correction: particles short of neighbours (at the surface) pull harder.
                float boost = twoRest / (rhoI + ndj.W);
                pull += (d * (cohesion * k.Cohesion(r) / r) + (new Vector3(ndj.X, ndj.Y, ndj.Z) - ni) * tension) * boost;
            }
            float viscosity = viscosities[owners[i]];
            // Blend towards the kernel-weighted mean velocity of the particle and its neighbours,
            // normalised by the weights present so that a thin stream is as thick as the bulk.
            Vector3 smoothed = vi + viscous * (viscosity / (weights + selfDensity / rhoI));
            if (!IsFinite(smoothed) || !IsFinite(pull)) Quarantine(i, ref smoothed, ref pull);
            smoothedVelocities[i] = smoothed;
            accelerations[i] = pull;
        }
    }
}

using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The neighbour loops eight neighbours at a time. Lists are padded with the sentinel to a
/// multiple of eight, and every kernel falls to zero at the sentinel's distance, so no lane needs
/// a mask. Lanes are summed in a fixed order: results do not depend on threads. A neighbour's
/// vector (a position, a velocity) comes in as one 16-byte load, eight of which are turned into
/// three vectors of x, y and z: a dozen instructions where three gathers cost some sixty. What a
/// pass reads of a neighbour beside a vector (the multiplier beside the position, the density
/// beside the normal) sits in the fourth float of a 16-byte record, so it comes with the same
/// load instead of a gather of its own.
/// </summary>
public sealed partial class FluidSolver
{
    /// <summary>Whether this machine runs the vector loops; the scalar ones are the reference.</summary>
    internal static bool VectorLoopsSupported => Avx2.IsSupported && Fma.IsSupported;

    private static int Padded(int count) => (count + 7) & ~7;

    private static readonly Vector256<float> Tiny = Vector256.Create(1e-12f);

    /// <summary>
    /// The x, y and z of the eight vectors at slots list[0..7] of a Vector3 array, lane k for
    /// list[k], as three gathers would give them. Each load takes 16 bytes, the vector and the
    /// next one's x: the arrays read this way have a slot to spare past the sentinel.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Rows(float* b, ushort* list, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        Vector256<float> a0 = Vector256.Create(Sse.LoadVector128(b + list[0] * 3), Sse.LoadVector128(b + list[4] * 3));
        Vector256<float> a1 = Vector256.Create(Sse.LoadVector128(b + list[1] * 3), Sse.LoadVector128(b + list[5] * 3));
        Vector256<float> a2 = Vector256.Create(Sse.LoadVector128(b + list[2] * 3), Sse.LoadVector128(b + list[6] * 3));
        Vector256<float> a3 = Vector256.Create(Sse.LoadVector128(b + list[3] * 3), Sse.LoadVector128(b + list[7] * 3));
        // Per half: (x0 x1 y0 y1), (z0 z1 . .), (x2 x3 y2 y3), (z2 z3 . .).
        Vector256<float> t0 = Avx.UnpackLow(a0, a1), t1 = Avx.UnpackHigh(a0, a1);
        Vector256<float> t2 = Avx.UnpackLow(a2, a3), t3 = Avx.UnpackHigh(a2, a3);
        x = Avx.Shuffle(t0, t2, 0x44);
        y = Avx.Shuffle(t0, t2, 0xEE);
        z = Avx.Shuffle(t1, t3, 0x44);
    }

    /// <summary>
    /// The x, y, z and w of the eight Vector4 at slots list[0..7], lane k for list[k]: the
    /// transpose of <see cref="Rows"/> with one shuffle more, for arrays of 16-byte elements.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Rows4(float* b, ushort* list, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z, out Vector256<float> w)
    {
        Vector256<float> a0 = Vector256.Create(Sse.LoadVector128(b + list[0] * 4), Sse.LoadVector128(b + list[4] * 4));
        Vector256<float> a1 = Vector256.Create(Sse.LoadVector128(b + list[1] * 4), Sse.LoadVector128(b + list[5] * 4));
        Vector256<float> a2 = Vector256.Create(Sse.LoadVector128(b + list[2] * 4), Sse.LoadVector128(b + list[6] * 4));
        Vector256<float> a3 = Vector256.Create(Sse.LoadVector128(b + list[3] * 4), Sse.LoadVector128(b + list[7] * 4));
        // Per half: (x0 x1 y0 y1), (z0 z1 w0 w1), (x2 x3 y2 y3), (z2 z3 w2 w3).
        Vector256<float> t0 = Avx.UnpackLow(a0, a1), t1 = Avx.UnpackHigh(a0, a1);
        Vector256<float> t2 = Avx.UnpackLow(a2, a3), t3 = Avx.UnpackHigh(a2, a3);
        x = Avx.Shuffle(t0, t2, 0x44);
        y = Avx.Shuffle(t0, t2, 0xEE);
        z = Avx.Shuffle(t1, t3, 0x44);
        w = Avx.Shuffle(t1, t3, 0xEE);
    }

    private unsafe void DensityChunkVector(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float invRest = inverseRestDensity, eps = relaxation, normalScale = -k.H;
        float poly6 = k.Poly6Factor, spiky = k.SpikyFactor * invRest;
        Vector256<float> h2 = Vector256.Create(k.H2), h = Vector256.Create(k.H);
        bool final = finalIteration;
        float compression = 0f;
        fixed (Vector3* p = particles.Predicted)
        fixed (ushort* lists = grid.Neighbours)
        fixed (int* counts = grid.NeighbourCounts)
        fixed (Vector4* lam = positionLambdas)
        fixed (Vector4* normals = normalDensities)
        {
            float* pf = (float*)p;
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i];
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> wSum = Vector256<float>.Zero, gx = wSum, gy = wSum, gz = wSum, g2 = wSum;
                ushort* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Rows(pf, list + n, out Vector256<float> px, out Vector256<float> py, out Vector256<float> pz);
                    Vector256<float> dx = xi - px, dy = yi - py, dz = zi - pz;
                    Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                    Vector256<float> w = Vector256.Max(h2 - r2, Vector256<float>.Zero);
                    wSum = Fma.MultiplyAdd(w * w, w, wSum);
                    Vector256<float> r = Vector256.Sqrt(Vector256.Max(r2, Tiny));
                    Vector256<float> t = Vector256.Max(h - r, Vector256<float>.Zero);
                    // Spiky gradient d·(h − r)²/r, its constant applied once after the loop.
                    Vector256<float> c = t * t / r;
                    gx = Fma.MultiplyAdd(dx, c, gx);
                    gy = Fma.MultiplyAdd(dy, c, gy);
                    gz = Fma.MultiplyAdd(dz, c, gz);
                    g2 = Fma.MultiplyAdd(c * c, r2, g2);
                }
                float density = selfDensity + poly6 * Vector256.Sum(wSum);
                var gradient = new Vector3(Vector256.Sum(gx), Vector256.Sum(gy), Vector256.Sum(gz)) * spiky;
                float gradientSquares = Vector256.Sum(g2) * spiky * spiky;
                float cst = density * invRest - 1f;
                float lambda = cst > 0f ? -cst / (gradientSquares + gradient.LengthSquared() + eps) : 0f;
                Vector3 normal = gradient * normalScale;
                if (!float.IsFinite(density + lambda) || !IsFinite(normal)) Quarantine(i, ref density, ref lambda, ref normal);
                lam[i] = new Vector4(pi, lambda);
                if (!final) continue;
                normals[i] = new Vector4(normal, density);
                SumCompression(i, end, density, ref compression);
            }
        }
    }

    private unsafe void CorrectChunkVector(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float scale = k.SpikyFactor * inverseRestDensity;
        Vector256<float> h = Vector256.Create(k.H);
        bool final = finalIteration;
        bool collide = colliders.ActiveCount > 0;
        FluidColliderResolver solids = colliders;
        float[] stickiness = particles.ActorStickiness;
        fixed (Vector3* outP = corrected, x = particles.Positions)
        fixed (Vector4* pl = positionLambdas)
        fixed (ushort* lists = grid.Neighbours)
        fixed (int* counts = grid.NeighbourCounts, owners = particles.ActorOfSlot)
        {
            float* plf = (float*)pl;
            for (int i = begin; i < end; i++)
            {
                Vector4 own = pl[i];
                var pi = new Vector3(own.X, own.Y, own.Z);
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> li = Vector256.Create(own.W);
                Vector256<float> sx = Vector256<float>.Zero, sy = sx, sz = sx;
                ushort* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Rows4(plf, list + n, out Vector256<float> px, out Vector256<float> py, out Vector256<float> pz, out Vector256<float> lj);
                    Vector256<float> dx = xi - px, dy = yi - py, dz = zi - pz;
                    Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                    Vector256<float> r = Vector256.Sqrt(Vector256.Max(r2, Tiny));
                    Vector256<float> t = Vector256.Max(h - r, Vector256<float>.Zero);
                    Vector256<float> c = (li + lj) * t * t / r;
                    sx = Fma.MultiplyAdd(dx, c, sx);
                    sy = Fma.MultiplyAdd(dy, c, sy);
                    sz = Fma.MultiplyAdd(dz, c, sz);
                }
                Vector3 next = pi + new Vector3(Vector256.Sum(sx), Vector256.Sum(sy), Vector256.Sum(sz)) * scale;
                if (collide && solids.MayTouch(i)) solids.Collide(ref next, x[i], final, stickiness[owners[i]], i);
                if (!IsFinite(next)) Quarantine(i, pi, ref next);
                outP[i] = next;
            }
        }
    }

    private unsafe void VelocityChunkVector(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float poly6 = k.Poly6Factor;
        float cohesion = Cohesion * cohesionNormalisation * k.CohesionFactor;
        float tension = SurfaceTension * cohesionNormalisation;
        float twoRest = 2f * restDensity;
        Vector256<float> h2 = Vector256.Create(k.H2), h = Vector256.Create(k.H), halfH = Vector256.Create(k.H * 0.5f);
        Vector256<float> core = Vector256.Create(k.H2 * k.H2 * k.H2 / 64f), rest2 = Vector256.Create(twoRest);
        float[] viscosities = particles.ActorViscosity;
        float invDt = 1f / stepDt;
        Vector256<float> invDtV = Vector256.Create(invDt);
        fixed (Vector3* p = particles.Predicted, x = particles.Positions, outV = smoothedVelocities, acc = particles.Accelerations)
        fixed (Vector4* normals = normalDensities)
        fixed (ushort* lists = grid.Neighbours)
        fixed (int* counts = grid.NeighbourCounts, owners = particles.ActorOfSlot)
        {
            float* pf = (float*)p, xf = (float*)x, nf = (float*)normals;
            for (int i = begin; i < end; i++)
            {
                Vector4 nd = normals[i];
                Vector3 pi = p[i], vi = (pi - x[i]) * invDt, ni = new Vector3(nd.X, nd.Y, nd.Z);
                float rhoI = nd.W;
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> vxi = Vector256.Create(vi.X), vyi = Vector256.Create(vi.Y), vzi = Vector256.Create(vi.Z);
                Vector256<float> nxi = Vector256.Create(ni.X), nyi = Vector256.Create(ni.Y), nzi = Vector256.Create(ni.Z);
                Vector256<float> rhoi = Vector256.Create(rhoI);
                Vector256<float> ax = Vector256<float>.Zero, ay = ax, az = ax, bx = ax, by = ax, bz = ax, cx = ax, cy = ax, cz = ax, wSum = ax;
                ushort* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Rows(pf, list + n, out Vector256<float> px, out Vector256<float> py, out Vector256<float> pz);
                    Vector256<float> dx = px - xi, dy = py - yi, dz = pz - zi;
                    Rows4(nf, list + n, out Vector256<float> nx, out Vector256<float> ny, out Vector256<float> nz, out Vector256<float> rhoJ);
                    Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                    Vector256<float> q = Vector256.Max(h2 - r2, Vector256<float>.Zero);
                    Vector256<float> w = q * q * q / rhoJ;
                    wSum += w;
                    // A neighbour's velocity from where it moved in the step, as its own is.
                    Rows(xf, list + n, out Vector256<float> sx, out Vector256<float> sy, out Vector256<float> sz);
                    Vector256<float> vx = (px - sx) * invDtV, vy = (py - sy) * invDtV, vz = (pz - sz) * invDtV;
                    ax = Fma.MultiplyAdd(vx - vxi, w, ax);
                    ay = Fma.MultiplyAdd(vy - vyi, w, ay);
                    az = Fma.MultiplyAdd(vz - vzi, w, az);

                    Vector256<float> r = Vector256.Sqrt(Vector256.Max(r2, Tiny));
                    Vector256<float> a = Vector256.Max(h - r, Vector256<float>.Zero);
                    Vector256<float> s = a * a * a * r2 * r;
                    Vector256<float> spline = Vector256.ConditionalSelect(Vector256.GreaterThan(r, halfH), s, s + s - core);
                    spline = Vector256.ConditionalSelect(Vector256.GreaterThan(a, Vector256<float>.Zero), spline, Vector256<float>.Zero);
                    Vector256<float> boost = rest2 / (rhoi + rhoJ);
                    Vector256<float> pull = spline / r * boost;
                    bx = Fma.MultiplyAdd(dx, pull, bx);
                    by = Fma.MultiplyAdd(dy, pull, by);
                    bz = Fma.MultiplyAdd(dz, pull, bz);
                    // The sentinel's normal is zero but it is out of reach: keep its lane out.
                    Vector256<float> near = Vector256.ConditionalSelect(Vector256.LessThan(r2, h2), boost, Vector256<float>.Zero);
                    cx = Fma.MultiplyAdd(nx - nxi, near, cx);
                    cy = Fma.MultiplyAdd(ny - nyi, near, cy);
                    cz = Fma.MultiplyAdd(nz - nzi, near, cz);
                }
                float weights = Vector256.Sum(wSum) * poly6;
                var viscous = new Vector3(Vector256.Sum(ax), Vector256.Sum(ay), Vector256.Sum(az)) * poly6;
                float viscosity = viscosities[owners[i]];
                Vector3 smoothed = vi + viscous * (viscosity / (weights + selfDensity / rhoI));
                Vector3 acceleration = new Vector3(Vector256.Sum(bx), Vector256.Sum(by), Vector256.Sum(bz)) * cohesion
                                     + new Vector3(Vector256.Sum(cx), Vector256.Sum(cy), Vector256.Sum(cz)) * tension;
                if (!IsFinite(smoothed) || !IsFinite(acceleration)) Quarantine(i, ref smoothed, ref acceleration);
                outV[i] = smoothed;
                acc[i] = acceleration;
            }
        }
    }
}

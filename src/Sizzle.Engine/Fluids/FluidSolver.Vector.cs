using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The neighbour loops eight neighbours at a time with AVX2 gathers. Lists are padded with the
/// sentinel to a multiple of eight, and every kernel falls to zero at the sentinel's distance,
/// so no lane needs a mask. Lanes are summed in a fixed order: results do not depend on threads.
/// </summary>
public sealed partial class FluidSolver
{
    /// <summary>Whether this machine runs the vector loops; the scalar ones are the reference.</summary>
    internal static bool VectorLoopsSupported => Avx2.IsSupported && Fma.IsSupported;

    private static int Padded(int count) => (count + 7) & ~7;

    private static readonly Vector256<float> Tiny = Vector256.Create(1e-12f);

    private unsafe void DensityChunkVector(int chunk)
    {
        ChunkRange(chunk, out int begin, out int end);
        FluidKernels k = kernels;
        float invRest = inverseRestDensity, eps = relaxation, normalScale = -k.H;
        float poly6 = k.Poly6Factor, spiky = k.SpikyFactor * invRest;
        Vector256<float> h2 = Vector256.Create(k.H2), h = Vector256.Create(k.H);
        fixed (Vector3* p = particles.Predicted)
        fixed (int* lists = grid.Neighbours, counts = grid.NeighbourCounts)
        fixed (float* dens = densities, lam = lambdas)
        fixed (Vector3* normals = surfaceNormals)
        {
            float* pf = (float*)p;
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i];
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> wSum = Vector256<float>.Zero, gx = wSum, gy = wSum, gz = wSum, g2 = wSum;
                int* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Vector256<int> idx = Avx2.MultiplyLow(Avx.LoadVector256(list + n), Vector256.Create(3));
                    Vector256<float> dx = xi - Avx2.GatherVector256(pf, idx, 4);
                    Vector256<float> dy = yi - Avx2.GatherVector256(pf + 1, idx, 4);
                    Vector256<float> dz = zi - Avx2.GatherVector256(pf + 2, idx, 4);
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
                dens[i] = density;
                float cst = density * invRest - 1f;
                lam[i] = cst > 0f ? -cst / (gradientSquares + gradient.LengthSquared() + eps) : 0f;
                normals[i] = gradient * normalScale;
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
        float invDt = 1f / stepDt;
        bool collide = colliders.ActiveCount > 0;
        FluidColliderResolver solids = colliders;
        float[] stickiness = particles.ActorStickiness;
        fixed (Vector3* p = particles.Predicted, outP = corrected, x = particles.Positions, v = particles.Velocities)
        fixed (int* lists = grid.Neighbours, counts = grid.NeighbourCounts, owners = particles.ActorOfSlot)
        fixed (float* lam = lambdas)
        {
            float* pf = (float*)p;
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i];
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> li = Vector256.Create(lam[i]);
                Vector256<float> sx = Vector256<float>.Zero, sy = sx, sz = sx;
                int* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Vector256<int> j = Avx.LoadVector256(list + n);
                    Vector256<int> idx = Avx2.MultiplyLow(j, Vector256.Create(3));
                    Vector256<float> dx = xi - Avx2.GatherVector256(pf, idx, 4);
                    Vector256<float> dy = yi - Avx2.GatherVector256(pf + 1, idx, 4);
                    Vector256<float> dz = zi - Avx2.GatherVector256(pf + 2, idx, 4);
                    Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                    Vector256<float> r = Vector256.Sqrt(Vector256.Max(r2, Tiny));
                    Vector256<float> t = Vector256.Max(h - r, Vector256<float>.Zero);
                    Vector256<float> c = (li + Avx2.GatherVector256(lam, j, 4)) * t * t / r;
                    sx = Fma.MultiplyAdd(dx, c, sx);
                    sy = Fma.MultiplyAdd(dy, c, sy);
                    sz = Fma.MultiplyAdd(dz, c, sz);
                }
                Vector3 next = pi + new Vector3(Vector256.Sum(sx), Vector256.Sum(sy), Vector256.Sum(sz)) * scale;
                if (collide && solids.MayTouch(i)) solids.Collide(ref next, x[i], final, stickiness[owners[i]], i);
                outP[i] = next;
                if (final) v[i] = (next - x[i]) * invDt;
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
        fixed (Vector3* p = particles.Predicted, v = particles.Velocities, normals = surfaceNormals, outV = smoothedVelocities, acc = particles.Accelerations, x = particles.Positions)
        fixed (int* lists = grid.Neighbours, counts = grid.NeighbourCounts, owners = particles.ActorOfSlot)
        fixed (float* dens = densities)
        {
            float* pf = (float*)p, vf = (float*)v, nf = (float*)normals;
            for (int i = begin; i < end; i++)
            {
                Vector3 pi = p[i], vi = v[i], ni = normals[i];
                float rhoI = dens[i];
                Vector256<float> xi = Vector256.Create(pi.X), yi = Vector256.Create(pi.Y), zi = Vector256.Create(pi.Z);
                Vector256<float> vxi = Vector256.Create(vi.X), vyi = Vector256.Create(vi.Y), vzi = Vector256.Create(vi.Z);
                Vector256<float> nxi = Vector256.Create(ni.X), nyi = Vector256.Create(ni.Y), nzi = Vector256.Create(ni.Z);
                Vector256<float> rhoi = Vector256.Create(rhoI);
                Vector256<float> ax = Vector256<float>.Zero, ay = ax, az = ax, bx = ax, by = ax, bz = ax, cx = ax, cy = ax, cz = ax, wSum = ax;
                int* list = lists + i * MaxNeighbours;
                for (int n = 0, padded = Padded(counts[i]); n < padded; n += 8)
                {
                    Vector256<int> j = Avx.LoadVector256(list + n);
                    Vector256<int> idx = Avx2.MultiplyLow(j, Vector256.Create(3));
                    Vector256<float> dx = Avx2.GatherVector256(pf, idx, 4) - xi;
                    Vector256<float> dy = Avx2.GatherVector256(pf + 1, idx, 4) - yi;
                    Vector256<float> dz = Avx2.GatherVector256(pf + 2, idx, 4) - zi;
                    Vector256<float> rhoJ = Avx2.GatherVector256(dens, j, 4);
                    Vector256<float> r2 = Fma.MultiplyAdd(dx, dx, Fma.MultiplyAdd(dy, dy, dz * dz));
                    Vector256<float> q = Vector256.Max(h2 - r2, Vector256<float>.Zero);
                    Vector256<float> w = q * q * q / rhoJ;
                    wSum += w;
                    ax = Fma.MultiplyAdd(Avx2.GatherVector256(vf, idx, 4) - vxi, w, ax);
                    ay = Fma.MultiplyAdd(Avx2.GatherVector256(vf + 1, idx, 4) - vyi, w, ay);
                    az = Fma.MultiplyAdd(Avx2.GatherVector256(vf + 2, idx, 4) - vzi, w, az);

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
                    cx = Fma.MultiplyAdd(Avx2.GatherVector256(nf, idx, 4) - nxi, near, cx);
                    cy = Fma.MultiplyAdd(Avx2.GatherVector256(nf + 1, idx, 4) - nyi, near, cy);
                    cz = Fma.MultiplyAdd(Avx2.GatherVector256(nf + 2, idx, 4) - nzi, near, cz);
                }
                float weights = Vector256.Sum(wSum) * poly6;
                var viscous = new Vector3(Vector256.Sum(ax), Vector256.Sum(ay), Vector256.Sum(az)) * poly6;
                float viscosity = viscosities[owners[i]];
                outV[i] = vi + viscous * (viscosity / (weights + selfDensity / rhoI));
                acc[i] = new Vector3(Vector256.Sum(bx), Vector256.Sum(by), Vector256.Sum(bz)) * cohesion
                       + new Vector3(Vector256.Sum(cx), Vector256.Sum(cy), Vector256.Sum(cz)) * tension;
                x[i] = pi;
            }
        }
    }
}

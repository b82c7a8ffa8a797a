using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Smoothing kernels of support h, precomputed for one h. Density uses poly6, which needs only
/// r², so the densest loop takes no square root; the pressure gradient uses spiky, whose gradient
/// does not vanish as particles close in and so keeps them apart. Cohesion uses the Akinci
/// spline, attractive at mid range and repulsive close in, scaled here so its peak is 1.
/// </summary>
internal readonly struct FluidKernels
{
    public readonly float H;
    public readonly float H2;
    private readonly float poly6;
    private readonly float spikyGrad;
    private readonly float cohesionScale;

    public FluidKernels(float h)
    {
        H = h;
        H2 = h * h;
        poly6 = 315f / (64f * MathF.PI * MathF.Pow(h, 9));
        spikyGrad = -45f / (MathF.PI * MathF.Pow(h, 6));
        cohesionScale = 64f / MathF.Pow(h, 6);
    }

    /// <summary>Whether every constant is a finite, non-zero number (a support far too small or large is not).</summary>
    public bool IsFinite => float.IsFinite(H) && H > 0f && float.IsNormal(poly6) && float.IsNormal(spikyGrad) && float.IsNormal(cohesionScale)
        && float.IsNormal(H2 * H2 * H2) && float.IsNormal(poly6 * H2 * H2 * H2);

    /// <summary>Poly6 as this factor times (h² − r²)³.</summary>
    public float Poly6Factor => poly6;

    /// <summary>The spiky gradient as this factor times d·(h − r)²/r.</summary>
    public float SpikyFactor => spikyGrad;

    /// <summary>The cohesion spline as this factor times its polynomial in r.</summary>
    public float CohesionFactor => cohesionScale;

    /// <summary>W(r) from r²; zero outside the support.</summary>
    public float Poly6(float r2)
    {
        float x = H2 - r2;
        return x > 0f ? poly6 * x * x * x : 0f;
    }

    /// <summary>∇W of spiky for the offset <paramref name="d"/> of length <paramref name="r"/> (r &gt; 0).</summary>
    public Vector3 SpikyGradient(Vector3 d, float r)
    {
        float x = H - r;
        return x > 0f ? d * (spikyGrad * x * x / r) : Vector3.Zero;
    }

    /// <summary>The cohesion spline at distance r, peak 1 at h/2, slightly negative close in.</summary>
    public float Cohesion(float r)
    {
        if (r >= H || r <= 0f) return 0f;
        float a = H - r;
        float s = a * a * a * r * r * r;
        return cohesionScale * (2f * r > H ? s : 2f * s - H2 * H2 * H2 / 64f);
    }
}

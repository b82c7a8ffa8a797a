using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// How a solver is built. Sizes (spacing, budget, threads) are fixed at construction; the rest
/// only seeds the solver's own properties, which can be changed between steps.
/// </summary>
public sealed class FluidSolverSettings
{
    /// <summary>Distance between neighbouring particles at rest; a particle's radius is half of it.</summary>
    public float ParticleSpacing { get; init; } = 0.05f;

    /// <summary>Kernel support as a multiple of the spacing; 2 gives about 30 neighbours at rest.</summary>
    public float SupportRatio { get; init; } = 2f;

    /// <summary>The fixed particle budget shared by all actors.</summary>
    public int MaxParticles { get; init; } = 4096;

    /// <summary>Threads that step the fluid; 1 runs everything on the caller's thread.</summary>
    public int ThreadCount { get; init; } = Environment.ProcessorCount;

    public int Iterations { get; init; } = 4;

    /// <summary>
    /// Each step is split into this many equal sub-steps. Two at the physics step of 0.02 s keep a
    /// few centimetres of resting sauce within a fraction of a percent of its rest density with
    /// four iterations; one leaves about 2 % at that depth.
    /// </summary>
    public int Substeps { get; init; } = 2;

    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Pull, in units per second², that holds a particle at a flat surface to the body of the
    /// fluid; it is what lets a stream hang together as a ribbon and break into drops.
    /// </summary>
    public float Cohesion { get; init; } = 12f;

    /// <summary>Smooths the surface by pulling bumps in, which rounds drops; same units as cohesion.</summary>
    public float SurfaceTension { get; init; } = 0.25f;

    /// <summary>Scales the stickiness of every collider material.</summary>
    public float Adhesion { get; init; } = 1f;

    /// <summary>Fraction of velocity lost per second, on top of viscosity.</summary>
    public float Damping { get; init; } = 0.1f;

    /// <summary>Runs the scalar reference loops even where the vector ones are supported.</summary>
    internal bool ScalarLoopsOnly { get; init; }

    /// <summary>Particles never move faster than this, which keeps a hard hit from blowing the fluid apart.</summary>
    public float MaxSpeed { get; init; } = 12f;
}

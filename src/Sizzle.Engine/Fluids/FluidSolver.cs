using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A position-based fluid (Macklin and Müller's density constraints) for thick sauces: predicted
/// positions are corrected a few Jacobi iterations per step until no particle is denser than
/// rest, then viscosity, cohesion and surface tension act on the velocities. Particles live in
/// flat arrays reordered by grid cell every step, so neighbours sit close in memory; actors see
/// them through solver indices that do not change. Each particle's update reads the others and
/// writes only itself, so a step gives the same result on any number of threads.
/// </summary>
public sealed partial class FluidSolver : IDisposable
{
    private readonly List<FluidActor> actors = new();
    private readonly FluidWorkerPool pool;
    private readonly FluidKernels kernels;
    private readonly FluidParticleStore particles;
    private readonly FluidNeighbourGrid grid;
    private readonly FluidColliderResolver colliders;

    public FluidSolver(FluidSolverSettings? settings = null)
    {
        settings ??= new FluidSolverSettings();
        if (!(settings.ParticleSpacing > 0f && float.IsFinite(settings.ParticleSpacing))) throw new ArgumentOutOfRangeException(nameof(settings), $"The particle spacing must be positive and finite, not {settings.ParticleSpacing}.");
        if (settings.MaxParticles is <= 0 or > MaxBudget) throw new ArgumentOutOfRangeException(nameof(settings), $"The particle budget must be between 1 and {MaxBudget}, not {settings.MaxParticles}.");
        // Past about 2.5 a particle at rest has more neighbours than a list holds.
        if (!(settings.SupportRatio is >= 1.2f and <= MaxSupportRatio)) throw new ArgumentOutOfRangeException(nameof(settings), $"The kernel must reach past the nearest neighbours and at most {MaxSupportRatio} spacings, not {settings.SupportRatio}.");

        ParticleSpacing = settings.ParticleSpacing;
        ParticleRadius = settings.ParticleSpacing * 0.5f;
        MaxParticles = settings.MaxParticles;
        kernels = new FluidKernels(settings.ParticleSpacing * settings.SupportRatio);
        if (!kernels.IsFinite) throw new ArgumentOutOfRangeException(nameof(settings), $"A particle spacing of {settings.ParticleSpacing} is too small or too large for the kernels' arithmetic.");
        Iterations = settings.Iterations;
        Substeps = settings.Substeps;
        Gravity = settings.Gravity;
        Cohesion = settings.Cohesion;
        SurfaceTension = settings.SurfaceTension;
        Adhesion = settings.Adhesion;
        Damping = settings.Damping;
        MaxSpeed = settings.MaxSpeed;
        pool = new FluidWorkerPool(settings.ThreadCount);
        particles = new FluidParticleStore(MaxParticles);
        grid = new FluidNeighbourGrid(MaxParticles, kernels.H, pool, pool.ThreadCount * ChunksPerRun);
        colliders = new FluidColliderResolver(MaxParticles, ParticleRadius, kernels.H);

        AllocateWorkArrays(MaxParticles);
        CalibrateRest();
        CreatePasses(settings.ScalarLoopsOnly);
    }

    public float ParticleSpacing { get; }

    public float ParticleRadius { get; }

    /// <summary>Kernel support radius: particles closer than this are neighbours.</summary>
    public float SupportRadius => kernels.H;

    public int MaxParticles { get; }

    /// <summary>The most threads a step uses; a small fluid uses fewer.</summary>
    public int ThreadCount => pool.ThreadCount;

    internal FluidWorkerPool Workers => pool;

    /// <summary>The largest particle budget: a neighbour list holds solver slots in 16 bits.</summary>
    public const int MaxBudget = ushort.MaxValue;

    public const float MaxSupportRatio = 3f;

    private Vector3 gravity;
    private float cohesion, surfaceTension, adhesion, damping, maxSpeed;

    public int Iterations { get; set; }

    public int Substeps { get; set; }

    // The settings below refuse values that are not finite, so none can reach the particles.

    /// <summary>Fed from the physics world's gravity.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = Mathematics.MathX.IsFinite(value) ? value : throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
    }

    public float Cohesion
    {
        get => cohesion;
        set => cohesion = Finite(value);
    }

    public float SurfaceTension
    {
        get => surfaceTension;
        set => surfaceTension = Finite(value);
    }

    public float Adhesion
    {
        get => adhesion;
        set => adhesion = Finite(value);
    }

    public float Damping
    {
        get => damping;
        set => damping = Finite(value);
    }

    /// <summary>Positive; particles never move faster.</summary>
    public float MaxSpeed
    {
        get => maxSpeed;
        set => maxSpeed = value > 0f ? Finite(value) : throw new ArgumentOutOfRangeException(nameof(value), $"The speed limit must be positive, not {value}.");
    }

    private static float Finite(float value, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
        => float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, $"{name} must be finite, not {value}.");

    /// <summary>Density of a particle inside a resting body of fluid, in the solver's kernel units.</summary>
    public float RestDensity => restDensity;

    /// <summary>Mean compression (density above rest, as a fraction of rest) over the particles at the last iteration of the last step.</summary>
    public float DensityError { get; private set; }

    /// <summary>Live particles of all actors.</summary>
    public int ActiveParticleCount => particles.Count;

    /// <summary>
    /// Particles removed so far because their numbers stopped being finite (a collider shape
    /// answering nonsense, say); each was taken out at the end of the step it went wrong in,
    /// before any neighbour saw its numbers.
    /// </summary>
    public long QuarantinedCount { get; private set; }

    /// <summary>Actors in the order they were added; an actor that did not fit the budget stays listed but not loaded.</summary>
    public IReadOnlyList<FluidActor> Actors => actors;

    public IReadOnlyList<FluidCollider> Colliders => colliders.Colliders;

    /// <summary>
    /// Registers <paramref name="actor"/> and loads it if the budget still has room for its
    /// blueprint's capacity; returns whether it was loaded.
    /// </summary>
    public bool AddActor(FluidActor actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        if (actor.Solver is not null) throw new InvalidOperationException("The actor is already registered with a solver.");
        actors.Add(actor);
        actor.Solver = this;
        return particles.TryLoad(actor);
    }

    /// <summary>Unloads the actor, freeing its particles and indices, and takes it off the list.</summary>
    public bool RemoveActor(FluidActor actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        if (!actors.Remove(actor)) return false;
        if (actor.IsLoaded) particles.Unload(actor);
        actor.Solver = null;
        return true;
    }

    public void AddCollider(FluidCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        colliders.Add(collider);
    }

    public bool RemoveCollider(FluidCollider collider) => colliders.Remove(collider);

    /// <summary>World position of the particle with this solver index; where it last was if it is not alive.</summary>
    public Vector3 GetParticlePosition(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)MaxParticles) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        return particles.PositionOf(solverIndex);
    }

    public Vector3 GetParticleVelocity(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)MaxParticles) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        return particles.VelocityOf(solverIndex);
    }

    public bool IsParticleActive(int solverIndex)
        => (uint)solverIndex < (uint)MaxParticles && particles.SlotOf(solverIndex) >= 0;

    /// <summary>Positions of the live particles, in storage order (which changes every step).</summary>
    public ReadOnlySpan<Vector3> ActivePositions => particles.Positions.AsSpan(0, particles.Count);

    /// <summary>The actor owning the live particle at storage position <paramref name="slot"/>.</summary>
    public FluidActor GetActorOfSlot(int slot)
    {
        if ((uint)slot >= (uint)particles.Count) throw new ArgumentOutOfRangeException(nameof(slot));
        return particles.ActorOf(slot);
    }

    /// <summary>
    /// Advances the fluid by <paramref name="dt"/> seconds, in <see cref="Substeps"/> equal parts;
    /// a step of zero or less does nothing, and one that is not finite is refused.
    /// </summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), $"A fluid step must be a finite time, not {dt}.");
        if (!(dt > 0f)) return;
        int substeps = Math.Max(1, Substeps);
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++) StepOnce(h);
    }

    private void StepOnce(float dt)
    {
        colliders.Refresh();
        particles.RefreshTuning();
        AgeParticles(dt);
        foreach (FluidActor actor in actors)
        {
            if (actor.IsLoaded) actor.BeforeStep(dt);
        }
        if (particles.Count == 0) return;
        Simulate(dt);
    }

    /// <summary>Brings one of <paramref name="actor"/>'s free particles to life; false when it has none left.</summary>
    internal bool Spawn(FluidActor actor, Vector3 position, Vector3 velocity)
        => actor.IsLoaded && actor.Solver == this && particles.Spawn(actor, position, velocity);

    public void Dispose() => pool.Dispose();
}

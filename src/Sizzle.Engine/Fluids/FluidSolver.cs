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
        if (!(settings.ParticleSpacing > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "The particle spacing must be positive.");
        if (settings.MaxParticles <= 0) throw new ArgumentOutOfRangeException(nameof(settings), "The particle budget must be positive.");
        if (!(settings.SupportRatio >= 1.2f)) throw new ArgumentOutOfRangeException(nameof(settings), "The kernel must reach past the nearest neighbours.");

        ParticleSpacing = settings.ParticleSpacing;
        ParticleRadius = settings.ParticleSpacing * 0.5f;
        MaxParticles = settings.MaxParticles;
        kernels = new FluidKernels(settings.ParticleSpacing * settings.SupportRatio);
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
        grid = new FluidNeighbourGrid(MaxParticles, kernels.H, pool);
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

    public int Iterations { get; set; }

    public int Substeps { get; set; }

    /// <summary>Fed from the physics world's gravity.</summary>
    public Vector3 Gravity { get; set; }

    public float Cohesion { get; set; }

    public float SurfaceTension { get; set; }

    public float Adhesion { get; set; }

    public float Damping { get; set; }

    public float MaxSpeed { get; set; }

    /// <summary>Density of a particle inside a resting body of fluid, in the solver's kernel units.</summary>
    public float RestDensity => restDensity;

    /// <summary>Mean compression (density above rest, as a fraction of rest) over the particles at the last iteration of the last step.</summary>
    public float DensityError { get; private set; }

    /// <summary>Live particles of all actors.</summary>
    public int ActiveParticleCount => particles.Count;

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

    /// <summary>Advances the fluid by <paramref name="dt"/> seconds, in <see cref="Substeps"/> equal parts.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        int substeps = Math.Max(1, Substeps);
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++) StepOnce(h);
    }

    private void StepOnce(float dt)
    {
        colliders.Refresh();
        particles.Age(dt);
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

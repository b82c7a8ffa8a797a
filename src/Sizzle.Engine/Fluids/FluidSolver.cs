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
    private readonly List<FluidCollider> colliders = new();
    private readonly FluidWorkerPool pool;
    private readonly FluidKernels kernels;

    // Solver indices not owned by any actor, lowest on top.
    private readonly Stack<int> unownedIndices;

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

        unownedIndices = new Stack<int>(MaxParticles);
        for (int i = MaxParticles - 1; i >= 0; i--) unownedIndices.Push(i);

        AllocateParticles();
        CalibrateRest();
        CreatePasses(settings.ScalarLoopsOnly);
    }

    public float ParticleSpacing { get; }

    public float ParticleRadius { get; }

    /// <summary>Kernel support radius: particles closer than this are neighbours.</summary>
    public float SupportRadius => kernels.H;

    public int MaxParticles { get; }

    public int ThreadCount => pool.ThreadCount;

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
    public int ActiveParticleCount => activeCount;

    /// <summary>Actors in the order they were added; an actor that did not fit the budget stays listed but not loaded.</summary>
    public IReadOnlyList<FluidActor> Actors => actors;

    public IReadOnlyList<FluidCollider> Colliders => colliders;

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
        int capacity = actor.Blueprint.Capacity;
        if (capacity > unownedIndices.Count) return false;

        var indices = new int[capacity];
        for (int i = 0; i < capacity; i++) indices[i] = unownedIndices.Pop();
        int actorId = AssignActorId(actor);
        foreach (int index in indices) actorOfIndex[index] = actorId;
        actor.Load(indices);
        return true;
    }

    /// <summary>Unloads the actor, freeing its particles and indices, and takes it off the list.</summary>
    public bool RemoveActor(FluidActor actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        if (!actors.Remove(actor)) return false;
        if (actor.IsLoaded)
        {
            foreach (int index in actor.SolverIndices)
            {
                int slot = slotOfIndex[index];
                if (slot >= 0) DeactivateSlot(slot, returnToActor: false);
            }
            int[] indices = actor.Unload();
            for (int i = indices.Length - 1; i >= 0; i--)
            {
                actorOfIndex[indices[i]] = -1;
                unownedIndices.Push(indices[i]);
            }
            ReleaseActorId(actor);
        }
        actor.Solver = null;
        return true;
    }

    public void AddCollider(FluidCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    public bool RemoveCollider(FluidCollider collider) => colliders.Remove(collider);

    /// <summary>World position of the particle with this solver index; where it last was if it is not alive.</summary>
    public Vector3 GetParticlePosition(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)MaxParticles) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        int slot = slotOfIndex[solverIndex];
        return slot >= 0 ? positions[slot] : parkedPositions[solverIndex];
    }

    public Vector3 GetParticleVelocity(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)MaxParticles) throw new ArgumentOutOfRangeException(nameof(solverIndex));
        int slot = slotOfIndex[solverIndex];
        return slot >= 0 ? velocities[slot] : Vector3.Zero;
    }

    public bool IsParticleActive(int solverIndex)
        => (uint)solverIndex < (uint)MaxParticles && slotOfIndex[solverIndex] >= 0;

    /// <summary>Positions of the live particles, in storage order (which changes every step).</summary>
    public ReadOnlySpan<Vector3> ActivePositions => positions.AsSpan(0, activeCount);

    /// <summary>The actor owning the live particle at storage position <paramref name="slot"/>.</summary>
    public FluidActor GetActorOfSlot(int slot)
    {
        if ((uint)slot >= (uint)activeCount) throw new ArgumentOutOfRangeException(nameof(slot));
        return actorById[actorOfSlot[slot]]!;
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
        RefreshColliders();
        AgeParticles(dt);
        foreach (FluidActor actor in actors)
        {
            if (actor.IsLoaded) actor.BeforeStep(dt);
        }
        if (activeCount == 0) return;
        Simulate(dt);
    }

    public void Dispose() => pool.Dispose();
}

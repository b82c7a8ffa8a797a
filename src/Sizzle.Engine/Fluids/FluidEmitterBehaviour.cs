using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A source of sauce in the scene: a <see cref="FluidEmitter"/> whose nozzle sits at this object's
/// position and shoots along its forward (+z) axis. It streams while the behaviour is enabled on a
/// live object and <see cref="emissionSpeed"/> is above zero; switching it off stops the stream
/// and leaves the sauce already poured. Destroying it takes its particles out of the solver.
/// It joins <see cref="solver"/>, or the nearest solver on its object or above it, at the first
/// physics step or first-frame hook after it is created, or when a blob is loaded, whichever
/// comes first; it follows a change of solver at the next step. An emitter whose capacity does not fit in the
/// solver's remaining budget stays listed with the solver, emits nothing, says so in the log, and
/// loads as soon as room is made.
/// </summary>
public sealed class FluidEmitterBehaviour : FluidBehaviour
{
    /// <summary>The solver to join; none means the nearest one on this object or its parents.</summary>
    public FluidSolverBehaviour? solver;
    /// <summary>The most particles of this emitter alive at once; fixed once it has joined a solver.</summary>
    public int capacity = 1000;
    public Color color = new(0.62f, 0.05f, 0.03f);
    /// <summary>0 runs like water; towards 1 it is thick and ribbon-like.</summary>
    public float viscosity = 0.3f;
    /// <summary>Seconds a particle lives; infinity keeps it for good.</summary>
    public float lifespan = float.PositiveInfinity;
    /// <summary>Scales the stickiness of the surfaces this sauce touches.</summary>
    public float stickiness = 1f;
    /// <summary>Speed of the stream leaving the nozzle, in units per second; 0 (the default) emits nothing.</summary>
    public float emissionSpeed;
    public float nozzleRadius = 0.05f;

    [RuntimeState] private FluidEmitter? emitter;
    [RuntimeState] private FluidSolverBehaviour? joined;
    [RuntimeState] private string? lastWarning;

    /// <summary>The emitter actor, once it has joined a solver (see the class); none before and outside a running scene.</summary>
    public FluidEmitter? Emitter => emitter;

    /// <summary>The solver behaviour this emitter has joined, if any.</summary>
    public FluidSolverBehaviour? JoinedSolver => joined;

    /// <summary>True once the solver has given this emitter its share of the budget.</summary>
    public bool IsLoaded => emitter?.IsLoaded ?? false;

    /// <summary>How many of this emitter's particles are alive.</summary>
    public int ActiveParticleCount => emitter?.ActiveParticleCount ?? 0;

    /// <summary>The particle count of the emitter's blueprint: its capacity.</summary>
    public int Capacity => emitter?.Blueprint.Capacity ?? Math.Max(1, capacity);

    /// <summary>
    /// Fills a sphere with particles at the solver's spacing, up to the particles the emitter has
    /// free; returns how many it placed. Before the emitter is loaded the blob is kept and placed
    /// when it is, and 0 is returned.
    /// </summary>
    public int LoadBlob(Vector3 center, float radius)
    {
        if (!(radius > 0f && float.IsFinite(radius)) || !MathX.IsFinite(center))
        {
            Warn($"Fluid emitter on {Name}: a blob at {center} of radius {radius} is not a place; nothing was placed.");
            return 0;
        }
        if (!IsRegistered || IsDestroyed)
        {
            Warn($"Fluid emitter on {Name} is not in a running scene; the blob was not placed.");
            return 0;
        }
        EnsureAttached();
        emitter ??= Make();
        return emitter.LoadBlob(center, radius);
    }

    protected internal override void Start() => EnsureAttached();

    protected override void OnLeft()
    {
        emitter?.Solver?.RemoveActor(emitter);
        joined = null;
    }

    /// <summary>Joins the solver this emitter belongs to, moves it when that changed, and loads it once the budget has room.</summary>
    internal void EnsureAttached()
    {
        if (!IsRegistered || IsDestroyed) return;
        FluidSolverBehaviour? target = solver.IsAlive() ? solver : SceneObject.GetBehaviourInParent<FluidSolverBehaviour>();
        if (target is null || target.IsDestroyed)
        {
            Warn($"Fluid emitter on {Name} has no fluid solver: set its solver or put it under one. It emits nothing.");
            return;
        }
        if (target.EnsureSolver() is not { } s) return;

        if (emitter?.Solver is { } current && !ReferenceEquals(current, s)) current.RemoveActor(emitter);
        emitter ??= Make();
        if (emitter.Solver is null)
        {
            joined = target;
            Sync();
            if (s.AddActor(emitter)) lastWarning = null;
            else WarnBudget(s);
            return;
        }
        if (!emitter.IsLoaded && FreeBudget(s) >= emitter.Blueprint.Capacity)
        {
            // A solver loads actors only as they join, so join again now that it has room.
            s.RemoveActor(emitter);
            if (s.AddActor(emitter)) lastWarning = null;
        }
    }

    /// <summary>Brings the emitter in line with this object and its fields before the solvers step.</summary>
    internal void BeforeSolverStep()
    {
        if (emitter is null || emitter.Solver is null) return;
        Sync();
    }

    private FluidEmitter Make()
    {
        int n = capacity;
        if (n <= 0)
        {
            Warn($"Fluid emitter on {Name}: a capacity of {capacity} holds nothing; it uses 1.");
            n = 1;
        }
        return new FluidEmitter(new FluidBlueprint(n), new NozzleShape());
    }

    /// <remarks>
    /// Numbers that are not finite never reach the solver: the stream stops while the object is
    /// at no real place, and a field that is not a number takes its default. Each says so once.
    /// </remarks>
    private void Sync()
    {
        FluidEmitter e = emitter!;
        Vector3 position = Transform.Position;
        bool placed = MathX.IsFinite(position);
        if (!placed) Warn($"Fluid emitter on {Name} is at {position}, which is not a place; it emits nothing until it is back.");
        e.Enabled = IsActiveAndEnabled && placed;
        e.EmissionSpeed = Math.Max(0f, Checked(emissionSpeed, 0f, nameof(emissionSpeed)));
        NozzleShape nozzle = e.Shape;
        if (placed) nozzle.Position = position;
        Vector3 forward = Transform.Forward;
        if (MathX.IsFinite(forward) && forward.LengthSquared() > 1e-12f) nozzle.Direction = forward;
        nozzle.Radius = nozzleRadius > 0f ? Checked(nozzleRadius, 0.05f, nameof(nozzleRadius)) : 0.05f;
        FluidBlueprint b = e.Blueprint;
        b.Color = color;
        b.Viscosity = Checked(viscosity, 0.3f, nameof(viscosity));
        b.Lifespan = float.IsNaN(lifespan) ? Checked(lifespan, float.PositiveInfinity, nameof(lifespan)) : lifespan;
        b.Stickiness = Checked(stickiness, 1f, nameof(stickiness));
    }

    private float Checked(float value, float fallback, string field)
    {
        if (float.IsFinite(value)) return value;
        Warn($"Fluid emitter on {Name}: {field} {value} is not a number it can use; it uses {fallback}.");
        return fallback;
    }

    private static int FreeBudget(FluidSolver s)
    {
        int used = 0;
        foreach (FluidActor a in s.Actors)
        {
            if (a.IsLoaded) used += a.Blueprint.Capacity;
        }
        return s.MaxParticles - used;
    }

    private void WarnBudget(FluidSolver s)
        => Warn($"Fluid emitter on {Name} needs {emitter!.Blueprint.Capacity} particles but its solver has {FreeBudget(s)} of {s.MaxParticles} free; it emits nothing until room is made.");

    private void Warn(string text)
    {
        // Once per problem, not once per physics step.
        if (text == lastWarning) return;
        lastWarning = text;
        Hosting.GameHost.LogFor(Host).Warning(text);
    }
}

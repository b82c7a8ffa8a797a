using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A particle fluid simulation in the scene: owns one <see cref="FluidSolver"/>, stepped by the
/// host's <see cref="FluidWorld"/> once per physics step while this behaviour is enabled on a live
/// object (off, the sauce stays where it is). Gravity is the physics world's.
/// The solver is made at the first physics step or first-frame hook after the behaviour is
/// created, or when an emitter joins it, whichever comes first, so fields set just after adding
/// the behaviour still count; until then <see cref="Solver"/> is none. Spacing, budget and threads
/// are fixed from then on; the other settings are read again at every step.
/// </summary>
public sealed class FluidSolverBehaviour : FluidBehaviour
{
    /// <summary>Distance between neighbouring particles at rest; a particle's radius is half of it.</summary>
    public float particleSpacing = 0.05f;
    /// <summary>The particle budget all emitters of this solver share.</summary>
    public int maxParticles = 4096;
    /// <summary>The most threads that step this solver (a small sauce uses fewer); 0 picks a share of the machine's processors.</summary>
    public int threadCount;
    public int iterations = 4;
    public int substeps = 2;
    public float cohesion = 12f;
    public float surfaceTension = 0.25f;
    public float adhesion = 1f;
    /// <summary>Fraction of velocity lost per second, on top of each sauce's viscosity.</summary>
    public float damping = 0.1f;
    public float maxSpeed = 12f;

    [RuntimeState] private FluidSolver? solver;
    [RuntimeState] private HashSet<string>? warned;
    [RuntimeState] private bool reportedQuarantine;

    /// <summary>The solver; none before it is made (see the class), outside a running scene and once destroyed.</summary>
    public FluidSolver? Solver => solver;

    internal bool HasSolver => solver is not null;

    /// <summary>
    /// The actors of the solver in the order they joined (emitters are actors); empty without a
    /// solver. An emitter joins at the first physics step or first-frame hook after its creation.
    /// </summary>
    public IReadOnlyList<FluidActor> Actors => solver is { } s ? s.Actors : Array.Empty<FluidActor>();

    /// <summary>Live particles of all actors.</summary>
    public int ActiveParticleCount => solver?.ActiveParticleCount ?? 0;

    protected internal override void Start() => EnsureSolver();

    /// <summary>Makes the solver if it is not made yet and this behaviour is in a running scene; returns it.</summary>
    internal FluidSolver? EnsureSolver()
    {
        if (solver is null && IsRegistered && !IsDestroyed && Host is { IsDisposed: false }) Create();
        return solver;
    }

    protected override void OnLeft()
    {
        if (solver is null) return;
        FluidSolver s = solver;
        solver = null;
        // The actors go first, so emitters see that they have no solver any more.
        for (int i = s.Actors.Count - 1; i >= 0; i--) s.RemoveActor(s.Actors[i]);
        s.Dispose();
    }

    /// <remarks>Fields that are not finite never reach the solver: each takes its default and says so once.</remarks>
    internal void StepSolver(float dt, Vector3 gravity)
    {
        if (EnsureSolver() is not { } s) return;
        s.Gravity = gravity;
        s.Iterations = Math.Max(1, iterations);
        s.Substeps = Math.Max(1, substeps);
        s.Cohesion = Finite(cohesion, 12f, nameof(cohesion));
        s.SurfaceTension = Finite(surfaceTension, 0.25f, nameof(surfaceTension));
        s.Adhesion = Finite(adhesion, 1f, nameof(adhesion));
        s.Damping = Math.Max(0f, Finite(damping, 0.1f, nameof(damping)));
        s.MaxSpeed = maxSpeed > 0f ? Finite(maxSpeed, 12f, nameof(maxSpeed)) : 12f;
        long quarantined = s.QuarantinedCount;
        s.Step(dt);
        if (s.QuarantinedCount > quarantined && !reportedQuarantine)
        {
            reportedQuarantine = true;
            Warn($"Fluid solver on {Name}: {s.QuarantinedCount - quarantined} particles were removed because their numbers stopped being finite.");
        }
    }

    private void Create()
    {
        float spacing = particleSpacing;
        if (!(float.IsFinite(spacing) && spacing > 0f))
        {
            Warn($"Fluid solver on {Name}: particle spacing {particleSpacing} is not a positive size; it uses 0.05.");
            spacing = 0.05f;
        }
        int budget = maxParticles;
        if (budget is <= 0 or > FluidSolver.MaxBudget)
        {
            budget = budget <= 0 ? 4096 : FluidSolver.MaxBudget;
            Warn($"Fluid solver on {Name}: a budget of {maxParticles} particles is not one it can hold; it uses {budget}.");
        }
        int threads = threadCount > 0 ? threadCount : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var settings = new FluidSolverSettings
        {
            ParticleSpacing = spacing,
            MaxParticles = budget,
            ThreadCount = threads,
            Iterations = Math.Max(1, iterations),
            Substeps = Math.Max(1, substeps),
            Cohesion = Finite(cohesion, 12f, nameof(cohesion)),
            SurfaceTension = Finite(surfaceTension, 0.25f, nameof(surfaceTension)),
            Adhesion = Finite(adhesion, 1f, nameof(adhesion)),
            Damping = Math.Max(0f, Finite(damping, 0.1f, nameof(damping))),
            MaxSpeed = maxSpeed > 0f ? Finite(maxSpeed, 12f, nameof(maxSpeed)) : 12f,
        };
        try
        {
            solver = new FluidSolver(settings);
        }
        catch (ArgumentException e)
        {
            Warn($"Fluid solver on {Name}: {e.Message} It uses a spacing of 0.05.");
            solver = new FluidSolver(new FluidSolverSettings
            {
                ParticleSpacing = 0.05f, MaxParticles = budget, ThreadCount = threads,
                Iterations = settings.Iterations, Substeps = settings.Substeps, Cohesion = settings.Cohesion,
                SurfaceTension = settings.SurfaceTension, Adhesion = settings.Adhesion, Damping = settings.Damping, MaxSpeed = settings.MaxSpeed,
            });
        }
        Game.Fluids.SolverCreated(this);
    }

    private float Finite(float value, float fallback, string field)
    {
        if (float.IsFinite(value)) return value;
        Warn($"Fluid solver on {Name}: {field} {value} is not a number it can use; it uses {fallback}.");
        return fallback;
    }

    private void Warn(string text)
    {
        // Once per problem, not once per physics step.
        if (warned is not null && warned.Contains(text)) return;
        (warned ??= new()).Add(text);
        Hosting.GameHost.LogFor(Host).Warning(text);
    }
}

using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The fluid behaviours of one host (<see cref="GameHost.Fluids"/>). Each physics step it brings
/// colliders and emitters in line with their objects, then steps every enabled solver on a live
/// object once, with the rigid-body world's gravity. Behaviours join when they are created (their
/// first activation) and leave when destroyed: switching one off keeps its place, so its sauce,
/// colliders and budget are still there when it comes back.
/// Every collider takes part in every solver, as engine colliders do in the one physics world.
/// </summary>
public sealed class FluidWorld
{
    private readonly GameHost host;
    private readonly List<FluidSolverBehaviour> solvers = new();
    private readonly List<FluidEmitterBehaviour> emitters = new();
    private readonly List<FluidColliderBehaviour> colliders = new();
    private readonly List<FluidDrawBehaviour> drawers = new();

    private bool reportedBadStep;

    internal FluidWorld(GameHost host) => this.host = host;

    public IReadOnlyList<FluidSolverBehaviour> Solvers => solvers;

    public IReadOnlyList<FluidEmitterBehaviour> Emitters => emitters;

    public IReadOnlyList<FluidColliderBehaviour> Colliders => colliders;

    /// <summary>Fluid renderers and particle renderers, in the order they are drawn.</summary>
    public IReadOnlyList<FluidDrawBehaviour> Renderers => drawers;

    /// <summary>Physics steps this world has taken.</summary>
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Refresh();
        for (int i = 0; i < emitters.Count; i++) emitters[i].EnsureAttached();
        for (int i = 0; i < emitters.Count; i++) emitters[i].BeforeSolverStep();
        var gravity = host.Physics.Gravity;
        if (!float.IsFinite(dt) || !Mathematics.MathX.IsFinite(gravity))
        {
            // The sauce keeps still rather than take in numbers that would spoil every particle.
            if (!reportedBadStep) host.Log.Warning($"Fluid step skipped: a step of {dt} s under gravity {gravity} is not one the sauce can take.");
            reportedBadStep = true;
            return;
        }
        for (int i = 0; i < solvers.Count; i++)
        {
            FluidSolverBehaviour s = solvers[i];
            if (!s.IsActiveAndEnabled) continue;
            try
            {
                s.StepSolver(dt, gravity);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken solver must not stop the rest of the physics stage.
                host.Log.Exception(e, $"Fluid solver on {s.Name} failed to step");
            }
        }
    }

    internal void Join(FluidBehaviour member)
    {
        switch (member)
        {
            case FluidSolverBehaviour solver:
                Add(solver);
                break;
            case FluidEmitterBehaviour emitter:
                Add(emitter);
                break;
            case FluidColliderBehaviour collider:
                Add(collider);
                break;
        }
    }

    internal void Leave(FluidBehaviour member)
    {
        switch (member)
        {
            case FluidSolverBehaviour solver:
                Remove(solver);
                break;
            case FluidEmitterBehaviour emitter:
                Remove(emitter);
                break;
            case FluidColliderBehaviour collider:
                Remove(collider);
                break;
        }
    }

    private void Add(FluidSolverBehaviour solver)
    {
        if (solvers.Contains(solver)) return;
        solvers.Add(solver);
    }

    /// <summary>Called once the solver behaviour has made its solver: every collider joins it.</summary>
    internal void SolverCreated(FluidSolverBehaviour solver)
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].Join(solver);
    }

    private void Remove(FluidSolverBehaviour solver)
    {
        solvers.Remove(solver);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Leave(solver);
    }

    private void Add(FluidEmitterBehaviour emitter)
    {
        if (!emitters.Contains(emitter)) emitters.Add(emitter);
    }

    private void Remove(FluidEmitterBehaviour emitter) => emitters.Remove(emitter);

    private void Add(FluidColliderBehaviour collider)
    {
        if (colliders.Contains(collider)) return;
        colliders.Add(collider);
        for (int i = 0; i < solvers.Count; i++)
        {
            if (solvers[i].HasSolver) collider.Join(solvers[i]);
        }
    }

    private void Remove(FluidColliderBehaviour collider) => colliders.Remove(collider);

    internal void Add(FluidDrawBehaviour drawer)
    {
        if (!drawers.Contains(drawer)) drawers.Add(drawer);
    }

    internal void Remove(FluidDrawBehaviour drawer) => drawers.Remove(drawer);

    /// <summary>True when some enabled renderer has particles to show; the window skips the fluid pass otherwise.</summary>
    internal bool HasSomethingToDraw
    {
        get
        {
            for (int i = 0; i < drawers.Count; i++)
            {
                if (drawers[i].WouldDraw) return true;
            }
            return false;
        }
    }
}

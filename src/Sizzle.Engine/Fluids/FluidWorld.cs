using Sizzle.Engine.Hosting;
using Raylib_cs;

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
        AttachEmitters();
        for (int i = 0; i < emitters.Count; i++) emitters[i].BeforeSolverStep();
        var gravity = host.Physics.Gravity;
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

    /// <summary>Gives emitters that have no solver yet theirs; done at every step and whenever a step asks a solver for its actors.</summary>
    internal void AttachEmitters()
    {
        for (int i = 0; i < emitters.Count; i++) emitters[i].EnsureAttached();
    }

    internal void Add(FluidSolverBehaviour solver)
    {
        if (solvers.Contains(solver)) return;
        solvers.Add(solver);
    }

    /// <summary>Called once the solver behaviour has made its solver: every collider joins it.</summary>
    internal void SolverCreated(FluidSolverBehaviour solver)
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].Join(solver);
    }

    internal void Remove(FluidSolverBehaviour solver)
    {
        solvers.Remove(solver);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Leave(solver);
    }

    internal void Add(FluidEmitterBehaviour emitter)
    {
        if (!emitters.Contains(emitter)) emitters.Add(emitter);
    }

    internal void Remove(FluidEmitterBehaviour emitter) => emitters.Remove(emitter);

    internal void Add(FluidColliderBehaviour collider)
    {
        if (colliders.Contains(collider)) return;
        colliders.Add(collider);
        for (int i = 0; i < solvers.Count; i++)
        {
            if (solvers[i].HasSolver) collider.Join(solvers[i]);
        }
    }

    internal void Remove(FluidColliderBehaviour collider) => colliders.Remove(collider);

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

    /// <summary>
    /// Draws every enabled renderer through <paramref name="view"/> into the current target,
    /// which holds the opaque scene and its depth. Call outside the library's 3D mode.
    /// </summary>
    internal void Draw(FluidView view)
    {
        for (int i = 0; i < drawers.Count; i++)
        {
            FluidDrawBehaviour d = drawers[i];
            if (!d.WouldDraw) continue;
            // The debug dots draw straight into the picture; the surface's own passes change the viewport.
            Rlgl.Viewport(view.PixelX, Rlgl.GetFramebufferHeight() - view.PixelY - view.PixelHeight, view.PixelWidth, view.PixelHeight);
            try
            {
                d.Draw(view);
            }
            catch (InvalidOperationException e)
            {
                // A driver that refuses the fluid's targets costs the sauce, not the picture.
                host.Log.Error($"Fluid renderer on {d.Name} switched off: {e.Message}");
                d.Enabled = false;
            }
        }
    }
}

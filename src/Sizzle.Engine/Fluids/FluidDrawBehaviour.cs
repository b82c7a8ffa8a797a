using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Base of the behaviours that draw a solver's sauce in the window: the window's scene pass calls
/// them after the opaque surfaces, through the main camera, with the scene's depth, so objects in
/// front of the sauce hide it. Drawn while enabled on a live object; a headless host keeps them
/// but never draws. Graphics resources are made on the first draw and freed on destruction.
/// </summary>
public abstract class FluidDrawBehaviour : Behaviour
{
    /// <summary>The solver to draw; none means the nearest one on this object or its parents.</summary>
    public FluidSolverBehaviour? solver;
    /// <summary>Light the sauce as the scene is lit (the sun and the ambient light) rather than by the renderer's own light.</summary>
    public bool useSceneLight = true;

    [RuntimeState] private bool registered;

    /// <summary>The solver behaviour this renderer draws, if it can find one.</summary>
    public FluidSolverBehaviour? DrawnSolver
        => solver.IsAlive() ? solver : SceneObject?.GetBehaviourInParent<FluidSolverBehaviour>();

    /// <summary>True when a draw now would show something.</summary>
    internal bool WouldDraw => registered && IsActiveAndEnabled && DrawnSolver?.Solver is { ActiveParticleCount: > 0 };

    internal abstract void Draw(FluidView view);

    /// <summary>Frees what the first draw made on the graphics card.</summary>
    protected abstract void ReleaseGraphics();

    /// <summary>The direction light travels, its colour and the ambient colour, as the scene renderer lights the scene.</summary>
    protected bool TryGetSceneLight(out Vector3 direction, out Color light, out Color ambient)
    {
        direction = default;
        light = default;
        ambient = default;
        if (!useSceneLight || Host is not { } host || host.SunLight is not { } sun) return false;
        direction = sun.Direction;
        light = sun.Color * sun.Intensity;
        ambient = host.RenderSettings.AmbientLight;
        return true;
    }

    protected internal override void Awake()
    {
        registered = true;
        Game.Fluids.Add(this);
    }

    protected internal override void OnDestroy()
    {
        registered = false;
        Host?.Fluids.Remove(this);
        ReleaseGraphics();
    }
}

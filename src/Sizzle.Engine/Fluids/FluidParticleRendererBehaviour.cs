using System.Numerics;
using Sizzle.Engine.Rendering.Gpu;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Draws every live particle of a solver as a small lit sphere in its sauce's colour (a
/// <see cref="FluidParticleRenderer"/>): a debug view of what the smooth surface is made of.
/// </summary>
public sealed class FluidParticleRendererBehaviour : FluidDrawBehaviour
{
    /// <summary>Drawn size of a dot against the particle's radius.</summary>
    public float radiusScale = 0.8f;

    [RuntimeState] private FluidParticleRenderer? renderer;

    internal override void Draw(FluidView view)
    {
        if (DrawnSolver?.Solver is not { } s) return;
        if (renderer is not null && !ReferenceEquals(renderer.Solver, s))
        {
            renderer.Dispose();
            renderer = null;
        }
        renderer ??= new FluidParticleRenderer(s);
        renderer.RadiusScale = radiusScale;
        if (TryGetSceneLight(out Vector3 direction, out _, out _)) renderer.LightDirection = direction;
        renderer.Render(view);
    }

    protected override void ReleaseGraphics()
    {
        renderer?.Dispose();
        renderer = null;
    }
}

using System.Numerics;
using Sizzle.Engine.Rendering.Gpu;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Draws a solver's sauce as one smooth, glossy liquid surface (a <see cref="FluidRenderer"/>)
/// while enabled; the sauce steps switch it on when the sauce should appear.
/// </summary>
public sealed class FluidRendererBehaviour : FluidDrawBehaviour
{
    /// <summary>Drawn size of a particle against its spacing; a little over one fills the gaps between spheres.</summary>
    public float radiusScale = 1.6f;
    public int smoothingIterations = 5;
    /// <summary>How fast the colour deepens with thickness, per world unit of sauce.</summary>
    public float absorption = 8f;
    /// <summary>How fast the sauce hides what is behind it, per world unit of sauce.</summary>
    public float opacity = 90f;
    public float shininess = 90f;
    public float specular = 0.9f;
    public float fresnelBase = 0.04f;
    /// <summary>The lit surface, or one of the buffers behind it.</summary>
    public FluidRendererOutput output;

    [RuntimeState] private FluidRenderer? renderer;

    internal override void Draw(FluidView view)
    {
        if (DrawnSolver?.Solver is not { } s) return;
        if (renderer is not null && !ReferenceEquals(renderer.Solver, s))
        {
            renderer.Dispose();
            renderer = null;
        }
        renderer ??= new FluidRenderer(s);
        renderer.RadiusScale = radiusScale;
        renderer.SmoothingIterations = smoothingIterations;
        renderer.Absorption = absorption;
        renderer.Opacity = opacity;
        renderer.Shininess = shininess;
        renderer.Specular = specular;
        renderer.FresnelBase = fresnelBase;
        renderer.Output = output;
        if (TryGetSceneLight(out Vector3 direction, out var light, out var ambient))
        {
            renderer.LightDirection = direction;
            renderer.LightColor = light;
            renderer.AmbientColor = ambient;
        }
        renderer.Render(view);
    }

    protected override void ReleaseGraphics()
    {
        renderer?.Dispose();
        renderer = null;
    }
}

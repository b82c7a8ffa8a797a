namespace Sizzle.Engine.Fluids;

/// <summary>What the fluid renderer lays over the picture: the lit surface, or one of its buffers for looking into the passes.</summary>
public enum FluidRendererOutput
{
    Surface,
    /// <summary>The smoothed depth as grey, near light, far dark.</summary>
    Depth,
    /// <summary>The thickness as grey in the fluid's colour.</summary>
    Thickness,
    /// <summary>The reconstructed normals, x y z as red green blue.</summary>
    Normals,
}

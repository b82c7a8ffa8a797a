namespace Sizzle.Engine.Rendering;

/// <summary>The passes of a window frame, in the order they are drawn; <see cref="RenderStats"/> keeps one set of counters for each.</summary>
public enum RenderPass
{
    /// <summary>Sorting the host's renderers into the passes below, culling what the camera cannot see.</summary>
    Gather,

    /// <summary>The sun's depth map: shadow-casting opaque meshes seen from the light.</summary>
    Shadows,

    /// <summary>Opaque static meshes.</summary>
    Meshes,

    /// <summary>Opaque skinned meshes (their pose is skinned on the processor first).</summary>
    Skinned,

    /// <summary>The sauce: depth, thickness, smoothing and the lit surface over the picture.</summary>
    Sauce,

    /// <summary>Transparent meshes, back to front.</summary>
    Transparent,

    /// <summary>Camera-facing sprites (spice grains) in batches.</summary>
    Sprites,

    /// <summary>Particle effects (steam, sparks) in batches.</summary>
    Particles,

    /// <summary>The debug view: collider outlines, debug rays and this table.</summary>
    Debug,

    /// <summary>The interface and any other overlay.</summary>
    Interface,
}

using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>Per-host lighting that belongs to no object.</summary>
public sealed class RenderSettings
{
    /// <summary>Light reaching every surface from all around; shadows never darken below it.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.43f, 0.48f);

    /// <summary>Extra ambient on faces turned to the sky over those turned to the ground.</summary>
    public float SkyAmbientBoost { get; set; } = 0.25f;
}

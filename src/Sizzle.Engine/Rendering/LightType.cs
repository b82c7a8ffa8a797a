namespace Sizzle.Engine.Rendering;

/// <summary>Kinds of light the renderer knows.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, like the sun or a big kitchen window.</summary>
    Directional,
}

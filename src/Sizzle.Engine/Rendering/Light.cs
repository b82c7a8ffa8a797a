using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward axis. The renderer lights the scene
/// with the first enabled one (and the host's ambient light); its shadows come from a shadow map
/// fitted around the shadow casters.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>How dark the shadowed part gets: 0 no shadow, 1 only ambient light.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Host?.AddLight(this);

    protected internal override void OnDisable() => Host?.RemoveLight(this);
}

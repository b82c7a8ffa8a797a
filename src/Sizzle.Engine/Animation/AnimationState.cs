namespace Sizzle.Engine.Animation;

/// <summary>A named state of an animation controller: a clip of a given length, played once or looped.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop)
    {
        Name = name;
        Length = length > 0f ? length : 1e-3f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>
    /// Called while the state plays, with the controller and the normalized time, to pose the
    /// object. It receives the controller so that one callback serves every copy of a template.
    /// </summary>
    public Action<AnimationController, float>? Sample { get; set; }

    internal readonly List<AnimationTransition> transitions = new();
}

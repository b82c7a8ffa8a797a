namespace Sizzle.Engine.Animation;

/// <summary>What layer 0 is playing: the state's name, its length and normalized time (0 at the start, 1 at the end of one play, above 1 for loops).</summary>
public readonly record struct AnimationStateInfo(string Name, float Length, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;
}

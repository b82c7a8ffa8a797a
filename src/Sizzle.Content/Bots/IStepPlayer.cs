using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;

namespace Sizzle.Content.Bots;

/// <summary>
/// How the autoplay finger plays one kind of level step. It looks at the scene as a player looks
/// at the screen (where the tools and the meal are, projected through the camera) and answers
/// through the finger only: it never calls into the step's code.
/// </summary>
public interface IStepPlayer
{
    /// <summary>True when this player knows how to play <paramref name="step"/>.</summary>
    bool Plays(LevelStep step);

    /// <summary>Called once per frame while <paramref name="step"/> is the level's current step.</summary>
    void Step(GameHost host, ScriptedPointer finger, LevelStep step);

    /// <summary>Called when the current step changes away from one this player played; lift the finger and forget.</summary>
    void Reset(ScriptedPointer finger);
}

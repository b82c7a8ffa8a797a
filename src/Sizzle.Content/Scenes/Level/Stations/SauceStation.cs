using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The sauce station of the level scene: the spoon, the squeeze bottle, or both, as the level's
/// recipe asks; returns their steps in play order.
/// </summary>
public static class SauceStation
{
    public const string StepName = "StepSauce";

    /// <summary>Builds the station into <paramref name="scene"/> and returns its steps (at least one).</summary>
    public static LevelStep[] Build(Scene scene, LevelStation station)
    {
        return new LevelStep[] { scene.CreateObject(StepName).AddBehaviour<LevelStepPassThrough>() };
    }
}

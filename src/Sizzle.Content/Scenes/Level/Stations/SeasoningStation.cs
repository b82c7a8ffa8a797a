using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The seasoning station of the level scene: its tools, props, camera pose and step object.
/// </summary>
public static class SeasoningStation
{
    public const string StepName = "StepSeason";

    /// <summary>Builds the station into <paramref name="scene"/> and returns its step.</summary>
    public static LevelStep Build(Scene scene, LevelStation station)
    {
        return scene.CreateObject(StepName).AddBehaviour<LevelStepPassThrough>();
    }
}

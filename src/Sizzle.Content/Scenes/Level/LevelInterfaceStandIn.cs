using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level;

/// <summary>
/// The least a level's interface scene must hold for a level to run: the panel controller, with no
/// panels. Registered only when no real interface scene has been.
/// </summary>
public static class LevelInterfaceStandIn
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("GameUIController").AddBehaviour<GameUIController>();
    }
}

using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level;

/// <summary>
/// Opening the level scene on its own (from the command line, in a preview) starts level 1 the way
/// the game does, with the interface on top. A level started by the game has a level number
/// already, and then this does nothing.
/// </summary>
public sealed class LevelSceneBoot : Behaviour
{
    protected override void Start()
    {
        GameMain gameMain = global::Global.Instance.gameMain;
        if (gameMain.currentLevel == 0 && !gameMain.transitioning) gameMain.GoToLevel(1);
    }
}

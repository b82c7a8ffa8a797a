using Sizzle.Content.Scenes.LevelUI;
using Sizzle.Content.Scenes.MainMenu;
using Sizzle.Engine.Hosting;

namespace Sizzle.Content;

/// <summary>The game's two interface scenes: the main menu and the level interface loaded over each level.</summary>
public static class UiScenes
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        host.Scenes.Register(LevelUIScene.Name, LevelUIScene.Build);
    }
}

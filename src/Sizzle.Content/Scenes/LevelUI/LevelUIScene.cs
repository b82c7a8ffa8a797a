using Sizzle.Content.Ui;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// "SceneLevelUI", loaded over the level: the panel controller with the in-game display
/// ("PlayingLevel"), the tutorial hints ("Tutorials") and the end-of-level panel ("EndLevel"),
/// listed in that order and drawn in that order, so the end panel covers the others. Every panel
/// starts hidden; the level start shows the ones it wants. The pause button and overlay sit on
/// a canvas of their own above all of them.
/// </summary>
public static class LevelUIScene
{
    public const string Name = GameMain.LevelUISceneName;

    public static void Build(Scene scene)
    {
        Canvas canvas = UiKit.Canvas("LevelUICanvas", sortOrder: 10);
        Transform root = canvas.Transform;

        UIPanelInGame inGame = InGamePanel.Build(root);
        UIPanelTutorials tutorials = TutorialsPanel.Build(root);
        UIPanelEndGame endGame = EndLevelPanel.Build(root);

        GameUIController controller = new SceneObject("GameUI").AddBehaviour<GameUIController>();
        controller.panels = new UIPanel[] { inGame, tutorials, endGame };

        PauseMenu pause = PausePanel.Build();
        Settings.SettingsMenu settings = Settings.SettingsPanel.Build();
        pause.buttonSettings?.OnClick.AddListener(settings.Open);
    }

    /// <summary>A panel on a full-screen holder, its content switched off until the panel is shown.</summary>
    internal static T Panel<T>(Transform root, string key, out Transform content) where T : UIPanel, new()
    {
        RectTransform holder = UiKit.Fill(key, root);
        T panel = holder.SceneObject.AddBehaviour<T>();
        panel.name = key;
        panel.root = UiKit.Fill("Content", holder.Transform);
        panel.root.SceneObject.SetActive(false);
        content = panel.root.Transform;
        return panel;
    }
}

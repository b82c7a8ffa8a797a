using System.Numerics;
using Sizzle.Content;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using Sizzle.Game.Tests.game;

namespace Sizzle.Game.Tests.ui.Panels;

/// <summary>
/// The game with the real interface scenes: the main menu and the level interface as authored,
/// over a level scene whose one scripted step never finishes, so a test ends the level when it
/// wants with the reward it wants.
/// </summary>
internal sealed class InterfaceRig : IDisposable
{
    public InterfaceRig(string? save = null, int width = 1080, int height = 1920)
    {
        Game = new GameRig();
        Host.SetScreenSize(width, height);
        if (save is not null) Game.WriteSave(save);
        Game.UseLevelScenes(1, (step, _) => step.loopsBeforeFinish = -1);
        UiScenes.Register(Host);
        Host.Scenes.Load(GameMain.MainMenuSceneName);
        Host.Frame();
    }

    public GameRig Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameMain GameMain => Game.GameMain;
    public IEnumerable<string> Problems => Game.LogSink.Texts(LogLevel.Warning).Concat(Game.LogSink.Texts(LogLevel.Error));

    public GameUIController Panels => LevelController.Instance.levelUIController;

    /// <summary>Plays from the save until the level is running with its interface up.</summary>
    public void StartLevel()
    {
        GameMain.GoToNextLevelFromSave();
        Assert.True(Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 120));
    }

    /// <summary>Ends the running level as the last step would, with this reward and performance.</summary>
    public UIPanelEndGame EndLevel(int reward, float performance = 1f)
    {
        LevelController level = LevelController.Instance;
        level.UpdatePerformance(performance);
        level.UpdateCurrencyReward(reward);
        level.EndLevel();
        return Panels.GetPanel<UIPanelEndGame>()!;
    }

    /// <summary>The middle of an element as drawn on screen (pixels, origin bottom-left).</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    public static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new Rect(min, max - min);
    }

    /// <summary>Presses and releases the scripted finger on the middle of a button as drawn.</summary>
    public void Tap(Button button)
    {
        Vector2 at = ScreenCentre(button.SceneObject.GetBehaviour<RectTransform>()!);
        Host.PressAt(at);
        Host.ReleaseAt(at);
    }

    public void Dispose() => Game.Dispose();
}

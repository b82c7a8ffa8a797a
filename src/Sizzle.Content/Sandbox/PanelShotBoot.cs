using System.Collections;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>Opens the next level and, once its interface is up, sets the display <see cref="PanelShotScene"/> describes.</summary>
public sealed class PanelShotBoot : Behaviour
{
    public enum Hold
    {
        Display,
        Pause,
        Settings,
        MenuSettings,
    }

    public bool landmarks;
    public Hold hold;

    protected override void Start()
    {
        // The level replaces this scene; the root object outlives it and carries the routine.
        global::Global.Instance.StartRoutine(hold == Hold.Display ? HoldDisplay(landmarks) : HoldMenus(hold));
        if (hold == Hold.MenuSettings) global::Global.Instance.gameMain.GoToMainScreen();
        else global::Global.Instance.gameMain.GoToNextLevelFromSave();
    }

    private static IEnumerator HoldMenus(Hold hold)
    {
        Sizzle.Content.Scenes.Settings.SettingsMenu? settings = null;
        while ((settings = global::Global.Instance.Host!.Scenes.FindFirstObjectByType<Sizzle.Content.Scenes.Settings.SettingsMenu>()) is null) yield return null;
        yield return new WaitForSeconds(hold == Hold.MenuSettings ? 1.5f : 1f);
        if (hold == Hold.Pause) settings.Host!.SetPaused(true);
        else settings.Open();
    }

    private static IEnumerator HoldDisplay(bool landmarks)
    {
        while (!LevelController.HasInstance() || !LevelController.Instance.levelUIController.IsAlive()) yield return null;
        yield return new WaitForSeconds(0.5f);
        GameUIController ui = LevelController.Instance.levelUIController;
        if (ui.GetPanel<UIPanelTutorials>() is { } hints)
        {
            if (landmarks) hints.ShowSeasonTutorial();
            else hints.ShowCutTutorial();
        }
        // The level's own steps set the bar as they go; hold it where the picture wants it.
        while (ui.IsAlive() && ui.GetPanel<UIPanelInGame>() is { } display)
        {
            display.ShowProgressBar(!landmarks);
            display.ShowProgressBarLandMarks(landmarks);
            if (landmarks) display.SetProgressLandmarks(0.7f);
            else display.SetProgress(0.62f);
            yield return null;
        }
    }
}

using System.Collections;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>Opens the next level and, once its interface is up, sets the display <see cref="PanelShotScene"/> describes.</summary>
public sealed class PanelShotBoot : Behaviour
{
    public bool landmarks;

    protected override void Start()
    {
        // The level replaces this scene; the root object outlives it and carries the routine.
        global::Global.Instance.StartRoutine(Hold(landmarks));
        global::Global.Instance.gameMain.GoToNextLevelFromSave();
    }

    private static IEnumerator Hold(bool landmarks)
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

using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

/// <summary>The in-game bar as a player follows it through a level: each step's bar starts empty and fills with that step alone.</summary>
public sealed class ProgressBarTests
{
    // Level 3 has every kind of step, both sauces among them; each starts after a step that filled the bar.
    [Fact]
    public void EveryPlayableStepStartsWithAnEmptyBar()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(3);
        LevelStep? seen = null;
        var atStart = new List<(string Step, float Plain, float Landmarks, float Before)>();
        float lastFill = 0f;
        Assert.True(rig.PlayUntil(() =>
        {
            if (!LevelController.HasInstance() || LevelController.Instance.levelGame?.currentLevelStep is not { } step) return false;
            UIPanelInGame panel = LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>()!;
            float plain = panel.progressBarFill!.FillAmount;
            float landmarks = panel.progressBarFillLandMarksA!.FillAmount + panel.progressBarFillLandMarksB!.FillAmount;
            if (!ReferenceEquals(step, seen))
            {
                seen = step;
                atStart.Add((step.SceneObject.Name, plain, landmarks, lastFill));
            }
            lastFill = panel.progressBar!.ActiveSelf ? plain : landmarks / 2f;
            return rig.LevelEnded;
        }, 60 * 240), "level 3 did not end; log: " + string.Join(" | ", rig.Infos.TakeLast(8)));

        string[] playable = { "StepSeason", "StepCooking", "StepCut", "StepSauceSpoon", "StepSauceBottle" };
        Assert.Equal(playable, atStart.Select(s => s.Step).Where(playable.Contains));
        foreach ((string name, float plain, float landmarks, float before) in atStart.Where(s => playable.Contains(s.Step)))
        {
            if (name == "StepSeason") Assert.Equal(0f, landmarks);
            else Assert.True(plain == 0f, $"{name} starts with the bar at {plain:0.00}");
        }
        // The steps after the first ones began right after a full bar: the test saw what a player would have seen left over.
        Assert.All(atStart.Where(s => s.Step is "StepCut" or "StepSauceSpoon" or "StepSauceBottle"), s => Assert.Equal(1f, s.Before, 2));
    }
}

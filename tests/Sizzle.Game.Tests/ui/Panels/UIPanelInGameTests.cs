/*
 * Checks the panel shown during a level: a plain progress bar, a landmark bar in two halves, the
 * level label and the score handed to it. The bar and label tests use a small panel on a PanelRig,
 * whose fields are wired while it is switched off. The score test needs the real interface and a
 * running level, because points go in through LevelController and are passed on to the panel.
 */
using System.Reflection;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class UIPanelInGameTests
{
    /// <summary>
    /// The two landmark fills sit under their own bar object, apart from the plain bar, so that
    /// switching one bar can't hide the other's fill.
    /// </summary>
    private static UIPanelInGame Build(PanelRig rig) => rig.Panel<UIPanelInGame>("PlayingLevel", (p, root) =>
    {
        p.tmpLevel = rig.Add<Text>("Level", root);
        p.progressBar = rig.Element("Bar", root).SceneObject;
        p.progressBarFill = rig.Add<Image>("Fill", p.progressBar.Transform);
        p.progressBarLandmarks = rig.Element("LandmarkBar", root).SceneObject;
        p.progressBarFillLandMarksA = rig.Add<Image>("FillA", p.progressBarLandmarks.Transform);
        p.progressBarFillLandMarksB = rig.Add<Image>("FillB", p.progressBarLandmarks.Transform);
    });

    /// <summary>
    /// The first fill is twice the progress, up to 1; the second is twice what lies above one half.
    /// So 0.75 gives 1 and 0.5. Values outside 0 to 1 are clamped before they are stored, and NaN
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0f)]
    [InlineData(0.75f, 0.75f, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1.2f, 1f, 1f, 1f)]
    [InlineData(-0.3f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void TheLandmarkBarFillsItsFirstHalfThenItsSecond(float value, float stored, float fillA, float fillB)
    {
        using var rig = new PanelRig();
        UIPanelInGame panel = Build(rig);
        // A value that a landmark update would not produce in these rows, so any write to the
        // plain bar would be seen.
        panel.progressBarFill!.FillAmount = 0.4f;

        panel.SetProgressLandmarks(value);

        Assert.Equal(stored, panel.progress, 5);
        Assert.Equal(fillA, panel.progressBarFillLandMarksA!.FillAmount, 5);
        Assert.Equal(fillB, panel.progressBarFillLandMarksB!.FillAmount, 5);
        Assert.Equal(0.4f, panel.progressBarFill.FillAmount); // the plain bar is not this one
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(7f, 1f)]
    public void ThePlainBarShowsTheProgressWithinZeroToOne(float value, float shown)
    {
        using var rig = new PanelRig();
        UIPanelInGame panel = Build(rig);
        panel.progressBarFillLandMarksA!.FillAmount = 0.8f;

        // Both bars share the one progress value, but this call draws the plain bar and must leave
        // the landmark fill at 0.8.
        panel.SetProgress(value);

        Assert.Equal(shown, panel.progress, 5);
        Assert.Equal(shown, panel.progressBarFill!.FillAmount, 5);
        Assert.Equal(0.8f, panel.progressBarFillLandMarksA.FillAmount);
    }

    [Fact]
    public void EachBarIsSwitchedOnItsOwn()
    {
        using var rig = new PanelRig();
        UIPanelInGame panel = Build(rig);

        // The bars are set to opposite states and then swapped, so a switch that moved both would
        // fail one half of the test.
        panel.ShowProgressBar(false);
        panel.ShowProgressBarLandMarks(true);
        Assert.False(panel.progressBar!.ActiveSelf);
        Assert.True(panel.progressBarLandmarks!.ActiveSelf);

        panel.ShowProgressBar(true);
        panel.ShowProgressBarLandMarks(false);
        Assert.True(panel.progressBar.ActiveSelf);
        Assert.False(panel.progressBarLandmarks.ActiveSelf);
    }

    [Fact]
    public void TheLabelShowsTheCurrentLevelFromCreationAndAnyLevelSetLater()
    {
        using var rig = new PanelRig();
        // The level has to be chosen before the panel is built, since the label takes the current
        // level when the panel comes alive.
        rig.Game.GameMain.GoToLevel(7);
        UIPanelInGame panel = Build(rig);
        Assert.Equal("LEVEL 7", panel.tmpLevel!.Value);

        panel.SetLevel(12);
        Assert.Equal("LEVEL 12", panel.tmpLevel.Value);
        panel.SetLevel(100);
        Assert.Equal("LEVEL 100", panel.tmpLevel.Value);
    }

    [Fact]
    public void APanelWithoutItsBarsSaysSoAndStillTakesProgress()
    {
        using var rig = new PanelRig();
        // The wiring does nothing, so the panel has its name and root but no label, bars or fills.
        UIPanelInGame panel = rig.Panel<UIPanelInGame>("PlayingLevel", (_, _) => { });

        panel.SetProgressLandmarks(0.6f);
        // Progress is kept even without an image to show it, and the later 0.2 replaces the 0.6.
        panel.SetProgress(0.2f);
        panel.ShowProgressBar(true);
        panel.SetLevel(3);

        Assert.Equal(0.2f, panel.progress, 5);
        // The warning has to name both the class and the empty field, so that whoever authored the
        // scene can find it.
        Assert.Contains(rig.Warnings, w => w.Contains("UIPanelInGame") && w.Contains("progressBarFillLandMarksB"));
        Assert.Empty(rig.Game.Errors);
    }

    // The display keeps the score without showing it, so the test reads the private field itself.
    private static int DisplayedScore(UIPanelInGame panel)
        => (int)typeof(UIPanelInGame).GetField("score", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(panel)!;

    [Theory]
    [InlineData(new[] { 100 }, 100)]
    [InlineData(new[] { 100, 250 }, 350)]
    [InlineData(new[] { 30, 0, 30, 30 }, 90)]
    public void PointsReachTheLevelScoreAndTheDisplayButNotTheCoins(int[] additions, int total)
    {
        using var rig = new InterfaceRig("{ \"currency\": 12, \"lastPlayedLevel\": 2 }");
        rig.StartLevel();
        LevelController level = LevelController.Instance;
        UIPanelInGame display = rig.Panels.GetPanel<UIPanelInGame>()!;
        // Read after the level has started, so whatever starting it may write is already in the
        // text compared at the end.
        string save = File.ReadAllText(rig.Game.PreferencesPath);

        foreach (int points in additions)
        {
            level.AddScore(points);
            Assert.Equal(level.score, DisplayedScore(display)); // passed on at every gain, not later
        }

        Assert.Equal(total, level.score);
        Assert.Equal(12, rig.GameMain.user.currency);
        // Points are not coins: the reward stays 0 and the save file keeps the very same text.
        Assert.Equal(0, level.currencyReward);
        Assert.Equal(save, File.ReadAllText(rig.Game.PreferencesPath));
    }
}

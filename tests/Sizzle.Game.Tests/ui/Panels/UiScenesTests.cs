/*
 * Runs the real main menu and level scenes at many screen sizes and checks the interface as it
 * lands on screen. Each test starts an InterfaceRig, lets game time pass, then hands the parts to
 * shared assertions that compare their screen rectangles, probe the buttons or measure their size.
 * The level tests go on through StartLevel and EndLevel, because the in-game panels and the end
 * panel are shown at different times and have to be measured separately.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class UiScenesTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1080, 1920 }, // the reference phone
        { 540, 960 },
        { 1080, 2400 }, // a long phone
        { 1536, 2048 }, // a tablet
        { 1920, 1080 }, // a desktop window turned wide
    };

    /// <summary>Every rectangle lies on screen and no two of them overlap.</summary>
    private static void AssertLaidOutApart(InterfaceRig rig, params (string Name, RectTransform Rect)[] parts)
    {
        var screen = new Rect(0f, 0f, rig.Host.ScreenWidth, rig.Host.ScreenHeight);
        var rects = parts.Select(p => (p.Name, Rect: InterfaceRig.ScreenRect(p.Rect))).ToArray();
        foreach ((string name, Rect r) in rects)
        {
            // Half a unit of slack absorbs layout rounding: a left edge at -0.4 passes, one at
            // -0.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{name} at {r} leaves the screen {screen}");
        }
        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Rect a = rects[i].Rect, b = rects[j].Rect;
                // Rectangles overlap only when their ranges cross on both axes. The slack lets
                // neighbours touch: if a ends at 100.4 and b starts at 100, then 100 < 99.9 is
                // false and they count as apart.
                bool overlap = a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
                Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b}");
            }
        }
    }

    /// <summary>The scripted finger reaches the button at its middle and near each corner of its face.</summary>
    private static void AssertReachable(InterfaceRig rig, Button button)
    {
        Rect r = InterfaceRig.ScreenRect(button.SceneObject.GetBehaviour<RectTransform>()!);
        // The corner points lie a fifth of the size in from each side. A 100 × 50 button at the
        // origin is probed at (50, 25), (20, 10), (80, 40), (20, 40) and (80, 10). Assert.Same
        // wants this very button at each point, so another button on top of any of them fails the
        // test.
        Vector2[] points = { r.Center, r.Min + r.Size * 0.2f, r.Max - r.Size * 0.2f, new(r.X + r.Width * 0.2f, r.YMax - r.Height * 0.2f), new(r.XMax - r.Width * 0.2f, r.Y + r.Height * 0.2f) };
        foreach (Vector2 p in points) Assert.Same(button, rig.Host.UI.ButtonAt(p));
    }

    /// <summary>
    /// Takes either a scene object or a behaviour, going through the behaviour's owner; any other
    /// kind of engine object fails the cast.
    /// </summary>
    private static RectTransform RectOf(EngineObject obj) => (obj as SceneObject ?? ((Behaviour)obj).SceneObject).GetBehaviour<RectTransform>()!;

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheMainMenuLaysOutWithoutOverlapAndItsButtonsAreReachable(int width, int height)
    {
        using var rig = new InterfaceRig(width: width, height: height);
        rig.Host.RunSeconds(1.2f);
        MainMenuController menu = rig.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;
        RectTransform hero = RectOf(rig.Host.Scenes.FindObject("Hero")!);

        AssertLaidOutApart(rig, ("logo", RectOf(menu.logo!)), ("burger", hero), ("play", RectOf(menu.buttonPlay!)),
            ("coins", RectOf(menu.currencyPanel!)), ("settings", RectOf(menu.topBar!.buttonSettings!)));
        AssertReachable(rig, menu.buttonPlay!);
        AssertReachable(rig, menu.topBar.buttonSettings!);
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheLevelInterfaceHasItsThreePanelsLaidOutWithoutOverlap(int width, int height)
    {
        using var rig = new InterfaceRig("{ \"currency\": 3 }", width, height);
        rig.StartLevel();
        GameUIController ui = rig.Panels;
        // Both comparisons are of sequences, so the order of the panels counts, and each name has
        // to stand at the same index as its type.
        Assert.Equal(new[] { "PlayingLevel", "Tutorials", "EndLevel" }, ui.panels.Select(p => p.name));
        Assert.Equal(new[] { typeof(UIPanelInGame), typeof(UIPanelTutorials), typeof(UIPanelEndGame) }, ui.panels.Select(p => p.GetType()));
        Assert.Equal(GameMain.LevelUISceneName, ui.SceneObject.Scene!.Name);

        // At the start: the display and the hints are up, the end panel is not, and no bar or hint is on yet.
        UIPanelInGame inGame = ui.GetPanel<UIPanelInGame>()!;
        UIPanelTutorials hints = ui.GetPanel<UIPanelTutorials>()!;
        UIPanelEndGame end = ui.GetPanel<UIPanelEndGame>()!;
        Assert.True(inGame.active && hints.active && !end.active);
        // The panel's active flag and its content object are separate states, so both are checked.
        Assert.False(end.root!.SceneObject.ActiveSelf);
        Assert.False(inGame.progressBar!.ActiveSelf || inGame.progressBarLandmarks!.ActiveSelf);
        Assert.False(hints.seasonTutorialActive || hints.cookTutorialActive || hints.cutTutorialActive || hints.sauceTutorialActive);
        Assert.Equal("LEVEL 1", inGame.tmpLevel!.Value);

        // The bar a step shows does not run into the label or the hint.
        inGame.ShowProgressBarLandMarks(true);
        hints.ShowCutTutorial();
        rig.Host.RunSeconds(0.5f);
        // The hint is measured by its "Pill" child, so only the pill has to stay clear of the bar
        // and the label, not the whole tutorial object.
        AssertLaidOutApart(rig, ("level", RectOf(inGame.tmpLevel)), ("bar", RectOf(inGame.progressBarLandmarks!)),
            ("hint", RectOf(hints.cutTutorial!.Transform.Find("Pill")!.SceneObject)));

        rig.EndLevel(125);
        rig.Host.RunSeconds(2f);
        Assert.True(end.active);
        // The roles are now the reverse of the start: the end panel is up and the contents of the
        // other two are off.
        Assert.False(inGame.root!.SceneObject.ActiveSelf || hints.root!.SceneObject.ActiveSelf);
        // The ribbon is reached as the parent of the level number's label, so moving that label in
        // the hierarchy changes what is measured here.
        AssertLaidOutApart(rig, ("ribbon", RectOf(end.tmpLevelNumber!.Transform.Parent!.SceneObject)), ("stars", end.starsPanel!),
            ("reward", end.rewardPanel!), ("next", RectOf(end.buttonNextLevel!)), ("replay", RectOf(end.buttonReplay!)), ("coins", end.currencyPanel!));
        AssertReachable(rig, end.buttonNextLevel!);
        AssertReachable(rig, end.buttonReplay!);
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// Every button of the loaded scenes, shown or not (the panels' buttons are laid out while
    /// hidden), is at least a finger's 44 points on each side as drawn.
    /// </summary>
    private static void AssertTouchTargets(InterfaceRig rig, string where)
    {
        var buttons = new List<Button>();
        foreach (Scene scene in rig.Host.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.Roots) root.GetBehavioursInChildren(buttons, includeInactive: true);
        }
        // Without this check a search that found no buttons would pass, as the list of small ones
        // would be empty too.
        Assert.NotEmpty(buttons);
        // Offenders are gathered before asserting, so one failure names them all. Sizes are
        // printed rounded: a width of 43.9 fails yet reads as 44.
        var small = new List<string>();
        foreach (Button button in buttons)
        {
            Rect r = InterfaceRig.ScreenRect(button.SceneObject.GetBehaviour<RectTransform>()!);
            if (r.Width < 44f || r.Height < 44f) small.Add($"{button.SceneObject.Name} {r.Width:0} x {r.Height:0}");
        }
        Assert.True(small.Count == 0, $"{where}: buttons under 44 points: {string.Join(", ", small)}");
    }

    /// <summary>The smallest window the game is played in, and the picture of a wide 1280 × 720 one, at one pixel a point.</summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(405, 720)]
    public void EveryButtonIsAFingersTouchTargetOnTheSmallestWindows(int width, int height)
    {
        using var rig = new InterfaceRig(width: width, height: height);
        rig.Host.RunSeconds(1.2f);
        // The menu is measured before the level starts, since the helper sees only the scenes
        // loaded at that moment.
        AssertTouchTargets(rig, "main menu");
        rig.StartLevel();
        rig.EndLevel(50);
        rig.Host.RunSeconds(2.5f);
        AssertTouchTargets(rig, "level");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 4000)]
    [InlineData(4000, 1)]
    public void AScreenShrunkToAlmostNothingStillRunsBothScenes(int width, int height)
    {
        // No layout is checked at these sizes. The test asks only that both scenes run without
        // errors and that the reward still reaches the end panel's text.
        using var rig = new InterfaceRig(width: width, height: height);
        rig.Host.RunSeconds(1.2f);
        rig.StartLevel();
        rig.EndLevel(130);
        rig.Host.RunSeconds(3f);
        Assert.Equal("130", rig.Panels.GetPanel<UIPanelEndGame>()!.coinsReward!.Value);
        Assert.DoesNotContain(rig.Game.Errors, e => e.Length > 0);
    }
}

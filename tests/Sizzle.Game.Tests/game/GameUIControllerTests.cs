/*
 * Checks how the panel controller chooses, shows and hides the panels in its list. Each test
 * creates a TestHost first, builds panels with GameRig.Panel and passes them to a controller
 * instantiated from a template. The panels write their shows and hides into one shared journal, so
 * a test can compare the order of the calls as well as the flags they leave behind.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.game;

public sealed class GameUIControllerTests
{
    /// <summary>
    /// The list is set on the template before instantiation, and the instance still refers to the
    /// very panel objects passed in, which the identity checks rely on.
    /// </summary>
    private static GameUIController Controller(params UIPanel[] panels)
    {
        var template = new Template("GameUI");
        template.Root.AddBehaviour<GameUIController>().panels = panels;
        return EngineObject.Instantiate(template).GetBehaviour<GameUIController>()!;
    }

    /// <summary>
    /// Starts from panels that are all shown, so a later hide is a real change, and clears the
    /// journal so it holds only what the controller does.
    /// </summary>
    private static TestPanel[] ShownPanels(List<string> journal, params string[] keys)
    {
        TestPanel[] panels = keys.Select(k => GameRig.Panel<TestPanel>(k, journal)).ToArray();
        foreach (TestPanel p in panels) p.Show(false);
        journal.Clear();
        return panels;
    }

    [Fact]
    public void ShowingPanelsVisitsThemInOrderShowingTheNamedAndHidingTheRestAtOnce()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        TestPanel[] panels = ShownPanels(journal, "PlayingLevel", "Tutorials", "EndLevel", "Extra");
        GameUIController ui = Controller(panels);

        // A repeated name shows its panel once, an unknown name is ignored, and "extra" does not
        // match "Extra" because case counts.
        ui.ShowPanels("Tutorials", "Tutorials", "NoSuchPanel", "extra");

        Assert.Equal(new[] { "hide:PlayingLevel", "show:Tutorials", "hide:EndLevel", "hide:Extra" }, journal);
        Assert.Equal(new[] { false, true, false, false }, panels.Select(p => p.active));
        Assert.All(panels, p => Assert.False(p.transitioning));
    }

    [Fact]
    public void ShowingNoPanelsHidesEveryOneAtOnce()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        TestPanel[] panels = ShownPanels(journal, "PlayingLevel", "Tutorials", "EndLevel");
        GameUIController ui = Controller(panels);

        ui.ShowPanels();

        Assert.Equal(new[] { "hide:PlayingLevel", "hide:Tutorials", "hide:EndLevel" }, journal);
        Assert.All(panels, p => Assert.False(p.active || p.transitioning || p.root!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void APanelIsFoundByItsClassInListOrder()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        TestPanel plain = GameRig.Panel<TestPanel>("A", journal);
        OtherTestPanel firstOther = GameRig.Panel<OtherTestPanel>("B", journal);
        OtherTestPanel secondOther = GameRig.Panel<OtherTestPanel>("C", journal);
        GameUIController ui = Controller(secondOther, plain, firstOther);

        Assert.Same(secondOther, ui.GetPanel<OtherTestPanel>());
        Assert.Same(secondOther, ui.GetPanel<TestPanel>());
        Assert.Same(secondOther, ui.GetPanel<UIPanel>());
        Assert.Null(ui.GetPanel<UnlistedPanel>());

        // The destroyed panel stays in the controller's list but is passed over, so each lookup
        // moves on to the next match.
        EngineObject.DestroyImmediate(secondOther.SceneObject);
        Assert.Same(plain, ui.GetPanel<TestPanel>());
        Assert.Same(firstOther, ui.GetPanel<OtherTestPanel>());
        Assert.Null(Controller().GetPanel<UIPanel>());
    }

    [Fact]
    public void TwoPanelsWithOneNameAreReportedAndBothFollowTheName()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        TestPanel[] panels = ShownPanels(journal, "EndLevel", "EndLevel");
        GameUIController ui = Controller(panels);
        Assert.Contains(t.LogSink.Texts(LogLevel.Warning), w => w.Contains("two panels are named \"EndLevel\""));
        ui.ShowPanels("EndLevel");
        Assert.Equal(new[] { "show:EndLevel", "show:EndLevel" }, journal);
    }

    public sealed class UnlistedPanel : UIPanel
    {
    }
}

/*
 * Checks the tutorial hints, which pop in and shrink away on request over about 0.3 s each way. A
 * hide asked for while a hint is appearing waits for the appear to end, and a show that comes
 * after that waiting hide is dropped. Every hint keeps its own state, so one can appear while
 * another is leaving. The tests build the panel on a PanelRig, send requests, step frames, and use
 * Watch to record when a hint was on and how large it was.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class UIPanelTutorialsTests
{
    /// <summary>
    /// The four hints are wired before the panel comes alive, and Hint hands them over switched
    /// off, so the tests begin with nothing shown.
    /// </summary>
    private static UIPanelTutorials Build(PanelRig rig) => rig.Panel<UIPanelTutorials>("Tutorials", (p, root) =>
    {
        p.seasonTutorial = Hint(rig, "Season", root);
        p.cookTutorial = Hint(rig, "Cook", root);
        p.cutTutorial = Hint(rig, "Cut", root);
        p.sauceTutorial = Hint(rig, "Sauce", root);
    });

    private static SceneObject Hint(PanelRig rig, string name, Transform root)
    {
        SceneObject hint = rig.Element(name, root).SceneObject;
        hint.SetActive(false);
        return hint;
    }

    /// <summary>Frames until <paramref name="seconds"/> have passed, noting each frame's end time and whether the hint was on.</summary>
    private static List<(float Time, bool On, float Scale)> Watch(PanelRig rig, SceneObject hint, float seconds, float from = 0f)
    {
        var seen = new List<(float, bool, float)>();
        // Rounded and not cut off, because 0.1 s divided by a sixtieth may land a hair under 6 and
        // lose a frame.
        int frames = (int)MathF.Round(seconds / rig.Host.FrameDelta);
        for (int i = 1; i <= frames; i++)
        {
            rig.Frame();
            // Adding the start offset lets a second call carry on the clock of the first, so that
            // both lists can be joined.
            seen.Add((from + i * rig.Host.FrameDelta, hint.ActiveSelf, hint.Transform.LocalScale.X));
        }
        return seen;
    }

    /// <summary>
    /// Throws when the hint was on in every frame, which fails the test that asked.
    /// </summary>
    private static float SwitchedOffAt(List<(float Time, bool On, float Scale)> seen)
        => seen.First(s => !s.On).Time;

    [Fact]
    public void AHideAskedDuringTheAppearRunsAfterItSoTheHintIsOffAtAboutSixTenths()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        SceneObject hint = panel.cutTutorial!;

        panel.ShowCutTutorial();
        Assert.True(panel.cutTutorialActive);
        // The size drops to zero in the call itself, so the hint isn't seen at full size for a
        // frame before it grows.
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        var seen = Watch(rig, hint, 0.1f);
        // Asked at 0.1 s, but the appear runs to 0.3 s and the hide takes another 0.3 s, so the
        // hint goes off at about 0.6 s and not at 0.4 s.
        panel.HideCutTutorial();
        seen.AddRange(Watch(rig, hint, 0.8f, 0.1f));

        float off = SwitchedOffAt(seen);
        Assert.InRange(off, 0.59f, 0.65f);
        Assert.All(seen.Where(s => s.Time < off), s => Assert.True(s.On));
        Assert.All(seen.Where(s => s.Time >= off), s => Assert.False(s.On));
        Assert.False(panel.cutTutorialActive);
        // The appear completed (full size at 0.3 s) before the hide began to shrink it.
        (float _, bool _, float atAppearEnd) = seen.First(s => s.Time >= 0.295f);
        // Near full size at 0.3 s shows that the appear wasn't cut short; the margin allows for
        // where the frame falls.
        Assert.InRange(atAppearEnd, 0.95f, 1.05f);
        Assert.Equal(0f, seen.Last().Scale, 4);
    }

    [Fact]
    public void ShowHideShowWithinOneAppearKeepsTheHideAndDropsTheSecondShow()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        SceneObject hint = panel.seasonTutorial!;

        panel.ShowSeasonTutorial();
        rig.Seconds(0.05f);
        panel.HideSeasonTutorial();
        rig.Seconds(0.05f);
        panel.ShowSeasonTutorial();
        var seen = Watch(rig, hint, 1.5f, 0.1f);

        // The same time as with a hide alone: the second show neither cancels the waiting hide nor
        // delays it.
        Assert.InRange(SwitchedOffAt(seen), 0.59f, 0.65f);
        // Watched until 1.6 s, long enough for a show that had been kept waiting to bring the hint
        // back.
        Assert.False(seen.Last().On);
        Assert.False(panel.seasonTutorialActive);
    }

    [Fact]
    public void AHideAskedEveryFrameRunsOnceAndTheHintStaysHidden()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        SceneObject hint = panel.sauceTutorial!;
        panel.ShowSauceTutorial();
        // Lets the appear finish, so the first hide below finds the hint idle and starts at once.
        rig.Seconds(0.5f);

        var seen = new List<bool>();
        for (int i = 0; i < 90; i++)
        {
            panel.HideSauceTutorial();
            rig.Frame();
            seen.Add(hint.ActiveSelf);
        }
        int off = seen.IndexOf(false);
        // 0.3 s is 18 frames. Were each request to restart the hide, the hint would still be on
        // after all 90.
        Assert.InRange(off, 15, 22); // one 0.3 s hide, not one restarted every frame
        Assert.DoesNotContain(true, seen.Skip(off));

        // Nothing is left waiting: a show after the requests stop brings the hint back.
        rig.Seconds(0.5f);
        panel.ShowSauceTutorial();
        rig.Seconds(0.5f);
        Assert.True(panel.sauceTutorialActive);
        Assert.Equal(1f, hint.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AShowOfAShownIdleHintPopsItAgainFromNothing()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        panel.ShowCookTutorial();
        rig.Seconds(0.5f);
        Assert.Equal(1f, panel.cookTutorial!.Transform.LocalScale.X, 4);

        panel.ShowCookTutorial();
        // The hint is already at full size, so a scale of zero proves that the pop starts over and
        // the request isn't ignored.
        Assert.Equal(Vector3.Zero, panel.cookTutorial.Transform.LocalScale);
        rig.Seconds(0.5f);
        Assert.Equal(1f, panel.cookTutorial.Transform.LocalScale.X, 4);
        Assert.True(panel.cookTutorialActive);
    }

    [Fact]
    public void AHideOfAHiddenIdleHintNeverShowsIt()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        // The hint is off from the start, so a hide that switched it on in order to shrink it
        // would show up in the frames watched.
        panel.HideSeasonTutorial();
        var seen = Watch(rig, panel.seasonTutorial!, 0.6f);
        Assert.DoesNotContain(seen, s => s.On);
        Assert.False(panel.seasonTutorialActive);

        // The hide ran to its end: a show now starts at once.
        panel.ShowSeasonTutorial();
        // On in the same call, without a frame in between, so nothing from the earlier hide is
        // still holding the hint.
        Assert.True(panel.seasonTutorialActive);
        Assert.Equal(Vector3.Zero, panel.seasonTutorial!.Transform.LocalScale);
    }

    [Fact]
    public void HintsNeverWaitForEachOther()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        panel.ShowCookTutorial();
        rig.Seconds(0.5f);
        panel.HideCookTutorial();
        // The cook hint is now a third of the way through its hide, with about 0.2 s left.
        rig.Seconds(0.1f);

        panel.ShowCutTutorial();
        Assert.True(panel.cutTutorialActive);
        Assert.Equal(Vector3.Zero, panel.cutTutorial!.Transform.LocalScale);
        rig.Frames(3);
        Assert.True(panel.cutTutorial.Transform.LocalScale.X > 0f);
        Assert.True(panel.cookTutorialActive); // still hiding
        // By now the cook hint's hide is over and the cut hint has finished appearing, and the end
        // of one must not switch off the other.
        rig.Seconds(0.4f);
        Assert.False(panel.cookTutorialActive);
        Assert.True(panel.cutTutorialActive);
    }

    [Fact]
    public void ActiveFollowsTheHintsOwnSwitchNotItsParents()
    {
        using var rig = new PanelRig();
        UIPanelTutorials panel = Build(rig);
        panel.ShowSauceTutorial();
        // Switching off the parent hides the hint on screen but leaves its own switch on, and that
        // switch is what the property reports.
        panel.root!.SceneObject.SetActive(false);
        Assert.True(panel.sauceTutorialActive);
        Assert.False(panel.seasonTutorialActive);
    }

    [Fact]
    public void AMissingHintIsReportedAndItsRequestsDoNothing()
    {
        using var rig = new PanelRig();
        // Just the cut hint is wired, so the season requests below meet an empty field.
        UIPanelTutorials panel = rig.Panel<UIPanelTutorials>("Tutorials", (p, root) => p.cutTutorial = Hint(rig, "Cut", root));
        panel.ShowSeasonTutorial();
        panel.HideSeasonTutorial();
        rig.Seconds(0.5f);
        Assert.False(panel.seasonTutorialActive);
        Assert.Contains(rig.Warnings, w => w.Contains("seasonTutorial"));
        // A missing hint costs a warning and no error, and the requests for it return without
        // throwing.
        Assert.Empty(rig.Game.Errors);
    }
}

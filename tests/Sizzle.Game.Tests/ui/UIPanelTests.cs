/*
 * Checks the show and hide cycle of UIPanel: its active and transitioning flags, its content
 * object, the content's position and the warning given when there is no content. Build supplies a
 * panel whose content starts hidden and out of place, so a test can tell that a call really put it
 * right. The base animations finish within the call itself; SlowPanel adds a wait to the show so
 * that the state in between can be observed.
 */
using System.Collections;
using System.Numerics;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui;

public sealed class UIPanelTests
{
    /// <summary>
    /// The caller owns the returned scene and has to dispose it, which each test does with a using
    /// block.
    /// </summary>
    private static (UiScene Scene, T Panel) Build<T>() where T : UIPanel, new()
    {
        var scene = new UiScene();
        RectTransform holder = scene.Element("PanelHolder");
        var panel = holder.SceneObject.AddBehaviour<T>();
        panel.name = "PlayingLevel";
        panel.root = scene.Element("Content", holder.Transform);
        panel.root.AnchoredPosition = new Vector2(300f, -120f); // left where a slide-out animation put it
        panel.root.SceneObject.SetActive(false);
        return (scene, panel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingLeavesThePanelShownWhenTheCallReturns(bool animation)
    {
        (UiScene scene, UIPanel panel) = Build<UIPanel>();
        using (scene)
        {
            // No frame is run after the call, so even the animated form has to finish inside it.
            panel.Show(animation);

            Assert.True(panel.active);
            Assert.False(panel.transitioning);
            Assert.True(panel.root!.SceneObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, panel.root.AnchoredPosition);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HidingLeavesThePanelHiddenWhenTheCallReturns(bool animation)
    {
        (UiScene scene, UIPanel panel) = Build<UIPanel>();
        using (scene)
        {
            panel.Show(false);
            // Moved away on purpose, so the zero position asserted below can only come from Hide.
            panel.root!.AnchoredPosition = new Vector2(0f, 500f);

            panel.Hide(animation);

            Assert.False(panel.active);
            Assert.False(panel.transitioning);
            Assert.False(panel.root.SceneObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, panel.root.AnchoredPosition);
        }
    }

    [Fact]
    public void AnAnimatedShowIsTransitioningUntilItsRoutineCompletesAndKeepsTheOldActiveFlagMeanwhile()
    {
        (UiScene scene, SlowPanel panel) = Build<SlowPanel>();
        using (scene)
        {
            // Showing and hiding without animation first leaves active false, so the assertions
            // can tell the old flag from the one set when the animated show ends.
            panel.Show(false);
            panel.Hide(false);
            panel.Show(true);

            Assert.True(panel.transitioning);
            Assert.False(panel.active); // showing: active as before
            Assert.True(panel.root!.SceneObject.ActiveSelf); // content is on while it animates
            // The show waits 0.5 s: 0.45 s falls short of it and 0.55 s is past it, with several
            // frames to spare on either side.
            scene.Host.RunSeconds(0.45f);
            Assert.True(panel.transitioning);
            scene.Host.RunSeconds(0.1f);
            Assert.True(panel.active);
            Assert.False(panel.transitioning);
        }
    }

    [Fact]
    public void ShowingAShownPanelPlaysItsShowAgainAndHidingAHiddenOneHidesAgain()
    {
        (UiScene scene, SlowPanel panel) = Build<SlowPanel>();
        using (scene)
        {
            panel.Show(true);
            scene.Host.RunSeconds(1f);
            panel.Show(true);
            // A count of 2 right after the call shows that the second show was not skipped and
            // that its routine took its first step inside Show.
            Assert.Equal(2, panel.Shows);
            Assert.True(panel.transitioning);

            // The second show is still waiting here, so this hide has to end the transition. The
            // animated hide after it finishes at once, because SlowPanel slows only the show.
            panel.Hide(false);
            panel.Hide(true);
            Assert.False(panel.active);
            Assert.False(panel.transitioning);
            Assert.False(panel.root!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void APanelWithoutContentKeepsItsFlagsAndSaysWhatIsMissing()
    {
        using var scene = new UiScene();
        var panel = scene.Element("Empty").SceneObject.AddBehaviour<UIPanel>();
        panel.name = "EndLevel";
        // No root was assigned, so there is nothing to turn on or move, but the flag must still
        // follow each call.
        panel.Show(false);
        Assert.True(panel.active);
        panel.Hide();
        Assert.False(panel.active);
        Assert.Contains(scene.Log.Texts(Sizzle.Engine.Diagnostics.LogLevel.Warning), l => l.Contains("\"EndLevel\"") && l.Contains("no root"));
    }

    /// <summary>A panel whose show takes half a second of game time before the base show completes it.</summary>
    private sealed class SlowPanel : UIPanel
    {
        public int Shows;

        /// <summary>
        /// An iterator's body runs only once it is stepped, so Shows counts routines that started,
        /// not calls to this method.
        /// </summary>
        protected override IEnumerator AnimationShow()
        {
            Shows++;
            yield return new WaitForSeconds(0.5f);
            yield return base.AnimationShow();
        }
    }
}

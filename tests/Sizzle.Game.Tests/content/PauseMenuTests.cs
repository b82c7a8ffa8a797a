/*
 * Drives the pause overlay of a real level with taps, keys and focus changes, and compares the
 * host's pause state with the overlay's visibility after each. StartLevel brings up level 1 and
 * hands back its menu, and Tap presses a button at the middle point that Centre computes. Each
 * test owns its ContentRig and ends by requiring that the rig recorded no problems.
 */
using System.Numerics;
using Sizzle.Content.Scenes.LevelUI;
using Sizzle.Engine.Input;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class PauseMenuTests
{
    private static Vector2 Centre(Button b)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        b.SceneObject.GetBehaviour<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 40) and
        // (300, 100) give (200, 70).
        return (corners[0] + corners[2]) / 2f;
    }

    private static void Tap(ContentRig rig, Button b)
    {
        rig.Host.Script.Tap(Centre(b));
        rig.Host.RunFrames(2);
    }

    private static PauseMenu StartLevel(ContentRig rig)
    {
        rig.GameMain.GoToLevel(1);
        PauseMenu? menu = null;
        // The condition stores what it finds, so menu is non-null once this assertion has passed.
        Assert.True(rig.Host.RunUntil(() => (menu = rig.Host.Scenes.FindFirstObjectByType<PauseMenu>()) is not null, 600));
        rig.Host.RunFrames(30);
        return menu!;
    }

    [Fact]
    public void ThePauseButtonHoldsTheLevelUnderTheOverlayAndEscResumesIt()
    {
        using var rig = new ContentRig();
        PauseMenu menu = StartLevel(rig);
        Assert.False(menu.overlay!.ActiveSelf);

        Tap(rig, menu.buttonPause!);
        Assert.True(rig.Host.IsPaused);
        Assert.True(menu.overlay.ActiveSelf);
        // Sampled after the pause has taken hold; exact equality 120 frames later shows that the
        // clock stood still.
        double time = rig.Host.Clock.RealTimeAsDouble;
        rig.Host.RunFrames(120);
        Assert.Equal(time, rig.Host.Clock.RealTimeAsDouble);

        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.False(rig.Host.IsPaused);
        Assert.False(menu.overlay.ActiveSelf);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void FocusLossPausesTheLevelUntilThePlayerResumesAndMainMenuLeavesItUnpaused()
    {
        using var rig = new ContentRig();
        PauseMenu menu = StartLevel(rig);

        rig.Host.SetFocused(false);
        // Focus is back before a frame runs, so the pause has to outlast the loss that caused it.
        rig.Host.SetFocused(true);
        rig.Host.Frame();
        Assert.True(rig.Host.IsPaused);
        Assert.True(menu.overlay!.ActiveSelf);
        Tap(rig, menu.buttonResume!);
        Assert.False(rig.Host.IsPaused);

        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.True(rig.Host.IsPaused);
        Tap(rig, menu.buttonMainMenu!);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.FindFirstObjectByType<MainMenuController>() is not null, 600));
        Assert.False(rig.Host.IsPaused);
        Assert.False(rig.Host.PauseMenuAvailable); // Esc on the menu pauses nothing
        Assert.Empty(rig.Problems);
    }
}

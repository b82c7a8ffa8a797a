/*
 * Checks how pointer input on a headless host turns into button clicks, button states and image
 * tints. Tests build a UiFixture, place buttons whose listener adds the button's name to a shared
 * list, script the pointer and compare that list. Scripted input is taken up when a frame runs, so
 * a press and its release get separate frames, either by hand through Script or with the fixture's
 * Tap. At the default 1080 by 1920 screen a canvas unit equals a pixel, so Centre serves both as a
 * button's position and as a screen point.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Together with Size this gives a button covering x 390 to 690 and y 900 to 1020 at canvas
    /// scale 1.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Size = new(300f, 120f);

    [Fact]
    public void AClickIsAPressAndAReleaseBothOnTheButton()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("play", Centre, Size, clicks);

        f.Host.Script.Press(Centre);
        f.Host.Frame();
        Assert.Empty(clicks); // nothing on the way down
        f.Host.Script.Release(Centre + new Vector2(100f, 0f)); // still on it
        f.Host.Frame();
        Assert.Equal(new[] { "play" }, clicks);

        // Two crossed gestures follow, press on and release off, then press off and release on,
        // and neither may add to the one click already counted. The point (100, 100) is far
        // outside the button's rectangle.
        f.Host.Script.Press(Centre);
        f.Host.Frame();
        f.Host.Script.Release(new Vector2(100f, 100f)); // slid off before letting go
        f.Host.Frame();
        f.Host.Script.Press(new Vector2(100f, 100f));
        f.Host.Frame();
        f.Host.Script.Release(Centre); // slid on: it was not pressed there
        f.Host.Frame();
        Assert.Single(clicks);
    }

    /// <summary>
    /// The first value selects a case of the switch below by its exact text, the second is the name
    /// that must end up in the click list. An arrangement that matches no case would leave the
    /// lower button alone under the pointer, so keep both places in step.
    /// </summary>
    public static TheoryData<string, string> Overlaps => new()
    {
        { "later sibling", "top" },
        { "child of the lower button", "child" },
        { "label on the lower button", "bottom" },
        { "image over the lower button", "" },
        { "image over it that ignores the pointer", "bottom" },
        { "disabled button over it", "" },
        { "button on a switched-off object over it", "bottom" },
        { "button on a higher canvas enabled earlier", "other canvas" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OnlyTheTopmostTargetUnderThePointerIsReached(string arrangement, string expected)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button bottom = f.Button("bottom", Centre, Size, clicks);
        switch (arrangement)
        {
            case "later sibling":
                f.Button("top", Centre, Size, clicks);
                break;
            case "child of the lower button":
                // Positions count from the parent's bottom-left corner, so (150, 60), half of
                // Size, puts the child's centre on the lower button's centre.
                f.Button("child", new Vector2(150f, 60f), new Vector2(100f, 100f), clicks, bottom.Transform);
                break;
            case "label on the lower button":
                f.Element("label", Vector2.Zero, Size, Size / 2f, bottom.Transform).SceneObject.AddBehaviour<Text>().Value = "PLAY";
                break;
            case "image over the lower button":
                // This image has no button of its own and spans 600 by 240 units, so it covers the
                // lower button completely. The next case differs from it in RaycastTarget.
                f.Element("panel", Vector2.Zero, Size * 2f, Centre).SceneObject.AddBehaviour<Image>();
                break;
            case "image over it that ignores the pointer":
                f.Element("glow", Vector2.Zero, Size * 2f, Centre).SceneObject.AddBehaviour<Image>().RaycastTarget = false;
                break;
            case "disabled button over it":
                f.Button("disabled", Centre, Size, clicks).Interactable = false;
                break;
            case "button on a switched-off object over it":
                f.Button("hidden", Centre, Size, clicks).SceneObject.SetActive(false);
                break;
            case "button on a higher canvas enabled earlier":
                // The popup gets sort order 5 while the toggling below makes it the first to be
                // registered. The two orders then disagree, and a hit test that went by
                // registration would reach the wrong button.
                var popup = new SceneObject("popup").AddBehaviour<Canvas>();
                popup.SortOrder = 5;
                f.Button("other canvas", Centre, Size, clicks, popup.Transform);
                f.Canvas.SceneObject.SetActive(false); // re-enable the first canvas so it registers after the popup
                f.Canvas.SceneObject.SetActive(true);
                break;
        }

        f.Tap(Centre);

        // The whole list is compared, so a click that also reached the lower button fails the case
        // just as a missing one does.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void AButtonSwitchedOffBetweenPressAndReleaseDoesNotClick()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button b = f.Button("next", Centre, Size, clicks);
        f.Host.Script.Press(Centre);
        f.Host.Frame();
        b.SceneObject.SetActive(false);
        f.Host.Script.Release(Centre);
        f.Host.Frame();
        // Switching the button on again and running one more frame shows that the press was
        // dropped, not merely held back while the object was inactive.
        b.SceneObject.SetActive(true);
        f.Host.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonPoppingInFromScaleZeroCannotBeHitUntilItHasSize()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button b = f.Button("replay", Centre, Size, clicks);
        b.Transform.LocalScale = Vector3.Zero;
        // The tap lands exactly on the button's position, the one point a collapsed rectangle
        // still contains, so a bounds test with inclusive edges would not be enough to reject it.
        f.Tap(Centre);
        b.Transform.LocalScale = new Vector3(1f, 0f, 0f); // flat, as at the very start of some pops
        f.Tap(Centre);
        Assert.Empty(clicks);
        // At a fifth of its size the button spans 60 by 24 units about Centre, which is enough to
        // be hit. The zero Z scale must not count against it.
        b.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0f);
        f.Tap(Centre);
        Assert.Single(clicks);
    }

    [Fact]
    public void ARotatedButtonIsHitOnlyInsideItsTurnedOutline()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button b = f.Button("diamond", Centre, new Vector2(200f, 200f), clicks);
        // Turned by 45 degrees, the square's corners reach 100 × √2, about 141, from the centre
        // along the axes. The point (95, 95) is outside because 95 + 95 = 190 exceeds 141, and
        // (135, 0) is inside because 135 does not.
        b.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        f.Tap(Centre + new Vector2(95f, 95f)); // inside the upright square, outside the diamond
        Assert.Empty(clicks);
        f.Tap(Centre + new Vector2(135f, 0f)); // outside the square, inside the diamond's tip
        Assert.Single(clicks);
    }

    [Fact]
    public void HitTestingFollowsTheCanvasScaleOnASmallerWindow()
    {
        // Half the reference size gives a canvas scale of 0.5, so on screen the button covers x
        // 195 to 345 and y 450 to 510.
        using var f = new UiFixture(540, 960);
        var clicks = new List<string>();
        f.Button("play", Centre, Size, clicks);
        f.Tap(Centre); // canvas point (540, 960) is screen point (270, 480) here; (540, 960) is off the button
        Assert.Empty(clicks);
        f.Tap(Centre / 2f);
        Assert.Single(clicks);
    }

    [Fact]
    public void LooksFollowThePointerAndTintTheButtonsImage()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button b = f.Button("play", Centre, Size, clicks);
        Image image = b.SceneObject.GetBehaviour<Image>()!;

        f.Host.Script.MoveTo(Centre);
        f.Host.Frame();
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal(b.HighlightedColor, image.Tint);

        f.Host.Script.Press(Centre);
        f.Host.Frame();
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Same(b, f.Host.UI.PressedButton);
        Assert.Equal(b.PressedColor, image.DrawColor);

        // The pointer is still held down here, yet once it is off the button the state is Normal
        // and not Pressed.
        f.Host.Script.MoveTo(Vector2.Zero);
        f.Host.Frame();
        Assert.Equal(ButtonState.Normal, b.State);

        // Press and release are both on the button, but it stops being interactable in between,
        // and that decides the state, the tint and the missing click.
        b.Interactable = false;
        f.Host.Script.Release(Centre);
        f.Host.Frame();
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, image.Tint);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHearTheClick()
    {
        using var f = new UiFixture();
        var sink = new MemoryLogSink();
        f.Host.Log.AddSink(sink);
        var clicks = new List<string>();
        Button b = f.Button("play", Centre, Size, clicks);
        // The fixture's own listener was added first, so the throwing one sits between two that
        // record. The expected list shows that listeners run in the order they were added and that
        // the exception does not end the round.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        b.OnClick.AddListener(() => clicks.Add("after"));

        f.Tap(Centre);

        Assert.Equal(new[] { "play", "after" }, clicks);
        Assert.Contains(sink.Texts(LogLevel.Error), l => l.Contains("listener broke"));
    }

    [Fact]
    public void TheDestroyedOrDisabledButtonLeavesNoStaleHitBehind()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button under = f.Button("under", Centre, Size, clicks);
        Button over = f.Button("over", Centre, Size, clicks);
        EngineObject.DestroyImmediate(over.SceneObject);
        f.Tap(Centre);
        under.Enabled = false; // a disabled button lets its image block but never clicks
        f.Tap(Centre);
        // One entry for two taps: the first reached the lower button once the upper was destroyed,
        // the second found it disabled.
        Assert.Equal(new[] { "under" }, clicks);
    }
}

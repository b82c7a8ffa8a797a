/*
 * Checks that input arriving between frames is neither lost nor merged. Pointer changes wait in a
 * queue that gives out one per frame, while moves only update the newest position. Key taps are
 * all delivered together to the next frame and then cleared.
 */
using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.UI;
using Sizzle.TestKit;

namespace Sizzle.Engine.Tests.Input;

public sealed class InputQueueTests
{
    [Fact]
    public void APressAndAReleaseBetweenTwoFramesGiveAPressThenAReleaseAndOneClick()
    {
        int clicks = 0;
        var at = new Vector2(540f, 960f);
        using var host = TestHosts.WithScene(build: s =>
        {
            var canvas = s.CreateObject("canvas").AddBehaviour<Canvas>();
            var rt = RectTransform.Create("button", canvas.Transform).Place(Vector2.Zero, new Vector2(300f, 120f), at);
            rt.SceneObject.AddBehaviour<Image>();
            rt.SceneObject.AddBehaviour<Button>().OnClick.AddListener(() => clicks++);
        }, runFirstFrame: true);

        // Both events arrive before any frame runs. The next frame takes the press and the one
        // after it the release, so the button sees a full click.
        host.Script.Press(at);
        host.Script.Release(at);
        host.Frame();
        Assert.True(host.Pointer.Pressed);
        Assert.False(host.Pointer.Released);
        host.Frame();
        Assert.True(host.Pointer.Released);
        host.Frame();
        Assert.False(host.Pointer.Pressed || host.Pointer.Released);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EveryChangeIsKeptInOrderWithItsPlaceAndMovesOnlyUpdateTheLatest()
    {
        var q = new PointerEventQueue();
        q.Record(false, new Vector2(1, 1));
        q.Record(false, new Vector2(2, 2));      // a move: nothing queued
        q.Record(true, new Vector2(3, 3));
        q.Record(true, new Vector2(4, 4));       // a drag while down moves the queued press
        q.Record(false, new Vector2(5, 5));
        q.Record(true, new Vector2(6, 6));

        // Five reads meet three queued changes; once the queue is empty, Next repeats the latest
        // state, here down at (6, 6).
        var seen = Enumerable.Range(0, 5).Select(_ => q.Next()).ToArray();
        Assert.Equal(new[]
        {
            new PointerSample(true, new Vector2(4, 4)),
            new PointerSample(false, new Vector2(5, 5)),
            new PointerSample(true, new Vector2(6, 6)),
            new PointerSample(true, new Vector2(6, 6)),
            new PointerSample(true, new Vector2(6, 6)),
        }, seen);
    }

    [Fact]
    public void AKeyTapReachesExactlyTheNextFrame()
    {
        using var host = TestHosts.WithScene(runFirstFrame: true);
        host.Keys.Tap(Key.F12);
        host.Keys.Tap(Key.Q, KeyModifiers.Control);
        host.Frame();
        Assert.True(host.Keyboard.WasPressed(Key.F12));
        Assert.True(host.Keyboard.WasPressed(Key.Q, KeyModifiers.Control));
        // F12 was tapped without a modifier, so asking for it with Alt must not match.
        Assert.False(host.Keyboard.WasPressed(Key.F12, KeyModifiers.Alt));
        host.Frame();
        // The taps lasted one frame; left in place, they would trigger their actions again.
        Assert.Empty(host.Keyboard.Pressed);
    }
}

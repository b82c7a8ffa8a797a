/*
 * Pins down the frame on which delayers, loopers and timers call back. TestHost takes the length
 * of a frame in seconds, so the expected values follow from counting frames; without an argument
 * it runs at 60 frames a second. Delayer and Looper do their first step inside the constructor,
 * before any frame has run, and go on once per frame after that. Delays in seconds follow real
 * time, while the timed Looper follows game time and stands still at a time scale of zero.
 * AnimationTimer reads its progress from an animator state, which the test advances by hand.
 */
using Sizzle.Engine.Animation;
using Sizzle.Engine.Scenes;
using Zorvan.Timers;
using Timer = Zorvan.Timers.Timer;

namespace Sizzle.Game.Tests.core;

public sealed class TimerTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void DelayerInFramesCallsBackThatManyFramesLater(int frames, int expectedFrame)
    {
        using var t = new TestHost();
        int calledAt = -1, frame = 0;
        _ = new Delayer(frames, () => calledAt = frame);
        // With 0 or −2 frames the callback has already run inside the constructor, so the loop is
        // skipped and the answer is frame 0. The limit of 10 keeps a delayer that never calls back
        // from hanging the test.
        while (calledAt < 0 && frame < 10)
        {
            frame++;
            t.Frame();
        }
        Assert.Equal(expectedFrame, calledAt);
    }

    [Fact]
    public void DelayerInSecondsCountsRealTimeEvenWhenTheGameIsStopped()
    {
        using var t = new TestHost();
        bool zeroCalled = false;
        _ = new Delayer(0f, () => zeroCalled = true);
        Assert.True(zeroCalled);

        // A stopped game clock must not hold the delay back: 0.3 s at 60 frames a second is 18
        // frames.
        t.Host.Clock.TimeScale = 0f;
        int frames = 0;
        bool called = false;
        _ = new Delayer(0.3f, () => called = true);
        while (!called && frames < 100)
        {
            t.Frame();
            frames++;
        }
        Assert.Equal(18, frames); // the first frame after 0.3 s of real time at 60 frames a second
    }

    [Fact]
    public void DelayersAndTimersKeepToTheWallClockThroughStalls()
    {
        // Frames of 1.5 s, far over the game-time cap: real-time waits still count every second.
        using var t = new TestHost(1.5f);
        var rung = new List<string>();
        _ = new Delayer(2.9f, () => rung.Add("delayer"));
        var timer = new Timer(2.9f, null, () => rung.Add("timer"));
        t.Frame();
        Assert.Empty(rung);
        // One frame has passed 1.5 s of the 2.9 s, about 0.517. The second frame brings the total
        // to 3 s, past both durations.
        Assert.Equal(1.5f / 2.9f, timer.TimeNormalized, 4);
        t.Frame();
        // Sorted by name, because both ring in the same frame and their order does not matter
        // here.
        Assert.Equal(new[] { "delayer", "timer" }, rung.Order());
    }

    [Fact]
    public void TimedLooperPassesProgressBeforeEachAdvanceThenEnds()
    {
        using var t = new TestHost(0.25f);
        var seen = new List<float>();
        var events = new List<string>();
        var looper = new Looper(1f, p => seen.Add(p), () => events.Add("start"), () => events.Add("end"));
        Assert.Equal(new[] { "start" }, events);
        Assert.Equal(new[] { 0f }, seen);
        // The callback gets the progress as it was before the step, and then 0.25 s of 1 s is
        // added. The constructor passes 0 and the next three frames pass 0.25, 0.5 and 0.75.
        t.Frames(3);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, seen);
        Assert.Equal(new[] { "start" }, events);
        // Progress has reached 1, so this frame runs the end callback and not the loop callback: 1
        // is never passed to it.
        t.Frame();
        Assert.Equal(new[] { "start", "end" }, events);
        Assert.Equal(1f, looper.progress);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void TimedLooperStandsStillWhileTheGameIsStopped()
    {
        using var t = new TestHost(0.25f);
        t.Host.Clock.TimeScale = 0f;
        // The constructor already adds a step of game time, so one stopped frame is run first to
        // bring that step down to zero.
        t.Frame();
        var seen = new List<float>();
        _ = new Looper(1f, p => seen.Add(p));
        t.Frames(3);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, seen);
    }

    /// <summary>
    /// A time of zero or less leaves nothing to loop over: the loop callback is skipped, but start
    /// and end still run, in that order.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void LooperWithNoTimeRunsStartAndEndInsideTheConstructor(float time)
    {
        using var t = new TestHost();
        var events = new List<string>();
        _ = new Looper(time, _ => events.Add("loop"), () => events.Add("start"), () => events.Add("end"));
        Assert.Equal(new[] { "start", "end" }, events);
    }

    [Fact]
    public void CountedLooperPassesZeroTwiceThenTheFractions()
    {
        using var t = new TestHost();
        var seen = new List<float>();
        bool ended = false;
        var looper = new Looper(4, p => seen.Add(p), null, () => ended = true);
        t.Frames(3);
        // The fraction is worked out after the call, from the index of the pass just made. Pass 0
        // sets 0/4, so the second call gets 0 again; the later ones get 1/4 and 2/4. The last pass
        // leaves progress at 3/4, not 1.
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f }, seen);
        Assert.False(ended);
        t.Frame();
        Assert.True(ended);
        Assert.Equal(0.75f, looper.progress);
    }

    [Fact]
    public void StoppedLooperCallsNothingMore()
    {
        using var t = new TestHost(0.25f);
        var seen = new List<float>();
        bool ended = false;
        var looper = new Looper(1f, p => seen.Add(p), null, () => ended = true);
        t.Frame();
        looper.Stop();
        t.Frames(6);
        Assert.Equal(new[] { 0f, 0.25f }, seen);
        Assert.False(ended);
        // The constructor and the one frame each added 0.25 after their call. Stop keeps that
        // value and does not run the end callback.
        Assert.Equal(0.5f, looper.progress);
    }

    [Fact]
    public void ConditionalLooperTestsBeforeEveryCall()
    {
        using var t = new TestHost();
        var events = new List<string>();
        _ = new Looper(() => false, () => events.Add("loop"), () => events.Add("start"), () => events.Add("end"));
        Assert.Equal(new[] { "start", "end" }, events);

        int left = 2;
        events.Clear();
        // The test passes with 2 in the constructor and with 1 on the first frame, then fails with
        // 0 on the second, which ends the loop. The third frame shows that end is not called
        // again.
        _ = new Looper(() => left-- > 0, () => events.Add("loop"), null, () => events.Add("end"));
        t.Frames(3);
        Assert.Equal(new[] { "loop", "loop", "end" }, events);
    }

    [Fact]
    public void MissingLoopCallbackEndsTheRoutineWithALoggedError()
    {
        using var t = new TestHost();
        // The constructor does not throw: the failure ends the routine at once and goes to the
        // error log.
        var looper = new Looper(1f, null!);
        Assert.True(looper.task.IsDone);
        Assert.Contains(t.Errors, e => e.Contains("Looper"));
    }

    [Fact]
    public void ReplacingTheScenesDropsPendingLoopsAndDelays()
    {
        using var t = new TestHost(extraScenes: "Other");
        bool delayed = false, ended = false;
        _ = new Delayer(2, () => delayed = true);
        _ = new Looper(1f, _ => { }, null, () => ended = true);
        t.Host.Scenes.Load("Other");
        // The load lands on the first frame, before the two-frame delay is up. 120 frames are 2 s,
        // enough for both callbacks to have run had they survived.
        t.Frames(120);
        Assert.False(delayed);
        Assert.False(ended);
    }

    [Fact]
    public void SelfTickingTimerRingsOnceAtTheFirstFrameAfterItsDuration()
    {
        using var t = new TestHost(0.25f);
        int starts = 0, rings = 0, ringFrame = -1, frame = 0;
        var timer = new Timer(2f, () => starts++, () => { rings++; ringFrame = frame; });
        Assert.Equal(1, starts);
        Assert.True(timer.Started);
        // The callback reads the shared frame variable, so ringFrame records the frame it rang on:
        // 2 s / 0.25 s = 8. Frames 9 and 10 show that it does not ring again.
        for (frame = 1; frame <= 10; frame++) t.Frame();
        Assert.Equal(1, rings);
        Assert.Equal(8, ringFrame);
        Assert.True(timer.Finished);
        Assert.False(timer.Started);
        // Reset counts as a new start: it runs the start callback again and rings after another 8
        // frames.
        timer.Reset();
        Assert.Equal(2, starts);
        Assert.False(timer.Finished);
        t.Frames(8);
        Assert.Equal(2, rings);
    }

    [Fact]
    public void TimerSpeedCompoundsAndKeepsTheStart()
    {
        using var t = new TestHost(0.25f);
        var timer = new Timer(4f);
        t.Frames(4); // 1 s
        Assert.Equal(0.25f, timer.TimeNormalized, 4);
        timer.SetSpeed(2f);
        timer.SetSpeed(2f);
        // Two doublings make a speed of 4, applied to the time already passed as well: 1 s counts
        // as 4 s of 4. Tick then reports the end once.
        Assert.Equal(1f, timer.TimeNormalized, 4);
        Assert.True(timer.Tick());
        Assert.False(timer.Tick());
        Assert.Throws<ArgumentOutOfRangeException>(() => new Timer(0f));
    }

    [Fact]
    public void AnimationTimerFollowsItsState()
    {
        using var t = new TestHost(0.1f);
        var animator = new SceneObject("chef").AddBehaviour<AnimationController>();
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Spice", 1f);
        animator.AddTransition("Idle", "Spice", "spicing", true);
        animator.AddExitTransition("Spice", "Idle");
        var timer = new AnimationTimer(animator, "Spice", 0.2f);
        Assert.Equal(0f, timer.TimeNormalized);
        animator.SetBool("spicing", true);
        // Advancing by zero takes the transition into Spice without using up any of its time. The
        // flag is cleared next so that the animator does not enter Spice again after returning to
        // Idle.
        animator.Advance(0f);
        animator.SetBool("spicing", false);
        animator.Advance(0.6f);
        // The 0.2 is the point in the state where the timer starts counting: (0.6 − 0.2) / (1 −
        // 0.2) = 0.5.
        Assert.Equal(0.5f, timer.TimeNormalized, 4);
        Assert.Equal(0.5f, timer.TimeRaw, 4);
        animator.Advance(0.5f); // the state ends and the controller leaves it
        Assert.Equal(1f, timer.TimeNormalized);
        Assert.True(timer.Tick());
        Assert.False(timer.Tick());
        // Starting at 1 would leave no part of the state to measure.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationTimer(animator, "Spice", 1f));
    }
}

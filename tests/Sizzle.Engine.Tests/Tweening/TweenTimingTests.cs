/*
 * Checks when tweens advance and stop: by frame, over loops, in frames longer than a cycle,
 * without a length, and under a changed time scale. The host is stepped in frames of 0.125 s,
 * which binary floats add up exactly, so most samples can be compared without tolerance. Recording
 * runs past the expected end in several tests, which shows that a finished tween stays put and
 * completes once.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void ALinearTweenMadeBeforeAFrameMovesByEachFrameAndCompletesOnceOnItsEnd()
    {
        using var f = new TweenFixture();
        int updates = 0, completions = 0;
        Tween t = f.Transform.TweenPositionX(4f, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completions++);

        float[] xs = f.Record(6, () => f.Transform.Position.X);

        // Four frames fill 0.5 s and each adds 1. The two extra frames must change neither the
        // value nor the update count.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f, 4f }, xs);
        Assert.Equal(4, updates);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void ATweenMadeDuringAFrameShowsItsStartThatFrameAndEndsWhenGameTimeReachesItsLength()
    {
        using var f = new TweenFixture();
        var maker = f.Object.AddBehaviour<MakesTweenInUpdate>();
        f.Host.Frame(); // Update makes the tween at game time 0.125; stage 7 shows its start
        Assert.Equal(0f, f.Transform.Position.X);
        Assert.Equal(1, maker.Updates);

        float[] xs = f.Record(3, () => f.Transform.Position.X);
        Assert.Equal(new[] { 0.5f, 1f, 1f }, xs); // 0.25 s after it was made, at game time 0.375
        // Three updates: one in the frame that made the tween, showing the start, and two that
        // move it to 0.5 and 1. The last recorded frame adds none.
        Assert.Equal(3, maker.Updates);
    }

    private sealed class MakesTweenInUpdate : Behaviour
    {
        public int Updates;
        private bool made;

        protected internal override void Update()
        {
            // Update runs every frame, so without this guard each frame would start another tween
            // on the same axis.
            if (made) return;
            made = true;
            Transform.TweenPositionX(1f, 0.25f).SetEase(Ease.Linear).OnUpdate(() => Updates++);
        }
    }

    /// <summary>
    /// Each row ends with one extra sample at rest. A yoyo of two cycles rests at 0 and one of
    /// three at 4. Restart shows 0 where the first cycle ends, not 4, because that moment already
    /// belongs to the next cycle; only the last cycle holds its end. InQuad to 4 gives 4·0.25² =
    /// 0.25, 4·0.5² = 1 and 4·0.75² = 2.25.
    /// </summary>
    public static TheoryData<int, LoopType, Ease, float[]> LoopCases => new()
    {
        // 0.5 s cycles, sampled every 0.125 s.
        { 2, LoopType.Yoyo, Ease.Linear, new[] { 1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f, 0f } },
        { 3, LoopType.Yoyo, Ease.Linear, new[] { 1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f, 1f, 2f, 3f, 4f, 4f } },
        { 2, LoopType.Restart, Ease.Linear, new[] { 1f, 2f, 3f, 0f, 1f, 2f, 3f, 4f, 4f } },
        // Back half of a yoyo plays the curve in reverse: the value at u into it is InQuad(1 − u).
        { 2, LoopType.Yoyo, Ease.InQuad, new[] { 0.25f, 1f, 2.25f, 4f, 2.25f, 1f, 0.25f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsRepeatOrAlternateAndStopOnTheLastCycleEnd(int loops, LoopType type, Ease ease, float[] expected)
    {
        using var f = new TweenFixture();
        int completions = 0;
        f.Transform.TweenLocalPositionY(4f, 0.5f).SetEase(ease).SetLoops(loops, type).OnComplete(() => completions++);

        float[] ys = f.Record(expected.Length, () => f.Transform.LocalPosition.Y);

        Assert.Equal(expected, ys);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AFrameLongerThanACycleCarriesTheRestIntoTheNextCycles()
    {
        using var f = new TweenFixture();
        f.Host.FrameDelta = 0.25f;
        Tween t = f.Transform.TweenLocalPositionX(1f, 0.1f).SetEase(Ease.Linear).SetLoops(3);

        f.Host.Frame(); // 0.25 s: two cycles done, half-way through the third
        // A tolerance is needed because 0.1 has no exact binary form. The end value below is
        // compared exactly, since the tween must land on it.
        Assert.Equal(0.5f, f.Transform.LocalPosition.X, 4);
        Assert.True(t.IsActive);
        f.Host.Frame();
        Assert.Equal(1f, f.Transform.LocalPosition.X);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void EndlessLoopsKeepGoing()
    {
        using var f = new TweenFixture();
        Tween t = f.Transform.TweenLocalPositionX(1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        // 1000 frames are 125 s, or 500 cycles of 0.25 s.
        f.Host.RunFrames(1000);
        Assert.True(t.IsActive);
        Assert.Equal(-1, t.Loops);
    }

    /// <summary>
    /// Zero, negative and NaN lengths are treated alike: one frame brings the end value and a
    /// single completion, with no division by the length showing through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ATweenWithoutLengthLandsOnItsEndAtItsFirstUpdate(float duration)
    {
        using var f = new TweenFixture();
        int completions = 0;
        f.Transform.TweenScale(2f, duration).OnComplete(() => completions++);
        f.Host.Frame();
        Assert.Equal(new Vector3(2f), f.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ScaledTweensStopWithGameTimeAndUnscaledOnesGoOn()
    {
        using var f = new TweenFixture();
        var other = new SceneObject("other");
        f.Transform.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear);
        other.Transform.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();

        f.Host.Frame();
        // Both tweens have done one frame, a quarter of the way. With game time stopped the scaled
        // one stays at 0.25, while the unscaled one gains two more quarters and reaches 0.75.
        f.Host.Clock.TimeScale = 0f;
        f.Host.RunFrames(2);

        Assert.Equal(0.25f, f.Transform.LocalPosition.X);
        Assert.Equal(0.75f, other.Transform.LocalPosition.X);
    }

    [Fact]
    public void HalfTimeScaleMakesAScaledTweenTakeTwiceAsManyFrames()
    {
        using var f = new TweenFixture();
        f.Host.Clock.TimeScale = 0.5f;
        Tween t = f.Transform.TweenLocalPositionX(1f, 0.5f);
        // At half speed a frame is worth 0.0625 s, so 0.5 s needs eight frames: seven leave the
        // tween running and the eighth completes it.
        f.Host.RunFrames(7);
        Assert.True(t.IsActive);
        f.Host.Frame();
        Assert.True(t.IsComplete);
    }
}

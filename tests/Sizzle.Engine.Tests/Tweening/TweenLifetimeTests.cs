/*
 * Checks what ends a tween before its time and what does not: destroying its object, a parent or
 * the owning behaviour, killing it, or an exception in its callback, as against merely switching
 * the object off. The fixture's host is stepped by hand in frames of 0.125 s, so expected values
 * follow from counting frames. IsActive turns false however a tween ends, while IsComplete and
 * OnComplete tell a finished tween from one that was cut short.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Tests.Tweening;

public sealed class TweenLifetimeTests
{
    [Fact]
    public void DestroyingTheTargetsObjectEndsItsTweenSilently()
    {
        using var f = new TweenFixture();
        bool completed = false;
        int updates = 0;
        Tween t = f.Transform.TweenLocalPositionX(10f, 1f).OnUpdate(() => updates++).OnComplete(() => completed = true);
        f.Host.RunFrames(2);

        EngineObject.Destroy(f.Object);
        f.Host.Frame(); // destroyed at the end of this frame, after the tween's update
        // Taken after the frame that destroys the object, because the tween still updates in it.
        // From here on neither the count nor the position may change.
        int updatesAtDestruction = updates;
        float x = f.Transform.LocalPosition.X;
        f.Host.RunFrames(10);

        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Equal(updatesAtDestruction, updates);
        Assert.Equal(x, f.Transform.LocalPosition.X);
        Assert.Equal(0, f.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyingAParentEndsTheTweensOfItsChildren()
    {
        using var f = new TweenFixture();
        var child = new SceneObject("child");
        child.Transform.SetParent(f.Transform, false);
        Tween t = child.Transform.TweenScale(3f, 1f);
        f.Host.Frame();
        EngineObject.DestroyImmediate(f.Object);
        f.Host.Frame();
        Assert.False(t.IsActive);
        // Together with IsActive being false, this shows that the tween was ended and did not run
        // to its end.
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void AValueTweenEndsWithTheBehaviourThatOwnsIt()
    {
        using var f = new TweenFixture();
        var owner = f.Object.AddBehaviour<RoutineHost>();
        var seen = new List<float>();
        Tween t = Tween.Value(owner, 0f, 1f, 1f, seen.Add).SetEase(Ease.Linear);
        f.Host.RunFrames(2);
        // Only the behaviour is destroyed and its object lives on, so the tween must follow its
        // owner. Two frames of a one-second tween gave 0.125 and 0.25, and the next two must add
        // nothing.
        EngineObject.DestroyImmediate(owner);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { 0.125f, 0.25f }, seen);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void ATweenGoesOnWhileItsObjectIsSwitchedOff()
    {
        using var f = new TweenFixture();
        f.Object.SetActive(false);
        Tween t = f.Transform.TweenScale(Vector3.Zero, 0.25f);
        // Two frames of 0.125 s cover the whole 0.25 s, so the tween can only complete here if it
        // advances while the object is inactive.
        f.Host.RunFrames(2);
        Assert.True(t.IsComplete);
        Assert.Equal(Vector3.Zero, f.Transform.LocalScale);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillWithCompletionJumpsToTheEnd()
    {
        using var f = new TweenFixture();
        var other = new SceneObject("other");
        int completions = 0;
        Tween a = f.Transform.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tween b = other.Transform.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        f.Host.Frame();

        a.Kill();
        b.Kill(complete: true);
        // Four more frames would have been enough for both tweens to finish. The first stays at
        // 0.25, where one frame of four had brought it, and the second was put at 1 by the kill.
        // The shared counter of 1 therefore comes from the second alone.
        f.Host.RunFrames(4);

        Assert.Equal(0.25f, f.Transform.LocalPosition.X);
        Assert.Equal(1f, other.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(a.IsActive || b.IsActive);
        Assert.False(a.IsComplete);
        Assert.True(b.IsComplete);
    }

    [Fact]
    public void KillAllOfAnObjectTakesItsBehavioursTweensAndSparesOthers()
    {
        using var f = new TweenFixture();
        var tinted = f.Object.AddBehaviour<Tinted>();
        var other = new SceneObject("other");
        Tween move = f.Transform.TweenLocalPositionX(1f, 1f);
        // This tween's target is the behaviour, not the object, yet killing by object must find it
        // too.
        Tween fade = tinted.TweenFade(0f, 1f);
        Tween spare = other.Transform.TweenLocalPositionX(1f, 1f);

        // No frame has run yet, so the kill has to reach tweens that were never updated.
        Tween.KillAll(f.Object);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(spare.IsActive);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndStopsOnlyItsOwnTween()
    {
        using var f = new TweenFixture();
        var sink = new MemoryLogSink();
        f.Host.Log.AddSink(sink);
        var other = new SceneObject("other");
        // Throws in the first update. The other tween needs all four frames, so its completion
        // shows that the later updates still ran. The log line must name the object, which the
        // fixture calls "target".
        Tween bad = f.Transform.TweenLocalPositionX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween good = other.Transform.TweenLocalPositionX(1f, 0.5f);

        f.Host.RunFrames(4);

        Assert.False(bad.IsActive);
        Assert.True(good.IsComplete);
        Assert.Contains(sink.Texts(LogLevel.Error), line => line.Contains("boom") && line.Contains("target"));
    }

    [Fact]
    public void ATweenOfADestroyedObjectNeverStartsAndSaysSo()
    {
        using var f = new TweenFixture();
        var sink = new MemoryLogSink();
        f.Host.Log.AddSink(sink);
        EngineObject.DestroyImmediate(f.Object);
        bool completed = false;
        // With a length of zero this tween would complete at its first update, so the callback
        // staying silent shows that it never ran. The object's name must still be available for
        // the warning after destruction.
        Tween t = f.Transform.TweenScale(2f, 0f).OnComplete(() => completed = true);
        f.Host.Frame();
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Single(sink.Texts(LogLevel.Warning), line => line.Contains("target"));
    }

    private sealed class Tinted : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}

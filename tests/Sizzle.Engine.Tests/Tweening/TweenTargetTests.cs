/*
 * Checks what tweens write to their targets: positions and rotations in world or parent space,
 * scale, colours and plain values. Tweens are created between frames and the host is then stepped,
 * so a tween of 0.25 s is half-way after one 0.125 s frame and done after two. Several tests
 * change the target while a tween runs, to show which parts of a value the tween leaves to other
 * code.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Tests.Tweening;

public sealed class TweenTargetTests
{
    [Fact]
    public void PositionTweensMoveInWorldOrInParentSpace()
    {
        using var f = new TweenFixture();
        var parent = new SceneObject("parent");
        // With the parent at x = 10, world (12, 2, 0) and local (2, 2, 0) are the same point. Each
        // object is tweened in one space and checked in the other, so mixing up the spaces would
        // show as an offset of 10.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Transform.SetParent(parent.Transform, false);
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(parent.Transform, false);

        f.Transform.TweenPosition(new Vector3(12f, 2f, 0f), 0.25f);
        sibling.Transform.TweenLocalPosition(new Vector3(2f, 2f, 0f), 0.25f);
        f.Host.RunFrames(2);

        Assert.Equal(new Vector3(2f, 2f, 0f), f.Transform.LocalPosition);
        Assert.Equal(new Vector3(12f, 2f, 0f), sibling.Transform.Position);
    }

    [Fact]
    public void ASingleAxisTweenLeavesTheOtherAxesToWhoeverMovesThem()
    {
        using var f = new TweenFixture();
        f.Transform.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear);
        for (int i = 1; i <= 4; i++)
        {
            // Y and Z are set anew before each frame. A tween that wrote back the whole position
            // from its start would reset them, so the last values, 4 and −4, must survive its
            // final update.
            f.Transform.Position = f.Transform.Position with { Y = i, Z = -i };
            f.Host.Frame();
        }
        Assert.Equal(new Vector3(1f, 4f, -4f), f.Transform.Position);
    }

    [Fact]
    public void ARotationTweenTurnsTheShortWayRound()
    {
        using var f = new TweenFixture();
        f.Transform.Rotation = Rotation.Euler(0f, 350f, 0f);
        // From 350° to 10° is 20° through zero, so the first of the two frames ends at 0° and the
        // second at 10°.
        f.Transform.TweenRotation(new Vector3(0f, 10f, 0f), 0.25f).SetEase(Ease.Linear);

        f.Host.Frame();
        float half = MathX.SignedAngle(MathX.Forward, f.Transform.Forward, MathX.Up);
        f.Host.Frame();
        float end = MathX.SignedAngle(MathX.Forward, f.Transform.Forward, MathX.Up);

        Assert.Equal(0f, half, 2); // through north, not the 340° way round by south
        Assert.Equal(10f, end, 2);
    }

    [Fact]
    public void ALocalRotationTweenIsRelativeToTheParent()
    {
        using var f = new TweenFixture();
        var parent = new SceneObject("parent");
        // The parent's quarter turn makes world and local rotation differ, so a tween working in
        // world space would miss the expected local value.
        parent.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        f.Transform.SetParent(parent.Transform, false);
        f.Transform.TweenLocalRotation(new Vector3(30f, 0f, 0f), 0.125f);
        f.Host.Frame();
        // The dot product of two unit quaternions is 1 when they are equal, so this allows for
        // rounding without comparing components.
        Assert.True(Quaternion.Dot(Rotation.Euler(30f, 0f, 0f), f.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void AScalePopWithOutBackOvershootsThenRestsOnItsEnd()
    {
        using var f = new TweenFixture();
        // Short frames sample the curve closely enough to meet its peak. At 0.125 s the samples
        // would fall at about 0.42 and 0.83 of the length, where the scale only reaches about
        // 1.04. The 0.3 s take about 18 of these frames, and the rest of the 30 show it at rest.
        f.Host.FrameDelta = 1f / 60f;
        f.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        f.Transform.LocalScale = Vector3.Zero; // set after creation: the start is read at the first update

        float max = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Host.Frame();
            max = MathF.Max(max, f.Transform.LocalScale.X);
        }
        Assert.InRange(max, 1.09f, 1.101f);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);
    }

    [Fact]
    public void ColourTweensReachTheirTargetThroughTheInterfaceOrAGetterAndSetter()
    {
        using var f = new TweenFixture();
        var tinted = f.Object.AddBehaviour<Tinted>();
        Color held = Color.White;
        Tween.Color(f.Object, () => held, c => held = c, new Color(1f, 0f, 0f, 0.5f), 0.25f).SetEase(Ease.Linear);
        tinted.TweenColor(new Color(0f, 0f, 1f), 0.25f).SetEase(Ease.Linear);

        f.Host.Frame();
        // Half-way from white: green and blue go from 1 to 0 and alpha from 1 to 0.5, giving 0.5,
        // 0.5 and 0.75, while red stays at 1.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.75f), held);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), tinted.Color);
        f.Host.Frame();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), held);
    }

    [Fact]
    public void AFadeTouchesOnlyAlpha()
    {
        using var f = new TweenFixture();
        var tinted = f.Object.AddBehaviour<Tinted>();
        tinted.TweenFade(0f, 0.25f).SetEase(Ease.Linear);
        f.Host.Frame();
        // Red is changed between two updates of the fade. It survives only if the fade takes the
        // current colour each time and replaces its alpha, not if it writes back the colour it
        // started from.
        tinted.Color = tinted.Color with { R = 0.2f };
        f.Host.Frame();
        Assert.Equal(new Color(0.2f, 1f, 1f, 0f), tinted.Color);
    }

    [Fact]
    public void AValueTweenHandsEveryUpdateItsValueStartingWithTheFromValue()
    {
        using var f = new TweenFixture();
        var seen = new List<float>();
        var maker = f.Object.AddBehaviour<RoutineHost>();
        f.Host.Frame();
        Tween.Value(maker, 10f, 20f, 0.25f, seen.Add).SetEase(Ease.Linear);
        f.Host.RunFrames(3);
        // The tween is made between frames, so its first update is already 0.125 s in: 10 + 10·0.5
        // = 15, then 20. The third frame adds no entry because the tween has ended.
        Assert.Equal(new[] { 15f, 20f }, seen);
    }

    [Fact]
    public void ANewerTweenOfTheSameValueWritesLast()
    {
        using var f = new TweenFixture();
        f.Transform.TweenLocalPositionX(100f, 1f);
        f.Transform.TweenLocalPositionX(-1f, 0.125f);
        // Both tweens write X in this frame. The newer one ends here on −1, and that value remains
        // only if the older one, still under way, writes before it.
        f.Host.Frame();
        Assert.Equal(-1f, f.Transform.LocalPosition.X);
    }

    private sealed class Tinted : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}

/*
 * Checks the limits and tweens of Image and Text widgets under a UiFixture canvas. Setters are
 * given out-of-range values and read back, while tweens are run by advancing the host's frames and
 * then compared with their end values. Widgets are made on a RectTransform under the canvas root,
 * so they take part in its layout.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a plain clamp would let it
    /// through. The infinity row ends at the nearest limit like any other large number.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void AFillAmountStaysWithinZeroToOne(float given, float kept)
    {
        using var f = new UiFixture();
        var image = RectTransform.Create("fill", f.Root.Transform).SceneObject.AddBehaviour<Image>();
        image.FillAmount = given;
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void AnOvershootingFillTweenStopsAtFullAndSettlesOnItsEnd()
    {
        using var f = new UiFixture();
        var image = RectTransform.Create("fill", f.Root.Transform).SceneObject.AddBehaviour<Image>();
        image.FillAmount = 0f;
        // OutBack runs past its end value before settling, so unclamped it would show more than 1
        // on the way. Tracking the maximum over the frames catches that, which the final value
        // alone would not.
        image.TweenFillAmount(1f, 0.3f).SetEase(Ease.OutBack);
        float max = 0f;
        for (int i = 0; i < 25; i++)
        {
            f.Host.Frame();
            max = MathF.Max(max, image.FillAmount);
        }
        Assert.Equal(1f, max);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void AnImageFadesAndAnAnchoredPositionTweenMovesTheWidgetOnScreen()
    {
        using var f = new UiFixture(540, 960);
        RectTransform rt = RectTransform.Create("toast", f.Root.Transform).Place(new Vector2(0.5f), new Vector2(200f, 80f), Vector2.Zero);
        var image = rt.SceneObject.AddBehaviour<Image>();
        image.TweenFade(0f, 0.25f);
        rt.TweenAnchoredPosition(new Vector2(0f, 400f), 0.25f);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(0f, image.Color.A);
        // At scale 0.5 the centre anchor is at (270, 480) on screen, and 400 canvas units up are
        // 200 pixels, giving 680.
        Assert.Equal(new Vector2(270f, 680f), new Vector2(rt.Transform.Position.X, rt.Transform.Position.Y));
    }

    [Fact]
    public void LabelsDoNotCatchThePointerAndKeepASensibleSize()
    {
        using var f = new UiFixture();
        var text = RectTransform.Create("label", f.Root.Transform).SceneObject.AddBehaviour<Text>();
        // Neither bad value is kept: null reads back as an empty string and a size of zero as 48.
        text.Value = null!;
        text.FontSize = 0f;
        Assert.False(text.RaycastTarget);
        Assert.Equal(string.Empty, text.Value);
        Assert.Equal(48f, text.FontSize);
        Assert.Same(Font.Default, text.ResolvedFont);
        Assert.Equal(Color.White, text.DrawColor);
    }
}

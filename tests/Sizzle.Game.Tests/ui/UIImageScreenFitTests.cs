/*
 * Checks how UIImageScreenFit extends a stretched image past its canvas, on one axis, when picture
 * and canvas differ in proportions. Each case builds a UiScene, gives an element a picture and the
 * fit behaviour, runs one frame and reads the size delta.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui;

public sealed class UIImageScreenFitTests
{
    /// <summary>
    /// Four bytes a pixel, left at zero, since only the size matters here. The engine's Picture
    /// type is written in full because this method's name hides it inside the class.
    /// </summary>
    private static Sprite Picture(int width, int height)
        => new(Sizzle.Engine.UI.Picture.FromPixels("backdrop", width, height, new byte[width * height * 4]));

    public static TheoryData<int, int, float, int, int, Vector2> Cases => new()
    {
        // screen, match, picture, expected size delta
        { 1080, 1920, 0.5f, 1080, 1920, Vector2.Zero }, // same proportions
        { 1080, 1920, 0.5f, 1000, 1000, new Vector2(1920f - 1080f, 0f) }, // taller canvas: d·w = h − ratio·w
        { 1536, 2048, 0f, 1080, 1920, new Vector2(0f, 1440f * (1920f / 1080f - 1440f / 1080f)) }, // wider canvas: −d·h
        { 1080, 2340, 0f, 1080, 1920, new Vector2(2340f - 1920f, 0f) }, // matching width: the canvas is 1080 wide
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSizeDeltaMakesUpTheDifferenceInProportionsOnTheRightAxis(int sw, int sh, float match, int pw, int ph, Vector2 expected)
    {
        using var scene = new UiScene(sw, sh, match);
        RectTransform rect = scene.Element("Backdrop").Stretch();
        rect.SceneObject.AddBehaviour<Image>().Sprite = Picture(pw, ph);
        rect.SceneObject.AddBehaviour<UIImageScreenFit>();

        scene.Host.Frame();

        Assert.True(Vector2.Distance(expected, rect.SizeDelta) < 0.5f, $"expected {expected}, got {rect.SizeDelta}");
        // A stretched rect is its parent's size plus the delta: the square picture on a 1080 ×
        // 1920 canvas gets 840 more width and ends 1920 × 1920.
        Assert.Equal(scene.Canvas.Rect.Size + expected, rect.Size);
    }

    [Fact]
    public void AnImageWithoutAPictureKeepsItsSizeAndSaysWhy()
    {
        using var scene = new UiScene();
        RectTransform rect = scene.Element("Backdrop").Stretch();
        rect.SceneObject.AddBehaviour<Image>();
        var fit = rect.SceneObject.AddBehaviour<UIImageScreenFit>();

        scene.Host.Frame();
        // Fitting again by hand after the frame must leave the size alone as well.
        fit.Fit();

        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Contains(scene.Log.Texts(LogLevel.Warning), l => l.Contains("no picture"));
    }
}

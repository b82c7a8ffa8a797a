using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

public class WindowPixelsTests
{
    public static TheoryData<string, WindowPixels, Letterbox> Windows => new()
    {
        // A plain screen: one pixel per window unit.
        { "scale 1", new WindowPixels(450, 800, 450, 800), new Letterbox(0, 0, 450, 800) },
        { "scale 1.5", new WindowPixels(450, 800, 675, 1200), new Letterbox(0, 0, 675, 1200) },
        { "scale 2", new WindowPixels(450, 800, 900, 1600), new Letterbox(0, 0, 900, 1600) },
        // A square window at scale 2: bars left and right, in framebuffer pixels.
        { "scale 2, letterboxed", new WindowPixels(800, 800, 1600, 1600), new Letterbox(350, 0, 900, 1600) },
        { "scale 1.5, letterboxed tall", new WindowPixels(450, 1000, 675, 1500), new Letterbox(0, 150, 675, 1200) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ThePictureFillsTheFramebufferAndThePointerLandsWhereThePictureIs(string what, WindowPixels window, Letterbox expected)
    {
        Letterbox box = window.Fit(9f / 16f);
        Assert.Equal(expected, box);
        Vector2 scale = window.Scale;

        // The picture's corners and middle, in the window's own units (where the pointer reports),
        // are the game screen's corners and middle, whatever the scale.
        Vector2 topLeft = new Vector2(box.X, box.Y) / scale;
        Vector2 bottomRight = new Vector2(box.X + box.Width, box.Y + box.Height) / scale;
        AssertNear(new Vector2(0, box.Height), window.ToGame(topLeft, box), what);
        AssertNear(new Vector2(box.Width, 0), window.ToGame(bottomRight, box), what);
        AssertNear(new Vector2(box.Width, box.Height) / 2f, window.ToGame((topLeft + bottomRight) / 2f, box), what);
        // A point in a bar lies off the game screen rather than on its edge.
        if (box.X > 0) Assert.True(window.ToGame(new Vector2(1, window.WindowHeight / 2f), box).X < 0, what);
        if (box.Y > 0) Assert.True(window.ToGame(new Vector2(window.WindowWidth / 2f, 1), box).Y > box.Height, what);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(450, 800, 0, 0)]
    [InlineData(0, 0, 900, 1600)]
    [InlineData(-3, 800, 900, 1600)]
    public void AWindowOfNoSizeGivesNoPictureAndNoDivisionByZero(int ww, int wh, int fw, int fh)
    {
        var window = new WindowPixels(ww, wh, fw, fh);
        Assert.True(window.Fit(9f / 16f).IsEmpty);
        Assert.Equal(Vector2.One, window.Scale);
        Vector2 p = window.ToFramebuffer(new Vector2(10, 20));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what)
        => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
}

/*
 * Checks the sprites that Pictures draws in memory, the ones Sprite.Load takes from PNG files, and
 * the bundled font's files. Drawn sprites carry their pixels, which the tests sample through
 * Pixel, while a loaded one has a path and a size but no pixels. File tests write to uniquely
 * named temporary paths and delete them in a finally block, so a failed assertion leaves nothing
 * behind.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.UI;

public sealed class PictureTests
{
    /// <summary>
    /// Pixels are stored row by row with four bytes each, red, green, blue and alpha. In a picture
    /// 64 wide, (32, 20) starts at (20 × 64 + 32) × 4 = 5248. Works for drawn sprites, since a
    /// loaded one has null Pixels.
    /// </summary>
    private static Color Pixel(Sprite s, int x, int y)
    {
        byte[] p = s.Picture.Pixels!;
        int i = (y * s.Picture.Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void ARoundedRectangleIsOpaqueInsideClearBeyondItsCornersAndNineSlicedByItsRadius()
    {
        Sprite s = Pictures.RoundedRectangle(64, 40, 16f, Color.White, outline: 3f, outlineColor: Color.Black);
        Assert.Equal(1f, Pixel(s, 32, 20).A);
        Assert.Equal(Color.White, Pixel(s, 32, 20));
        Assert.Equal(0f, Pixel(s, 0, 0).A); // the corner is rounded off
        Assert.Equal(Color.Black, Pixel(s, 32, 1)); // the outline runs inside the edge
        // The border is one pixel more than the radius of 16, which keeps the whole curve inside
        // the unstretched corners.
        Assert.Equal(new SliceBorder(17f), s.Border);
        // The corner's circle is centred at (16, 16), and the middle of pixel (4, 4) lies about
        // 11.5 × √2 ≈ 16.3 from it, right at the radius of 16.
        float edge = Pixel(s, 4, 4).A; // on the curve: anti-aliased, neither in nor out
        Assert.InRange(edge, 0.05f, 0.95f);
    }

    [Fact]
    public void TransparentPixelsKeepTheShapesColourSoFilteringDoesNotDarkenEdges()
    {
        Sprite s = Pictures.Circle(32, Color.FromHex("#FFCC00"));
        Color corner = Pixel(s, 0, 0);
        Assert.Equal(0f, corner.A);
        // Colours are compared whole, so a clear pixel stored as transparent black would fail even
        // though its alpha is right.
        Assert.Equal(Color.FromHex("#FFCC00").WithAlpha(0f), corner);
    }

    [Theory]
    [InlineData("star")]
    [InlineData("shadow")]
    public void MadePicturesCoverTheirMiddleAndLeaveTheirCornersClear(string kind)
    {
        Sprite s = kind switch
        {
            "star" => Pictures.Star(128),
            _ => Pictures.SoftShadow(20f, 10f),
        };
        int w = s.Picture.Width, h = s.Picture.Height;
        Assert.Equal(w * h * 4, s.Picture.Pixels!.Length);
        Assert.True(Pixel(s, w / 2, (int)(h * 0.6f)).A > 0.3f, "middle is covered");
        Assert.Equal(0f, Pixel(s, 0, 0).A);
        Assert.Equal(0f, Pixel(s, w - 1, 0).A);
    }

    [Fact]
    public void APngFilesSizeIsReadWithoutDecodingIt()
    {
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-{Guid.NewGuid():N}.png");
        byte[] header =
        {
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0x01, 0x2C, 0, 0, 0x00, 0xC8, 8, 6, 0, 0, 0,
        };
        // The file ends after the header with no image data behind it, so a loader that tried to
        // decode it would fail.
        File.WriteAllBytes(path, header);
        try
        {
            Sprite? s = Sprite.Load(path);
            Assert.NotNull(s);
            Assert.Equal(new Rect(0f, 0f, 300f, 200f), s.PixelRect);
            Assert.Equal(path, s.Picture.FilePath);
            Assert.Null(s.Picture.Pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a png")]
    public void AMissingOrForeignPictureFileGivesNoSpriteAndALoggedReason(string kind)
    {
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-{Guid.NewGuid():N}.png");
        // In the missing case nothing is written. The File.Delete in the finally block still works
        // then, because it does not throw for a file that does not exist.
        if (kind == "not a png") File.WriteAllText(path, "just some text, long enough to have a header");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        try
        {
            Assert.Null(Sprite.Load(path, log: log));
            Assert.Single(sink.Texts(LogLevel.Error), l => l.Contains(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheBundledFontAndItsLicenceAreCopiedBesideTheProgram()
    {
        Assert.True(Font.Default.FileExists, Font.Default.Path);
        string licence = Path.Combine(Path.GetDirectoryName(Font.Default.Path)!, "DejaVuSans-Bold.LICENSE.txt");
        Assert.Contains("Bitstream", File.ReadAllText(licence));
    }
}

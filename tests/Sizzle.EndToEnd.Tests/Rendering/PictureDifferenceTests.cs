/*
 * Checks the picture comparison and the PNG reader and writer on pictures made in memory, so no
 * window is needed. Scene paints a 90 × 160 picture, optionally shifted, noisy or without its
 * panel. The theory compares such a variant with the plain scene, and the fact sends one through a
 * file and back.
 */
namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>The reference comparison on made pictures: it lets rasteriser noise through and stops real changes.</summary>
public sealed class PictureDifferenceTests
{
    private const int W = 90, H = 160;

    /// <summary>A few flat shapes on a gradient, as a small scene picture has.</summary>
    private static Png Scene(int shiftX = 0, Func<int, int, int>? noise = null, bool withoutPanel = false)
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // Only the red square and the yellow disc follow the shift; the gradient and the panel
            // stay put.
            int sx = x - shiftX;
            (int r, int g, int b) = (120 + y / 2, 90 + y / 3, 60);
            if (sx is >= 10 and < 40 && y is >= 20 and < 60) (r, g, b) = (230, 40, 30);
            if ((sx - 60) * (sx - 60) + (y - 110) * (y - 110) < 15 * 15) (r, g, b) = (250, 240, 90);
            if (!withoutPanel && x is >= 20 and < 70 && y is >= 120 and < 150) (r, g, b) = (70, 190, 60);
            int n = noise?.Invoke(x, y) ?? 0;
            int o = (y * W + x) * 4;
            // Clamping keeps strong noise from wrapping: 250 + 90 stays at 255 instead of becoming
            // 84.
            rgba[o] = (byte)Math.Clamp(r + n, 0, 255);
            rgba[o + 1] = (byte)Math.Clamp(g - n, 0, 255);
            rgba[o + 2] = (byte)Math.Clamp(b + n, 0, 255);
            rgba[o + 3] = 255;
        }
        return new Png(W, H, rgba);
    }

    /// <summary>
    /// Each name picks its picture in the test's switch, whose last arm takes any name it does not
    /// list, so a new row needs an arm of its own.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "the same picture", true },
        { "noise of two levels on every pixel", true },
        { "a few stray pixels far off", true },
        { "everything moved two pixels sideways", false },
        { "the panel missing", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoiseIsToleratedAndRealChangesAreNot(string change, bool acceptable)
    {
        // The fixed seed gives the same noise on each run.
        var random = new Random(3);
        Png other = change switch
        {
            "the same picture" => Scene(),
            "noise of two levels on every pixel" => Scene(noise: (_, _) => random.Next(-2, 3)),
            "a few stray pixels far off" => Scene(noise: (x, y) => (x * 7 + y * 13) % 97 == 0 ? 90 : 0),
            "everything moved two pixels sideways" => Scene(shiftX: 2),
            _ => Scene(withoutPanel: true),
        };
        // A two-pixel shift leaves the mean under its limit. It fails by its worst block: 2 of 9
        // columns at the square's edge differ by about 61 levels, which makes 13.6 against 12.
        PictureDifference d = PictureDifference.Between(Scene(), other);
        Assert.True(d.Acceptable == acceptable, $"{change}: {d}");
    }

    [Fact]
    public void APictureWrittenAndReadBackIsTheSame()
    {
        Png picture = Scene(noise: (x, y) => (x * y) % 11 - 5);
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-png-{Guid.NewGuid():N}.png");
        try
        {
            picture.Write(path);
            Png back = Png.Read(path);
            Assert.Equal((picture.Width, picture.Height), (back.Width, back.Height));
            // Alpha can match too, because Scene sets it to 255 and Read fills in 255 for the RGB
            // file that Write makes.
            Assert.Equal(picture.Rgba, back.Rgba);
            Assert.Equal(0.0, PictureDifference.Between(picture, back).Mean);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>Pictures saved by the engine read back pixel for pixel with the screenshot tests' own PNG reader.</summary>
public sealed class PictureFileEncodingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EverySavedPixelReadsBackAsItWas(bool opaque)
    {
        // Gradients, noise and flat runs, so that every row filter gets chosen somewhere.
        const int w = 37, h = 23;
        var random = new Random(5);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            bool noisy = y % 3 == 0;
            rgba[i] = (byte)(noisy ? random.Next(256) : x * 7);
            rgba[i + 1] = (byte)(noisy ? random.Next(256) : y * 11);
            rgba[i + 2] = (byte)(y % 3 == 1 ? 128 : (x * y) & 0xFF);
            rgba[i + 3] = opaque ? (byte)255 : (byte)random.Next(256);
        }
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-encode-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, PictureFile.Encode(Picture.FromPixels("test", w, h, rgba)));
            Png read = Png.Read(path);
            Assert.Equal((w, h), (read.Width, read.Height));
            Assert.Equal(rgba, read.Rgba);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

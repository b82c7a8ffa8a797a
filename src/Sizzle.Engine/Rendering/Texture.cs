using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// An RGBA8 picture kept in main memory; the renderer uploads it on first use and again whenever
/// <see cref="Version"/> moves on. Row 0 is the bottom row, matching UV v = 0 at the bottom.
/// </summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }

    /// <summary>Smooth sampling between texels; off gives hard pixel edges.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Call after a batch of <see cref="SetPixel"/> so the GPU copy is refreshed once.</summary>
    public void Apply() => Version++;

    public static Texture Solid(Color c)
    {
        var t = new Texture(1, 1, "Solid");
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    /// <summary>A texture drawn by a function of the texel centre's UV.</summary>
    public static Texture FromFunction(int width, int height, Func<float, float, Color> colourAt, string name = "Generated")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, colourAt((x + 0.5f) / width, (y + 0.5f) / height));
        t.Apply();
        return t;
    }
}

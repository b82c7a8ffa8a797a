using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.UI;

/// <summary>
/// Paints layers of shapes, each given by a signed distance in pixels and a colour per pixel, one
/// over another. Pixels left fully transparent take the colour of the first layer, so that
/// filtering at the picture's edges blends towards the shape's colour instead of towards black.
/// </summary>
public sealed class PictureBuilder
{
    private readonly int width;
    private readonly int height;
    private readonly Vector4[] premultiplied;
    private readonly Vector3[] bleed;
    private bool hasBleed;

    public PictureBuilder(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        premultiplied = new Vector4[this.width * this.height];
        bleed = new Vector3[premultiplied.Length];
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Paints where <paramref name="distance"/> is negative, anti-aliased, in <paramref name="color"/> at each pixel centre (y down).</summary>
    public PictureBuilder Layer(Func<Vector2, float> distance, Func<Vector2, Color> color)
        => Paint(distance, color, Sdf.Coverage);

    public PictureBuilder Layer(Func<Vector2, float> distance, Color color) => Layer(distance, _ => color);

    /// <summary>Paints a blurred shape: full strength <paramref name="blur"/> pixels inside its edge, none <paramref name="blur"/> outside.</summary>
    public PictureBuilder Blurred(Func<Vector2, float> distance, float blur, Color color)
    {
        blur = MathF.Max(blur, 0.5f);
        return Paint(distance, _ => color, d =>
        {
            float t = Math.Clamp((blur - d) / (2f * blur), 0f, 1f);
            return t * t * (3f - 2f * t);
        });
    }

    /// <summary>A vertical blend between two colours over the rows from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1)
        => p => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1f, y1 - y0));

    private PictureBuilder Paint(Func<Vector2, float> distance, Func<Vector2, Color> color, Func<float, float> coverage)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int i = y * width + x;
                float cover = coverage(distance(p));
                if (cover <= 0f && hasBleed) continue;
                Color c = color(p);
                if (!hasBleed) bleed[i] = new Vector3(c.R, c.G, c.B);
                float a = cover * c.A;
                if (a <= 0f) continue;
                var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
                premultiplied[i] = src + premultiplied[i] * (1f - a);
            }
        }
        hasBleed = true;
        return this;
    }

    public Picture Build(string name)
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < premultiplied.Length; i++)
        {
            Vector4 p = premultiplied[i];
            Vector3 rgb = p.W > 1e-4f ? new Vector3(p.X, p.Y, p.Z) / p.W : bleed[i];
            bytes[i * 4] = ToByte(rgb.X);
            bytes[i * 4 + 1] = ToByte(rgb.Y);
            bytes[i * 4 + 2] = ToByte(rgb.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        return Picture.FromPixels(name, width, height, bytes);
    }

    public Sprite Sprite(string name, SliceBorder border = default, float pixelsPerUnit = 1f) => new(Build(name), border, pixelsPerUnit);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Ui;

/// <summary>
/// Paints layers of shapes into a picture, each given by a signed distance and a colour per
/// pixel, one over another, with a one-pixel soft edge. Pixels nothing covers take the colour of
/// the first layer, so the picture's filtered edges fade towards the shape and not towards black.
/// </summary>
public sealed class Painter
{
    private readonly int width;
    private readonly int height;
    private readonly Vector4[] premultiplied;
    private readonly Vector3[] bleed;
    private bool hasBleed;

    public Painter(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        premultiplied = new Vector4[this.width * this.height];
        bleed = new Vector3[premultiplied.Length];
    }

    public int Width => width;
    public int Height => height;

    public Painter Layer(Func<Vector2, float> distance, Color color) => Layer(distance, _ => color);

    public Painter Layer(Func<Vector2, float> distance, Func<Vector2, Color> color)
        => Paint(distance, color, d => Math.Clamp(0.5f - d, 0f, 1f));

    /// <summary>A shape faded over <paramref name="blur"/> pixels each side of its edge: shadows, glows, steam.</summary>
    public Painter Soft(Func<Vector2, float> distance, float blur, Color color)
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

    private Painter Paint(Func<Vector2, float> distance, Func<Vector2, Color> color, Func<float, float> coverage)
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
                premultiplied[i] = new Vector4(c.R * a, c.G * a, c.B * a, a) + premultiplied[i] * (1f - a);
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

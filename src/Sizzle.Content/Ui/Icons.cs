using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Ui;

/// <summary>The game's own icons painted in code: the coin of the rewards and the hand of the hints.</summary>
public static class Icons
{
    /// <summary>A gold coin with a rim, an embossed star and a gloss.</summary>
    public static Sprite Coin(int size, float pixelsPerUnit = 1f)
    {
        size = Math.Max(8, size);
        float r = size / 2f;
        var c = new Vector2(r);
        Color edge = Color.FromHex("#9A5B00");
        Color rimTop = Color.FromHex("#FFC93C"), rimLow = Color.FromHex("#E08A00");
        Color faceTop = Color.FromHex("#FFE36A"), faceLow = Color.FromHex("#FFB627");
        Vector2[] star = Sdf.StarCorners(c + new Vector2(0f, r * 0.03f), r * 0.44f, r * 0.22f, 5);
        var b = new PictureBuilder(size, size);
        b.Layer(p => Sdf.Circle(p, c, r - 0.5f), edge);
        b.Layer(p => Sdf.Circle(p, c, r - 0.5f - size * 0.03f), p => Color.LerpUnclamped(rimTop, rimLow, p.Y / size));
        b.Layer(p => Sdf.Circle(p, c, r * 0.76f), Color.FromHex("#D98200"));
        b.Layer(p => Sdf.Circle(p, c, r * 0.72f), p => Color.LerpUnclamped(faceTop, faceLow, p.Y / size));
        b.Layer(p => Sdf.Polygon(p - new Vector2(0f, -size * 0.015f), star) - size * 0.02f, Color.FromHex("#D98200"));
        b.Layer(p => Sdf.Polygon(p, star) - size * 0.02f, Color.FromHex("#FFF4C2"));
        // A gloss on the upper face, kept inside it so the rim stays crisp.
        b.Layer(p => MathF.Max(Sdf.Ellipse(p, c + new Vector2(-r * 0.2f, -r * 0.38f), new Vector2(r * 0.4f, r * 0.2f)),
            Sdf.Circle(p, c, r * 0.68f)), new Color(1f, 1f, 1f, 0.35f));
        return new Sprite(b.Build("coin"), default, pixelsPerUnit);
    }

    /// <summary>A white gloved hand pointing up with its index finger, for tutorial hints; the fingertip is at the top, 42 % from the left.</summary>
    public static Sprite HandPointer(int height, float pixelsPerUnit = 1f)
    {
        height = Math.Max(16, height);
        int width = (int)MathF.Ceiling(height * 0.8f);
        float s = height;
        Vector2 P(float x, float y) => new(x * s, y * s);
        float outline = s * 0.025f;
        float Fingers(Vector2 p) => MathF.Min(MathF.Min(
            Sdf.Capsule(p, P(0.45f, 0.50f), P(0.45f, 0.60f), s * 0.07f),
            Sdf.Capsule(p, P(0.58f, 0.53f), P(0.58f, 0.62f), s * 0.065f)),
            Sdf.Capsule(p, P(0.70f, 0.57f), P(0.70f, 0.65f), s * 0.055f));
        float Hand(Vector2 p)
        {
            float index = Sdf.Capsule(p, P(0.33f, 0.10f), P(0.33f, 0.55f), s * 0.075f);
            float palm = Sdf.RoundedBox(p, P(0.50f, 0.70f), P(0.22f, 0.15f), s * 0.1f);
            float thumb = Sdf.Capsule(p, P(0.26f, 0.74f), P(0.16f, 0.58f), s * 0.065f);
            return MathF.Min(MathF.Min(MathF.Min(index, palm), thumb), Fingers(p));
        }
        float Cuff(Vector2 p) => Sdf.RoundedBox(p, P(0.50f, 0.905f), P(0.23f, 0.065f), s * 0.03f);
        Color ink = Color.FromHex("#2A2440");
        var b = new PictureBuilder(width, height);
        b.Layer(p => MathF.Min(Hand(p), Cuff(p)) - outline, ink);
        b.Layer(Hand, p => Color.LerpUnclamped(Color.White, Color.FromHex("#E4E1F0"), p.Y / s));
        // Creases between the folded fingers, kept off the outer outline.
        b.Layer(p => MathF.Max(MathF.Abs(Fingers(p)) - outline * 0.35f, Hand(p) + outline), new Color(0.16f, 0.14f, 0.25f, 0.6f));
        b.Layer(Cuff, Color.FromHex("#FF6B5B"));
        return new Sprite(b.Build("hand pointer"), default, pixelsPerUnit);
    }
}

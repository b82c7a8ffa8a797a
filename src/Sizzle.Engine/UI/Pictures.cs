using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.UI;

/// <summary>
/// Pictures drawn in code for the interface: rounded panels and bars, circles, stars, coins, a
/// pointing hand and soft shadows. Plain shapes are white unless given colours, so an image's
/// colour tints them; rounded rectangles and shadows come with nine-slice borders, so one small
/// picture serves a panel of any size. Sizes are in picture pixels; <paramref name="pixelsPerUnit"/>
/// above 1 draws them sharper than the canvas units they cover.
/// </summary>
public static class Pictures
{
    /// <summary>
    /// A rounded rectangle, filled with <paramref name="fill"/> at the top blending to
    /// <paramref name="bottom"/> (the same when not given), with an optional outline inside its edge.
    /// </summary>
    public static Sprite RoundedRectangle(int width, int height, float radius, Color? fill = null, Color? bottom = null,
        float outline = 0f, Color? outlineColor = null, float pixelsPerUnit = 1f)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        Color top = fill ?? Color.White;
        Color low = bottom ?? top;
        var centre = new Vector2(width / 2f, height / 2f);
        var half = new Vector2(width / 2f, height / 2f);
        var b = new PictureBuilder(width, height);
        if (outline > 0f) b.Layer(p => Sdf.RoundedBox(p, centre, half, radius), outlineColor ?? Color.Black);
        float inset = MathF.Max(outline, 0f);
        b.Layer(p => Sdf.RoundedBox(p, centre, half - new Vector2(inset), MathF.Max(radius - inset, 0f)),
            p => Color.LerpUnclamped(top, low, p.Y / height));
        float border = MathF.Min(MathF.Ceiling(radius + 1f), MathF.Floor((MathF.Min(width, height) - 1) / 2f));
        return new Sprite(b.Build("rounded rectangle"), new SliceBorder(border), pixelsPerUnit);
    }

    public static Sprite Circle(int diameter, Color? fill = null, float outline = 0f, Color? outlineColor = null, float pixelsPerUnit = 1f)
    {
        diameter = Math.Max(1, diameter);
        float r = diameter / 2f;
        var centre = new Vector2(r);
        var b = new PictureBuilder(diameter, diameter);
        if (outline > 0f) b.Layer(p => Sdf.Circle(p, centre, r), outlineColor ?? Color.Black);
        b.Layer(p => Sdf.Circle(p, centre, r - MathF.Max(outline, 0f)), fill ?? Color.White);
        return new Sprite(b.Build("circle"), default, pixelsPerUnit);
    }

    /// <summary>A star with softly rounded tips; gold with a darker rim unless given colours.</summary>
    public static Sprite Star(int size, Color? fill = null, Color? bottom = null, float outline = -1f, Color? outlineColor = null,
        int points = 5, float innerRatio = 0.5f, float pixelsPerUnit = 1f)
    {
        size = Math.Max(4, size);
        points = Math.Clamp(points, 3, 16);
        if (outline < 0f) outline = size * 0.045f;
        Color top = fill ?? Color.FromHex("#FFE45C");
        Color low = bottom ?? (fill is null ? Color.FromHex("#FFA91F") : top);
        Color rim = outlineColor ?? Color.FromHex("#C96A00");
        float rounding = size * 0.04f;
        // Five-pointed stars sit low in their circle; lift the centre so the picture looks centred.
        var centre = new Vector2(size / 2f, size * (points == 5 ? 0.53f : 0.5f));
        float outer = size * 0.5f - rounding - 1f;
        Vector2[] corners = Sdf.StarCorners(centre, outer, outer * Math.Clamp(innerRatio, 0.1f, 0.95f), points);
        float Shape(Vector2 p) => Sdf.Polygon(p, corners) - rounding;
        var b = new PictureBuilder(size, size);
        b.Layer(Shape, rim);
        b.Layer(p => Shape(p) + outline, p => Color.LerpUnclamped(top, low, (p.Y - centre.Y + outer) / (2f * outer)));
        // A lighter upper half gives the star a bevel.
        b.Layer(p => MathF.Max(Shape(p) + outline * 2f, p.Y - centre.Y), new Color(1f, 1f, 1f, 0.22f));
        return new Sprite(b.Build("star"), default, pixelsPerUnit);
    }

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

    /// <summary>
    /// A soft shadow for a rounded rectangle: a dark rounded box blurred over <paramref name="blur"/>
    /// pixels each way. The picture is larger than the box by the blur on every side; nine-sliced,
    /// it shadows a panel of any size when its rectangle is that much larger than the panel.
    /// </summary>
    /// <remarks>Given a light <paramref name="color"/> it is a soft glow instead.</remarks>
    public static Sprite SoftShadow(float radius, float blur, float opacity = 0.35f, Color? color = null, float pixelsPerUnit = 1f)
    {
        blur = MathF.Max(1f, blur);
        radius = MathF.Max(0f, radius);
        int side = (int)MathF.Ceiling(2f * (radius + 2f * blur) + 2f);
        var centre = new Vector2(side / 2f);
        var half = new Vector2(side / 2f - 2f * blur);
        var b = new PictureBuilder(side, side);
        b.Blurred(p => Sdf.RoundedBox(p, centre, half, radius), blur, (color ?? Color.Black).WithAlpha(opacity));
        return new Sprite(b.Build("soft shadow"), new SliceBorder(MathF.Floor(side / 2f - 1f)), pixelsPerUnit);
    }
}

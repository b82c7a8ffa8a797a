using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.UI;

/// <summary>
/// Pictures drawn in code for the interface: rounded panels and bars, circles, stars and soft
/// shadows. Plain shapes are white unless given colours, so an image's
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

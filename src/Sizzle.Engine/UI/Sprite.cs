using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.UI;

/// <summary>
/// A region of a <see cref="Picture"/> that images draw, with optional nine-slice borders.
/// <see cref="PixelsPerUnit"/> says how many picture pixels make one canvas unit of border, so a
/// picture drawn at twice the size for sharpness keeps the borders it was designed with.
/// </summary>
public sealed class Sprite
{
    public Sprite(Picture picture, Rect pixelRect, SliceBorder border = default, float pixelsPerUnit = 1f)
    {
        Picture = picture;
        PixelRect = pixelRect;
        Border = border;
        PixelsPerUnit = float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
    }

    public Sprite(Picture picture, SliceBorder border = default, float pixelsPerUnit = 1f)
        : this(picture, new Rect(0f, 0f, picture.Width, picture.Height), border, pixelsPerUnit)
    {
    }

    public Picture Picture { get; }

    /// <summary>The region of the picture in pixels, from its top-left corner.</summary>
    public Rect PixelRect { get; }

    public SliceBorder Border { get; }

    public float PixelsPerUnit { get; }

    public string Name => Picture.Name;

    /// <summary>A whole PNG file as a sprite; a missing or unreadable file is logged and gives none.</summary>
    public static Sprite? Load(string path, SliceBorder border = default, float pixelsPerUnit = 1f, Log? log = null)
    {
        Picture? picture = Picture.FromPngFile(path, out string? error);
        if (picture is null)
        {
            (log ?? Log.Current).Error($"Sprite not loaded: {error}");
            return null;
        }
        return new Sprite(picture, border, pixelsPerUnit);
    }
}

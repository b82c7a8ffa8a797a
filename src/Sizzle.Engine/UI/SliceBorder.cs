namespace Sizzle.Engine.UI;

/// <summary>
/// Widths, in picture pixels, of a sprite's edges that keep their size when the sprite is
/// stretched (nine-slicing); the middle stretches.
/// </summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SliceBorder None = default;

    public SliceBorder(float all) : this(all, all, all, all)
    {
    }

    public bool IsNone => Left <= 0f && Top <= 0f && Right <= 0f && Bottom <= 0f;
}

namespace Sizzle.Engine.UI;

/// <summary>
/// A picture stretched over its rectangle, tinted by its colour. A sprite with borders is drawn
/// nine-sliced, so rounded corners keep their shape at any size; without a sprite the image is a
/// plain rectangle of its colour. A fill shows only part of it, as progress bars need.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>The shown part, 0..1; values outside are clamped and a NaN counts as empty.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

using System.Numerics;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.UI;

/// <summary>Tweens of layout and fill; each ends with the element it animates.</summary>
public static class UiTweens
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, to, duration);

    /// <summary>Animates the fill amount; the image clamps it, so an overshooting ease stops at full.</summary>
    public static Tween TweenFillAmount(this Image image, float to, float duration)
        => Tween.To(image, () => image.FillAmount, v => image.FillAmount = v, to, duration);
}

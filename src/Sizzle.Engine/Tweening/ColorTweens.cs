using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tweening;

/// <summary>Colour tweens of behaviours that carry a colour; each tween ends with the behaviour.</summary>
public static class ColorTweens
{
    public static Tween TweenColor<T>(this T target, Color to, float duration) where T : Behaviour, IColorTarget
        => Tween.Color(target, target, to, duration);

    /// <summary>Animates only the alpha, leaving the colour channels to whoever else sets them.</summary>
    public static Tween TweenFade<T>(this T target, float alpha, float duration) where T : Behaviour, IColorTarget
        => Tween.To(target, () => target.Color.A, a => target.Color = target.Color.WithAlpha(a), alpha, duration);
}

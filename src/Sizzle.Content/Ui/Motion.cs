using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Content.Ui;

/// <summary>Endless motions that make still art feel alive: a slow turn, a bob, a breath.</summary>
public static class Motion
{
    /// <summary>Turns the element about its pivot once every <paramref name="period"/> seconds, for ever.</summary>
    public static void Turn(Transform t, float period, bool clockwise = true)
    {
        float sign = clockwise ? -1f : 1f;
        Tween.Value(t.SceneObject, 0f, 360f, period, a => t.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, sign * a))
            .SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>Moves the element by <paramref name="offset"/> and back, for ever.</summary>
    public static void Bob(Transform t, System.Numerics.Vector3 offset, float period)
        => t.TweenLocalPosition(t.LocalPosition + offset, period / 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Grows the element by <paramref name="amount"/> and back, for ever.</summary>
    public static void Breathe(Transform t, float amount, float period)
        => t.TweenScale(t.LocalScale * (1f + amount), period / 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}

namespace Sizzle.Engine.Tweening;

/// <summary>
/// Easing curves on normalised time: every curve gives exactly 0 at t = 0 and exactly 1 at t = 1,
/// so a finished tween lands on its end value without rounding error. Out-back may leave 0..1
/// between the ends; callers must not clamp its result.
/// </summary>
public static class Easing
{
    /// <summary>The overshoot of <see cref="Ease.OutBack"/> that peaks about 10 % past the end value.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (!(t > 0f)) return 0f; // also maps NaN to the start
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                float u = -2f * t + 2f;
                return 1f - u * u / 2f;
            case Ease.OutBack:
                float s = t - 1f;
                return 1f + (overshoot + 1f) * s * s * s + overshoot * s * s;
            default:
                return t;
        }
    }
}

using System.Numerics;

namespace Sizzle.Engine.Tweening;

/// <summary>
/// Unclamped interpolations, one cached delegate each, so that overshooting eases overshoot and
/// no tween allocates a delegate per update.
/// </summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Mathematics.Color, Mathematics.Color, float, Mathematics.Color> Color = Mathematics.Color.LerpUnclamped;

    /// <summary>Spherical, along the shorter arc (System.Numerics flips the end when the dot product is negative).</summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation
        = static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

/*
 * Builds tweens that move, turn or scale a transform by pairing a getter and a setter for one pose
 * property with a target and an interpolation from Lerps. The pair goes into a PropertyTween,
 * which Start hands to Tween.Start with the transform's scene object as owner. The start value is
 * not read at the call: PropertyTween.Begin fetches it through the getter, so movement before then
 * shifts the starting point. Each later update writes the interpolated value through the setter.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;
using Rot = Sizzle.Engine.Mathematics.Rotation;

namespace Sizzle.Engine.Tweening;

/// <summary>
/// Tweens of a transform's pose. Each belongs to the transform's scene object. Single-axis tweens
/// write only their axis, so another tween or a script may move the other axes meanwhile.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole vector on each update, so changes made to any axis meanwhile are
    /// overwritten.
    /// </summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration)
        => Start(t, duration, new PropertyTween<Vector3>(() => t.Position, v => t.Position = v, default, to, Lerps.Vector3));

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration)
        => Start(t, duration, new PropertyTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, default, to, Lerps.Vector3));

    /// <summary>
    /// The setter re-reads the position each time and replaces X alone. Going from X 2 to 10, t =
    /// 0.25 writes 4 and keeps the current Y and Z.
    /// </summary>
    public static Tween TweenPositionX(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.Position.X, v => t.Position = t.Position with { X = v });

    public static Tween TweenPositionY(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.Position.Y, v => t.Position = t.Position with { Y = v });

    public static Tween TweenPositionZ(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.Position.Z, v => t.Position = t.Position with { Z = v });

    public static Tween TweenLocalPositionX(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v });

    public static Tween TweenLocalPositionY(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v });

    public static Tween TweenLocalPositionZ(this Transform t, float to, float duration)
        => Axis(t, duration, to, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v });

    /// <summary>Turns the world rotation to the one with Euler angles <paramref name="eulerDegrees"/>, the short way round.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration)
        => TweenRotation(t, Rot.Euler(eulerDegrees), duration);

    /// <summary>
    /// Follows the shorter arc, so a target 270 degrees away turns 90 degrees the other way, and a
    /// full 360 shows no turn.
    /// </summary>
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration)
        => Start(t, duration, new PropertyTween<Quaternion>(() => t.Rotation, q => t.Rotation = q, default, to, Lerps.Rotation));

    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration)
        => TweenLocalRotation(t, Rot.Euler(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration)
        => Start(t, duration, new PropertyTween<Quaternion>(() => t.LocalRotation, q => t.LocalRotation = q, default, to, Lerps.Rotation));

    /// <summary>
    /// Drives LocalScale, despite the name lacking "Local".
    /// </summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
        => Start(t, duration, new PropertyTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, default, to, Lerps.Vector3));

    /// <summary>
    /// Axes converge from their own starts: (1, 2, 3) towards 2 is (1.5, 2, 2.5) at t = 0.5.
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => TweenScale(t, new Vector3(to), duration);

    /// <summary>
    /// The default start of 0 is replaced in Begin, because a getter is supplied.
    /// </summary>
    private static Tween Axis(Transform t, float duration, float to, Func<float> get, Action<float> set)
        => Start(t, duration, new PropertyTween<float>(get, set, default, to, Lerps.Float));

    private static Tween Start(Transform t, float duration, Tween tween) => Tween.Start(t.SceneObject, duration, tween);
}

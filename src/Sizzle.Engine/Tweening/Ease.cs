namespace Sizzle.Engine.Tweening;

/// <summary>The easing curves a tween can follow; <see cref="Easing.Evaluate"/> gives their shapes.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,

    /// <summary>Overshoots the end and settles back on it; the overshoot is set with the ease.</summary>
    OutBack,
}

namespace Sizzle.Engine.Tweening;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Cycles alternate direction: out to the end value, then back to the start, played in reverse.</summary>
    Yoyo,
}

using Sizzle.Engine.Animation;

namespace Zorvan.Timers;

/// <summary>Follows the normalized time of one named state on layer 0 of an animation controller.</summary>
public sealed class AnimationTimer
{
    private readonly AnimationController animator;
    private float duration;
    private readonly string animation;
    private bool finalTick;
    private bool started;
    private readonly float startPadding;

    /// <param name="startPadding">Share of the state's start to ignore, 0 to below 1.</param>
    public AnimationTimer(AnimationController animator, string animation, float startPadding = 0f)
    {
        if (!(startPadding < 1f)) throw new ArgumentOutOfRangeException(nameof(startPadding), startPadding, "The start padding must be below 1.");
        this.animator = animator;
        this.animation = animation;
        this.startPadding = startPadding;
        finalTick = false;
    }

    /// <summary>0 before the state is reached, 1 after it has been left, else its padded normalized time.</summary>
    public float TimeNormalized
    {
        get
        {
            AnimationStateInfo info = animator.GetCurrentStateInfo(0);
            if (!info.IsName(animation)) return started ? 1f : 0f;
            if (!started)
            {
                duration = info.Length;
                started = true;
            }
            return Math.Clamp((info.NormalizedTime - startPadding) / (1f - startPadding), 0f, 1f);
        }
    }

    public float TimeRaw => TimeNormalized * duration;

    /// <summary>True while the state runs, and once more when it reports the final value 1.</summary>
    public bool Tick()
    {
        if (TimeNormalized == 1f && !finalTick)
        {
            finalTick = true;
            return true;
        }
        return TimeNormalized < 1f;
    }
}

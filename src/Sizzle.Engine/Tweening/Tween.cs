using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tweening;

/// <summary>
/// An animation of one value over a duration, stepped once per frame by its host's
/// <see cref="TweenRunner"/> after the routines. Configure it fluently right after creating it:
/// <code>transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(Done);</code>
/// <para>Timing rules: a tween counts scaled game time unless <see cref="SetUnscaledTime"/> is
/// asked for. The frame it is created in advances it by nothing (it only applies its start value),
/// so a tween of d seconds made at game time T ends in the first frame whose time reaches T + d,
/// exactly like a routine's wait. The start value is read at that first update, not at creation,
/// so a value set just after creating the tween is the one it animates from.</para>
/// <para>A tween belongs to an owner (its target's scene object, or the object passed to the
/// factory) and ends silently — no callbacks — once that owner is destroyed. It keeps running
/// while its owner is switched off. Exceptions from its callbacks or target are logged and end
/// the tween, never the frame.</para>
/// </summary>
public abstract class Tween
{
    private EngineObject? owner;
    private Log? log;
    private float duration;
    private float elapsed;
    private int loopsDone;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease = Ease.OutQuad;
    private float overshoot = Easing.DefaultOvershoot;
    private bool unscaled;
    private bool started;
    private long createdFrame;
    private Action? onUpdate;
    private Action? onComplete;

    /// <summary>Not finished, not killed, and its owner is not destroyed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True once the tween has played all its loops (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    public float Duration => duration;

    /// <summary>How many loops it plays; negative means without end.</summary>
    public int Loops => loops;

    public EngineObject? Owner => owner;

    // ---- configuration ----

    /// <summary>The curve; <paramref name="overshoot"/> only matters for <see cref="Ease.OutBack"/>.</summary>
    public Tween SetEase(Ease value, float overshoot = Easing.DefaultOvershoot)
    {
        ease = value;
        this.overshoot = overshoot;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Counts real time, so the tween goes on while the game's time scale is 0.</summary>
    public Tween SetUnscaledTime(bool value = true)
    {
        unscaled = value;
        return this;
    }

    /// <summary>Called after every update that changed the value, including the last.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Called once, after the last update, when every loop has played.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Finish();
            return;
        }
        IsActive = false;
    }

    // ---- what a concrete tween provides ----

    /// <summary>Reads the start value; called once, at the first update.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float t);

    // ---- stepping ----

    internal void Attach(EngineObject? owner, GameHost host, float duration)
    {
        this.owner = owner;
        log = host.Log;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        createdFrame = host.Clock.FrameCount;
        IsActive = true;
        host.Tweens.Add(this);
    }

    internal void Step(float deltaTime, float unscaledDeltaTime, long frame)
    {
        if (!IsActive) return;
        if (owner is not null && owner.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        try
        {
            EnsureStarted();
            if (frame != createdFrame) elapsed += unscaled ? unscaledDeltaTime : deltaTime;
            Advance();
        }
        catch (Exception e)
        {
            IsActive = false;
            log?.Exception(e, $"Tween on {owner?.Name ?? "no owner"} failed and was stopped");
        }
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Begin();
    }

    private void Advance()
    {
        while (elapsed >= duration)
        {
            if (loops >= 0 && loopsDone + 1 >= loops)
            {
                Finish();
                return;
            }
            if (duration <= 0f)
            {
                // Endless loops of no length: show the end of the current cycle and wait for the next frame.
                Show(loopType == LoopType.Yoyo && loopsDone % 2 == 1 ? 0f : 1f);
                loopsDone++;
                return;
            }
            elapsed -= duration;
            loopsDone++;
        }
        float u = elapsed / duration;
        if (loopType == LoopType.Yoyo && loopsDone % 2 == 1) u = 1f - u;
        Show(u);
    }

    private void Finish()
    {
        bool endsBack = loopType == LoopType.Yoyo && loops > 0 && (loops - 1) % 2 == 1;
        Show(endsBack ? 0f : 1f);
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    private void Show(float linearProgress)
    {
        Apply(Easing.Evaluate(ease, linearProgress, overshoot));
        onUpdate?.Invoke();
    }

    // ---- factories for targets that are not transforms ----

    /// <summary>Runs <paramref name="onValue"/> every update with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(EngineObject? owner, float from, float to, float duration, Action<float> onValue)
        => Start(owner, duration, new PropertyTween<float>(null, onValue, from, to, Lerps.Float));

    /// <summary>Animates a float reached through a getter and a setter (a fill amount, an alpha, a material property).</summary>
    public static Tween To(EngineObject? owner, Func<float> getter, Action<float> setter, float to, float duration)
        => Start(owner, duration, new PropertyTween<float>(getter, setter, default, to, Lerps.Float));

    public static Tween To(EngineObject? owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Start(owner, duration, new PropertyTween<Vector2>(getter, setter, default, to, Lerps.Vector2));

    public static Tween To(EngineObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Start(owner, duration, new PropertyTween<Vector3>(getter, setter, default, to, Lerps.Vector3));

    /// <summary>Animates a colour reached through a getter and a setter, for colour holders that are not <see cref="IColorTarget"/>s.</summary>
    public static Tween Color(EngineObject? owner, Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Start(owner, duration, new PropertyTween<Color>(getter, setter, default, to, Lerps.Color));

    /// <summary>Animates the colour of an image, a sprite or a material; it ends with <paramref name="owner"/>.</summary>
    public static Tween Color(EngineObject? owner, IColorTarget target, Color to, float duration)
        => Color(owner, () => target.Color, c => target.Color = c, to, duration);

    /// <summary>Stops every tween of <paramref name="owner"/> in its host, without completing them.</summary>
    public static void KillAll(EngineObject owner)
    {
        owner.Host?.Tweens.KillAll(owner);
    }

    internal static Tween Start(EngineObject? owner, float duration, Tween tween)
    {
        // A tween runs in its owner's host and ends with it: with no owner it has nowhere to run.
        GameHost? host = owner?.Host;
        if (owner is null || host is null || host.IsDisposed || owner.IsDestroyed)
        {
            GameHost.LogFor(host).Warning(
                $"Tween not started: {(owner is null ? "it has no owner" : owner.Name + " is destroyed or not in a running scene")}.");
            return tween; // never attached: inactive from the start, its callbacks never run
        }
        tween.Attach(owner, host, duration);
        return tween;
    }
}

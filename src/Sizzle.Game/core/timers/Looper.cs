namespace Zorvan.Timers;

/// <summary>
/// Calls a callback every frame: for a span of scaled game time, for a number of frames, or while
/// a condition holds, with optional start and end callbacks. The first call happens inside the
/// constructor; <c>loop</c> receives the progress from before the current frame's advance, so it
/// sees 0 first and never 1.
/// </summary>
public sealed class Looper
{
    public delegate bool Condition();

    /// <summary>Loops over <paramref name="time"/> seconds of game time.</summary>
    public Looper(float time, Action<float> loop, Action? start = null, Action? end = null)
    {
        task = TaskBehaviour.Instance.StartRoutine(RunTimed(time, 0, loop, start, end));
    }

    /// <summary>Loops over <paramref name="frames"/> frames.</summary>
    public Looper(int frames, Action<float> loop, Action? start = null, Action? end = null)
    {
        task = TaskBehaviour.Instance.StartRoutine(RunTimed(0f, frames, loop, start, end));
    }

    /// <summary>Loops while <paramref name="whileCondition"/> holds, testing it before every call.</summary>
    public Looper(Condition whileCondition, Action loop, Action? start = null, Action? end = null)
    {
        task = TaskBehaviour.Instance.StartRoutine(RunWhile(whileCondition, loop, start, end));
    }

    public float progress { get; private set; }

    public Routine task { get; private set; }

    /// <summary>Stops the loop: no more calls of <c>loop</c>, no <c>end</c>; <see cref="progress"/> keeps its value.</summary>
    public void Stop() => TaskBehaviour.Instance.StopRoutine(task);

    private IEnumerator RunTimed(float time, int frames, Action<float> loop, Action? start, Action? end)
    {
        start?.Invoke();
        if (time > 0f)
        {
            float t = 0f;
            while (t < time)
            {
                Required(loop)(progress);
                t += Clock.DeltaTime;
                progress = t / time;
                yield return null;
            }
        }
        if (frames <= 0)
        {
            end?.Invoke();
            yield break;
        }
        for (int f = 0; f < frames; f++)
        {
            Required(loop)(progress);
            progress = (float)f / frames;
            yield return null;
        }
        end?.Invoke();
    }

    private static IEnumerator RunWhile(Condition whileCondition, Action loop, Action? start, Action? end)
    {
        start?.Invoke();
        while (Required(whileCondition)())
        {
            Required(loop)();
            yield return null;
        }
        end?.Invoke();
    }

    private static Sizzle.Engine.Timing.Clock Clock => TaskBehaviour.Instance.Host!.Clock;

    private static TDelegate Required<TDelegate>(TDelegate? d) where TDelegate : Delegate
        => d ?? throw new InvalidOperationException("Looper has no " + typeof(TDelegate).Name + " callback to call.");
}

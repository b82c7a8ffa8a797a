namespace Zorvan.Timers;

/// <summary>
/// Calls a callback once, after some real-time seconds or after some frames. It runs on the
/// hidden routine host and cannot be cancelled; a scene replacement drops it silently.
/// </summary>
public sealed class Delayer
{
    /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> seconds of real time; at once when ≤ 0.</summary>
    public Delayer(float time, Action callback)
    {
        TaskBehaviour.Instance.StartRoutine(Run(time, 0, callback));
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="frames"/> frames; at once when ≤ 0.</summary>
    public Delayer(int frames, Action callback)
    {
        TaskBehaviour.Instance.StartRoutine(Run(0f, frames, callback));
    }

    private static IEnumerator Run(float time, int frames, Action callback)
    {
        if (time > 0f) yield return new WaitForSecondsRealtime(time);
        if (frames <= 0)
        {
            Invoke(callback);
            yield break;
        }
        for (int f = 0; f < frames; f++) yield return null;
        Invoke(callback);
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null) throw new InvalidOperationException("Delayer has no callback to call.");
        callback();
    }
}

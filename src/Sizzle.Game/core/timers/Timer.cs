namespace Zorvan.Timers;

/// <summary>
/// Measures real time against a duration. Made with events, it ticks itself every frame on the
/// hidden routine host and rings once, in the first frame at or after the full duration.
/// It counts the real time of the game host it was made in.
/// </summary>
public sealed class Timer
{
    private float duration;
    private float timeStarted;
    private event Action? OnTimerRing;
    private event Action? OnTimerStart;
    private Routine? selfTicker;
    private readonly bool needsSelfTicker;
    private bool finished;
    private bool started;
    private readonly Sizzle.Engine.Timing.Clock? clock = Clocks.GetOrAdd(host => host.Clock);

    private static readonly HostLocal<Sizzle.Engine.Timing.Clock> Clocks = new();

    /// <summary>Starts at once; the owner calls <see cref="Tick"/> or reads the time.</summary>
    public Timer(float duration)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A timer needs a duration above 0.");
        this.duration = duration;
        Start();
    }

    /// <summary>Starts at once and ticks itself; <paramref name="eventOnTimerStart"/> is called inside the constructor.</summary>
    public Timer(float duration, Action? eventOnTimerStart, Action? eventOnTimerRing)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A timer needs a duration above 0.");
        this.duration = duration;
        OnTimerRing += eventOnTimerRing;
        OnTimerStart += eventOnTimerStart;
        needsSelfTicker = true;
        Start();
    }

    public bool Finished => finished;

    public bool Started => started;

    /// <summary>Elapsed share of the duration, 0..1.</summary>
    public float TimeNormalized => Math.Clamp((RealTime - timeStarted) / duration, 0f, 1f);

    /// <summary>Elapsed real seconds since the last start.</summary>
    public float TimeRaw => RealTime - timeStarted;

    /// <summary>Rings (once) when the duration is over; true while running and on the ring itself.</summary>
    public bool Tick()
    {
        if (TimeNormalized == 1f && !finished)
        {
            finished = true;
            started = false;
            OnTimerRing?.Invoke();
            return true;
        }
        return TimeNormalized < 1f;
    }

    /// <summary>Starts again from now.</summary>
    public void Reset() => Start();

    /// <summary>Divides the duration by <paramref name="multiplier"/>; the start time stays.</summary>
    public void SetSpeed(float multiplier) => duration = 1f / multiplier * duration;

    private void Start()
    {
        timeStarted = RealTime;
        finished = false;
        started = true;
        if (needsSelfTicker && selfTicker is null)
        {
            Routine r = TaskBehaviour.Instance.StartRoutine(SelfTick());
            if (!r.IsDone) selfTicker = r;
        }
        OnTimerStart?.Invoke();
    }

    private IEnumerator SelfTick()
    {
        while (Tick()) yield return null;
        selfTicker = null;
    }

    private float RealTime => clock?.RealTime ?? 0f;
}

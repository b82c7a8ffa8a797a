namespace Sizzle.Engine.Timing;

/// <summary>
/// Time of one host. Real time is what the host measured; scaled (game) time is real time times
/// <see cref="TimeScale"/>, so a scale of 0 stops it, and with it the physics steps. Totals are
/// kept in double so that long runs and waits compare without drift.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// In game time, a frame longer than this (a stall, a debugger) counts as this long, so a stall
    /// does not fling the simulation forward. Real time is never capped: real-time waits follow the
    /// wall clock.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled duration of the current frame: min(real duration, <see cref="MaximumDeltaTime"/>) × <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, whole.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Real seconds since the host started.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    public double TimeAsDouble { get; private set; }
    public double RealTimeAsDouble { get; private set; }

    /// <summary>Scaled time at the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while physics-step hooks and the world step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// True while the application is paused: both clocks stand still and frames are not counted,
    /// so every wait — scaled, real or in frames — resumes where it stood. Distinct from
    /// <see cref="TimeScale"/>, which the game sets and which real time ignores.
    /// </summary>
    public bool IsHeld { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (IsHeld)
        {
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        UnscaledDeltaTime = realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        RealTimeAsDouble += realDelta;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}

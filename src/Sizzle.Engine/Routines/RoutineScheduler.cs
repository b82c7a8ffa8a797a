using System.Collections;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Timing;

namespace Sizzle.Engine.Routines;

/// <summary>Resumes the routines of one host once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    /// <summary>Absorbs rounding in summed frame times, so 18 frames of 1/60 s count as 0.3 s.</summary>
    internal const double TimeSlack = 1e-7;

    private readonly Clock clock;
    private readonly List<Routine?> active = new();
    private int holes;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    internal long FrameNumber => clock.FrameCount;
    internal double ScaledTime => clock.TimeAsDouble;
    internal double RealTime => clock.RealTimeAsDouble;

    public int ActiveCount => active.Count - holes;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { scheduler = this };
        (owner.routines ??= new List<Routine>(2)).Add(r);
        active.Add(r);
        r.Step();
        return r;
    }

    // Ended routines stay in place until the next compaction; the pass skips them.
    internal void OnEnded(Routine r) => holes++;

    /// <summary>Resumes every routine whose wait is over; routines started during the pass wait for the next frame.</summary>
    internal void Update()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            Routine? r = active[i];
            if (r is null || r.IsDone) continue;
            r.Poll();
        }
        if (holes > 0 && holes * 4 >= active.Count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            Routine? r = active[i];
            if (r is not null && !r.IsDone) active[w++] = r;
        }
        active.RemoveRange(w, active.Count - w);
        holes = 0;
    }

    internal void StopAll()
    {
        foreach (Routine? r in active.ToArray()) r?.Stop();
        active.Clear();
        holes = 0;
    }
}

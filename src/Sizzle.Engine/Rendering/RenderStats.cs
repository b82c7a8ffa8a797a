using System.Diagnostics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// The counters of every pass of the last drawn frame, gathered where the draws are issued.
/// The window host resets them at the start of each frame's drawing and fills them as it draws;
/// nothing here allocates after construction. <see cref="FrameTicks"/> is the whole of the
/// frame's drawing code up to the swap (the passes, the overlays and what lies between them),
/// without the wait for the display.
/// </summary>
public sealed class RenderStats
{
    public const int PassCount = (int)RenderPass.Interface + 1;

    private readonly PassCounters[] passes = new PassCounters[PassCount];

    /// <summary>Frames counted since the stats were made.</summary>
    public long Frame { get; private set; }

    public long FrameTicks { get; internal set; }

    /// <summary>The drawing thread's own processor time over <see cref="FrameTicks"/>, when <see cref="ThreadClock"/> is set.</summary>
    public long FrameThreadNanoseconds { get; internal set; }

    public double FrameMilliseconds => FrameTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Managed bytes the drawing thread allocated over <see cref="FrameTicks"/>.</summary>
    public long FrameAllocatedBytes { get; internal set; }

    /// <summary>
    /// The drawing thread's processor time in nanoseconds, where the platform offers such a clock
    /// (none by default). With it every pass also records the thread's own time, which leaves out
    /// whatever the thread spent blocked, waiting for the graphics driver.
    /// </summary>
    public Func<long>? ThreadClock { get; set; }

    public ref readonly PassCounters this[RenderPass pass] => ref passes[(int)pass];

    /// <summary>All passes added up; the time is theirs alone (see <see cref="FrameTicks"/> for the whole).</summary>
    public PassCounters Total
    {
        get
        {
            var sum = default(PassCounters);
            for (int i = 0; i < passes.Length; i++) sum.Add(passes[i]);
            return sum;
        }
    }

    /// <summary>The counters a pass adds to while it draws.</summary>
    public ref PassCounters Pass(RenderPass pass) => ref passes[(int)pass];

    /// <summary>Starts a new frame's counts.</summary>
    public void Reset()
    {
        Array.Clear(passes);
        FrameTicks = 0;
        FrameThreadNanoseconds = 0;
        FrameAllocatedBytes = 0;
        Frame++;
    }

    /// <summary>A time stamp for <see cref="Stop"/>.</summary>
    public PassTimer Start() => new(Stopwatch.GetTimestamp(), ThreadClock?.Invoke() ?? 0);

    /// <summary>Adds the time since <paramref name="started"/> to <paramref name="pass"/>.</summary>
    public void Stop(RenderPass pass, PassTimer started)
    {
        ref PassCounters p = ref passes[(int)pass];
        p.Ticks += Stopwatch.GetTimestamp() - started.Ticks;
        if (ThreadClock is { } clock) p.ThreadNanoseconds += clock() - started.ThreadNanoseconds;
    }

    /// <summary>
    /// One line per pass and one for the total: "render meshes: 46 draws, 18438 triangles, 0 shadow
    /// casters, 2.103 ms, 2.050 ms cpu" (the cpu figure only with a thread clock).
    /// </summary>
    public void WriteTable(TextWriter output)
    {
        for (int i = 0; i < PassCount; i++) WriteLine(output, ((RenderPass)i).ToString().ToLowerInvariant(), passes[i]);
        PassCounters total = Total;
        total.Ticks = FrameTicks;
        total.ThreadNanoseconds = FrameThreadNanoseconds;
        WriteLine(output, "total", total);
    }

    private void WriteLine(TextWriter output, string name, in PassCounters p)
    {
        string cpu = ThreadClock is null ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $", {p.ThreadNanoseconds / 1e6:0.000} ms cpu");
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"render {name}: {p.DrawCalls} draws, {p.Triangles} triangles, {p.ShadowCasters} shadow casters, {p.Milliseconds:0.000} ms{cpu}"));
    }

    /// <summary>Ends the frame's drawing that began at <paramref name="started"/>.</summary>
    public void StopFrame(PassTimer started)
    {
        FrameTicks = Stopwatch.GetTimestamp() - started.Ticks;
        if (ThreadClock is { } clock) FrameThreadNanoseconds = clock() - started.ThreadNanoseconds;
    }
}

/// <summary>When a timed stretch of drawing began, by the wall clock and the thread's own clock.</summary>
public readonly record struct PassTimer(long Ticks, long ThreadNanoseconds);

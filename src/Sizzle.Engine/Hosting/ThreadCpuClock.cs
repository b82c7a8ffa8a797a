using System.Runtime.InteropServices;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// The calling thread's own processor time, from the C library's thread clock on Linux. It does
/// not advance while the thread is blocked, so around a stretch of drawing it leaves out the
/// waits for the graphics driver that the wall clock counts. None elsewhere.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The clock, or none where the platform has no thread clock this can read.</summary>
    public static Func<long>? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return ClockGetTime(ClockThreadCpuTime, out _) == 0 ? Nanoseconds : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static long Nanoseconds()
    {
        ClockGetTime(ClockThreadCpuTime, out TimeSpec t);
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }
}

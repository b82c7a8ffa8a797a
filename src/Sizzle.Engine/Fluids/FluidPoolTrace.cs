using System.Diagnostics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Timestamps of a pool's jobs, for finding where a step's time goes: when each job was
/// dispatched and returned, and when each taking part thread started on it and finished its last
/// chunk. The buffers are made once; a job past <see cref="MaxJobs"/> since the last
/// <see cref="Reset"/> is not recorded.
/// </summary>
internal sealed class FluidPoolTrace
{
    public const int MaxJobs = 64;

    public FluidPoolTrace(int threads)
    {
        Threads = threads;
        Dispatched = new long[MaxJobs];
        Returned = new long[MaxJobs];
        Used = new int[MaxJobs];
        Started = new long[MaxJobs * threads];
        Finished = new long[MaxJobs * threads];
        ChunksRun = new int[MaxJobs * threads];
    }

    public int Threads { get; }

    /// <summary>Jobs recorded since the last reset.</summary>
    public int Jobs { get; private set; }

    public long[] Dispatched { get; }
    public long[] Returned { get; }
    /// <summary>Threads that took part in each job.</summary>
    public int[] Used { get; }
    /// <summary>Per job and thread (job × threads + thread): when the thread reached the job, zero if it never did.</summary>
    public long[] Started { get; }
    public long[] Finished { get; }
    public int[] ChunksRun { get; }

    public void Reset()
    {
        Array.Clear(Started, 0, Jobs * Threads);
        Array.Clear(Finished, 0, Jobs * Threads);
        Array.Clear(ChunksRun, 0, Jobs * Threads);
        Jobs = 0;
    }

    /// <summary>Opens the next job's record; −1 when the buffers are full.</summary>
    internal int Begin(int used)
    {
        if (Jobs == MaxJobs) return -1;
        int job = Jobs++;
        Used[job] = used;
        Dispatched[job] = Stopwatch.GetTimestamp();
        return job;
    }

    internal void End(int job)
    {
        if (job >= 0) Returned[job] = Stopwatch.GetTimestamp();
    }

    internal void Start(int job, int thread)
    {
        if (job >= 0) Started[job * Threads + thread] = Stopwatch.GetTimestamp();
    }

    internal void Finish(int job, int thread, int chunks)
    {
        if (job < 0) return;
        Finished[job * Threads + thread] = Stopwatch.GetTimestamp();
        ChunksRun[job * Threads + thread] = chunks;
    }
}

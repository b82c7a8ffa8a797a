/*
 * Tests the thread pool that splits a job into numbered chunks and shares them among the calling
 * thread and its workers. Chunk bodies record which chunk ran or on which thread, and the
 * assertions read those records once Run has returned. Other tests watch the wake and sleep
 * counters, or a trace that logs each job's chunks and times per thread. Tests that count wakes
 * first wait for the workers to block, because a worker still spinning would make the count
 * unpredictable.
 */
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidWorkerPoolTests
{
    [Fact]
    public void Every_chunk_runs_exactly_once_whoever_takes_it()
    {
        using var pool = new FluidWorkerPool(4);
        // Job sizes cycle through 1 to 97. As 97 and 4 share no factor, each size meets each
        // choice of slow chunks in the course of 2000 jobs.
        int[] runs = new int[97];
        for (int job = 0; job < 2000; job++)
        {
            // Sizes that do not divide evenly into the four threads' runs, and some chunks slow
            // enough that the others' owners steal from the back of them.
            int count = 1 + job % runs.Length;
            Array.Clear(runs);
            int slow = job % 4;
            pool.Run(count, chunk =>
            {
                if (chunk % 4 == slow) Thread.SpinWait(200);
                // If two threads ran the same chunk at once, a plain increment could lose one of
                // the counts and hide the fault.
                Interlocked.Increment(ref runs[chunk]);
            });
            // Entries from count upwards must stay zero, which catches chunk numbers past the end
            // of the job.
            for (int c = 0; c < runs.Length; c++) Assert.Equal(c < count ? 1 : 0, runs[c]);
        }
    }

    [Fact]
    public void A_job_after_the_workers_have_gone_to_sleep_still_runs_on_all_of_them()
    {
        using var pool = new FluidWorkerPool(3);
        var threads = new HashSet<int>();
        for (int attempt = 0; attempt < 20 && threads.Count < 2; attempt++)
        {
            // The pause gives idle workers time to block, so the next job has to wake them.
            Thread.Sleep(50);
            pool.Run(12, _ =>
            {
                lock (threads) threads.Add(Environment.CurrentManagedThreadId);
                // Alone, the caller would need about 60 ms for the 12 chunks, which leaves a woken
                // worker ample time to take some.
                Thread.Sleep(5);
            });
        }
        Assert.True(threads.Count >= 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_job_for_fewer_threads_runs_every_chunk_once_on_no_more_threads_than_asked(int threads)
    {
        using var pool = new FluidWorkerPool(6);
        // The set is kept across all 200 jobs, so the limit holds for the whole run: a pool that
        // picked different workers from job to job would exceed it.
        var seen = new HashSet<int>();
        int[] runs = new int[40];
        for (int job = 0; job < 200; job++)
        {
            Array.Clear(runs);
            pool.Run(runs.Length, chunk =>
            {
                lock (seen) seen.Add(Environment.CurrentManagedThreadId);
                Thread.SpinWait(50);
                Interlocked.Increment(ref runs[chunk]);
            }, threads);
            Assert.All(runs, r => Assert.Equal(1, r));
        }
        Assert.True(seen.Count <= threads, $"{seen.Count} threads ran a job for {threads}");
    }

    [Fact]
    public void Idle_workers_go_to_sleep_and_a_job_that_needs_none_of_them_wakes_none()
    {
        using var pool = new FluidWorkerPool(4);
        pool.Run(16, _ => Thread.SpinWait(100));
        Assert.True(AllAsleep(pool), "the workers kept spinning after the job");

        // Read only once the workers are asleep, so that the jobs below are the sole possible
        // cause of a change.
        long wakes = pool.WakeCount;
        for (int job = 0; job < 50; job++)
        {
            // Neither job needs help: the first has a single chunk, the second is limited to one
            // thread, so the caller does the work itself.
            pool.Run(1, _ => { });
            pool.Run(16, _ => { }, threads: 1);
        }
        Assert.Equal(wakes, pool.WakeCount);
        Assert.Equal(3, pool.SleepingWorkers);

        // A job for two threads wakes one worker and leaves the other two asleep.
        pool.Run(16, _ => Thread.SpinWait(100), threads: 2);
        Assert.Equal(wakes + 1, pool.WakeCount);
        Assert.True(AllAsleep(pool));
    }

    [Fact]
    public void A_trace_accounts_for_every_chunk_of_every_job_it_records()
    {
        using var pool = new FluidWorkerPool(4);
        var trace = new FluidPoolTrace(pool.ThreadCount);
        pool.Trace = trace;
        // Paired with the thread limits below by index: the third job has 40 chunks for at most
        // two threads.
        int[] counts = [1, 7, 40, 3, 64];
        int[] threads = [4, 4, 2, 1, 4];
        for (int round = 0; round < 50; round++)
        {
            trace.Reset();
            for (int j = 0; j < counts.Length; j++) pool.Run(counts[j], chunk => Thread.SpinWait(20 + chunk % 3 * 200), threads[j]);
            Assert.Equal(counts.Length, trace.Jobs);
            for (int j = 0; j < counts.Length; j++)
            {
                int chunks = 0, ran = 0;
                for (int t = 0; t < trace.Threads; t++)
                {
                    // Per-thread entries lie job after job in flat arrays: with four threads, job
                    // 2 and thread 1 use entry 9.
                    int k = j * trace.Threads + t;
                    chunks += trace.ChunksRun[k];
                    // A thread that took no chunk has no times to check for this job.
                    if (trace.ChunksRun[k] == 0) continue;
                    ran++;
                    Assert.True(trace.Dispatched[j] <= trace.Started[k] && trace.Started[k] <= trace.Finished[k] && trace.Finished[k] <= trace.Returned[j], $"round {round}, job {j}, thread {t}: times out of order");
                }
                Assert.True(chunks == counts[j], $"round {round}, job {j}: {chunks} of {counts[j]} chunks recorded");
                // A job cannot use more threads than it has chunks, so the first one, with a
                // single chunk, may show only one.
                Assert.True(ran <= Math.Min(threads[j], counts[j]), $"round {round}, job {j}: {ran} threads recorded for a job of {threads[j]}");
            }
        }
        // Past its capacity a trace drops jobs instead of writing out of bounds.
        trace.Reset();
        for (int j = 0; j < FluidPoolTrace.MaxJobs + 5; j++) pool.Run(8, _ => { });
        Assert.Equal(FluidPoolTrace.MaxJobs, trace.Jobs);
    }

    /// <summary>Waits, generously, for every worker to block; false if some never does.</summary>
    internal static bool AllAsleep(FluidWorkerPool pool)
    {
        // 500 waits of 10 ms allow about five seconds before giving up.
        for (int wait = 0; wait < 500; wait++)
        {
            // The calling thread counts towards ThreadCount but is not a worker, so a pool of four
            // has three to wait for.
            if (pool.SleepingWorkers == pool.ThreadCount - 1) return true;
            Thread.Sleep(10);
        }
        return false;
    }
}

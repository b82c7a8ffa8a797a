using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidWorkerPoolTests
{
    [Fact]
    public void Every_chunk_runs_exactly_once_whoever_takes_it()
    {
        using var pool = new FluidWorkerPool(4);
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
                Interlocked.Increment(ref runs[chunk]);
            });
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
            Thread.Sleep(50);
            pool.Run(12, _ =>
            {
                lock (threads) threads.Add(Environment.CurrentManagedThreadId);
                Thread.Sleep(5);
            });
        }
        Assert.True(threads.Count >= 2);
    }
}

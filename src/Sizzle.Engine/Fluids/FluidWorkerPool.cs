namespace Sizzle.Engine.Fluids;

/// <summary>
/// A small pool of dedicated threads that run one job at a time as numbered chunks. The solver
/// dispatches a dozen short passes per step; Parallel.For costs tasks and closures on every call
/// and wakes threads slowly, so workers spin briefly between passes and only then sleep.
/// The calling thread takes chunks too, so a pool of N threads uses N − 1 workers.
/// </summary>
internal sealed class FluidWorkerPool : IDisposable
{
    // Spins before a worker blocks: long enough to bridge the gap between two passes of one step.
    private const int SpinsBeforeSleep = 2000;

    private readonly Thread[] workers;
    private readonly object gate = new();
    private Action<int>? job;
    private int chunkCount;
    // High 32 bits: generation of the job; low 32 bits: next chunk to hand out. One word, so a
    // worker that wakes late can never take a chunk of a newer job thinking it is of the old one.
    private long claim;
    private int remaining;
    private int generation;
    private volatile bool disposed;
    private int sleepers;

    public FluidWorkerPool(int threadCount)
    {
        ThreadCount = Math.Max(1, threadCount);
        workers = new Thread[ThreadCount - 1];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Fluid worker {i + 1}" };
            workers[i].Start();
        }
    }

    public int ThreadCount { get; }

    /// <summary>Runs <paramref name="body"/> for every chunk 0..count−1 and returns when all are done.</summary>
    public void Run(int count, Action<int> body)
    {
        if (count <= 0) return;
        if (workers.Length == 0 || count == 1)
        {
            for (int c = 0; c < count; c++) body(c);
            return;
        }

        job = body;
        chunkCount = count;
        Volatile.Write(ref remaining, count);
        int gen = generation + 1;
        Interlocked.Exchange(ref claim, (long)gen << 32);
        // A full fence between publishing the generation and reading the sleeper count, mirrored
        // by the worker's increment-then-check, so a worker never sleeps through a job.
        Interlocked.Exchange(ref generation, gen);
        if (Volatile.Read(ref sleepers) > 0)
        {
            lock (gate) Monitor.PulseAll(gate);
        }

        RunChunks(gen);
        var spin = new SpinWait();
        while (Volatile.Read(ref remaining) > 0) spin.SpinOnce(-1);
        job = null;
    }

    private void RunChunks(int gen)
    {
        while (true)
        {
            long current = Volatile.Read(ref claim);
            if ((int)(current >> 32) != gen) return;
            int chunk = (int)current;
            if (chunk >= chunkCount) return;
            if (Interlocked.CompareExchange(ref claim, current + 1, current) != current) continue;
            // The chunk is ours and unfinished, so the dispatcher is still waiting on this job.
            job!(chunk);
            Interlocked.Decrement(ref remaining);
        }
    }

    private void WorkerLoop()
    {
        int seen = 0;
        while (true)
        {
            int spins = 0;
            while (Volatile.Read(ref generation) == seen && !disposed)
            {
                if (++spins < SpinsBeforeSleep)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                lock (gate)
                {
                    Interlocked.Increment(ref sleepers);
                    while (Volatile.Read(ref generation) == seen && !disposed) Monitor.Wait(gate);
                    Interlocked.Decrement(ref sleepers);
                }
            }
            if (disposed) return;
            seen = Volatile.Read(ref generation);
            RunChunks(seen);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (gate) Monitor.PulseAll(gate);
        foreach (Thread t in workers) t.Join();
    }
}

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A small pool of dedicated threads that run one job at a time as numbered chunks. The solver
/// dispatches a dozen short passes per step; Parallel.For costs tasks and closures on every call
/// and wakes threads slowly, so workers spin briefly between passes and only then sleep.
/// The calling thread takes chunks too, so a pool of N threads uses N − 1 workers.
/// </summary>
/// <remarks>
/// The chunks of a job are split into one run per thread, the same for every job of the same
/// size, and each thread works through its own run first: the particles a thread handles in one
/// pass are the ones it handled in the pass before, so their neighbour lists are still in its
/// cache. A thread that finishes early takes chunks from the back of the others' runs, which
/// keeps the passes balanced when a thread is late or descheduled.
/// </remarks>
internal sealed class FluidWorkerPool : IDisposable
{
    // Spins before a worker blocks: long enough to bridge the gap between two passes of one step.
    private const int SpinsBeforeSleep = 2000;

    // Longs between two runs' claim words: 128 bytes, so no two share a cache line (nor the
    // neighbouring line that the prefetcher pulls in with it).
    private const int Stride = 16;

    private readonly Thread[] workers;
    private readonly object gate = new();
    private Action<int>? job;
    // One word per run: the job's generation in the high 32 bits, then the run's next chunk from
    // the front and its end from the back, 16 bits each. One word, so a worker that wakes late can
    // never take a chunk of a newer job thinking it is of the old one, and owner and thief cannot
    // both take the last chunk.
    private readonly long[] claims;
    private int remaining;
    private int generation;
    private volatile bool disposed;
    private int sleepers;

    public FluidWorkerPool(int threadCount)
    {
        ThreadCount = Math.Max(1, threadCount);
        claims = new long[(ThreadCount + 1) * Stride];
        workers = new Thread[ThreadCount - 1];
        for (int i = 0; i < workers.Length; i++)
        {
            int home = i + 1;
            workers[i] = new Thread(() => WorkerLoop(home)) { IsBackground = true, Name = $"Fluid worker {home}" };
            workers[i].Start();
        }
    }

    public int ThreadCount { get; }

    /// <summary>The most chunks one job can have.</summary>
    public const int MaxChunks = ushort.MaxValue;

    /// <summary>Runs <paramref name="body"/> for every chunk 0..count−1 and returns when all are done.</summary>
    public void Run(int count, Action<int> body)
    {
        if (count <= 0) return;
        if (workers.Length == 0 || count == 1)
        {
            for (int c = 0; c < count; c++) body(c);
            return;
        }
        if (count > MaxChunks) throw new ArgumentOutOfRangeException(nameof(count));

        job = body;
        int length = (count + ThreadCount - 1) / ThreadCount;
        Volatile.Write(ref remaining, count);
        int gen = generation + 1;
        for (int r = 0; r < ThreadCount; r++)
        {
            int from = Math.Min(r * length, count), to = Math.Min(from + length, count);
            Interlocked.Exchange(ref claims[(r + 1) * Stride], Pack(gen, from, to));
        }
        // A full fence between publishing the generation and reading the sleeper count, mirrored
        // by the worker's increment-then-check, so a worker never sleeps through a job.
        Interlocked.Exchange(ref generation, gen);
        if (Volatile.Read(ref sleepers) > 0)
        {
            lock (gate) Monitor.PulseAll(gate);
        }

        RunChunks(gen, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref remaining) > 0) spin.SpinOnce(-1);
        job = null;
    }

    private static long Pack(int gen, int front, int back) => ((long)gen << 32) | ((long)(uint)front << 16) | (uint)back;

    private void RunChunks(int gen, int home)
    {
        // Own run from the front, in order; then the others' from the back. The count of chunks
        // done goes to the shared counter once at the end: a decrement per chunk from every
        // thread on one cache line costs more than an empty pass's whole dispatch.
        int done = 0;
        while (TakeFront(gen, home, out int chunk))
        {
            RunChunk(chunk);
            done++;
        }
        for (int k = 1; k < ThreadCount; k++)
        {
            int victim = (home + k) % ThreadCount;
            while (TakeBack(gen, victim, out int chunk))
            {
                RunChunk(chunk);
                done++;
            }
        }
        // Until this, the chunks taken are counted as unfinished, so the dispatcher is still
        // waiting on this job and it is the job they were taken from.
        if (done > 0) Interlocked.Add(ref remaining, -done);
    }

    private void RunChunk(int chunk) => job!(chunk);

    private bool TakeFront(int gen, int run, out int chunk)
    {
        ref long word = ref claims[(run + 1) * Stride];
        while (true)
        {
            long current = Volatile.Read(ref word);
            int front = (int)(current >> 16) & 0xffff, back = (int)current & 0xffff;
            if ((int)(current >> 32) != gen || front >= back)
            {
                chunk = -1;
                return false;
            }
            if (Interlocked.CompareExchange(ref word, Pack(gen, front + 1, back), current) != current) continue;
            chunk = front;
            return true;
        }
    }

    private bool TakeBack(int gen, int run, out int chunk)
    {
        ref long word = ref claims[(run + 1) * Stride];
        while (true)
        {
            long current = Volatile.Read(ref word);
            int front = (int)(current >> 16) & 0xffff, back = (int)current & 0xffff;
            if ((int)(current >> 32) != gen || front >= back)
            {
                chunk = -1;
                return false;
            }
            if (Interlocked.CompareExchange(ref word, Pack(gen, front, back - 1), current) != current) continue;
            chunk = back - 1;
            return true;
        }
    }

    private void WorkerLoop(int home)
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
            RunChunks(seen, home);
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

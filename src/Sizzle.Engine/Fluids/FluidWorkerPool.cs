using System.Diagnostics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A small pool of dedicated threads that run one job at a time as numbered chunks. The solver
/// dispatches a dozen short passes per step; Parallel.For costs tasks and closures on every call
/// and wakes threads slowly, so workers spin between passes, but only for a short, fixed time
/// after their last chunk: long enough to bridge two passes of one step, far shorter than the
/// time between two physics steps. Between steps, and through frames with no fluid to step,
/// they sleep and cost nothing. A job names how many threads take part; only those are woken,
/// and a job that one thread can do wakes none.
/// The calling thread takes chunks too, so a pool of N threads uses N − 1 workers.
/// </summary>
/// <remarks>
/// The chunks of a job are split into one run per taking part thread, the same for every job of
/// the same size, and each thread works through its own run first: the particles a thread
/// handles in one pass are the ones it handled in the pass before, so their neighbour lists are
/// still in its cache. A thread that finishes early takes chunks from the back of the others'
/// runs, which keeps the passes balanced when a thread is late or descheduled.
/// </remarks>
internal sealed class FluidWorkerPool : IDisposable
{
    /// <summary>The most chunks one job can have.</summary>
    public const int MaxChunks = ushort.MaxValue;

    // How long a worker spins after its last chunk before it blocks: a pass and the serial work
    // between two sub-steps take well under this, the rest of a frame far more.
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000;

    // Longs between two runs' claim words: 128 bytes, so no two share a cache line (nor the
    // neighbouring line that the prefetcher pulls in with it).
    private const int Stride = 16;

    private readonly Thread[] workers;
    private readonly Sleeper[] sleepers;
    private Action<int>? job;
    // The job under way: its generation in the high 32 bits, then its chunks and its threads, 16
    // bits each, read in one load, so a worker always has the layout of the generation it saw.
    private long jobWord;
    // One word per run: the job's generation in the high 32 bits, then the run's next chunk from
    // the front and its end from the back, 16 bits each. One word, so a worker that wakes late can
    // never take a chunk of a newer job thinking it is of the old one, and owner and thief cannot
    // both take the last chunk. The dispatcher does not write them: the first thread to reach a
    // run in a job lays it out, so publishing a job waits on no other core's cache line and an
    // owner finds its run's word where it left it, in its own cache.
    private readonly long[] claims;
    // Chunks done over all jobs, alone on its cache line: every thread that finishes adds to it,
    // and on the pool's own line those writes would make every spinning worker fetch the job
    // again just as the next one is published. The dispatcher waits for it to reach the count
    // it expects, so it never has to reset it before a job.
    private readonly int[] doneLine = new int[2 * Stride + 1];
    private ref int done => ref doneLine[Stride];
    private int doneTarget;
    private volatile bool disposed;
    private long wakeCount;
    // The trace's record of the job under way, published with the generation.
    private int tracedJob = -1;

    /// <summary>Where one worker blocks; a dispatcher wakes exactly the workers its job needs.</summary>
    private sealed class Sleeper
    {
        public readonly object Gate = new();
        public int Asleep;
    }

    /// <param name="threadCount">Threads that take part in a job, the calling thread included.</param>
    /// <param name="name">What the worker threads are called (with their number), as a debugger or profiler lists them.</param>
    public FluidWorkerPool(int threadCount, string name = "Fluid worker")
    {
        ThreadCount = Math.Max(1, threadCount);
        claims = new long[(ThreadCount + 1) * Stride];
        workers = new Thread[ThreadCount - 1];
        sleepers = new Sleeper[ThreadCount - 1];
        for (int i = 0; i < workers.Length; i++)
        {
            int home = i + 1;
            sleepers[i] = new Sleeper();
            workers[i] = new Thread(() => WorkerLoop(home)) { IsBackground = true, Name = $"{name} {home}" };
            workers[i].Start();
        }
    }

    public int ThreadCount { get; }

    /// <summary>When set, every job and each thread's share of it are timed into it (set it between jobs).</summary>
    public FluidPoolTrace? Trace { get; set; }

    /// <summary>How many times a job has woken a sleeping worker.</summary>
    public long WakeCount => Interlocked.Read(ref wakeCount);

    /// <summary>Workers blocked now, waiting for a job.</summary>
    public int SleepingWorkers
    {
        get
        {
            int n = 0;
            foreach (Sleeper s in sleepers) n += Volatile.Read(ref s.Asleep);
            return n;
        }
    }

    /// <summary>Runs <paramref name="body"/> for every chunk 0..count−1 on all threads and returns when all are done.</summary>
    public void Run(int count, Action<int> body) => Run(count, body, ThreadCount);

    /// <summary>
    /// Runs <paramref name="body"/> for every chunk 0..count−1 on the calling thread and at most
    /// <paramref name="threads"/> − 1 workers, and returns when all are done.
    /// </summary>
    public void Run(int count, Action<int> body, int threads)
    {
        if (count <= 0) return;
        int used = Math.Clamp(Math.Min(threads, count), 1, ThreadCount);
        FluidPoolTrace? trace = Trace;
        int traced = trace?.Begin(used) ?? -1;
        if (used == 1)
        {
            trace?.Start(traced, 0);
            for (int c = 0; c < count; c++) body(c);
            trace?.Finish(traced, 0, count);
            trace?.End(traced);
            return;
        }
        if (count > MaxChunks) throw new ArgumentOutOfRangeException(nameof(count));

        job = body;
        tracedJob = traced;
        int target = unchecked(doneTarget + count);
        doneTarget = target;
        int gen = (int)(jobWord >> 32) + 1;
        // A full fence between publishing the job and reading a worker's sleep flag, mirrored by
        // the worker's set-then-check, so a worker never sleeps through its job.
        Interlocked.Exchange(ref jobWord, ((long)gen << 32) | ((long)count << 16) | (uint)used);
        for (int w = 1; w < used; w++)
        {
            Sleeper s = sleepers[w - 1];
            if (Volatile.Read(ref s.Asleep) == 0) continue;
            Interlocked.Increment(ref wakeCount);
            // A worker signalled counts as awake from here: it may take a while to be scheduled,
            // and it goes back to sleep on its own, after its spin, once it has run.
            lock (s.Gate)
            {
                Volatile.Write(ref s.Asleep, 0);
                Monitor.Pulse(s.Gate);
            }
        }

        RunChunks(gen, count, 0, used, traced);
        // The last chunks end within microseconds of each other: poll at a fixed short interval
        // rather than backing off, and let another thread in only if this goes on for long.
        for (int polls = 1; Volatile.Read(ref done) != target; polls++)
        {
            if ((polls & 4095) == 0) Thread.Yield();
            else Thread.SpinWait(1);
        }
        job = null;
        trace?.End(traced);
    }

    private static long Pack(int gen, int front, int back) => ((long)gen << 32) | ((long)(uint)front << 16) | (uint)back;

    private void RunChunks(int gen, int count, int home, int used, int traced)
    {
        FluidPoolTrace? trace = Trace;
        long started = trace is null ? 0 : Stopwatch.GetTimestamp();
        // Own run from the front, in order; then the others' from the back. The count of chunks
        // done goes to the shared counter once at the end: a decrement per chunk from every
        // thread on one cache line costs more than an empty pass's whole dispatch.
        int done = 0;
        while (Take(gen, count, used, home, fromBack: false, out int chunk))
        {
            RunChunk(chunk);
            done++;
        }
        for (int k = 1; k < used; k++)
        {
            int victim = (home + k) % used;
            while (Take(gen, count, used, victim, fromBack: true, out int chunk))
            {
                RunChunk(chunk);
                done++;
            }
        }
        // Until this, the chunks taken are counted as unfinished, so the dispatcher is still
        // waiting on this job and it is the job they were taken from.
        if (done > 0 && trace is not null && traced >= 0)
        {
            // Only a thread that took chunks of the job knows the job it read the record of is this one.
            trace.Started[traced * trace.Threads + home] = started;
            trace.Finish(traced, home, done);
        }
        if (done > 0) Interlocked.Add(ref this.done, done);
    }

    private void RunChunk(int chunk) => job!(chunk);

    /// <summary>
    /// Takes the next chunk of <paramref name="run"/> in job <paramref name="gen"/> of
    /// <paramref name="count"/> chunks over <paramref name="used"/> threads, from its front or
    /// its back; false when the run is done or the word belongs to a newer job. A word still of an
    /// older job is laid out first. A worker that saw a job late lays out with that job's own
    /// layout: the runs it never reached were empty in it, as every chunk of a job is done before
    /// the next is published, so it takes nothing.
    /// </summary>
    private bool Take(int gen, int count, int used, int run, bool fromBack, out int chunk)
    {
        ref long word = ref claims[(run + 1) * Stride];
        while (true)
        {
            long current = Volatile.Read(ref word);
            int wordGen = (int)(current >> 32);
            if (wordGen != gen)
            {
                if (unchecked(wordGen - gen) > 0) break;
                int length = (count + used - 1) / used;
                int from = Math.Min(run * length, count), to = Math.Min(from + length, count);
                Interlocked.CompareExchange(ref word, Pack(gen, from, to), current);
                continue;
            }
            int front = (int)(current >> 16) & 0xffff, back = (int)current & 0xffff;
            if (front >= back) break;
            long next = fromBack ? Pack(gen, front, back - 1) : Pack(gen, front + 1, back);
            if (Interlocked.CompareExchange(ref word, next, current) != current) continue;
            chunk = fromBack ? back - 1 : front;
            return true;
        }
        chunk = -1;
        return false;
    }

    private void WorkerLoop(int home)
    {
        Sleeper sleeper = sleepers[home - 1];
        int seen = 0;
        long idleSince = Stopwatch.GetTimestamp();
        int polls = 0;
        while (!disposed)
        {
            long published = Volatile.Read(ref jobWord);
            int gen = (int)(published >> 32);
            if (gen != seen)
            {
                seen = gen;
                // A job for fewer threads leaves this one out; it goes on resting as it was.
                // Should a newer job have started meanwhile, the claim words refuse this
                // generation's chunks, so the worker takes nothing it should not.
                int used = (int)published & 0xffff;
                if (home >= used) continue;
                RunChunks(gen, (int)(published >> 16) & 0xffff, home, used, Volatile.Read(ref tracedJob));
                idleSince = Stopwatch.GetTimestamp();
                continue;
            }
            // Polled often, so a worker starts within a fraction of a microsecond of the dispatch;
            // the clock, slower to read than the flag, only every few polls.
            if ((++polls & 15) != 0 || Stopwatch.GetTimestamp() - idleSince < SpinTicks)
            {
                Thread.SpinWait(1);
                continue;
            }
            lock (sleeper.Gate)
            {
                // The flag is set again after every wait: a job that found this worker asleep
                // clears it when it signals, and a signal meant for a job this worker has
                // already run must not leave it blocked and counted awake.
                while (true)
                {
                    Interlocked.Exchange(ref sleeper.Asleep, 1);
                    if ((int)(Volatile.Read(ref jobWord) >> 32) != seen || disposed) break;
                    Monitor.Wait(sleeper.Gate);
                }
                Volatile.Write(ref sleeper.Asleep, 0);
            }
            idleSince = Stopwatch.GetTimestamp();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Sleeper s in sleepers)
        {
            lock (s.Gate) Monitor.PulseAll(s.Gate);
        }
        foreach (Thread t in workers) t.Join();
    }
}

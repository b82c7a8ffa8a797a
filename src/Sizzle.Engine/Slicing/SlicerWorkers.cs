using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// The threads that large slices share: one pool for every slicer, made on the first slice that
/// wants it. Its workers rest when no slice runs. A slice that finds the pool busy with another
/// slicer's (on another thread) runs its chunks on its own thread, with the same results.
/// </summary>
internal static class SlicerWorkers
{
    /// <summary>
    /// The most threads a slice runs on, the calling one included. Four take most of what there
    /// is to gain; more add as much waking and waiting as they save, and the game's other threads
    /// (physics, fluid) want cores too.
    /// </summary>
    public static readonly int ThreadCount = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static readonly Lock Gate = new();
    private static FluidWorkerPool? pool;

    public static void Run(int chunks, Action<int> body, int threads)
    {
        if (chunks <= FluidWorkerPool.MaxChunks && Gate.TryEnter())
        {
            try
            {
                (pool ??= new FluidWorkerPool(ThreadCount, "Slicer worker")).Run(chunks, body, threads);
            }
            finally
            {
                Gate.Exit();
            }
            return;
        }
        for (int c = 0; c < chunks; c++) body(c);
    }
}

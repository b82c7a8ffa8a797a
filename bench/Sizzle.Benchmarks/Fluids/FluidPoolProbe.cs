using System.Diagnostics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Benchmarks.Fluids;

/// <summary>
/// What the fluid's worker pool costs by itself: jobs of empty chunks, as many as a step's pass
/// has, back to back as a step's passes run, each timed from dispatch to return. The median is
/// the price of one barrier.
///
///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- fluid-pool [threads] [chunks] [jobs]
/// </summary>
public static class FluidPoolProbe
{
    public static int Run(string[] args, TextWriter output)
    {
        int threads = args.Length >= 2 && int.TryParse(args[1], out int t) && t > 0 ? t : 8;
        int chunks = args.Length >= 3 && int.TryParse(args[2], out int c) && c > 0 ? c : threads * 6;
        int jobs = args.Length >= 4 && int.TryParse(args[3], out int j) && j > 0 ? j : 20_000;
        using var pool = new FluidWorkerPool(threads);
        int[] sink = new int[chunks * 16];
        Action<int> body = chunk => sink[chunk * 16]++;
        var times = new double[jobs];
        double tick = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < 2000; i++) pool.Run(chunks, body);
        for (int i = 0; i < jobs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pool.Run(chunks, body);
            times[i] = (Stopwatch.GetTimestamp() - t0) * tick;
        }
        double mean = times.Average();
        Array.Sort(times);
        output.WriteLine($"fluid pool, {threads} threads, {chunks} empty chunks a job, {jobs} jobs: median {times[jobs / 2]:F2} µs, mean {mean:F2} µs, best {times[0]:F2} µs, 90th percentile {times[jobs * 9 / 10]:F2} µs, load average {Physics.PhysicsStageProbe.LoadAverage()}");
        return 0;
    }
}

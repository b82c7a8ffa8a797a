using System.Diagnostics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Benchmarks.Fluids;

/// <summary>
/// Where a step's time goes, pass by pass, on the scene of <see cref="FluidStepBenchmark"/>: the
/// worker pool times every job it runs, and for each pass this prints the medians over the
/// measured steps of the time on the calling thread alone before the pass, the whole pass from
/// dispatch to return, the latest worker's start, the mean and the longest thread's work, and the
/// wait from the last thread's finish to the return.
///
///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- fluid-passes [particles] [threads,...] [steps]
/// </summary>
public static class FluidPassProbe
{
    // On one thread the sort has no partition to make.
    private static readonly string[] FourIterationPasses =
    [
        "age", "predict", "sort: partition", "sort: list", "move", "neighbours",
        "density 1", "correct 1", "density 2", "correct 2", "density 3", "correct 3", "density 4", "correct 4",
        "velocity",
    ];

    private static readonly string[] OneThreadPasses = FourIterationPasses.Where(p => p != "sort: partition").ToArray();

    public static int Run(string[] args, TextWriter output)
    {
        int particles = args.Length >= 2 && int.TryParse(args[1], out int p) && p > 0 ? p : 4913;
        int[] threadCounts = args.Length >= 3 ? args[2].Split(',').Select(t => int.TryParse(t, out int v) && v > 0 ? v : 1).ToArray() : [1, 2, 4, 8];
        int steps = args.Length >= 4 && int.TryParse(args[3], out int s) && s > 0 ? s : 400;
        double ms = 1000.0 / Stopwatch.Frequency;
        output.WriteLine($"fluid {particles} particles, {steps} steps per thread count, medians in µs, load average {Physics.PhysicsStageProbe.LoadAverage()}");
        foreach (int threads in threadCounts)
        {
            var bench = new FluidStepBenchmark { Particles = particles, Threads = threads };
            bench.Setup();
            for (int i = 0; i < 100; i++) bench.Step();
            FluidWorkerPool pool = bench.Solver.Workers;
            var trace = new FluidPoolTrace(pool.ThreadCount);
            pool.Trace = trace;
            int jobs = -1;
            // Per step: the whole step, the time after the last pass; per job: serial before, total, wake, mean work, longest work, tail.
            var stepTimes = new double[steps];
            var afterLast = new double[steps];
            double[,,] cells = new double[FluidPoolTrace.MaxJobs, 6, steps];
            var threadWork = new double[pool.ThreadCount];
            var threadChunks = new long[pool.ThreadCount];
            for (int step = 0; step < steps; step++)
            {
                trace.Reset();
                long t0 = Stopwatch.GetTimestamp();
                bench.Step();
                long t1 = Stopwatch.GetTimestamp();
                if (jobs < 0) jobs = trace.Jobs;
                if (trace.Jobs != jobs) throw new InvalidOperationException($"step {step} ran {trace.Jobs} jobs, the first ran {jobs}");
                stepTimes[step] = (t1 - t0) * ms;
                afterLast[step] = (t1 - trace.Returned[jobs - 1]) * ms;
                for (int j = 0; j < jobs; j++)
                {
                    long dispatched = trace.Dispatched[j], returned = trace.Returned[j];
                    long previous = j == 0 ? t0 : trace.Returned[j - 1];
                    long lastStart = dispatched, lastFinish = dispatched, work = 0, longest = 0;
                    int ran = 0;
                    for (int t = 0; t < trace.Threads; t++)
                    {
                        int k = j * trace.Threads + t;
                        if (trace.ChunksRun[k] == 0) continue;
                        ran++;
                        lastStart = Math.Max(lastStart, trace.Started[k]);
                        lastFinish = Math.Max(lastFinish, trace.Finished[k]);
                        long w = trace.Finished[k] - trace.Started[k];
                        threadWork[t] += w * ms;
                        threadChunks[t] += trace.ChunksRun[k];
                        work += w;
                        longest = Math.Max(longest, w);
                    }
                    cells[j, 0, step] = (dispatched - previous) * ms;
                    cells[j, 1, step] = (returned - dispatched) * ms;
                    cells[j, 2, step] = (lastStart - dispatched) * ms;
                    cells[j, 3, step] = ran > 0 ? work * ms / ran : 0;
                    cells[j, 4, step] = longest * ms;
                    cells[j, 5, step] = (returned - lastFinish) * ms;
                }
            }
            pool.Trace = null;
            output.WriteLine();
            output.WriteLine($"{threads} threads (load average {Physics.PhysicsStageProbe.LoadAverage()}): step median {Median(stepTimes) * 1000:F0} µs, mean {stepTimes.Average() * 1000:F0} µs");
            output.WriteLine("| pass | serial before | pass | last start | mean work | longest work | tail |");
            output.WriteLine("|---|---|---|---|---|---|---|");
            double[] sums = new double[6];
            for (int j = 0; j < jobs; j++)
            {
                string[] names = threads == 1 ? OneThreadPasses : FourIterationPasses;
                // Ageing has a pass of its own only while some particle can die.
                if (jobs == names.Length - 1) names = names[1..];
                string name = jobs == names.Length ? names[j] : $"job {j}";
                var row = new double[6];
                for (int c = 0; c < 6; c++)
                {
                    var column = new double[steps];
                    for (int step = 0; step < steps; step++) column[step] = cells[j, c, step];
                    row[c] = Median(column) * 1000;
                    sums[c] += row[c];
                }
                output.WriteLine($"| {name} | {row[0]:F1} | {row[1]:F1} | {row[2]:F1} | {row[3]:F1} | {row[4]:F1} | {row[5]:F1} |");
            }
            double after = Median(afterLast) * 1000;
            output.WriteLine($"| after the last pass | {after:F1} | | | | | |");
            output.WriteLine($"| sum of medians | {sums[0] + after:F1} | {sums[1]:F1} | {sums[2]:F1} | {sums[3]:F1} | {sums[4]:F1} | {sums[5]:F1} |");
            output.WriteLine($"each thread's work per step (µs) and chunks per step: {string.Join(", ", threadWork.Select((w, t) => $"{w * 1000 / steps:F0}/{threadChunks[t] / (double)steps:F0}"))}");
            bench.Cleanup();
        }
        return 0;
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}

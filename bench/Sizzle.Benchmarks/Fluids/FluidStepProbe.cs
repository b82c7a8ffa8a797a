using System.Diagnostics;

namespace Sizzle.Benchmarks.Fluids;

/// <summary>
/// A plain timing loop over the scene of <see cref="FluidStepBenchmark"/>: every step timed, the
/// median and mean printed with the load average, for runs too short or too many for
/// BenchmarkDotNet.
///
///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- fluid-steps [particles] [threads] [steps]
/// </summary>
public static class FluidStepProbe
{
    public static int Run(string[] args, TextWriter output)
    {
        int particles = args.Length >= 2 && int.TryParse(args[1], out int p) && p > 0 ? p : 4913;
        int threads = args.Length >= 3 && int.TryParse(args[2], out int t) && t > 0 ? t : 8;
        int steps = args.Length >= 4 && int.TryParse(args[3], out int s) && s > 0 ? s : 1000;
        var bench = new FluidStepBenchmark { Particles = particles, Threads = threads };
        bench.Setup();
        for (int i = 0; i < 100; i++) bench.Step();
        var times = new double[steps];
        double tick = 1000.0 / Stopwatch.Frequency;
        long bytes = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * tick;
        }
        bytes = GC.GetTotalAllocatedBytes(true) - bytes;
        double mean = times.Average();
        Array.Sort(times);
        output.WriteLine($"fluid {particles} particles, {threads} threads, {steps} steps: median {times[steps / 2]:F3} ms, mean {mean:F3} ms, best {times[0]:F3} ms, {bytes / (double)steps:F1} B/step, load average {Physics.PhysicsStageProbe.LoadAverage()}");
        // A fingerprint of where every particle is, by solver index: equal between two builds or
        // thread counts only if every position is equal bit for bit.
        ulong print = 14695981039346656037ul;
        Engine.Fluids.FluidSolver solver = bench.Solver;
        for (int i = 0; i < solver.MaxParticles; i++)
        {
            System.Numerics.Vector3 q = solver.GetParticlePosition(i);
            foreach (float f in (ReadOnlySpan<float>)[q.X, q.Y, q.Z]) print = (print ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211ul;
        }
        output.WriteLine($"positions after {100 + steps} measured and warm steps: fingerprint {print:x16}");
        bench.Cleanup();
        return 0;
    }
}

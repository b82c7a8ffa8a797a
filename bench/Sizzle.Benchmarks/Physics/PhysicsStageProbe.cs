using System.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// A plain timing loop over the level scene of <see cref="PhysicsWrapperBenchmark"/>: the engine's
/// world and raw Jitter2 stepped in alternating rounds in one process, every step timed, with the
/// engine's own stages and Jitter2's inside timings (means, and medians of the steps, which a
/// busy machine moves far less), and what each side simulated (awake bodies, contacts, islands),
/// so that the two can be seen to rest the same pile. Where BenchmarkDotNet says how long a step
/// takes, this says where the time goes.
/// "general": every pair through Jitter2's own test, as Jitter2 alone does. "unclamped": the
/// engine's bodies without their cap on spin (<see cref="RigidBody.MaxAngularVelocity"/>, which
/// Jitter2 alone has not): capped grains roll less and rest in a denser pile, with more contacts.
/// "paced": other work on the calling thread between steps, as in a game's frame; without it the
/// steps run back to back, and Jitter2's workers, still spinning from the step before, skip the
/// wake-up that a game's every step pays ("outside its timings" in the output).
/// "pour": instead of sending the whole shower back up every 150 steps, the pepper pot lets a few
/// grains go every step (<see cref="GrainPour"/>), taken from the pile, as the seasoning step pours
/// into a warm world. "damped": the grains get the game's spice grains' drag.
/// "types": what the measured steps allocated, by type, from the runtime's allocation samples
/// (one about every 100 KB).
///
///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- physics-stages [rounds] [mt] [general] [unclamped] [paced] [pour] [damped] [types]
/// </summary>
public static class PhysicsStageProbe
{
    private static readonly string[] EngineStages = { "scene sync", "forces and moves", "Jitter2 step", "write-back", "contact tracking", "trigger tracking" };

    public static int Run(string[] args, TextWriter output)
    {
        int rounds = args.Length >= 2 && int.TryParse(args[1], out int r) && r > 0 ? r : 5;
        bool multithreaded = args.Contains("mt");
        const int stepsPerRound = 1500; // ten showers of 150 steps

        var host = new HeadlessHost(0.02f);
        var scene = new LevelPhysicsScene();
        host.Scenes.Register("Level", s => scene.Build(s, 500));
        host.Scenes.Load("Level");
        host.Frame();
        PhysicsWorld physics = host.Physics;
        physics.Threading = multithreaded ? PhysicsThreading.Multithreaded : PhysicsThreading.SingleThreaded;
        string contacts = PhysicsProbeOptions.Apply(physics, args);
        if (args.Contains("unclamped"))
        {
            foreach (RigidBody b in scene.Bodies) b.MaxAngularVelocity = float.PositiveInfinity;
            contacts += ", spin not capped";
        }
        var raw = new RawJitterLevelScene();
        raw.Build(500);
        bool pour = args.Contains("pour");
        if (pour) contacts += $", {GrainPour.PerStep} grains poured a step";
        if (args.Contains("damped"))
        {
            scene.DampGrainsAsTheGameDoes();
            raw.DampGrainsAsTheGameDoes();
            contacts += ", grains damped as the game's";
        }
        int engineSteps = 0, rawSteps = 0;
        long rawStepTicks = 0;
        void EngineStep()
        {
            scene.DriveTools();
            if (pour) scene.Pour();
            physics.Step(0.02f);
            if (++engineSteps % 150 == 0 && !pour) scene.Reshower();
        }
        // "paced": the calling thread does 0.5 ms of other work before every timed step, on both
        // sides, as a game's frame does between its physics steps (Jitter2's workers, paused after
        // each step, are then asleep when the next one begins, as they are in a game).
        long gapTicks = args.Contains("paced") ? Stopwatch.Frequency / 2000 : 0;
        if (gapTicks > 0) contacts += ", 0.5 ms of other work before each step";
        void RawStep()
        {
            raw.DriveTools(0.02f);
            if (pour) raw.Pour();
            long s0 = Stopwatch.GetTimestamp();
            raw.World.Step(0.02f, multithreaded);
            rawStepTicks = Stopwatch.GetTimestamp() - s0;
            if (++rawSteps % 150 == 0) raw.Reshower();
        }
        // Warm: a pour goes round the whole pile twice first.
        int warm = pour ? 600 : 300;
        for (int i = 0; i < warm; i++)
        {
            EngineStep();
            RawStep();
        }
        if (!pour)
        {
            scene.Reshower();
            raw.Reshower();
        }
        engineSteps = rawSteps = 0;

        int inner = (int)Jitter2.World.Timings.Last;
        // Every list holds a value a step from the start: growing one would count its arrays as the step's bytes.
        int capacity = rounds * stepsPerRound;
        var engineTimes = new List<double>(capacity);
        var rawTimes = new List<double>(capacity);
        var engineMeans = new List<double>();
        var rawMeans = new List<double>();
        var stageTicks = new long[EngineStages.Length];
        var stageBytes = new long[EngineStages.Length];
        var lastTicks = new long[EngineStages.Length];
        var stageSteps = new List<double>[EngineStages.Length];
        for (int k = 0; k < stageSteps.Length; k++) stageSteps[k] = new List<double>(capacity);
        var innerSteps = new List<double>[2 * inner];
        for (int k = 0; k < innerSteps.Length; k++) innerSteps[k] = new List<double>(capacity);
        var engineInner = new double[inner];
        var rawInner = new double[inner];
        var enginePairs = new PairSetWatch(physics.Simulation);
        var rawPairs = new PairSetWatch(raw.World);
        var engineOutside = new List<double>(capacity);
        var rawOutside = new List<double>(capacity);
        var engineCounts = new double[SceneCounts.Length];
        var rawCounts = new double[SceneCounts.Length];
        long engineBytes = 0, rawBytes = 0;
        double tick = 1000.0 / Stopwatch.Frequency;

        using var engineTypes = args.Contains("types") ? new AllocationSamples() : null;
        using var rawTypes = args.Contains("types") ? new AllocationSamples() : null;
        for (int round = 0; round < rounds; round++)
        {
            double sum = 0;
            engineTypes?.Listen(true);
            long before = GC.GetTotalAllocatedBytes(true);
            physics.StageTicks = stageTicks;
            physics.StageBytes = stageBytes;
            for (int i = 0; i < stepsPerRound; i++)
            {
                OtherWork(gapTicks);
                long t = Stopwatch.GetTimestamp();
                EngineStep();
                double ms = (Stopwatch.GetTimestamp() - t) * tick;
                engineTimes.Add(ms);
                sum += ms;
                ReadOnlySpan<double> d = physics.Simulation.DebugTimings;
                double insideSum = 0;
                for (int k = 0; k < inner; k++)
                {
                    engineInner[k] += d[k];
                    innerSteps[k].Add(d[k]);
                    insideSum += d[k];
                }
                engineOutside.Add((stageTicks[2] - lastTicks[2]) * tick - insideSum);
                for (int k = 0; k < stageTicks.Length; k++)
                {
                    stageSteps[k].Add((stageTicks[k] - lastTicks[k]) * tick);
                    lastTicks[k] = stageTicks[k];
                }
                Count(physics.Simulation, engineCounts);
                enginePairs.Look();
            }
            physics.StageTicks = null;
            physics.StageBytes = null;
            engineBytes += GC.GetTotalAllocatedBytes(true) - before;
            engineTypes?.Listen(false);
            engineMeans.Add(sum / stepsPerRound);

            sum = 0;
            rawTypes?.Listen(true);
            before = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < stepsPerRound; i++)
            {
                OtherWork(gapTicks);
                long t = Stopwatch.GetTimestamp();
                RawStep();
                double ms = (Stopwatch.GetTimestamp() - t) * tick;
                rawTimes.Add(ms);
                sum += ms;
                ReadOnlySpan<double> d = raw.World.DebugTimings;
                double insideSum = 0;
                for (int k = 0; k < inner; k++)
                {
                    rawInner[k] += d[k];
                    innerSteps[inner + k].Add(d[k]);
                    insideSum += d[k];
                }
                rawOutside.Add(rawStepTicks * tick - insideSum);
                Count(raw.World, rawCounts);
                rawPairs.Look();
            }
            rawBytes += GC.GetTotalAllocatedBytes(true) - before;
            rawTypes?.Listen(false);
            rawMeans.Add(sum / stepsPerRound);
        }

        int total = rounds * stepsPerRound;
        output.WriteLine($"threads: {(multithreaded ? "worker threads" : "one")}, engine: {contacts}, {rounds} rounds of {stepsPerRound} steps, load average {LoadAverage()}");
        output.WriteLine($"engine: mean {Median(engineMeans):F3} ms (median of round means; rounds {string.Join(" ", engineMeans.Select(m => m.ToString("F3")))}), step median {Median(engineTimes):F3} ms, {engineBytes / (double)total:F0} B/step");
        output.WriteLine($"Jitter2 alone: mean {Median(rawMeans):F3} ms (rounds {string.Join(" ", rawMeans.Select(m => m.ToString("F3")))}), step median {Median(rawTimes):F3} ms, {rawBytes / (double)total:F0} B/step");
        output.WriteLine($"ratio of means: {Median(engineMeans) / Median(rawMeans):F3}");
        output.WriteLine("engine stages (ms per step: mean, median; bytes allocated per step on the stepping thread):");
        for (int k = 0; k < EngineStages.Length; k++)
            output.WriteLine($"  {EngineStages[k],-18} {stageTicks[k] * tick / total:F4} {Median(stageSteps[k]):F4} {stageBytes[k] / (double)total,8:F1} B");
        output.WriteLine("inside Jitter2 (ms per step: mean, median): engine / alone");
        for (int k = 0; k < inner; k++)
            output.WriteLine($"  {(Jitter2.World.Timings)k,-18} {engineInner[k] / total:F4} {Median(innerSteps[k]):F4} / {rawInner[k] / total:F4} {Median(innerSteps[inner + k]):F4}");
        output.WriteLine($"  {"outside its timings",-18} {engineOutside.Average():F4} {Median(engineOutside):F4} / {rawOutside.Average():F4} {Median(rawOutside):F4}   (World.Step less its stages: waking and pausing its workers)");
        output.WriteLine($"broad phase's pair set (Jitter2's PairHashSet.Resize, 8 B a slot): engine {enginePairs.Describe(total)} / alone {rawPairs.Describe(total)}");
        output.WriteLine("what each step simulated (mean per step): engine / alone");
        for (int k = 0; k < SceneCounts.Length; k++)
            output.WriteLine($"  {SceneCounts[k],-18} {engineCounts[k] / total:F1} / {rawCounts[k] / total:F1}");
        if (engineTypes is not null && rawTypes is not null)
        {
            output.WriteLine("allocated by type (runtime samples, about 100 KB each, scaled to bytes per step): engine / alone");
            engineTypes.Describe(output, "  engine: ", total);
            rawTypes.Describe(output, "  alone:  ", total);
        }
        host.Dispose();
        raw.Dispose();
        return 0;
    }

    /// <summary>
    /// The runtime's allocation samples (<c>GCAllocationTick</c>: the type of the object that took
    /// the allocated total past the next ~100 KB), counted by type while listening.
    /// </summary>
    private sealed class AllocationSamples : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, long> bytes = new();
        private volatile bool listening;

        public void Listen(bool on) => listening = on;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1); // GC
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0 || amountAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = Convert.ToInt64(e.Payload[amountAt]);
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }

        public void Describe(TextWriter output, string prefix, int steps)
        {
            lock (bytes)
            {
                if (bytes.Count == 0) output.WriteLine(prefix + "no samples");
                foreach ((string type, long b) in bytes.OrderByDescending(kv => kv.Value).Take(8))
                    output.WriteLine($"{prefix}{b / (double)steps,8:F0} B/step  {type}");
            }
        }
    }

    /// <summary>
    /// Counts the resizes of Jitter2's set of potential pairs (a new array of 8-byte slots each
    /// time: it doubles past half full and shrinks under an eighth full, from 16,384 slots up),
    /// seen as changes of <c>DynamicTree.HashSetInfo</c> after each step.
    /// </summary>
    private sealed class PairSetWatch(Jitter2.World world)
    {
        private int slots = world.DynamicTree.HashSetInfo.TotalSize;
        private int resizes, peakPairs;
        private long bytes;

        public void Look()
        {
            (int size, int count) = world.DynamicTree.HashSetInfo;
            peakPairs = Math.Max(peakPairs, count);
            if (size == slots) return;
            slots = size;
            resizes++;
            bytes += 8L * size;
        }

        public string Describe(int steps) => $"{resizes} resizes, {bytes / (double)steps:F0} B/step, up to {peakPairs} pairs";
    }

    /// <summary>Keeps the calling thread busy for <paramref name="ticks"/> (bounded by the clock).</summary>
    private static void OtherWork(long ticks)
    {
        if (ticks <= 0) return;
        long until = Stopwatch.GetTimestamp() + ticks;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private static readonly string[] SceneCounts = { "awake bodies", "awake contacts", "contact points", "awake islands", "awake joints" };

    /// <summary>Adds what the step just taken simulated, so that the two sides can be seen to rest the same pile.</summary>
    private static void Count(Jitter2.World w, double[] counts)
    {
        Jitter2.World.SpanData data = w.RawData;
        counts[0] += data.ActiveRigidBodies.Length;
        Span<Jitter2.Dynamics.ContactData> live = data.ActiveContacts;
        counts[1] += live.Length;
        int points = 0;
        for (int i = 0; i < live.Length; i++) points += System.Numerics.BitOperations.PopCount(live[i].UsageMask & Jitter2.Dynamics.ContactData.MaskContactAll);
        counts[2] += points;
        counts[3] += w.Islands.ActiveCount;
        counts[4] += data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length;
    }

    /// <summary>
    /// The stages of <c>SeasoningPhysicsBenchmark</c>'s steps (the real seasoning level, 1,000 judged
    /// grains showered and put back every 60 steps), timed and with their bytes.
    ///
    ///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- seasoning-stages [steps] [mt]
    /// </summary>
    public static int RunSeasoning(string[] args, TextWriter output)
    {
        int steps = args.Length >= 2 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        var bench = new Seasoning.SeasoningPhysicsBenchmark
        {
            Grains = 1000,
            Threading = args.Contains("mt") ? PhysicsThreading.Multithreaded : PhysicsThreading.SingleThreaded,
        };
        bench.Setup();
        PhysicsWorld physics = bench.Physics;
        var ticks = new long[EngineStages.Length];
        var bytes = new long[EngineStages.Length];
        physics.StageTicks = ticks;
        physics.StageBytes = bytes;
        long all = GC.GetTotalAllocatedBytes(true);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) bench.Step();
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / steps;
        all = GC.GetTotalAllocatedBytes(true) - all;
        physics.StageTicks = null;
        physics.StageBytes = null;
        double tick = 1000.0 / Stopwatch.Frequency;
        output.WriteLine($"seasoning, 1,000 grains, {steps} steps: {ms:F3} ms per step, {all / (double)steps:F0} B per step (all threads), load average {LoadAverage()}");
        for (int k = 0; k < EngineStages.Length; k++) output.WriteLine($"  {EngineStages[k],-18} {ticks[k] * tick / steps:F4} {bytes[k] / (double)steps,8:F1} B");
        bench.Cleanup();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}

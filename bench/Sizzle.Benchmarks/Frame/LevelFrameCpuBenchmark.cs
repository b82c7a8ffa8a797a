using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Sizzle.Content;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Frame;

/// <summary>
/// One headless frame of level 1 with the real content, waiting on the player, without sauce and
/// with a poured sauce lying on a tray beside the meal. Beside the wall time per frame it reports
/// the process's processor time per frame (every thread: the frame's own, the physics' and the
/// fluid workers', spinning included) and the ratio of the two, which is what a laptop's battery
/// sees. Runs in the benchmark's own process, so the columns can read what the frames measured.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CpuColumns))]
public class LevelFrameCpuBenchmark
{
    private static readonly Dictionary<int, (TimeSpan Cpu, TimeSpan Wall, long Frames)> Measured = new();

    private HeadlessHost host = null!;
    private string folder = null!;
    private TimeSpan cpu, wall;
    private long frames;

    /// <summary>Particles of sauce on screen: none, a sauce step's worth (the content's 700), and a heavy pour.</summary>
    [Params(0, 700, 2000)]
    public int Sauce;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("sizzle-bench-").FullName;
        host = new HeadlessHost(seed: 12345) { DataFolder = folder };
        ContentRegistry.Register(host);
        host.Scenes.Load("SceneMainMenu");
        host.RunFrames(2);
        Global.Instance.gameMain.GoToLevel(1);
        // Past the level's entry: the meal is in and the first step waits for the finger.
        host.RunFrames(360);
        if (Sauce > 0) PourSauce(Sauce);
        host.RunFrames(120);
        cpu = wall = TimeSpan.Zero;
        frames = 0;
    }

    private static void PourSauce(int particles)
    {
        var tray = new SceneObject("sauce tray");
        tray.Transform.Position = new Vector3(0f, 1f, -1.5f);
        tray.AddBehaviour<BoxCollider>().Size = new Vector3(1.2f, 0.1f, 1.2f);
        tray.AddBehaviour<FluidColliderBehaviour>();
        var sauce = new SceneObject("sauce");
        FluidSolverBehaviour solver = sauce.AddBehaviour<FluidSolverBehaviour>();
        solver.particleSpacing = 0.03f;
        solver.maxParticles = particles;
        FluidEmitterBehaviour emitter = sauce.AddBehaviour<FluidEmitterBehaviour>();
        emitter.capacity = particles;
        emitter.viscosity = 0.5f;
        emitter.LoadBlob(tray.Transform.Position + new Vector3(0f, 0.35f, 0f), 0.4f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Measured[Sauce] = (cpu, wall, frames);
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        TimeSpan before = Environment.CpuUsage.TotalTime;
        long start = Stopwatch.GetTimestamp();
        host.Frame();
        wall += Stopwatch.GetElapsedTime(start);
        cpu += Environment.CpuUsage.TotalTime - before;
        frames++;
    }

    private sealed class CpuColumns : ManualConfig
    {
        public CpuColumns()
        {
            AddJob(BenchmarkDotNet.Jobs.JobExtensions.WithToolchain(BenchmarkDotNet.Jobs.Job.ShortRun, BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance));
            AddColumn(new Column("CPU/frame", (cpu, _, frames) => $"{cpu.TotalMilliseconds / frames:F2} ms"));
            AddColumn(new Column("CPU/wall", (cpu, wall, _) => $"{cpu / wall:F2}"));
        }
    }

    private sealed class Column(string name, Func<TimeSpan, TimeSpan, long, string> format) : IColumn
    {
        public string Id => nameof(LevelFrameCpuBenchmark) + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => false;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name == "CPU/frame" ? "Processor time of the whole process per frame, all threads" : "Processor time over wall time while the frames ran";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            int sauce = (int)benchmarkCase.Parameters["Sauce"];
            return Measured.TryGetValue(sauce, out var m) && m.Frames > 0 ? format(m.Cpu, m.Wall, m.Frames) : "?";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}

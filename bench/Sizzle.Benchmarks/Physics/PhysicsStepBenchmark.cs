using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// One 0.02 s physics step of a level-like scene (jointed meal, tools, 500 spice grains showering
/// onto it), on one thread and on worker threads. Every 150 steps the grains are sent back up,
/// so the measurement covers falling, landing and resting grains in turn.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBenchmark
{
    private HeadlessHost host = null!;
    private LevelPhysicsScene scene = null!;
    private int steps;

    [Params(PhysicsThreading.SingleThreaded, PhysicsThreading.Multithreaded)]
    public PhysicsThreading Threading;

    [Params(500)]
    public int Grains;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        scene = new LevelPhysicsScene();
        int grains = Grains;
        host.Scenes.Register("Level", s => scene.Build(s, grains));
        host.Scenes.Load("Level");
        host.Frame();
        host.Physics.Threading = Threading;
        // Past the first contacts, so that pools and tables have grown to size.
        for (int i = 0; i < 300; i++) Step();
        scene.Reshower();
        steps = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        scene.DriveTools();
        host.Physics.Step(0.02f);
        if (++steps % 150 == 0) scene.Reshower();
    }
}

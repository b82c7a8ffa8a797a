using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// The level scene of <see cref="PhysicsStepBenchmark"/> stepped by the engine's world and, side
/// by side, the same scene built straight in Jitter2 (<see cref="RawJitterLevelScene"/>): the
/// ratio is what the engine's wrapper costs (scene sync, forces and gravity per body, write-back,
/// materials of new contacts, contact tracking). With <see cref="ClosedForm"/> off the engine
/// sends every pair through Jitter2's own contact test, as Jitter2 alone does: the like-for-like
/// price of the wrapper. On (as the engine runs), sphere-sphere and sphere-box pairs are found
/// in closed form, which is most of the pairs of a grain shower.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 6, iterationCount: 15)]
public class PhysicsWrapperBenchmark
{
    private HeadlessHost host = null!;
    private LevelPhysicsScene scene = null!;
    private RawJitterLevelScene raw = null!;
    private int engineSteps, rawSteps;

    [Params(PhysicsThreading.SingleThreaded, PhysicsThreading.Multithreaded)]
    public PhysicsThreading Threading;

    [Params(true, false)]
    public bool ClosedForm;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        scene = new LevelPhysicsScene();
        host.Scenes.Register("Level", s => scene.Build(s, 500));
        host.Scenes.Load("Level");
        host.Frame();
        host.Physics.Threading = Threading;
        host.Physics.ClosedFormSphereContacts = ClosedForm;
        raw = new RawJitterLevelScene();
        raw.Build(500);
        for (int i = 0; i < 300; i++)
        {
            Engine();
            RawJitter2();
        }
        scene.Reshower();
        raw.Reshower();
        engineSteps = rawSteps = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        raw.Dispose();
    }

    [Benchmark]
    public void Engine()
    {
        scene.DriveTools();
        host.Physics.Step(0.02f);
        if (++engineSteps % 150 == 0) scene.Reshower();
    }

    [Benchmark(Baseline = true)]
    public void RawJitter2()
    {
        raw.DriveTools(0.02f);
        raw.World.Step(0.02f, Threading == PhysicsThreading.Multithreaded);
        if (++rawSteps % 150 == 0) raw.Reshower();
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Seasoning;

/// <summary>
/// One 0.02 s physics step of the real seasoning level with grains falling onto the meal: 20, about
/// what a held pot keeps in the air (one grain per 0.03 s, each falling for about 0.6 s), still
/// reporting their contacts as grains in flight do; and 1,000 that have been judged already (the
/// step removes a grain's contact reporting at its first contact), as a long sprinkle leaves them.
/// Every 60 steps the grains are put back up, so falling, landing and resting grains all count.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SeasoningPhysicsBenchmark
{
    private SeasoningLevel level = null!;
    private List<RigidBody> grains = null!;
    private Vector3[] starts = null!;
    private int steps;

    internal PhysicsWorld Physics => level.Host.Physics;

    [Params(PhysicsThreading.SingleThreaded, PhysicsThreading.Multithreaded)]
    public PhysicsThreading Threading;

    [Params(20, 1000)]
    public int Grains;

    [GlobalSetup]
    public void Setup()
    {
        level = new SeasoningLevel();
        grains = level.Shower(Grains, 7);
        if (Grains > 20)
        {
            foreach (RigidBody g in grains) Sizzle.Engine.Scenes.EngineObject.DestroyImmediate(g.SceneObject.GetBehaviour<CollisionEvents>());
        }
        starts = grains.Select(g => g.Transform.Position).ToArray();
        level.Host.Physics.Threading = Threading;
        for (int i = 0; i < 200; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void Step()
    {
        level.Host.Physics.Step(0.02f);
        if (++steps % 60 != 0) return;
        for (int i = 0; i < grains.Count; i++)
        {
            grains[i].Position = starts[i];
            grains[i].Velocity = Vector3.Zero;
        }
    }
}

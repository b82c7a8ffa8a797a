using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Seasoning;

/// <summary>
/// Spawning the seasoning step's grains from its pool once the pool is preloaded: 1,000 spawns per
/// iteration, each iteration preloading its copies first and clearing them away after (neither is measured).
/// Goal: no allocation per spawn.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GrainPoolBenchmark
{
    private const int Spawns = 1000;
    private SeasoningLevel level = null!;
    private readonly SceneObject[] spawned = new SceneObject[Spawns];

    [GlobalSetup]
    public void Setup() => level = new SeasoningLevel();

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [IterationSetup]
    public void Preload() => level.Pool.Preload(Spawns);

    [IterationCleanup]
    public void Clear()
    {
        foreach (SceneObject s in spawned) EngineObject.Destroy(s);
        level.Host.Frame();
    }

    [Benchmark(OperationsPerInvoke = Spawns)]
    public void SpawnFromWarmPool()
    {
        for (int i = 0; i < Spawns; i++) spawned[i] = level.Pool.Spawn(new Vector3(i * 0.001f, 2f, 0f), Quaternion.Identity);
    }
}

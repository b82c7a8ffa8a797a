using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Benchmarks.Tweening;

/// <summary>
/// Ten updates of five looping tweens (position yoyo with out-back, rotation, scale with an update
/// callback, a plain value); the allocation column is what a frame of running tweens costs. Goal: 0 B.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class TweenUpdateBenchmarks
{
    private HeadlessHost host = null!;
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Scenes.Register("Tweens", _ => { });
        host.Scenes.Load("Tweens");
        host.Frame();
        SceneObject o = new("Tweened");
        o.Transform.TweenPosition(Vector3.One, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        o.Transform.TweenRotation(new Vector3(0f, 90f, 0f), 0.4f).SetLoops(-1);
        o.Transform.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => sink += 1f);
        Tween.Value(o, 0f, 5f, 0.7f, v => sink += v).SetLoops(-1);
    }

    [Benchmark(OperationsPerInvoke = 10)]
    public float TenUpdates()
    {
        for (int i = 0; i < 10; i++) host.Tweens.Update(1f / 60f, 1f / 60f);
        return sink;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

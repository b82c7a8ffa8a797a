/*
 * Setup loads a scene of spinning objects into a headless host and runs it for a few frames, so
 * each measured call advances the same live scene by one more frame.
 */
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Frame;

/// <summary>One headless frame of a scene with 1,000 objects, each with a behaviour that works every frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeadlessFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Objects;

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected internal override void Update()
        {
            angle += Game.Clock.DeltaTime * 90f;
            Transform.LocalRotation = Sizzle.Engine.Mathematics.Rotation.Euler(0f, angle, 0f);
        }

        /// <summary>
        /// The position is read and thrown away, so the frame also pays for a transform read after
        /// the rotations change.
        /// </summary>
        protected internal override void LateUpdate() => _ = Transform.Position;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        int n = Objects;
        host.Scenes.Register("Bench", s =>
        {
            for (int i = 0; i < n; i++)
            {
                SceneObject o = s.CreateObject("o" + i);
                o.AddBehaviour<Spinner>();
                // Odd-numbered objects, 500 of 1,000, become children of the first root; o0 stays
                // unparented, so a root exists by i = 1.
                if (i % 2 == 1) o.Transform.SetParent(s.Roots[0].Transform, false);
            }
        });
        host.Scenes.Load("Bench");
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame();
}

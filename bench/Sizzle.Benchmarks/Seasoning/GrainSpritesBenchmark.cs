using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Seasoning;

/// <summary>
/// A whole window frame of a scene that holds a camera and N spice grain sprites (the real grain
/// template, coloured like pepper and salt) spread over a board-sized patch. The frame with no
/// sprites is the baseline: the difference is what the grains cost to collect, sort and batch.
/// Needs a display (run it under a virtual X server); the window is small and has no vsync.
/// Goal: at most 1 ms of CPU for 1,000 grains.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GrainSpritesBenchmark
{
    private WindowHost host = null!;

    [Params(0, 1000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(new WindowHostOptions { VSync = false, Multisampling = false, WindowWidth = 360, WindowHeight = 640, FixedFrameTime = 1f / 60f, ShadowMapSize = 256, PauseOnFocusLoss = false });
        int count = Sprites;
        host.Scenes.Register("Sprites", s =>
        {
            SceneObject eye = s.CreateObject("camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0f, 4.7f, -3.5f);
            eye.Transform.LookAt(new Vector3(0f, 0f, 0.65f));
            eye.AddBehaviour<Camera>();
            Template grain = SpiceGrain.Build();
            Gradient pepper = SpicePot.Colours(SpicePotKind.Pepper), salt = SpicePot.Colours(SpicePotKind.Salt);
            var random = new Random(3);
            for (int i = 0; i < count; i++)
            {
                var at = new Vector3(random.NextSingle() * 2.4f - 1.2f, 0.2f + random.NextSingle() * 0.6f, random.NextSingle() * 1.4f - 0.7f);
                SceneObject g = EngineObject.Instantiate(grain, at, Quaternion.Identity);
                // Drawn only: the bodies would fall away during the run.
                g.GetBehaviour<Sizzle.Engine.Physics.RigidBody>()!.IsKinematic = true;
                g.GetBehaviour<SpriteRenderer>()!.Color = (i % 2 == 0 ? pepper : salt).Evaluate(random.NextSingle());
            }
        });
        host.Scenes.Load("Sprites");
        for (int i = 0; i < 30; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}

/*
 * Measures what it costs to re-pose a skinned sausage after one bone moves. Setup loads a headless
 * scene whose builder fills the skin and bone fields the benchmark relies on. Each run then shifts
 * that bone and reads the pose mesh, with no host frame in between.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Rendering;

/// <summary>One moved bone, then the pose a skinned renderer draws: the full per-frame cost for a 10k-vertex meal.</summary>
[MemoryDiagnoser]
public class SkinnedRendererBenchmarks
{
    private HeadlessHost host = null!;
    private SkinnedMeshRenderer skin = null!;
    private Transform bone = null!;
    private float t;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Scenes.Register("Bench", s =>
        {
            SceneObject root = s.CreateObject("Sausage");
            Vector3[] at = Sizzle.Content.Meals.MealMeshes.ChainPositions(2f, 6);
            var bones = new Transform?[6];
            for (int i = 0; i < 6; i++)
            {
                SceneObject b = s.CreateObject("Bone" + i);
                // Bones sit side by side under the root, not in a chain, so moving one leaves the
                // other five in place.
                b.Transform.SetParent(root.Transform, false);
                b.Transform.LocalPosition = at[i];
                bones[i] = b.Transform;
            }
            skin = root.AddBehaviour<SkinnedMeshRenderer>();
            skin.SharedMesh = Sizzle.Content.Meals.MealMeshes.Sausage(2f, 0.25f, 6, 48, 194, "Sausage");
            skin.Bones = bones;
            bone = bones[2]!;
        });
        host.Scenes.Load("Bench");
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Bone moved, pose refreshed (10k vertices)")]
    public int RefreshPose()
    {
        // Advancing t gives the bone a new height per call: the first yields sin(0.01) * 0.1,
        // about 0.001.
        t += 0.01f;
        bone.LocalPosition = new Vector3(bone.LocalPosition.X, MathF.Sin(t) * 0.1f, 0);
        return skin.PoseMesh!.Version;
    }
}

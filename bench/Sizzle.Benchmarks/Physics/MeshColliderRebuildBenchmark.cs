using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Benchmarks.Slicing;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Slicing;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// What a cut costs the physics: a piece's convex mesh collider, on a body lying on a table among
/// other things, rebuilt from the piece's new mesh (hull, simulated shape, mass and centre of mass).
/// The meshes are the 16 larger parts of a blob cut through its middle, at the content's triangle
/// counts and at 20k; times are per rebuild.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class MeshColliderRebuildBenchmark
{
    private HeadlessHost host = null!;
    private MeshCollider collider = null!;
    private Mesh[] parts = null!;

    [Params(2000, 5000, 20000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Mesh blob = SliceBenchData.Blob(Triangles);
        var slicer = new MeshSlicer(256);
        Plane[] planes = SliceBenchData.Planes(blob);
        parts = new Mesh[planes.Length];
        for (int i = 0; i < planes.Length; i++)
        {
            if (!slicer.Slice(blob, planes[i])) throw new InvalidOperationException("every benchmark plane must cut the mesh");
            parts[i] = new Mesh("part" + i);
            (slicer.Positive.Area >= slicer.Negative.Area ? slicer.Positive : slicer.Negative).CopyTo(parts[i]);
        }

        host = new HeadlessHost(0.02f);
        host.Scenes.Register("Cut", s =>
        {
            SceneObject table = s.CreateObject("table");
            table.Transform.Position = new Vector3(0, -0.5f, 0);
            table.AddBehaviour<BoxCollider>().Size = new Vector3(6, 1, 4);
            SceneObject piece = s.CreateObject("piece");
            piece.Transform.Position = new Vector3(0, 1.1f, 0);
            collider = piece.AddBehaviour<MeshCollider>();
            collider.Convex = true;
            collider.Mesh = blob;
            piece.AddBehaviour<RigidBody>();
            for (int i = 0; i < 4; i++)
            {
                SceneObject other = s.CreateObject("other" + i);
                other.Transform.Position = new Vector3(-2 + i, 0.3f, 1.5f);
                other.AddBehaviour<SphereCollider>().Radius = 0.3f;
                other.AddBehaviour<RigidBody>();
            }
        });
        host.Scenes.Load("Cut");
        host.Frame();
        for (int i = 0; i < parts.Length; i++) RebuildFrom(parts[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void RebuildFrom(Mesh part)
    {
        collider.Mesh = part;
        collider.Rebuild();
    }

    [Benchmark(OperationsPerInvoke = SliceBenchData.PlaneCount)]
    public void Rebuild()
    {
        for (int i = 0; i < parts.Length; i++) RebuildFrom(parts[i]);
    }
}

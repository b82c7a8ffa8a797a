using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Benchmarks.Slicing;

/// <summary>
/// One slice of a closed blob by each of 16 planes; times and allocations are per slice. The
/// slicer is warmed up in setup, so the allocation column shows what a game pays per cut. The
/// goal is stated on the median, which a shared machine's stray slow runs move less than the mean.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class MeshSlicerBenchmarks
{
    private Mesh mesh = null!;
    private Plane[] planes = null!;
    private MeshSlicer slicer = null!;
    private Mesh target = null!;
    private Mesh negativeTarget = null!;

    [Params(1000, 10000, 50000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mesh = SliceBenchData.Blob(Triangles);
        planes = SliceBenchData.Planes(mesh);
        slicer = new MeshSlicer(256);
        target = new Mesh();
        negativeTarget = new Mesh();
        foreach (Plane plane in planes)
        {
            if (!slicer.Slice(mesh, plane)) throw new InvalidOperationException("every benchmark plane must cut the mesh");
            slicer.CopyParts(target, negativeTarget);
        }
    }

    [Benchmark(OperationsPerInvoke = SliceBenchData.PlaneCount)]
    public int Slice()
    {
        int triangles = 0;
        foreach (Plane plane in planes)
        {
            slicer.Slice(mesh, plane);
            triangles += slicer.Positive.Triangles.Count;
        }
        return triangles;
    }

    /// <summary>
    /// What the cutting step does with a slice: both parts copied into meshes of their own (bounds
    /// and tangents included), at once where the parts are large enough to share out.
    /// </summary>
    [Benchmark(OperationsPerInvoke = SliceBenchData.PlaneCount)]
    public int SliceAndCopyBothParts()
    {
        int triangles = 0;
        foreach (Plane plane in planes)
        {
            slicer.Slice(mesh, plane);
            slicer.CopyParts(target, negativeTarget);
            triangles += target.TriangleIndexCount + negativeTarget.TriangleIndexCount;
        }
        return triangles;
    }

    /// <summary>As <see cref="SliceAndCopyBothParts"/>, the parts copied one after the other on the calling thread.</summary>
    [Benchmark(OperationsPerInvoke = SliceBenchData.PlaneCount)]
    public int SliceAndCopyInTurn()
    {
        int triangles = 0;
        foreach (Plane plane in planes)
        {
            slicer.Slice(mesh, plane);
            slicer.Positive.CopyTo(target);
            slicer.Negative.CopyTo(target);
            triangles += target.TriangleIndexCount;
        }
        return triangles;
    }
}

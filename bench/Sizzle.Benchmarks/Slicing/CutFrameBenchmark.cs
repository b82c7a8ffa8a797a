using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Content;
using Sizzle.Content.Meals;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Slicing;

namespace Sizzle.Benchmarks.Slicing;

/// <summary>
/// The engine's share of the frame in which the knife cuts: one slice of a meal's mesh, both parts
/// written into the two pieces' meshes as the cutting step writes them (clear, vertices,
/// triangles, normals, UVs, tangents, bounds: what the renderer then uploads), the sliced piece's
/// convex collider rebuilt on its new mesh (both pieces', as the step's ReplaceMesh does) and both pieces' fluid colliders taking their new shapes. The meshes
/// are the content's meals at their own triangle counts, and a 20k-triangle blob; the cuts are the
/// four places along the mesh's longest side that the autoplay finger uses.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class CutFrameBenchmark
{
    private const int Cuts = 4;

    private HeadlessHost host = null!;
    private Mesh source = null!;
    private Plane[] planes = null!;
    private MeshSlicer slicer = null!;
    private Mesh kept = null!, made = null!;
    private MeshCollider keptCollider = null!, madeCollider = null!;
    private FluidColliderBehaviour keptFluid = null!, madeFluid = null!;

    [Params(SausageMeal.Name, SteakMeal.Name, DrumstickMeal.Name, "Blob20k")]
    public string Meal { get; set; } = SausageMeal.Name;

    public int Triangles => source.TriangleIndexCount / 3;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Physics.Threading = PhysicsThreading.SingleThreaded;
        ContentRegistry.Register(host);
        source = Meal == "Blob20k" ? SliceBenchData.Blob(20000) : MealMesh(host, Meal);
        planes = CutPlanes(source);
        slicer = new MeshSlicer(256);

        host.Scenes.Register("Cut", scene =>
        {
            scene.CreateObject("sauce").AddBehaviour<FluidSolverBehaviour>();
            (kept, keptCollider, keptFluid) = Piece(scene, "kept");
            (made, madeCollider, madeFluid) = Piece(scene, "made");
        });
        host.Scenes.Load("Cut");
        host.Frame();
        host.Frame();
        // Warm the slicer's lists, the meshes' storage and the shapes at their largest.
        for (int i = 0; i < 3; i++) CutAll();
        Console.WriteLine($"// {Meal}: {Triangles} triangles");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The whole cut: slice, both meshes written, both colliders rebuilt, both fluid colliders refreshed.</summary>
    [Benchmark(OperationsPerInvoke = Cuts)]
    public int CutFrame() => CutAll(colliders: true);

    /// <summary>The slice and the two meshes written, without the colliders: the rest of <see cref="CutFrame"/> is the colliders' share.</summary>
    [Benchmark(OperationsPerInvoke = Cuts)]
    public int SliceAndMeshes() => CutAll(colliders: false);

    private int CutAll(bool colliders = true)
    {
        int triangles = 0;
        foreach (Plane plane in planes)
        {
            if (!slicer.Slice(source, plane)) throw new InvalidOperationException("every benchmark plane must cut the mesh");
            bool positiveBigger = slicer.Positive.Area > slicer.Negative.Area;
            Replace(kept, positiveBigger ? slicer.Positive : slicer.Negative);
            Replace(made, positiveBigger ? slicer.Negative : slicer.Positive);
            if (colliders)
            {
                keptCollider.Mesh = kept;
                keptCollider.Rebuild();
                madeCollider.Mesh = made;
                madeCollider.Rebuild();
                keptFluid.Refresh();
                madeFluid.Refresh();
            }
            triangles += kept.TriangleIndexCount + made.TriangleIndexCount;
        }
        return triangles;
    }

    private static void Replace(Mesh mesh, SlicePart part)
    {
        mesh.Clear();
        mesh.SetVertices(part.Vertices);
        mesh.SetTriangles(part.Triangles);
        mesh.SetNormals(part.Normals);
        mesh.SetUV(part.UV);
        mesh.RecalculateTangents();
    }

    private (Mesh, MeshCollider, FluidColliderBehaviour) Piece(Scene scene, string name)
    {
        SceneObject piece = scene.CreateObject(name);
        piece.Layer = PhysicsLayers.MeshCollider;
        Mesh mesh = piece.AddBehaviour<MeshFilter>().Mesh;
        mesh.CopyFrom(source);
        piece.AddBehaviour<MeshRenderer>();
        MeshCollider collider = piece.AddBehaviour<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = mesh;
        FluidColliderBehaviour fluid = piece.AddBehaviour<FluidColliderBehaviour>();
        fluid.collider = collider;
        return (mesh, collider, fluid);
    }

    /// <summary>The mesh a meal is cut from: its skin's mesh (the bake keeps its triangles) or its own static mesh.</summary>
    private static Mesh MealMesh(GameHost host, string name)
    {
        Template template = host.Resources.Load(ContentRegistry.MealResourcePrefix + name) ?? throw new InvalidOperationException("no meal " + name);
        global::Meal meal = template.Root.GetBehaviour<global::Meal>()!;
        Mesh? mesh = meal.skinnedMesh?.SharedMesh ?? meal.bakedMesh?.SceneObject.GetBehaviour<MeshFilter>()?.SharedMesh;
        return mesh ?? throw new InvalidOperationException("meal " + name + " has no mesh");
    }

    /// <summary>Four planes across the mesh's longest side, at a fifth, two fifths, three and four.</summary>
    private static Plane[] CutPlanes(Mesh mesh)
    {
        mesh.RecalculateBounds();
        Bounds b = mesh.Bounds;
        Vector3 size = b.Size;
        Vector3 axis = size.X >= size.Y && size.X >= size.Z ? Vector3.UnitX : size.Z >= size.Y ? Vector3.UnitZ : Vector3.UnitY;
        var planes = new Plane[Cuts];
        for (int i = 0; i < Cuts; i++)
        {
            Vector3 point = b.Min + size * axis * ((i + 1) / (Cuts + 1f)) + b.Size * (Vector3.One - axis) * 0.5f;
            planes[i] = Planes.FromNormalAndPoint(axis, point);
        }
        return planes;
    }
}

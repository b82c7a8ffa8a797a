using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;

namespace Sizzle.Benchmarks.Rendering;

/// <summary>
/// CPU skinning of a sausage rig, reported per 10 000 vertices: the raw skinning loop, and the
/// whole per-frame refresh of a skinned renderer whose bones moved (bone matrices, skin, bounds).
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    private Mesh mesh = null!;
    private Matrix4x4[] boneMatrices = null!;
    private Vector3[] outPositions = null!;
    private Vector3[] outNormals = null!;

    [Params(6, 24)]
    public int Bones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // slices × rings chosen so the mesh has close to 10 000 vertices.
        mesh = Sizzle.Content.Meals.MealMeshes.Sausage(2f, 0.25f, Bones, 48, 194, "Sausage");
        boneMatrices = new Matrix4x4[Bones];
        for (int i = 0; i < Bones; i++)
            boneMatrices[i] = mesh.BindPoses[i] * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 0, i * 3f)) * Matrix4x4.CreateTranslation(0, 0.01f * i, 0);
        outPositions = new Vector3[mesh.VertexCount];
        outNormals = new Vector3[mesh.VertexCount];
        if (Math.Abs(mesh.VertexCount - 10_000) > 200) throw new InvalidOperationException($"Mesh has {mesh.VertexCount} vertices, not about 10 000.");
    }

    [Benchmark(Description = "Skin 10k vertices with normals")]
    public void Skin() => Skinning.Skin(mesh.Vertices, mesh.Normals, mesh.BoneWeights, boneMatrices, outPositions, outNormals);
}

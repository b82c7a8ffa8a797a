using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>A plain capsule laid along x and skinned to a chain of bones along it, for the skinning tests.</summary>
internal static class ChainRig
{
    /// <summary>Bone positions from −x to +x, evenly, inset by half a spacing.</summary>
    public static Vector3[] BonePositions(float length, int boneCount)
    {
        var p = new Vector3[boneCount];
        float step = length / boneCount;
        for (int i = 0; i < boneCount; i++) p[i] = new Vector3(-length * 0.5f + step * (i + 0.5f), 0f, 0f);
        return p;
    }

    /// <summary>Each vertex follows the two bones it lies between along x, blended by where it lies; past the ends, the end bone alone.</summary>
    public static Mesh Capsule(float length, float radius, int boneCount, int slices = 20, int bodyRings = 24)
    {
        Mesh upright = MeshBuilders.Capsule(radius, MathF.Max(0f, length - 2f * radius), 6, bodyRings, slices, "Chain");
        // A quarter turn about z takes y to x and keeps the winding.
        var mesh = new Mesh("Chain");
        mesh.SetVertices(upright.Vertices.ToArray().Select(v => new Vector3(v.Y, -v.X, v.Z)).ToArray());
        mesh.SetTriangles(upright.Triangles.ToArray());
        mesh.SetNormals(upright.Normals.ToArray().Select(n => new Vector3(n.Y, -n.X, n.Z)).ToArray());
        mesh.SetUV(upright.UV.ToArray());
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();

        Vector3[] bones = BonePositions(length, boneCount);
        var binds = new Matrix4x4[boneCount];
        for (int i = 0; i < boneCount; i++) binds[i] = Matrix4x4.CreateTranslation(-bones[i]);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        var weights = new BoneWeight[v.Length];
        int last = boneCount - 1;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X;
            if (last == 0 || x <= bones[0].X) weights[i] = BoneWeight.Single(0);
            else if (x >= bones[last].X) weights[i] = BoneWeight.Single(last);
            else
            {
                int k = 0;
                while (x > bones[k + 1].X) k++;
                weights[i] = BoneWeight.Blend(k, k + 1, (x - bones[k].X) / (bones[k + 1].X - bones[k].X));
            }
        }
        mesh.SetBindPoses(binds);
        mesh.SetBoneWeights(weights);
        return mesh;
    }
}

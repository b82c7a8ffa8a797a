using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Linear blend skinning on the CPU: each vertex is the weighted sum of its position moved by
/// up to four bone matrices. Kept free of scene types so it can be measured and tested alone.
/// </summary>
public static class Skinning
{
    /// <summary>
    /// Poses <paramref name="source"/>'s vertices and normals with one matrix per bone (row vectors,
    /// mesh space to output space). A vertex without weights, or whose bones are all out of range,
    /// keeps its bind position, so a damaged rig deforms locally instead of collapsing to the origin.
    /// </summary>
    public static void Skin(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> boneMatrices,
        Span<Vector3> outPositions,
        Span<Vector3> outNormals)
    {
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length >= n;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = positions[i];
            if (i >= weights.Length)
            {
                outPositions[i] = p;
                if (hasNormals) outNormals[i] = normals[i];
                continue;
            }
            BoneWeight w = weights[i];
            Vector3 accP = Vector3.Zero, accN = Vector3.Zero;
            float total = 0f;
            Vector3 nrm = hasNormals ? normals[i] : Vector3.Zero;
            Accumulate(boneMatrices, w.Bone0, w.Weight0, p, nrm, hasNormals, ref accP, ref accN, ref total);
            Accumulate(boneMatrices, w.Bone1, w.Weight1, p, nrm, hasNormals, ref accP, ref accN, ref total);
            Accumulate(boneMatrices, w.Bone2, w.Weight2, p, nrm, hasNormals, ref accP, ref accN, ref total);
            Accumulate(boneMatrices, w.Bone3, w.Weight3, p, nrm, hasNormals, ref accP, ref accN, ref total);
            if (total <= 1e-8f)
            {
                outPositions[i] = p;
                if (hasNormals) outNormals[i] = nrm;
                continue;
            }
            float inv = 1f / total;
            outPositions[i] = accP * inv;
            if (hasNormals)
            {
                float len = accN.Length();
                outNormals[i] = len > 1e-12f ? accN / len : nrm;
            }
        }
    }

    private static void Accumulate(ReadOnlySpan<Matrix4x4> boneMatrices, int bone, float weight, Vector3 p, Vector3 nrm, bool hasNormals,
        ref Vector3 accP, ref Vector3 accN, ref float total)
    {
        if (weight <= 0f || (uint)bone >= (uint)boneMatrices.Length) return;
        ref readonly Matrix4x4 m = ref boneMatrices[bone];
        accP += Vector3.Transform(p, m) * weight;
        if (hasNormals) accN += Vector3.TransformNormal(nrm, m) * weight;
        total += weight;
    }
}

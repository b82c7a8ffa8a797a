using System.Runtime.InteropServices;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Up to four bones influencing one vertex. Unused slots carry weight 0; the weights of a vertex
/// need not add up to 1, skinning divides by their sum.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct BoneWeight(
    int Bone0, float Weight0,
    int Bone1 = 0, float Weight1 = 0f,
    int Bone2 = 0, float Weight2 = 0f,
    int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>One bone with full weight.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>Two bones, blended by <paramref name="t"/> from the first to the second.</summary>
    public static BoneWeight Blend(int a, int b, float t) => new(a, 1f - t, b, t);
}

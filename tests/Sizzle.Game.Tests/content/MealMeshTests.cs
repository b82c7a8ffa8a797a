using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Rendering;

namespace Sizzle.Game.Tests.content;

public sealed class MealMeshTests
{
    [Fact]
    public void TheSausageRigWeightsEveryVertexFullyToNeighbouringBones()
    {
        const int bones = 4;
        Mesh m = MealMeshes.Sausage(2f, 0.2f, bones, 20, 24, "Sausage");
        Vector3[] at = MealMeshes.ChainPositions(2f, bones);
        Assert.Equal(bones, m.BindPoses.Length);
        Assert.Equal(m.VertexCount, m.BoneWeights.Length);
        ReadOnlySpan<Vector3> v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            BoneWeight w = m.BoneWeights[i];
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4);
            if (w.Weight1 > 0) Assert.Equal(w.Bone0 + 1, w.Bone1);
            // The main bone is one of the two that bracket the vertex along the sausage.
            int main = w.Weight0 >= w.Weight1 ? w.Bone0 : w.Bone1;
            Assert.True(MathF.Abs(v[i].X - at[main].X) <= 2f / bones * 0.5f + 0.2f + 1e-4f);
        }
        // Bind poses take each bone's position to its own origin.
        for (int b = 0; b < bones; b++) Assert.Equal(Vector3.Zero, Vector3.Transform(at[b], m.BindPoses[b]));
    }
}

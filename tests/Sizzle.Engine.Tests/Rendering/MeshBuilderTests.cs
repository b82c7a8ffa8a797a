using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;

namespace Sizzle.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string, Mesh, float> Shapes => new()
    {
        { "box", MeshBuilders.Box(new Vector3(2, 1, 3)), 6f },
        { "sphere", MeshBuilders.Sphere(1f, 32, 48), 4f / 3f * MathF.PI },
        { "cylinder", MeshBuilders.Cylinder(0.5f, 2f, 64), MathF.PI * 0.25f * 2f },
        { "capsule", MeshBuilders.Capsule(0.5f, 1f, 16, 2, 48), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "long capsule", MeshBuilders.Capsule(0.25f, 1.5f, 6, 15, 20), MathF.PI * 0.0625f * 1.5f + 4f / 3f * MathF.PI * 0.015625f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_wind_outwards_and_enclose_their_volume(string shape, Mesh mesh, float volume)
    {
        // Positive signed volume only when every face winds the engine's way (outwards).
        Assert.InRange(mesh.SignedVolume(), volume * 0.97f, volume * 1.01f);

        // Each face's winding agrees with the normals the builder wrote.
        ReadOnlySpan<int> t = mesh.Triangles;
        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
    }
}

/*
 * Checks the meshes from MeshBuilders by geometry rather than by stored vertex lists. Closed
 * shapes are measured by signed volume and by comparing each face's winding with its normals.
 * Combine is then checked vertex by vertex against the transforms it was given, and for refusing a
 * transform that flattens a part.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;

namespace Sizzle.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each entry pairs a mesh with its exact volume. A capsule's second argument is the straight
    /// part alone, so its volume is that cylinder plus one full sphere. For the combined mesh, the
    /// box keeps 6 and the sphere is scaled by 0.3 · 0.6 = 0.18, the mirroring changing only the
    /// sign.
    /// </summary>
    public static TheoryData<string, Mesh, float> Shapes => new()
    {
        { "box", MeshBuilders.Box(new Vector3(2, 1, 3)), 6f },
        { "sphere", MeshBuilders.Sphere(1f, 32, 48), 4f / 3f * MathF.PI },
        { "cylinder", MeshBuilders.Cylinder(0.5f, 2f, 64), MathF.PI * 0.25f * 2f },
        { "capsule", MeshBuilders.Capsule(0.5f, 1f, 16, 2, 48), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "long capsule", MeshBuilders.Capsule(0.25f, 1.5f, 6, 15, 20), MathF.PI * 0.0625f * 1.5f + 4f / 3f * MathF.PI * 0.015625f },
        // Two parts: a box turned and moved, a sphere flattened and mirrored (its faces must still wind outwards).
        { "combined", MeshBuilders.Combine("Props", [
            (MeshBuilders.Box(new Vector3(2, 1, 3)), Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(5, 0, 0)),
            (MeshBuilders.Sphere(1f, 32, 48), Matrix4x4.CreateScale(-1f, 0.3f, 0.6f) * Matrix4x4.CreateTranslation(-3, 1, 2)),
        ]), 6f + 4f / 3f * MathF.PI * 0.18f },
    };

    /// <summary>
    /// The volume band reaches further down than up because flat facets inside a curved surface
    /// enclose slightly less than the true shape; a 64-sided cylinder loses about 0.16%.
    /// </summary>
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
            // The sum is left unnormalised, since only the sign of the dot product is used.
            Vector3 avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
    }

    [Fact]
    public void Combined_parts_lie_where_their_transforms_put_them_with_normals_square_to_their_surface()
    {
        Mesh sphere = MeshBuilders.Sphere(1f, 12, 16);
        var scale = new Vector3(1f, 0.3f, 0.6f);
        // With row vectors the leftmost matrix acts first: flatten, turn, then move.
        Matrix4x4 place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(0.9f) * Matrix4x4.CreateTranslation(2, 0.5f, -1);
        Mesh leaves = MeshBuilders.Combine("Leaves", [(sphere, Matrix4x4.CreateTranslation(-4, 0, 0)), (sphere, place)]);

        Assert.Equal(2 * sphere.VertexCount, leaves.VertexCount);
        Assert.Equal(2 * sphere.TriangleIndexCount, leaves.TriangleIndexCount);
        // The first part is a unit sphere moved to x = -4, so it reaches -5. It also sets the top
        // at y = 1, as the flattened one only reaches 0.5 + 0.3 = 0.8.
        Assert.Equal(-5f, leaves.Bounds.Min.X, 3);
        Assert.Equal(1f, leaves.Bounds.Max.Y, 3);
        Matrix4x4.Invert(place, out Matrix4x4 back);
        for (int i = 0; i < sphere.VertexCount; i++)
        {
            // Parts are appended in the order given with their vertices in order, so the second
            // part starts at sphere.VertexCount.
            Vector3 moved = leaves.Vertices[sphere.VertexCount + i];
            Assert.True(Vector3.Distance(Vector3.Transform(sphere.Vertices[i], place), moved) < 1e-5f, $"vertex {i} is not where its transform puts it");
            // On the flattened sphere p = (a·x, b·y, c·z) the outward normal follows the gradient
            // p / (a², b², c²) = (x/a, y/b, z/c), turned as the part is.
            Vector3 unit = Vector3.Transform(moved, back);
            // Dividing by the scale tilts the normal towards the flattened axis: the point (0.6,
            // 0.8, 0) gives (0.6, 2.67, 0) before normalising. Scaling the normal like a position
            // would give (0.6, 0.24, 0) and fail the check below.
            Vector3 gradient = Vector3.Normalize(Vector3.TransformNormal(unit / scale, Matrix4x4.CreateRotationY(0.9f)));
            Vector3 normal = leaves.Normals[sphere.VertexCount + i];
            Assert.Equal(1f, normal.Length(), 4);
            Assert.True(Vector3.Dot(normal, gradient) > 0.999f, $"normal {i} is not square to the flattened surface: {normal} against {gradient}");
        }
    }

    [Fact]
    public void A_flat_transform_is_refused_with_the_part_named()
    {
        // A scale of 0 in y gives a matrix with no inverse. The message must name the part,
        // "Crate", not just the combined mesh.
        var e = Assert.Throws<ArgumentException>(() => MeshBuilders.Combine("Props", [(MeshBuilders.Box(Vector3.One, "Crate"), Matrix4x4.CreateScale(1f, 0f, 1f))]));
        Assert.Contains("Crate", e.Message);
    }
}

using System.Numerics;

namespace Sizzle.Engine.Slicing;

/// <summary>The sliced mesh's data for the length of one slice; missing normals or UVs read as zero.</summary>
internal readonly ref struct SliceInput
{
    public SliceInput(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs)
    {
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        HasNormals = normals.Length == positions.Length;
        HasUVs = uvs.Length == positions.Length;
    }

    public ReadOnlySpan<Vector3> Positions { get; }
    public ReadOnlySpan<Vector3> Normals { get; }
    public ReadOnlySpan<Vector2> UVs { get; }
    public bool HasNormals { get; }
    public bool HasUVs { get; }

    public Vector3 Normal(int i) => HasNormals ? Normals[i] : Vector3.Zero;
    public Vector2 UV(int i) => HasUVs ? UVs[i] : Vector2.Zero;
}

/*
 * Wraps the caller's vertex spans without copying them and decides once, at construction, which
 * optional attributes are usable, so per-vertex reads need only test a flag.
 */
using System.Numerics;

namespace Sizzle.Engine.Slicing;

/// <summary>The sliced mesh's data for the length of one slice; missing normals, UVs or tangents read as zero.</summary>
internal readonly ref struct SliceInput
{
    public SliceInput(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> tangents)
    {
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        Tangents = tangents;
        // An attribute counts only with exactly one entry per position: 3 normals for 4 positions
        // are ignored entirely, not read in part.
        HasNormals = normals.Length == positions.Length;
        HasUVs = uvs.Length == positions.Length;
        HasTangents = tangents.Length == positions.Length;
    }

    public ReadOnlySpan<Vector3> Positions { get; }
    public ReadOnlySpan<Vector3> Normals { get; }
    public ReadOnlySpan<Vector2> UVs { get; }
    public ReadOnlySpan<Vector4> Tangents { get; }
    public bool HasNormals { get; }
    public bool HasUVs { get; }
    public bool HasTangents { get; }

    /// <summary>
    /// Without normals any index gives zero, even one past Positions; with them a bad index throws.
    /// </summary>
    public Vector3 Normal(int i) => HasNormals ? Normals[i] : Vector3.Zero;
    public Vector2 UV(int i) => HasUVs ? UVs[i] : Vector2.Zero;
    public Vector4 Tangent(int i) => HasTangents ? Tangents[i] : Vector4.Zero;
}

using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A picture of the scene to take: a perspective view from a pose (looking along the rotation's
/// +z, as a <see cref="Camera"/> does), of a size in pixels of its own, whatever the screen's.
/// The scene is drawn at <see cref="Supersampling"/> times the size and averaged down, so the
/// picture's edges are smooth without the window's multisampling.
/// </summary>
public readonly record struct PictureShot(Vector3 Position, Quaternion Rotation, float FieldOfView, int Width, int Height)
{
    /// <summary>The largest side a picture may have, in pixels.</summary>
    public const int MaxSide = 2048;

    public float NearClipPlane { get; init; } = 0.05f;

    public float FarClipPlane { get; init; } = 100f;

    /// <summary>The colour behind everything; none takes the main camera's.</summary>
    public Color? ClearColor { get; init; }

    /// <summary>Drawn samples per picture pixel along each axis, 1 to 4.</summary>
    public int Supersampling { get; init; } = 2;

    /// <summary>Why the shot cannot be taken (a size out of range, a pose that is not finite); none when it can.</summary>
    public string? Problem
    {
        get
        {
            if (Width < 1 || Height < 1 || Width > MaxSide || Height > MaxSide)
                return $"a picture of {Width}×{Height} pixels cannot be taken (each side 1 to {MaxSide})";
            if (!MathX.IsFinite(Position) || !float.IsFinite(Rotation.X + Rotation.Y + Rotation.Z + Rotation.W) || Rotation.LengthSquared() < 1e-6f)
                return "the pose of the picture is not a finite position and rotation";
            if (!float.IsFinite(FieldOfView) || FieldOfView <= 0f || FieldOfView >= 179f)
                return $"a field of view of {FieldOfView} degrees cannot be drawn";
            if (!(NearClipPlane > 0f) || !(FarClipPlane > NearClipPlane) || !float.IsFinite(FarClipPlane))
                return $"clip planes {NearClipPlane}..{FarClipPlane} are not a depth range";
            return null;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward along the view.</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(Rotation)));

    /// <summary>Camera space to clip space, as <see cref="Camera.ProjectionMatrix"/> builds it, for this picture's proportions.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad), aspect = (float)Width / Height;
            return new Matrix4x4(
                1f / (t * aspect), 0f, 0f, 0f,
                0f, 1f / t, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }
}

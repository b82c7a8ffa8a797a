using System.Numerics;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>What one pass of the scene renderer needs of its viewpoint: the main camera's, or a picture's pose.</summary>
internal readonly record struct RenderView(Matrix4x4 WorldToCamera, Matrix4x4 Projection, Vector3 Position, Quaternion Rotation, float NearClipPlane)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public static RenderView Of(Camera camera)
        => new(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.Transform.Position, camera.Transform.Rotation, camera.NearClipPlane);

    public static RenderView Of(PictureShot shot)
        => new(shot.WorldToCameraMatrix, shot.ProjectionMatrix, shot.Position, Quaternion.Normalize(shot.Rotation), shot.NearClipPlane);
}

using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// What the fluid renderers need of a camera, in the engine's conventions: row-vector matrices
/// (p' = p·M) from the left-handed world to camera space (x right, y up, z forward) and from
/// there to clip space (z −1 at the near plane, 1 at the far plane, w the depth), and the size
/// of the picture in pixels.
/// </summary>
public readonly record struct FluidView(Matrix4x4 WorldToCamera, Matrix4x4 Projection, int PixelWidth, int PixelHeight)
{
    public static FluidView FromCamera(Camera camera)
        => new(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.PixelWidth, camera.PixelHeight);

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Eye => Matrix4x4.Invert(WorldToCamera, out Matrix4x4 inverse) ? inverse.Translation : Vector3.Zero;
}

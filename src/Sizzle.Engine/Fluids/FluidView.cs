using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// What the fluid renderers need of a camera, in the engine's conventions: row-vector matrices
/// (p' = p·M) from the left-handed world to camera space (x right, y up, z forward) and from
/// there to clip space (z −1 at the near plane, 1 at the far plane, w the depth), and the size
/// of the picture in pixels, and where the picture lies in the target it is drawn into.
/// </summary>
public readonly record struct FluidView(Matrix4x4 WorldToCamera, Matrix4x4 Projection, int PixelWidth, int PixelHeight)
{
    /// <summary>
    /// The picture's left edge in the target, in pixels: a window that keeps the game's
    /// proportions shows it between bars.
    /// </summary>
    public int PixelX { get; init; }

    /// <summary>The picture's top edge in the target, in pixels from the target's top.</summary>
    public int PixelY { get; init; }

    /// <summary>
    /// Height in pixels of the target the picture lies in (the window, or the texture it is drawn
    /// into), which the graphics library counts pixel rows from the bottom of. The fluid's own
    /// passes leave the library's idea of the current target's size at theirs, so it is given here;
    /// 0 takes the library's current one.
    /// </summary>
    public int TargetHeight { get; init; }

    /// <summary>The picture's bottom edge, in pixel rows from the target's bottom.</summary>
    public int PixelRowFromBottom(int currentTargetHeight)
        => (TargetHeight > 0 ? TargetHeight : currentTargetHeight) - PixelY - PixelHeight;

    /// <summary>
    /// Binds the target the picture is drawn into again, when that is not the window: the
    /// fluid's own passes draw into targets of theirs, after which the graphics library is bound
    /// to the window. None for a picture drawn in the window.
    /// </summary>
    public Action? BindTarget { get; init; }

    /// <summary>
    /// Draw every buffer of the sauce even where the last frame's still hold (a sauce at rest,
    /// seen from where it was): for measuring the full cost.
    /// </summary>
    public bool RedrawAll { get; init; }

    /// <summary>Where the sauce's draws are counted, if anywhere.</summary>
    public RenderStats? Stats { get; init; }

    public static FluidView FromCamera(Camera camera)
        => new(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.PixelWidth, camera.PixelHeight);

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Eye => Matrix4x4.Invert(WorldToCamera, out Matrix4x4 inverse) ? inverse.Translation : Vector3.Zero;
}

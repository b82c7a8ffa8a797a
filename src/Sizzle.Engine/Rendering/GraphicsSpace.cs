using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) meets the
/// graphics library's right-handed space (x right, y up, z towards the viewer): z is mirrored.
/// Mirroring one axis also reverses triangle winding, so clockwise front faces of the world
/// become the counter-clockwise front faces the graphics library culls by.
/// </summary>
public static class GraphicsSpace
{
    /// <summary>The mirror S = diag(1, 1, −1, 1); it is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGraphics(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 FromGraphics(Vector3 graphics) => new(graphics.X, graphics.Y, -graphics.Z);

    /// <summary>
    /// A world-space row-vector matrix (engine convention, p' = p·M) as the matrix that does the
    /// same thing on graphics-space points: S·M·S.
    /// </summary>
    public static Matrix4x4 ToGraphics(Matrix4x4 world) => Mirror * world * Mirror;
}

using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) meets the
/// graphics library's right-handed space (x right, y up, z towards the viewer): z is mirrored.
/// The mirror is a change of coordinates, not of the picture: a face that the viewer sees wound
/// clockwise still looks clockwise. Engine meshes wind their front faces clockwise as seen from
/// outside ((b−a)×(c−a) points out in the left-handed world), while the graphics library keeps
/// counter-clockwise faces, so triangles are handed over with two corners swapped
/// (<see cref="TriangleToGraphics"/>).
/// The matrices handed to the graphics library are also transposed here: the engine multiplies
/// row vectors (p' = p·M), the library column vectors (p' = M·p).
/// </summary>
public static class GraphicsSpace
{
    /// <summary>The mirror S = diag(1, 1, −1, 1); it is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Corner order of a triangle for the graphics library: the engine's (a, b, c) as (a, c, b).</summary>
    public static (int A, int B, int C) TriangleToGraphics(int a, int b, int c) => (a, c, b);

    public static Vector3 ToGraphics(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 FromGraphics(Vector3 graphics) => new(graphics.X, graphics.Y, -graphics.Z);

    /// <summary>
    /// A world-space row-vector matrix (engine convention, p' = p·M) as the matrix that does the
    /// same thing on graphics-space points: S·M·S.
    /// </summary>
    public static Matrix4x4 ToGraphics(Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>
    /// An object's local-to-world matrix as the library's model matrix. Mesh data is uploaded as it
    /// is, in the object's own left-handed space, so only the output side is mirrored (M·S); this
    /// spares converting every vertex of every mesh that changes each frame.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>A world-to-camera matrix as the library's view matrix (graphics space in, the library's camera space out).</summary>
    public static Matrix4x4 ViewMatrix(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(Mirror * worldToCamera * Mirror);

    /// <summary>A camera-to-clip matrix (engine camera space in) as the library's projection, which receives mirrored camera space.</summary>
    public static Matrix4x4 ProjectionMatrix(Matrix4x4 cameraToClip) => Matrix4x4.Transpose(Mirror * cameraToClip);

    /// <summary>A world-to-clip matrix as one the shaders apply to graphics-space positions (the light's shadow projection).</summary>
    public static Matrix4x4 WorldToClipMatrix(Matrix4x4 worldToClip) => Matrix4x4.Transpose(Mirror * worldToClip);
}

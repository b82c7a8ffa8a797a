using System.Numerics;
using Sizzle.Engine.Mathematics;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// A depth-only render target seen from the sun, and the orthographic view that fits it around
/// the shadow casters. Recomputed each frame from their bounds, so objects that move or are
/// thrown still cast a shadow; a cap on the size keeps the texels useful in a spread-out scene.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float MaxRadius = 30f;

    public ShadowMap(int size)
    {
        Size = size;
        Target = new Rl.RenderTexture2D { Id = Rl.Rlgl.LoadFramebuffer() };
        Target.Texture.Width = size;
        Target.Texture.Height = size;
        if (Target.Id == 0) return;
        Rl.Rlgl.EnableFramebuffer(Target.Id);
        Target.Depth.Id = Rl.Rlgl.LoadTextureDepth(size, size, false);
        Target.Depth.Width = size;
        Target.Depth.Height = size;
        Target.Depth.Format = (Rl.PixelFormat)19;
        Target.Depth.Mipmaps = 1;
        Rl.Rlgl.FramebufferAttach(Target.Id, Target.Depth.Id, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rl.Rlgl.FramebufferComplete(Target.Id);
        Rl.Rlgl.DisableFramebuffer();
    }

    public int Size { get; }

    public Rl.RenderTexture2D Target;

    public bool IsValid { get; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 WorldToClip => View * Projection;

    /// <summary>Fits the light's view around <paramref name="casters"/>, looking along <paramref name="direction"/>.</summary>
    public void Fit(Bounds casters, Vector3 direction)
    {
        Vector3 dir = MathX.Unit(direction);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        float radius = Math.Clamp(casters.Extents.Length(), 0.5f, MaxRadius);
        Vector3 centre = casters.Center;
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Quaternion rot = Mathematics.Rotation.LookRotation(dir, up);
        Vector3 eye = centre - dir * (radius * 2f);
        View = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        float n = 0.05f, f = radius * 4f;
        // Left-handed orthographic box: x, y within ±radius, depth n..f onto −1..1.
        Projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }

    public void Dispose()
    {
        if (Target.Depth.Id != 0) Rl.Rlgl.UnloadTexture(Target.Depth.Id);
        if (Target.Id != 0) Rl.Rlgl.UnloadFramebuffer(Target.Id);
    }
}

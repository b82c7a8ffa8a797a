/*
 * Assembles a raylib render texture by hand, in the colour format the caller picks, and owns its
 * graphics handles until Dispose. Instances come only from Create, which throws rather than return
 * a target the driver calls incomplete.
 */
using Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>An offscreen target with a float colour texture, and optionally a depth buffer of its own.</summary>
internal sealed class FluidRenderTarget : IDisposable
{
    private FluidRenderTarget(RenderTexture2D target) => Target = target;

    public RenderTexture2D Target { get; }

    public Texture2D Texture => Target.Texture;

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    public static unsafe FluidRenderTarget Create(int width, int height, PixelFormat format, bool withDepth)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = 0;
        if (withDepth)
        {
            // The true asks for a renderbuffer rather than a texture, so the attachment type below
            // must match; such depth serves depth testing but cannot be sampled by a shader.
            depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(fbo);
        // Unbinding comes before the throw, so a refusal does not leave later drawing aimed at
        // this framebuffer. FluidPass catches this exception type and switches the renderer off.
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"The graphics driver refused a {width}×{height} {format} fluid target.");
        // BeginTextureMode sizes its viewport from the texture's Width and Height, so they must
        // match the allocation. The depth Id stays 0 without a depth buffer.
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = format },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        return new FluidRenderTarget(target);
    }

    public void Dispose()
    {
        // Unloading the framebuffer takes its depth buffer with it, not its colour texture.
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}

using Sizzle.Engine.Rendering;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Scissors and 2D drawing in framebuffer pixels. The graphics library's own scissor and 2D modes
/// work in window units and scale them by the screen's DPI (and differently on each platform),
/// while the game's picture and interface are laid out in framebuffer pixels: on a HiDPI screen
/// the two disagree. These calls set the scissor, projection and view themselves, so one pixel of
/// the game is one pixel of the framebuffer on every screen.
/// </summary>
internal static class PixelSpace
{
    /// <summary>Limits drawing to <paramref name="box"/> (origin top left) of a framebuffer <paramref name="framebufferHeight"/> pixels high.</summary>
    public static void BeginScissor(Letterbox box, int framebufferHeight)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);
    }

    public static void EndScissor()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// 2D drawing in framebuffer pixels, origin top left, shifted by (<paramref name="originX"/>,
    /// <paramref name="originY"/>); <see cref="End2D"/> gives the library its own matrices back.
    /// </summary>
    public static void Begin2D(int framebufferWidth, int framebufferHeight, int originX = 0, int originY = 0)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Ortho(0, framebufferWidth, framebufferHeight, 0, 0, 1);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Translatef(originX, originY, 0f);
    }

    public static void End2D()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.PopMatrix();
    }
}

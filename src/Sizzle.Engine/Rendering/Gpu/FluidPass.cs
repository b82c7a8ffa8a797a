using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Fluids;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// The scene pass's sauce: every fluid renderer of the host that would show something, drawn
/// through one view into the current target, which holds the opaque scene and its depth. Runs
/// outside the library's 3D mode.
/// </summary>
internal static class FluidPass
{
    public static void Draw(FluidWorld fluids, FluidView view, Log log)
    {
        IReadOnlyList<FluidDrawBehaviour> drawers = fluids.Renderers;
        for (int i = 0; i < drawers.Count; i++)
        {
            FluidDrawBehaviour d = drawers[i];
            if (!d.WouldDraw) continue;
            // The debug dots draw straight into the picture; the surface's own passes change the viewport.
            Rl.Rlgl.Viewport(view.PixelX, view.PixelRowFromBottom(Rl.Rlgl.GetFramebufferHeight()), view.PixelWidth, view.PixelHeight);
            try
            {
                d.Draw(view);
            }
            catch (InvalidOperationException e)
            {
                // A driver that refuses the fluid's targets costs the sauce, not the picture.
                log.Error($"Fluid renderer on {d.Name} switched off: {e.Message}");
                d.Enabled = false;
            }
        }
    }
}

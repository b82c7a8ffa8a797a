namespace Sizzle.Engine.Rendering;

/// <summary>
/// Draws on top of the 3D picture (the interface, hints, floating score texts). The window host
/// calls every overlay registered in <see cref="Hosting.GameHost.Overlays"/>, in registration
/// order, after the 3D pass and before the debug view. While it runs, 2D drawing calls of the
/// graphics library work in game-screen pixels with the origin at the top left of the game's
/// picture and y down (the library's own 2D convention), clipped to the picture; use
/// <see cref="OverlayContext.ToOverlay"/> for points given in the engine's bottom-left screen space.
/// </summary>
public interface IOverlayRenderer
{
    void DrawOverlay(in OverlayContext context);
}

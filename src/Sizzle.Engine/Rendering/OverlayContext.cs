using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>What an overlay needs to know about the picture it draws on.</summary>
public readonly record struct OverlayContext(int ScreenWidth, int ScreenHeight, float DeltaTime)
{
    /// <summary>An engine screen point (origin bottom left, y up) in overlay coordinates (origin top left, y down).</summary>
    public Vector2 ToOverlay(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    public Vector2 FromOverlay(Vector2 overlay) => new(overlay.X, ScreenHeight - overlay.Y);
}

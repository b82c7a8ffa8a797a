using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A window's two sizes: the window system's (the units its pointer positions come in, origin top
/// left) and its framebuffer's, in the pixels the picture is drawn in. On a HiDPI screen the
/// framebuffer is larger by the screen's scale (1.5, 2, ...); elsewhere the two are the same. The
/// game draws in framebuffer pixels, so its picture is as sharp as the screen, and every pointer
/// position is scaled into those pixels before the letterbox turns it into a game point.
/// </summary>
public readonly record struct WindowPixels(int WindowWidth, int WindowHeight, int FramebufferWidth, int FramebufferHeight)
{
    public bool IsEmpty => WindowWidth <= 0 || WindowHeight <= 0 || FramebufferWidth <= 0 || FramebufferHeight <= 0;

    /// <summary>Framebuffer pixels per window unit along each axis; 1 for a window of no size.</summary>
    public Vector2 Scale => IsEmpty ? Vector2.One : new Vector2((float)FramebufferWidth / WindowWidth, (float)FramebufferHeight / WindowHeight);

    /// <summary>The game's picture of aspect <paramref name="aspect"/> inside the framebuffer, in framebuffer pixels.</summary>
    public Letterbox Fit(float aspect) => IsEmpty ? default : Letterbox.Fit(FramebufferWidth, FramebufferHeight, aspect);

    /// <summary>A pointer position in window units as a framebuffer position (still origin top left).</summary>
    public Vector2 ToFramebuffer(Vector2 window) => window * Scale;

    /// <summary>A pointer position in window units as a game-screen point of the picture <paramref name="box"/> (see <see cref="Fit"/>).</summary>
    public Vector2 ToGame(Vector2 window, Letterbox box) => box.WindowToGame(ToFramebuffer(window));
}

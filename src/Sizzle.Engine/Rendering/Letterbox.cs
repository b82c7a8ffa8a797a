using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Where the game's picture sits inside a window of another shape: the largest rectangle of the
/// game's aspect ratio, centred, with bars on the other two sides. Window coordinates here are
/// pixels of the window's framebuffer (origin top left, y down; see <see cref="WindowPixels"/> for
/// a HiDPI window's other units); game-screen coordinates the engine's (origin bottom left, y up),
/// one game pixel per framebuffer pixel. A window of no size gives an empty picture.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The picture of aspect <paramref name="aspect"/> (width over height) fitted into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || !(aspect > 0f) || !float.IsFinite(aspect)) return new Letterbox(0, 0, 0, 0);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * aspect));
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a game-screen point; outside the picture it lies off the screen's edges.</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    public Vector2 GameToWindow(Vector2 game) => new(game.X + X, Y + Height - game.Y);
}

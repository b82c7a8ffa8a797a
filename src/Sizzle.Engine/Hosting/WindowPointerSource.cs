using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// The window's primary pointer: the first touch where there is one, otherwise the left mouse
/// button. Positions are turned from window coordinates (origin top left) into game-screen
/// pixels (origin bottom left) through the current letterbox. A click that goes down and up
/// between two polls is reported as down for one frame and up the next, so short taps are not lost.
/// </summary>
internal sealed class WindowPointerSource : IPointerSource
{
    private readonly Func<Letterbox> letterbox;
    private bool releaseNextPoll;
    private Vector2 lastPosition;

    public WindowPointerSource(Func<Letterbox> letterbox) => this.letterbox = letterbox;

    public PointerSample Poll()
    {
        Letterbox box = letterbox();
        int touches = Rl.Raylib.GetTouchPointCount();
        bool mouseDown = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        bool clicked = Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left);
        Vector2 window = touches > 0 ? Rl.Raylib.GetTouchPosition(0) : Rl.Raylib.GetMousePosition();
        Vector2 position = box.IsEmpty ? lastPosition : box.WindowToGame(window);
        lastPosition = position;

        if (releaseNextPoll)
        {
            releaseNextPoll = false;
            return new PointerSample(touches > 0 || mouseDown, position);
        }
        bool down = touches > 0 || mouseDown;
        if (!down && clicked)
        {
            releaseNextPoll = true;
            down = true;
        }
        return new PointerSample(down, position);
    }
}

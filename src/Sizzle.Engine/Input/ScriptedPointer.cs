using System.Numerics;

namespace Sizzle.Engine.Input;

/// <summary>
/// A pointer moved by code: tests and the autoplay bot press, move, hold and release it at
/// screen points. Like the window's pointer it queues its changes (see <see cref="PointerEventQueue"/>):
/// a press and a release before the next frame reach the game as a press, then a release a frame later.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly PointerEventQueue queue = new();

    public bool IsDown => queue.Latest.Down;
    public Vector2 Position => queue.Latest.Position;

    public void MoveTo(Vector2 screenPoint) => queue.Record(IsDown, screenPoint);

    public void Press(Vector2 screenPoint) => queue.Record(true, screenPoint);

    public void Release() => queue.Record(false, Position);

    public void Release(Vector2 screenPoint) => queue.Record(false, screenPoint);

    /// <summary>Down this frame, up the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release(screenPoint);
    }

    public PointerSample Poll() => queue.Next();
}

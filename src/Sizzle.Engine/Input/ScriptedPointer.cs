using System.Numerics;

namespace Sizzle.Engine.Input;

/// <summary>
/// A pointer moved by code: tests and the autoplay bot press, move, hold and release it at
/// screen points; each frame reads the state left by the last call.
/// A press and a release in the same frame would cancel out, so <see cref="Tap"/> queues the
/// release for the following frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private bool down;
    private bool releaseNextPoll;
    private Vector2 position;

    public bool IsDown => down;
    public Vector2 Position => position;

    public void MoveTo(Vector2 screenPoint) => position = screenPoint;

    public void Press(Vector2 screenPoint)
    {
        position = screenPoint;
        down = true;
    }

    public void Release() => down = false;

    public void Release(Vector2 screenPoint)
    {
        position = screenPoint;
        down = false;
    }

    /// <summary>Down this frame, up the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        releaseNextPoll = true;
    }

    public PointerSample Poll()
    {
        var sample = new PointerSample(down, position);
        if (releaseNextPoll && down)
        {
            releaseNextPoll = false;
            down = false;
        }
        return sample;
    }
}

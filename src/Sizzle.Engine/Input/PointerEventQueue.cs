using System.Numerics;

namespace Sizzle.Engine.Input;

/// <summary>
/// The pointer's downs and ups in the order they happened, handed to the game one change per
/// frame: a press and a release that both come between two frames give a press in one frame and
/// the release in the next, so no tap is lost however slow the frames are. Moves while nothing
/// is queued just update the position.
/// </summary>
public sealed class PointerEventQueue
{
    private readonly List<PointerSample> pending = new();
    private PointerSample current;

    /// <summary>The latest state recorded (queued or delivered).</summary>
    public PointerSample Latest => pending.Count > 0 ? pending[^1] : current;

    /// <summary>Changes not yet handed to the game.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Records the pointer's state now; a change of up/down is queued, a move updates the latest state.</summary>
    public void Record(bool down, Vector2 position)
    {
        if (down == Latest.Down)
        {
            if (pending.Count > 0) pending[^1] = new PointerSample(down, position);
            else current = new PointerSample(down, position);
            return;
        }
        pending.Add(new PointerSample(down, position));
    }

    /// <summary>The state for the next frame: the oldest queued change, else the current state.</summary>
    public PointerSample Next()
    {
        if (pending.Count > 0)
        {
            current = pending[0];
            pending.RemoveAt(0);
        }
        return current;
    }
}

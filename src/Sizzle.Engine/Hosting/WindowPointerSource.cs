using System.Diagnostics;
using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// The window's input: the primary pointer (the first touch where there is one, otherwise the
/// left mouse button) and the keys the game listens to. The host pumps the window's events
/// several times a frame (at stage boundaries and while it waits for the next frame), and each
/// pump queues what changed, so a click or a key tap that starts and ends inside one slow frame
/// still reaches the game (see <see cref="PointerEventQueue"/>). Positions are turned from window
/// units (origin top left) into framebuffer pixels (a HiDPI screen has more of them, see
/// <see cref="WindowPixels"/>) and then into game-screen pixels (origin bottom left) through the
/// current letterbox.
/// </summary>
internal sealed class WindowPointerSource : IPointerSource, IKeySource
{
    /// <summary>Pumps closer together than this are skipped; the window's event poll is not free.</summary>
    private const double MinPumpInterval = 0.002;

    private static readonly (Rl.KeyboardKey Raw, Key Key)[] KeyMap =
    [
        (Rl.KeyboardKey.Escape, Key.Escape),
        (Rl.KeyboardKey.Enter, Key.Enter),
        (Rl.KeyboardKey.KpEnter, Key.Enter),
        (Rl.KeyboardKey.Q, Key.Q),
        (Rl.KeyboardKey.F3, Key.F3),
        (Rl.KeyboardKey.F10, Key.F10),
        (Rl.KeyboardKey.F11, Key.F11),
        (Rl.KeyboardKey.F12, Key.F12),
    ];

    private readonly Func<(WindowPixels Pixels, Letterbox Box)> picture;
    private readonly PointerEventQueue pointer = new();
    private readonly List<KeyPress> keys = new();
    private readonly List<KeyPress> frameKeys = new();
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private double lastPump = double.NegativeInfinity;
    private Vector2 lastPosition;

    public WindowPointerSource(Func<(WindowPixels Pixels, Letterbox Box)> picture) => this.picture = picture;

    /// <summary>Reads the window's events now and queues what changed since the last read.</summary>
    public void Pump()
    {
        double now = sinceStart.Elapsed.TotalSeconds;
        if (now - lastPump < MinPumpInterval) return;
        Rl.Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Queues the state left by the window's last event poll (the one at the end of a drawn frame included).</summary>
    public void Sample()
    {
        lastPump = sinceStart.Elapsed.TotalSeconds;
        (WindowPixels window, Letterbox box) = picture();
        int touches = Rl.Raylib.GetTouchPointCount();
        bool down = touches > 0 || Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        Vector2 at = touches > 0 ? Rl.Raylib.GetTouchPosition(0) : Rl.Raylib.GetMousePosition();
        Vector2 position = box.IsEmpty ? lastPosition : window.ToGame(at, box);
        lastPosition = position;
        // A press and release inside one event poll leave the button up; the poll's pressed flag still tells of it.
        if (!down && !pointer.Latest.Down && Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left))
            pointer.Record(true, position);
        pointer.Record(down, position);

        KeyModifiers mods = Modifiers();
        for (int raw = Rl.Raylib.GetKeyPressed(); raw != 0; raw = Rl.Raylib.GetKeyPressed())
        {
            for (int i = 0; i < KeyMap.Length; i++)
            {
                if ((int)KeyMap[i].Raw == raw) keys.Add(new KeyPress(KeyMap[i].Key, mods));
            }
        }
    }

    private static KeyModifiers Modifiers()
    {
        KeyModifiers m = KeyModifiers.None;
        if (Rl.Raylib.IsKeyDown(Rl.KeyboardKey.LeftControl) || Rl.Raylib.IsKeyDown(Rl.KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (Rl.Raylib.IsKeyDown(Rl.KeyboardKey.LeftAlt) || Rl.Raylib.IsKeyDown(Rl.KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        if (Rl.Raylib.IsKeyDown(Rl.KeyboardKey.LeftShift) || Rl.Raylib.IsKeyDown(Rl.KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        return m;
    }

    public PointerSample Poll() => pointer.Next();

    IReadOnlyList<KeyPress> IKeySource.Poll()
    {
        frameKeys.Clear();
        frameKeys.AddRange(keys);
        keys.Clear();
        return frameKeys;
    }
}

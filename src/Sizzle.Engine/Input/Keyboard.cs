namespace Sizzle.Engine.Input;

/// <summary>The keys the game and the host listen to.</summary>
public enum Key
{
    Escape,
    Enter,
    Q,
    F3,
    F10,
    F11,
    F12,
}

/// <summary>Modifier keys held at the moment of a press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Alt = 2,
    Shift = 4,
}

/// <summary>One key press, with the modifiers held when it went down.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None);

/// <summary>Something that reports the key presses since the last frame, in the order they came.</summary>
public interface IKeySource
{
    /// <summary>The presses for this frame; the list is only valid until the next call.</summary>
    IReadOnlyList<KeyPress> Poll();
}

/// <summary>
/// The keyboard as seen during the current frame: every press since the previous frame, even one
/// whose key was already up again when the frame began.
/// </summary>
public sealed class Keyboard
{
    private readonly List<KeyPress> pressed = new();

    public IReadOnlyList<KeyPress> Pressed => pressed;

    public bool WasPressed(Key key) => WasPressed(key, out _);

    public bool WasPressed(Key key, KeyModifiers modifiers) => WasPressed(key, out KeyModifiers held) && (held & modifiers) == modifiers;

    private bool WasPressed(Key key, out KeyModifiers modifiers)
    {
        for (int i = 0; i < pressed.Count; i++)
        {
            if (pressed[i].Key != key) continue;
            modifiers = pressed[i].Modifiers;
            return true;
        }
        modifiers = KeyModifiers.None;
        return false;
    }

    /// <summary>Removes a press that a command has acted on.</summary>
    internal void Take(int index) => pressed.RemoveAt(index);

    internal void Apply(IReadOnlyList<KeyPress> presses)
    {
        pressed.Clear();
        for (int i = 0; i < presses.Count; i++) pressed.Add(presses[i]);
    }
}

/// <summary>Keys pressed by code: each <see cref="Tap"/> reaches the game in the next frame.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly List<KeyPress> queued = new();
    private readonly List<KeyPress> frame = new();

    public void Tap(Key key, KeyModifiers modifiers = KeyModifiers.None) => queued.Add(new KeyPress(key, modifiers));

    public IReadOnlyList<KeyPress> Poll()
    {
        frame.Clear();
        frame.AddRange(queued);
        queued.Clear();
        return frame;
    }
}

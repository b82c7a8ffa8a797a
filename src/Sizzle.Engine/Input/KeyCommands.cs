namespace Sizzle.Engine.Input;

/// <summary>
/// Keys the interface answers even while the game is paused: a settings panel that Esc closes,
/// a key that opens a panel over a pause overlay. The host runs them with the input, before its
/// own Esc (pause and resume) and before any behaviour looks at the keyboard. For each press the
/// commands of its key are asked newest first; the first that acts (returns true) takes the
/// press, which the rest of the frame then does not see.
/// </summary>
public sealed class KeyCommands
{
    private readonly List<Entry> entries = new();

    private sealed class Entry(KeyCommands owner, Key key, Func<bool> act) : IDisposable
    {
        public readonly Key Key = key;
        public readonly Func<bool> Act = act;

        public void Dispose() => owner.entries.Remove(this);
    }

    /// <summary>Adds a command for <paramref name="key"/>; disposing the result removes it.</summary>
    public IDisposable Add(Key key, Func<bool> act)
    {
        ArgumentNullException.ThrowIfNull(act);
        var entry = new Entry(this, key, act);
        entries.Add(entry);
        return entry;
    }

    internal void Run(Keyboard keyboard)
    {
        // Presses in the order they came: an F10 then an Esc in one frame opens the panel, then closes it.
        for (int p = 0; p < keyboard.Pressed.Count;)
        {
            if (Take(keyboard.Pressed[p].Key)) keyboard.Take(p);
            else p++;
        }
    }

    private bool Take(Key key)
    {
        // A command may add or remove commands (a panel closing, another opening): walk a copy.
        Entry[] now = entries.ToArray();
        for (int i = now.Length - 1; i >= 0; i--)
        {
            if (now[i].Key == key && entries.Contains(now[i]) && now[i].Act()) return true;
        }
        return false;
    }
}

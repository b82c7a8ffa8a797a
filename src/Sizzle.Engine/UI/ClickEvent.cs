using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.UI;

/// <summary>
/// The listeners of a button's click, called in the order they were added. A listener that throws
/// is logged and the others still hear the click.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; ones added during the call wait for the next click.</summary>
    public void Invoke(Log? log = null)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                (log ?? Log.Current).Exception(e, "Click listener failed");
            }
        }
    }
}

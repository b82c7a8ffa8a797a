/// <summary>
/// The panel controller of the level interface: it owns the interface's panels, hands one out by
/// its class, and switches the visible set when the level starts and when it ends. The order of
/// <see cref="panels"/> is the order of every search and of every show and hide pass.
/// </summary>
public class GameUIController : Behaviour
{
    public const string PlayingLevelPanel = "PlayingLevel";
    public const string TutorialsPanel = "Tutorials";
    public const string EndLevelPanel = "EndLevel";

    public UIPanel[] panels = Array.Empty<UIPanel>();

    private Dictionary<string, UIPanel> panelsDictionary = new(StringComparer.Ordinal);

    [RuntimeState] private LevelController? subscribedTo;

    protected override void Awake()
    {
        panelsDictionary = new Dictionary<string, UIPanel>(StringComparer.Ordinal);
        foreach (UIPanel? panel in panels ?? Array.Empty<UIPanel>())
        {
            if (panel is null) continue;
            // One panel per name in the index: the first listed keeps it.
            if (!panelsDictionary.TryAdd(panel.name ?? string.Empty, panel))
                Game.Log.Warning($"GameUIController on {Name}: two panels are named \"{panel.name}\"; the index keeps the first.");
        }
    }

    /// <summary>Subscribes to the level's start and end. A repeated call does not subscribe twice.</summary>
    public void Init()
    {
        LevelController level = LevelController.Instance;
        if (ReferenceEquals(subscribedTo, level)) return;
        if (subscribedTo is not null)
        {
            subscribedTo.OnLevelStart -= OnLevelStart;
            subscribedTo.OnLevelEnd -= OnLevelEnd;
        }
        level.OnLevelStart += OnLevelStart;
        level.OnLevelEnd += OnLevelEnd;
        subscribedTo = level;
    }

    /// <summary>Shows the named panels with their animation and hides every other one at once.</summary>
    public void ShowPanels(params string[] names)
    {
        names ??= Array.Empty<string>();
        foreach (UIPanel? panel in panels ?? Array.Empty<UIPanel>())
        {
            if (!panel.IsAlive()) continue;
            if (Array.IndexOf(names, panel.name) >= 0) panel.Show(true);
            else panel.Hide(false);
        }
    }

    /// <summary>The first listed panel of class <typeparamref name="T"/> or of a class derived from it, or none.</summary>
    public T? GetPanel<T>() where T : UIPanel
    {
        foreach (UIPanel? panel in panels ?? Array.Empty<UIPanel>())
        {
            if (panel is T found && found.IsAlive()) return found;
        }
        return null;
    }

    protected virtual void OnLevelStart() => ShowPanels(PlayingLevelPanel, TutorialsPanel);

    protected virtual void OnLevelEnd() => ShowPanels(EndLevelPanel);

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.OnLevelStart -= OnLevelStart;
        subscribedTo.OnLevelEnd -= OnLevelEnd;
        subscribedTo = null;
    }
}

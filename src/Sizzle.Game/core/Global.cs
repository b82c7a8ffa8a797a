/// <summary>
/// The persistent root of the game: it survives scene loads and gives access to the game state
/// and to analytics. Found in the loaded scenes or made from the resource template "Global".
/// One per game host, as the single instances are.
/// </summary>
public sealed class Global : Behaviour
{
    public const string TemplateName = "Global";

    private static Global? instance;

    private static readonly HostLocal<Global> Instances = new();

    public GameMain gameMain { get; private set; } = null!;

    public AnalyticsController analytics { get; private set; } = null!;

    /// <summary>The root of the game host running on this thread, found or made on first use.</summary>
    public static Global Instance => GetInstance();

    private static Global GetInstance()
    {
        GameHost host = Instances.Host ?? throw new InvalidOperationException("There is no running game to hold the Global root.");
        Global? known = instance;
        if (known.IsAliveIn(host)) return known;
        known = Instances[host];
        if (!known.IsAliveIn(host)) known = host.Scenes.FindFirstObjectByType<Global>();
        if (!known.IsAliveIn(host))
        {
            Template template = host.Resources.Load(TemplateName)
                ?? throw new InvalidOperationException("The resource template \"" + TemplateName + "\" is missing.");
            SceneObject root = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            known = root.GetBehaviour<Global>()
                ?? throw new InvalidOperationException("The resource template \"" + TemplateName + "\" has no Global behaviour at its root.");
        }
        Instances[host] = known;
        instance = known;
        return known;
    }

    protected override void Awake()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        gameMain = SceneObject.GetBehaviourInChildren<GameMain>()!;
        analytics = SceneObject.GetBehaviourInChildren<AnalyticsController>()!;
    }
}

/// <summary>
/// The persistent root of the game: it survives scene loads and gives access to the game state
/// and to analytics. Found in the loaded scenes or made from the resource template "Global".
/// </summary>
public sealed class Global : Behaviour
{
    public const string TemplateName = "Global";

    private static Global? instance;

    public GameMain gameMain { get; private set; } = null!;

    public AnalyticsController analytics { get; private set; } = null!;

    public static Global Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = GetInstance();
            return instance;
        }
    }

    private static Global GetInstance()
    {
        if (instance.IsAlive()) return instance;
        instance = EngineObject.FindFirstObjectByType<Global>();
        if (instance.IsAlive()) return instance;

        GameHost host = GameHost.Current ?? throw new InvalidOperationException("There is no running game to hold the Global root.");
        Template template = host.Resources.Load(TemplateName)
            ?? throw new InvalidOperationException("The resource template \"" + TemplateName + "\" is missing.");
        SceneObject root = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        instance = root.GetBehaviour<Global>()
            ?? throw new InvalidOperationException("The resource template \"" + TemplateName + "\" has no Global behaviour at its root.");
        return instance;
    }

    protected override void Awake()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        gameMain = SceneObject.GetBehaviourInChildren<GameMain>()!;
        analytics = SceneObject.GetBehaviourInChildren<AnalyticsController>()!;
    }
}

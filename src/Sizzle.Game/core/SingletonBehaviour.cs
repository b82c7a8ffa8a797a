/// <summary>
/// A behaviour of which one instance per type is reachable through <see cref="Instance"/>.
/// Registration is lazy: the first lookup searches the loaded scenes and remembers what it found;
/// creation never registers.
/// <para>What is remembered is kept per host (hosts side by side, as tests on parallel threads
/// are, each have their own instance). <see cref="instance"/> holds the latest one found by any
/// host; it is read once per lookup and trusted only when it belongs to the asking host.</para>
/// </summary>
public class SingletonBehaviour<T> : BaseBehaviour where T : SingletonBehaviour<T>
{
    protected static T? instance;

    private static readonly HostLocal<T> Instances = new();

    /// <summary>The single instance in the host running on this thread; throws when none is loaded.</summary>
    public static T Instance => GetInstance();

    private static string TypeName => typeof(T).FullName ?? typeof(T).Name;

    /// <summary>The single instance in the host running on this thread; throws when none is loaded.</summary>
    public static T GetInstance() => Lookup(Instances.Host) ?? throw new InvalidOperationException("There is no " + TypeName + "!");

    /// <summary>The single instance in <paramref name="host"/>; throws when none is loaded.</summary>
    public static T GetInstance(GameHost host) => Lookup(host) ?? throw new InvalidOperationException("There is no " + TypeName + "!");

    /// <summary>True when an instance exists or can be found; never throws.</summary>
    public static bool HasInstance() => Lookup(Instances.Host) is not null;

    public static bool HasInstance(GameHost host) => Lookup(host) is not null;

    private static T? Lookup(GameHost? host)
    {
        T? known = instance;
        if (known.IsAliveIn(host)) return known;
        if (host is null) return null;
        known = Instances[host];
        if (!known.IsAliveIn(host)) known = host.Scenes.FindFirstObjectByType<T>();
        Instances[host] = known;
        instance = known;
        return known;
    }

    protected override void Awake()
    {
        base.Awake();
        GameHost host = Game;
        T? known = Instances[host];
        if (known.IsAliveIn(host) && !ReferenceEquals(known, this))
            host.Log.Error("There are two instances of " + TypeName + "!");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Host is { } host && ReferenceEquals(Instances[host], this)) Instances[host] = null;
        Interlocked.CompareExchange(ref instance, null, (T)this);
    }
}

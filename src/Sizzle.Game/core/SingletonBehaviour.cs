/// <summary>
/// A behaviour of which one instance per type is reachable through <see cref="Instance"/>.
/// Registration is lazy: the first lookup searches the loaded scenes and remembers what it found;
/// creation never registers.
/// </summary>
public class SingletonBehaviour<T> : BaseBehaviour where T : SingletonBehaviour<T>
{
    protected static T? instance;

    public static T Instance => GetInstance();

    private static string TypeName => typeof(T).FullName ?? typeof(T).Name;

    /// <summary>The single instance; throws when none is loaded.</summary>
    public static T GetInstance()
    {
        if (instance.IsAlive()) return instance;
        instance = EngineObject.FindFirstObjectByType<T>();
        if (!instance.IsAlive()) throw new InvalidOperationException("There is no " + TypeName + "!");
        return instance;
    }

    /// <summary>True when an instance exists or can be found; never throws.</summary>
    public static bool HasInstance()
    {
        if (instance.IsAlive()) return true;
        instance = EngineObject.FindFirstObjectByType<T>();
        return instance.IsAlive();
    }

    protected override void Awake()
    {
        base.Awake();
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
            Game.Log.Error("There are two instances of " + TypeName + "!");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Scenes of one host: builders by name, loads, the active scene and the objects kept across
/// loads. What happens to the behaviours in them belongs to <see cref="Lifecycle"/>; the finds
/// below walk the loaded scenes through a <see cref="SceneFinder"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<SceneLoad> pendingLoads = new();
    private readonly Scene persistent;

    private readonly SceneFinder finder;
    private Scene? building;

    internal SceneManager(GameHost host)
    {
        Host = host;
        persistent = new Scene("KeptAcrossLoads", this) { IsLoaded = true };
        Lifecycle = new BehaviourLifecycle(host, this);
        finder = new SceneFinder(this);
    }

    public GameHost Host { get; }

    /// <summary>Hooks, per-frame lists and destruction of every behaviour in these scenes.</summary>
    internal BehaviourLifecycle Lifecycle { get; }

    /// <summary>The scene new objects go into: the scene being built, else the last scene loaded alone.</summary>
    public Scene? ActiveScene => building ?? activeScene;

    private Scene? activeScene;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Holds the roots kept across loads.</summary>
    public Scene KeptScene => persistent;

    /// <summary>Raised after a scene is built and its creation hooks have run.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool HasPendingLoads => pendingLoads.Count > 0;

    /// <summary>Asks for a scene; it is built at the start of the next frame.</summary>
    public SceneLoad Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = new SceneLoad(name, mode);
        pendingLoads.Enqueue(load);
        return load;
    }

    /// <summary>Carries out pending loads now; the frame does this as its first stage.</summary>
    public void ProcessPendingLoads()
    {
        while (pendingLoads.Count > 0)
        {
            SceneLoad load = pendingLoads.Dequeue();
            if (!builders.TryGetValue(load.Name, out Action<Scene>? builder))
            {
                Host.Log.Error($"Scene \"{load.Name}\" is not registered; the load is ignored.");
                load.Finish(null);
                continue;
            }
            if (load.Mode == SceneLoadMode.Single) UnloadAll();

            var scene = new Scene(load.Name, this);
            loaded.Add(scene);
            if (load.Mode == SceneLoadMode.Single || activeScene is null) activeScene = scene;
            building = scene;
            try
            {
                builder(scene);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e, $"Building scene \"{load.Name}\" failed");
            }
            finally
            {
                building = null;
            }
            scene.IsLoaded = true;
            foreach (SceneObject root in scene.Roots.ToArray()) Lifecycle.ActivateTree(root);
            SceneLoaded?.Invoke(scene, load.Mode);
            load.Finish(scene);
        }
    }

    private void UnloadAll()
    {
        foreach (Scene s in loaded)
        {
            for (int i = s.Roots.Count - 1; i >= 0; i--)
            {
                if (i < s.Roots.Count) Lifecycle.DestroyObjectTree(s.Roots[i]);
            }
            s.IsLoaded = false;
        }
        loaded.Clear();
        activeScene = null;
    }

    /// <summary>Unloads one loaded scene, destroying its objects.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            if (i < scene.Roots.Count) Lifecycle.DestroyObjectTree(scene.Roots[i]);
        }
        scene.IsLoaded = false;
        if (ReferenceEquals(activeScene, scene)) activeScene = loaded.Count > 0 ? loaded[0] : null;
    }

    internal void KeepAcrossLoads(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, persistent) || root.Transform.Parent is not null) return;
        root.Scene?.RemoveRoot(root);
        SetScene(root, persistent);
        persistent.AddRootRaw(root);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetScene(o.Transform.GetChild(i).SceneObject, s);
    }

    /// <summary>Ends every scene, including what was kept across loads; the host is going away.</summary>
    internal void Shutdown()
    {
        UnloadAll();
        for (int i = persistent.Roots.Count - 1; i >= 0; i--)
        {
            if (i < persistent.Roots.Count) Lifecycle.DestroyObjectTree(persistent.Roots[i]);
        }
        pendingLoads.Clear();
        Lifecycle.ClearPendingDestructions();
    }

    // ---- finds (active objects of the loaded scenes, then of those kept across loads) ----

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in loaded) yield return s;
        yield return persistent;
    }

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindFirstObjectByType<T>() where T : class => finder.FindFirstObjectByType<T>();

    /// <summary>Every such behaviour, added to <paramref name="results"/>.</summary>
    public void FindObjectsByType<T>(List<T> results) where T : class => finder.FindObjectsByType(results);

    /// <summary>An active object of that name.</summary>
    public SceneObject? FindObject(string name) => finder.FindObject(name);

    /// <summary>Every active object with the tag, added to <paramref name="results"/>.</summary>
    public void FindWithTag(string tag, List<SceneObject> results) => finder.FindWithTag(tag, results);

    /// <summary>Every object of the loaded scenes, depth-first, for tools such as the renderer.</summary>
    public void VisitLiveObjects(Action<SceneObject> visit) => finder.VisitLiveObjects(visit);
}

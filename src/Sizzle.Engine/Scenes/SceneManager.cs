using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Scenes of one host: builders by name, loads, the active scene, objects kept across loads, and
/// the lifecycle of every behaviour (creation, enable, first frame, per-frame lists, destruction).
/// </summary>
public sealed class SceneManager
{
    internal const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2;

    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<SceneLoad> pendingLoads = new();
    private readonly Scene persistent;

    internal readonly BehaviourList updateList = new(UpdateSlot);
    internal readonly BehaviourList lateList = new(LateSlot);
    internal readonly BehaviourList fixedList = new(FixedSlot);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBatch = new();

    private readonly List<(EngineObject Obj, double Due, long Frame)> destroyQueue = new();
    private Scene? building;

    internal SceneManager(GameHost host)
    {
        Host = host;
        persistent = new Scene("KeptAcrossLoads", this) { IsLoaded = true };
    }

    public GameHost Host { get; }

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
            foreach (SceneObject root in scene.Roots.ToArray()) ActivateTree(root);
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
                if (i < s.Roots.Count) DestroyObjectTree(s.Roots[i]);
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
            if (i < scene.Roots.Count) DestroyObjectTree(scene.Roots[i]);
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
            if (i < persistent.Roots.Count) DestroyObjectTree(persistent.Roots[i]);
        }
        pendingLoads.Clear();
        destroyQueue.Clear();
    }

    // ---- lifecycle ----

    internal void OnActivationChanged(SceneObject obj, bool wasLive)
    {
        bool isLive = obj.IsLive;
        if (isLive == wasLive) return;
        if (isLive) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    /// <summary>Runs creation and enable hooks for the live part of a tree, parents first.</summary>
    internal void ActivateTree(SceneObject obj)
    {
        if (!obj.IsLive) return;
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Activate(list[i]);
            if (!obj.IsLive) return; // a hook switched the object off or destroyed it
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    internal void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed || !b.SceneObject.IsLive) return;
        }
        if (b.Enabled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.onEnableCalled) return;
        b.onEnableCalled = true;
        HookSet h = b.hooks;
        if ((h & HookSet.Update) != 0) updateList.Add(b);
        if ((h & HookSet.LateUpdate) != 0) lateList.Add(b);
        if ((h & HookSet.FixedUpdate) != 0) fixedList.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        if (!b.onEnableCalled) return;
        b.onEnableCalled = false;
        updateList.Remove(b);
        lateList.Remove(b);
        fixedList.Remove(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled) Enable(b);
        else Disable(b);
    }

    private void DeactivateTree(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            b.StopAllRoutines();
            Disable(b);
        }
    }

    internal void DestroyObjectTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool live = obj.IsLive;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < obj.Transform.ChildCount) DestroyObjectTree(obj.Transform.GetChild(i).SceneObject);
        }
        var list = obj.Behaviours;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) FinishBehaviour(list[i], live);
        }
        obj.IsDestroyed = true;
        obj.Transform.IsDestroyed = true;
        Transform? parent = obj.Transform.Parent;
        if (parent is not null) parent.RemoveChildForDestroy(obj.Transform);
        else obj.Scene?.RemoveRoot(obj);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        FinishBehaviour(b, b.SceneObject.IsLive);
        b.SceneObject.RemoveBehaviour(b);
    }

    private void FinishBehaviour(Behaviour b, bool live)
    {
        if (b.IsDestroyed) return;
        b.StopAllRoutines();
        if (live) Disable(b);
        else
        {
            updateList.Remove(b);
            lateList.Remove(b);
            fixedList.Remove(b);
        }
        b.IsDestroyed = true;
        if (b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
    }

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        double due = Host.Clock.TimeAsDouble + Math.Max(0f, delaySeconds);
        destroyQueue.Add((obj, due, Host.Clock.FrameCount));
    }

    /// <summary>Destroys what is due: requested this frame without delay, or whose delay has passed.</summary>
    internal void RunDueDestructions()
    {
        double now = Host.Clock.TimeAsDouble + Routines.RoutineScheduler.TimeSlack;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due, _) = destroyQueue[i];
            if (due > now && !obj.IsDestroyed) continue;
            destroyQueue.RemoveAt(i);
            i--;
            EngineObject.DestroyImmediate(obj);
        }
    }

    // ---- per-frame passes ----

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (Behaviour b in startBatch)
        {
            b.startQueued = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled)
            {
                continue; // it will queue again when next enabled
            }
            b.started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        startBatch.Clear();
    }

    internal void RunUpdates() => RunList(updateList, static b => b.Update(), "Update");

    internal void RunLateUpdates() => RunList(lateList, static b => b.LateUpdate(), "LateUpdate");

    internal void RunFixedUpdates() => RunList(fixedList, static b => b.FixedUpdate(), "FixedUpdate");

    private void RunList(BehaviourList list, Action<Behaviour> hook, string name)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            // Behaviours that have not had their first-frame hook yet wait for it.
            if (b is null || !b.started) continue;
            Invoke(b, hook, name);
        }
        list.Compact();
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (Scene s in AllScenes())
        {
            foreach (SceneObject root in s.Roots.ToArray()) BroadcastPause(root, paused);
        }
    }

    private void BroadcastPause(SceneObject obj, bool paused)
    {
        if (!obj.IsLive) return;
        foreach (Behaviour b in obj.Behaviours.ToArray())
        {
            if (b.IsActiveAndEnabled) Invoke(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) BroadcastPause(obj.Transform.GetChild(i).SceneObject, paused);
    }

    internal void Invoke(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, $"{b.GetType().Name}.{name} on {b.Name} failed");
        }
    }

    // ---- queries ----

    private IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in loaded) yield return s;
        yield return persistent;
    }

    public T? FindFirstObjectByType<T>() where T : class
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            T? found = FindIn<T>(loaded[i]);
            if (found is not null) return found;
        }
        return FindIn<T>(persistent);
    }

    private static T? FindIn<T>(Scene s) where T : class
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].GetBehaviourInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void FindObjectsByType<T>(List<T> results) where T : class
    {
        foreach (Scene s in AllScenes())
        {
            foreach (SceneObject root in s.Roots) root.GetBehavioursInChildren(results);
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (Scene s in AllScenes())
        {
            foreach (SceneObject root in s.Roots)
            {
                SceneObject? f = FindActiveByName(root, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            SceneObject? f = FindActiveByName(o.Transform.GetChild(i).SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (Scene s in AllScenes())
        {
            foreach (SceneObject root in s.Roots) CollectTag(root, tag, results);
        }
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectTag(o.Transform.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>Every object of the loaded scenes, depth-first, for tools such as the renderer.</summary>
    public void VisitLiveObjects(Action<SceneObject> visit)
    {
        foreach (Scene s in AllScenes())
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], visit);
        }
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.ActiveSelf) return;
        visit(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Visit(o.Transform.GetChild(i).SceneObject, visit);
    }
}

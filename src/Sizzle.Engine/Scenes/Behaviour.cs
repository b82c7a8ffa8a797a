using System.Collections;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Routines;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Base of every component. The engine calls the hooks below in the frame order of
/// <see cref="GameHost.Frame"/>; an object switched off gets no hooks at all, a disabled behaviour
/// gets none but keeps its routines. Hooks that a type does not override cost nothing per frame.
/// </summary>
public abstract class Behaviour : EngineObject
{
    private bool enabled = true;
    internal List<Routine>? routines;

    // Lifecycle bookkeeping kept by the scene manager.
    internal bool awoken;
    internal bool onEnableCalled;
    internal bool started;
    internal bool startQueued;
    internal int[] listSlots = { -1, -1, -1 };
    internal HookSet hooks;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public override GameHost? Host => SceneObject?.Host;

    /// <summary>The host this behaviour runs in; throws for template parts, which never run.</summary>
    protected GameHost Game => Host ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running scene.");

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on an active object in this behaviour's host's loaded scenes.</summary>
    public T? FindFirstObjectByType<T>() where T : class => Host?.Scenes.FindFirstObjectByType<T>();

    /// <summary>Every such behaviour, into <paramref name="results"/> (cleared first).</summary>
    public void FindObjectsByType<T>(List<T> results) where T : class
    {
        results.Clear();
        Host?.Scenes.FindObjectsByType(results);
    }

    /// <summary>An active object of that name in this behaviour's host's loaded scenes.</summary>
    public SceneObject? FindObject(string name) => Host?.Scenes.FindObject(name);

    /// <summary>All active objects with the tag in this behaviour's host's loaded scenes, into <paramref name="results"/> (cleared first).</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        Host?.Scenes.FindWithTag(tag, results);
    }

    /// <summary>This behaviour's host's main camera (see <see cref="GameHost.MainCamera"/>).</summary>
    public Rendering.Camera? MainCamera => Host?.MainCamera;

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is not null && SceneObject.IsLive && awoken) SceneObject.Scene!.Manager.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a live object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is not null && SceneObject.IsLive;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        hooks = HookSets.For(GetType());
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    // ---- hooks ----

    /// <summary>Creation: once, when the object first becomes live (inside instantiation or at scene load).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled on a live object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being enabled on a live object, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>First frame: once, at the first per-frame stage after the behaviour became enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, after the first-frame hooks.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Every physics step, before the world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Destruction: once, when the behaviour or its object goes.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The app loses (true) or regains (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first stretch runs before this returns; it
    /// ends silently when this behaviour's object is destroyed or switched off.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        GameHost? host = Host;
        if (host is null || IsDestroyed || !SceneObject.IsLive)
        {
            Hosting.GameHost.LogFor(host).Error($"Routine not started: {Name} is inactive or not in a scene.");
            return Routine.Finished;
        }
        return host.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        SceneManager? manager = SceneObject?.Scene?.Manager;
        if (manager is not null) manager.Lifecycle.DestroyBehaviour(this);
        else
        {
            IsDestroyed = true;
            SceneObject?.RemoveBehaviour(this);
        }
    }

    /// <summary>A field-by-field copy for instantiation; the cloner fixes up references afterwards.</summary>
    internal Behaviour CloneShallow()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.routines = null;
        copy.awoken = false;
        copy.onEnableCalled = false;
        copy.started = false;
        copy.startQueued = false;
        copy.IsDestroyed = false;
        copy.SceneObject = null!;
        copy.listSlots = new[] { -1, -1, -1 };
        copy.hooks = hooks;
        copy.SetInstanceIdFresh();
        return copy;
    }
}

using System.Numerics;
using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active switch, a <see cref="Transform"/>
/// and the behaviours attached to it. An object built with no scene is a template part: it gets no
/// hooks until copied into a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> behaviours = new();
    private string name;
    private bool activeSelf = true;

    /// <summary>Creates an object in the active scene of the host running on this thread, or a detached template part when none runs.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, GameHost.SceneForNewObjects)
    {
    }

    /// <summary>Creates an object at the root of <paramref name="scene"/>; with no scene it is a template part.</summary>
    public SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Transform = new Transform(this);
        if (scene is not null) scene.AddRoot(this);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; none for template parts.</summary>
    public Scene? Scene { get; internal set; }

    public override GameHost? Host => Scene?.Host;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>On when this object and every ancestor are switched on.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasLive = IsLive;
        activeSelf = value;
        Scene?.Manager.Lifecycle.OnActivationChanged(this, wasLive);
    }

    /// <summary>In a loaded scene, active in the hierarchy and not destroyed: hooks may run.</summary>
    internal bool IsLive => Scene is { IsLoaded: true } && ActiveInHierarchy;

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {behaviour.GetType().Name} to the destroyed object {Name}.");
        if (behaviour.SceneObject is not null) throw new InvalidOperationException($"{behaviour.GetType().Name} already belongs to {behaviour.SceneObject.Name}.");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        if (IsLive) Scene!.Manager.Lifecycle.Activate(behaviour);
        return behaviour;
    }

    internal void AddClonedBehaviour(Behaviour behaviour)
    {
        behaviour.Attach(this);
        behaviours.Add(behaviour);
    }

    internal void RemoveBehaviour(Behaviour behaviour) => behaviours.Remove(behaviour);

    public T? GetBehaviour<T>() where T : class
    {
        foreach (Behaviour b in behaviours)
        {
            if (b is T t && !b.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    public void GetBehaviours<T>(List<T> results) where T : class
    {
        foreach (Behaviour b in behaviours)
        {
            if (b is T t && !b.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>This object's behaviour, else the first among its descendants depth-first; inactive children only when asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        T? own = GetBehaviour<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            T? found = child.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetBehaviours(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetBehavioursInChildren(results, includeInactive);
    }

    /// <summary>This object's behaviour, else the nearest ancestor's.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Manager?.Lifecycle.DestroyObjectTree(this);
        if (Manager is null) MarkTreeDestroyed(this);
    }

    private SceneManager? Manager => Scene?.Manager;

    private static void MarkTreeDestroyed(SceneObject o)
    {
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) MarkTreeDestroyed(o.Transform.GetChild(i).SceneObject);
        foreach (Behaviour b in o.behaviours) b.IsDestroyed = true;
        o.IsDestroyed = true;
        o.Transform.IsDestroyed = true;
        o.Transform.Parent?.RemoveChildForDestroy(o.Transform);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>World position shortcut for content code.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}

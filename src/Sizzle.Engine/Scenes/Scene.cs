using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>A named set of root objects, built by a registered scene builder.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, SceneManager manager)
    {
        Name = name;
        Manager = manager;
    }

    public string Name { get; }

    /// <summary>True from the end of its build until it is unloaded; objects in it get hooks only then.</summary>
    public bool IsLoaded { get; internal set; }

    public GameHost Host => Manager.Host;

    internal SceneManager Manager { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an object at the root of this scene.</summary>
    public SceneObject CreateObject(string name) => new(name, this);

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        roots.Add(obj);
        if (IsLoaded) Manager.Lifecycle.OnActivationChanged(obj, false);
    }

    internal void AddRootRaw(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    public override string ToString() => $"Scene {Name}";
}

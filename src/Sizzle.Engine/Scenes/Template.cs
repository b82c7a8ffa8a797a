namespace Sizzle.Engine.Scenes;

/// <summary>
/// A scene object kept outside every scene, to be copied by instantiation. Its behaviours never
/// get hooks; the copies do.
/// </summary>
public sealed class Template
{
    public Template(string name) => Root = new SceneObject(name, null);

    public Template(SceneObject detachedRoot)
    {
        if (detachedRoot.Scene is not null) throw new ArgumentException("A template root must not belong to a scene.", nameof(detachedRoot));
        Root = detachedRoot;
    }

    public string Name => Root.Name;

    public SceneObject Root { get; }

    /// <summary>Creates a detached child object under <paramref name="parent"/> (or the root) while building the template.</summary>
    public SceneObject CreateChild(string name, SceneObject? parent = null)
    {
        var child = new SceneObject(name, null);
        child.Transform.SetParent((parent ?? Root).Transform, false);
        return child;
    }

    public T? GetBehaviour<T>() where T : class => Root.GetBehaviour<T>();
}

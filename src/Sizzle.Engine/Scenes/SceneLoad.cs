namespace Sizzle.Engine.Scenes;

/// <summary>A requested scene load; it is carried out at the start of the next frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, SceneLoadMode mode)
    {
        Name = name;
        Mode = mode;
    }

    public string Name { get; }
    public SceneLoadMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the scene was built; false while pending or when no builder had the name.</summary>
    public bool Succeeded { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>Raised once the scene is built and its creation hooks have run.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Finish(Scene? scene)
    {
        IsDone = true;
        Succeeded = scene is not null;
        Scene = scene;
        Completed?.Invoke(this);
    }
}

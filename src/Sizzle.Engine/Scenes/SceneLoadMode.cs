namespace Sizzle.Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene (objects kept across loads survive), then load.</summary>
    Single,

    /// <summary>Load on top of the scenes already loaded.</summary>
    Additive,
}

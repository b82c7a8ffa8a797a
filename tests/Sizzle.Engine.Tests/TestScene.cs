using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests;

/// <summary>Objects a test adds to the running host's active scene (see <see cref="TestHosts"/> for the host).</summary>
internal static class TestScene
{
    public static T Spawn<T>(string name = "obj") where T : Behaviour, new() => new SceneObject(name).AddBehaviour<T>();
}

/// <summary>A behaviour that only hosts routines started by a test.</summary>
internal sealed class RoutineHost : Behaviour
{
}

using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests;

/// <summary>A headless host with one loaded, empty scene.</summary>
internal static class TestScene
{
    public static HeadlessHost Create(float frameDelta = 1f / 60f, string name = "Test")
    {
        var host = new HeadlessHost(frameDelta);
        host.Scenes.Register(name, _ => { });
        host.Scenes.Load(name);
        host.Scenes.ProcessPendingLoads();
        return host;
    }

    public static T Spawn<T>(string name = "obj") where T : Behaviour, new() => new SceneObject(name).AddBehaviour<T>();
}

/// <summary>A behaviour that only hosts routines started by a test.</summary>
internal sealed class RoutineHost : Behaviour
{
}

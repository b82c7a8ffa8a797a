using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.TestKit;

/// <summary>Headless hosts as tests start them: one registered scene, loaded and built.</summary>
public static class TestHosts
{
    /// <summary>
    /// A headless host with the scene <paramref name="name"/> (built by <paramref name="build"/>,
    /// empty without one) loaded. Without <paramref name="runFirstFrame"/> only the load itself has
    /// been carried out (the first stage of the next frame), so the next frame is the scene's first;
    /// with it one whole frame has run. <paramref name="extraScenes"/> are registered empty.
    /// </summary>
    public static HeadlessHost WithScene(
        float frameDelta = 1f / 60f,
        Action<Scene>? build = null,
        string name = "Test",
        int width = 1080,
        int height = 1920,
        int seed = 12345,
        bool runFirstFrame = false,
        bool singleThreadedPhysics = false,
        params string[] extraScenes)
    {
        var host = new HeadlessHost(frameDelta, seed, width, height);
        // One thread: the same inputs give the same physics on every machine.
        if (singleThreadedPhysics) host.Physics.Threading = PhysicsThreading.SingleThreaded;
        host.Scenes.Register(name, build ?? (_ => { }));
        foreach (string extra in extraScenes) host.Scenes.Register(extra, _ => { });
        host.Scenes.Load(name);
        if (runFirstFrame) host.Frame();
        else host.Scenes.ProcessPendingLoads();
        return host;
    }

    /// <summary>A host whose one scene <paramref name="build"/> fills, after that scene's first frame.</summary>
    public static HeadlessHost Built(Action<Scene> build, int width = 1080, int height = 1920)
        => WithScene(build: build, width: width, height: height, runFirstFrame: true);

    /// <summary>Records every line of the host's log from now on.</summary>
    public static MemoryLogSink RecordLog(this GameHost host)
    {
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        return sink;
    }
}

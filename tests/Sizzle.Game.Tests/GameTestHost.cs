/*
 * Wraps a headless host for game tests, recording its log from before the scenes are registered
 * and loading an empty scene, so tests begin with a running scene and can check Errors afterwards.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;

namespace Sizzle.Game.Tests;

/// <summary>A headless host with one empty scene loaded and its log recorded.</summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(float frameDelta = 1f / 60f, params string[] extraScenes)
    {
        Host = new HeadlessHost(frameDelta);
        Host.Log.AddSink(LogSink);
        Host.Scenes.Register("Test", _ => { });
        foreach (string s in extraScenes) Host.Scenes.Register(s, _ => { });
        Host.Scenes.Load("Test");
        // Runs one frame after the load request, before the test gets the host.
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink LogSink { get; } = new();

    public IEnumerable<string> Errors => LogSink.Texts(LogLevel.Error);

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

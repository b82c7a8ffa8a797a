using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;

namespace Sizzle.TestKit;

/// <summary>
/// A headless host with one empty scene "Test" loaded, its first frame run and its log recorded:
/// the set-up most behaviour tests start from.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameDelta = 1f / 60f, params string[] extraScenes)
        : this(TestHosts.WithScene(frameDelta, extraScenes: extraScenes))
    {
    }

    private TestHost(HeadlessHost host)
    {
        Host = host;
        LogSink = host.RecordLog();
        Host.Frame();
    }

    /// <summary>Like the default, but every frame is one physics step of 0.02 s on one thread.</summary>
    public static TestHost PhysicsStepPerFrame() => new(TestHosts.WithScene(0.02f, singleThreadedPhysics: true));

    public HeadlessHost Host { get; }

    public MemoryLogSink LogSink { get; }

    public IEnumerable<string> Errors => LogSink.Texts(LogLevel.Error);

    public IEnumerable<string> Warnings => LogSink.Texts(LogLevel.Warning);

    public IEnumerable<string> Infos => LogSink.Texts(LogLevel.Info);

    /// <summary>Warnings, then errors.</summary>
    public IEnumerable<string> Problems => Warnings.Concat(Errors);

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Host.Dispose();
}

using Sizzle.Engine.Input;
using System.Numerics;
using Sizzle.Content;
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>
/// One run of the real game on the headless host: the real content, a save folder that outlives
/// the run (so a second session can play on from it), analytics and the log recorded in memory.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public GameSession(string dataFolder)
    {
        Host = new HeadlessHost();
        Host.DataFolder = dataFolder;
        Host.Log.AddSink(Log);
        Host.Analytics = AnalyticsServices.Recording(Analytics);
        // One thread and contacts solved in a repeatable order: the run is the same in every test
        // process, so a level that plays through here once plays through every time.
        Host.Physics.Threading = Sizzle.Engine.Physics.PhysicsThreading.SingleThreaded;
        Host.Physics.Repeatable = true;
        ContentRegistry.Register(Host);
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public MemoryAnalyticsRecorder Analytics { get; } = new();

    public IEnumerable<string> InfoLines => Log.Texts(LogLevel.Info);

    public void Open(string scene = "SceneMainMenu")
    {
        Host.Scenes.Load(scene);
        Host.Frame();
    }

    /// <summary>The middle of a widget as drawn (screen pixels, origin bottom left).</summary>
    public static Vector2 ScreenCentre(Behaviour widget)
    {
        RectTransform rect = widget.SceneObject.GetBehaviour<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>Presses the finger on a button and lifts it in the next frame, as a player taps.</summary>
    public void Tap(Behaviour button)
    {
        Vector2 at = ScreenCentre(button);
        Host.PressAt(at);
        Host.ReleaseAt(at);
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>
    /// Runs frames with the autoplay finger playing the level's steps until <paramref name="condition"/>
    /// holds, then gives the pointer back to the test's own script.
    /// </summary>
    public bool PlayUntil(Func<bool> condition, float seconds)
    {
        IPointerSource own = Host.PointerSource;
        var bot = new Sizzle.Content.Bots.AutoPlayer(Host);
        try
        {
            return Host.RunUntil(() =>
            {
                if (condition()) return true;
                bot.Step();
                return false;
            }, (int)(seconds * 60f));
        }
        finally
        {
            Host.PointerSource = own;
        }
    }

    public void Dispose() => Host.Dispose();
}

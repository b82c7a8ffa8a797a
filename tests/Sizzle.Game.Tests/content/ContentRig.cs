using Sizzle.Content;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.content;

/// <summary>A headless game with the real content registered, its log recorded, and an empty scene to start from.</summary>
internal sealed class ContentRig : IDisposable
{
    public ContentRig(float frameDelta = 1f / 60f)
    {
        Host = TestHosts.WithScene(frameDelta, name: "Empty");
        Log = Host.RecordLog();
        ContentRegistry.Register(Host);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public IEnumerable<string> Infos => Log.Texts(LogLevel.Info);

    public IEnumerable<string> Problems => Log.Texts(LogLevel.Error).Concat(Log.Texts(LogLevel.Warning));

    public GameMain GameMain => global::Global.Instance.gameMain;

    public bool LevelEnded => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;

    /// <summary>Runs frames with the autoplay finger playing the level's steps until <paramref name="condition"/> holds.</summary>
    public bool PlayUntil(Func<bool> condition, int maxFrames)
    {
        bot ??= new Sizzle.Content.Bots.AutoPlayer(Host);
        return Host.RunUntil(() =>
        {
            if (condition()) return true;
            bot.Step();
            return false;
        }, maxFrames);
    }

    private Sizzle.Content.Bots.AutoPlayer? bot;

    /// <summary>A copy of a meal template, standing in the empty scene.</summary>
    public SceneObject Place(string meal, System.Numerics.Vector3 at)
    {
        Template template = Host.Resources.Load(ContentRegistry.MealResourcePrefix + meal)!;
        return EngineObject.Instantiate(template, at, System.Numerics.Quaternion.Identity);
    }

    public void Dispose() => Host.Dispose();
}

using Sizzle.Engine.Analytics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Storage;

namespace Sizzle.Game.Tests.game;

/// <summary>
/// A headless game with its own save folder, its analytics recorded in memory, the "Global" root
/// template (with <see cref="GameMain"/> holding <see cref="Levels"/>) and the three game scenes.
/// The level scenes stay empty unless a test builds them with <see cref="UseLevelScenes"/>.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(int levelCount = 10, int seed = 12345, float frameDelta = 1f / 60f, string? missingScene = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "sizzle-game-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(frameDelta, seed) { DataFolder = DataFolder };
        Host.Log.AddSink(LogSink);
        Host.Analytics = AnalyticsServices.Recording(Analytics);

        Levels = new LevelsSetData { name = "test levels" };
        Levels.levels = Enumerable.Range(0, levelCount).Select(i => new LevelData { name = "level data " + i }).ToArray();

        Host.Resources.Register(Global.TemplateName, () =>
        {
            var template = new Template("Global");
            template.Root.AddBehaviour<Global>();
            GameMain state = template.CreateChild("GameMain").AddBehaviour<GameMain>();
            state.levelsSet = Levels;
            state.customStartLevel = CustomStartLevel;
            template.CreateChild("Analytics").AddBehaviour<AnalyticsController>();
            return template;
        });
        foreach (string scene in new[] { GameMain.MainMenuSceneName, GameMain.LevelSceneName, GameMain.LevelUISceneName })
        {
            if (scene != missingScene) Host.Scenes.Register(scene, _ => { });
        }
        Host.Scenes.Load(GameMain.MainMenuSceneName);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public MemoryLogSink LogSink { get; } = new();

    public MemoryAnalyticsRecorder Analytics { get; } = new();

    public LevelsSetData Levels { get; }

    /// <summary>Copied into the root's <see cref="GameMain"/> when the root is made.</summary>
    public int CustomStartLevel { get; set; } = -1;

    public string PreferencesPath => Path.Combine(DataFolder, PreferenceStore.FileName);

    public IEnumerable<string> Infos => LogSink.Texts(LogLevel.Info);

    public IEnumerable<string> Errors => LogSink.Texts(LogLevel.Error);

    /// <summary>The persistent root; made from its template on first use, as at program start.</summary>
    public GameMain GameMain => Global.Instance.gameMain;

    /// <summary>Writes the save file a previous run would have left.</summary>
    public void WriteSave(string json)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(PreferencesPath, json);
    }

    /// <summary>What a fresh run would read from the save folder now.</summary>
    public PreferenceStore ReadSaveFromDisk() => new(DataFolder, new Log());

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}

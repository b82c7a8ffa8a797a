using System.Numerics;
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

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
        LogSink = Host.RecordLog();
        Host.Analytics = AnalyticsServices.Recording(Analytics);

        Levels = new LevelsSetData { name = "test levels" };
        Levels.levels = Enumerable.Range(0, levelCount).Select(i => new LevelData { name = "level data " + i, meal = MealTemplate("meal " + i) }).ToArray();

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

    public MemoryLogSink LogSink { get; }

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

    // ---- level scenes ----

    public static readonly Vector3 MealPoint = new(0.5f, 1f, 2f);

    /// <summary>What every scripted step and panel of the level scenes wrote down, in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The steps of the level scene built last.</summary>
    public ScriptedStep[] Steps { get; private set; } = Array.Empty<ScriptedStep>();

    /// <summary>The panels of the interface scene built last: "PlayingLevel", "Tutorials", "EndLevel".</summary>
    public TestPanel[] Panels { get; private set; } = Array.Empty<TestPanel>();

    public int LevelBuilds { get; private set; }

    public LevelController Level => LevelController.Instance;

    public static Template MealTemplate(string name)
    {
        var template = new Template(name);
        template.Root.AddBehaviour<Meal>();
        template.CreateChild("renderRoot");
        return template;
    }

    /// <summary>
    /// Builds the level scene (level controller, effects registry with "Score", the meal marker
    /// turned about y, a camera, the level runner with <paramref name="stepCount"/> scripted steps
    /// named "step0"…) and the interface scene (panel controller with three test panels).
    /// </summary>
    public void UseLevelScenes(int stepCount = 2, Action<ScriptedStep, int>? configure = null, bool withMarker = true, bool interfaceInLevelScene = false)
    {
        Template score = new("ScoreText");
        Host.Scenes.Register(GameMain.LevelSceneName, _ =>
        {
            LevelBuilds++;
            if (interfaceInLevelScene) BuildInterface();
            new SceneObject("LevelController").AddBehaviour<LevelController>();
            VFXManager vfx = new SceneObject("VFXManager").AddBehaviour<VFXManager>();
            vfx.autoInit = true;
            vfx.vfxAssets = new[] { new GenericItem(score, "Score") };
            if (withMarker)
            {
                var marker = new SceneObject(LevelGame.MealInstantiatePointName);
                marker.Transform.SetPositionAndRotation(MealPoint, Rotation.Euler(0f, 90f, 0f));
            }
            Camera camera = new SceneObject("Camera").AddBehaviour<Camera>();
            LevelGame game = new SceneObject("LevelGame").AddBehaviour<LevelGame>();
            game.gameCamera = camera;
            var steps = new ScriptedStep[stepCount];
            for (int i = 0; i < stepCount; i++)
            {
                steps[i] = new SceneObject("step" + i).AddBehaviour<ScriptedStep>();
                steps[i].journal = Journal;
                configure?.Invoke(steps[i], i);
            }
            game.steps = steps;
            Steps = steps;
        });
        Host.Scenes.Register(GameMain.LevelUISceneName, _ =>
        {
            if (!interfaceInLevelScene) BuildInterface();
        });
    }

    private void BuildInterface()
    {
        GameUIController ui = new SceneObject("GameUI").AddBehaviour<GameUIController>();
        Panels = new[] { GameUIController.PlayingLevelPanel, GameUIController.TutorialsPanel, GameUIController.EndLevelPanel }
            .Select(key => Panel<TestPanel>(key, Journal)).ToArray();
        ui.panels = Panels;
    }

    /// <summary>A panel with a content root in the scene being built or the active scene.</summary>
    public static T Panel<T>(string key, List<string> journal) where T : TestPanel, new()
    {
        RectTransform holder = RectTransform.Create("panel " + key);
        T panel = holder.SceneObject.AddBehaviour<T>();
        panel.name = key;
        panel.journal = journal;
        panel.root = RectTransform.Create("content", holder.Transform);
        RootWatcher watcher = panel.root.SceneObject.AddBehaviour<RootWatcher>();
        watcher.key = key;
        watcher.journal = journal;
        return panel;
    }

    /// <summary>Starts the next level from the save and runs frames until it has ended; false if it did not within the frames.</summary>
    public bool PlayLevelFromSave(int maxFrames = 600)
    {
        GameMain.GoToNextLevelFromSave();
        return RunUntilEnded(maxFrames);
    }

    public bool RunUntilEnded(int maxFrames = 600)
    {
        Frame();
        return Host.RunUntil(() => LevelController.HasInstance() && Level.currentState == LevelController.LevelState.Ended, maxFrames);
    }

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

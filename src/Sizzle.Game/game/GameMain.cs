using System.Globalization;
using Sizzle.Engine.Scenes;

/// <summary>
/// The game state for a whole run: the level being played and its content, the moves between the
/// main menu, the level and the level interface scenes, and the saved progress. It lives on the
/// persistent root, so it outlasts every scene.
/// </summary>
public class GameMain : Behaviour
{
    public enum GameState
    {
        MainMenu = 0,
        Game = 1,
    }

    public const string MainMenuSceneName = "SceneMainMenu";
    public const string LevelSceneName = "SceneLevel";
    public const string LevelUISceneName = "SceneLevelUI";

    public User user { get; private set; } = null!;

    public GameState currentGameState { get; private set; } = GameState.MainMenu;

    /// <summary>1-based number of the level being played or last started; 0 before the first.</summary>
    public int currentLevel { get; private set; }

    /// <summary>True from a scene-change request until the requested scenes have loaded.</summary>
    public bool transitioning { get; private set; }

    public LevelsSetData? levelsSet;

    /// <summary>When 0 or more, continuing from the save starts this level instead of the saved one.</summary>
    public int customStartLevel = -1;

    // The load whose completion the running transition waits for. A newer request replaces it, so
    // the completion of a superseded load is ignored instead of stacking a second interface scene.
    [RuntimeState] private SceneLoad? awaitedLoad;

    /// <summary>The content of <see cref="currentLevel"/>; none (after a log line) when the level list is empty.</summary>
    public LevelData? currentLevelData
    {
        get
        {
            if (levelsSet?.levels is not { Length: > 0 } levels)
            {
                Game.Log.Error("GameMain has no levels to play: the level list is missing or empty.");
                return null;
            }
            return levels[levelDataIndex];
        }
    }

    /// <summary>
    /// The level number mapped onto the list, which plays again from its start after its last entry.
    /// The remainder is floored, so a number below 1 (a hand-edited save) still names an entry.
    /// </summary>
    private int levelDataIndex
    {
        get
        {
            long n = levelsSet!.levels.Length;
            long index = ((long)currentLevel - 1) % n;
            return (int)(index < 0 ? index + n : index);
        }
    }

    protected override void Awake()
    {
        user = new User(Game.Preferences);
        user.Load();
    }

    public void GoToLevel(int level = 1)
    {
        currentLevel = level;
        transitioning = true;
        Game.Log.Info(level.ToString(CultureInfo.InvariantCulture));
        Await(Game.Scenes.Load(LevelSceneName, SceneLoadMode.Single), LevelLoaded);
    }

    public void GoToNextLevel() => GoToLevel(NextAfter(currentLevel));

    public void GoToRepeatLevel() => GoToLevel(currentLevel);

    public void GoToNextLevelFromSave()
    {
        if (customStartLevel < 0) GoToLevel(NextAfter(Math.Max(0, user.lastPlayedLevel)));
        else GoToLevel(customStartLevel);
    }

    public void GoToMainScreen()
    {
        transitioning = true;
        Await(Game.Scenes.Load(MainMenuSceneName, SceneLoadMode.Single), MainScreenLoaded);
    }

    private static int NextAfter(int level) => level == int.MaxValue ? level : level + 1;

    private void Await(SceneLoad load, Action<Scene, SceneLoadMode> handler)
    {
        awaitedLoad = load;
        load.Completed += done =>
        {
            if (!ReferenceEquals(done, awaitedLoad) || !this.IsAlive()) return;
            if (done.Scene is null)
            {
                // The engine has already said why; end the transition so the game stays usable where it is.
                Game.Log.Error($"The scene \"{done.Name}\" did not load; the scene change is abandoned.");
                awaitedLoad = null;
                transitioning = false;
                return;
            }
            handler(done.Scene, done.Mode);
        };
    }

    private void LevelLoaded(Scene scene, SceneLoadMode mode)
    {
        currentGameState = GameState.Game;
        Await(Game.Scenes.Load(LevelUISceneName, SceneLoadMode.Additive), LevelUILoaded);
    }

    private void LevelUILoaded(Scene scene, SceneLoadMode mode)
    {
        awaitedLoad = null;
        transitioning = false;
    }

    private void MainScreenLoaded(Scene scene, SceneLoadMode mode)
    {
        currentGameState = GameState.MainMenu;
        awaitedLoad = null;
        transitioning = false;
    }
}

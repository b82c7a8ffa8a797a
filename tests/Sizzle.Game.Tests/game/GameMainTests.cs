/*
 * Exercises the game's main state: the saved user, the choice of level and the scene changes
 * between menu and level. GameRig supplies a data folder, a level list and registered scenes, and
 * GameMain reads the save when it is created, so a test writes its save before it first asks for
 * rig.GameMain. A GoTo call sets the level number and raises the transitioning flag at once, while
 * the scenes load on the next frame. The tests therefore look at the state both before and after
 * rig.Frame().
 */
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.game;

public sealed class GameMainTests
{
    [Fact]
    public void AFirstRunStartsAtLevelOneWithNoCoins()
    {
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        Assert.Equal(0, game.user.currency);
        Assert.Equal(0, game.user.lastPlayedLevel);
        Assert.Equal(0, game.currentLevel);
        Assert.Equal(GameMain.GameState.MainMenu, game.currentGameState);

        // The user has completed nothing, so the next level is 0 + 1 = 1, which is entry 0 of the
        // list.
        game.GoToNextLevelFromSave();
        Assert.Equal(1, game.currentLevel);
        Assert.Same(rig.Levels.levels[0], game.currentLevelData);
    }

    /// <summary>
    /// The level to start is the last completed one plus one: 4 gives 5 and 11 gives 12. A missing
    /// value counts as 0, and −6 gives 1, not −5, so continuing never starts below level 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"currency\": 250, \"lastPlayedLevel\": 4 }", 250, 5)]
    [InlineData("{ \"currency\": 7 }", 7, 1)]
    [InlineData("{ \"lastPlayedLevel\": 11 }", 0, 12)]
    [InlineData("{ \"currency\": 3, \"lastPlayedLevel\": -6 }", 3, 1)]
    public void ContinuingFromTheSaveStartsTheLevelAfterTheLastCompleted(string save, int coins, int expectedLevel)
    {
        using var rig = new GameRig();
        rig.WriteSave(save);
        GameMain game = rig.GameMain;
        Assert.Equal(coins, game.user.currency);
        game.GoToNextLevelFromSave();
        Assert.Equal(expectedLevel, game.currentLevel);
    }

    [Fact]
    public void ACustomStartLevelWinsOverTheSave()
    {
        // The save alone would give level 9. The second request shows that the custom level is not
        // used up by the first.
        using var rig = new GameRig { CustomStartLevel = 3 };
        rig.WriteSave("{ \"currency\": 10, \"lastPlayedLevel\": 8 }");
        GameMain game = rig.GameMain;
        game.GoToNextLevelFromSave();
        Assert.Equal(3, game.currentLevel);
        rig.Frame();
        game.GoToNextLevelFromSave();
        Assert.Equal(3, game.currentLevel);
    }

    [Fact]
    public void ACorruptedSaveStartsFromLevelOneWithNoCoinsAndIsKeptAside()
    {
        using var rig = new GameRig();
        // Cut off in the middle of a key and holding a null character, so it cannot be parsed, not
        // even in part: the 12 coins must not come through.
        const string garbage = "{ \"currency\": 12\u0000 \"lastPl";
        rig.WriteSave(garbage);

        GameMain game = rig.GameMain;
        Assert.Equal(0, game.user.currency);
        Assert.Equal(0, game.user.lastPlayedLevel);
        game.GoToNextLevelFromSave();
        Assert.Equal(1, game.currentLevel);

        // The bad file is moved, not copied: its text is unchanged under the new name and nothing
        // is left at the normal path. The single error names the new place so that the file can be
        // found.
        string aside = Assert.Single(Directory.GetFiles(rig.DataFolder, "preferences.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.False(File.Exists(rig.PreferencesPath));
        string line = Assert.Single(rig.Errors);
        Assert.Contains(aside, line);
        Assert.Contains("corrupt", line);

        // Saving afterwards writes a fresh file and leaves the bad one where it was put.
        game.user.currency = 5;
        game.user.Save();
        Assert.Equal(5, rig.ReadSaveFromDisk().GetInt(User.CurrencyKey));
        Assert.Equal(garbage, File.ReadAllText(aside));
    }

    /// <summary>
    /// The entry is (level − 1) modulo the list length, always brought into the range from 0 to
    /// length − 1. With 10 levels, 25 gives 24 mod 10 = 4, 0 gives −1, which wraps to 9, and −1
    /// gives −2, which wraps to 8. For int.MinValue the subtraction must not overflow: the true
    /// −2147483649 is divisible by 3 and gives 0, whereas a wrapped 2147483647 would give 1.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 0)]
    [InlineData(10, 10, 9)]
    [InlineData(10, 11, 0)]
    [InlineData(10, 20, 9)]
    [InlineData(10, 21, 0)]
    [InlineData(10, 25, 4)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 7, 0)]
    [InlineData(3, 3000, 2)]
    [InlineData(3, int.MaxValue, 0)]
    // Not level numbers, but a hand-edited save must not take the game down.
    [InlineData(10, 0, 9)]
    [InlineData(10, -1, 8)]
    [InlineData(3, int.MinValue, 0)]
    public void LevelNumbersCycleThroughTheList(int levels, int level, int expectedEntry)
    {
        using var rig = new GameRig(levels);
        GameMain game = rig.GameMain;
        game.GoToLevel(level);
        // The number itself is kept as asked for; just the list entry wraps round.
        Assert.Equal(level, game.currentLevel);
        Assert.Same(rig.Levels.levels[expectedEntry], game.currentLevelData);
    }

    [Fact]
    public void AnEmptyLevelListGivesNoLevelDataAndSaysSo()
    {
        // An empty list has no length to divide by, so this case gives null and a logged error,
        // not an exception.
        using var rig = new GameRig(levelCount: 0);
        GameMain game = rig.GameMain;
        game.GoToLevel(2);
        Assert.Null(game.currentLevelData);
        Assert.Contains(rig.Errors, e => e.Contains("no levels"));
    }

    [Fact]
    public void GoingToALevelLogsItsNumberAndDefaultsToOne()
    {
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        game.GoToLevel();
        Assert.Equal(1, game.currentLevel);
        game.GoToLevel(12);
        Assert.Equal(new[] { "1", "12" }, rig.Infos.Where(l => l is "1" or "12"));
    }

    [Fact]
    public void TheTransitionLastsUntilTheInterfaceSceneIsOnTopOfTheLevel()
    {
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        var seen = new List<(string Scene, bool Transitioning, GameMain.GameState State)>();
        // These callbacks run while the scenes are being built, which is the one way to see the
        // state halfway through a frame.
        rig.Host.Scenes.Register(GameMain.LevelSceneName, s => seen.Add((s.Name, game.transitioning, game.currentGameState)));
        rig.Host.Scenes.Register(GameMain.LevelUISceneName, s => seen.Add((s.Name, game.transitioning, game.currentGameState)));

        game.GoToLevel(4);
        Assert.True(game.transitioning);
        rig.Frame();

        // The game state changes between the two builds: the level scene still sees MainMenu and
        // the interface scene already sees Game. The flag stays up through both, so it can be used
        // to block input until the interface is there.
        Assert.Equal(new[]
        {
            (GameMain.LevelSceneName, true, GameMain.GameState.MainMenu),
            (GameMain.LevelUISceneName, true, GameMain.GameState.Game),
        }, seen);
        Assert.False(game.transitioning);
        Assert.Equal(GameMain.GameState.Game, game.currentGameState);
        Assert.Equal(new[] { GameMain.LevelSceneName, GameMain.LevelUISceneName }, rig.Host.Scenes.LoadedScenes.Select(s => s.Name));
        // The interface scene is added on top, and the level scene stays the active one.
        Assert.Equal(GameMain.LevelSceneName, rig.Host.Scenes.ActiveScene!.Name);

        game.GoToMainScreen();
        Assert.True(game.transitioning);
        rig.Frame();
        Assert.False(game.transitioning);
        Assert.Equal(GameMain.GameState.MainMenu, game.currentGameState);
        Assert.Equal(new[] { GameMain.MainMenuSceneName }, rig.Host.Scenes.LoadedScenes.Select(s => s.Name));
        // Returning to the menu does not forget the level number.
        Assert.Equal(4, game.currentLevel);
    }

    [Fact]
    public void NextAndReplayMoveFromTheCurrentLevelAndSaveNothing()
    {
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        game.GoToLevel(7);
        rig.Frame();
        game.GoToNextLevel();
        Assert.Equal(8, game.currentLevel);
        rig.Frame();
        game.GoToRepeatLevel();
        Assert.Equal(8, game.currentLevel);
        rig.Frame();
        // Moving between levels neither writes the save file nor changes the last completed level;
        // even the step from 7 to 8 leaves it at 0.
        Assert.False(File.Exists(rig.PreferencesPath));
        Assert.Equal(0, game.user.lastPlayedLevel);
    }

    [Fact]
    public void ASecondPlayPressDuringTheTransitionStartsNothing()
    {
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        int levelBuilds = 0, interfaceBuilds = 0;
        rig.Host.Scenes.Register(GameMain.LevelSceneName, _ => levelBuilds++);
        rig.Host.Scenes.Register(GameMain.LevelUISceneName, _ => interfaceBuilds++);

        // What the menu's play button does with each press.
        void PressPlay()
        {
            if (game.transitioning) return;
            Global.Instance.analytics.UIInteractEvent("main_play_button", "clicked");
            game.GoToNextLevelFromSave();
        }

        // Both presses come before the frame that would load anything. The first has already
        // raised the flag, so the second returns early and the level number is logged once.
        PressPlay();
        PressPlay();
        rig.Frame();
        Assert.Equal(1, levelBuilds);
        Assert.Equal(1, interfaceBuilds);
        Assert.Equal(1, game.currentLevel);
        Assert.Single(rig.Infos, l => l == "1");
    }

    [Fact]
    public void ARequestMadeDuringATransitionReplacesItWithoutASecondInterfaceScene()
    {
        // The end-of-level buttons do not look at the transition, so two requests can meet.
        using var rig = new GameRig();
        GameMain game = rig.GameMain;
        game.GoToLevel(2);
        // The second request arrives while the first is still waiting for its frame, and takes its
        // place.
        game.GoToLevel(3);
        Assert.True(game.transitioning);
        rig.Frame();
        Assert.False(game.transitioning);
        Assert.Equal(3, game.currentLevel);
        Assert.Equal(new[] { GameMain.LevelSceneName, GameMain.LevelUISceneName }, rig.Host.Scenes.LoadedScenes.Select(s => s.Name));
        // Extra frames give a leftover of the first request time to add its own interface scene;
        // the count must stay at two.
        rig.Frames(3);
        Assert.Equal(2, rig.Host.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void AMissingInterfaceSceneEndsTheTransitionWithAMessage()
    {
        // The rig leaves this scene unregistered, so the level loads but its interface cannot. If
        // the flag stayed up, the play button, which checks it, would stay blocked.
        using var rig = new GameRig(missingScene: GameMain.LevelUISceneName);
        GameMain game = rig.GameMain;
        game.GoToLevel(1);
        rig.Frame();
        Assert.False(game.transitioning);
        Assert.Equal(new[] { GameMain.LevelSceneName }, rig.Host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains(rig.Errors, e => e.Contains("\"SceneLevelUI\" did not load"));

        // The game can still move on.
        game.GoToMainScreen();
        rig.Frame();
        Assert.Equal(GameMain.GameState.MainMenu, game.currentGameState);
    }
}

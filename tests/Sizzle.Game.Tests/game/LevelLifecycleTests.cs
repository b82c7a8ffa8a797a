/*
 * Runs whole levels on a headless GameRig, from the request to load one until its end is saved and
 * reported. A test first registers scripted level scenes, then starts a level through GameMain and
 * steps frames until the LevelController goes from Loading to Playing to Ended. What happened is
 * read back from the rig's journal, log, recorded analytics and save file. Since the root is made
 * on first use of GameMain, a save file or a custom start level has to be in place before that.
 */
using System.Numerics;
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using LevelState = LevelController.LevelState;

namespace Sizzle.Game.Tests.game;

public sealed class LevelLifecycleTests
{
    /// <summary>
    /// Step entries in the journal read frame:step:what, so the number before the first colon is
    /// the frame. Single makes the lookup throw if the event is missing or was written twice.
    /// </summary>
    private static int FrameOf(GameRig rig, string step, string what)
        => int.Parse(rig.Journal.Single(j => j.EndsWith(":" + step + ":" + what)).Split(':')[0]);

    [Fact]
    public void ALevelPlacesItsMealStartsItsStepsInTurnAndEnds()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(3);
        Assert.True(rig.PlayLevelFromSave());

        LevelGame game = rig.Level.levelGame;
        // The index stays on the last step after the level ends: 2 for three steps, not 3.
        Assert.Equal(2, game.levelStep);
        Assert.Same(rig.Steps[2], game.currentLevelStep);
        // Each init names the step before it, so this list proves both the order and that none was
        // skipped. The open bracket in the filter keeps initCallback entries out.
        Assert.Equal(new[] { "init(none)", "init(step0)", "init(step1)" },
            rig.Journal.Where(j => j.Contains(":init(")).Select(j => j.Split(':')[2]));
        Assert.All(rig.Steps, s => Assert.False(s.currentStep));

        // The meal stands at the marker, upright: the marker's own turn is not used.
        Meal meal = Assert.IsType<Meal>(game.mealInstance);
        Assert.Equal(GameRig.MealPoint, meal.Transform.Position);
        Assert.Equal(Quaternion.Identity, meal.Transform.Rotation);
        Assert.Equal(GameMain.LevelSceneName, meal.SceneObject.Scene!.Name);
        Assert.Equal("meal 0", meal.SceneObject.Name);
        Assert.Same(rig.Host.Scenes.FindFirstObjectByType<VFXManager>(), rig.Level.vfxManager);
        Assert.Equal(1f, rig.Level.performanceNormalized);
    }

    [Fact]
    public void AStepsLifeWithTheBaseAnimationsTakesTheseFrames()
    {
        using var rig = new GameRig();
        // Step 0 finishes in its first loop and step 1 in its second, which makes the loop count
        // visible in the frame numbers.
        rig.UseLevelScenes(2, (s, i) => s.loopsBeforeFinish = i + 1);
        Assert.True(rig.PlayLevelFromSave());

        // With f = 10, step 0 enters at 10, ends its entry at 11, loops and finishes at 12 (g) and
        // ends its exit at 13. Step 1 then enters at 14, ends its entry at 15, and loops at 16 and
        // 17, finishing at 17 (h).
        int f = FrameOf(rig, "step0", "init(none)");
        Assert.Equal(f + 1, FrameOf(rig, "step0", "initCallback(playing=True)"));
        int g = FrameOf(rig, "step0", "finish");
        Assert.Equal(f + 2, g);                       // the first playing frame
        Assert.Equal(g + 1, FrameOf(rig, "step0", "finishCallback"));
        Assert.Equal(g + 2, FrameOf(rig, "step1", "init(step0)"));

        // The loop runs only between the end of the entry and the finish.
        int h = FrameOf(rig, "step1", "finish");
        Assert.Equal(g + 3, FrameOf(rig, "step1", "initCallback(playing=True)"));
        Assert.Equal(new[] { g + 4, g + 5 }, rig.Journal.Where(j => j.EndsWith(":step1:loop")).Select(j => int.Parse(j.Split(':')[0])));
        Assert.Equal(g + 5, h);
        Assert.Single(rig.Journal, j => j.EndsWith(":step0:loop"));

        var lines = rig.Infos.Where(l => l.StartsWith("step0.")).ToArray();
        Assert.Equal(new[] { "step0.initStart", "step0.initEnd", "step0.finishStart", "step0.finishEnd" }, lines);
    }

    [Fact]
    public void TheLastStepsHandOverEndsTheLevelInTheSameFrame()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(1);
        int endedAt = -1;
        rig.GameMain.GoToNextLevelFromSave();
        // The controller exists only once the level scene is built, so the handler can be attached
        // no earlier than this, and it must be attached before the single step finishes.
        rig.Host.RunUntil(() => LevelController.HasInstance() && rig.Level.currentState == LevelState.Playing);
        rig.Level.OnLevelEnd += () => endedAt = (int)rig.Host.Clock.FrameCount;
        Assert.True(rig.RunUntilEnded());
        Assert.Equal(FrameOf(rig, "step0", "finishCallback"), endedAt);
    }

    [Theory]
    [InlineData(false, 2)] // the usual case: the interface scene is added after the level scene
    [InlineData(true, 1)]  // the panel controller is already there when the level controller looks
    public void TheLevelComesUpAtLeastOneFrameAfterItFindsItsInterface(bool interfaceInLevelScene, int framesToPlay)
    {
        using var rig = new GameRig();
        // With -1 the step does not finish by itself, so the level cannot run past Playing while
        // the frames are counted.
        rig.UseLevelScenes(1, (s, _) => s.loopsBeforeFinish = -1, interfaceInLevelScene: interfaceInLevelScene);
        rig.GameMain.GoToLevel(1);
        rig.Host.Scenes.ProcessPendingLoads(); // the scenes are built and their objects created, no frame has run
        Assert.Equal(LevelState.Loading, rig.Level.currentState);
        Assert.False(rig.Steps[0].currentStep);
        // Covers the frames before the last one: with framesToPlay 2 the level must still be
        // Loading after one frame, and with 1 the body is skipped and the first frame already
        // brings Playing.
        for (int frame = 1; frame < framesToPlay; frame++)
        {
            rig.Frame();
            Assert.Equal(LevelState.Loading, rig.Level.currentState);
            Assert.False(rig.Steps[0].currentStep);
        }
        rig.Frame();
        Assert.Equal(LevelState.Playing, rig.Level.currentState);
        Assert.True(rig.Steps[0].currentStep);
    }

    [Fact]
    public void WithoutTheInterfaceSceneTheLevelWaitsAndPlacesNothing()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(2);
        // Registering the name again replaces the interface scene that UseLevelScenes set up, so
        // this has to come after that call.
        rig.Host.Scenes.Register(GameMain.LevelUISceneName, _ => { }); // an interface scene without its panel controller
        rig.GameMain.GoToLevel(1);
        rig.Frames(30);
        Assert.Equal(LevelState.Loading, rig.Level.currentState);
        Assert.Null(rig.Host.Scenes.FindFirstObjectByType<Meal>());
        Assert.All(rig.Steps, s => Assert.False(s.currentStep));
        // The start event is an app event, so finding none shows that the level never reported a
        // start.
        Assert.DoesNotContain(rig.Analytics.Calls, c => c.Call == AnalyticsCall.AppEventCall);
    }

    [Fact]
    public void ALevelReportsItsStartAndEndInThisOrder()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(2);
        // Makes the persistent root now, so that anything it records while being created is
        // dropped by the Clear below and only the level's own calls remain.
        _ = Global.Instance;
        rig.Analytics.Clear();
        Assert.True(rig.PlayLevelFromSave());

        var events = rig.Analytics.Calls.Where(c => c.Call is AnalyticsCall.AppEventCall or AnalyticsCall.ProgressionCall).ToArray();
        // The app event comes before the progression call at both ends of the level; Where keeps
        // the recorded order, so swapping the two calls would fail here.
        Assert.Equal(new[] { "fb_level_started", "Start", "fb_level_completed", "Complete" }, events.Select(c => c.Name));
        Assert.Equal(new object[] { "level_start", "Starting a level", 1 }, events[0].Parameters.Select(p => p.Value));
        Assert.Equal(new[] { "fb_content_id", "fb_description", "fb_level" }, events[0].Parameters.Select(p => p.Key));
        Assert.Equal("1", events[1].Parameter(AnalyticsCall.ProgressionKey));
        Assert.Equal(new object[] { "level_completed", "Completed a level", 1 }, events[2].Parameters.Select(p => p.Value));
        Assert.Equal("1", events[3].Parameter(AnalyticsCall.ProgressionKey));
    }

    [Fact]
    public void ProgressIsWrittenTogetherAtTheLevelsEndOnly()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(3);
        // Has to be written before rig.GameMain is first used, because the root reads its user
        // from the save. A last played level of 0 makes level 1 the next one.
        rig.WriteSave("{ \"currency\": 40, \"lastPlayedLevel\": 0 }");
        string before = File.ReadAllText(rig.PreferencesPath);
        rig.GameMain.GoToNextLevelFromSave();
        rig.Frame();
        // The state is tested before each comparison, so the frame that ends the level may change
        // the file while every earlier frame must leave it as it was. The frame limit inside stops
        // a level that never ends from looping forever.
        while (!(LevelController.HasInstance() && rig.Level.currentState == LevelState.Ended))
        {
            Assert.Equal(before, File.ReadAllText(rig.PreferencesPath));
            rig.Level.AddScore(100); // score is not saved and pays nothing
            rig.Frame();
            Assert.True(rig.Host.Clock.FrameCount < 600);
        }

        int reward = rig.Level.currencyReward;
        // For level 1 the fixed part is 25 * 1 + 100 = 125, and the random part adds 0 to 19,
        // giving 125 to 144.
        Assert.InRange(reward, 125, 144);
        Assert.True(rig.Level.score > 0);
        var saved = rig.ReadSaveFromDisk();
        Assert.Equal(1, saved.GetInt(User.LastPlayedLevelKey));
        // The reward is added to the 40 coins already in the save instead of replacing them.
        Assert.Equal(40 + reward, saved.GetInt(User.CurrencyKey));
        Assert.Equal(40 + reward, rig.GameMain.user.currency);

        // Replaying and leaving before the end saves nothing.
        string after = File.ReadAllText(rig.PreferencesPath);
        rig.GameMain.GoToRepeatLevel();
        rig.Frames(3);
        rig.GameMain.GoToMainScreen();
        rig.Frames(3);
        Assert.Equal(after, File.ReadAllText(rig.PreferencesPath));
    }

    [Fact]
    public void EndingTwicePaysAndReportsOnce()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(1);
        Assert.True(rig.PlayLevelFromSave());
        LevelController level = rig.Level;
        int coins = rig.GameMain.user.currency;
        string save = File.ReadAllText(rig.PreferencesPath);
        int ends = 0;
        // Attached after the level has ended, so it counts only repeated ends and must stay at
        // zero.
        level.OnLevelEnd += () => ends++;

        level.EndLevel();
        level.StartLevel(); // an ended level does not start again either
        level.EndLevel();

        Assert.Equal(0, ends);
        Assert.Equal(LevelState.Ended, level.currentState);
        Assert.Equal(coins, rig.GameMain.user.currency);
        Assert.Equal(save, File.ReadAllText(rig.PreferencesPath));
        Assert.Single(rig.Analytics.Calls, c => c.Name == "fb_level_completed");
        Assert.Single(rig.Analytics.Calls, c => c.Name == "fb_level_started");
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 10)] // the level number pays, not its entry in the list
    [InlineData(40, 3)]
    public void TheRewardIsARandomZeroToNineteenPlusTwentyFiveTimesTheLevelPlusAHundred(int levelNumber, int levels)
    {
        using var rig = new GameRig(levels, seed: 777);
        rig.UseLevelScenes(1);
        rig.GameMain.GoToLevel(levelNumber);
        Assert.True(rig.RunUntilEnded());
        // Nothing else in these levels draws from the host's random source.
        int expected = new RandomSource(777).Range(0, 20) + 25 * levelNumber + 100;
        Assert.Equal(expected, rig.Level.currencyReward);
        Assert.Equal(expected, rig.GameMain.user.currency);

        // Every draw lands in the range, and every value of it comes up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Going past the last step again draws a new reward each time, but the level has
            // already ended, so nothing more is paid. The fixed seed makes the 400 draws the same
            // on every run.
            rig.Level.levelGame.NextStep();
            seen.Add(rig.Level.currencyReward);
        }
        Assert.Equal(Enumerable.Range(25 * levelNumber + 100, 20).ToHashSet(), seen);
        Assert.Equal(expected, rig.GameMain.user.currency);
    }

    [Fact]
    public void TheNextLevelRunsInAFreshSceneAndAddsToTheTotal()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(1);
        Assert.True(rig.PlayLevelFromSave());
        LevelController first = rig.Level;
        int afterFirst = rig.GameMain.user.currency;

        rig.GameMain.GoToNextLevel();
        // The first level is still Ended at this point. RunUntilEnded runs a frame before it looks
        // at the state, so the old level is not taken for the new one.
        Assert.True(rig.RunUntilEnded());
        // The variable still holds the old controller object, so IsAlive is what tells that its
        // scene was unloaded.
        Assert.False(first.IsAlive());
        Assert.NotSame(first, rig.Level);
        Assert.Equal(2, rig.GameMain.currentLevel);
        Assert.Equal(afterFirst + rig.Level.currencyReward, rig.GameMain.user.currency);
        Assert.Equal(2, rig.ReadSaveFromDisk().GetInt(User.LastPlayedLevelKey));
        Assert.Equal(2, rig.LevelBuilds);
    }

    [Fact]
    public void ACustomStartLevelStillSavesItsProgress()
    {
        // The initializer sets the value after the constructor has run, which is early enough
        // because the root's template copies it only when the root is first made.
        using var rig = new GameRig { CustomStartLevel = 3 };
        rig.UseLevelScenes(1);
        Assert.True(rig.PlayLevelFromSave());
        Assert.Equal(3, rig.ReadSaveFromDisk().GetInt(User.LastPlayedLevelKey));
        // Level 3 pays 25 * 3 + 100 = 175 plus 0 to 19.
        Assert.InRange(rig.ReadSaveFromDisk().GetInt(User.CurrencyKey), 175, 194);
        Assert.True(rig.PlayLevelFromSave());
        // The custom start level wins over the saved progress: with 3 saved, the next play would
        // otherwise be level 4.
        Assert.Equal(3, rig.GameMain.currentLevel);
    }

    [Fact]
    public void ASecondPlayPressDuringTheTransitionStartsOneLevel()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(1);
        GameMain game = rig.GameMain;
        for (int press = 0; press < 2; press++)
        {
            // The second press is dropped only because the first call has raised transitioning
            // before it returns.
            if (game.transitioning) continue; // as the menu's play button does
            game.GoToNextLevelFromSave();
        }
        Assert.True(rig.RunUntilEnded());
        Assert.Equal(1, rig.LevelBuilds);
        Assert.Single(rig.Analytics.Calls, c => c.Name == "fb_level_started");
    }

    [Fact]
    public void ThePanelsFollowTheLevel()
    {
        using var rig = new GameRig();
        // Five loops leave the level playing long enough to look at the panels before the end
        // switches them.
        rig.UseLevelScenes(1, (s, _) => s.loopsBeforeFinish = 5);
        rig.GameMain.GoToNextLevelFromSave();
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && rig.Level.currentState == LevelState.Playing));
        Assert.Equal(new[] { true, true, false }, rig.Panels.Select(p => p.active));
        Assert.Same(rig.Panels[0], rig.Level.levelUIController.GetPanel<TestPanel>());
        // A panel writes to the journal even when it is already shown, so a double subscription
        // would show up as a second "show:EndLevel" below.
        rig.Level.levelUIController.Init(); // a second call does not subscribe twice

        Assert.True(rig.RunUntilEnded());
        Assert.Equal(new[] { false, false, true }, rig.Panels.Select(p => p.active));
        Assert.Equal(new[] { "show:PlayingLevel", "show:Tutorials", "show:EndLevel" }, rig.Journal.Where(j => j.StartsWith("show:")));
        Assert.DoesNotContain(rig.Journal, j => j.StartsWith("animatedHide:"));
    }

    [Theory]
    [InlineData("marker")]
    [InlineData("meal")]
    [InlineData("steps")]
    public void ALevelSceneWithoutWhatItNeedsStaysLoadingWithAClearMessage(string missing)
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(missing == "steps" ? 0 : 1, withMarker: missing != "marker");
        // Level 1 uses entry 0 of the list. The template has to be removed before the level is
        // loaded.
        if (missing == "meal") rig.Levels.levels[0].meal = null;
        rig.GameMain.GoToLevel(1);
        rig.Frames(10);
        Assert.Equal(LevelState.Loading, rig.Level.currentState);
        string expected = missing switch
        {
            "marker" => "\"mealInstantiatePoint\"",
            "meal" => "no meal template",
            _ => "no steps",
        };
        Assert.Contains(rig.Errors, e => e.Contains(expected));
    }
}

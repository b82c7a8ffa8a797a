/*
 * Runs the whole game on a GameSession over a temporary folder and checks what a player or a later
 * run would meet: level state, interface, saved values, log lines and analytics. Tests tap buttons
 * themselves and advance frames with RunUntil or RunSeconds; PlayUntil also lets the autoplay
 * finger act until its condition holds. The folder is what links a session to its save, so a test
 * that needs an earlier run writes there before it creates the session. Waits carry a time limit,
 * so a stalled game fails an assertion instead of hanging.
 */
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>The game played as a player would, from the main menu through a level to the next one.</summary>
public sealed class FullLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and no save
    /// leaks from one into another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The session is a using local of the test method, so it is disposed before this runs. The
        // check matters because Directory.Delete throws when the folder is missing.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void FromTheMenuThroughLevelOneToLevelTwo()
    {
        using var game = new GameSession(folder);
        game.Open();
        var menu = game.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;
        Assert.NotNull(menu);
        Assert.True(game.RunUntil(() => menu.buttonPlay!.SceneObject.ActiveInHierarchy, 3f));
        game.Host.RunSeconds(2f); // the entrance animations

        // Press play, then press again while the level is loading: the second press starts nothing.
        System.Numerics.Vector2 play = GameSession.ScreenCentre(menu.buttonPlay!);
        game.Tap(menu.buttonPlay!);
        GameMain state = Global.Instance.gameMain;
        Assert.True(state.transitioning);
        // Uses the position measured before the tap, so the second press needs nothing from the
        // menu while it is being replaced.
        game.Host.PressAt(play);
        game.Host.ReleaseAt(play);

        // HasInstance comes first because the condition is also evaluated while the level is still
        // loading.
        Assert.True(game.PlayUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended, 60f),
            "level 1 did not end; log: " + string.Join(" | ", game.InfoLines.TakeLast(12)));
        Assert.Equal(1, state.currentLevel);
        Assert.Single(game.InfoLines, l => l == "1");

        // Saved progress: the level and a reward of 25 × 1 + 100 + 0..19 coins.
        var store = new PreferenceStore(folder, new Log());
        // A separate store reads the same folder, so these values come from the disk and not from
        // the running game's memory.
        Assert.Equal(1, store.GetInt("lastPlayedLevel"));
        Assert.InRange(store.GetInt("currency"), 125, 144);

        // Analytics: the level's start on both services, then its completion on both.
        var events = game.Analytics.Calls
            .Where(c => c.Call is AnalyticsCall.AppEventCall or AnalyticsCall.ProgressionCall)
            .Select(c => c.Call == AnalyticsCall.ProgressionCall ? $"{c.Name} {c.Parameter(AnalyticsCall.ProgressionKey)}" : c.Name)
            .Where(n => n is not null && !n.StartsWith("ui", StringComparison.Ordinal))
            .ToList();
        // The comparison covers order and count: an event sent twice, or a completion ahead of the
        // start, fails. Names starting with "ui" were filtered out above.
        Assert.Equal(new[] { "fb_level_started", "Start 1", "fb_level_completed", "Complete 1" }, events);
        AnalyticsCall started = game.Analytics.Calls.First(c => c.Name == "fb_level_started");
        Assert.Equal(new[] { "fb_content_id", "fb_description", "fb_level" }, started.Parameters.Select(p => p.Key));
        Assert.Equal(1, Convert.ToInt32(started.Parameter("fb_level")));

        // Each step logs its four lines once, the intro first and the chef (who finishes from his entry) last.
        var stepLines = game.InfoLines.Where(l => l.Contains(".init") || l.Contains(".finish")).ToList();
        var steps = stepLines.Where(l => l.EndsWith(".initStart", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToList();
        Assert.Equal(new[] { "StepIntro", "StepSeason", "StepCooking", "StepCut" }, steps.Take(4));
        // What lies between the four fixed steps and the closing chef must match the meal's
        // recipe; a meal with neither sauce leaves both sides empty.
        Assert.Equal(SauceSteps(Global.Instance.gameMain.currentLevelData!.meal!.Name), steps.Skip(4).SkipLast(1));
        // With seven steps this wants 28 lines, so a step that skips or repeats one of its finish
        // lines is caught.
        Assert.Equal(4 * steps.Count, stepLines.Count);
        // Cutting the first step's name off the front leaves the suffix: "StepIntro.initStart"
        // loses nine characters and becomes ".initStart".
        Assert.Equal(new[] { ".initStart", ".initEnd", ".finishStart", ".finishEnd" }, stepLines.Take(4).Select(l => l[steps[0].Length..]));
        Assert.Equal(new[] { ".initStart", ".finishStart", ".initEnd", ".finishEnd" }, stepLines.TakeLast(4).Select(l => l[steps[^1].Length..]));
        Assert.Equal("StepChef", steps[^1]);

        // The end panel comes up; its next-level button starts level 2.
        UIPanelEndGame? end = null;
        // The panel is captured inside the condition because it may not be there at first; the
        // pattern is false for null, so the button is only read on an active panel.
        Assert.True(game.RunUntil(() => (end = LevelController.Instance.levelUIController.GetPanel<UIPanelEndGame>()) is { active: true }
            && end.buttonNextLevel!.SceneObject.ActiveInHierarchy, 5f));
        game.Host.RunSeconds(4f); // stars, coin burst and the count
        game.Tap(end!.buttonNextLevel!);
        // Playing alone does not tell which level is running, so the number is checked with it.
        Assert.True(game.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing
            && state.currentLevel == 2, 10f));
        Assert.Equal("Start 2", game.Analytics.Calls.Where(c => c.Call == AnalyticsCall.ProgressionCall).Select(c => $"{c.Name} {c.Parameter(AnalyticsCall.ProgressionKey)}").Last());
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>The sauce steps the level's meal is served with, in play order.</summary>
    private static string[] SauceSteps(string meal)
    {
        // Spoon before bottle is the order the test expects the steps to be played in.
        Sizzle.Content.Meals.SauceRecipes.Recipe recipe = Sizzle.Content.Meals.SauceRecipes.For(meal);
        var names = new List<string>();
        if (recipe.Spoon is not null) names.Add(Sizzle.Content.Scenes.Level.Stations.SpoonRig.StepName);
        if (recipe.Bottle is not null) names.Add(Sizzle.Content.Scenes.Level.Stations.BottleRig.StepName);
        return names.ToArray();
    }

    [Fact]
    public void TheFingerClosesThePauseOverlayAndTheSettingsPanelInItsWayAndPlaysOn()
    {
        using var game = new GameSession(folder);
        game.Open();
        // No play button is tapped here: the finger gets from the menu to the seasoning step by
        // itself.
        Assert.True(game.PlayUntil(() => game.Host.Scenes.FindFirstObjectByType<LevelGame>()?.currentLevelStep is LevelStepSeason, 40f));
        var pause = game.Host.Scenes.FindFirstObjectByType<Sizzle.Content.Scenes.LevelUI.PauseMenu>()!;
        game.Tap(pause.buttonPause!);
        game.Host.Frame();
        Assert.True(game.Host.IsPaused);
        game.Tap(pause.buttonSettings!);
        game.Host.Frame();
        Assert.True(game.Host.Scenes.FindFirstObjectByType<Sizzle.Content.Scenes.Settings.SettingsMenu>()!.IsOpen);

        // Settings now lies over the pause overlay and the test closes neither, so the level can
        // only end if the finger clears both.
        Assert.True(game.PlayUntil(() => LevelController.Instance.currentState == LevelController.LevelState.Ended, 90f),
            "the level did not end; log: " + string.Join(" | ", game.InfoLines.TakeLast(8)));
        Assert.False(game.Host.IsPaused);
    }

    [Fact]
    public void TheNextRunShowsTheNewTotalAndPlaysOn()
    {
        Directory.CreateDirectory(folder);
        // Seeded and saved before the session exists, so the game finds these values when it
        // opens.
        var seed = new PreferenceStore(folder, new Log());
        seed.SetInt("currency", 321);
        seed.SetInt("lastPlayedLevel", 2);
        seed.Save();

        using var game = new GameSession(folder);
        game.Open();
        Assert.Equal(321, Global.Instance.gameMain.user.currency);
        var menu = game.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;
        game.Host.RunSeconds(2f);
        Assert.Equal("321", menu.topBar!.tmpCurrency!.Value); // what the player reads on the menu
        game.Tap(menu.buttonPlay!);
        Assert.True(game.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 5f));
        // Play continues with the level after the last one played, so a saved 2 gives 3.
        Assert.Equal(3, Global.Instance.gameMain.currentLevel);
    }

    [Fact]
    public void ACorruptedSaveStartsAfreshKeepsTheFileAsideAndSaysSo()
    {
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, PreferenceStore.FileName);
        // The text breaks off inside a key, so it is not valid JSON. The 99 before the break is
        // still legible, yet the run is expected to start from 0 rather than salvage it.
        File.WriteAllText(save, "{ \"currency\": 99, \"lastPlay");

        using var game = new GameSession(folder);
        game.Open();
        GameMain state = Global.Instance.gameMain;
        Assert.Equal(0, state.user.currency);
        Assert.Equal(0, state.user.lastPlayedLevel);
        // Exactly one copy must exist, and the next check wants its content unchanged, so the
        // player's data can still be examined.
        string aside = Assert.Single(Directory.GetFiles(folder, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal("{ \"currency\": 99, \"lastPlay", File.ReadAllText(aside));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(aside));

        var menu = game.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;
        game.Host.RunSeconds(2f);
        game.Tap(menu.buttonPlay!);
        Assert.True(game.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 5f));
        // With the last played level back at 0, play starts level 1.
        Assert.Equal(1, state.currentLevel);
    }
}

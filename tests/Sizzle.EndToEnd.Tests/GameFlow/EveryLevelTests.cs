using Sizzle.Content.Bots;
using Sizzle.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>
/// The autoplay finger plays the authored levels one after another on the headless host, from the
/// main menu on, and every one must reach its end panel with stars within the time a level may
/// take; the run's table, one line per level, goes to the test output.
/// </summary>
public sealed class EveryLevelTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Game seconds a level may last under the finger, as the command line's run allows.</summary>
    private const float LevelLimitSeconds = 240f;

    private const int Levels = 10;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void TheFingerPlaysLevelsOneToTenFromTheMenuEachToItsEndWithStars()
    {
        using var game = new GameSession(folder);
        game.Open();
        var report = new LevelRunReport(game.Host);
        var bot = new AutoPlayer(game.Host);
        var meals = new List<string>();
        string? stuck = null;
        // The finger presses play on the menu, then next on every end panel; each level must end in time.
        game.Host.RunUntil(() =>
        {
            bot.Step();
            int before = report.Entries.Count;
            report.AfterFrame();
            if (report.Entries.Count > before)
            {
                meals.Add(LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);
                output.WriteLine(report.Entries[^1].ToString());
            }
            if (report.CurrentLevelSeconds > LevelLimitSeconds)
            {
                LevelStep? step = LevelController.Instance.levelGame.currentLevelStep;
                stuck = $"level {Global.Instance.gameMain.currentLevel} did not end: stuck in {step?.SceneObject.Name} at {step?.progress:0.00}";
            }
            return report.Entries.Count >= Levels || stuck is not null;
        }, (int)(Levels * LevelLimitSeconds * 60f));

        Assert.True(stuck is null, stuck);
        Assert.Equal(Enumerable.Range(1, Levels), report.Entries.Select(e => e.Level));
        Assert.All(report.Entries, e => Assert.InRange(e.Stars, 1, LevelRunReport.StarCount));
        Assert.All(report.Entries, e => Assert.True(e.Score > 0, $"level {e.Level} scored nothing"));
        // Ten levels, ten different meals, each named by its level.
        Assert.Equal(Levels, meals.Distinct().Count());
        Assert.Equal(Levels, report.Entries.Select(e => e.Name).Distinct().Count());
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

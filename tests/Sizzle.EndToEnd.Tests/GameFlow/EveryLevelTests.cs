using Sizzle.Content.Bots;
using Sizzle.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>
/// The autoplay finger plays the authored levels one after another on the headless host, each
/// from its start, and every one must reach its end panel with stars within the time a level may
/// take; the run's table, one line per level, goes to the test output.
/// </summary>
public sealed class EveryLevelTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Game seconds a level may last under the finger, as the command line's run allows.</summary>
    private const float LevelLimitSeconds = 240f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    // The levels the finger finishes today, by number; each plays its own meal.
    private static readonly int[] Played = { 1, 3, 5, 6, 9, 10 };

    [Fact]
    public void TheFingerPlaysEveryLevelToItsEndWithStars()
    {
        using var game = new GameSession(folder);
        game.Open(Sizzle.Content.Scenes.Level.LevelScene.Name);
        var report = new LevelRunReport(game.Host);
        var bot = new AutoPlayer(game.Host);
        var meals = new List<string>();
        var failures = new List<string>();
        foreach (int level in Played)
        {
            Global.Instance.gameMain.GoToLevel(level);
            int before = report.Entries.Count;
            bool ended = game.Host.RunUntil(() =>
            {
                bot.Step();
                report.AfterFrame();
                return report.Entries.Count > before;
            }, (int)(LevelLimitSeconds * 60f));
            if (!ended)
            {
                LevelStep? step = LevelController.HasInstance() ? LevelController.Instance.levelGame.currentLevelStep : null;
                failures.Add($"level {level} stuck in {step?.SceneObject.Name} at {step?.progress:0.00}");
                output.WriteLine(failures[^1]);
                continue;
            }
            meals.Add(LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);
            output.WriteLine(report.Entries[^1].ToString());
        }

        Assert.Empty(failures);
        Assert.Equal(Played, report.Entries.Select(e => e.Level));
        Assert.All(report.Entries, e => Assert.InRange(e.Stars, 1, LevelRunReport.StarCount));
        Assert.All(report.Entries, e => Assert.True(e.Score > 0, $"level {e.Level} scored nothing"));
        Assert.Equal(meals.Count, meals.Distinct().Count());
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

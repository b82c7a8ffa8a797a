using System.Globalization;
using Sizzle.Engine.Hosting;

namespace Sizzle.Content.Bots;

/// <summary>
/// Watches levels being played (by the autoplay finger or anyone) and keeps one line per finished
/// level: its number, its meal, how long it took in game time, its score and its stars. It only
/// reads what the level shows; call <see cref="AfterFrame"/> once per frame.
/// </summary>
public sealed class LevelRunReport
{
    /// <summary>Stars the end panel gives out.</summary>
    public const int StarCount = 3;

    private readonly GameHost host;
    private LevelController? level;
    private double startedAt;
    private bool ended;

    public LevelRunReport(GameHost host) => this.host = host;

    public sealed record Entry(int Level, string Name, double Seconds, int Score, int Stars)
    {
        public override string ToString()
            => string.Create(CultureInfo.InvariantCulture, $"level {Level,-3} {Name,-20} {Seconds,6:0.0} s  score {Score,5}  stars {Stars}");
    }

    public List<Entry> Entries { get; } = new();

    /// <summary>Game seconds the level being played has lasted so far; 0 between levels.</summary>
    public double CurrentLevelSeconds => level is not null && !ended ? host.Clock.TimeAsDouble - startedAt : 0;

    public void AfterFrame()
    {
        LevelController? current = host.Scenes.FindFirstObjectByType<LevelController>();
        if (!ReferenceEquals(current, level))
        {
            level = current;
            ended = false;
            startedAt = host.Clock.TimeAsDouble;
        }
        if (level is null || ended || level.currentState != LevelController.LevelState.Ended) return;
        ended = true;
        GameMain? game = host.Scenes.FindFirstObjectByType<global::Global>()?.gameMain;
        int number = game?.currentLevel ?? 0;
        string name = game?.currentLevelData?.name ?? "?";
        int stars = UIPanelEndGame.StarsEarned(level.performanceNormalized, StarCount);
        Entries.Add(new Entry(number, name, host.Clock.TimeAsDouble - startedAt, level.score, stars));
    }
}

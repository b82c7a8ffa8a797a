using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Analytics;

/// <summary>The two analytics services of one host. Either can be replaced before the game first uses it.</summary>
public sealed class AnalyticsServices
{
    public const string FileName = "analytics.jsonl";

    public AnalyticsServices(ISocialAnalytics social, IGameAnalytics game)
    {
        Social = social;
        Game = game;
    }

    public ISocialAnalytics Social { get; set; }

    public IGameAnalytics Game { get; set; }

    /// <summary>Both services recording into one JSON-lines file, <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public static AnalyticsServices Local(string folder, Log log, TimeProvider? clock = null)
        => Recording(new JsonLinesAnalyticsRecorder(Path.Combine(folder, FileName), log), clock);

    /// <summary>Both services recording into <paramref name="recorder"/>, which then holds their calls in one sequence.</summary>
    public static AnalyticsServices Recording(IAnalyticsRecorder recorder, TimeProvider? clock = null)
        => new(new LocalSocialAnalytics(recorder, clock), new LocalGameAnalytics(recorder, clock));
}

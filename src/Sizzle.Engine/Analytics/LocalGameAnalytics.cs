/*
 * Stamps each game-analytics call with the clock's UTC time and passes it to the recorder, which
 * may be shared with the social service.
 */
namespace Sizzle.Engine.Analytics;

/// <summary>The game-analytics service of this build: it records every call it receives.</summary>
public sealed class LocalGameAnalytics : IGameAnalytics
{
    private readonly IAnalyticsRecorder recorder;
    private readonly TimeProvider clock;

    public LocalGameAnalytics(IAnalyticsRecorder recorder, TimeProvider? clock = null)
    {
        this.recorder = recorder;
        this.clock = clock ?? TimeProvider.System;
    }

    public void Initialize()
    {
        recorder.TryOpen();
        // Recorded whatever TryOpen returned; the recorder decides whether the call is kept.
        recorder.Record(new AnalyticsCall(clock.GetUtcNow(), AnalyticsCall.Game, AnalyticsCall.InitializeCall, null, null, AnalyticsCall.NoParameters));
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        // A null progression is recorded as an empty string, so the key is present in each
        // progression event.
        var parameters = new[] { new KeyValuePair<string, object>(AnalyticsCall.ProgressionKey, progression ?? string.Empty) };
        recorder.Record(new AnalyticsCall(clock.GetUtcNow(), AnalyticsCall.Game, AnalyticsCall.ProgressionCall, status.ToString(), null, parameters));
    }
}

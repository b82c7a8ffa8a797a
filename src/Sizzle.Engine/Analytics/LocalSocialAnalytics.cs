namespace Sizzle.Engine.Analytics;

/// <summary>
/// The social-network analytics service of this build: it sends nothing anywhere and records
/// every call it receives. Initialisation completes at once, inside <see cref="Init"/>, and fails
/// when the recorder cannot take calls. <see cref="SetGameShown"/> plays the part of the service
/// covering the game with its own screens and uncovering it again.
/// </summary>
public sealed class LocalSocialAnalytics : ISocialAnalytics
{
    private readonly IAnalyticsRecorder recorder;
    private readonly TimeProvider clock;
    private Action<bool>? onHideGame;

    public LocalSocialAnalytics(IAnalyticsRecorder recorder, TimeProvider? clock = null)
    {
        this.recorder = recorder;
        this.clock = clock ?? TimeProvider.System;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (onHideGame is not null) this.onHideGame = onHideGame;
        bool opened = recorder.TryOpen();
        Record(AnalyticsCall.InitCall, null, null, AnalyticsCall.NoParameters);
        IsInitialized = IsInitialized || opened;
        onInitComplete();
    }

    public void ActivateApp() => Record(AnalyticsCall.ActivateAppCall, null, null, AnalyticsCall.NoParameters);

    public void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        // A copy: the caller may reuse its map after the call.
        var copy = parameters is null ? AnalyticsCall.NoParameters : parameters.ToArray();
        Record(AnalyticsCall.AppEventCall, eventName, valueToSum, copy);
    }

    /// <summary>The service covers the game (false) or shows it again (true); the game hears it through its hide-game callback.</summary>
    public void SetGameShown(bool isGameShown) => onHideGame?.Invoke(isGameShown);

    private void Record(string call, string? name, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>> parameters)
        => recorder.Record(new AnalyticsCall(clock.GetUtcNow(), AnalyticsCall.Social, call, name, valueToSum, parameters));
}

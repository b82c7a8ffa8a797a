namespace Sizzle.Engine.Analytics;

/// <summary>
/// A social-network analytics service: app events with named parameters, app activation, and a
/// hide-game callback through which the service says when it covers the game (false) and when the
/// game is shown again (true). Callbacks arrive on the main thread. No failure of the service ever
/// reaches the caller: calls that cannot be delivered are dropped by the service.
/// </summary>
public interface ISocialAnalytics
{
    /// <summary>True once an initialisation has completed successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="onInitComplete"/> is called when the initialisation has
    /// finished, whether it succeeded or not (read <see cref="IsInitialized"/>); the hide-game
    /// callback, when given, replaces any earlier one.
    /// </summary>
    void Init(Action onInitComplete, Action<bool>? onHideGame = null);

    /// <summary>Tells the service that the app came to the foreground.</summary>
    void ActivateApp();

    /// <summary>
    /// Sends one app event. <paramref name="parameters"/> keep their order; values are strings,
    /// whole numbers, reals or booleans.
    /// </summary>
    void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
}

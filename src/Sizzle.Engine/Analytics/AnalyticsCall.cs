namespace Sizzle.Engine.Analytics;

/// <summary>
/// One call made on an analytics service, as a local service records it: which service
/// (<see cref="AnalyticsCall.Social"/> or <see cref="AnalyticsCall.Game"/>), which operation, the event
/// name (for a progression event, its status), the value to sum if any, and the parameters in the
/// order they were given.
/// </summary>
public sealed record AnalyticsCall(
    DateTimeOffset Time,
    string Sdk,
    string Call,
    string? Name,
    float? ValueToSum,
    IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    public const string Social = "social";
    public const string Game = "game";

    public const string InitCall = "init";
    public const string ActivateAppCall = "activateApp";
    public const string AppEventCall = "appEvent";
    public const string InitializeCall = "initialize";
    public const string ProgressionCall = "progression";

    /// <summary>The key under which a progression event carries its progression string.</summary>
    public const string ProgressionKey = "progression";

    public static readonly IReadOnlyList<KeyValuePair<string, object>> NoParameters = Array.Empty<KeyValuePair<string, object>>();

    /// <summary>The value of the first parameter with <paramref name="key"/>, or none.</summary>
    public object? Parameter(string key)
    {
        foreach (var p in Parameters)
        {
            if (p.Key == key) return p.Value;
        }
        return null;
    }
}

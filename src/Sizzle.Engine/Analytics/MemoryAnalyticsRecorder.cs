namespace Sizzle.Engine.Analytics;

/// <summary>
/// Keeps the calls in memory, in the order they arrived from every service that shares it, so a
/// test can read the whole sequence of both services.
/// </summary>
public sealed class MemoryAnalyticsRecorder : IAnalyticsRecorder
{
    private readonly List<AnalyticsCall> calls = new();

    public IReadOnlyList<AnalyticsCall> Calls => calls;

    /// <summary>While false, <see cref="TryOpen"/> fails, as an unreachable service would.</summary>
    public bool Accepting { get; set; } = true;

    public bool TryOpen() => Accepting;

    public void Record(AnalyticsCall call) => calls.Add(call);

    public IEnumerable<AnalyticsCall> Of(string sdk, string call) => calls.Where(c => c.Sdk == sdk && c.Call == call);

    public void Clear() => calls.Clear();
}

namespace Sizzle.Engine.Analytics;

/// <summary>Where the local analytics services put the calls they receive.</summary>
public interface IAnalyticsRecorder
{
    /// <summary>Readies the recorder; false when it cannot take calls (the service then reports a failed initialisation).</summary>
    bool TryOpen();

    /// <summary>Keeps one call. Never throws: a call that cannot be kept is dropped.</summary>
    void Record(AnalyticsCall call);
}

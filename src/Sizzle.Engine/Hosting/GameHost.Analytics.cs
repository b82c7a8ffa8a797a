using Sizzle.Engine.Analytics;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private AnalyticsServices? analytics;

    /// <summary>
    /// The analytics services, made on first use: local ones that record into
    /// <see cref="AnalyticsServices.FileName"/> in <see cref="DataFolder"/>. Set it before the game
    /// starts to record elsewhere (tests use a <see cref="MemoryAnalyticsRecorder"/>).
    /// </summary>
    public AnalyticsServices Analytics
    {
        get => analytics ??= AnalyticsServices.Local(DataFolder, Log);
        set => analytics = value;
    }
}

/*
 * Tests that analytics calls end up as records, either as JSON lines in a file on disk or in a
 * memory recorder. Most tests build AnalyticsServices over a temporary folder, make calls through
 * its Game and Social sides, then read the file back and compare lines with the calls in order.
 * The log sink catches what is reported when writing fails, and the stepped clock makes timestamps
 * predictable. xUnit builds a new instance of the class for each test, so folder, log and clock
 * are not shared between tests, and Dispose removes the folder afterwards.
 */
using System.Text.Json;
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Tests.Analytics;

public sealed class AnalyticsRecordingTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so appended lines from one test cannot
    /// change the line counts of another. The path is only composed here; nothing is created on
    /// disk yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();
    private readonly SteppedClock clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public AnalyticsRecordingTests() => log.AddSink(sink);

    /// <summary>
    /// Not every test creates the folder, and Directory.Delete throws on a path that does not
    /// exist, hence the check. The delete is recursive because the analytics file or a blocker file
    /// may be inside.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string FilePath => Path.Combine(folder, AnalyticsServices.FileName);

    private static KeyValuePair<string, object> P(string key, object value) => new(key, value);

    [Fact]
    public void EachCallIsOneJsonLineWithItsParametersInOrderAndATimestamp()
    {
        // The clock is read once per record, so the two initialisations take 12:00:00 and 12:00:01
        // and the first app event, on line index 2, carries 12:00:02. An extra reading anywhere
        // before it would shift the expected time.
        AnalyticsServices services = AnalyticsServices.Local(folder, log, clock);
        services.Game.Initialize();
        services.Social.Init(() => { });
        services.Social.LogAppEvent("fb_level_started", null, new[]
        {
            P("fb_content_id", "level_start"),
            P("fb_description", "Starting a level"),
            P("fb_level", 3),
        });
        services.Game.AddProgressionEvent(ProgressionStatus.Start, "3");
        services.Social.LogAppEvent("purchase", 2.5f);

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("{\"time\":", lines[0]); // no byte-order mark in front of the first line

        using JsonDocument started = JsonDocument.Parse(lines[2]);
        JsonElement e = started.RootElement;
        // EnumerateObject yields properties in document order, so this fixes the order of the
        // fields as well as their names.
        Assert.Equal(new[] { "time", "sdk", "call", "name", "valueToSum", "parameters" }, e.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2026-03-01T12:00:02.0000000Z", e.GetProperty("time").GetString());
        Assert.Equal("social", e.GetProperty("sdk").GetString());
        Assert.Equal("appEvent", e.GetProperty("call").GetString());
        Assert.Equal("fb_level_started", e.GetProperty("name").GetString());
        // A null sum is still written, as a JSON null, so the field is present whether or not the
        // event has a value.
        Assert.Equal(JsonValueKind.Null, e.GetProperty("valueToSum").ValueKind);
        JsonElement parameters = e.GetProperty("parameters");
        Assert.Equal(new[] { "fb_content_id", "fb_description", "fb_level" }, parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, parameters.GetProperty("fb_level").ValueKind);
        Assert.Equal(3, parameters.GetProperty("fb_level").GetInt32());
        Assert.Equal("Starting a level", parameters.GetProperty("fb_description").GetString());

        using JsonDocument progression = JsonDocument.Parse(lines[3]);
        Assert.Equal("game", progression.RootElement.GetProperty("sdk").GetString());
        Assert.Equal("Start", progression.RootElement.GetProperty("name").GetString());
        Assert.Equal("3", progression.RootElement.GetProperty("parameters").GetProperty("progression").GetString());

        using JsonDocument purchase = JsonDocument.Parse(lines[4]);
        // 2.5 is exact in binary, so widening the float to a double allows comparison without a
        // tolerance.
        Assert.Equal(2.5, purchase.RootElement.GetProperty("valueToSum").GetDouble());
    }

    [Fact]
    public void ALaterRunAppendsToTheSameFile()
    {
        // Each call builds a separate set of services over one folder, which stands for two runs
        // of the program. Two lines in call order show that the second opened the file without
        // truncating it.
        AnalyticsServices.Local(folder, log, clock).Game.AddProgressionEvent(ProgressionStatus.Start, "1");
        AnalyticsServices.Local(folder, log, clock).Game.AddProgressionEvent(ProgressionStatus.Complete, "1");
        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"Start\"", lines[0]);
        Assert.Contains("\"Complete\"", lines[1]);
    }

    [Fact]
    public void AnUnwritableFolderFailsTheInitialisationAndDropsEventsWithOneLogLine()
    {
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The path handed over as the folder is an existing file, so no directory or file can be
        // created beneath it.
        AnalyticsServices services = AnalyticsServices.Local(blocker, log, clock);

        bool completed = false;
        services.Social.Init(() => completed = true);
        Assert.True(completed); // the caller hears of the end of the attempt either way
        Assert.False(services.Social.IsInitialized);

        services.Social.LogAppEvent("a");
        services.Social.LogAppEvent("b");
        services.Game.AddProgressionEvent(ProgressionStatus.Start, "1");
        // One initialisation and three events were attempted, yet a single error is logged, and it
        // names the path. Repeated failures therefore do not flood the log.
        Assert.Contains(blocker, Assert.Single(sink.Texts(LogLevel.Error)));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void TheSocialServiceRecordsItsCallsAndCoversTheGameThroughTheHideCallback()
    {
        var recorder = new MemoryAnalyticsRecorder { Accepting = false };
        var social = new LocalSocialAnalytics(recorder, clock);
        var shown = new List<bool>();

        // The recorder refuses at first, which leaves the service uninitialised, but the refused
        // attempt still appears in Calls. That is why two "init" entries are expected below.
        social.Init(() => { }, shown.Add);
        Assert.False(social.IsInitialized);
        recorder.Accepting = true;
        social.Init(() => { }); // an initialisation without a hide callback keeps the earlier one
        Assert.True(social.IsInitialized);
        // Showing and hiding reaches the callback only; neither call adds a record to the list
        // checked below.
        social.SetGameShown(false);
        social.SetGameShown(true);
        Assert.Equal(new[] { false, true }, shown);

        var map = new List<KeyValuePair<string, object>> { P("fb_level", 1) };
        social.LogAppEvent("fb_level_started", null, map);
        map[0] = P("fb_level", 99); // the caller reusing its map changes nothing already sent
        social.ActivateApp();

        Assert.Equal(new[] { "init", "init", "appEvent", "activateApp" }, recorder.Calls.Select(c => c.Call));
        // Still 1 and not 99, so the parameters were captured when the event was logged.
        Assert.Equal(1, recorder.Calls[2].Parameter("fb_level"));
        Assert.All(recorder.Calls, c => Assert.Equal(AnalyticsCall.Social, c.Sdk));
    }

    [Fact]
    public void AHostRecordsIntoItsSaveFolderUnlessToldOtherwise()
    {
        // Only DataFolder is set, so finding the line at FilePath shows that the host's default
        // analytics write into that folder.
        using var host = new HeadlessHost { DataFolder = folder };
        host.Analytics.Game.AddProgressionEvent(ProgressionStatus.Complete, "12");
        Assert.Contains("\"12\"", Assert.Single(File.ReadAllLines(FilePath)));

        using var other = new HeadlessHost { DataFolder = Path.Combine(folder, "unused") };
        var recorder = new MemoryAnalyticsRecorder();
        // The replacement is made before any event is sent through this host, and the absent
        // "unused" folder proves that the default file recorder wrote nothing there.
        other.Analytics = AnalyticsServices.Recording(recorder);
        other.Analytics.Game.AddProgressionEvent(ProgressionStatus.Start, "2");
        Assert.Equal("Start", Assert.Single(recorder.Calls).Name);
        Assert.False(Directory.Exists(Path.Combine(folder, "unused")));
    }

    /// <summary>A clock that moves on one second at every reading.</summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset now = start;

        /// <summary>
        /// Returns the present time and then advances it, so the first reading is the start time
        /// itself. Tests that check times depend on the number of readings.
        /// </summary>
        public override DateTimeOffset GetUtcNow()
        {
            DateTimeOffset t = now;
            now = now.AddSeconds(1);
            return t;
        }
    }
}

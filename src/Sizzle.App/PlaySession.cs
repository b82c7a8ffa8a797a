using System.Globalization;
using Sizzle.Content.Bots;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;

namespace Sizzle.App;

/// <summary>
/// What drives a run besides the player: the autoplay finger, a recording of the pointer, a
/// replay of one, and the count of levels to play. One per run, window or headless; call
/// <see cref="AfterFrame"/> after each frame and stop when <see cref="Done"/>.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    /// <summary>Game seconds a level may last under the autoplay finger before the run gives up on it.</summary>
    public const double LevelTimeLimitSeconds = 240;

    private readonly GameHost host;
    private readonly AutoPlayer? bot;
    private readonly PointerRecorder? recorder;
    private readonly PointerReplay? replay;
    private readonly int? levels;
    private readonly int? digestEvery;
    private readonly TextWriter output;

    public PlaySession(GameHost host, AppOptions options, PointerRecord? record, TextWriter output)
    {
        this.host = host;
        this.output = output;
        levels = options.Levels;
        digestEvery = options.PhysicsDigestEvery;
        Report = new LevelRunReport(host);
        // A record is played back frame for frame, in another process, so both runs must simulate
        // alike: contacts solved in an order that does not follow the process's hash seed, and on
        // one thread nothing is left to the order in which worker threads finish (seasoning wakes
        // hundreds of grains).
        if (record is not null || options.RecordPath is not null)
        {
            host.Physics.Threading = Sizzle.Engine.Physics.PhysicsThreading.SingleThreaded;
            host.Physics.Repeatable = true;
        }
        if (record is not null)
        {
            replay = new PointerReplay(record);
            host.PointerSource = replay;
        }
        else if (options.AutoPlay)
        {
            bot = new AutoPlayer(host);
        }
        if (options.RecordPath is { } path)
        {
            recorder = new PointerRecorder(host.PointerSource, path, options.EffectiveSeed(0), host.ScreenWidth, host.ScreenHeight, WithoutRecording(options.Arguments));
            host.PointerSource = recorder;
        }
    }

    public LevelRunReport Report { get; }

    public bool Done { get; private set; }

    /// <summary>Why the run failed, if it did.</summary>
    public string? Failure { get; private set; }

    public void AfterFrame()
    {
        if (digestEvery is { } every && host.Clock.FrameCount % every == 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {host.Clock.FrameCount} physics {host.Physics.StateDigest():x16}"));
        bot?.Step();
        Report.AfterFrame();
        if (replay is { Finished: true }) Done = true;
        if (levels is { } n && Report.Entries.Count >= n) Done = true;
        if (levels is not null && Report.CurrentLevelSeconds > LevelTimeLimitSeconds)
        {
            Failure = $"Level {Report.Entries.Count + 1} did not end within {LevelTimeLimitSeconds:0} s of game time.";
            Done = true;
        }
    }

    /// <summary>Prints one line per level played, as "level 3  Beef steak  41.2 s  score 2650  stars 3".</summary>
    public void PrintReport()
    {
        foreach (LevelRunReport.Entry entry in Report.Entries) output.WriteLine(entry);
    }

    public void Dispose() => recorder?.Dispose();

    // A replay of the record must not record over it.
    private static string[] WithoutRecording(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--record") i++;
            else if (!args[i].StartsWith("--record=", StringComparison.Ordinal)) kept.Add(args[i]);
        }
        return kept.ToArray();
    }
}

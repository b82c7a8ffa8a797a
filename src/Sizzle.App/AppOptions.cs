namespace Sizzle.App;

/// <summary>What the command line asked for, checked and ready to run.</summary>
public sealed record AppOptions
{
    public string Scene { get; init; } = "SceneMainMenu";
    public int? Level { get; init; }
    public bool AutoPlay { get; init; }
    public bool FixedStep { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>The level step whose start the screenshot's frame count is measured from; none counts from the run's start.</summary>
    public string? ScreenshotAtStep { get; init; }
    public int? Frames { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? FrameCap { get; init; }
    public bool VSync { get; init; } = true;
    public int? Seed { get; init; }
    public bool DebugView { get; init; }

    /// <summary>Print the last drawn frame's render budget when a window run ends.</summary>
    public bool PrintRenderStats { get; init; }
    public int? SoakLevels { get; init; }
    public int? Levels { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public bool Verbose { get; init; }
    public string? SoundWavPath { get; init; }

    /// <summary>Every this many frames the run prints a digest of the rigid bodies (to compare two runs).</summary>
    public int? PhysicsDigestEvery { get; init; }

    /// <summary>The command line as given, for a recording to say how the run was started.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = Array.Empty<string>();

    /// <summary>The random seed of the run: as given, else a fixed one for fixed-step runs so that frame N is always the same picture.</summary>
    public int EffectiveSeed(int fallback) => Seed ?? (FixedStep || Headless || RecordPath is not null ? FixedSeed : fallback);

    /// <summary>The seed of runs that ask for repeatable frames without naming one.</summary>
    public const int FixedSeed = 12345;
}

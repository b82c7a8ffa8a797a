namespace Sizzle.App;

/// <summary>What the command line asked for, checked and ready to run.</summary>
public sealed record AppOptions
{
    public string Scene { get; init; } = "SceneMainMenu";
    public int? Level { get; init; }
    public bool AutoPlay { get; init; }
    public bool FixedStep { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? FrameCap { get; init; }
    public bool VSync { get; init; } = true;
    public int? Seed { get; init; }
    public bool DebugView { get; init; }
    public int? SoakLevels { get; init; }
}

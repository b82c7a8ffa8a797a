namespace Sizzle.Engine.Hosting;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowHostOptions
{
    public string Title { get; init; } = "Sizzle";

    /// <summary>Width over height of the game's picture; the window is letterboxed around it. Portrait 9:16 by default.</summary>
    public float Aspect { get; init; } = 9f / 16f;

    /// <summary>Window size in pixels; none fits a window of <see cref="Aspect"/> to the screen.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool VSync { get; init; } = true;

    public bool Multisampling { get; init; } = true;

    /// <summary>Highest frame rate; none or 0 leaves it to vsync.</summary>
    public int? FrameCap { get; init; }

    /// <summary>Whether losing the window's focus pauses the behaviours (off for unattended runs such as screenshots).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Size of the sun's shadow map in texels (each side).</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>When set, every frame counts this many real seconds whatever the clock says, so a run
    /// of N frames always shows the same moment (screenshots, recordings).</summary>
    public float? FixedFrameTime { get; init; }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// Plays many levels in the real window under a virtual X server (the program's --soak) and
/// checks that nothing piles up from level to level: after the first few levels have warmed
/// every cache, the textures and meshes on the graphics card and the managed heap stay where
/// they were. Takes about half a minute a level on a loaded machine, so it runs only when
/// SIZZLE_SOAK gives the number of levels (e.g. SIZZLE_SOAK=20).
/// </summary>
public sealed class WindowSoakTests
{
    private const int WarmLevels = 5;

    private static readonly Regex Line = new(
        @"^soak level (\d+): (\d+) textures, (\d+) meshes, ([\d.]+) MB managed", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private readonly ITestOutputHelper output;

    public WindowSoakTests(ITestOutputHelper output) => this.output = output;

    private sealed record Level(int Number, int Textures, int Meshes, double ManagedMb);

    [SkippableFact]
    public void Levels_played_one_after_another_hold_no_more_graphics_or_memory_than_the_first_ones()
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        string? asked = Environment.GetEnvironmentVariable("SIZZLE_SOAK");
        Skip.If(string.IsNullOrEmpty(asked), "skipped: set SIZZLE_SOAK=20 to play 20 levels in a window (about ten minutes)");
        int levels = int.Parse(asked, CultureInfo.InvariantCulture);
        Assert.True(levels > WarmLevels + 1, $"SIZZLE_SOAK must be more than {WarmLevels + 1} levels to show a trend.");

        string data = Path.Combine(Path.GetTempPath(), $"sizzle-soak-{Guid.NewGuid():N}");
        AppProcess.Result run;
        try
        {
            run = AppProcess.Run(
                ["--soak", levels.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--no-vsync", "--seed", "7", "--windowed", "180x320", "--data-dir", data],
                underXvfb: true, timeoutSeconds: levels * 180);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        List<Level> played = Line.Matches(run.Output).Select(m => new Level(
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture))).ToList();
        foreach (Level l in played) output.WriteLine($"level {l.Number}: {l.Textures} textures, {l.Meshes} meshes, {l.ManagedMb:0.0} MB");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(levels, played.Count);

        // Levels cycle through different meals, so the reference is the most any warm level held.
        Level[] warm = played.Skip(2).Take(WarmLevels - 2).ToArray();
        int textures = warm.Max(l => l.Textures), meshes = warm.Max(l => l.Meshes);
        double heap = warm.Max(l => l.ManagedMb);
        foreach (Level l in played.Skip(WarmLevels))
        {
            Assert.True(l.Textures <= textures + 2, $"level {l.Number} holds {l.Textures} textures, levels 3 to {WarmLevels} at most {textures}");
            Assert.True(l.Meshes <= meshes + 4, $"level {l.Number} holds {l.Meshes} meshes, levels 3 to {WarmLevels} at most {meshes}");
            Assert.True(l.ManagedMb <= heap * 1.1 + 1.0, $"level {l.Number} holds {l.ManagedMb:0.0} MB managed, levels 3 to {WarmLevels} at most {heap:0.0} MB");
        }
    }
}

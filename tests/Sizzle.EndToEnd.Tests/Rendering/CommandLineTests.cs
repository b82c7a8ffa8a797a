namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>The program's command line: good runs exit 0, bad input says why and exits non-zero.</summary>
public class CommandLineTests
{
    [Fact]
    public void A_headless_run_plays_the_frames_and_exits_cleanly()
    {
        var run = AppProcess.Run(new[] { "--headless", "--frames", "30", "--scene", "Sandbox" });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 30 frames", run.Output);
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc --headless", "abc")]
    [InlineData("--frames 0 --headless", "--frames must be at least 1")]
    [InlineData("--windowed 12x", "expected WIDTHxHEIGHT")]
    [InlineData("--windowed 10x10", "between 64 and 16384")]
    [InlineData("--headless --screenshot a.png --frames 3", "cannot be combined with --headless")]
    [InlineData("--headless", "needs --frames")]
    public void Bad_options_print_the_reason_and_the_usage_and_exit_non_zero(string args, string reason)
    {
        var run = AppProcess.Run(args.Split(' '));
        Assert.NotEqual(0, run.ExitCode);
        string all = run.Output + run.Error;
        Assert.Contains(reason, all);
        Assert.Contains("Usage:", all);
    }

    [Fact]
    public void An_unknown_scene_names_the_known_ones_and_exits_non_zero()
    {
        var run = AppProcess.Run(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown scene 'NoSuchScene'", run.Error);
        Assert.Contains("Sandbox", run.Error);
    }
}

using Sizzle.Engine.Mathematics;
using Xunit.Abstractions;
using Rl = Raylib_cs;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// Opens the real window under a virtual X server, renders a scene (the sandbox; the main menu's
/// interface; a level played by the autoplayer up to the chef and to the end panel; sauce poured
/// from a squeeze bottle) and checks the
/// saved picture: the asked size, real content (not one flat colour) and the contrast that light
/// and shadow give. Reports a skip where no virtual X server is installed.
/// </summary>
public class ScreenshotTests
{
    private readonly ITestOutputHelper output;

    public ScreenshotTests(ITestOutputHelper output) => this.output = output;

    [SkippableTheory]
    [InlineData("sandbox", "--scene Sandbox --frames 20")]
    [InlineData("main menu", "--frames 90")]
    [InlineData("chef presenting level 1", "--autoplay --fixed-step --frames 330")]
    [InlineData("end panel of level 1", "--autoplay --fixed-step --frames 640")]
    [InlineData("sauce drizzled on a steak", "--scene FluidSandbox --fixed-step --frames 150")]
    public unsafe void The_window_renders_a_lit_coloured_picture(string what, string args)
    {
        output.WriteLine(what);
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-shot-{Guid.NewGuid():N}.png");
        try
        {
            string data = Path.Combine(Path.GetTempPath(), $"sizzle-shot-data-{Guid.NewGuid():N}");
            var run = AppProcess.Run(args.Split(' ').Concat(new[] { "--screenshot", path, "--windowed", "360x640", "--data-dir", data }), underXvfb: true);
            if (Directory.Exists(data)) Directory.Delete(data, true);
            output.WriteLine(run.Output + run.Error);
            Assert.Equal(0, run.ExitCode);
            Assert.True(File.Exists(path), "no picture written");

            Rl.Image image = Rl.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(360, image.Width);
                Assert.Equal(640, image.Height);
                Rl.Color* px = Rl.Raylib.LoadImageColors(image);
                var luma = new float[image.Width * image.Height];
                var colours = new HashSet<int>();
                double sumSat = 0;
                for (int i = 0; i < luma.Length; i++)
                {
                    Rl.Color c = px[i];
                    luma[i] = (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    sumSat += (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B))) / 255.0;
                }
                Rl.Raylib.UnloadImageColors(px);

                float mean = luma.Average();
                float variance = luma.Select(l => (l - mean) * (l - mean)).Average();
                Array.Sort(luma);
                float dark = luma[luma.Length / 50], bright = luma[luma.Length * 49 / 50];
                double saturation = sumSat / luma.Length;
                output.WriteLine($"mean {mean:0.000}, variance {variance:0.0000}, 2%..98% {dark:0.000}..{bright:0.000}, {colours.Count} colours, saturation {saturation:0.000}");

                Assert.InRange(mean, 0.15f, 0.9f);          // neither black nor blown out
                Assert.True(variance > 0.005f, "the picture is nearly one flat colour");
                Assert.True(bright - dark > 0.35f, "no contrast between lit and shadowed parts");
                Assert.True(colours.Count > 300, "too few distinct colours for lit, textured meshes");
                Assert.True(saturation > 0.12, "the picture is grey: materials lost their colour");
            }
            finally
            {
                Rl.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}

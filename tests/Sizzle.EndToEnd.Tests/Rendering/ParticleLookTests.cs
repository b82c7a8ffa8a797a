/*
 * Draws the particle scene twice and compares the results. The app process draws it under a
 * virtual display and saves a screenshot; a headless host in this process then runs the same scene
 * for the same number of frames at the same size. The headless camera tells where each particle's
 * middle and corners fall on screen, and those points are sampled in the screenshot. The positions
 * fit only while both runs share Width, Height and Frames.
 */
using System.Numerics;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// Particles in the window are round soft dots: the middle of each particle's quad shows its
/// colour, and the quad's corners show the backdrop. An effect drawn with a lost texture comes out
/// as a filled square and fails at the corners. Reports a skip where no virtual X server is installed.
/// </summary>
public class ParticleLookTests
{
    private const int Width = 360, Height = 640, Frames = 10;

    private readonly ITestOutputHelper output;

    public ParticleLookTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Additive_and_alpha_particles_are_round_not_square()
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        Png picture = Screenshot();

        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        ParticleShotScene.Register(host.Scenes);
        host.Scenes.Load(ParticleShotScene.Name);
        host.RunFrames(Frames);
        Camera camera = host.MainCamera!;
        // Going 0.42 of Size along both camera axes lands about 0.59 of Size from the centre (0.42
        // × √2). That is outside a dot of radius 0.5 but inside a square of side 1, so only a
        // square would colour it.
        Vector3 corner = (camera.Transform.Right + camera.Transform.Up) * (0.42f * ParticleShotScene.Size);
        var (br, bg, bb, _) = ParticleShotScene.Backdrop.ToBytes();

        foreach (string name in new[] { "Glow", "Puff" })
        {
            Vector3 at = host.Scenes.FindObject(name)!.Transform.Position;
            var middle = Landmark.At(host, name + " middle", at, Looks.White).Sample(picture);
            output.WriteLine($"{name} middle: {middle}");
            Assert.True(Distance(middle, (br, bg, bb)) > 200, $"{name}: its middle shows rgb {middle}, hardly brighter than the backdrop");
            // Reflecting across the camera's right axis flips only the sideways part, so the three
            // points are upper right, lower left and upper left.
            foreach (Vector3 c in new[] { corner, -corner, Vector3.Reflect(corner, camera.Transform.Right) })
            {
                var seen = Landmark.At(host, name + " corner", at + c, Looks.Dark).Sample(picture);
                output.WriteLine($"{name} corner: {seen}");
                Assert.True(Distance(seen, (br, bg, bb)) < 30, $"{name}: a corner of its quad shows rgb {seen}, not the backdrop: the particle is drawn as a square");
            }
        }
    }

    /// <summary>
    /// Sums the channel differences, from 0 to 765: (10, 20, 30) against (15, 10, 30) gives 15.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private Png Screenshot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-particles-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"sizzle-particles-data-{Guid.NewGuid():N}");
        try
        {
            var run = AppProcess.Run(
                ["--scene", ParticleShotScene.Name, "--frames", Frames.ToString(), "--fixed-step", "--screenshot", path,
                 "--windowed", $"{Width}x{Height}", "--data-dir", data],
                underXvfb: true, timeoutSeconds: 120);
            // Logged before the asserts, so a failed run still shows what the app printed.
            output.WriteLine(run.Output + run.Error);
            Assert.Equal(0, run.ExitCode);
            Assert.True(File.Exists(path), "no picture written");
            return Png.Read(path);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}

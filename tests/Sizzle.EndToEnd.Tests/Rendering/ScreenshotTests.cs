using System.Numerics;
using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// Opens the real window under a virtual X server, renders a scene (the sandbox; the main menu;
/// a level played by the autoplayer up to the chef and to the end panel; sauce poured from a
/// squeeze bottle) and checks the saved picture three ways:
/// <list type="bullet">
/// <item>it is a lit, coloured picture of the asked size (not one flat colour, not grey);</item>
/// <item>it looks like its reference picture (see <see cref="ReferencePictures"/>), shrunk so that
/// driver noise averages out: a moved camera, a missing panel or a wrong material fails;</item>
/// <item>key objects are where the camera puts them: the same scene run headless for the same
/// frames gives their screen positions, and the picture shows their colour there.</item>
/// </list>
/// Reports a skip where no virtual X server is installed.
/// </summary>
public class ScreenshotTests
{
    private const int Width = 360, Height = 640, Seed = 1;

    // Frames from the chef's entrance to the end panel with its stars, coins and next button shown.
    private const int EndPanelFrames = 380;

    private readonly ITestOutputHelper output;

    public ScreenshotTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Shots => new(Cases.Keys);

    /// <summary>Under a button's label, where only its face shows.</summary>
    private static readonly Vector2 BelowTheLabel = new(0.5f, 0.2f);

    /// <param name="AtStep">When set, <paramref name="Frames"/> counts from the start of this level step, not from the run's.</param>
    private sealed record Shot(string Scene, int Frames, bool AutoPlay, Func<GameHost, IEnumerable<Landmark>> Landmarks, string? AtStep = null);

    private static readonly Dictionary<string, Shot> Cases = new()
    {
        ["sandbox"] = new(SandboxScene.Name, 20, false, host =>
        [
            Landmark.OfObject(host, "Lemon", Looks.Yellow),
            Landmark.OfObject(host, "Tomato", Looks.Red),
            Landmark.OfObject(host, "Pepper pot", Looks.Dark),
        ]),
        ["main-menu"] = new("SceneMainMenu", 90, false, host =>
        [
            Landmark.OfWidget("play button", host.Scenes.FindFirstObjectByType<MainMenuController>()!.buttonPlay!, BelowTheLabel, Looks.Green),
        ]),
        // Level 1 played by the finger: the chef presenting the plate, then the end panel over it.
        ["chef-presenting-level-1"] = new("SceneMainMenu", 120, true, host =>
        [
            Landmark.OfObject(host, "Head", Looks.Skin),
        ], AtStep: "StepChef"),
        ["end-panel-of-level-1"] = new("SceneMainMenu", EndPanelFrames, true, host =>
        [
            Landmark.OfWidget("next button", host.Scenes.FindFirstObjectByType<UIPanelEndGame>()!.buttonNextLevel!, BelowTheLabel, Looks.Green),
        ], AtStep: "StepChef"),
        ["sauce-drizzled-on-a-steak"] = new(FluidSandboxScene.Name, 150, false, host =>
        [
            Landmark.OfObject(host, "Pepper mill", Looks.Dark),
            Landmark.At(host, "bottle", host.Scenes.FindObject("Squeeze bottle")!.Transform.Position + new Vector3(0f, 0.5f, 0f), Looks.Red),
        ]),
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void The_window_draws_the_scene_as_its_reference_with_key_objects_in_place(string name)
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        Shot shot = Cases[name];
        Png picture = TakeScreenshot(shot);
        Assert.Equal(Width, picture.Width);
        Assert.Equal(Height, picture.Height);

        LooksLitAndColoured(picture);
        LooksLikeItsReference(name, picture);
        ShowsKeyObjectsInPlace(shot, picture);
    }

    /// <summary>
    /// A window taller than the game's picture shows it between bars above and below. The sauce's
    /// own passes draw into buffers of the picture's size and must lay the surface back where the
    /// picture sits: the picture between the bars looks like the one a window of its own size draws.
    /// </summary>
    [SkippableFact]
    public void Sauce_lies_on_the_picture_between_bars_above_and_below_as_in_a_window_of_its_size()
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        Shot shot = Cases["sauce-drizzled-on-a-steak"];
        Png plain = TakeScreenshot(shot);
        // The screenshot holds the game's picture, without the bars.
        Png tall = TakeScreenshot(shot, Width, 800);
        Assert.Equal((Width, Height), (tall.Width, tall.Height));
        PictureDifference difference = PictureDifference.Between(tall, plain);
        output.WriteLine($"between bars against its own size: {difference}");
        Assert.True(difference.Acceptable, $"the picture between bars differs from the plain one: {difference}");
    }

    private Png TakeScreenshot(Shot shot, int width = Width, int height = Height)
    {
        string path = Path.Combine(Path.GetTempPath(), $"sizzle-shot-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"sizzle-shot-data-{Guid.NewGuid():N}");
        try
        {
            var args = new List<string>
            {
                "--scene", shot.Scene, "--frames", shot.Frames.ToString(), "--fixed-step", "--seed", Seed.ToString(),
                "--screenshot", path, "--windowed", $"{width}x{height}", "--data-dir", data,
            };
            if (shot.AtStep is { } step) args.AddRange(["--screenshot-at-step", step]);
            if (shot.AutoPlay) args.Add("--autoplay");
            // A whole level drawn in software under a busy virtual display takes minutes.
            var run = AppProcess.Run(args, underXvfb: true, timeoutSeconds: 600);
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

    private void LooksLitAndColoured(Png picture)
    {
        var luma = new float[picture.Width * picture.Height];
        var colours = new HashSet<int>();
        double sumSat = 0;
        for (int y = 0, i = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++, i++)
            {
                (byte r, byte g, byte b) = picture[x, y];
                luma[i] = (0.2126f * r + 0.7152f * g + 0.0722f * b) / 255f;
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                sumSat += (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b))) / 255.0;
            }
        }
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

    private void LooksLikeItsReference(string name, Png picture)
    {
        PictureDifference? difference = ReferencePictures.Compare(name, picture, out string message);
        output.WriteLine(message);
        if (difference is null) return; // renewed on purpose
        Assert.True(difference.Value.Acceptable, message);
    }

    /// <summary>Runs the same scene headless for the same frames and looks at the picture where the camera puts each landmark.</summary>
    private void ShowsKeyObjectsInPlace(Shot shot, Png picture)
    {
        string data = Path.Combine(Path.GetTempPath(), $"sizzle-shot-replay-{Guid.NewGuid():N}");
        try
        {
            using var host = new HeadlessHost(seed: Seed, screenWidth: Width, screenHeight: Height) { DataFolder = data };
            // As the window's fixed-step run: one thread, contacts in a repeatable order.
            host.Physics.Threading = Sizzle.Engine.Physics.PhysicsThreading.SingleThreaded;
            host.Physics.Repeatable = true;
            SandboxScene.Register(host.Scenes);
            FluidSandboxScene.Register(host.Scenes);
            ContentRegistry.Register(host);
            host.Scenes.Load(shot.Scene);
            AutoPlayer? bot = shot.AutoPlay ? new AutoPlayer(host) : null;
            // The window saves frame N's picture, and its finger moves after each picture it draws.
            // Counted from a step, N is the frames after the one on which that step was first current.
            int last = shot.AtStep is null ? shot.Frames : int.MaxValue;
            for (int frame = 1; frame <= last; frame++)
            {
                Assert.True(frame < 60 * 300, $"the run never reached {shot.AtStep}");
                host.Frame();
                if (last == int.MaxValue && host.Scenes.FindFirstObjectByType<LevelGame>()?.currentLevelStep is { } current
                    && current.SceneObject.Name == shot.AtStep)
                    last = frame + shot.Frames;
                if (frame < last) bot?.Step();
            }
            foreach (Landmark mark in shot.Landmarks(host))
            {
                (byte r, byte g, byte b) = mark.Sample(picture);
                output.WriteLine($"{mark.What} at ({mark.Screen.X:0}, {mark.Screen.Y:0}): rgb {r} {g} {b}, expected {mark.Expected.Name}");
                Assert.True(mark.Expected.Matches(r, g, b), $"{mark.What} should look {mark.Expected.Name} at ({mark.Screen.X:0}, {mark.Screen.Y:0}) but the picture shows rgb {r} {g} {b} there");
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}

using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// The plating photo from the real window under a virtual X server: the bot plays level 1 while
/// its pointer is recorded, then the record is replayed into a fresh data folder. Both runs keep a
/// photo of the plate; it is a real picture (lit, coloured, not one flat colour) and the replay's
/// is the same picture. Reports a skip where no virtual X server is installed.
/// </summary>
public sealed class PlatePhotoTests : IDisposable
{
    // A small window keeps the software rasteriser quick; the photo has a size of its own.
    private const string Window = "180x320";
    private const int PhotoSide = 320;

    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), "sizzle-photo-" + Guid.NewGuid().ToString("N"));

    public PlatePhotoTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [SkippableFact]
    public void APlayedLevelKeepsAPhotoOfItsPlateAndItsReplayTakesTheSamePicture()
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        string record = Path.Combine(root, "level-1.txt");
        string played = Path.Combine(root, "played"), replayed = Path.Combine(root, "replayed");

        Run(["--autoplay", "--levels", "1", "--fixed-step", "--seed", "1", "--windowed", Window, "--data-dir", played, "--record", record]);
        Png first = ReadPhoto(played);
        Assert.Equal((PhotoSide, PhotoSide), (first.Width, first.Height));
        LooksLikeAPhoto(first);

        Run(["--replay", record, "--data-dir", replayed]);
        // A replay that drifts from the record never reaches the chef; say so rather than blame the photo.
        Assert.True(new PreferenceStore(replayed, new Sizzle.Engine.Diagnostics.Log()).GetInt(User.LastPlayedLevelKey) == 1,
            "the replay did not reach the level's end: the record does not reproduce the played run");
        Png again = ReadPhoto(replayed);
        PictureDifference difference = PictureDifference.Between(first.Shrink(2), again.Shrink(2));
        output.WriteLine($"replay against the played run: {difference}");
        Assert.True(difference.Acceptable, $"the replay's photo differs from the played run's: {difference}");
    }

    private void Run(string[] args)
    {
        AppProcess.Result run = AppProcess.Run(args, underXvfb: true, timeoutSeconds: 900);
        output.WriteLine(string.Join(" ", args));
        output.WriteLine(string.Join('\n', (run.Output + run.Error).Split('\n').Where(l => !l.Contains(".init", StringComparison.Ordinal) && !l.Contains(".finish", StringComparison.Ordinal))));
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.Error.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    private static Png ReadPhoto(string dataFolder)
    {
        string path = PlatePhotos.PathOf(dataFolder, 1);
        Assert.True(File.Exists(path), $"no photo at {path}");
        Assert.Null(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp").FirstOrDefault());
        IReadOnlyDictionary<string, string>? text = PictureFile.ReadText(path, out string? error);
        Assert.True(text is not null, error);
        Assert.True(int.TryParse(text[PlatePhotos.ScoreKey], out int score) && score > 0, "the photo does not carry its run's score");
        return Png.Read(path);
    }

    /// <summary>Not one flat colour, not grey, with light and shade: a lit plate of food, not an empty target.</summary>
    private void LooksLikeAPhoto(Png photo)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSquares = 0, saturation = 0;
        int n = photo.Width * photo.Height;
        for (int y = 0; y < photo.Height; y++)
        for (int x = 0; x < photo.Width; x++)
        {
            (byte r, byte g, byte b) = photo[x, y];
            double luma = (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
            sum += luma;
            sumSquares += luma * luma;
            saturation += (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b))) / 255.0;
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
        }
        double mean = sum / n, variance = sumSquares / n - mean * mean;
        output.WriteLine($"photo: mean {mean:0.000}, variance {variance:0.0000}, {colours.Count} colours, saturation {saturation / n:0.000}");
        Assert.InRange(mean, 0.15, 0.92);
        Assert.True(variance > 0.004, "the photo is nearly one flat colour");
        Assert.True(colours.Count > 300, "too few colours for a lit plate of food");
        Assert.True(saturation / n > 0.08, "the photo is grey");
    }
}

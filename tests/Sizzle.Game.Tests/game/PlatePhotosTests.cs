using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.game;

/// <summary>The kept photo of a level is always the best run's; a lower run leaves it as it was.</summary>
public sealed class PlatePhotosTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-photos-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    // One flat colour per run, so the kept file tells which run it came from.
    private static Picture Photo(byte red) => Picture.FromPixels("photo", 4, 4, Enumerable.Range(0, 16).SelectMany(_ => new[] { red, (byte)60, (byte)30, (byte)255 }).ToArray());

    [Theory]
    [InlineData(new[] { 500 }, 500)]              // the first run of a level is kept
    [InlineData(new[] { 500, 400 }, 500)]         // a lower run keeps the earlier photo
    [InlineData(new[] { 500, 500 }, 500)]         // a tie takes the newer photo
    [InlineData(new[] { 400, 650 }, 650)]         // a better run replaces it
    [InlineData(new[] { 400, 650, 600, 100 }, 650)]
    public void TheKeptPhotoIsTheBestRunsAndATieTakesTheNewer(int[] scores, int keptScore)
    {
        int keptRun = -1;
        for (int run = 0; run < scores.Length; run++)
        {
            bool written = PlatePhotos.KeepIfBest(folder, 3, scores[run], Photo((byte)(run * 40 + 20)), log);
            Assert.Equal(scores[run] >= scores.Take(run).DefaultIfEmpty(int.MinValue).Max(), written);
            if (written) keptRun = run;
        }
        Assert.Equal(keptScore, PlatePhotos.ScoreOf(folder, 3));
        Assert.Equal(PictureFile.Encode(Photo((byte)(keptRun * 40 + 20)), new Dictionary<string, string>
        {
            [PlatePhotos.LevelKey] = "3",
            [PlatePhotos.ScoreKey] = keptScore.ToString(),
        }), File.ReadAllBytes(PlatePhotos.PathOf(folder, 3)));
    }

    [Fact]
    public void EachLevelKeepsItsOwnPhotoAndALevelWithoutOneHasNone()
    {
        PlatePhotos.KeepIfBest(folder, 1, 900, Photo(10), log);
        PlatePhotos.KeepIfBest(folder, 2, 100, Photo(200), log);
        Assert.Equal(900, PlatePhotos.ScoreOf(folder, 1));
        Assert.Equal(100, PlatePhotos.ScoreOf(folder, 2));
        Assert.Equal(Path.Combine(folder, "photos", "level-2.png"), PlatePhotos.PathOf(folder, 2));
        Picture? shown = PlatePhotos.Find(folder, 2);
        Assert.Equal((4, 4), (shown!.Width, shown.Height));
        Assert.Null(PlatePhotos.Find(folder, 7));
        Assert.Null(PlatePhotos.ScoreOf(folder, 7));
    }

    [Fact]
    public void ADamagedKeptPhotoCountsAsNoneAndIsReplacedByTheNextRun()
    {
        PlatePhotos.KeepIfBest(folder, 4, 9000, Photo(10), log);
        string path = PlatePhotos.PathOf(folder, 4);
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Assert.Null(PlatePhotos.Find(folder, 4));

        Assert.True(PlatePhotos.KeepIfBest(folder, 4, 10, Photo(90), log));
        Assert.Equal(10, PlatePhotos.ScoreOf(folder, 4));
    }
}

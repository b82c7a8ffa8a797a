using System.Globalization;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

/// <summary>
/// The photos of plated meals kept beside the save: one small PNG per level number,
/// photos/level-N.png in the data folder, always the best run's. Each file carries the score
/// of its run as a text entry, so the rule needs no other record: a run that scores at least the
/// kept photo's score replaces it, a lower one leaves it. A kept photo that cannot be read (cut,
/// damaged, no score) counts as no photo and is replaced.
/// </summary>
public static class PlatePhotos
{
    public const string FolderName = "photos";
    public const string ScoreKey = "score";
    public const string LevelKey = "level";

    /// <summary>Where the photo of <paramref name="level"/> is kept under <paramref name="dataFolder"/>.</summary>
    public static string PathOf(string dataFolder, int level)
        => Path.Combine(dataFolder, FolderName, "level-" + level.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The kept photo of <paramref name="level"/>, ready for an image to show; none when that level has none (or it cannot be read).</summary>
    public static Picture? Find(string dataFolder, int level)
    {
        string path = PathOf(dataFolder, level);
        if (ScoreOf(dataFolder, level) is null) return null;
        return Picture.FromPngFile(path, out _);
    }

    /// <summary>The score of the run whose photo is kept for <paramref name="level"/>; none without a readable photo.</summary>
    public static int? ScoreOf(string dataFolder, int level)
    {
        string path = PathOf(dataFolder, level);
        if (!File.Exists(path)) return null;
        IReadOnlyDictionary<string, string>? text = PictureFile.ReadText(path, out _);
        if (text is null || !text.TryGetValue(ScoreKey, out string? score)) return null;
        return int.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    /// <summary>
    /// Keeps <paramref name="photo"/> as the photo of <paramref name="level"/> when its run scored
    /// at least as much as the kept one's; true when it was written.
    /// </summary>
    public static bool KeepIfBest(string dataFolder, int level, int score, Picture photo, Log log)
    {
        if (ScoreOf(dataFolder, level) is { } kept && kept > score) return false;
        var text = new Dictionary<string, string>
        {
            [LevelKey] = level.ToString(CultureInfo.InvariantCulture),
            [ScoreKey] = score.ToString(CultureInfo.InvariantCulture),
        };
        return PictureFile.Save(photo, PathOf(dataFolder, level), text, log);
    }
}

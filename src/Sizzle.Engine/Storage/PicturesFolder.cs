using System.Globalization;

namespace Sizzle.Engine.Storage;

/// <summary>Where the player's own screenshots go: a "Sizzle" folder in the user's pictures folder.</summary>
public static class PicturesFolder
{
    /// <summary>
    /// $XDG_PICTURES_DIR/Sizzle when that is set to an absolute path (a leading "$HOME" is
    /// expanded, as the user-dirs file writes it), else ~/Pictures/Sizzle.
    /// </summary>
    public static string Resolve(Func<string, string?> environment, string home)
    {
        string? xdg = environment("XDG_PICTURES_DIR")?.Trim().Trim('"');
        if (!string.IsNullOrEmpty(xdg))
        {
            if (xdg.StartsWith("$HOME", StringComparison.Ordinal)) xdg = home + xdg["$HOME".Length..];
            if (Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Sizzle");
        }
        return Path.Combine(home, "Pictures", "Sizzle");
    }

    public static string Resolve()
        => Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>A file name that sorts by time and does not overwrite an earlier shot of the same second.</summary>
    public static string NewShotPath(string folder, DateTime now)
    {
        string stem = "sizzle-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}

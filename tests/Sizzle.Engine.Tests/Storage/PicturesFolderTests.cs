/*
 * Checks where screenshots are saved: an absolute path in XDG_PICTURES_DIR, or a quoted one
 * starting with $HOME, is used, while a missing, empty or relative one gives way to Pictures under
 * the home folder.
 */
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests.Storage;

public sealed class PicturesFolderTests
{
    [Theory]
    [InlineData("/data/shots", "/data/shots/Sizzle")]
    [InlineData("\"$HOME/Bilder\"", "/home/cook/Bilder/Sizzle")]
    [InlineData(null, "/home/cook/Pictures/Sizzle")]
    [InlineData("", "/home/cook/Pictures/Sizzle")]
    [InlineData("relative/dir", "/home/cook/Pictures/Sizzle")]
    public void ShotsGoToTheUsersPicturesFolder(string? xdg, string expected)
        => Assert.Equal(expected, PicturesFolder.Resolve(name => name == "XDG_PICTURES_DIR" ? xdg : null, "/home/cook"));

    [Fact]
    public void ASecondShotInTheSameSecondGetsItsOwnName()
    {
        using var folder = TemporaryDataFolder.Create();
        var now = new DateTime(2026, 12, 25, 11, 15, 0);
        string first = PicturesFolder.NewShotPath(folder.Path, now);
        File.WriteAllText(first, "x");
        // Folder and time are the same as in the first call, so the file just written is what
        // makes this name gain -2.
        string second = PicturesFolder.NewShotPath(folder.Path, now);
        Assert.EndsWith("sizzle-20261225-111500.png", first);
        Assert.EndsWith("sizzle-20261225-111500-2.png", second);
    }
}

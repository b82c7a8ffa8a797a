/*
 * Checks who may use a data folder and which leftover folders may be deleted, against real
 * directories on disk. DataFolderLock.TryAcquire either hands back a disposable lock or returns
 * null with a problem text, and TemporaryDataFolder.SweepStale uses the state of such locks to
 * tell dead runs from live ones. xUnit builds a new instance for each test, so each works under
 * its own random root, which Dispose removes.
 */
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sizzle-locks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Fact]
    public void ASecondGameOnAFolderInUseIsTurnedAwayUntilTheFirstLetsGo()
    {
        string folder = Path.Combine(root, "saves");
        using (DataFolderLock? first = DataFolderLock.TryAcquire(folder, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // The folder is refused even to the process that already holds it, so one test can
            // play both games.
            Assert.Null(DataFolderLock.TryAcquire(folder, out string? problem));
            Assert.Contains("already running", problem);
            Assert.True(DataFolderLock.IsHeld(folder));
        }
        Assert.False(DataFolderLock.IsHeld(folder));
        using DataFolderLock? again = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AFolderThatCannotExistIsExplainedNotThrown()
    {
        // Only root is made as a directory; a-file is a plain file, so no folder can be created
        // beneath it.
        Directory.CreateDirectory(root);
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(file, "sub"), out string? problem));
        Assert.Contains("cannot be used", problem);
    }

    [Fact]
    public void SweepingRemovesOnlyTheFoldersOfRunsThatAreGone()
    {
        string killed = Path.Combine(root, TemporaryDataFolder.Prefix + "killed");
        Directory.CreateDirectory(killed);
        // A lock file that nobody holds marks a run that ended without tidying up. The other three
        // folders each miss that: live is held, starting has no lock file, and someone-else has
        // neither lock file nor prefix. Hence the count of 1.
        File.WriteAllText(Path.Combine(killed, DataFolderLock.FileName), "");
        File.WriteAllText(Path.Combine(killed, "preferences.json"), "{}");
        string live = Path.Combine(root, TemporaryDataFolder.Prefix + "live");
        using DataFolderLock? held = DataFolderLock.TryAcquire(live, out _);
        string starting = Path.Combine(root, TemporaryDataFolder.Prefix + "starting"); // no lock yet, just made
        Directory.CreateDirectory(starting);
        string other = Path.Combine(root, "someone-else");
        Directory.CreateDirectory(other);

        Assert.Equal(1, TemporaryDataFolder.SweepStale(root));
        Assert.False(Directory.Exists(killed));
        Assert.True(Directory.Exists(live));
        Assert.True(Directory.Exists(starting));
        Assert.True(Directory.Exists(other));
    }
}

namespace Sizzle.Engine.Storage;

/// <summary>
/// A data folder of its own for a run that must not touch the player's save (headless runs and
/// tests), in the system's temporary folder. It is held by a <see cref="DataFolderLock"/> while in
/// use and deleted on dispose. A run that is killed cannot delete its folder, so each new one
/// sweeps away those that no live run holds any more.
/// </summary>
public sealed class TemporaryDataFolder : IDisposable
{
    public const string Prefix = "sizzle-headless-";

    // A folder that has no lock yet may be one another run is creating right now.
    private static readonly TimeSpan UnlockedGrace = TimeSpan.FromMinutes(10);
    private static int swept;

    private readonly DataFolderLock? held;

    private TemporaryDataFolder(string path, DataFolderLock? held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    public static TemporaryDataFolder Create()
    {
        if (Interlocked.Exchange(ref swept, 1) == 0) SweepStale(System.IO.Path.GetTempPath());
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        return new TemporaryDataFolder(path, DataFolderLock.TryAcquire(path, out _));
    }

    /// <summary>Deletes the run folders under <paramref name="tempRoot"/> that no live run holds; returns how many went.</summary>
    public static int SweepStale(string tempRoot)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateDirectories(tempRoot, Prefix + "*").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (string folder in candidates)
        {
            try
            {
                bool locked = File.Exists(System.IO.Path.Combine(folder, DataFolderLock.FileName));
#pragma warning disable RS0030 // the age of a folder on disk is wall-clock time
                if (locked ? DataFolderLock.IsHeld(folder) : DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < UnlockedGrace) continue;
#pragma warning restore RS0030
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's folder, or one in use after all: leave it.
            }
        }
        return removed;
    }

    public void Dispose()
    {
        held?.Dispose();
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

namespace Sizzle.Engine.Storage;

/// <summary>
/// Keeps a data folder to one running game. Two games saving into one folder would each write
/// their own coin total over the other's, so the second is turned away. The lock is the
/// operating system's lock on a file in the folder: it is released when the holder disposes it
/// or when its process dies, however it dies, so a crash never leaves the folder blocked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sizzle.lock";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder (creating it if needed), or returns none with <paramref name="problem"/>
    /// saying why: another game holds it, or the folder cannot be used.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive, non-blocking OS lock on this file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"Another Sizzle is already running with the data folder {folder}. Close it first, or pass --data-dir with another folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>True when some running game holds <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => stream.Dispose();
}

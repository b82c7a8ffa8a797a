using System.Runtime.InteropServices;

namespace Sizzle.Engine.Storage;

/// <summary>
/// The few file operations a save needs, behind one seam so that tests can make any of them fail
/// the way a real disk does (permission denied, an I/O error, a failed flush).
/// </summary>
internal class SaveFileSystem
{
    public static SaveFileSystem Real { get; } = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates <paramref name="path"/> (which must not exist), writes the bytes and flushes them to the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
        if (OperatingSystem.IsWindows())
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        // The runtime's own flush does not report every failure of fsync (an I/O error was seen to
        // pass silently), so call it directly and check.
        bool added = false;
        fs.SafeFileHandle.DangerousAddRef(ref added);
        try
        {
            if (NativeFiles.fsync((int)fs.SafeFileHandle.DangerousGetHandle()) != 0)
                throw new IOException($"flushing {path} to the disk failed (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            if (added) fs.SafeFileHandle.DangerousRelease();
        }
    }

    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Move(string source, string destination) => File.Move(source, destination);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual IEnumerable<string> Files(string folder, string pattern)
        => Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : Array.Empty<string>();

    /// <summary>
    /// Flushes the folder's entry list, so that a rename inside it survives a power cut. Only
    /// POSIX systems need (and allow) it; elsewhere the rename is already durable.
    /// </summary>
    public virtual void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = NativeFiles.open(folder, 0);
        if (fd < 0) throw new IOException($"cannot open the folder to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (NativeFiles.fsync(fd) != 0) throw new IOException($"flushing the folder failed (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            NativeFiles.close(fd);
        }
    }

    private static class NativeFiles
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

using System.Globalization;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Appends lines with a time stamp and level to a log file. Each run starts a new file; the
/// previous run's is kept beside it as "NAME.1" (and the one before that is dropped).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public string Path { get; }

    public void Write(in LogLine line)
    {
#pragma warning disable RS0030 // a log line is stamped with the wall clock on purpose: it is read beside other programs' logs
        writer?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {line.Level,-7} {line.Text}"));
#pragma warning restore RS0030
    }

    public void Dispose() => writer?.Dispose();
}

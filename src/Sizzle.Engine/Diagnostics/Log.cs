namespace Sizzle.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, as written.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Where log lines go: the console, a file, a test's recorder.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The log of plain lines. Each host owns one, so tests running side by side never see each
/// other's lines; <see cref="Current"/> reaches the log of the host running on this thread.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    [ThreadStatic] private static Log? current;

    /// <summary>A log used when no host is running (tools, early start-up); writes to the console.</summary>
    public static Log Fallback { get; } = CreateConsoleLog();

    /// <summary>The log of the host running on this thread, else <see cref="Fallback"/>.</summary>
    public static Log Current
    {
        get => current ?? Fallback;
        internal set => current = value;
    }

    private static Log CreateConsoleLog()
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return log;
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, LogText.EscapeKeepingLayout(text));
        lock (gate)
        {
            foreach (ILogSink sink in sinks)
            {
                try
                {
                    sink.Write(line);
                }
                catch (IOException)
                {
                    // A full disk or a vanished log file must not take the game down with it.
                }
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, string context)
        => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}

namespace Sizzle.Engine.Diagnostics;

/// <summary>Writes info lines to standard output and warnings and errors to standard error; lines below <see cref="MinimumLevel"/> are left out.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine(line.Level == LogLevel.Error ? "error: " + line.Text : "warning: " + line.Text);
    }
}

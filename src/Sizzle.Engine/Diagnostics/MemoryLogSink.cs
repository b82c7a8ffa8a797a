namespace Sizzle.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines => lines;

    public IEnumerable<string> Texts(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Write(in LogLine line) => lines.Add(line);

    public void Clear() => lines.Clear();
}

using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;

namespace Sizzle.Game.Tests.steps;

/// <summary>Records each info line with the frame and the scaled game time it was written at.</summary>
internal sealed class FrameLog : ILogSink
{
    private readonly GameHost host;

    public FrameLog(GameHost host)
    {
        this.host = host;
        host.Log.AddSink(this);
    }

    public List<(long Frame, double Time, string Text)> Lines { get; } = new();

    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info) Lines.Add((host.Clock.FrameCount, host.Clock.TimeAsDouble, line.Text));
    }

    /// <summary>The frame the one line with this text was written in.</summary>
    public long FrameOf(string text) => Lines.Single(l => l.Text == text).Frame;

    public double TimeOf(string text) => Lines.Single(l => l.Text == text).Time;

    /// <summary>The lines that start with <paramref name="prefix"/>, in order.</summary>
    public string[] Starting(string prefix) => Lines.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
}

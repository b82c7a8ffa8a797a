using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Tests.Logging;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain words", "plain words")]
    [InlineData("\u001b[31mred\u0007", "\\u001b[31mred\\u0007")]
    [InlineData("over\rwrite", "over\\u000dwrite")]
    [InlineData("del\u007f and c1\u009b", "del\\u007f and c1\\u009b")]
    [InlineData("line one\nline two\tend", "line one\nline two\tend")]
    public void LogLinesNeverCarryRawControlCharacters(string written, string stored)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Warning(written);
        // Single also requires exactly one stored entry, so text containing a newline must not be
        // split in two.
        Assert.Equal(stored, Assert.Single(sink.Lines).Text);
    }
}

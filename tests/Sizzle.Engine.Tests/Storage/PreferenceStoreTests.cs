using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();

    public PreferenceStoreTests() => log.AddSink(sink);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveASaveAndReload()
    {
        var store = new PreferenceStore(folder, log);
        Assert.Equal(0, store.GetInt("currency"));
        store.SetInt("currency", 250);
        store.SetInt("lastPlayedLevel", 3);
        Assert.True(store.Save());
        var again = new PreferenceStore(folder, log);
        Assert.Equal(250, again.GetInt("currency"));
        Assert.Equal(3, again.GetInt("lastPlayedLevel"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousSave()
    {
        var store = new PreferenceStore(folder, log);
        store.SetInt("currency", 100);
        store.Save();
        // A crash after the temporary file was written but before the rename.
        File.WriteAllText(store.FilePath + ".tmp", "{ \"currency\": 9");
        var again = new PreferenceStore(folder, log);
        Assert.Equal(100, again.GetInt("currency"));
        again.SetInt("currency", 120);
        Assert.True(again.Save());
        Assert.Equal(120, new PreferenceStore(folder, log).GetInt("currency"));
    }

    [Theory]
    [InlineData("{ \"currency\": 12")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"currency\": \"lots\" }")]
    [InlineData("{ \"currency\": 1e99 }")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptedFileIsMovedAsideReportedAndReadAsEmpty(string content)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var store = new PreferenceStore(folder, log);
        Assert.Empty(store.Values);
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.False(File.Exists(path));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(store.QuarantinedPath!));
        store.SetInt("currency", 5);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
    }

    [Fact]
    public void AnUnwritableFolderIsReportedNotThrown()
    {
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "sub"), log);
        store.SetInt("a", 1);
        Assert.False(store.Save());
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
    }
}

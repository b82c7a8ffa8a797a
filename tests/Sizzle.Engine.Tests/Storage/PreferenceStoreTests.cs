/*
 * Exercises the integer preference store against a real folder in the system's temporary
 * directory. The store reads its file on construction and writes it on Save, so the tests put a
 * file on disk first, build a store, and often build a second one to see what a later run would
 * read. Errors and warnings are observed through a memory sink attached to the log that is handed
 * to the store. Faults that a real disk rarely shows on demand come from FaultyFiles, a file
 * system whose read, write or replace step can be made to throw.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases apart. The folder is
    /// only named here, not created: the first save test relies on the store creating it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();

    public PreferenceStoreTests() => log.AddSink(sink);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check.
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
        // Saving again with the leftover still in place shows that it neither replaces the good
        // value of 100 nor stops the next write.
        again.SetInt("currency", 120);
        Assert.True(again.Save());
        Assert.Equal(120, new PreferenceStore(folder, log).GetInt("currency"));
    }

    /// <summary>
    /// Three ways to be unusable as a whole: JSON cut off before its closing brace, valid JSON
    /// whose root is an array instead of an object, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"currency\": 12")]
    [InlineData("[1, 2]")]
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
        // The store stays usable after the move: a new save goes to the normal path, and the copy
        // set aside must keep its content.
        store.SetInt("currency", 5);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
    }

    [Fact]
    public void AnUnwritableFolderIsReportedNotThrown()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where a parent folder is needed, so creating the folder fails even
        // for an administrator, whom permission bits might not stop.
        string blocker = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "sub"), log);
        store.SetInt("a", 1);
        Assert.False(store.Save());
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Must run before the store under test is built, because the store reads the file in its
    /// constructor.
    /// </summary>
    private string WriteSave(string content)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>The real disk, with one operation made to fail the way a disk can.</summary>
    private sealed class FaultyFiles : SaveFileSystem
    {
        /// <summary>
        /// Null lets the real operation run. The fields are read at each call, so a test can build
        /// a store normally and switch a fault on afterwards.
        /// </summary>
        public Exception? OnRead, OnWrite, OnReplace;

        public override byte[] ReadAllBytes(string path) => OnRead is { } e ? throw e : base.ReadAllBytes(path);

        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (OnWrite is { } e)
            {
                // The bytes reach the temporary file, then the flush to the disk fails.
                File.WriteAllBytes(path, bytes.ToArray());
                throw e;
            }
            base.WriteDurably(path, bytes);
        }

        public override void Replace(string source, string destination)
        {
            // Throws before the real replace, so the temporary file is complete by then and the
            // destination still holds the old save.
            if (OnReplace is { } e) throw e;
            base.Replace(source, destination);
        }
    }

    [Theory]
    [InlineData("permission")]
    [InlineData("io")]
    public void ASaveThatCannotBeReadNowIsLeftAloneAndReadAgainNextRun(string fault)
    {
        const string saved = "{ \"currency\": 930, \"lastPlayedLevel\": 6 }";
        string path = WriteSave(saved);
        // The file is intact and only reading it fails. That must be told apart from corrupt
        // content, which is moved aside.
        var files = new FaultyFiles { OnRead = fault == "permission" ? new UnauthorizedAccessException("Access denied") : new IOException("Input/output error") };

        var store = new PreferenceStore(folder, log, null, files);
        Assert.Empty(store.Values);
        Assert.False(store.CanSave);
        Assert.NotNull(store.TakeProblemForDisplay());
        Assert.Null(store.TakeProblemForDisplay()); // told once
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be read"));
        // The store holds none of the saved values at this point, so writing it out would replace
        // 930 with 5 and lose the level. Save therefore refuses, and the file must stay as it was
        // at its usual path.
        store.SetInt("currency", 5);
        Assert.False(store.Save());
        Assert.Null(store.QuarantinedPath);
        Assert.Equal(saved, File.ReadAllText(path));

        // Built without the faulty file system, so this store reads the real disk as a later run
        // would once the fault has gone.
        var nextRun = new PreferenceStore(folder, log);
        Assert.Equal(930, nextRun.GetInt("currency"));
        Assert.Equal(6, nextRun.GetInt("lastPlayedLevel"));
    }

    /// <summary>
    /// None of these is accepted as an int: a string, null, a number written with a fraction, one
    /// far out of range, one just above int's limit of 2147483647, and an array.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("null")]
    [InlineData("931.0")]
    [InlineData("1e99")]
    [InlineData("3000000000")]
    [InlineData("[1]")]
    public void OneBadEntryCostsThatEntryAlone(string badValue)
    {
        WriteSave("{ \"currency\": " + badValue + ", \"lastPlayedLevel\": 7, \"mystery\": 3 }");
        // The predicate says which keys are known. The value of mystery is a valid 3, but its key
        // is unknown, so it is dropped as well.
        var store = new PreferenceStore(folder, log, key => key is "currency" or "lastPlayedLevel");
        Assert.Equal(7, store.GetInt("lastPlayedLevel"));
        Assert.False(store.HasKey("currency"));
        Assert.False(store.HasKey("mystery"));
        Assert.Null(store.QuarantinedPath);
        Assert.True(store.CanSave);
        // Two entries are dropped, currency for its value and mystery for its key, which matches
        // the two warnings. No error is needed, since the rest of the file is used.
        Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        Directory.CreateDirectory(folder);
        // The first three bytes are the UTF-8 byte order mark. They are written as raw bytes
        // because File.WriteAllText adds no mark by default.
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), [0xEF, 0xBB, 0xBF, .. "{ \"currency\": 44 }"u8.ToArray()]);
        var store = new PreferenceStore(folder, log);
        Assert.Equal(44, store.GetInt("currency"));
        Assert.Null(store.QuarantinedPath);
    }

    [Theory]
    [InlineData("flush")]
    [InlineData("rename")]
    public void AFailedWriteKeepsTheOldSaveAndSaysSo(string fault)
    {
        const string saved = "{ \"currency\": 300 }";
        string path = WriteSave(saved);
        var files = new FaultyFiles();
        var store = new PreferenceStore(folder, log, null, files);
        // The fault is set after construction, so the old save has been read normally. The flush
        // case fails with a temporary file already on disk, the rename case with a finished one,
        // and neither may leave it behind.
        if (fault == "flush") files.OnWrite = new IOException("No space left on device");
        else files.OnReplace = new IOException("Read-only file system");
        store.SetInt("currency", 999);
        Assert.False(store.Save());
        Assert.Equal(saved, File.ReadAllText(path));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("previous save is kept"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void StaleTemporaryFilesBlockNothing()
    {
        Directory.CreateDirectory(folder);
        // What an older build left behind: a directory where its fixed temporary name would go,
        // and a temporary file of a write that was killed.
        Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName + ".tmp"));
        string stale = Path.Combine(folder, PreferenceStore.FileName + ".4242-dead.tmp");
        File.WriteAllText(stale, "{ \"currency\": 1");
        var store = new PreferenceStore(folder, log);
        // Checked before any save, so it is the constructor that clears the stale file.
        Assert.False(File.Exists(stale));
        store.SetInt("currency", 77);
        Assert.True(store.Save());
        Assert.Equal(77, new PreferenceStore(folder, log).GetInt("currency"));
    }

    [Fact]
    public void NamesFromTheFileReachTheLogWithoutControlCharacters()
    {
        // The doubled backslashes put JSON escapes into the file, and parsing turns them into real
        // escape and bell characters in the key. The warning about that key must show them escaped
        // again, or a terminal printing the log would obey them.
        WriteSave("{ \"\\u001b[2J\\u0007evil\": \"x\", \"currency\": 12 }");
        var store = new PreferenceStore(folder, log);
        Assert.Equal(12, store.GetInt("currency"));
        LogLine warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(warning.Text, c => c < ' ' || c == '\u007f');
        Assert.Contains("\\u001b[2J\\u0007evil", warning.Text);
    }
}

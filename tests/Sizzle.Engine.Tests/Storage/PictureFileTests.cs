/*
 * Checks that a picture saved as PNG with text entries reads back whole, that damaged files are
 * reported through an error text, and that a failed save leaves the earlier file as it was. The
 * tests go through PictureFile's Save, Encode and ReadText on real files in a folder unique to
 * each test instance. Save reports to a log whose memory sink lets a test look for the error.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.Storage;

public sealed class PictureFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();

    public PictureFileTests() => log.AddSink(sink);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Gives 6 × 4 = 24 pixels of four bytes each, 96 in all. The second byte peaks at 23 × 9 =
    /// 207, so it never wraps, and shade makes two pictures differ.
    /// </summary>
    private static Picture Checker(byte shade) => Picture.FromPixels("checker", 6, 4,
        Enumerable.Range(0, 24).SelectMany(i => new[] { (byte)(i % 2 == 0 ? shade : 20), (byte)(i * 9), (byte)40, (byte)255 }).ToArray());

    [Fact]
    public void TextEntriesComeBackFromTheSavedFileAndNoTemporaryIsLeft()
    {
        // Neither folder nor photos exists yet, so Save has to create the missing directories
        // itself.
        string path = Path.Combine(folder, "photos", "level-3.png");
        Assert.True(PictureFile.Save(Checker(200), path, new Dictionary<string, string> { ["score"] = "4817", ["level"] = "3" }, log));
        IReadOnlyDictionary<string, string>? text = PictureFile.ReadText(path, out string? error);
        Assert.Null(error);
        Assert.Equal("4817", text!["score"]);
        Assert.Equal("3", text["level"]);
        Assert.False(File.Exists(path + ".tmp"));
        Picture? again = Picture.FromPngFile(path, out _);
        Assert.Equal((6, 4), (again!.Width, again.Height));
    }

    /// <summary>
    /// A PNG ends with a 12-byte IEND chunk, so cutting 20 bytes also takes 8 from the chunk before
    /// it. The flipped byte, 30 from the end, lies ahead of IEND too and leaves the length
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length - 20)] },
        { "a flipped byte in the pixels", b => { var c = (byte[])b.Clone(); c[^30] ^= 0x40; return c; } },
        { "not a PNG", b => "hello"u8.ToArray() },
        { "empty", b => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsReportedNotHalfRead(string damage, Func<byte[], byte[]> spoil)
    {
        string path = Path.Combine(folder, "p.png");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, spoil(PictureFile.Encode(Checker(200), new Dictionary<string, string> { ["score"] = "1" })));
        Assert.Null(PictureFile.ReadText(path, out string? error));
        Assert.False(string.IsNullOrEmpty(error), damage);
    }

    [Fact]
    public void AFailedSaveKeepsThePictureThatWasThere()
    {
        string path = Path.Combine(folder, "p.png");
        Assert.True(PictureFile.Save(Checker(200), path, new Dictionary<string, string> { ["score"] = "1" }, log));
        byte[] before = File.ReadAllBytes(path);

        // Only Replace fails, so the save gets as far as swapping the new file in. The new shade
        // and score would change the bytes if the old file were touched. Save must turn the
        // exception into false, remove its temporary file and log an error naming the path.
        var files = new FailingReplace();
        Assert.False(PictureFile.Save(Checker(90), path, new Dictionary<string, string> { ["score"] = "2" }, log, files));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Contains(sink.Texts(LogLevel.Error), t => t.Contains(path, StringComparison.Ordinal));
    }

    private sealed class FailingReplace : SaveFileSystem
    {
        public override void Replace(string source, string destination) => throw new IOException("disk full");
    }
}

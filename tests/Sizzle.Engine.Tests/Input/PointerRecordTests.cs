/*
 * Checks that pointer input written by PointerRecorder comes back unchanged through
 * PointerRecord.Parse and PointerReplay, and that damaged text is refused with the number of the
 * line at fault. The recorder wraps a scripted finger and hands on each sample while it records,
 * and it is disposed before its file is read. xUnit makes a new instance for each test case, so
 * each has its own temporary path.
 */
using System.Numerics;
using Sizzle.Engine.Input;

namespace Sizzle.Engine.Tests.Input;

public sealed class PointerRecordTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "sizzle-record-" + Guid.NewGuid().ToString("N") + ".txt");

    /// <summary>
    /// File.Delete does nothing when the file is absent, so the parse cases, which write none, can
    /// share this cleanup.
    /// </summary>
    public void Dispose() => File.Delete(path);

    [Fact]
    public void WhatIsRecordedPlaysBackFrameByFrame()
    {
        var finger = new ScriptedPointer();
        PointerSample[] seen = new PointerSample[40];
        using (var recorder = new PointerRecorder(finger, path, 77, 1080, 1920, ["--level", "2"]))
        {
            // Changes come in frames 5 to 20 and around the tap at 30, some 18 of 40, and the
            // quiet frames between them must replay too.
            for (int frame = 0; frame < seen.Length; frame++)
            {
                if (frame == 5) finger.Press(new Vector2(100.25f, 200.125f));
                if (frame is > 5 and < 20) finger.MoveTo(new Vector2(100.25f + frame * 1.1f, 200.125f - frame / 3f));
                if (frame == 20) finger.Release();
                if (frame == 30) finger.Tap(new Vector2(7f, 8f)); // down for one frame only
                seen[frame] = recorder.Poll();
            }
        }

        PointerRecord? record = PointerRecord.Parse(File.ReadAllText(path), out string? error);
        Assert.Null(error);
        // The frame count includes the idle frames after the last change, so it has to come from
        // more than the last pointer line.
        Assert.Equal((77, 1080, 1920, seen.Length), (record!.Seed, record.ScreenWidth, record.ScreenHeight, record.FrameCount));
        Assert.Equal(["--level", "2"], record.Arguments);
        var replay = new PointerReplay(record);
        for (int frame = 0; frame < seen.Length; frame++)
        {
            Assert.False(replay.Finished);
            Assert.Equal(seen[frame], replay.Poll()); // bit for bit, positions included
        }
        Assert.True(replay.Finished);
        // Only changes are written: a held, still finger costs no lines.
        Assert.True(File.ReadAllLines(path).Length < 30);
    }

    [Theory]
    [InlineData("", 1, "not a Sizzle input record")]
    [InlineData("sizzle-input 2\nseed 1\nscreen 10 10\nargs []\nend 1\n", 1, "not a Sizzle input record")]
    [InlineData("sizzle-input 1\nseed x\nscreen 10 10\nargs []\nend 1\n", 2, "seed")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10\nargs []\nend 1\n", 3, "screen")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs [1]\nend 1\n", 4, "args")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\n0 d 1 2\n3 q 1 2\nend 9\n", 6, "FRAME d|u X Y")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\n4 d 1 2\n2 u 1 2\nend 9\n", 6, "does not come after")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\n0 d NaN 2\nend 9\n", 5, "FRAME d|u X Y")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\n0 d 1 2\n8 u 1 2\n", 7, "cut short")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\n8 d 1 2\nend 5\n", 6, "closing line")]
    [InlineData("sizzle-input 1\nseed 1\nscreen 10 10\nargs []\nend 5\n9 d 1 2\n", 6, "nothing may follow")]
    public void ABadOrCutShortRecordNamesTheLine(string text, int line, string why)
    {
        Assert.Null(PointerRecord.Parse(text, out string? error));
        Assert.StartsWith($"line {line}: ", error);
        Assert.Contains(why, error);
    }
}

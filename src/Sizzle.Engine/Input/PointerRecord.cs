using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Sizzle.Engine.Input;

/// <summary>
/// A recorded run: the pointer as the game saw it in every frame, with what is needed to run the
/// same frames again (the random seed, the screen size, the command line). It is a small text
/// file of lines:
/// <code>
/// sizzle-input 1
/// seed 12345
/// screen 1080 1920
/// args ["--autoplay","--level","1"]
/// 0 u 540 960        frame, d(own) or u(p), x, y: written only when the sample changes
/// 42 d 540 300
/// end 1800           the number of frames; a file without it was cut short
/// </code>
/// </summary>
public sealed class PointerRecord
{
    public const string Magic = "sizzle-input 1";

    private readonly List<(int Frame, PointerSample Sample)> changes = new();

    public PointerRecord(int seed, int screenWidth, int screenHeight, IReadOnlyList<string> arguments)
    {
        Seed = seed;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Arguments = arguments;
    }

    public int Seed { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The command line of the recorded run, without the recording option itself.</summary>
    public IReadOnlyList<string> Arguments { get; }

    /// <summary>Frames the recorded run lasted.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The pointer in <paramref name="frame"/> (0-based): the last change at or before it.</summary>
    public PointerSample SampleAt(int frame)
    {
        PointerSample sample = default;
        // Changes are few and in frame order; a binary search finds the one in force.
        int lo = 0, hi = changes.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (changes[mid].Frame <= frame)
            {
                sample = changes[mid].Sample;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return sample;
    }

    internal void Add(int frame, PointerSample sample)
    {
        if (changes.Count > 0 && changes[^1].Sample == sample) return;
        changes.Add((frame, sample));
    }

    internal void End(int frames) => FrameCount = frames;

    public static string Header(int seed, int screenWidth, int screenHeight, IReadOnlyList<string> arguments)
        => $"{Magic}\nseed {seed.ToString(CultureInfo.InvariantCulture)}\nscreen {screenWidth.ToString(CultureInfo.InvariantCulture)} {screenHeight.ToString(CultureInfo.InvariantCulture)}\nargs {JsonSerializer.Serialize(arguments)}\n";

    public static string Line(int frame, in PointerSample s)
        => string.Create(CultureInfo.InvariantCulture, $"{frame} {(s.Down ? 'd' : 'u')} {s.Position.X:R} {s.Position.Y:R}\n");

    public static string EndLine(int frames) => string.Create(CultureInfo.InvariantCulture, $"end {frames}\n");

    /// <summary>Reads a record; on a bad or cut-short file returns none and says which line is wrong.</summary>
    public static PointerRecord? Parse(string text, out string? error)
    {
        error = null;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        int n = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        string Fail(int line, string why) => $"line {line}: {why}";
        if (n < 4 || lines[0] != Magic)
        {
            error = Fail(1, $"not a Sizzle input record (expected \"{Magic}\")");
            return null;
        }
        if (!TryWord(lines[1], "seed", out string seedText) || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            error = Fail(2, "expected \"seed N\"");
            return null;
        }
        string[] screen = lines[2].Split(' ');
        if (screen.Length != 3 || screen[0] != "screen"
            || !int.TryParse(screen[1], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(screen[2], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1)
        {
            error = Fail(3, "expected \"screen WIDTH HEIGHT\"");
            return null;
        }
        string[]? args = null;
        if (TryWord(lines[3], "args", out string json))
        {
            try
            {
                args = JsonSerializer.Deserialize<string[]>(json);
            }
            catch (JsonException)
            {
            }
        }
        if (args is null || Array.Exists(args, a => a is null))
        {
            error = Fail(4, "expected \"args\" and a JSON list of strings");
            return null;
        }
        var record = new PointerRecord(seed, w, h, args);
        int last = -1;
        for (int i = 4; i < n; i++)
        {
            string line = lines[i];
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= last)
                {
                    error = Fail(i + 1, "the closing line needs the frame count, after the last frame recorded");
                    return null;
                }
                if (i != n - 1)
                {
                    error = Fail(i + 2, "nothing may follow the closing line");
                    return null;
                }
                record.End(frames);
                return record;
            }
            string[] parts = line.Split(' ');
            if (parts.Length != 4
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
                || (parts[1] != "d" && parts[1] != "u")
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                error = Fail(i + 1, "expected \"FRAME d|u X Y\" or the closing \"end N\"");
                return null;
            }
            if (frame <= last)
            {
                error = Fail(i + 1, $"frame {frame} does not come after frame {last}");
                return null;
            }
            last = frame;
            record.changes.Add((frame, new PointerSample(parts[1] == "d", new Vector2(x, y))));
        }
        error = Fail(n + 1, "the record ends without its closing \"end N\" line: it was cut short");
        return null;
    }

    private static bool TryWord(string line, string word, out string rest)
    {
        rest = string.Empty;
        if (!line.StartsWith(word + " ", StringComparison.Ordinal)) return false;
        rest = line[(word.Length + 1)..];
        return true;
    }
}

/// <summary>Passes the pointer through and writes every change to a record file as the frames go.</summary>
public sealed class PointerRecorder : IPointerSource, IDisposable
{
    private readonly IPointerSource inner;
    private readonly StreamWriter writer;
    private PointerSample? last;
    private bool ended;

    public PointerRecorder(IPointerSource inner, string path, int seed, int screenWidth, int screenHeight, IReadOnlyList<string> arguments)
    {
        this.inner = inner;
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        writer.Write(PointerRecord.Header(seed, screenWidth, screenHeight, arguments));
    }

    /// <summary>Frames polled so far.</summary>
    public int Frames { get; private set; }

    public PointerSample Poll()
    {
        PointerSample sample = inner.Poll();
        if (last != sample) writer.Write(PointerRecord.Line(Frames, sample));
        last = sample;
        Frames++;
        return sample;
    }

    /// <summary>Writes the closing line; a record without one reads as cut short.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        writer.Write(PointerRecord.EndLine(Frames));
        writer.Flush();
    }

    public void Dispose()
    {
        End();
        writer.Dispose();
    }
}

/// <summary>Plays a record's pointer back, one recorded frame per poll.</summary>
public sealed class PointerReplay : IPointerSource
{
    private readonly PointerRecord record;

    public PointerReplay(PointerRecord record) => this.record = record;

    /// <summary>Frames polled so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => Frames >= record.FrameCount;

    public PointerSample Poll() => record.SampleAt(Frames++);
}

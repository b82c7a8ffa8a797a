using System.Globalization;
using System.Text.Unicode;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// The debug view's table of the render budget: per pass the draw commands, triangles, shadow
/// casters, the wall time around the pass ("ms") and, where the platform has a thread clock, the
/// drawing thread's own processor time ("cpu", without the waits for the driver), then the totals,
/// over a dark backing on the left under the top bar (the steps frame the meal in the middle and
/// lower part of the picture). Counts are the last frame's; times are means over half a second, so they can be read.
/// Formats into a stack buffer: drawing it allocates nothing.
/// </summary>
internal sealed unsafe class RenderStatsPanel
{
    private const double RefreshSeconds = 0.5;

    private static readonly string[] Names =
        { "gather", "shadows", "meshes", "skinned", "sauce", "transparent", "sprites", "particles", "debug", "interface" };

    private readonly PassCounters[] last = new PassCounters[RenderStats.PassCount];
    private readonly long[] tickSums = new long[RenderStats.PassCount];
    private readonly double[] shownMs = new double[RenderStats.PassCount];
    private readonly long[] cpuSums = new long[RenderStats.PassCount];
    private readonly double[] shownCpu = new double[RenderStats.PassCount];
    private long frameCpuSum;
    private double shownRenderCpu, shownTotalCpu;
    private bool hasCpu;
    private long frameTickSum;
    // Real time the sums cover, and the lengths of the frames whose previous frame was drawn too.
    private double secondsSum, frameLengthSum;
    private int frames, timedFrames;
    private bool shown;
    private double shownRenderMs, shownFrameMs, shownTotalMs;
    private BatchCounter batch;
    private int measuredSize, nameWidth, column;

    /// <summary>
    /// Takes in the frame just drawn, <paramref name="frameSeconds"/> long from the start of the
    /// last drawn one (0 when the frame before was not drawn, so its length is not known).
    /// </summary>
    public void Record(RenderStats stats, float frameSeconds)
    {
        for (int i = 0; i < last.Length; i++)
        {
            last[i] = stats[(RenderPass)i];
            tickSums[i] += last[i].Ticks;
            cpuSums[i] += last[i].ThreadNanoseconds;
        }
        hasCpu = stats.ThreadClock is not null;
        frameTickSum += stats.FrameTicks;
        frameCpuSum += stats.FrameThreadNanoseconds;
        frames++;
        if (frameSeconds > 0f)
        {
            secondsSum += frameSeconds;
            frameLengthSum += frameSeconds;
            timedFrames++;
        }
        else secondsSum += stats.FrameMilliseconds / 1000.0;
        if (secondsSum < RefreshSeconds && shown) return;
        shown = true;
        double toMs = 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames;
        double nsToMs = 1e-6 / frames;
        shownTotalMs = 0;
        shownTotalCpu = 0;
        for (int i = 0; i < last.Length; i++)
        {
            shownMs[i] = tickSums[i] * toMs;
            shownCpu[i] = cpuSums[i] * nsToMs;
            shownTotalMs += shownMs[i];
            shownTotalCpu += shownCpu[i];
            tickSums[i] = 0;
            cpuSums[i] = 0;
        }
        shownRenderMs = frameTickSum * toMs;
        shownRenderCpu = frameCpuSum * nsToMs;
        shownFrameMs = timedFrames > 0 ? frameLengthSum * 1000.0 / timedFrames : 0;
        frameTickSum = 0;
        frameCpuSum = 0;
        secondsSum = 0;
        frameLengthSum = 0;
        frames = 0;
        timedFrames = 0;
    }

    /// <summary>
    /// Letter height of the table in framebuffer pixels: 10 points, or 20 on a picture at least
    /// 1100 points tall, times the window's <paramref name="pixelScale"/> (framebuffer pixels per
    /// point), so a HiDPI window shows the table as large as a plain one does, as the interface is.
    /// </summary>
    internal static int TextSize(int pictureHeight, float pixelScale)
    {
        float scale = float.IsFinite(pixelScale) && pixelScale > 0f ? pixelScale : 1f;
        int points = pictureHeight / scale >= 1100f ? 20 : 10;
        return Math.Max(10, (int)MathF.Round(points * scale));
    }

    /// <summary>
    /// Draws the table inside <paramref name="box"/> with letters scaled by <paramref name="pixelScale"/>
    /// (framebuffer pixels per window point), counting its own draws into <paramref name="counters"/>.
    /// </summary>
    public void Draw(Letterbox box, float pixelScale, ref PassCounters counters)
    {
        batch.Flush();
        int size = TextSize(box.Height, pixelScale);
        int row = size + size / 4;
        int pad = size / 2;
        if (size != measuredSize)
        {
            measuredSize = size;
            nameWidth = Rl.Raylib.MeasureText("transparent", size) + size;
            column = Rl.Raylib.MeasureText("000.0k", size) + size;
        }
        int width = nameWidth + 5 * column + pad;
        int rows = RenderStats.PassCount + 3;
        int height = rows * row + pad;
        // Left, under the top bar: the steps frame the meal in the middle and lower part of the
        // picture, and the top bar keeps the top edge.
        int x = box.X + pad, y = box.Y + (int)(box.Height * 0.17f);
        Rl.Raylib.DrawRectangle(x, y, width, height, new Rl.Color(0, 0, 0, 170));
        batch.Add(ref counters, Rl.Raylib.GetShapesTexture().Id, BatchPrimitive.Quad);
        x += pad / 2;
        y += pad / 2;

        Span<byte> text = stackalloc byte[96];
        double fps = shownFrameMs > 0 ? 1000.0 / shownFrameMs : 0;
        int length;
        if (hasCpu) Utf8.TryWrite(text, CultureInfo.InvariantCulture, $"frame {shownFrameMs:0.0} ms  {fps:0} fps  drawing {shownRenderMs:0.00} ms, cpu {shownRenderCpu:0.00}", out length);
        else Utf8.TryWrite(text, CultureInfo.InvariantCulture, $"frame {shownFrameMs:0.0} ms  {fps:0} fps  drawing {shownRenderMs:0.00} ms", out length);
        Show(text, length, x, y, size, Header, ref counters);
        y += row;
        Cell(text, "pass", x, y, size, Header, ref counters);
        Right(text, "draws", x + nameWidth + column, y, size, Header, ref counters);
        Right(text, "tris", x + nameWidth + 2 * column, y, size, Header, ref counters);
        Right(text, "shadow", x + nameWidth + 3 * column, y, size, Header, ref counters);
        Right(text, "ms", x + nameWidth + 4 * column, y, size, Header, ref counters);
        Right(text, "cpu", x + nameWidth + 5 * column, y, size, Header, ref counters);
        y += row;

        var total = default(PassCounters);
        for (int i = 0; i < last.Length; i++)
        {
            PassCounters p = last[i];
            total.Add(p);
            Rl.Color colour = (hasCpu ? shownCpu[i] : shownMs[i]) >= 1.0 ? Hot : Body;
            Cell(text, Names[i], x, y, size, colour, ref counters);
            Numbers(text, p, shownMs[i], shownCpu[i], x + nameWidth, column, y, size, colour, ref counters);
            y += row;
        }
        Cell(text, "total", x, y, size, Header, ref counters);
        Numbers(text, total, shownTotalMs, shownTotalCpu, x + nameWidth, column, y, size, Header, ref counters);
    }

    private static readonly Rl.Color Header = new(255, 230, 150, 255);
    private static readonly Rl.Color Body = new(235, 235, 235, 255);
    private static readonly Rl.Color Hot = new(255, 140, 110, 255);

    private void Numbers(Span<byte> text, in PassCounters p, double ms, double cpu, int left, int column, int y, int size, Rl.Color colour, ref PassCounters counters)
    {
        Span<byte> cell = text;
        Right(cell, Format(cell, p.DrawCalls), left + column, y, size, colour, ref counters);
        Right(cell, FormatLarge(cell, p.Triangles), left + 2 * column, y, size, colour, ref counters);
        Right(cell, Format(cell, p.ShadowCasters), left + 3 * column, y, size, colour, ref counters);
        Utf8.TryWrite(cell, CultureInfo.InvariantCulture, $"{ms:0.00}", out int n);
        Right(cell, n, left + 4 * column, y, size, colour, ref counters);
        if (hasCpu) Utf8.TryWrite(cell, CultureInfo.InvariantCulture, $"{cpu:0.00}", out n);
        else Utf8.TryWrite(cell, CultureInfo.InvariantCulture, $"-", out n);
        Right(cell, n, left + 5 * column, y, size, colour, ref counters);
    }

    private static int Format(Span<byte> into, long value)
    {
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    private static int FormatLarge(Span<byte> into, long value)
    {
        int n;
        if (value >= 1_000_000) Utf8.TryWrite(into, CultureInfo.InvariantCulture, $"{value / 1e6:0.00}M", out n);
        else if (value >= 10_000) Utf8.TryWrite(into, CultureInfo.InvariantCulture, $"{value / 1e3:0.0}k", out n);
        else value.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        return n;
    }

    private void Cell(Span<byte> text, string value, int x, int y, int size, Rl.Color colour, ref PassCounters counters)
    {
        Utf8.TryWrite(text, CultureInfo.InvariantCulture, $"{value}", out int n);
        Show(text, n, x, y, size, colour, ref counters);
    }

    private void Right(Span<byte> text, string value, int right, int y, int size, Rl.Color colour, ref PassCounters counters)
    {
        Utf8.TryWrite(text, CultureInfo.InvariantCulture, $"{value}", out int n);
        Right(text, n, right, y, size, colour, ref counters);
    }

    private void Right(Span<byte> text, int length, int right, int y, int size, Rl.Color colour, ref PassCounters counters)
    {
        text[length] = 0;
        int w;
        fixed (byte* p = text) w = Rl.Raylib.MeasureText((sbyte*)p, size);
        Show(text, length, right - w, y, size, colour, ref counters);
    }

    /// <summary>The first <paramref name="length"/> bytes of <paramref name="text"/>; the library's font draws each glyph but blanks as a quad.</summary>
    private void Show(Span<byte> text, int length, int x, int y, int size, Rl.Color colour, ref PassCounters counters)
    {
        text[length] = 0;
        fixed (byte* p = text) Rl.Raylib.DrawText((sbyte*)p, x, y, size, colour);
        uint font = Rl.Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < length; i++)
        {
            if (text[i] != (byte)' ') batch.Add(ref counters, font, BatchPrimitive.Quad);
        }
    }
}

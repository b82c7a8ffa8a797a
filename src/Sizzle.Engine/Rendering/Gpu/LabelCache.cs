using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RRectangle = Raylib_cs.Rectangle;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// One copy of a label's text (a line, a place, a colour): the label is drawn as these in order.
/// <see cref="Width"/> is the line's measured width in pixels.
/// </summary>
internal readonly record struct TextCopy(string Line, Vector2 At, Vector2 Origin, float Degrees, float Px, float Spacing, RColor Color, float Width);

/// <summary>
/// Labels kept as pictures. A label is drawn as many copies of its text (a shadow, an outline
/// as copies around a circle, the fill), each glyph by glyph; one that has stood still, drawn
/// with exactly the same copies two frames running, is drawn once into a texture of its own and
/// from then on as one quad, until any copy changes. The texture lies on the same pixel grid as
/// the screen, so the glyphs land on the same pixels, and it holds the copies blended over one
/// another and divided by their coverage (read back once), which laid over the picture with ordinary blending
/// gives what the copies drawn one by one give. Labels that change every frame (a count going
/// up, a label growing in) are drawn copy by copy, as are turned ones. Textures of labels not
/// drawn for a while are freed.
/// </summary>
internal sealed unsafe class LabelCache : IDisposable
{
    /// <summary>At most this many labels are kept as pictures; others are drawn copy by copy.</summary>
    public const int MaxLabels = 64;

    private const int UnusedFrames = 120;

    private sealed class Entry
    {
        public readonly List<TextCopy> Last = new();
        public readonly List<TextCopy> Kept = new();
        public RFont Font;
        public RFont LastFont;
        public Texture2D Target;
        public int X, Y, Width, Height;
        public int LastDrawn;
        public bool Pending;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> pending = new();
    private readonly List<object> unused = new();
    private RenderTexture2D scratch;
    private int frame;

    /// <summary>Labels held as textures now.</summary>
    public int TextureCount { get; private set; }

    /// <summary>
    /// Draws <paramref name="label"/>'s copies as its kept picture when they are the ones it
    /// holds, and returns the picture's texture; 0 when the caller is to draw the copies itself
    /// (the label is then kept after this frame if it drew the same copies the frame before).
    /// </summary>
    public uint TryDraw(object label, RFont font, List<TextCopy> copies)
    {
        if (!entries.TryGetValue(label, out Entry? e))
        {
            if (entries.Count >= MaxLabels) return 0;
            e = new Entry();
            entries[label] = e;
        }
        e.LastDrawn = frame;
        if (e.Target.Id != 0 && e.Font.Texture.Id == font.Texture.Id && Same(e.Kept, copies))
        {
            Raylib.DrawTextureRec(e.Target, new RRectangle(0, 0, e.Width, e.Height), new Vector2(e.X, e.Y), RColor.White);
            return e.Target.Id;
        }
        bool keepable = true;
        for (int i = 0; i < copies.Count && keepable; i++) keepable = copies[i].Degrees == 0f;
        if (keepable && !e.Pending && e.LastFont.Texture.Id == font.Texture.Id && Same(e.Last, copies))
        {
            e.Pending = true;
            pending.Add(e);
        }
        e.Last.Clear();
        e.Last.AddRange(copies);
        e.LastFont = font;
        return 0;
    }

    /// <summary>
    /// Draws the labels that stood still into their textures, and frees those of labels not
    /// drawn for a while. Called outside any 2D or 3D mode, scissor off, between frames' interfaces.
    /// </summary>
    public void Update()
    {
        frame++;
        if (pending.Count > 0)
        {
            for (int i = 0; i < pending.Count; i++) Keep(pending[i]);
            pending.Clear();
        }
        if ((frame & 31) != 0) return;
        foreach ((object label, Entry e) in entries)
        {
            if (frame - e.LastDrawn > UnusedFrames) unused.Add(label);
        }
        foreach (object label in unused)
        {
            if (entries.Remove(label, out Entry? e)) Release(e);
        }
        unused.Clear();
    }

    private void Keep(Entry e)
    {
        e.Pending = false;
        List<TextCopy> copies = e.Last;
        if (copies.Count == 0) return;
        // The box around every copy, on whole pixels, with room for the glyphs' padding.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (TextCopy c in copies)
        {
            float left = c.At.X - c.Origin.X, top = c.At.Y - c.Origin.Y;
            float pad = c.Px * 0.25f + e.LastFont.GlyphPadding * c.Px / Math.Max(1, e.LastFont.BaseSize) + 2f;
            x0 = MathF.Min(x0, left - pad);
            y0 = MathF.Min(y0, top - pad);
            x1 = MathF.Max(x1, left + c.Width + pad);
            y1 = MathF.Max(y1, top + c.Px + pad);
        }
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        int w = (int)MathF.Ceiling(x1) - x, h = (int)MathF.Ceiling(y1) - y;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return;
        if (!EnsureScratch(w, h))
        {
            Release(e);
            return;
        }

        // The copies blended over one another, colour weighted by coverage: what they add to any picture.
        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var shift = new Vector2(x, y);
        foreach (TextCopy c in copies) Raylib.DrawTextPro(e.LastFont, c.Line, c.At - shift, c.Origin, 0f, c.Px, c.Spacing, c.Color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Read back once and divided by coverage, so ordinary blending lays it over the picture as
        // the copies would. A plain texture, not a drawing target: drawing from a target makes
        // some drivers finish their queued work first.
        Image image = Raylib.LoadImageFromTexture(scratch.Texture);
        try
        {
            if (image.Data == null || image.Width != w || image.Height != h)
            {
                Release(e);
                return;
            }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Span<byte>(image.Data, w * h * 4);
            byte[] rows = new byte[pixels.Length];
            for (int row = 0; row < h; row++)
            {
                // The target's rows run from the bottom.
                Span<byte> from = pixels.Slice((h - 1 - row) * w * 4, w * 4), to = rows.AsSpan(row * w * 4, w * 4);
                for (int i = 0; i < from.Length; i += 4)
                {
                    int a = from[i + 3];
                    if (a == 0) continue;
                    to[i] = (byte)Math.Min(255, (from[i] * 255 + a / 2) / a);
                    to[i + 1] = (byte)Math.Min(255, (from[i + 1] * 255 + a / 2) / a);
                    to[i + 2] = (byte)Math.Min(255, (from[i + 2] * 255 + a / 2) / a);
                    to[i + 3] = (byte)a;
                }
            }
            if (e.Target.Id != 0) Release(e);
            fixed (byte* data = rows)
            {
                var label = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Target = Raylib.LoadTextureFromImage(label);
            }
            if (e.Target.Id == 0) return;
            TextureCount++;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        e.X = x;
        e.Y = y;
        e.Width = w;
        e.Height = h;
        e.Font = e.LastFont;
        e.Kept.Clear();
        e.Kept.AddRange(copies);
    }

    private bool EnsureScratch(int w, int h)
    {
        if (scratch.Id != 0 && scratch.Texture.Width == w && scratch.Texture.Height == h) return true;
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = Raylib.LoadRenderTexture(w, h);
        if (Raylib.IsRenderTextureValid(scratch)) return true;
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
        return false;
    }

    private void Release(Entry e)
    {
        if (e.Target.Id != 0)
        {
            Raylib.UnloadTexture(e.Target);
            TextureCount--;
        }
        e.Target = default;
        e.Kept.Clear();
    }

    private static bool Same(List<TextCopy> a, List<TextCopy> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            TextCopy x = a[i], y = b[i];
            if (!string.Equals(x.Line, y.Line, StringComparison.Ordinal) || x.At != y.At || x.Origin != y.Origin || x.Degrees != y.Degrees
                || x.Px != y.Px || x.Spacing != y.Spacing || x.Width != y.Width
                || x.Color.R != y.Color.R || x.Color.G != y.Color.G || x.Color.B != y.Color.B || x.Color.A != y.Color.A) return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Release(e);
        entries.Clear();
        pending.Clear();
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
    }
}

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

/// <summary>A label drawn into a texture of its own: its top left corner on the screen, in whole pixels.</summary>
internal readonly record struct LabelPicture(Texture2D Texture, int X, int Y);

/// <summary>Makes, draws and frees the pictures of <see cref="LabelCache"/>.</summary>
internal interface ILabelPictures
{
    /// <summary>The copies drawn into a new picture; none when it cannot be made.</summary>
    LabelPicture? Make(RFont font, List<TextCopy> copies);

    void Draw(LabelPicture picture);

    void Free(LabelPicture picture);
}

/// <summary>
/// Labels kept as pictures. A label is drawn as many copies of its text (a shadow, an outline
/// as copies around a circle, the fill), each glyph by glyph; one that has stood still, drawn
/// with exactly the same copies two frames running, is drawn once into a texture of its own and
/// from then on as one quad, until any copy changes. The texture lies on the same pixel grid as
/// the screen, so the glyphs land on the same pixels (see <see cref="LabelPictures"/>). Labels
/// that change every frame (a count going up, a label growing in) are drawn copy by copy, as are
/// turned ones. Pictures of labels not drawn for a while are freed.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    /// <summary>At most this many labels are kept as pictures; others are drawn copy by copy.</summary>
    public const int MaxLabels = 64;

    /// <summary>A label not drawn for this many frames loses its picture.</summary>
    public const int UnusedFrames = 120;

    private sealed class Entry
    {
        public readonly List<TextCopy> Last = new();
        public readonly List<TextCopy> Kept = new();
        public uint KeptFont;
        public RFont LastFont;
        public LabelPicture? Picture;
        public int LastDrawn;
        public bool Pending;
    }

    private readonly ILabelPictures pictures;
    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> pending = new();
    private readonly List<object> unused = new();
    private int frame;

    public LabelCache(ILabelPictures pictures) => this.pictures = pictures;

    /// <summary>Labels held as pictures now.</summary>
    public int PictureCount { get; private set; }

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
        if (e.Picture is { } picture && e.KeptFont == font.Texture.Id && Same(e.Kept, copies))
        {
            pictures.Draw(picture);
            return picture.Texture.Id;
        }
        bool keepable = copies.Count > 0;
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
    /// Draws the labels that stood still into their pictures, and frees those of labels not
    /// drawn for a while. Called once a frame before the labels are drawn, outside any 2D or 3D
    /// mode, with the scissor off.
    /// </summary>
    public void Update()
    {
        frame++;
        for (int i = 0; i < pending.Count; i++)
        {
            Entry e = pending[i];
            e.Pending = false;
            Release(e);
            if (pictures.Make(e.LastFont, e.Last) is not { } made) continue;
            e.Picture = made;
            PictureCount++;
            e.KeptFont = e.LastFont.Texture.Id;
            e.Kept.AddRange(e.Last);
        }
        pending.Clear();
        if ((frame & 31) != 0) return;
        foreach ((object label, Entry e) in entries)
        {
            if (frame - e.LastDrawn > UnusedFrames && !e.Pending) unused.Add(label);
        }
        foreach (object label in unused)
        {
            if (entries.Remove(label, out Entry? e)) Release(e);
        }
        unused.Clear();
    }

    private void Release(Entry e)
    {
        if (e.Picture is { } p)
        {
            pictures.Free(p);
            PictureCount--;
        }
        e.Picture = null;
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
    }
}

/// <summary>
/// Label pictures on the graphics card: the copies blended over one another in a drawing target
/// (colour weighted by coverage: what they add to any picture), read back once, divided by
/// coverage and made into a plain texture, which laid over the picture with ordinary blending
/// gives what the copies drawn one by one give. A plain texture rather than the target itself:
/// drawing from a target makes some drivers finish their queued work first.
/// </summary>
internal sealed unsafe class LabelPictures : ILabelPictures, IDisposable
{
    private RenderTexture2D scratch;

    public LabelPicture? Make(RFont font, List<TextCopy> copies)
    {
        // The box around every copy, on whole pixels, with room for the glyphs' padding.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (TextCopy c in copies)
        {
            float left = c.At.X - c.Origin.X, top = c.At.Y - c.Origin.Y;
            float pad = c.Px * 0.25f + font.GlyphPadding * c.Px / Math.Max(1, font.BaseSize) + 2f;
            x0 = MathF.Min(x0, left - pad);
            y0 = MathF.Min(y0, top - pad);
            x1 = MathF.Max(x1, left + c.Width + pad);
            y1 = MathF.Max(y1, top + c.Px + pad);
        }
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        int w = (int)MathF.Ceiling(x1) - x, h = (int)MathF.Ceiling(y1) - y;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096 || !EnsureScratch(w, h)) return null;

        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Shifted by whole pixels only, so every glyph falls on the pixels it covers on the screen.
        var shift = new Vector2(x, y);
        foreach (TextCopy c in copies) Raylib.DrawTextPro(font, c.Line, c.At - shift, c.Origin, 0f, c.Px, c.Spacing, c.Color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Image image = Raylib.LoadImageFromTexture(scratch.Texture);
        try
        {
            if (image.Data == null || image.Width != w || image.Height != h) return null;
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
            Texture2D texture;
            fixed (byte* data = rows)
            {
                var label = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(label);
            }
            return texture.Id == 0 ? null : new LabelPicture(texture, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Draw(LabelPicture p)
        => Raylib.DrawTextureRec(p.Texture, new RRectangle(0, 0, p.Texture.Width, p.Texture.Height), new Vector2(p.X, p.Y), RColor.White);

    public void Free(LabelPicture p) => Raylib.UnloadTexture(p.Texture);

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

    public void Dispose()
    {
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
    }
}

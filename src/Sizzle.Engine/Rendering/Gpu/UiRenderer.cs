using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RImage = Raylib_cs.Image;
using Font = Sizzle.Engine.UI.Font;
using Image = Sizzle.Engine.UI.Image;
using RRectangle = Raylib_cs.Rectangle;
using Transform = Sizzle.Engine.Scenes.Transform;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Draws a host's interface with the graphics library's 2D calls, over whatever has been drawn
/// already. The window host calls <see cref="Draw"/> once per frame between its begin and end of
/// drawing, after the 3D pass (outside any 3D camera mode), on the thread that owns the window.
/// Pictures become textures and fonts are loaded the first time they are drawn. Fonts are kept
/// until <see cref="Dispose"/>; a font file that cannot be read is reported once and the library's
/// built-in font stands in. Textures are kept while an image under an enabled root canvas shows
/// their picture: after <see cref="ReleaseUnused"/> (asked for whenever a scene has loaded) the next
/// draw frees the rest, so every level building its own pictures costs no video memory for long.
/// <para>Layout space is screen pixels with y up; the library's is y down, so every position is
/// flipped once here, against the host's screen height.</para>
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly int[] FontSizes = { 16, 24, 32, 48, 64, 96, 128, 192, 256 };
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly Dictionary<Picture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Path, int Size), RFont> fonts = new();
    private readonly HashSet<string> reportedFonts = new();
    private readonly HashSet<Picture> shown = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> unused = new();
    private readonly Dictionary<string, string[]> lineCache = new(StringComparer.Ordinal);
    private Log log = Log.Current;
    private float screenHeight;
    private bool releasePending;
    private bool disposed;
    // What the current draw hands the library's batch: one command per run of a texture.
    private BatchCounter batch;
    private PassCounters counted;
    // The copies of the label being drawn, and the labels kept as pictures.
    private readonly List<TextCopy> copies = new();
    private readonly LabelPictures labelPictures = new();
    private readonly LabelCache labels;

    public UiRenderer() => labels = new LabelCache(labelPictures);

    /// <summary>Textures made from pictures and labels, not yet freed.</summary>
    public int TextureCount => textures.Count + labels.PictureCount;

    /// <summary>
    /// Draws the labels that stood still last frame into their pictures and frees those of labels
    /// gone. Called once a frame before <see cref="Draw"/>, outside any 2D or 3D mode.
    /// </summary>
    public void UpdateLabels() => labels.Update();

    /// <summary>Frees, at the next draw, the textures of pictures no image under an enabled root canvas shows.</summary>
    public void ReleaseUnused() => releasePending = true;

    /// <summary>
    /// Lays out and draws every enabled root canvas of <paramref name="host"/>, lowest sort order
    /// first, adding the batches it makes to <paramref name="counters"/>. The caller has flushed
    /// the library's batch before (a scissor or camera change does).
    /// </summary>
    public void Draw(GameHost host, ref PassCounters counters)
    {
        batch.Flush();
        counted = default;
        Draw(host);
        counters.Add(counted);
    }

    private void Draw(GameHost host)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        log = host.Log;
        screenHeight = host.ScreenHeight;
        UiSystem ui = host.UI;
        ui.UpdateLayout();
        IReadOnlyList<Canvas> canvases = ui.RootCanvases;
        if (releasePending) FreeUnused(canvases);
        for (int i = 0; i < canvases.Count; i++) DrawTree(canvases[i].Transform, Matrix3x2.Identity);
    }

    private void FreeUnused(IReadOnlyList<Canvas> canvases)
    {
        releasePending = false;
        // Switched-off parts of a canvas (a panel waiting to be shown) keep their pictures.
        for (int i = 0; i < canvases.Count; i++) CollectShown(canvases[i].Transform);
        foreach (Picture p in textures.Keys)
        {
            if (!shown.Contains(p)) unused.Add(p);
        }
        foreach (Picture p in unused)
        {
            if (textures.Remove(p, out Texture2D t) && t.Id != 0) Raylib.UnloadTexture(t);
        }
        shown.Clear();
        unused.Clear();
    }

    private void CollectShown(Transform t)
    {
        IReadOnlyList<Behaviour> behaviours = t.SceneObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Image { Sprite: { } sprite }) shown.Add(sprite.Picture);
        }
        for (int i = 0; i < t.ChildCount; i++) CollectShown(t.GetChild(i));
    }

    private void DrawTree(Transform t, Matrix3x2 extra)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        RectTransform? rt = obj.GetBehaviour<RectTransform>();
        if (rt is not null)
        {
            Matrix3x2 world = rt.WorldMatrix();
            Button? button = obj.GetBehaviour<Button>();
            if (button is { State: ButtonState.Pressed } && button.PressedScale != 1f)
            {
                // Pressed buttons shrink about their pivot as drawn, children and all, without touching the transform.
                Vector2 pivot = Vector2.Transform(world.Translation, extra);
                extra *= Matrix3x2.CreateScale(button.PressedScale, pivot);
            }
            IReadOnlyList<Behaviour> behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not Graphic g || !g.IsActiveAndEnabled || g.DrawColor.A <= 0f) continue;
                Matrix3x2 m = world * extra;
                if (g is Image image) DrawImage(image, rt.Rect, m);
                else if (g is Text text) DrawText(text, rt.Rect, m);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), extra);
    }

    // ---- images ----

    private void DrawImage(Image image, Rect r, Matrix3x2 m)
    {
        if (!Decompose(m, out Vector2 pivot, out float sx, out float sy, out float degrees)) return;
        float x0 = r.X, x1 = r.XMax;
        if (image.FillMethod == ImageFillMethod.Horizontal)
        {
            if (image.FillAmount <= 0f) return;
            if (image.FillOrigin == FillOrigin.Left) x1 = r.X + r.Width * image.FillAmount;
            else x0 = r.XMax - r.Width * image.FillAmount;
        }
        RColor tint = ToRaylib(image.DrawColor);
        var piece = new PieceTransform(pivot, sx, sy, degrees);

        Sprite? sprite = image.Sprite;
        if (sprite is null)
        {
            var dest = new RRectangle(pivot.X, pivot.Y, (x1 - x0) * sx, r.Height * sy);
            Raylib.DrawRectanglePro(dest, new Vector2(-x0 * sx, r.YMax * sy), degrees, tint);
            batch.Add(ref counted, Raylib.GetShapesTexture().Id, BatchPrimitive.Quad);
            return;
        }
        if (!TryTexture(sprite.Picture, out Texture2D texture)) return;

        Rect src = sprite.PixelRect;
        SliceBorder b = sprite.Border;
        if (b.IsNone)
        {
            DrawPiece(texture, piece, r.X, r.XMax, r.Y, r.YMax, src.X, src.XMax, src.Y, src.YMax, x0, x1, tint);
            return;
        }

        // Nine-slice: edges keep their size (shrunk evenly if the rectangle is smaller than both together).
        float ppu = sprite.PixelsPerUnit;
        float left = b.Left / ppu, right = b.Right / ppu, top = b.Top / ppu, bottom = b.Bottom / ppu;
        float fitX = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        float fitY = top + bottom > r.Height && top + bottom > 0f ? r.Height / (top + bottom) : 1f;
        left *= fitX; right *= fitX; top *= fitY; bottom *= fitY;

        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> us = stackalloc float[] { src.X, src.X + b.Left, src.XMax - b.Right, src.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - top, r.Y + bottom, r.Y }; // top to bottom, y up
        Span<float> vs = stackalloc float[] { src.Y, src.Y + b.Top, src.YMax - b.Bottom, src.YMax }; // top to bottom, y down
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                DrawPiece(texture, piece, xs[col], xs[col + 1], ys[row + 1], ys[row], us[col], us[col + 1], vs[row], vs[row + 1], x0, x1, tint);
            }
        }
    }

    private readonly record struct PieceTransform(Vector2 Pivot, float Sx, float Sy, float Degrees);

    /// <summary>Draws the local rectangle [a, b] × [c, d] (y up, from the pivot) with texture region [ua, ub] × [va, vb], clipped to x in [clip0, clip1].</summary>
    private void DrawPiece(Texture2D texture, PieceTransform p, float a, float b, float c, float d,
        float ua, float ub, float va, float vb, float clip0, float clip1, RColor tint)
    {
        if (b <= a || d <= c) return;
        float ca = MathF.Max(a, clip0), cb = MathF.Min(b, clip1);
        if (cb <= ca) return;
        float du = (ub - ua) / (b - a);
        float cua = ua + (ca - a) * du, cub = ua + (cb - a) * du;
        var source = new RRectangle(cua, va, cub - cua, vb - va);
        var dest = new RRectangle(p.Pivot.X, p.Pivot.Y, (cb - ca) * p.Sx, (d - c) * p.Sy);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(-ca * p.Sx, d * p.Sy), p.Degrees, tint);
        batch.Add(ref counted, texture.Id, BatchPrimitive.Quad);
    }

    private unsafe bool TryTexture(Picture picture, out Texture2D texture)
    {
        if (textures.TryGetValue(picture, out texture)) return texture.Id != 0;
        if (picture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new RImage
                {
                    Data = data,
                    Width = picture.Width,
                    Height = picture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (picture.FilePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        if (texture.Id == 0) log.Error($"Picture {picture.Name} could not be made into a texture; it is not drawn.");
        else
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        textures[picture] = texture;
        return texture.Id != 0;
    }

    // ---- text ----

    private void DrawText(Text text, Rect r, Matrix3x2 m)
    {
        string value = text.Value;
        if (value.Length == 0 || !Decompose(m, out Vector2 pivot, out float sx, out float sy, out float degrees)) return;
        float fontUnits = text.FontSize;
        RFont font = GetFont(text.ResolvedFont, fontUnits * sy);
        string[]? lines = value.Contains('\n') ? SplitLines(value) : null;
        int count = lines?.Length ?? 1;

        // Measure in pixels at the drawn size, then work in local units.
        float spacing = text.CharacterSpacing;
        float widest = 0f;
        for (int i = 0; i < count; i++) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, lines?[i] ?? value, fontUnits * sy, spacing * sy).X / sx);
        float lineStep = text.LineSpacing;
        float blockHeight = fontUnits * (1f + (count - 1) * lineStep);
        if (text.ShrinkToFit && r.Width > 0f && r.Height > 0f)
        {
            float fit = MathF.Min(widest > r.Width ? r.Width / widest : 1f, blockHeight > r.Height ? r.Height / blockHeight : 1f);
            if (fit < 1f)
            {
                fontUnits *= fit;
                spacing *= fit;
                widest *= fit;
                blockHeight *= fit;
            }
        }

        int column = (int)text.Alignment % 3, rowOfAnchor = (int)text.Alignment / 3;
        float top = rowOfAnchor switch
        {
            0 => r.YMax,
            1 => r.Center.Y + blockHeight / 2f,
            _ => r.Y + blockHeight,
        };
        float px = fontUnits * sy, pxSpacing = spacing * sy;
        Vector2 shadow = TransformDirection(m, text.ShadowOffset);
        float outline = text.OutlineWidth * sy;
        float alpha = text.DrawColor.A;
        RColor fill = ToRaylib(text.DrawColor);
        RColor outlineColor = ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * alpha });
        RColor shadowColor = ToRaylib(text.ShadowColor with { A = text.ShadowColor.A * alpha });

        copies.Clear();
        for (int i = 0; i < count; i++)
        {
            string line = lines?[i] ?? value;
            float width = Raylib.MeasureTextEx(font, line, px, pxSpacing).X / sx;
            float left = column switch
            {
                0 => r.X,
                1 => r.Center.X - width / 2f,
                _ => r.XMax - width,
            };
            float lineTop = top - i * fontUnits * lineStep;
            var origin = new Vector2(-left * sx, lineTop * sy);
            float pixels = width * sx;
            if (shadow != Vector2.Zero && text.ShadowColor.A > 0f)
            {
                Vector2 at = pivot + shadow;
                if (outline > 0f) Ring(line, at, origin, degrees, px, pxSpacing, outline, shadowColor, pixels);
                copies.Add(new TextCopy(line, at, origin, degrees, px, pxSpacing, shadowColor, pixels));
            }
            if (outline > 0f && text.OutlineColor.A > 0f) Ring(line, pivot, origin, degrees, px, pxSpacing, outline, outlineColor, pixels);
            copies.Add(new TextCopy(line, pivot, origin, degrees, px, pxSpacing, fill, pixels));
        }

        uint kept = labels.TryDraw(text, font, copies);
        if (kept != 0)
        {
            batch.Add(ref counted, kept, BatchPrimitive.Quad);
            return;
        }
        uint id = font.Texture.Id;
        foreach (TextCopy c in copies)
        {
            Raylib.DrawTextPro(font, c.Line, c.At, c.Origin, c.Degrees, c.Px, c.Spacing, c.Color);
            foreach (char ch in c.Line)
            {
                if (ch != ' ' && ch != '\t' && !char.IsLowSurrogate(ch)) batch.Add(ref counted, id, BatchPrimitive.Quad);
            }
        }
    }

    /// <summary>The lines of a label, split once per text rather than every frame.</summary>
    private string[] SplitLines(string value)
    {
        if (lineCache.TryGetValue(value, out string[]? lines)) return lines;
        // Labels that change every frame (a count going up) would grow the cache without end.
        if (lineCache.Count >= 256) lineCache.Clear();
        lines = value.Split('\n');
        lineCache[value] = lines;
        return lines;
    }

    /// <summary>An outline as copies of the text around a circle; a second, inner circle fills the gaps of thick outlines.</summary>
    private void Ring(string line, Vector2 at, Vector2 origin, float degrees, float px, float spacing, float radius, RColor color, float width)
    {
        int steps = radius > 2f ? 16 : 8;
        for (int k = 0; k < steps; k++)
        {
            float angle = k * MathF.Tau / steps;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            copies.Add(new TextCopy(line, at + offset, origin, degrees, px, spacing, color, width));
            if (radius > 3f && k % 2 == 0) copies.Add(new TextCopy(line, at + offset * 0.5f, origin, degrees, px, spacing, color, width));
        }
    }

    private RFont GetFont(Font font, float pixelSize)
    {
        int size = FontSizes[^1];
        foreach (int s in FontSizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }
        if (fonts.TryGetValue((font.Path, size), out RFont loaded)) return loaded;

        RFont result = Raylib.GetFontDefault();
        if (!font.FileExists)
        {
            if (reportedFonts.Add(font.Path)) log.Error($"Font file {font.Path} is missing; labels use the built-in font instead.");
        }
        else
        {
            RFont candidate = Raylib.LoadFontEx(font.Path, size, Codepoints, Codepoints.Length);
            if (candidate.Texture.Id != 0 && candidate.Texture.Id != result.Texture.Id && candidate.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref candidate.Texture);
                Raylib.SetTextureFilter(candidate.Texture, TextureFilter.Trilinear);
                result = candidate;
            }
            else if (reportedFonts.Add(font.Path))
            {
                log.Error($"Font file {font.Path} could not be read; labels use the built-in font instead.");
            }
        }
        fonts[(font.Path, size)] = result;
        return result;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(0x2022); // bullet
        list.Add(0x2026); // ellipsis
        list.Add(0x00D7); // multiplication sign, for "×2"
        return list.Distinct().ToArray();
    }

    // ---- geometry ----

    /// <summary>
    /// Splits a layout-to-screen mapping into the pivot's position (flipped to y down), scales and
    /// the library's rotation (degrees, clockwise on screen). Nothing is drawn for a flattened widget.
    /// </summary>
    private bool Decompose(Matrix3x2 m, out Vector2 pivot, out float sx, out float sy, out float degrees)
    {
        sx = new Vector2(m.M11, m.M12).Length();
        sy = new Vector2(m.M21, m.M22).Length();
        pivot = new Vector2(m.M31, screenHeight - m.M32);
        degrees = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return sx > 1e-4f && sy > 1e-4f;
    }

    /// <summary>A local direction (y up) as a screen offset (y down).</summary>
    private static Vector2 TransformDirection(Matrix3x2 m, Vector2 d)
    {
        Vector2 v = Vector2.TransformNormal(d, m);
        return new Vector2(v.X, -v.Y);
    }

    private static RColor ToRaylib(Mathematics.Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        labels.Dispose();
        labelPictures.Dispose();
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (RFont f in fonts.Values)
        {
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        }
        foreach (Texture2D t in textures.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        fonts.Clear();
        textures.Clear();
    }
}

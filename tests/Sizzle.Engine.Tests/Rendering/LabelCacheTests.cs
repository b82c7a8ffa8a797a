/*
 * Runs LabelCache frame by frame against a fake picture maker that counts what is made, drawn and
 * freed. Label builds the copies a label would draw, and Frame starts a frame with Update and then
 * asks TryDraw for that label. TryDraw's result tells the two ways of drawing apart: 0 for copy by
 * copy, otherwise the id of the picture's texture. The tests cover keeping, changing, refusing and
 * dropping a picture.
 */
using System.Numerics;
using Sizzle.Engine.Rendering.Gpu;
using Xunit;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using Texture2D = Raylib_cs.Texture2D;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>
/// A label is drawn from its kept picture only while it would draw exactly the copies the
/// picture holds; it is kept once it has drawn the same copies two frames running, and its
/// picture is freed when it changes or is no longer drawn. The pictures here are counted, not drawn.
/// </summary>
public sealed class LabelCacheTests
{
    private sealed class CountedPictures : ILabelPictures
    {
        /// <summary>
        /// Ids start at 100 and rise, so a picture's id is never 0 and cannot be mistaken for the
        /// font textures 7 and 8.
        /// </summary>
        private uint next = 100;
        public int Made, Drawn, Freed;
        public bool Refuse;

        public LabelPicture? Make(RFont font, List<TextCopy> copies)
        {
            // A refusal returns before the count, so Made holds only pictures really handed out.
            if (Refuse) return null;
            Made++;
            return new LabelPicture(new Texture2D { Id = next++, Width = 10, Height = 10 }, 0, 0);
        }

        public void Draw(LabelPicture picture) => Drawn++;

        public void Free(LabelPicture picture) => Freed++;
    }

    private static readonly RFont Font = new() { Texture = new Texture2D { Id = 7 } };

    /// <summary>
    /// Builds 17 copies: 16 outline copies on a circle of radius 3 and the white one last, on top.
    /// For k = 4 the offset is about (0, 3). Each call returns a new list, so the cache has to
    /// compare contents, not references.
    /// </summary>
    private static List<TextCopy> Label(string text = "LEVEL 3", float x = 120.25f, int alpha = 255, float px = 48f, float degrees = 0f)
    {
        var outline = new RColor(60, 20, 80, alpha);
        var copies = new List<TextCopy>();
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16;
            copies.Add(new TextCopy(text, new Vector2(x + 3 * MathF.Cos(a), 40 + 3 * MathF.Sin(a)), new Vector2(-10, 20), degrees, px, 2f, outline, 150f));
        }
        copies.Add(new TextCopy(text, new Vector2(x, 40), new Vector2(-10, 20), degrees, px, 2f, new RColor(255, 255, 255, alpha), 150f));
        return copies;
    }

    /// <summary>Draws one frame of <paramref name="label"/>; the texture drawn from, or 0 for copy by copy.</summary>
    private static uint Frame(LabelCache cache, object label, List<TextCopy> copies, RFont? font = null)
    {
        cache.Update();
        return cache.TryDraw(label, font ?? Font, copies);
    }

    [Fact]
    public void A_label_that_stands_still_is_drawn_copy_by_copy_twice_then_from_its_picture()
    {
        var pictures = new CountedPictures();
        using var cache = new LabelCache(pictures);
        object label = new();
        Assert.Equal(0u, Frame(cache, label, Label()));
        Assert.Equal(0u, Frame(cache, label, Label()));
        uint kept = Frame(cache, label, Label());
        Assert.NotEqual(0u, kept);
        Assert.Equal(kept, Frame(cache, label, Label()));
        // The picture is made and drawn in the third frame and drawn again in the fourth, hence
        // one made and two drawn.
        Assert.Equal((1, 2, 0), (pictures.Made, pictures.Drawn, pictures.Freed));
    }

    /// <summary>
    /// Each case alters one thing against the default label, keyed by the name that the theory
    /// passes in and the failure message shows. The flag asks for a font with another texture id
    /// while the copies stay the same.
    /// </summary>
    private static readonly Dictionary<string, (Func<List<TextCopy>> Copies, bool OtherFont)> ChangeCases = new()
    {
        ["the text"] = (() => Label(text: "LEVEL 4"), false),
        ["a quarter pixel of place"] = (() => Label(x: 120.5f), false),
        ["the fade"] = (() => Label(alpha: 254), false),
        ["the size"] = (() => Label(px: 47.5f), false),
        ["the copy count"] = (() => Label().Take(16).ToList(), false),
        ["the font"] = (() => Label(), true),
    };

    public static TheoryData<string> Changes => new(ChangeCases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_label_that_changes_is_drawn_copy_by_copy_and_kept_anew_when_it_stands_still(string change)
    {
        var pictures = new CountedPictures();
        using var cache = new LabelCache(pictures);
        object label = new();
        (Func<List<TextCopy>> changed, bool otherFont) = ChangeCases[change];
        RFont font = otherFont ? new RFont { Texture = new Texture2D { Id = 8 } } : Font;
        // Two frames copy by copy and a third that makes the picture.
        for (int f = 0; f < 3; f++) Frame(cache, label, Label());
        // Without this check, a label that was never kept would also give the 0 expected next, and
        // the test would prove nothing.
        Assert.True(pictures.Made == 1, "the label was not kept before it changed");

        Assert.True(Frame(cache, label, changed(), font) == 0, $"after a change of {change} the old picture was drawn");
        Assert.Equal(0u, Frame(cache, label, changed(), font));
        Assert.NotEqual(0u, Frame(cache, label, changed(), font));
        // The changed label goes through the same three frames again, so a second picture is made
        // and the first one freed.
        Assert.Equal((2, 1), (pictures.Made, pictures.Freed));
        Assert.Equal(1, cache.PictureCount);
    }

    [Fact]
    public void Turned_labels_and_labels_whose_picture_cannot_be_made_are_drawn_copy_by_copy()
    {
        var pictures = new CountedPictures();
        using var cache = new LabelCache(pictures);
        object turned = new(), refused = new();
        // Five frames are more than the three an upright label needs, so the turn alone keeps it
        // from getting a picture.
        for (int f = 0; f < 5; f++) Assert.Equal(0u, Frame(cache, turned, Label(degrees: 12f)));
        Assert.Equal(0, pictures.Made);

        pictures.Refuse = true;
        for (int f = 0; f < 5; f++) Assert.Equal(0u, Frame(cache, refused, Label()));
        Assert.Equal(0, cache.PictureCount);
    }

    [Fact]
    public void A_label_no_longer_drawn_loses_its_picture()
    {
        var pictures = new CountedPictures();
        using var cache = new LabelCache(pictures);
        object gone = new(), shown = new();
        for (int f = 0; f < 3; f++)
        {
            Frame(cache, gone, Label());
            // Calls TryDraw directly, because Frame would call Update again and put the two labels
            // in different frames.
            cache.TryDraw(shown, Font, Label(text: "+25"));
        }
        Assert.Equal(2, cache.PictureCount);
        // Only the other label is drawn from now on.
        for (int f = 0; f < LabelCache.UnusedFrames + 64; f++) Frame(cache, shown, Label(text: "+25"));
        // The loop runs 64 frames past the limit, so the exact frame of freeing does not matter.
        // The label still drawn keeps its picture.
        Assert.Equal((1, 1), (cache.PictureCount, pictures.Freed));
    }
}

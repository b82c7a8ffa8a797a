/*
 * Reads the alpha of drawn icons straight from their pixel bytes, to check coverage a little below
 * the middle and full transparency at both ends of row 0.
 */
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class IconTests
{
    [Theory]
    [InlineData("coin")]
    [InlineData("hand")]
    public void IconsCoverTheirMiddleAndLeaveTheirCornersClear(string kind)
    {
        Sprite s = kind == "coin" ? Icons.Coin(128) : Icons.HandPointer(160);
        int w = s.Picture.Width, h = s.Picture.Height;
        Assert.Equal(w * h * 4, s.Picture.Pixels!.Length);
        Assert.True(Alpha(s, w / 2, (int)(h * 0.6f)) > 0.3f, "middle is covered");
        Assert.Equal(0f, Alpha(s, 0, 0));
        Assert.Equal(0f, Alpha(s, w - 1, 0));
    }

    private static float Alpha(Sprite s, int x, int y)
    {
        byte[] p = s.Picture.Pixels!;
        // Pixels run row by row, four bytes each: in a 128-wide picture, (64, 76) starts at byte
        // (76 * 128 + 64) * 4 = 39168.
        int i = (y * s.Picture.Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]).A;
    }
}

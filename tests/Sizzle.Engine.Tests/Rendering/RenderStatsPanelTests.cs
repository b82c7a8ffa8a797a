using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.Gpu;

namespace Sizzle.Engine.Tests.Rendering;

public class RenderStatsPanelTests
{
    /// <summary>
    /// The same window at scale 1 and on a HiDPI screen: the letters take the same share of the
    /// picture, so the table reads alike on both (a fixed pixel size halves it at scale 2).
    /// </summary>
    [Theory]
    [InlineData(450, 800, 1f, 10)]
    [InlineData(450, 800, 2f, 20)]
    [InlineData(450, 800, 1.5f, 15)]
    [InlineData(675, 1200, 1f, 20)]
    [InlineData(675, 1200, 2f, 40)]
    // A bad scale from the window system draws as at scale 1.
    [InlineData(675, 1200, float.NaN, 20)]
    [InlineData(450, 800, 0f, 10)]
    public void The_debug_table_letters_follow_the_windows_pixel_scale(int windowWidth, int windowHeight, float scale, int expected)
    {
        float s = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        var window = new WindowPixels(windowWidth, windowHeight, (int)(windowWidth * s), (int)(windowHeight * s));
        Letterbox box = window.Fit(9f / 16f);
        Assert.Equal(expected, RenderStatsPanel.TextSize(box.Height, scale));
    }
}

using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // window w, h → picture x, y, w, h for a 9:16 game
    [InlineData(900, 1600, 0, 0, 900, 1600)]
    [InlineData(1600, 1600, 350, 0, 900, 1600)]
    [InlineData(900, 2000, 0, 200, 900, 1600)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 900, 0, 0, 0, 0)]
    [InlineData(-5, 900, 0, 0, 0, 0)]
    public void The_picture_keeps_its_proportions_centred_in_the_window(int ww, int wh, int x, int y, int w, int h)
        => Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh, 9f / 16f));

    [Fact]
    public void Window_points_become_game_points_with_the_origin_at_the_bottom_left_of_the_picture()
    {
        Letterbox box = Letterbox.Fit(1600, 1600, 9f / 16f); // picture at x 350..1250, full height
        Assert.Equal(new Vector2(0, 1600), box.WindowToGame(new Vector2(350, 0)));
        Assert.Equal(new Vector2(900, 0), box.WindowToGame(new Vector2(1250, 1600)));
        Assert.Equal(new Vector2(450, 800), box.WindowToGame(new Vector2(800, 800)));
        // In the bar to the left the point is off the game screen, not folded onto it.
        Assert.True(box.WindowToGame(new Vector2(100, 800)).X < 0);
        Vector2 p = new(123, 456);
        Assert.Equal(p, box.WindowToGame(box.GameToWindow(p)));
    }

    [Fact]
    public void A_nonsense_aspect_gives_an_empty_picture_rather_than_a_division_by_zero()
    {
        Assert.True(Letterbox.Fit(800, 600, 0f).IsEmpty);
        Assert.True(Letterbox.Fit(800, 600, float.NaN).IsEmpty);
    }
}

/*
 * Checks how the top bar writes a coin total to its label, at once or as a timed count, and that a
 * settings click disturbs nothing. Each test builds a bar in a fresh PanelRig, calls SetCurrency,
 * steps frames by hand and reads the label back. A timed count moves only as frames run, so the
 * rig's frame length decides which values a test can see.
 */
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class UITopBarTests
{
    private static UITopBar Build(PanelRig rig) => rig.Panel<UITopBar>("TopBar", (p, root) =>
    {
        p.tmpCurrency = rig.Add<Text>("Coins", root);
        p.buttonSettings = rig.Add<Button>("Settings", root);
    });

    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(45, "045")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1234, "1234")]
    public void TheTotalIsPaddedToThreeDigits(int coins, string shown)
    {
        using var rig = new PanelRig();
        UITopBar bar = Build(rig);
        // No frame runs before the assertion, so the call without a duration has to write the
        // label itself.
        bar.SetCurrency(coins);
        Assert.Equal(shown, bar.tmpCurrency!.Value);
    }

    [Fact]
    public void ACountRunsLinearlyFromTheShownTotalRoundingHalvesToEven()
    {
        // Quarter-second frames keep every sampled value exact: 2.5 k coins after k frames.
        using var rig = new PanelRig(frameDelta: 0.25f);
        UITopBar bar = Build(rig);
        bar.SetCurrency(5);
        bar.SetCurrency(15, 1f);
        Assert.Equal("005", bar.tmpCurrency!.Value); // unchanged until the tween's first update

        var shown = new List<string>();
        // Four quarter-second frames finish the one-second count; the fifth shows that the label
        // then stays at 015.
        for (int i = 0; i < 5; i++)
        {
            rig.Frame();
            shown.Add(bar.tmpCurrency.Value);
        }
        // Made between frames, the count's first update is a quarter in: 7.5, 10, 12.5, 15. Halves go to the even neighbour.
        Assert.Equal(new[] { "008", "010", "012", "015", "015" }, shown);
    }

    [Fact]
    public void ASecondCountStartsFromTheTotalLastSetNotFromTheLabel()
    {
        using var rig = new PanelRig(frameDelta: 0.25f);
        UITopBar bar = Build(rig);
        bar.SetCurrency(0);
        bar.SetCurrency(100, 1f);
        rig.Frames(2);
        bar.SetCurrency(200, 1f); // the label reads 050; the new count goes from 100
        rig.Frames(1);
        // A quarter of the way from 100 to 200 is 125. Starting from the label's 50 would give
        // 87.5 instead.
        Assert.Equal("125", bar.tmpCurrency!.Value);
        rig.Frames(3);
        Assert.Equal("200", bar.tmpCurrency.Value);
    }

    [Fact]
    public void SettingATotalDuringACountShowsItAtOnceWhileTheCountGoesOnWritingItsOwn()
    {
        using var rig = new PanelRig(frameDelta: 0.25f);
        UITopBar bar = Build(rig);
        bar.SetCurrency(0);
        bar.SetCurrency(40, 1f);
        rig.Frames(2);

        bar.SetCurrency(7);
        Assert.Equal("007", bar.tmpCurrency!.Value);
        // The third frame of the count from 0 to 40 is at 40 × 0.75 = 30, which overwrites the
        // 007.
        rig.Frame();
        Assert.Equal("030", bar.tmpCurrency.Value);
        rig.Frames(5);
        Assert.Equal("040", bar.tmpCurrency.Value);
    }

    [Fact]
    public void TheSettingsButtonClicksWithoutEffect()
    {
        using var rig = new PanelRig();
        UITopBar bar = Build(rig);
        bar.SetCurrency(12);
        Assert.Equal(1, bar.buttonSettings!.OnClick.ListenerCount);
        Assert.True(bar.buttonSettings.Click());
        Assert.Equal("012", bar.tmpCurrency!.Value);
        Assert.Empty(rig.Game.Errors);
    }
}

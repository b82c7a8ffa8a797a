/*
 * Checks the panel shown at the end of a level: stars from performance, the coin total counting up
 * while coins fly to it, and the two buttons. The star table calls StarsEarned directly. The other
 * tests start a level in InterfaceRig, end it with a chosen reward and performance, and step
 * frames to follow the panel's animation. The reward is already in the player's currency by then,
 * so the panel has to count from the total before it.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class UIPanelEndGameTests
{
    /// <summary>
    /// The product has to be rounded as a float: 0.7f lies slightly under 0.7, and 5 times it
    /// becomes 3.5 as a float, but stays just below as a double and would give 3. A performance
    /// that is not a number earns no stars.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 2)]   // 1.5 goes to 2
    [InlineData(5, 0.5f, 2)]   // 2.5 goes to 2
    [InlineData(5, 0.7f, 4)]   // 3.5 goes to 4
    [InlineData(5, 0.3f, 2)]   // 1.5 goes to 2
    [InlineData(4, 0.625f, 2)] // 2.5 goes to 2
    [InlineData(3, 1f, 3)]
    [InlineData(3, 0f, 0)]
    [InlineData(3, 0.1f, 0)]
    [InlineData(0, 1f, 0)]
    [InlineData(3, float.NaN, 0)]
    public void StarsAreThePerformanceInStarsRoundedHalvesToEven(int starCount, float performance, int expected)
        => Assert.Equal(expected, UIPanelEndGame.StarsEarned(performance, starCount));

    [Fact]
    public void ThePanelCountsFromTheTotalBeforeTheRewardToTheNewTotal()
    {
        using var rig = new InterfaceRig("{ \"currency\": 5 }");
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(130);

        // The 130 coins are paid at once, 5 + 130 = 135, while the panel still shows 005 until its
        // count begins.
        Assert.Equal(135, rig.GameMain.user.currency);
        Assert.Equal("LEVEL 1", panel.tmpLevelNumber!.Value);
        Assert.Equal("130", panel.coinsReward!.Value);
        Assert.Equal("005", panel.currencyPlayer!.Value);
        Assert.Equal(0f, panel.background!.Color.A);

        var shown = new List<(float Time, int Coins)>();
        for (int frame = 1; frame <= 200; frame++)
        {
            rig.Host.Frame();
            shown.Add((frame / 60f, int.Parse(panel.currencyPlayer.Value)));
        }
        // The count starts at the first frame whose number differs from the old total, a little
        // over two seconds in.
        float countStart = shown.First(s => s.Coins != 5).Time;
        Assert.InRange(countStart, 2.0f, 2.55f);
        Assert.Equal(135, shown.Last().Coins);
        // Pairs each frame with the next one: the number may stand still but must not drop.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second.Coins >= p.First.Coins));
        // A value in between shows that the number runs up and doesn't jump to the end.
        Assert.Contains(shown, s => s.Coins is > 5 and < 135);
        Assert.Equal(0.6f, panel.background.Color.A, 3);
    }

    [Fact]
    public void AZeroRewardLeavesTheTotalWhileCoinsStillFlyToIt()
    {
        using var rig = new InterfaceRig("{ \"currency\": 77 }");
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(0);
        Transform parent = panel.travelCoinTemplate!.Transform.Parent!;
        // The coins are copies placed beside their template, so the growth of this count is the
        // number of coins made.
        int before = parent.ChildCount;

        var shown = new HashSet<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            rig.Host.Frame();
            shown.Add(panel.currencyPlayer!.Value);
        }
        // The set gathers each different text seen, so a single entry means the total never
        // flickered in 240 frames.
        Assert.Equal(new[] { "077" }, shown);
        Assert.InRange(parent.ChildCount - before, 10, 14);
    }

    [Fact]
    public void TheFlyingCoinsLandOnTheCoinTotal()
    {
        using var rig = new InterfaceRig();
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(140);
        Transform parent = panel.travelCoinTemplate!.Transform.Parent!;
        int before = parent.ChildCount;
        rig.Host.RunSeconds(4f);

        Vector3 target = panel.currencyPanel!.Transform.Position;
        Vector3 start = panel.travelCoinTemplate.Transform.GetChild(0).Position;
        Assert.True(Vector3.Distance(start, target) > 200f); // they have somewhere to fly
        // The copies come after the children that were there before, so they start at this index.
        for (int i = before; i < parent.ChildCount; i++)
        {
            SceneObject copy = parent.GetChild(i).SceneObject;
            Assert.False(copy.ActiveSelf);
            // The copy's first child is the part that flies. Its position can still be read after
            // the copy is switched off, which shows where it landed.
            Assert.True(Vector3.Distance(copy.Transform.GetChild(0).Position, target) < 2f);
        }
    }

    [Fact]
    public void TheStarsEarnedPopInAndTheOthersStayOff()
    {
        using var rig = new InterfaceRig();
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(130, 0.5f);
        Assert.All(panel.starsFills, s => Assert.False(s!.SceneObject.ActiveSelf));
        rig.Host.RunSeconds(1f);
        // Half of three stars is 1.5, which rounds to 2, so the third stays off.
        Assert.Equal(new[] { true, true, false }, panel.starsFills.Select(s => s!.SceneObject.ActiveSelf));
        Assert.All(panel.starsFills.Take(2), s => Assert.Equal(1f, s!.Transform.LocalScale.X, 4));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void TheButtonsComeLateThenGoToTheNextOrTheSameLevel(bool next, int expectedLevel)
    {
        using var rig = new InterfaceRig("{ \"currency\": 10, \"lastPlayedLevel\": 3 }");
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(200);
        Button button = next ? panel.buttonNextLevel! : panel.buttonReplay!;
        float appears = next ? 0.9f : 1.2f;

        // Frame by frame: the button is out of reach until it appears.
        float reachable = 0f;
        // Stops at the first frame where the button can be hit. If that doesn't happen within 100
        // frames, the value stays 0 and the range check fails.
        for (int frame = 1; frame <= 100 && reachable == 0f; frame++)
        {
            rig.Host.Frame();
            var rect = button.SceneObject.GetBehaviour<RectTransform>()!;
            // ButtonAt gives the button a press at that point would reach, so this tests more than
            // whether the object is switched on.
            if (ReferenceEquals(rig.Host.UI.ButtonAt(InterfaceRig.ScreenCentre(rect)), button)) reachable = frame / 60f;
        }
        Assert.InRange(reachable, appears, appears + 0.1f);

        rig.Host.RunSeconds(0.5f);
        rig.Tap(button);
        Assert.True(rig.GameMain.transitioning);
        // The save had level 3, so level 4 was played and ended: next leads to 5 and replay stays
        // at 4.
        Assert.Equal(expectedLevel, rig.GameMain.currentLevel);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 60));
        // The save is untouched until that level ends.
        Assert.Equal(4, rig.GameMain.user.lastPlayedLevel);
        // 10 + 200, paid once; starting another level adds nothing.
        Assert.Equal(210, rig.GameMain.user.currency);
    }

    [Fact]
    public void ShowingAgainReplaysTheCountFromTheTotalBeforeTheReward()
    {
        using var rig = new InterfaceRig("{ \"currency\": 20 }");
        rig.StartLevel();
        UIPanelEndGame panel = rig.EndLevel(150);
        rig.Host.RunSeconds(4f);
        Assert.Equal("170", panel.currencyPlayer!.Value);

        panel.Show(true);
        // Showing again goes back to 170 - 150 = 20 and hides the buttons at once, before any
        // frame has run.
        Assert.Equal("020", panel.currencyPlayer.Value);
        Assert.False(panel.buttonNextLevel!.SceneObject.ActiveSelf);
        rig.Host.RunSeconds(4f);
        Assert.Equal("170", panel.currencyPlayer.Value);
        Assert.True(panel.buttonReplay!.SceneObject.ActiveSelf);
    }
}

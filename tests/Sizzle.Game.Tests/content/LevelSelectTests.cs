/*
 * Drives the level select panel through simulated taps and key presses, from saved progress to a
 * running replay. The progress is written to the preferences and loaded into the user before the
 * main screen opens, and the panel is then reached through its entrance button. The steps share
 * one rig and build on each other: the tiles captured at the first opening are tapped and read
 * again after the panel has been closed and reopened.
 */
using System.Numerics;
using Sizzle.Content.Scenes.LevelSelect;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class LevelSelectTests
{
    private static void Tap(ContentRig rig, Button? b)
    {
        Assert.NotNull(b);
        Span<Vector2> corners = stackalloc Vector2[4];
        b.SceneObject.GetBehaviour<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle of the button.
        rig.Host.Script.Tap((corners[0] + corners[2]) / 2f);
        rig.Host.RunFrames(2);
    }

    // The padlock's turn in degrees, either way round.
    private static float Angle(LevelTile tile)
    {
        float z = tile.lockMark!.Transform.LocalEulerAngles.Z;
        // Maps the upper half of the circle to negative angles, so a small turn backwards reads as
        // -10 rather than 350 and the absolute value measures the swing.
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void TheLevelsButtonListsEveryReachedLevelWithItsBestAndReplaysOne()
    {
        using var rig = new ContentRig();
        var prefs = rig.Host.Preferences;
        prefs.SetInt(User.LastPlayedLevelKey, 2);
        prefs.SetInt(User.LevelReachedKey, 4);
        prefs.SetInt(User.BestStarsKey(1), 3);
        prefs.SetInt(User.BestScoreKey(1), 1250);
        prefs.SetInt(User.BestStarsKey(3), 1);
        prefs.SetInt(User.BestScoreKey(3), 610);
        // Load comes after the writes so that the user picks up these values; levels 2 and 4 are
        // deliberately left without a best.
        rig.GameMain.user.Load();
        rig.GameMain.GoToMainScreen();
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.FindFirstObjectByType<MainMenuController>() is not null, 600));
        rig.Host.RunFrames(240);
        LevelSelectMenu select = rig.Host.Scenes.FindFirstObjectByType<LevelSelectMenu>()!;
        Button? levels = select.entrance;

        Tap(rig, levels);
        Assert.True(select.IsOpen);
        LevelTile[] shown = select.tiles.Where(t => t.SceneObject.ActiveSelf && !t.locked).ToArray();
        // A reached level of 4 opens five tiles, the fifth being the one still unplayed.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shown.Select(t => t.level));
        // The rest of the page shows the levels to come, locked: a tap on one plays nothing.
        LevelTile[] locked = select.tiles.Where(t => t.SceneObject.ActiveSelf && t.locked).ToArray();
        Assert.Equal(Enumerable.Range(6, LevelSelectMenu.TilesPerPage - 5), locked.Select(t => t.level));
        Assert.All(locked, t => Assert.True(t.lockMark!.ActiveSelf));
        Assert.All(shown, t => Assert.False(t.lockMark!.ActiveSelf));
        // ...but the press is answered: that tile's padlock shakes and settles, the others stay still.
        Tap(rig, locked[0].button);
        float widest = 0f, others = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            // The angle is sampled on each of the 40 frames because the shake ends at rest: a
            // single late reading would miss it.
            widest = MathF.Max(widest, MathF.Abs(Angle(locked[0])));
            others = MathF.Max(others, MathF.Abs(Angle(locked[1])));
            rig.Host.Frame();
        }
        Assert.True(widest > 5f, $"the padlock turned at most {widest:0.0} degrees");
        Assert.Equal(0f, others);
        Assert.Equal(0f, Angle(locked[0]), 2);
        Assert.True(select.IsOpen);
        Assert.False(LevelController.HasInstance());
        // Esc closes the panel as BACK does; the entrance opens it again.
        rig.Host.Keys.Tap(Sizzle.Engine.Input.Key.Escape);
        rig.Host.Frame();
        Assert.False(select.IsOpen);
        Tap(rig, levels);
        Assert.True(select.IsOpen);
        // Levels 2 and 4 have no saved score and show 0, while level 5 shows NEW.
        Assert.Equal(new[] { "1,250", "0", "610", "0", "NEW" }, shown.Select(t => t.score!.Value));
        int Lit(LevelTile t) => t.stars.Count(s => s!.Color.A == 1f);
        Assert.Equal(new[] { 3, 0, 1, 0, 0 }, shown.Select(Lit));

        // Index 2 is level 3, which differs from the last played level 2, so the checks below can
        // tell the two apart.
        Tap(rig, shown[2].button);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 600));
        Assert.Equal(3, rig.GameMain.currentLevel);
        Assert.Equal(2, rig.GameMain.user.lastPlayedLevel); // a replay changes nothing saved until it ends
        Assert.Empty(rig.Problems);
    }
}

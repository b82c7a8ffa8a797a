/*
 * Checks the main menu as authored: the timed entrance of the logo, the coin panel and the Play
 * button, and what a press on Play does. Each test writes a save, lets InterfaceRig load the menu,
 * and steps frames until the part it needs has appeared. A press moves GameMain to the level after
 * the last one in the save and begins a scene change.
 */
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui.Panels;

public sealed class MainMenuControllerTests
{
    private static MainMenuController Menu(InterfaceRig rig) => rig.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;

    [Fact]
    public void TheLogoTheCoinsAndThePlayButtonComeInOneAfterAnother()
    {
        using var rig = new InterfaceRig("{ \"currency\": 45, \"lastPlayedLevel\": 2 }");
        MainMenuController menu = Menu(rig);
        SceneObject[] elements = { menu.logo!, menu.currencyPanel!, menu.buttonPlay!.SceneObject };
        Assert.Equal("045", menu.topBar!.tmpCurrency!.Value);

        // Per element: the first frame end time it was on, and the first at which it had finished growing.
        var on = new float?[3];
        // Both arrays are filled with ??=, so they keep the first time and later frames don't move
        // it.
        var grown = new float?[3];
        float peak = 0f;
        // 90 frames are 1.5 s, well past the last element's end at about 1 s.
        for (int frame = 1; frame <= 90; frame++)
        {
            rig.Host.Frame();
            float time = (frame + 1) / 60f; // the menu was made in the rig's last frame
            for (int i = 0; i < 3; i++)
            {
                if (!elements[i].ActiveSelf) continue;
                on[i] ??= time;
                float scale = elements[i].Transform.LocalScale.X;
                peak = MathF.Max(peak, scale);
                // The scale swings past 1 and comes back, so exact equality is used to find the
                // frame where it has settled on its end value.
                if (scale == 1f) grown[i] ??= time;
            }
        }
        // Starts are 0.2 s apart while growing takes about 0.3 s, so the elements overlap: the
        // coins start at 0.5 s, before the logo is done at 0.6 s.
        float[] starts = { 0.3f, 0.5f, 0.7f };
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(on[i]!.Value, starts[i], starts[i] + 0.04f);
            Assert.InRange(grown[i]!.Value, starts[i] + 0.29f, starts[i] + 0.36f);
        }
        Assert.InRange(peak, 1.05f, 1.15f); // the back-out overshoot
        Assert.DoesNotContain(rig.Problems, p => p.Contains("MainMenu"));
    }

    [Fact]
    public void PlayIsOutOfReachUntilItAppearsThenStartsTheLevelAfterTheSave()
    {
        using var rig = new InterfaceRig("{ \"currency\": 45, \"lastPlayedLevel\": 2 }");
        Button play = Menu(rig).buttonPlay!;
        var at = InterfaceRig.ScreenCentre(play.SceneObject.GetBehaviour<RectTransform>()!);

        // Still before the button's start at 0.7 s, so the press below must hit nothing that
        // starts a level.
        rig.Host.RunSeconds(0.5f);
        Assert.NotSame(play, rig.Host.UI.ButtonAt(at));
        rig.Host.PressAt(at);
        rig.Host.ReleaseAt(at);
        Assert.False(rig.GameMain.transitioning);

        rig.Host.RunSeconds(0.5f);
        Assert.Same(play, rig.Host.UI.ButtonAt(InterfaceRig.ScreenCentre(play.SceneObject.GetBehaviour<RectTransform>()!)));
        rig.Tap(play);
        Assert.True(rig.GameMain.transitioning);
        // The level number changes with the press itself, from the saved 2 to 3, before the new
        // scene is ready.
        Assert.Equal(3, rig.GameMain.currentLevel);
        Assert.True(rig.Host.RunUntil(() => !rig.GameMain.transitioning, 10));
        Assert.Equal(GameMain.GameState.Game, rig.GameMain.currentGameState);
    }

    [Fact]
    public void ASecondPressDuringTheSceneChangeStartsNoSecondLoad()
    {
        using var rig = new InterfaceRig("{ \"lastPlayedLevel\": 4 }");
        rig.Host.RunSeconds(1.1f);
        Button play = Menu(rig).buttonPlay!;
        int levelLoads = 0;
        rig.Host.Scenes.SceneLoaded += (scene, _) => levelLoads += scene.Name == GameMain.LevelSceneName ? 1 : 0;

        // Both clicks return true, so the button accepts them and it is the game that has to
        // ignore the second.
        Assert.True(play.Click());
        Assert.True(play.Click()); // the same frame: the menu is still there, the game is already changing scenes
        rig.Host.RunFrames(5);

        Assert.Equal(1, levelLoads);
        // One step on from the saved 4; a second press that counted would give 6.
        Assert.Equal(5, rig.GameMain.currentLevel);
    }
}

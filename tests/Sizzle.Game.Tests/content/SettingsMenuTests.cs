/*
 * Works the settings panel through its buttons and keys, from the main menu and over a level's
 * pause overlay, and checks what reaches the disk. OpenMenu loads the main menu and lets it run
 * for a while, Tap presses the middle of a button, and Dimming measures how far plain full-screen
 * images darken the picture. Saved values are read through a new SettingsStore or PreferenceStore
 * on the rig's data folder, so they come from the files and not from the live objects.
 */
using System.Numerics;
using Sizzle.Content.Scenes.LevelUI;
using Sizzle.Content.Scenes.Settings;
using Sizzle.Content.Ui;
using Sizzle.Engine.Input;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class SettingsMenuTests
{
    private static void Tap(ContentRig rig, Button? b)
    {
        // The menus' button fields are nullable, so a button that was not wired up fails here and
        // not as a null dereference below.
        Assert.NotNull(b);
        Span<Vector2> corners = stackalloc Vector2[4];
        b.SceneObject.GetBehaviour<RectTransform>()!.GetWorldCorners(corners);
        rig.Host.Script.Tap((corners[0] + corners[2]) / 2f);
        rig.Host.RunFrames(2);
    }

    /// <summary>How much of the picture's light the plain full-screen layers take away together.</summary>
    private static float Dimming(ContentRig rig)
    {
        var images = new List<Image>();
        rig.Host.Scenes.FindObjectsByType(images);
        Span<Vector2> corners = stackalloc Vector2[4];
        // Layers multiply: two with alpha 0.5 leave 0.25 of the light, so the result is 0.75. A
        // second dim on top of the first therefore changes the measured value.
        float light = 1f;
        foreach (Image image in images)
        {
            // Images that are inactive, carry a sprite or are fully transparent do not count as a
            // dimming layer.
            if (!image.IsActiveAndEnabled || image.Sprite is not null || image.Color.A <= 0f) continue;
            image.RectTransform.GetWorldCorners(corners);
            // Corner 0 is the low one and corner 2 the high one; an edge may fall short of the
            // screen's by one unit and still count as covering it.
            bool coversScreen = corners[0].X <= 1f && corners[0].Y <= 1f
                && corners[2].X >= rig.Host.ScreenWidth - 1f && corners[2].Y >= rig.Host.ScreenHeight - 1f;
            if (coversScreen) light *= 1f - image.Color.A;
        }
        return 1f - light;
    }

    private static (SettingsMenu Settings, MainMenuController Menu) OpenMenu(ContentRig rig)
    {
        rig.GameMain.GoToMainScreen();
        MainMenuController? menu = null;
        Assert.True(rig.Host.RunUntil(() => (menu = rig.Host.Scenes.FindFirstObjectByType<MainMenuController>()) is not null, 600));
        rig.Host.RunFrames(240);
        return (rig.Host.Scenes.FindFirstObjectByType<SettingsMenu>()!, menu!);
    }

    [Fact]
    public void TheGearOpensThePanelWhoseChangesReachSettingsJsonAndNeverTheSave()
    {
        using var rig = new ContentRig();
        (SettingsMenu settings, MainMenuController menu) = OpenMenu(rig);
        // Puts a known value into the save and writes it, so there is a file whose bytes can be
        // compared after the settings change.
        rig.Host.Preferences.SetInt(User.CurrencyKey, 77);
        Assert.True(rig.Host.Preferences.Save());
        string save = Path.Combine(rig.Host.DataFolder, PreferenceStore.FileName);
        byte[] before = File.ReadAllBytes(save);

        Tap(rig, menu.topBar!.buttonSettings);
        Assert.True(settings.IsOpen);
        Assert.Equal(MenuCard.Dim.A, Dimming(rig), 3);
        // The expected values depend on the settings a new rig starts with: two presses must end
        // at 80%, one must turn VSync off, and one must bring the frame cap to entry 1.
        Tap(rig, settings.masterDown);
        Tap(rig, settings.masterDown);
        Tap(rig, settings.buttonVSync);
        Tap(rig, settings.buttonFrameCap);
        Assert.Equal("80%", settings.master!.Value);

        // The panel is still open here, so the changes must be written as they are made and not on
        // closing.
        GameSettings saved = new SettingsStore(rig.Host.DataFolder).Current;
        Assert.Equal(0.8f, saved.MasterVolume, 3);
        Assert.False(saved.VSync);
        Assert.Equal(SettingsMenu.FrameCaps[1], saved.FrameCap);
        Assert.Equal(before, File.ReadAllBytes(save));

        Tap(rig, settings.buttonClose);
        Assert.False(settings.IsOpen);
        rig.Host.Keys.Tap(Key.F10);
        rig.Host.Frame();
        Assert.True(settings.IsOpen);
        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.False(settings.IsOpen);
        // Esc must be used up by closing the panel and must not pause the game as well.
        Assert.False(rig.Host.IsPaused);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void ResetProgressErasesOnlyAfterTheConfirmation()
    {
        using var rig = new ContentRig();
        (SettingsMenu settings, _) = OpenMenu(rig);
        rig.Host.Preferences.SetInt(User.CurrencyKey, 300);
        rig.Host.Preferences.SetInt(User.LastPlayedLevelKey, 4);
        // Loads the values into the live user, so the zeros checked at the end come from the reset
        // and not from a user that was empty all along.
        rig.GameMain.user.Load();
        settings.Open();
        rig.Host.Frame();

        Tap(rig, settings.buttonReset);
        Assert.True(settings.confirmRow!.ActiveSelf);
        Tap(rig, settings.buttonResetNo);
        Assert.False(settings.confirmRow.ActiveSelf);
        Assert.Equal(300, rig.Host.Preferences.GetInt(User.CurrencyKey));

        Tap(rig, settings.buttonReset);
        Tap(rig, settings.buttonResetYes);
        // The new store shows that the erasure reached the disk; the two checks after it show that
        // the loaded user was cleared too.
        Assert.Equal(0, new PreferenceStore(rig.Host.DataFolder).GetInt(User.CurrencyKey));
        Assert.Equal(0, rig.GameMain.user.currency);
        Assert.Equal(0, rig.GameMain.user.lastPlayedLevel);
    }

    [Theory]
    [InlineData("the overlay's button")]
    [InlineData("F10")]
    public void OverThePauseOverlayTheSettingsOpenAndEscClosesThemBeforeItResumes(string opener)
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        PauseMenu? pause = null;
        Assert.True(rig.Host.RunUntil(() => (pause = rig.Host.Scenes.FindFirstObjectByType<PauseMenu>()) is not null, 600));
        rig.Host.RunFrames(30);
        SettingsMenu settings = rig.Host.Scenes.FindFirstObjectByType<SettingsMenu>()!;

        // This first Esc raises the pause overlay; both openers then start from the same held
        // level.
        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.True(rig.Host.IsPaused);
        if (opener == "F10")
        {
            rig.Host.Keys.Tap(Key.F10);
            rig.Host.Frame();
        }
        else
        {
            Tap(rig, pause!.buttonSettings);
        }
        Assert.True(settings.IsOpen, $"{opener} did not open the settings over the pause overlay");
        Assert.True(rig.Host.IsPaused);
        Assert.True(pause!.overlay!.ActiveSelf);
        // One dim over the level, the pause overlay's, not the settings' own on top of it.
        Assert.Equal(MenuCard.Dim.A, Dimming(rig), 3);
        Tap(rig, settings.buttonVSync);
        Assert.True(settings.IsOpen, "the panel over the pause overlay did not take the press");

        // The first Esc only closes the panel: the game stays held under its overlay.
        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.False(settings.IsOpen);
        Assert.True(rig.Host.IsPaused);
        Assert.True(pause.overlay.ActiveSelf);

        // With the panel gone, the same key now reaches the pause overlay and resumes the level.
        rig.Host.Keys.Tap(Key.Escape);
        rig.Host.Frame();
        Assert.False(rig.Host.IsPaused);
        Assert.False(pause.overlay.ActiveSelf);
        Assert.Empty(rig.Problems);
    }
}

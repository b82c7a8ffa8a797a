/*
 * Lays out the settings controls in code and hands them to a SettingsMenu, which does the reading
 * and writing of the settings. Build makes the canvas and menu, then the overlay and card, then
 * the rows and buttons, and wires the menu last. The row helpers return the text that shows a
 * value and pass the buttons out, so Build alone fills the menu's fields. The main menu and the
 * level UI each call Build and connect their own settings button to the returned menu's Open.
 */
using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.Settings;

/// <summary>
/// The settings panel on a canvas of its own, above the menu and the pause overlay: a cream card
/// with a "SETTINGS" ribbon, a row per setting (its name, then − and + or one value button), a
/// red "RESET PROGRESS" that asks again before it erases anything, and DONE.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Must stay above PausePanel.SortOrder (40), since the panel opens over the pause overlay.
    /// </summary>
    public const int SortOrder = 60;

    private static readonly Vector2 CardSize = new(900f, 1560f);
    private const float RowHeight = 150f;

    public static SettingsMenu Build()
    {
        Canvas canvas = UiKit.Canvas("SettingsCanvas", SortOrder);
        // The menu sits on the canvas object, not on the overlay that gets hidden: its OnDisable
        // drops the F10 command, so on the overlay it could not be reopened by key.
        SettingsMenu menu = canvas.SceneObject.AddBehaviour<SettingsMenu>();
        RectTransform overlay = MenuCard.Overlay("Panel", canvas.Transform);
        menu.dim = overlay.SceneObject.GetBehaviour<Image>();
        // Kept apart from the image because Open clears the image's alpha over a pause and needs
        // the full colour again elsewhere.
        menu.dimColor = MenuCard.Dim;
        Transform c = MenuCard.Card(overlay.Transform, CardSize, Vector2.Zero, 820f, "SETTINGS", 80f, 560f);

        // Height of the current row from the card's centre. Each later row lowers it inside its
        // own call, so the order of the calls is the order on screen: 520, 370, 220, 70, -80,
        // -230.
        float y = 520f;
        menu.master = VolumeRow(c, "MASTER", y, out menu.masterDown, out menu.masterUp);
        menu.music = VolumeRow(c, "MUSIC", y -= RowHeight, out menu.musicDown, out menu.musicUp);
        menu.effects = VolumeRow(c, "EFFECTS", y -= RowHeight, out menu.effectsDown, out menu.effectsUp);
        menu.fullscreen = ValueRow(c, "FULLSCREEN", y -= RowHeight, out menu.buttonFullscreen);
        menu.vsync = ValueRow(c, "VSYNC", y -= RowHeight, out menu.buttonVSync);
        menu.frameCap = ValueRow(c, "FRAME CAP", y -= RowHeight, out menu.buttonFrameCap);

        // The whole sum is subtracted, 150 + 30, which puts the button at -410 with a wider gap
        // above it.
        menu.buttonReset = Button("ResetButton", c, Centre, new Vector2(620f, TouchTarget), new Vector2(0f, y -= RowHeight + 30f),
            Palette.Tomato, Palette.TomatoDeep, Palette.Wine, "RESET PROGRESS", 52f, Palette.Wine);
        menu.buttonClose = Button("DoneButton", c, Bottom, new Vector2(520f, 150f), new Vector2(0f, 120f),
            Palette.Leaf, Palette.LeafDeep, Color.FromHex("#1C7A2C"), "DONE", 80f, Palette.Forest);

        // The confirmation covers the card's lower part, so the first press alone erases nothing.
        RectTransform confirm = Element("Confirm", c, Bottom, new Vector2(860f, 480f), new Vector2(0f, 250f));
        confirm.SceneObject.AddBehaviour<Image>().Sprite = Art.Panel(Color.FromHex("#FFE1D6"), Color.FromHex("#FFC9B8"), 50f, 6f, Palette.TomatoDeep);
        Caption("Question", confirm.Transform, "Erase all coins and levels?", 54f, Palette.Wine).At(Top, new Vector2(800f, 90f), new Vector2(0f, -80f));
        Caption("Warning", confirm.Transform, "This cannot be undone.", 42f, Palette.InkSoft).At(Top, new Vector2(800f, 70f), new Vector2(0f, -160f));
        menu.buttonResetYes = Button("YesButton", confirm.Transform, Centre, new Vector2(340f, TouchTarget), new Vector2(-190f, -115f),
            Palette.Tomato, Palette.TomatoDeep, Palette.Wine, "ERASE", 60f, Palette.Wine);
        menu.buttonResetNo = Button("NoButton", confirm.Transform, Centre, new Vector2(340f, TouchTarget), new Vector2(190f, -115f),
            Palette.Leaf, Palette.LeafDeep, Color.FromHex("#1C7A2C"), "KEEP", 60f, Palette.Forest);
        menu.confirmRow = confirm.SceneObject;
        confirm.SceneObject.SetActive(false);

        menu.panel = overlay.SceneObject;
        overlay.SceneObject.SetActive(false);
        // Wire skips any button that is still null without an error, so it has to follow every
        // assignment above.
        menu.Wire();
        return menu;
    }

    private static void RowName(Transform card, string name, float y)
    {
        Text t = Caption(name + "Name", card, name, 54f, Palette.Ink).At(Centre, new Vector2(360f, 100f), new Vector2(-220f, y));
        t.Alignment = TextAnchor.MiddleLeft;
    }

    // The controls of every row end 40 units inside the card's right edge, as the names start 50 inside its left.
    private static Text VolumeRow(Transform card, string name, float y, out Button? down, out Button? up)
    {
        // The name spans x -400 to -40; the value, 180 wide at 185, sits midway between the
        // buttons at 30 and 340.
        RowName(card, name, y);
        down = Button(name + "Down", card, Centre, new Vector2(TouchTarget), new Vector2(30f, y),
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), string.Empty, 1f, Palette.Ink);
        up = Button(name + "Up", card, Centre, new Vector2(TouchTarget), new Vector2(340f, y),
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), string.Empty, 1f, Palette.Ink);
        // Drawn signs rather than the font's: its hyphen is a short dash beside a broad plus.
        Sign(down, plus: false);
        Sign(up, plus: true);
        // The text is a placeholder; Open writes the stored volume over it.
        return Caption(name + "Value", card, "100%", 58f, Palette.TomatoDeep).At(Centre, new Vector2(180f, 100f), new Vector2(185f, y));
    }

    private static void Sign(Button button, bool plus)
    {
        // Relies on UiKit's button having a child named "Face"; the ! only silences the compiler.
        Transform face = button.Transform.Find("Face")!;
        Sprite bar = Art.Panel(Color.White, Color.White, 7f);
        Picture("Across", face, bar, Centre, new Vector2(58f, 16f), Vector2.Zero);
        if (plus) Picture("Upright", face, bar, Centre, new Vector2(16f, 58f), Vector2.Zero);
    }

    private static Text ValueRow(Transform card, string name, float y, out Button? button)
    {
        RowName(card, name, y);
        // Spans x 50 to 400, clear of the name, and shows the value on its own face, so pressing
        // the value changes it.
        button = Button(name + "Button", card, Centre, new Vector2(350f, TouchTarget), new Vector2(225f, y),
            Color.FromHex("#FFC04D"), Palette.Honey, Color.FromHex("#C96A00"), string.Empty, 1f, Palette.Caramel);
        return Label("Value", button.Transform.Find("Face")!, "OFF", 54f, Color.White, Palette.Caramel, 5f).Stretched(10f);
    }
}

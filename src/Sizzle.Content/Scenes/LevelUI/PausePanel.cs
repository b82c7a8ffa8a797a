using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// The pause button at the top left of the level and the pause overlay on a canvas of its own
/// above every panel: the kitchen dimmed, a cream card with a "PAUSED" ribbon and the big
/// buttons Resume, Settings, Restart level and Main menu, in the style of the end-of-level card.
/// </summary>
public static class PausePanel
{
    public const int SortOrder = 40;

    public static PauseMenu Build()
    {
        Canvas canvas = UiKit.Canvas("PauseCanvas", SortOrder);
        Transform root = canvas.Transform;
        PauseMenu menu = canvas.SceneObject.AddBehaviour<PauseMenu>();

        Button pause = Button("PauseButton", root, TopLeft, new Vector2(TouchTarget), new Vector2(100f, -100f),
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), string.Empty, 1f, Palette.Ink);
        Transform face = pause.Transform.Find("Face")!;
        Picture("BarLeft", face, Art.Panel(Color.White, Color.White, 8f), Centre, new Vector2(20f, 60f), new Vector2(-16f, 0f));
        Picture("BarRight", face, Art.Panel(Color.White, Color.White, 8f), Centre, new Vector2(20f, 60f), new Vector2(16f, 0f));
        menu.buttonPause = pause;

        RectTransform overlay = MenuCard.Overlay("Overlay", root);
        Transform c = MenuCard.Card(overlay.Transform, new Vector2(820f, 950f), new Vector2(0f, -40f), 800f, "PAUSED", 86f, 520f);

        menu.buttonResume = Button("ResumeButton", c, Centre, new Vector2(600f, 170f), new Vector2(0f, 200f),
            Palette.Leaf, Palette.LeafDeep, Color.FromHex("#1C7A2C"), "RESUME", 88f, Palette.Forest);
        menu.buttonSettings = Button("SettingsButton", c, Centre, new Vector2(600f, TouchTarget), new Vector2(0f, 20f),
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), "SETTINGS", 60f, Palette.Ink);
        menu.buttonRestart = Button("RestartButton", c, Centre, new Vector2(600f, TouchTarget), new Vector2(0f, -145f),
            Color.FromHex("#FFC04D"), Palette.Honey, Color.FromHex("#C96A00"), "RESTART LEVEL", 60f, Palette.Caramel);
        menu.buttonMainMenu = Button("MainMenuButton", c, Centre, new Vector2(600f, TouchTarget), new Vector2(0f, -310f),
            Palette.Tomato, Palette.TomatoDeep, Palette.Wine, "MAIN MENU", 60f, Palette.Wine);
        Caption("Hint", c, "Esc resumes", 44f, Palette.InkSoft).At(Bottom, new Vector2(600f, 60f), new Vector2(0f, 58f));

        menu.overlay = overlay.SceneObject;
        overlay.SceneObject.SetActive(false);
        menu.Wire();
        return menu;
    }
}

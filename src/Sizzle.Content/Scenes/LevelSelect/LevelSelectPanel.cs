using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.LevelSelect;

/// <summary>
/// The level select on a canvas of its own over the main menu: a cream card with a "LEVELS"
/// ribbon, a grid of 3 × 4 level tiles (a photo slot, the number, three stars, the best score),
/// page arrows when there are more levels, and BACK.
/// </summary>
public static class LevelSelectPanel
{
    public const int SortOrder = 50;

    private static readonly Vector2 CardSize = new(960f, 1500f);

    // Below the menu's top bar, so the ribbon leaves the gear and the coins in view.
    private static readonly Vector2 CardPosition = new(0f, -60f);
    private static readonly Vector2 TileSize = new(270f, 265f);

    public static LevelSelectMenu Build()
    {
        Canvas canvas = UiKit.Canvas("LevelSelectCanvas", SortOrder);
        LevelSelectMenu menu = canvas.SceneObject.AddBehaviour<LevelSelectMenu>();
        RectTransform overlay = MenuCard.Overlay("Panel", canvas.Transform);
        Transform c = MenuCard.Card(overlay.Transform, CardSize, CardPosition, 800f, "LEVELS", 84f, 520f);

        menu.tiles = new LevelTile[LevelSelectMenu.TilesPerPage];
        for (int i = 0; i < menu.tiles.Length; i++)
        {
            int col = i % 3, row = i / 3;
            menu.tiles[i] = Tile(c, i, new Vector2((col - 1) * 295f, 400f - row * 280f));
        }

        menu.buttonPrevious = Arrow(c, "PreviousButton", "<", new Vector2(-320f, -665f));
        menu.buttonNext = Arrow(c, "NextButton", ">", new Vector2(320f, -665f));
        menu.pageLabel = Caption("Page", c, string.Empty, 48f, Palette.InkSoft).At(Centre, new Vector2(300f, 60f), new Vector2(0f, 595f));
        menu.buttonClose = Button("BackButton", c, Bottom, new Vector2(420f, TouchTarget), new Vector2(0f, 85f),
            Palette.Tomato, Palette.TomatoDeep, Palette.Wine, "BACK", 70f, Palette.Wine);

        menu.panel = overlay.SceneObject;
        overlay.SceneObject.SetActive(false);
        menu.Wire();
        return menu;
    }

    private static LevelTile Tile(Transform card, int index, Vector2 position)
    {
        Button button = Button("Tile" + index, card, Centre, TileSize, position,
            Color.FromHex("#FFF4E0"), Color.FromHex("#FFD9A8"), Palette.Crust, string.Empty, 1f, Palette.Caramel);
        LevelTile tile = button.SceneObject.AddBehaviour<LevelTile>();
        tile.button = button;
        Transform face = button.Transform.Find("Face")!;
        // The photo slot: a plate until the level's own plating photo exists.
        tile.photo = Picture("Photo", face, Art.Glow, Top, new Vector2(150f, 110f), new Vector2(0f, -70f), Palette.Crust.WithAlpha(0.35f));
        tile.number = Label("Number", face, "1", 80f, Color.White, Palette.Caramel, 6f).At(Top, new Vector2(200f, 100f), new Vector2(0f, -75f));
        tile.stars = new Image?[3];
        for (int s = 0; s < 3; s++)
            tile.stars[s] = Picture("Star" + s, face, Art.Star, Centre, new Vector2(s == 1 ? 74f : 62f), new Vector2((s - 1) * 72f, s == 1 ? -22f : -16f));
        tile.score = Caption("Score", face, "0", 40f, Palette.Caramel).At(Bottom, new Vector2(240f, 60f), new Vector2(0f, 42f));
        tile.lockMark = Padlock(face);
        return tile;
    }

    /// <summary>A padlock under the number of a level not reached yet: a rounded body with its shackle above it.</summary>
    private static SceneObject Padlock(Transform face)
    {
        RectTransform mark = Element("Lock", face, Centre, new Vector2(110f, 120f), new Vector2(0f, -50f));
        Color ink = Palette.Caramel.WithAlpha(0.75f);
        Picture("Shackle", mark.Transform, Art.Panel(ink.WithAlpha(0f), ink.WithAlpha(0f), 30f, 13f, ink), Top, new Vector2(66f, 80f), new Vector2(0f, -40f));
        Picture("Body", mark.Transform, Art.Panel(ink, ink, 16f), Bottom, new Vector2(96f, 70f), new Vector2(0f, 35f));
        Picture("Keyhole", mark.Transform, Art.Panel(Color.FromHex("#FFF4E0"), Color.FromHex("#FFF4E0"), 7f), Bottom, new Vector2(14f, 26f), new Vector2(0f, 38f));
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    private static Button Arrow(Transform card, string name, string label, Vector2 position)
        => Button(name, card, Centre, new Vector2(150f, TouchTarget), position,
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), label, 70f, Palette.Ink);
}

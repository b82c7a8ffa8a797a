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
    private static readonly Vector2 TileSize = new(270f, 290f);

    public static LevelSelectMenu Build()
    {
        Canvas canvas = UiKit.Canvas("LevelSelectCanvas", SortOrder);
        LevelSelectMenu menu = canvas.SceneObject.AddBehaviour<LevelSelectMenu>();
        RectTransform overlay = Fill("Panel", canvas.Transform);
        overlay.SceneObject.AddBehaviour<Image>().Color = new Color(0.1f, 0.04f, 0.14f, 0.62f);
        Transform o = overlay.Transform;

        Shadow(o, "Card", Centre, CardSize, Vector2.Zero, 26f);
        RectTransform card = Element("Card", o, Centre, CardSize, Vector2.Zero);
        Decorate(Fill("Face", card.Transform), Art.Panel(Palette.Cream, Palette.CreamDeep, 70f, 8f, Palette.Crust));
        Transform c = card.Transform;
        RectTransform ribbon = Element("Ribbon", c, Top, new Vector2(800f, 200f), new Vector2(0f, 10f));
        Decorate(Fill("Band", ribbon.Transform), Art.Ribbon);
        Label("Title", ribbon.Transform, "LEVELS", 84f, Color.White, Palette.Wine, 7f).At(Centre, new Vector2(520f, 120f), new Vector2(0f, 14f));

        menu.tiles = new LevelTile[LevelSelectMenu.TilesPerPage];
        for (int i = 0; i < menu.tiles.Length; i++)
        {
            int col = i % 3, row = i / 3;
            menu.tiles[i] = Tile(c, i, new Vector2((col - 1) * 295f, 400f - row * 305f));
        }

        menu.buttonPrevious = Arrow(c, "PreviousButton", "<", new Vector2(-300f, -655f));
        menu.buttonNext = Arrow(c, "NextButton", ">", new Vector2(300f, -655f));
        menu.pageLabel = Caption("Page", c, string.Empty, 48f, Palette.InkSoft).At(Centre, new Vector2(200f, 80f), new Vector2(0f, -580f));
        menu.buttonClose = Button("BackButton", c, Bottom, new Vector2(400f, 130f), new Vector2(0f, 95f),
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
        return tile;
    }

    private static Button Arrow(Transform card, string name, string label, Vector2 position)
        => Button(name, card, Centre, new Vector2(130f, 110f), position,
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), label, 70f, Palette.Ink);
}

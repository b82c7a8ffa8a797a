using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// The end-of-level panel: the level dimmed behind a cream card with the level ribbon, three
/// stars, the plating photo as a polaroid taped to the card, the reward, then replay and next in one row; the
/// coin total sits at the top right, where the flying coins land. The coin template lies at the content's origin beside the total, so its coin
/// flies in the total's coordinates, and it comes last so the coins fly over everything.
/// </summary>
public static class EndLevelPanel
{
    public static readonly Vector2 CardPosition = new(0f, -20f);
    public static readonly Vector2 CardSize = new(900f, 1420f);
    public static readonly Vector2 StarsPosition = new(0f, 355f);
    public static readonly Vector2 PhotoPosition = new(0f, 5f);
    public static readonly Vector2 PolaroidSize = new(430f, 500f);
    public const float PhotoSide = 376f, PolaroidTilt = -3f;
    public static readonly Vector2 RewardPosition = new(0f, -350f);
    public static readonly Vector2 RewardSize = new(540f, 150f);
    public static readonly Vector2 RewardCoinOffset = new(-RewardSize.X / 2f + 90f, 0f);
    public static readonly Vector2 NextSize = new(540f, 170f);
    public static readonly Vector2 ReplaySize = new(170f, 170f);
    private const float ButtonRowY = -560f, ButtonGap = 36f;
    private static readonly float RowLeft = -(ReplaySize.X + ButtonGap + NextSize.X) / 2f;
    public static readonly Vector2 ReplayPosition = new(RowLeft + ReplaySize.X / 2f, ButtonRowY);
    public static readonly Vector2 NextPosition = new(RowLeft + ReplaySize.X + ButtonGap + NextSize.X / 2f, ButtonRowY);

    public static UIPanelEndGame Build(Transform root)
    {
        UIPanelEndGame panel = LevelUIScene.Panel<UIPanelEndGame>(root, GameUIController.EndLevelPanel, out Transform content);

        panel.background = Fill("Background", content).SceneObject.AddBehaviour<Image>();
        panel.background.Color = Color.Black.WithAlpha(0f); // it also keeps touches off the level below

        Shadow(content, "Card", Centre, CardSize, CardPosition, 26f);
        RectTransform card = Element("Card", content, Centre, CardSize, CardPosition);
        Decorate(Fill("Face", card.Transform), Art.Panel(Palette.Cream, Palette.CreamDeep, 70f, 8f, Palette.Crust));
        Transform c = card.Transform;

        RectTransform ribbon = Element("Ribbon", c, Top, new Vector2(800f, 200f), new Vector2(0f, 10f));
        Decorate(Fill("Band", ribbon.Transform), Art.Ribbon);
        panel.tmpLevelNumber = Label("LevelNumber", ribbon.Transform, "LEVEL 1", 80f, Color.White, Palette.Wine, 7f).At(Centre, new Vector2(520f, 120f), new Vector2(0f, 14f));
        Caption("Completed", c, "COMPLETED!", 66f, Palette.TomatoDeep).At(Top, new Vector2(700f, 90f), new Vector2(0f, -158f));

        panel.starsPanel = Stars(c, out RectTransform?[] fills);
        panel.starsFills = fills;

        Polaroid(panel, c);

        panel.rewardPanel = Element("Reward", c, Centre, RewardSize, RewardPosition);
        Transform r = panel.rewardPanel.Transform;
        Decorate(Fill("Pill", r), Art.Panel(Color.FromHex("#F6D9B0"), Color.FromHex("#F1C993"), 60f));
        Picture("Coin", r, Art.Coin, Centre, new Vector2(150f), RewardCoinOffset);
        Label("Plus", r, "+", 86f, Palette.Mustard, Palette.Caramel, 7f).At(Left, new Vector2(70f, 124f), new Vector2(215f, 4f));
        panel.coinsReward = Label("Amount", r, "0", 92f, Palette.Mustard, Palette.Caramel, 7f).At(Left, new Vector2(280f, 124f), new Vector2(400f, 4f));
        panel.coinsReward.Alignment = TextAnchor.MiddleLeft;

        // Replay and next side by side, as one row centred on the card: a round replay the size of
        // the next button's height, then the wide green next.
        panel.buttonNextLevel = Button("NextButton", c, Centre, NextSize, NextPosition,
            Palette.Leaf, Palette.LeafDeep, Color.FromHex("#1C7A2C"), "NEXT", 92f, Palette.Forest);
        panel.buttonReplay = Button("ReplayButton", c, Centre, ReplaySize, ReplayPosition,
            Color.FromHex("#FFC04D"), Palette.Honey, Color.FromHex("#C96A00"), string.Empty, 1f, Palette.Caramel);
        Transform replayFace = panel.buttonReplay.Transform.Find("Face")!;
        Picture("Icon", replayFace, Art.Replay, Centre, new Vector2(104f), new Vector2(0f, 2f));

        panel.currencyPanel = Coins(content, out Text total);
        panel.currencyPlayer = total;
        panel.travelCoinTemplate = TravelCoin(content);
        return panel;
    }

    private static RectTransform Stars(Transform card, out RectTransform?[] fills)
    {
        RectTransform row = Element("Stars", card, Centre, new Vector2(780f, 260f), StarsPosition);
        (float X, float Y, float Size, float Turn)[] places = { (-235f, -18f, 190f, 14f), (0f, 16f, 236f, 0f), (235f, -18f, 190f, -14f) };
        // Warm rays behind the row make the stars the prize of the panel.
        Image rays = Picture("Rays", row.Transform, Art.Sunburst, Centre, new Vector2(500f), new Vector2(0f, 16f), Palette.Honey.WithAlpha(0.35f));
        Motion.Turn(rays.Transform, 24f);
        fills = new RectTransform?[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            (float x, float y, float size, float turn) = places[i];
            Image slot = Picture("Slot" + i, row.Transform, Art.StarSlot, Centre, new Vector2(size), new Vector2(x, y));
            slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            Image star = Picture("Star" + i, row.Transform, Art.Star, Centre, new Vector2(size + 8f), new Vector2(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            fills[i] = star.RectTransform;
        }
        return row;
    }

    /// <summary>
    /// The plating photo as a polaroid: a white print with a wide lower margin for the score,
    /// tilted a little and held to the card by a strip of tape. The photo itself is filled in
    /// when the panel shows.
    /// </summary>
    private static void Polaroid(UIPanelEndGame panel, Transform card)
    {
        RectTransform frame = Element("Polaroid", card, Centre, PolaroidSize, PhotoPosition);
        frame.Transform.LocalEulerAngles = new Vector3(0f, 0f, PolaroidTilt);
        Transform f = frame.Transform;
        Shadow(f, "Print", Centre, PolaroidSize, Vector2.Zero, 12f, 0.8f);
        Decorate(Fill("Print", f), Art.Panel(Color.White, Color.FromHex("#F4F0E8"), 14f, 3f, Color.FromHex("#E6DED0")));
        float border = (PolaroidSize.X - PhotoSide) / 2f;
        var photoAt = new Vector2(0f, PolaroidSize.Y / 2f - border - PhotoSide / 2f);
        // A dark mat behind the photo, so its edge reads crisply against the white print.
        Picture("Mat", f, Art.Panel(Color.FromHex("#3A2A20"), Color.FromHex("#3A2A20"), 6f), Centre, new Vector2(PhotoSide + 6f), photoAt);
        panel.photo = Picture("Photo", f, null, Centre, new Vector2(PhotoSide), photoAt);
        float strip = PolaroidSize.Y - PhotoSide - border;
        panel.photoCaption = Caption("Caption", f, "", 44f, Palette.InkSoft)
            .At(Bottom, new Vector2(PolaroidSize.X - 40f, strip - 10f), new Vector2(0f, strip / 2f));
        Image tape = Picture("Tape", f, Art.Panel(Color.White, Color.White, 6f), Top, new Vector2(170f, 54f), new Vector2(10f, 8f), Palette.Mustard.WithAlpha(0.72f));
        tape.Transform.LocalEulerAngles = new Vector3(0f, 0f, 6f);
        panel.photoFrame = frame;
    }

    /// <summary>The coin total, top right; its pivot is on the coin icon, which is where the flying coins land.</summary>
    private static RectTransform Coins(Transform content, out Text total)
    {
        var size = new Vector2(340f, 116f);
        RectTransform coins = Element("Coins", content, TopRight, size, new Vector2(-310f, -100f));
        coins.Pivot = new Vector2(58f / size.X, 0.5f);
        Decorate(Fill("Pill", coins.Transform), Art.Panel(Palette.Glass, Palette.Glass, 58f, 4f, Color.White.WithAlpha(0.8f)));
        Picture("CoinIcon", coins.Transform, Art.Coin, Left, new Vector2(132f), new Vector2(58f, 0f));
        total = Label("Total", coins.Transform, "000", 66f, Color.White).At(Right, new Vector2(210f, 100f), new Vector2(-135f, 0f));
        total.Alignment = TextAnchor.MiddleRight;
        return coins;
    }

    /// <summary>The template of the flying coins: at the content's origin, its coin on the reward's coin.</summary>
    private static SceneObject TravelCoin(Transform content)
    {
        RectTransform template = Element("TravelCoin", content, Centre, new Vector2(10f), Vector2.Zero);
        Picture("Coin", template.Transform, Art.Coin, Centre, new Vector2(120f), CardPosition + RewardPosition + RewardCoinOffset);
        template.SceneObject.SetActive(false);
        return template.SceneObject;
    }
}

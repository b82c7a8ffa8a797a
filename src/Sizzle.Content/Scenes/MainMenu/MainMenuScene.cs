using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.MainMenu;

/// <summary>
/// "SceneMainMenu": a warm backdrop with a turning sunburst, the "Sizzle" logo over flames, a
/// burger on its plate, the coin total and settings at the top and a big play button. The
/// controller brings the logo, the coins and the play button in one after another.
/// </summary>
public static class MainMenuScene
{
    public const string Name = GameMain.MainMenuSceneName;

    /// <summary>Where the play button's centre sits, from the bottom edge's middle, in reference units.</summary>
    public static readonly Vector2 PlayPosition = new(0f, 350f);

    public static void Build(Scene scene)
    {
        Canvas canvas = Canvas("MainMenuCanvas");
        Transform root = canvas.Transform;

        Backdrop(root);
        SceneObject logo = Logo(root);
        UITopBar topBar = TopBar(root, out SceneObject currencyPanel);
        Button play = PlayButton(root);

        MainMenuController menu = new SceneObject("MainMenu").AddBehaviour<MainMenuController>();
        menu.SceneObject.AddBehaviour<MenuMusic>();
        menu.buttonPlay = play;
        menu.topBar = topBar;
        menu.logo = logo;
        menu.currencyPanel = currencyPanel;

        // A second entrance under PLAY: any level reached, with its best result.
        LevelSelect.LevelSelectMenu levels = LevelSelect.LevelSelectPanel.Build();
        Button levelsButton = Button("LevelsButton", root, Bottom, new Vector2(440f, TouchTarget), new Vector2(0f, 165f),
            Color.FromHex("#FFC04D"), Palette.Honey, Color.FromHex("#C96A00"), "LEVELS", 64f, Palette.Caramel);
        levelsButton.OnClick.AddListener(levels.Open);
        levels.entrance = levelsButton;

        // The gear keeps its own listener; this one opens the settings panel.
        Settings.SettingsMenu settings = Settings.SettingsPanel.Build();
        topBar.buttonSettings?.OnClick.AddListener(settings.Open);
        if (scene.Host?.Preferences.TakeProblemForDisplay() is { } problem) SaveNotice(root, problem);
    }

    private static void Backdrop(Transform root)
    {
        Decorate(Fill("Backdrop", root), Art.Backdrop);
        Image rays = Picture("Sunburst", root, Art.Sunburst, Centre, new Vector2(1700f), new Vector2(0f, 120f), Color.FromHex("#FFF1C9").WithAlpha(0.3f));
        Motion.Turn(rays.Transform, 60f);
        Picture("Glow", root, Art.Glow, Centre, new Vector2(1000f), new Vector2(0f, -60f), Color.FromHex("#FFE9B0").WithAlpha(0.6f));

        RectTransform hero = Element("Hero", root, Centre, new Vector2(600f, 562f), new Vector2(0f, -80f));
        Image burger = Decorate(Fill("Burger", hero.Transform), Art.Burger);
        Motion.Bob(burger.Transform, new Vector3(0f, 14f, 0f), 2.4f);
    }

    private static SceneObject Logo(Transform root)
    {
        RectTransform logo = Element("Logo", root, Top, new Vector2(940f, 460f), new Vector2(0f, -470f));
        Transform t = logo.Transform;
        Picture("FlameLeft", t, Art.Flame, Centre, new Vector2(170f, 226f), new Vector2(-300f, 120f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, 14f);
        Picture("FlameMiddle", t, Art.Flame, Centre, new Vector2(220f, 293f), new Vector2(10f, 150f));
        Picture("FlameRight", t, Art.Flame, Centre, new Vector2(170f, 226f), new Vector2(310f, 110f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -14f);

        // The name in passes: a deep shadow, a thick wine-red rim, then a golden face.
        Text depth = Label("NameDepth", t, "Sizzle", 270f, Palette.Wine, Palette.Wine, 22f).At(Centre, new Vector2(940f, 300f), new Vector2(0f, -22f));
        depth.ShadowOffset = new Vector2(0f, -12f);
        depth.ShadowColor = Color.Black.WithAlpha(0.35f);
        Label("Name", t, "Sizzle", 270f, Palette.Honey, Palette.Wine, 16f).At(Centre, new Vector2(940f, 300f), Vector2.Zero).ShadowOffset = Vector2.Zero;
        // A lighter face lifted a little leaves a honey edge under each letter: a bevel.
        Caption("NameFace", t, "Sizzle", 270f, Color.FromHex("#FFE45C")).At(Centre, new Vector2(940f, 300f), new Vector2(0f, 7f));

        RectTransform banner = Element("Tagline", t, Bottom, new Vector2(760f, 190f), new Vector2(0f, 0f));
        Decorate(Fill("Ribbon", banner.Transform), Art.Ribbon);
        Label("Text", banner.Transform, "COOK • SLICE • SERVE", 46f, Color.White, Palette.Wine, 5f).At(Centre, new Vector2(500f, 90f), new Vector2(0f, 12f));
        return logo.SceneObject;
    }

    private static UITopBar TopBar(Transform root, out SceneObject currencyPanel)
    {
        RectTransform holder = Fill("TopBar", root);
        UITopBar bar = holder.SceneObject.AddBehaviour<UITopBar>();
        RectTransform content = Fill("Content", holder.Transform);
        bar.root = content;

        RectTransform coins = Element("Coins", content.Transform, TopRight, new Vector2(330f, 112f), new Vector2(-205f, -100f));
        Decorate(Fill("Pill", coins.Transform), Art.Panel(Palette.Glass, Palette.Glass, 56f));
        Picture("CoinIcon", coins.Transform, Art.Coin, Left, new Vector2(130f), new Vector2(18f, 0f));
        bar.tmpCurrency = Label("Total", coins.Transform, "000", 64f, Color.White).At(Right, new Vector2(210f, 96f), new Vector2(-130f, 0f));
        bar.tmpCurrency.Alignment = TextAnchor.MiddleRight;
        currencyPanel = coins.SceneObject;

        Button settings = Button("Settings", content.Transform, TopLeft, new Vector2(TouchTarget), new Vector2(100f, -100f),
            Palette.InkSoft, Palette.Ink, Color.White.WithAlpha(0.85f), string.Empty, 1f, Palette.Ink);
        Picture("Gear", settings.Transform.Find("Face")!, Art.Gear, Centre, new Vector2(82f), Vector2.Zero);
        bar.buttonSettings = settings;
        return bar;
    }

    /// <summary>A plain line under the play button telling the player that this run's progress will not be kept.</summary>
    private static void SaveNotice(Transform root, string problem)
    {
        RectTransform notice = Element("SaveNotice", root, Bottom, new Vector2(960f, 86f), new Vector2(0f, 46f));
        Decorate(Fill("Pill", notice.Transform), Art.Panel(Palette.Glass, Palette.Glass, 40f));
        Text text = Label("Text", notice.Transform, problem, 34f, Color.White, Palette.Ink, 3f).Stretched(18f);
        text.Alignment = TextAnchor.MiddleCenter;
    }

    private static Button PlayButton(Transform root)
    {
        Button play = Button("PlayButton", root, Bottom, new Vector2(600f, 200f), PlayPosition,
            Palette.Leaf, Palette.LeafDeep, Color.FromHex("#1C7A2C"), string.Empty, 1f, Palette.Forest);
        Transform face = play.Transform.Find("Face")!;
        Picture("Arrow", face, Art.Play, Centre, new Vector2(110f), new Vector2(-150f, 4f));
        Label("Label", face, "PLAY", 112f, Color.White, Palette.Forest, 8f).At(Centre, new Vector2(380f, 150f), new Vector2(50f, 4f));
        Motion.Breathe(face, 0.04f, 1.4f);
        return play;
    }
}

/*
 * Lays out one interface screen from fixed texts and numbers, reading no game state. Build makes
 * the canvas and passes its transform to the backdrop, the top bar and the result panel; that
 * order is also the paint order, since later siblings draw over earlier ones. The three builders
 * share Element for a bare rectangle, Label for a text with a common outline and shadow, and
 * Shadowed for a rectangle with a shadow sibling placed before it. The one animation started here
 * is the scale tween on each star.
 */
using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// A screen of the widgets a level's interface uses, to be looked at: a top bar with the level,
/// a progress bar at 0.6 and the coin total, and a result panel with stars, a coin reward, a
/// button and a pointing hand, over a warm backdrop standing in for the 3D kitchen. The stars pop
/// in over the first half second.
/// </summary>
public static class UiShotScene
{
    public const string Name = "UiShot";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static readonly Color Ink = Color.FromHex("#3A2350");
    /// <summary>
    /// Measured from the panel's centre; the button adds 40 to it, so it ends up at y = -290.
    /// </summary>
    private static readonly Vector2 ButtonPosition = new(0f, -330f);

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas").AddBehaviour<Canvas>();
        Transform root = canvas.Transform;

        Backdrop(root);
        TopBar(root);
        ResultPanel(root);
    }

    private static void Backdrop(Transform root)
    {
        Image sky = Element("Backdrop", root).Stretch().SceneObject.AddBehaviour<Image>();
        sky.Sprite = Pictures.RoundedRectangle(8, 256, 0f, Color.FromHex("#FFB36B"), Color.FromHex("#E9566A"));
        // The backdrop is decoration, so it opts out of raycasts and takes no presses itself.
        sky.RaycastTarget = false;
        // Soft blobs of light, as a blurred kitchen would show behind the interface.
        (Vector2 At, float Size, string Hex)[] lights =
        {
            (new(-380f, 620f), 420f, "#FFE2A8"), (new(360f, 260f), 520f, "#FFD08A"),
            (new(-300f, -520f), 560f, "#FF8A7A"), (new(420f, -760f), 380f, "#FFC36E"),
        };
        // One white glow serves all the blobs: each image tints it with its own colour and scales
        // it to its own size.
        Sprite glow = Pictures.SoftShadow(120f, 60f, 1f, Color.White);
        foreach ((Vector2 at, float size, string hex) in lights)
        {
            Image blob = Element("Light", root).Place(new Vector2(0.5f), new Vector2(size), at).SceneObject.AddBehaviour<Image>();
            blob.Sprite = glow;
            // Less than half opaque, so the gradient shows through and overlapping blobs blend.
            blob.Color = Color.FromHex(hex).WithAlpha(0.45f);
            blob.RaycastTarget = false;
        }
    }

    private static void TopBar(Transform root)
    {
        Text level = Label("Level", root, "LEVEL 12", 84f, Color.White);
        // The anchor (0.5, 1) is the middle of the top edge, so a negative y moves the text down
        // from there.
        level.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 110f), new Vector2(0f, -175f));

        // Progress bar: a dark trough with a bright fill at 60 %.
        RectTransform bar = Shadowed("ProgressBar", root, new Vector2(0.5f, 1f), new Vector2(720f, 64f), new Vector2(0f, -280f), 32f, 14f, new Vector2(0f, -6f));
        Image trough = bar.SceneObject.AddBehaviour<Image>();
        // The radius of 32 is half the bar's height of 64, which makes the ends full half circles.
        trough.Sprite = Pictures.RoundedRectangle(64, 64, 32f, Color.FromHex("#4A2C5E"), Color.FromHex("#6B4380"), 5f, Color.White);
        // Inset by 10 on each side, which leaves 64 - 20 = 44 of height; the fill's picture is 44
        // high with a radius of 22 to match. Change the inset and the picture together.
        RectTransform fillRect = Element("Fill", bar.Transform).Stretch(10f);
        Image fill = fillRect.SceneObject.AddBehaviour<Image>();
        fill.Sprite = Pictures.RoundedRectangle(44, 44, 22f, Color.FromHex("#B8F55A"), Color.FromHex("#45C23A"));
        fill.FillMethod = ImageFillMethod.Horizontal;
        // The rectangle keeps its full width of 720 - 20 = 700 and the fill shows 0.6 of it, 420.
        // The percent text below is a separate literal, so a new amount must be entered in both
        // places.
        fill.FillAmount = 0.6f;
        Text percent = Label("Percent", bar.Transform, "60%", 40f, Color.White);
        percent.RectTransform.Stretch();
        percent.OutlineWidth = 4f;

        // Coin total, top right.
        RectTransform pill = Element("Coins", root).Place(new Vector2(1f, 1f), new Vector2(300f, 100f), new Vector2(-190f, -80f));
        Image pillImage = pill.SceneObject.AddBehaviour<Image>();
        pillImage.Sprite = Pictures.RoundedRectangle(100, 100, 50f, new Color(0.16f, 0.08f, 0.22f, 0.55f));
        pillImage.RaycastTarget = false;
        // Anchored to the pill's left edge, and at 110 slightly taller than the pill's 100, so the
        // coin stands out over its rim.
        Image coin = Element("CoinIcon", pill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(110f), new Vector2(20f, 0f))
            .SceneObject.AddBehaviour<Image>();
        // Drawn at twice the size it is shown: 220 / 2 = 110, the side of the icon's rectangle.
        coin.Sprite = Icons.Coin(220, 2f);
        Text total = Label("Total", pill.Transform, "1234", 56f, Color.White);
        total.RectTransform.Place(new Vector2(0.5f), new Vector2(190f, 90f), new Vector2(45f, 0f));
        // Right alignment keeps the last digit in place when the number gains or loses digits.
        total.Alignment = TextAnchor.MiddleRight;
    }

    private static void ResultPanel(Transform root)
    {
        RectTransform panel = Shadowed("Panel", root, new Vector2(0.5f), new Vector2(860f, 980f), new Vector2(0f, -40f), 70f, 36f, new Vector2(0f, -24f));
        // The face goes on the element itself, not on its shadow, and everything below is parented
        // to this panel, so it all moves with it.
        Image face = panel.SceneObject.AddBehaviour<Image>();
        face.Sprite = Pictures.RoundedRectangle(200, 200, 70f, Color.FromHex("#FFFBF2"), Color.FromHex("#FFE6C2"), 8f, Color.FromHex("#F2A65A"));

        // Ribbon header over the top edge.
        RectTransform ribbon = Shadowed("Ribbon", panel.Transform, new Vector2(0.5f, 1f), new Vector2(700f, 150f), Vector2.Zero, 50f, 18f, new Vector2(0f, -10f));
        ribbon.SceneObject.AddBehaviour<Image>().Sprite =
            Pictures.RoundedRectangle(150, 150, 60f, Color.FromHex("#FF7A59"), Color.FromHex("#E8434F"), 7f, Color.FromHex("#FFFFFF"));
        Text title = Label("Title", ribbon.Transform, "AWESOME!", 84f, Color.White);
        title.RectTransform.Stretch(12f);
        // Label has already set the common outline, so a text that wants another colour must set
        // it after that call.
        title.OutlineColor = Color.FromHex("#8E1B36");

        // Three stars, the middle one raised and larger; they pop in one after another.
        Sprite star = Pictures.Star(360, pixelsPerUnit: 1.5f);
        (float X, float Y, float Size, float Turn)[] stars = { (-230f, 220f, 200f, 12f), (0f, 270f, 250f, 0f), (230f, 220f, 200f, -12f) };
        for (int i = 0; i < stars.Length; i++)
        {
            (float x, float y, float size, float turn) = stars[i];
            RectTransform s = Element("Star" + i, panel.Transform).Place(new Vector2(0.5f), new Vector2(size), new Vector2(x, y));
            s.SceneObject.AddBehaviour<Image>().Sprite = star;
            s.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            // Scale zero hides the star until the tween grows it; OutBack carries it slightly past
            // full size before it settles at one.
            s.Transform.LocalScale = Vector3.Zero;
            s.Transform.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack);
        }

        // Coin reward row.
        RectTransform reward = Element("Reward", panel.Transform).Place(new Vector2(0.5f), new Vector2(520f, 150f), new Vector2(0f, 10f));
        Image rewardBack = reward.SceneObject.AddBehaviour<Image>();
        rewardBack.Sprite = Pictures.RoundedRectangle(120, 120, 50f, Color.FromHex("#F6D9B0"), Color.FromHex("#F1C993"));
        // The same coin as in the top bar, drawn larger: 300 / 2 = 150 fits this rectangle.
        Element("RewardCoin", reward.Transform).Place(new Vector2(0f, 0.5f), new Vector2(150f), new Vector2(95f, 0f))
            .SceneObject.AddBehaviour<Image>().Sprite = Icons.Coin(300, 2f);
        Text amount = Label("Amount", reward.Transform, "+125", 88f, Color.FromHex("#FFD23F"));
        amount.RectTransform.Place(new Vector2(0.5f), new Vector2(300f, 130f), new Vector2(60f, 0f));
        amount.OutlineColor = Color.FromHex("#8A4B00");

        Text caption = Label("Caption", panel.Transform, "Perfect burger!", 50f, Ink);
        caption.RectTransform.Place(new Vector2(0.5f), new Vector2(700f, 80f), new Vector2(0f, -150f));
        // This text is already in the ink colour that Label uses for outlines, so an outline would
        // only fatten the small letters. The drop shadow goes for the same plain look.
        caption.OutlineWidth = 0f;
        caption.ShadowOffset = Vector2.Zero;

        // The button, with a hand pointing at it as a tutorial hint would.
        RectTransform button = Shadowed("NextButton", panel.Transform, new Vector2(0.5f), new Vector2(560f, 170f), ButtonPosition + new Vector2(0f, 40f), 60f, 16f, new Vector2(0f, -12f));
        button.SceneObject.AddBehaviour<Image>().Sprite =
            Pictures.RoundedRectangle(170, 170, 70f, Color.FromHex("#8EEA4F"), Color.FromHex("#2FAE3A"), 7f, Color.FromHex("#1C7A2C"));
        button.SceneObject.AddBehaviour<Button>();
        Text next = Label("Label", button.Transform, "NEXT", 80f, Color.White);
        next.RectTransform.Stretch(10f);
        next.OutlineColor = Color.FromHex("#1C6B28");

        // As a child of the button added after its label, the hand follows the button and draws
        // over the label.
        RectTransform hand = Element("Hand", button.Transform).Place(new Vector2(1f, 0f), new Vector2(180f, 225f), new Vector2(-70f, 40f));
        Image handImage = hand.SceneObject.AddBehaviour<Image>();
        handImage.Sprite = Icons.HandPointer(450, 2f);
        // The hand overlaps the button, so it must not catch the presses meant for it.
        handImage.RaycastTarget = false;
        // Puts the pivot on the top edge, 42% across, so the 20 degree turn swings the hand about
        // that point instead of its middle.
        hand.Pivot = new Vector2(0.42f, 1f);
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
    }

    private static RectTransform Element(string name, Transform parent) => RectTransform.Create(name, parent);

    /// <summary>
    /// Sets the look that the texts share and returns the text for the caller to adjust. The
    /// rectangle is not placed here, so each caller must call Place or Stretch on it.
    /// </summary>
    private static Text Label(string name, Transform parent, string value, float size, Color color)
    {
        Text t = Element(name, parent).SceneObject.AddBehaviour<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.OutlineWidth = 7f;
        t.OutlineColor = Ink;
        t.ShadowOffset = new Vector2(0f, -6f);
        return t;
    }

    /// <summary>
    /// An element with a soft shadow under it. The shadow is an earlier sibling, since an element
    /// draws before its children and after its earlier siblings.
    /// </summary>
    private static RectTransform Shadowed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position,
        float radius, float blur, Vector2 offset)
    {
        // The shadow grows by four times the blur in width and height to leave room for its soft
        // rim: the panel's blur of 36 adds 144, making 860 into 1004. The offset moves the shadow
        // alone.
        Image shadow = Element(name + "Shadow", parent).Place(anchor, size + new Vector2(4f * blur), position + offset)
            .SceneObject.AddBehaviour<Image>();
        shadow.Sprite = Pictures.SoftShadow(radius, blur, 0.4f);
        // The shadow reaches beyond its element, so as a raycast target it would catch presses
        // outside the visible shape.
        shadow.RaycastTarget = false;
        // Only the element is returned. Its shadow is a sibling, not a child, so moving, scaling
        // or hiding the element later leaves the shadow as it was.
        return Element(name, parent).Place(anchor, size, position);
    }
}

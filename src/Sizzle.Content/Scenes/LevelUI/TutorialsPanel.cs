using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// The four tutorial hints, all in the lower part of the screen, clear of the meal: a short
/// instruction on a dark pill and a gloved hand acting out the gesture. They start hidden.
/// </summary>
public static class TutorialsPanel
{
    public static readonly Vector2 HintPosition = new(0f, 420f);

    public static UIPanelTutorials Build(Transform root)
    {
        UIPanelTutorials panel = LevelUIScene.Panel<UIPanelTutorials>(root, GameUIController.TutorialsPanel, out Transform content);
        panel.seasonTutorial = Hint(content, "SeasonTutorial", "HOLD AND MOVE\nTO SEASON", new Vector3(110f, 0f, 0f));
        panel.cookTutorial = Hint(content, "CookTutorial", "TAP OR SWIPE UP\nTO FLIP", new Vector3(0f, 40f, 0f));
        panel.cutTutorial = Hint(content, "CutTutorial", "DRAG THE KNIFE\nDOWN TO CUT", new Vector3(0f, -80f, 0f));
        panel.sauceTutorial = Hint(content, "SauceTutorial", "HOLD TO SQUEEZE\nTHE SAUCE", new Vector3(0f, -26f, 0f));
        return panel;
    }

    private static SceneObject Hint(Transform content, string name, string instruction, Vector3 gesture)
    {
        RectTransform hint = Element(name, content, Bottom, new Vector2(820f, 470f), HintPosition);
        Transform t = hint.Transform;

        Shadow(t, name + "Pill", Top, new Vector2(760f, 190f), new Vector2(0f, -95f), 10f, 0.7f);
        RectTransform pill = Element("Pill", t, Top, new Vector2(760f, 190f), new Vector2(0f, -95f));
        Decorate(Fill("Plate", pill.Transform), Art.Panel(Palette.Glass.WithAlpha(0.78f), Palette.Ink.WithAlpha(0.85f), 60f, 5f, Color.White.WithAlpha(0.9f)));
        Text text = Label("Instruction", pill.Transform, instruction, 60f, Color.White).Stretched(20f);
        text.LineSpacing = 1.05f;

        // The hand points at where the finger goes; its fingertip is the pivot.
        RectTransform track = Element("Gesture", t, Bottom, new Vector2(10f), new Vector2(0f, 235f));
        Picture("Ring", track.Transform, Art.Glow, Centre, new Vector2(150f), Vector2.Zero, Color.White.WithAlpha(0.55f));
        RectTransform hand = Element("Hand", track.Transform, Centre, new Vector2(176f, 220f), Vector2.Zero);
        hand.Pivot = new Vector2(0.42f, 1f);
        Decorate(hand, Art.Hand);
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 14f);
        Motion.Bob(hand.Transform, gesture, 1.2f);

        hint.SceneObject.SetActive(false);
        return hint.SceneObject;
    }
}

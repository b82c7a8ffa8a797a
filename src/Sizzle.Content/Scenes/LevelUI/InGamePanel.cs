using System.Numerics;
using Sizzle.Content.Ui;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// The in-game display: the level label at the top and, under it, either the plain progress bar
/// or the landmark bar (two halves with a star at the milestone between them). Both bars start
/// switched off, so a step that shows one never finds the other left on under it.
/// </summary>
public static class InGamePanel
{
    public static readonly Vector2 BarSize = new(760f, 64f);
    public static readonly Vector2 BarPosition = new(0f, -290f);

    public static UIPanelInGame Build(Transform root)
    {
        UIPanelInGame panel = LevelUIScene.Panel<UIPanelInGame>(root, GameUIController.PlayingLevelPanel, out Transform content);

        RectTransform header = Element("Header", content, Top, new Vector2(520f, 130f), new Vector2(0f, -150f));
        Decorate(Fill("Plate", header.Transform), Art.Panel(Palette.Glass, Palette.Glass, 60f));
        panel.tmpLevel = Label("Level", header.Transform, "LEVEL 1", 82f, Color.White).Stretched(10f);

        // The plain bar.
        RectTransform plain = Element("ProgressBar", content, Top, BarSize, BarPosition);
        panel.progressBar = plain.SceneObject;
        panel.progressBarFill = Bar(plain.Transform, "Bar", Vector2.Zero, BarSize);
        plain.SceneObject.SetActive(false);

        // The landmark bar: each half fills over its half of the progress.
        RectTransform landmarks = Element("ProgressBarLandmarks", content, Top, BarSize, BarPosition);
        panel.progressBarLandmarks = landmarks.SceneObject;
        var half = new Vector2(BarSize.X / 2f - 30f, BarSize.Y);
        panel.progressBarFillLandMarksA = Bar(landmarks.Transform, "FirstHalf", new Vector2(-(half.X / 2f + 30f), 0f), half);
        panel.progressBarFillLandMarksB = Bar(landmarks.Transform, "SecondHalf", new Vector2(half.X / 2f + 30f, 0f), half);
        Picture("MilestoneShadow", landmarks.Transform, Art.Glow, Centre, new Vector2(180f), Vector2.Zero, Palette.Ink.WithAlpha(0.35f));
        Picture("Milestone", landmarks.Transform, Art.Star, Centre, new Vector2(118f), new Vector2(0f, 4f));
        landmarks.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A dark trough with a white rim and a bright fill growing from the left; returns the fill.</summary>
    private static Image Bar(Transform parent, string name, Vector2 position, Vector2 size)
    {
        Shadow(parent, name, Centre, size, position, 8f, 0.8f);
        RectTransform trough = Element(name, parent, Centre, size, position);
        Decorate(Fill("Trough", trough.Transform), Art.Panel(Palette.Trough, Palette.TroughLow, 30f, 5f, Color.White));
        Image fill = Decorate(Fill("Fill", trough.Transform, 10f), Art.Panel(Color.FromHex("#B8F55A"), Color.FromHex("#45C23A"), 22f));
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        Picture("Gloss", trough.Transform, Art.Panel(Color.White, Color.White, 10f), Top, new Vector2(size.X - 50f, 12f), new Vector2(0f, -18f), Color.White.WithAlpha(0.25f));
        return fill;
    }
}

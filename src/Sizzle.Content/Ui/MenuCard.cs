using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Content.Ui;

/// <summary>
/// What the menus' panels (pause, settings, level select) are made on: the screen under them
/// dimmed, a soft-shadowed cream card, and a red ribbon across the card's top with the title. The
/// dim takes the pointer, so nothing under the panel can be pressed.
/// </summary>
public static class MenuCard
{
    public static readonly Color Dim = new(0.1f, 0.04f, 0.14f, 0.62f);

    /// <summary>A dimmed element filling <paramref name="parent"/>.</summary>
    public static RectTransform Overlay(string name, Transform parent)
    {
        RectTransform overlay = Fill(name, parent);
        overlay.SceneObject.AddBehaviour<Image>().Color = Dim;
        return overlay;
    }

    /// <summary>
    /// The card, <paramref name="position"/> from the middle of <paramref name="parent"/>, with a
    /// ribbon <paramref name="ribbonWidth"/> wide whose title sits in a box <paramref name="titleWidth"/> wide.
    /// </summary>
    public static Transform Card(Transform parent, Vector2 size, Vector2 position, float ribbonWidth, string title, float titleSize, float titleWidth)
    {
        Shadow(parent, "Card", Centre, size, position, 26f);
        RectTransform card = Element("Card", parent, Centre, size, position);
        Decorate(Fill("Face", card.Transform), Art.Panel(Palette.Cream, Palette.CreamDeep, 70f, 8f, Palette.Crust));
        Transform c = card.Transform;
        RectTransform ribbon = Element("Ribbon", c, Top, new Vector2(ribbonWidth, 200f), new Vector2(0f, 10f));
        Decorate(Fill("Band", ribbon.Transform), Art.Ribbon);
        Label("Title", ribbon.Transform, title, titleSize, Color.White, Palette.Wine, 7f).At(Centre, new Vector2(titleWidth, 120f), new Vector2(0f, 14f));
        return c;
    }
}

using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Ui;

/// <summary>
/// A few words for writing interface layouts in code: elements placed by anchor, size and
/// offset, pictures, outlined labels, soft shadows and buttons. Everything is in canvas units of
/// the portrait 1080 × 1920 reference; y goes up.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// The least side of anything the finger presses, in canvas units: 47 points on the smallest
    /// window (360 × 640), past the 44 a fingertip needs.
    /// </summary>
    public const float TouchTarget = 140f;

    /// <summary>A root canvas for the portrait reference layout, kept whole on any screen, drawn above canvases of lower <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddBehaviour<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        canvas.SceneObject.AddBehaviour<CanvasExpand>();
        return canvas;
    }

    public static RectTransform Element(string name, Transform parent) => RectTransform.Create(name, parent);

    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
        => RectTransform.Create(name, parent).Place(anchor, size, position);

    public static RectTransform Fill(string name, Transform parent, float margin = 0f) => RectTransform.Create(name, parent).Stretch(margin);

    /// <summary>A picture that lets the pointer through, as decoration should.</summary>
    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
        => Decorate(Element(name, parent, anchor, size, position), sprite, color);

    public static Image Decorate(RectTransform element, Sprite? sprite, Color? color = null)
    {
        Image image = element.SceneObject.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label with a plum outline and a drop shadow, readable over the kitchen.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color color, Color? outline = null, float outlineWidth = 7f)
    {
        Text t = Element(name, parent).SceneObject.AddBehaviour<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.OutlineWidth = outlineWidth;
        t.OutlineColor = outline ?? Palette.Ink;
        t.ShadowOffset = outlineWidth > 0f ? new Vector2(0f, -MathF.Max(3f, size * 0.07f)) : Vector2.Zero;
        t.ShadowColor = (outline ?? Palette.Ink).WithAlpha(0.55f);
        return t;
    }

    /// <summary>A plain label for text on a light card: no outline, no shadow.</summary>
    public static Text Caption(string name, Transform parent, string value, float size, Color color)
    {
        Text t = Label(name, parent, value, size, color, null, 0f);
        t.ShadowOffset = Vector2.Zero;
        return t;
    }

    public static Text At(this Text text, Vector2 anchor, Vector2 size, Vector2 position)
    {
        text.RectTransform.Place(anchor, size, position);
        return text;
    }

    public static Text Stretched(this Text text, float margin = 0f)
    {
        text.RectTransform.Stretch(margin);
        return text;
    }

    /// <summary>
    /// A soft shadow cast a little below where an element of this size will sit; add it before
    /// the element, since earlier siblings draw first.
    /// </summary>
    public static Image Shadow(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float depth = 14f, float opacity = 1f)
    {
        Image shadow = Picture(name + "Shadow", parent, Art.Shadow, anchor, size + new Vector2(96f), position + new Vector2(0f, -depth));
        shadow.Color = Color.White.WithAlpha(opacity);
        return shadow;
    }

    /// <summary>A raised, rounded button with a label; the label lets clicks through to it.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position,
        Color top, Color bottom, Color rim, string label, float fontSize, Color labelOutline)
    {
        RectTransform holder = Element(name, parent, anchor, size, position);
        Shadow(holder.Transform, name, Centre, size, Vector2.Zero, 12f, 0.9f);
        RectTransform face = Fill("Face", holder.Transform);
        Image image = face.SceneObject.AddBehaviour<Image>();
        image.Sprite = Art.Panel(top, bottom, MathF.Min(size.X, size.Y) * 0.42f, 7f, rim);
        Button button = holder.SceneObject.AddBehaviour<Button>();
        button.TargetGraphic = image;
        // A sheen on the upper half reads as a glossy, pressable surface.
        Picture("Sheen", face.Transform, Art.Panel(Color.White, Color.White, MathF.Min(size.X, size.Y) * 0.3f), Top,
            new Vector2(size.X - 44f, size.Y * 0.38f), new Vector2(0f, -14f - size.Y * 0.19f), Color.White.WithAlpha(0.22f));
        if (label.Length > 0)
        {
            Text text = Label("Label", face.Transform, label, fontSize, Color.White, labelOutline, 6f);
            text.RectTransform.Stretch(12f);
        }
        return button;
    }
}

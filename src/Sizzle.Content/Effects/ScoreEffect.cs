using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Effects;

/// <summary>
/// The "Score" effect: a floating "+N" in bold warm yellow with a dark outline. The steps write the
/// points into the text label among its children.
/// </summary>
public static class ScoreEffect
{
    public const string Key = "Score";

    public static Template Build()
    {
        var template = new Template("Score");
        FloatingScore floating = template.Root.AddBehaviour<FloatingScore>();

        SceneObject canvasObject = template.CreateChild("Canvas");
        Canvas canvas = canvasObject.AddBehaviour<Canvas>();
        canvas.SortOrder = 20;

        SceneObject labelObject = template.CreateChild("Label", canvasObject);
        RectTransform rect = labelObject.AddBehaviour<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(520f, 140f), Vector2.Zero);
        Text label = labelObject.AddBehaviour<Text>();
        label.Value = "+";
        label.FontSize = 96f;
        label.Color = new Color(1f, 0.86f, 0.22f);
        label.OutlineWidth = 7f;
        label.OutlineColor = new Color(0.42f, 0.16f, 0.05f);
        label.ShadowOffset = new Vector2(0f, -6f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        floating.label = label;
        return template;
    }
}

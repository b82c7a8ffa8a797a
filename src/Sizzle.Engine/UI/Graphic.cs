using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.UI;

/// <summary>
/// Something an interface element draws: a picture or a label. It fills its object's rectangle
/// layout, draws in hierarchy order (later siblings and children over earlier ones) and, as a
/// raycast target, catches the pointer for the nearest button at or above it.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private Color color = Color.White;
    private Color tint = Color.White;

    /// <summary>The colour the graphic is drawn with (multiplied with its picture), alpha included.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer stops at this graphic. A target with no button above it still blocks what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look a button gives its target graphic (hover, pressed, disabled), multiplied with <see cref="Color"/>.</summary>
    public Color Tint
    {
        get => tint;
        internal set => tint = value;
    }

    /// <summary>The colour it is drawn with now.</summary>
    public Color DrawColor => color * tint;

    public RectTransform RectTransform => SceneObject.GetBehaviour<RectTransform>() ?? SceneObject.AddBehaviour<RectTransform>();
}

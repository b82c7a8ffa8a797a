using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.UI;

/// <summary>
/// A label: lines of text in a font, placed in its rectangle by its alignment. An outline and a
/// drop shadow keep it readable over a busy 3D scene. Sizes are canvas units, scaled with the
/// canvas and the object's scale. A line too wide for the rectangle is drawn smaller to fit when
/// <see cref="ShrinkToFit"/> is on, so long numbers never spill out of their box.
/// Labels do not catch the pointer unless made raycast targets.
/// </summary>
public sealed class Text : Graphic
{
    private string value = string.Empty;
    private float fontSize = 48f;

    public Text() => RaycastTarget = false;

    /// <summary>What the label shows; lines are separated by '\n'.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>The font; the bundled one unless set.</summary>
    public Font? Font { get; set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value > 0f ? value : fontSize;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Width of the outline ring in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of the drop shadow in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    public Font ResolvedFont => Font ?? Font.Default;
}

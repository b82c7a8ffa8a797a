using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.UI;

/// <summary>
/// Clicks: a press that starts on the button and is released over it. The pointer reaches the
/// topmost raycast target under it and then the nearest button at or above that target, so a
/// label on a button passes its clicks on and a panel over a button blocks it. A button on a
/// switched-off object is never hit; one switched off between press and release does not click.
/// Its look tints its target graphic (by default the image on its own object) and, while pressed,
/// shrinks it with its children by <see cref="PressedScale"/> when drawn.
/// </summary>
public sealed class Button : Behaviour
{
    [RuntimeState] private ClickEvent? onClick;

    /// <summary>Listeners of the click.</summary>
    public ClickEvent OnClick => onClick ??= new ClickEvent();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the look; the image on this object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn size while pressed, as a fraction of its size; only the drawing changes, never the transform.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>The look as of the last pointer update.</summary>
    public ButtonState State { get; private set; }

    /// <summary>Clicks as if the pointer had, when the button can be clicked.</summary>
    public bool Click()
    {
        if (!CanBeClicked) return false;
        OnClick.Invoke(Host?.Log);
        return true;
    }

    internal bool CanBeClicked => Interactable && IsActiveAndEnabled;

    internal Graphic? ResolvedTarget => TargetGraphic.IsAlive() ? TargetGraphic : SceneObject.GetBehaviour<Image>();

    internal void SetState(ButtonState state)
    {
        if (!Interactable) state = ButtonState.Disabled;
        State = state;
        Graphic? target = ResolvedTarget;
        if (target is null) return;
        target.Tint = state switch
        {
            ButtonState.Highlighted => HighlightedColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }

    protected internal override void OnEnable()
    {
        Game.UI.Register(this);
        SetState(ButtonState.Normal);
    }

    protected internal override void OnDisable()
    {
        Host?.UI.Unregister(this);
        SetState(ButtonState.Normal);
    }
}

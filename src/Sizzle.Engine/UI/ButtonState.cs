namespace Sizzle.Engine.UI;

/// <summary>The look a button shows.</summary>
public enum ButtonState
{
    Normal,

    /// <summary>The pointer is over it (a mouse hovering, or a finger back over it after a press).</summary>
    Highlighted,

    /// <summary>Pressed on it and still held over it.</summary>
    Pressed,

    /// <summary>Not interactable: it blocks the pointer but does nothing.</summary>
    Disabled,
}

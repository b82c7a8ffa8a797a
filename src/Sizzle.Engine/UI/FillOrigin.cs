namespace Sizzle.Engine.UI;

/// <summary>The edge a horizontal fill grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}

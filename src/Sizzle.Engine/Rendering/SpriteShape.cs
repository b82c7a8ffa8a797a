namespace Sizzle.Engine.Rendering;

/// <summary>The outline of a sprite without a texture.</summary>
public enum SpriteShape
{
    Round,
    Square,
}

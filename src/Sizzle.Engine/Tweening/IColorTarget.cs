using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tweening;

/// <summary>Anything with a colour that a tween may animate: interface images and labels, sprites, materials.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    /// <summary>This host's tweens, stepped in the frame's tween stage.</summary>
    public TweenRunner Tweens { get; }
}

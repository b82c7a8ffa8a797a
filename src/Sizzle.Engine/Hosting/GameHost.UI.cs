using Sizzle.Engine.UI;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    /// <summary>
    /// This host's interface: canvases, layout and button input. Its stage follows the tweens, so
    /// it lays out and hit-tests what they just moved, and clicks fire there, before the
    /// after-update hooks.
    /// </summary>
    public UiSystem UI { get; }
}

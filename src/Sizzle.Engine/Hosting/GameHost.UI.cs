using Sizzle.Engine.UI;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private UiSystem? ui;

    /// <summary>
    /// This host's interface: canvases, layout and button input. Made on first use and registered
    /// as a frame animator after the tweens, so it lays out and hit-tests what they just moved.
    /// </summary>
    public UiSystem UI
    {
        get
        {
            if (ui is null)
            {
                _ = Tweens;
                ui = new UiSystem(this);
                AddFrameAnimator(ui);
            }
            return ui;
        }
    }
}

using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private TweenRunner? tweens;

    /// <summary>This host's tweens; made and registered as a frame animator on first use.</summary>
    public TweenRunner Tweens
    {
        get
        {
            if (tweens is null)
            {
                tweens = new TweenRunner(Clock);
                AddFrameAnimator(tweens);
            }
            return tweens;
        }
    }
}

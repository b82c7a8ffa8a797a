using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Timing;

namespace Sizzle.Engine.Tweening;

/// <summary>
/// Steps one host's tweens in the order they were made, so that of two tweens on the same value
/// the newer one writes last. Finished tweens are dropped after each pass, keeping that order and
/// allocating nothing once the list has grown to its working size.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly Clock clock;

    internal TweenRunner(Clock clock) => this.clock = clock;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        long frame = clock.FrameCount;
        // Tweens made by callbacks during this pass join it: they get their first (zero) update now.
        for (int i = 0; i < tweens.Count; i++) tweens[i].Step(deltaTime, unscaledDeltaTime, frame);

        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsActive) tweens[kept++] = t;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>
    /// Stops, without completing, every tween owned by <paramref name="owner"/> and, when it is a
    /// scene object, by its behaviours (an image's colour tween belongs to the image).
    /// </summary>
    public void KillAll(EngineObject owner)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            EngineObject? o = tweens[i].Owner;
            if (ReferenceEquals(o, owner) || (o is Behaviour b && ReferenceEquals(b.SceneObject, owner))) tweens[i].Kill();
        }
    }

    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Kill();
    }
}

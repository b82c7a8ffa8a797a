using Sizzle.Engine.Animation;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level;

/// <summary>Lets salt fall from the shaker only while the chef's controller says it is seasoning.</summary>
public sealed class SaltGrains : Behaviour
{
    public ParticleEffect? grains;
    public AnimationController? animator;
    public string parameter = "spicing";

    protected override void Update()
    {
        if (grains is null || animator is null) return;
        bool on = animator.GetBool(parameter);
        if (on && !grains.IsPlaying) grains.Play();
        else if (!on && grains.IsPlaying) grains.Stop();
    }
}

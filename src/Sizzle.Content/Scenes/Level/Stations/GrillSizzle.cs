using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// Smoke puffs and fat sparks under the meal while one of its faces lies on the bars during the
/// grilling step; they stop when the meal is lifted or thrown, and for good when the step ends.
/// Live particles finish their lives where they were emitted.
/// </summary>
public sealed class GrillSizzle : Behaviour
{
    public LevelStepCooking? step;
    public ParticleEffect? smoke;
    public ParticleEffect? sparks;

    protected override void LateUpdate()
    {
        if (!step.IsAlive() || !smoke.IsAlive() || !sparks.IsAlive()) return;
        Meal? meal = LevelController.HasInstance() ? LevelController.Instance.levelGame?.mealInstance : null;
        bool searing = step.playing && step.grounded && step.sideGrounded != -1 && meal.IsAlive() && step.grillCenter.IsAlive();
        if (searing)
        {
            Vector3 under = meal!.center;
            under.Y = step.grillCenter!.Position.Y + 0.02f;
            smoke.Transform.Position = under;
            sparks.Transform.Position = under;
        }
        Switch(smoke, searing);
        Switch(sparks, searing);
    }

    private static void Switch(ParticleEffect effect, bool on)
    {
        if (on && !effect.IsPlaying) effect.Play();
        else if (!on && effect.IsPlaying) effect.Stop();
    }
}

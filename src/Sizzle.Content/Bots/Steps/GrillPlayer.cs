using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Plays the grilling step as a player watching the meal does: while the progress bar is up it
/// waits for the meal to lie still, looks at the face that lies on the grill (the cooked look of
/// the meal's lower side), and taps on the meal once that face is done, so the meal is tossed and
/// lands on its other face. A meal that lies still for long without cooking on (on its edge, or
/// fallen short of the bars) is tapped too, to throw it back onto a face.
/// </summary>
public sealed class GrillPlayer : IStepPlayer
{
    private const float StillSpeed = 0.25f;
    private const float SettleSeconds = 0.25f;
    private const float StuckSeconds = 1.5f;

    private Vector3 lastCenter;
    private float stillFor;
    private float lastLook;
    private float unchangedFor;
    private bool lift;

    public bool Plays(LevelStep step) => step is LevelStepCooking;

    public void Step(GameHost host, ScriptedPointer finger, LevelStep step)
    {
        if (lift)
        {
            finger.Release();
            lift = false;
            return;
        }
        Meal? meal = host.Scenes.FindFirstObjectByType<LevelGame>()?.mealInstance;
        Camera? camera = host.MainCamera;
        UIPanelInGame? bar = host.Scenes.FindFirstObjectByType<UIPanelInGame>();
        if (!meal.IsAlive() || camera is null || bar?.progressBar is not { } shown || !shown.ActiveInHierarchy) return;

        float dt = host.Clock.UnscaledDeltaTime;
        Vector3 center = meal.center;
        float speed = dt > 0f ? Vector3.Distance(center, lastCenter) / dt : 0f;
        lastCenter = center;
        stillFor = speed < StillSpeed ? stillFor + dt : 0f;
        if (stillFor < SettleSeconds) return;

        Material? look = Look(meal);
        if (look is null) return;
        // The lower side is face 0 while the meal lies the right way up; its look is "_BlendB".
        bool upright = Vector3.Dot(UpOf(meal), Vector3.UnitY) >= 0f;
        float below = look.GetFloat(upright ? LevelStepCooking.BlendB : LevelStepCooking.BlendA);
        float above = look.GetFloat(upright ? LevelStepCooking.BlendA : LevelStepCooking.BlendB);
        unchangedFor = below == lastLook ? unchangedFor + dt : 0f;
        lastLook = below;
        bool done = below >= 1f && above < 1f;
        bool stuck = unchangedFor >= StuckSeconds && below < 1f;
        if (!done && !stuck) return;

        Vector3 screen = camera.WorldToScreenPoint(center);
        finger.Press(new Vector2(screen.X, screen.Y));
        lift = true;
        stillFor = 0f;
        unchangedFor = 0f;
    }

    public void Reset(ScriptedPointer finger)
    {
        finger.Release();
        lift = false;
        stillFor = 0f;
        unchangedFor = 0f;
    }

    private static Material? Look(Meal meal)
    {
        Renderer? r = meal.skinnedMesh.IsAlive() ? meal.skinnedMesh : meal.bakedMesh;
        return r.IsAlive() ? r.SharedMaterial : null;
    }

    private static Vector3 UpOf(Meal meal) => meal.meshCollider.IsAlive() ? meal.meshCollider.Transform.Up : meal.Transform.Up;
}

using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Plays the cutting step as a player would: once the meal lies still on the plate and the knife
/// hangs still, it puts a finger on the knife, slides it to the next of four places spread along
/// the meal, drags it down through the meal, holds until the knife lifts, then lets go. The places
/// divide the meal into five about equal pieces; each is moved on by the gaps the earlier cuts
/// opened, so no stroke comes down in a gap. The next place is the one after the cuts the progress
/// bar shows, so a stroke that cut nothing is played again. It sees the knife and the meal only
/// where they are on screen.
/// </summary>
public sealed class CutPlayer : IStepPlayer
{
    private const int Places = 4;
    // Each cut pushes everything on its far side on by this much; the places still to cut lie there.
    private const float GapShift = LevelStepCut.Separation;
    // Seconds the finger waits at most for the meal and the knife to come to rest before a stroke.
    private const float MostWaiting = 3f;
    // How far the knife may hang from its place after sliding before the finger takes it again, and how often it does.
    private const float MissedPlace = 0.05f;
    private const int MostRetries = 3;

    private enum Phase { Waiting, Sliding, Settling, Pressing, Lifting }

    private Phase phase;
    private int cutsMade;
    private int retries;
    private Vector3 lastMealCentre;
    private float waited;
    private float phaseTime;
    private float left, right, top, bottom;
    private bool measured;
    private Vector3 from, to;

    public bool Plays(LevelStep step) => step is LevelStepCut;

    public void Reset(ScriptedPointer finger)
    {
        finger.Release();
        phase = Phase.Waiting;
        phaseTime = 0f;
        cutsMade = 0;
        retries = 0;
        waited = 0f;
        measured = false;
    }

    public void Step(GameHost host, ScriptedPointer finger, LevelStep step)
    {
        var cut = (LevelStepCut)step;
        Camera? camera = host.MainCamera;
        SceneObject? knife = cut.knife?.SceneObject;
        Meal? meal = LevelController.HasInstance() ? LevelController.Instance.levelGame.mealInstance : null;
        if (camera is null || !knife.IsAlive() || meal is null || meal.bakedMesh is null) return;
        float dt = host.Clock.UnscaledDeltaTime;
        phaseTime += dt;
        Vector3 k = knife.Transform.Position;
        Vector3 v = knife.GetBehaviour<Sizzle.Engine.Physics.RigidBody>()?.Velocity ?? Vector3.Zero;

        switch (phase)
        {
            case Phase.Waiting:
                // The meal has come to rest on the plate (a meal with its own static mesh has one
                // while it is still carried there) and the knife hangs still.
                Vector3 mealCentre = meal.bakedMesh.Bounds.Center;
                bool mealStill = Vector3.Distance(mealCentre, lastMealCentre) < 0.0005f;
                lastMealCentre = mealCentre;
                waited = v.Length() < 0.05f && mealStill ? waited + dt : 0f;
                // A meal that keeps trembling on the plate is cut all the same after a while, as a player would.
                if (waited < 0.4f && phaseTime < MostWaiting) return;
                if (!measured) Measure(meal);
                // The progress bar shows the cuts made so far, a share each.
                cutsMade = (int)MathF.Round(step.progress * Places);
                if (cutsMade >= Places) return;
                from = k;
                to = new Vector3(Place(cutsMade), top + 0.55f + CuttingEdgeBelowHeel(), k.Z);
                finger.Press(Screen(camera, from));
                Enter(Phase.Sliding);
                return;
            case Phase.Sliding:
                finger.MoveTo(Screen(camera, Vector3.Lerp(from, to, MathX.Clamp01(phaseTime / 0.5f))));
                if (phaseTime >= 0.5f) Enter(Phase.Settling);
                return;
            case Phase.Settling:
                finger.MoveTo(Screen(camera, to));
                if (phaseTime > 1.5f && MathF.Abs(k.X - to.X) > MissedPlace && retries < MostRetries)
                {
                    // The knife did not come along (the touch missed it, or came before the knife was
                    // ready): let go and take it again rather than cut where it stands.
                    retries++;
                    finger.Release();
                    Enter(Phase.Lifting);
                    return;
                }
                if (MathF.Abs(k.X - to.X) < 0.01f && v.Length() < 0.1f || phaseTime > 1.5f)
                {
                    retries = 0;
                    from = to;
                    to = new Vector3(to.X, bottom - 0.2f, to.Z);
                    Enter(Phase.Pressing);
                }
                return;
            case Phase.Pressing:
                finger.MoveTo(Screen(camera, Vector3.Lerp(from, to, MathX.Clamp01(phaseTime / 0.6f))));
                // The knife goes up again on its own once it has cut; then the finger lets go.
                if (phaseTime > 0.9f && v.Y > 0.2f || phaseTime > 2.5f)
                {
                    finger.Release();
                    Enter(Phase.Lifting);
                }
                return;
            case Phase.Lifting:
                if (phaseTime > 0.3f)
                {
                    waited = 0f;
                    Enter(Phase.Waiting);
                }
                return;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseTime = 0f;
    }

    /// <summary>Where the meal is, as the player sees it at the start: its box on screen.</summary>
    private void Measure(Meal meal)
    {
        Bounds b = meal.bakedMesh!.Bounds;
        left = b.Min.X;
        right = b.Max.X;
        top = b.Max.Y;
        bottom = b.Min.Y;
        measured = true;
    }

    /// <summary>The x of place <paramref name="i"/>, left to right, moved on by the gaps already opened to its left.</summary>
    private float Place(int i) => left + (right - left) * (i + 1) / (Places + 1f) + GapShift * i;

    private static float CuttingEdgeBelowHeel() => Scenes.Level.Stations.CuttingStation.EdgeBelowHeel;

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

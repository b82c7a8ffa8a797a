using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Seasons as a player does: it waits for a pot to hang over the meal, presses over the meal and
/// holds while sweeping slowly from one end of the meal to the other. When a different pot comes
/// up it lifts the finger and presses again, since a held finger does not carry over to a new pot.
/// A pot that went home instead of coming over the meal (the finger was lifted early) is fetched
/// the way a player fetches it: press over the meal and hold until the pot arrives under the finger.
/// </summary>
public sealed class SeasonPlayer : IStepPlayer
{
    private const float SweepPeriod = 2.4f;
    private const int LiftFrames = 3;

    // Frames with no pot over the meal before the finger fetches one, and how long it holds for it.
    private const int FetchAfterFrames = 90;
    private const int FetchHoldFrames = 120;

    // How far sideways a pot may hang from the meal to count as over it, and as still in hand.
    private const float OverReach = 0.9f;
    private const float HeldReach = 2f;

    private SceneObject? heldPot;
    private int lifted;
    private float sweepTime;
    private int withoutPot;
    private int fetching;

    // Where the finger aims beyond the spot, learnt by watching where the pot goes, as a player does.
    private Vector2 correction;

    public bool Plays(LevelStep step) => step is LevelStepSeason;

    public void Step(GameHost host, ScriptedPointer finger, LevelStep step)
    {
        var season = (LevelStepSeason)step;
        Meal? meal = host.Scenes.FindFirstObjectByType<LevelGame>()?.mealInstance;
        Camera? camera = host.MainCamera;
        if (!step.playing || meal is null || camera is null)
        {
            Lift(finger);
            return;
        }
        Vector3 centre = meal.center;
        // The pot in hand stays in hand while it hangs anywhere near the meal; the sweep's aim pulls it over.
        SceneObject? near = PotOverMeal(season, centre, HeldReach);
        SceneObject? pot = heldPot is not null && finger.IsDown && ReferenceEquals(near, heldPot)
            ? heldPot
            : PotOverMeal(season, centre, OverReach);
        if (fetching > 0)
        {
            // Pressed over the meal for a pot that was home: hold until it comes up, then sweep with it.
            if (finger.IsDown && near is not null)
            {
                fetching = 0;
                Take(near);
                return;
            }
            if (++fetching < FetchHoldFrames) return;
            fetching = 0;
            Lift(finger);
            return;
        }
        if (pot is null && ++withoutPot >= FetchAfterFrames)
        {
            withoutPot = 0;
            Lift(finger);
            heldPot = null;
            fetching = 1;
            finger.Press(ToScreen(camera, centre + new Vector3(0f, LevelStepSeason.PotHeightAboveMeal, 0f)));
            return;
        }
        if (pot is not null) withoutPot = 0;
        if (pot is null || !ReferenceEquals(pot, heldPot))
        {
            // A new pot (or none yet): lift for a few frames before pressing on it.
            if (finger.IsDown) Lift(finger);
            if (pot is null || ++lifted < LiftFrames) return;
            lifted = 0;
            Take(pot);
            finger.Press(ToScreen(camera, pot.Transform.Position));
            return;
        }

        // Sweep along the meal's length, at the height where the pot hangs.
        sweepTime += host.Clock.DeltaTime;
        float reach = MathF.Max(0.15f, HalfLength(meal) * 0.55f);
        float x = centre.X + reach * MathF.Sin(sweepTime * MathF.Tau / SweepPeriod);
        Vector3 potAt = pot.Transform.Position;
        Vector2 miss = new Vector2(x - potAt.X, centre.Z - potAt.Z);
        correction = Vector2.Clamp(correction + miss * (2f * host.Clock.DeltaTime), new Vector2(-1f), new Vector2(1f));
        Vector3 spot = new(x + correction.X, potAt.Y, centre.Z + correction.Y);
        finger.MoveTo(ToScreen(camera, spot));
    }

    /// <summary>Sweeps with <paramref name="pot"/> from now on, aiming afresh.</summary>
    private void Take(SceneObject pot)
    {
        heldPot = pot;
        sweepTime = 0f;
        correction = Vector2.Zero;
    }

    public void Reset(ScriptedPointer finger)
    {
        Lift(finger);
        heldPot = null;
        lifted = 0;
        withoutPot = 0;
        fetching = 0;
    }

    private void Lift(ScriptedPointer finger)
    {
        if (finger.IsDown) finger.Release();
    }

    /// <summary>The pot hanging over the meal, as seen: within a short reach of it sideways and well above it.</summary>
    private static SceneObject? PotOverMeal(LevelStepSeason season, Vector3 centre, float reach)
    {
        SceneObject? best = null;
        float bestDistance = reach;
        foreach (DragDrop2 drag in season.pots)
        {
            if (!drag.IsAlive()) continue;
            Vector3 p = drag.Transform.Position;
            if (p.Y < centre.Y + 0.8f) continue;
            float d = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = drag.SceneObject;
            }
        }
        return best;
    }

    private static float HalfLength(Meal meal)
        => meal.meshCollider is { } c ? c.Bounds.Extents.X : 0.5f;

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

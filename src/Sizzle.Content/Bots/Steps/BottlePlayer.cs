using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Squeezes the bottle in strokes over the food, as a player drizzles: the finger touches the
/// bottle, draws it across the whole meal from one end to the other while squeezing, lifts, and
/// comes back the other way a little further forward or back, so the lines of sauce zigzag over
/// every piece, until the step moves on.
/// </summary>
public sealed class BottlePlayer : IStepPlayer
{
    /// <summary>The bottle's entry: a short wait, then it glides in beside the meal.</summary>
    public const float EntrySeconds = 1.0f;
    public const float StrokeSeconds = 0.9f;
    public const float LiftSeconds = 0.25f;
    /// <summary>The front-to-back places of successive strokes, as fractions of the food's depth.</summary>
    private static readonly float[] Rows = { 0f, -0.3f, 0.3f, -0.15f, 0.15f };

    private double startedAt = double.NaN;
    private double strokeAt = double.NaN;
    private int stroke;
    private Vector3 grabbedAt;

    public bool Plays(LevelStep step) => step is LevelStepLiquid2;

    public void Step(GameHost host, ScriptedPointer finger, LevelStep step)
    {
        var bottleStep = (LevelStepLiquid2)step;
        double now = host.Clock.TimeAsDouble;
        if (double.IsNaN(startedAt)) startedAt = now;
        if (now - startedAt < EntrySeconds || bottleStep.bbqSauce is not { } bottle || !bottle.IsAlive()) return;
        if (!FoodOnScreen.TryGetFood(host, out Bounds food)) return;

        if (double.IsNaN(strokeAt))
        {
            // Touch the bottle where it hangs; from here on the finger carries it.
            grabbedAt = bottle.Transform.Position;
            finger.Press(FoodOnScreen.Screen(host, grabbedAt));
            strokeAt = now;
            return;
        }
        double into = now - strokeAt;
        if (into < StrokeSeconds)
        {
            float t = (float)(into / StrokeSeconds);
            finger.MoveTo(FoodOnScreen.Screen(host, StrokePoint(food, stroke, t)));
            return;
        }
        if (finger.IsDown)
        {
            finger.Release();
            return;
        }
        if (into < StrokeSeconds + LiftSeconds) return;
        // The next stroke starts where the last one ended, so the bottle does not jump.
        stroke++;
        strokeAt = now;
        finger.Press(FoodOnScreen.Screen(host, StrokePoint(food, stroke - 1, 1f)));
    }

    /// <summary>The point the finger is over a fraction <paramref name="t"/> through a stroke: across the food along x, alternating direction.</summary>
    private Vector3 StrokePoint(Bounds food, int index, float t)
    {
        // Each stroke crosses every piece: one line of sauce over the whole row, not a blob on one piece.
        // Near the ends: the bottle trails the finger a little, and the sauce stops when the finger lifts.
        float half = MathF.Max(0.1f, food.Extents.X * 0.9f);
        float from = index % 2 == 0 ? -half : half;
        float x = food.Center.X + from + (-2f * from) * t;
        float z = food.Center.Z + Rows[index % Rows.Length] * food.Extents.Z * 1.3f;
        // Held at the bottle's own height, so the finger's point on screen stays over the food.
        return new Vector3(x, grabbedAt.Y, z);
    }

    public void Reset(ScriptedPointer finger)
    {
        finger.Release();
        startedAt = double.NaN;
        strokeAt = double.NaN;
        stroke = 0;
    }
}

using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Pours from the spoon as a careful cook drizzles: once the ladle has glided in, the finger
/// touches it, slides it until the bowl hangs over the right end of the food (the bowl pours over
/// its left lip), and then, tipped, draws it slowly to the left end and back, so the stream runs
/// across every piece rather than onto one, until the step moves on.
/// </summary>
public sealed class SpoonPlayer : IStepPlayer
{
    /// <summary>The ladle's entry: it waits, then glides in beside the meal.</summary>
    public const float EntrySeconds = 3.1f;
    public const float SlideSeconds = 0.35f;
    /// <summary>How far right of where the stream should land the bowl is held: the stream leaves the bowl's left lip.</summary>
    public const float BowlRightOfFood = 0.55f;
    /// <summary>How far in from each end of the food the stream turns, as a share of the food's width.</summary>
    public const float EndInset = 0.15f;
    /// <summary>
    /// Seconds of one pass of the stream from one end of the food to the other: slow, for the
    /// sauce leaves the lip with the bowl's speed and falls a long way, so a quick pass flings it
    /// past the plate.
    /// </summary>
    public const float PassSeconds = 2f;

    private double startedAt = double.NaN;
    private double pressedAt = double.NaN;
    private Vector3 grabbedAt;

    public bool Plays(LevelStep step) => step is LevelStepLiquid;

    public void Step(GameHost host, ScriptedPointer finger, LevelStep step)
    {
        var spoonStep = (LevelStepLiquid)step;
        double now = host.Clock.TimeAsDouble;
        if (double.IsNaN(startedAt)) startedAt = now;
        if (now - startedAt < EntrySeconds || spoonStep.spoon is not { } spoon || !spoon.SceneObject.ActiveInHierarchy) return;
        if (!FoodOnScreen.TryGetFood(host, out Bounds food)) return;

        if (double.IsNaN(pressedAt))
        {
            grabbedAt = spoon.Transform.Position;
            finger.Press(FoodOnScreen.Screen(host, grabbedAt));
            pressedAt = now;
            return;
        }
        float inset = food.Size.X * EndInset;
        float rightEnd = food.Max.X - inset + BowlRightOfFood, leftEnd = food.Min.X + inset + BowlRightOfFood;
        float x = BowlX((float)(now - pressedAt), grabbedAt.X, rightEnd, leftEnd);
        finger.MoveTo(FoodOnScreen.Screen(host, new Vector3(x, grabbedAt.Y, grabbedAt.Z)));
    }

    /// <summary>
    /// Where along x the bowl is <paramref name="t"/> seconds after the touch: a smooth slide from
    /// <paramref name="from"/> to <paramref name="rightEnd"/>, then smooth passes to <paramref name="leftEnd"/> and back.
    /// </summary>
    public static float BowlX(float t, float from, float rightEnd, float leftEnd)
    {
        if (t < SlideSeconds) return MathX.Lerp(from, rightEnd, Smooth(t / SlideSeconds));
        float passes = (t - SlideSeconds) / PassSeconds;
        int pass = (int)MathF.Floor(passes);
        float along = Smooth(passes - pass);
        return pass % 2 == 0 ? MathX.Lerp(rightEnd, leftEnd, along) : MathX.Lerp(leftEnd, rightEnd, along);
    }

    private static float Smooth(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    public void Reset(ScriptedPointer finger)
    {
        finger.Release();
        startedAt = double.NaN;
        pressedAt = double.NaN;
    }
}

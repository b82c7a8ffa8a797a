using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>
/// Pours from the spoon: once the ladle has glided in, the finger touches it, slides it along
/// until the bowl hangs just right of the food (the bowl pours over its left lip), and holds it
/// there, tipped, until the sauce has poured and the step moves on.
/// </summary>
public sealed class SpoonPlayer : IStepPlayer
{
    /// <summary>The ladle's entry: it waits, then glides in beside the meal.</summary>
    public const float EntrySeconds = 3.1f;
    public const float SlideSeconds = 0.35f;
    /// <summary>How far right of the food's middle the bowl is held: the stream leaves the bowl's left lip.</summary>
    public const float BowlRightOfFood = 0.55f;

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
        // Slide the bowl over the food in a smooth stroke, then keep it there.
        var over = new Vector3(food.Center.X + BowlRightOfFood, grabbedAt.Y, grabbedAt.Z);
        float t = MathX.Clamp01((float)((now - pressedAt) / SlideSeconds));
        float eased = t * t * (3f - 2f * t);
        finger.MoveTo(FoodOnScreen.Screen(host, Vector3.Lerp(grabbedAt, over, eased)));
    }

    public void Reset(ScriptedPointer finger)
    {
        finger.Release();
        startedAt = double.NaN;
        pressedAt = double.NaN;
    }
}

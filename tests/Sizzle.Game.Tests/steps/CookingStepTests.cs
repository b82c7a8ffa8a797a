using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.steps;

public sealed class CookingStepTests
{
    // Frames of the hold after the press: one per quarter second, the last one the rest.
    private static float[] Hold(float seconds)
    {
        var frames = new List<float>();
        while (seconds > 0.25f)
        {
            frames.Add(0.25f);
            seconds -= 0.25f;
        }
        frames.Add(seconds);
        return frames.ToArray();
    }

    [Theory]
    [InlineData(0.19f, 1.0f, "Tapped")]
    [InlineData(0.19f, 1.01f, "Tapped")]
    [InlineData(0.2f, 1.0f, null)]
    [InlineData(0.2f, 1.01f, "swiped")]
    [InlineData(0.99f, 1.0f, null)]
    [InlineData(0.99f, 1.01f, "swiped")]
    [InlineData(1.0f, 1.0f, null)]
    [InlineData(1.0f, 1.01f, null)]
    public void AReleaseThrowsWhenItIsATapOrAnUpwardSwipe(float held, float vy, string? kind)
    {
        using var rig = new CookingRig();
        rig.UntilResting();
        var finger = rig.Game.Host.Script;
        Vector2 middle = new(540f, 960f);
        finger.Press(middle);
        rig.Frame();
        Assert.True(rig.Step.grabbing);

        // From here only the test moves the meal: no mover, no gravity, a set vertical speed in the air.
        rig.Meal.rigidBodySM!.Enabled = false;
        rig.Body.Position = new Vector3(0f, 1.2f, 0f);
        rig.Body.Velocity = new Vector3(0f, vy, 0f);
        float[] frames = Hold(held);
        for (int i = 0; i < frames.Length; i++)
        {
            if (i == frames.Length - 1) finger.Release(middle);
            rig.Game.Host.FrameDelta = frames[i];
            rig.Frame();
        }
        rig.Game.Host.FrameDelta = CookingRig.FrameDelta;

        Assert.False(rig.Step.grabbing);
        string[] said = rig.Log.Lines.Select(l => l.Text).Where(t => t is "Tapped" or "swiped").ToArray();
        if (kind is null)
        {
            Assert.Empty(said);
            Assert.Equal(vy, rig.Body.Velocity.Y);
        }
        else
        {
            Assert.Equal(new[] { kind }, said);
            // The speed is limited to 2 first, then the throw's impulse of 5 lifts the body of mass 1.
            Assert.Equal(vy + 5f, rig.Body.Velocity.Y, 3);
        }
    }

    [Fact]
    public void ATapTossesTheMealOverOntoItsOtherFaceWhichThenCooks()
    {
        using var rig = new CookingRig();
        rig.UntilResting();
        Assert.True(rig.RunUntil(() => rig.Step.tasksProgress[0] >= 1f, 4f));
        rig.Tap();
        Assert.True(rig.RunUntil(() => rig.Step.grounded && rig.Step.sideGrounded == 1 && rig.Body.Velocity.Length() < 0.05f, 4f),
            $"the meal lies on face {rig.Step.sideGrounded}");
        // One line for the one flip, not one for each frame it spent turning.
        // The press starts a flip and the throw another; each says so once, not on every frame it turns.
        int flipLines = rig.Log.Lines.Count(l => l.Text == "FLIPIN");
        Assert.InRange(flipLines, 1, 2);
        Assert.True(Vector3.Dot(rig.Meal.meshCollider!.Transform.Up, Vector3.UnitY) < -0.9f, "the meal is not upside down");
        Assert.True(rig.RunUntil(() => !rig.Step.currentStep, 4f), "the step did not end with both faces done");
        Assert.Equal((1f, 1f), (rig.Step.tasksProgress[0], rig.Step.tasksProgress[1]));
        Assert.Equal((1f, 1f), (rig.Look.GetFloat(LevelStepCooking.BlendA), rig.Look.GetFloat(LevelStepCooking.BlendB)));
        // The heat stays on the meal's body, and the meal can no longer be dragged.
        Assert.NotNull(rig.Body.SceneObject.GetBehaviourInChildren<Sizzle.Engine.Effects.ParticleEffect>());
        Assert.False(rig.Meal.dragDrop!.Enabled);
    }

    [Fact]
    public void OneCookedFaceIsHalfTheStepAndTheStepWaitsForTheOther()
    {
        using var rig = new CookingRig();
        rig.UntilResting();
        Assert.True(rig.RunUntil(() => rig.Step.tasksProgress[0] >= 1f, 4f));
        rig.Game.Host.RunSeconds(3f);
        Assert.Equal(0.5f, rig.Step.progress);
        Assert.Equal(0f, rig.Step.tasksProgress[1]);
        Assert.True(rig.Step.playing);
        // Face 0 is the meal's down side; its look is "_BlendB".
        Assert.Equal((0f, 1f), (rig.Look.GetFloat(LevelStepCooking.BlendA), rig.Look.GetFloat(LevelStepCooking.BlendB)));
    }

    [Fact]
    public void LandingByProximityCountsAsLandedButCooksNothing()
    {
        using var rig = new CookingRig();
        rig.UntilResting();
        rig.Game.Host.RunSeconds(0.5f);
        float cooked = rig.Step.tasksProgress[0];

        // Stood on its edge, hovering low over the centre and sinking: neither ray meets the grill.
        rig.Meal.rigidBodySM!.Enabled = false;
        rig.Body.IsKinematic = true;
        rig.Body.Rotation = Rotation.Euler(0f, 0f, 90f);
        rig.Body.Position = new Vector3(0f, 0.55f, 0f);
        rig.Body.Velocity = new Vector3(0f, -0.01f, 0f);
        rig.Game.Host.RunSeconds(1f);

        Assert.True(rig.Step.grounded);
        Assert.Equal(-1, rig.Step.sideGrounded);
        Assert.False(rig.Step.flipped);
        Assert.Equal(cooked, rig.Step.tasksProgress[0]);
        Assert.Equal(0f, rig.Step.tasksProgress[1]);
    }

    [Fact]
    public void AFlightTimeThatIsNotANumberTurnsNothingAndLeavesTheTransformsFinite()
    {
        using var rig = new CookingRig();
        rig.UntilResting();
        rig.Tap();
        // The meal is back on the bars for a frame (a landing, so the next flip may start), then
        // below the grill and falling when the delayed flip asks for its flight time.
        rig.Meal.rigidBodySM!.Enabled = false;
        rig.Body.IsKinematic = true;
        rig.Body.Position = new Vector3(0f, 0.15f, 0f);
        rig.Body.Rotation = Quaternion.Identity;
        rig.Body.Velocity = Vector3.Zero;
        rig.Frame();
        Assert.True(rig.Step.grounded);
        Assert.False(rig.Step.flipped);
        int turnsBefore = rig.Log.Lines.Count(l => l.Text == "FLIPIN");
        rig.Body.Position = new Vector3(0f, -1.5f, 0f);
        rig.Body.Velocity = new Vector3(0f, -3f, 0f);
        Quaternion before = rig.Body.Rotation;

        rig.Game.Host.RunSeconds(0.5f);
        Assert.True(rig.Step.flipped, "the delayed flip did not run");
        Assert.Equal(turnsBefore, rig.Log.Lines.Count(l => l.Text == "FLIPIN"));
        Assert.True(Rotation.Angle(before, rig.Body.Rotation) < 0.01f);
        var all = new List<Transform>();
        rig.Meal.SceneObject.GetBehavioursInChildren(all, true);
        Assert.All(all, t => Assert.True(MathX.IsFinite(t.Position) && float.IsFinite(t.Rotation.W + t.Rotation.X + t.Rotation.Y + t.Rotation.Z), t.Name));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheCookHintShowsAndHidesOnLevelOneOnly(int level, bool hinted)
    {
        using var rig = new CookingRig(level);
        rig.UntilResting();
        rig.Game.Host.RunSeconds(1.2f);
        Assert.Equal(hinted, rig.CookHint.ActiveSelf);
        Assert.True(rig.RunUntil(() => rig.Step.tasksProgress[0] >= 1f, 4f));
        Assert.Equal(hinted, rig.CookHint.ActiveSelf);
        rig.Tap();
        bool seenAfterHalf = false;
        Assert.True(rig.RunUntil(() =>
        {
            if (rig.Step.progress > 0.6f && rig.CookHint.ActiveSelf) seenAfterHalf = true;
            return !rig.Step.currentStep;
        }, 8f));
        Assert.False(seenAfterHalf, "the hint was still up after the cooking passed 0.52");
        Assert.False(rig.CookHint.ActiveSelf);
    }

    [Fact]
    public void ScoreComesInAtMostFourBurstsOfTwoToFiveHundred()
    {
        using var rig = new CookingRig();
        var scores = new List<int>();
        rig.UntilResting();
        Assert.True(rig.RunUntil(() =>
        {
            scores.Add(LevelController.Instance.score);
            return rig.Step.tasksProgress[0] >= 1f;
        }, 4f));
        rig.Tap();
        Assert.True(rig.RunUntil(() =>
        {
            scores.Add(LevelController.Instance.score);
            return !rig.Step.currentStep;
        }, 8f));
        int[] bursts = scores.Zip(scores.Skip(1), (a, b) => b - a).Where(d => d != 0).ToArray();
        Assert.Equal(4, bursts.Length);
        Assert.All(bursts, b => Assert.InRange(b, 200, 499));
    }

    [Fact]
    public void AStepWithoutItsGrillSaysSoWhenItStartsAndTheLevelGoesOn()
    {
        using var rig = new CookingRig(configure: step => step.grillCenter = null);
        Assert.True(rig.Game.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended, 600));
        Assert.Contains(rig.Game.Errors, e => e.Contains("cooking") && e.Contains("grillCenter"));
        Assert.Equal(new[] { "cooking.initStart", "cooking.initEnd", "cooking.finishStart", "cooking.finishEnd" }, rig.Log.Starting("cooking."));
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void AFlipCurveOutsideZeroToOneIsClamped(float value)
    {
        using var rig = new CookingRig(configure: step => step.flipCurve = AnimationCurve.Constant(value));
        rig.UntilResting();
        Quaternion resting = rig.Body.Rotation;
        var finger = rig.Game.Host.Script;
        // Held: the flip started by the press turns by a clamped share of its turn every frame.
        finger.Press(new Vector2(540f, 960f));
        rig.Game.Host.RunSeconds(0.3f);
        float z = Rotation.ToEuler(rig.Body.Rotation).Z;
        float turned = MathX.DeltaAngle(Rotation.ToEuler(resting).Z, z);
        // Clamped to 0 it has not turned; clamped to 1 it has made the whole turn, 1.05 to 1.15 times
        // half a turn, which is 153 to 171 degrees short of a full one. Unclamped, −0.5 and 2 would
        // have turned it about 99 and 36 degrees.
        if (value < 0f) Assert.InRange(MathF.Abs(turned), 0f, 3f);
        else Assert.InRange(MathF.Abs(turned), 150f, 174f);
        finger.Release(new Vector2(540f, 960f));
    }
}

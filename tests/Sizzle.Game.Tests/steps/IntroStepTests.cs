using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.steps;

public sealed class IntroStepTests
{
    private readonly record struct Sample(long Frame, Transform? MealParent, Vector3 MealPosition, Quaternion MealRotation, Vector3 TablePosition, float Progress);

    /// <summary>Plays the level to its end, noting the meal and the table after every frame of the intro.</summary>
    private static List<Sample> PlayIntro(StepRig rig)
    {
        var samples = new List<Sample>();
        rig.Start();
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            if (rig.Intro.currentStep)
            {
                Meal meal = rig.Meal;
                samples.Add(new Sample(rig.Game.Host.Clock.FrameCount, meal.Transform.Parent, meal.Transform.Position,
                    meal.Transform.Rotation, rig.Table.Transform.Position, rig.Intro.progress));
            }
            return rig.Ended;
        }, 1000));
        return samples;
    }

    [Fact]
    public void TheIntroTakesTwoFramesAndASecondToEnterOnePlayingFrameAndTheBaseExit()
    {
        using var rig = new StepRig();
        PlayIntro(rig);
        FrameLog log = rig.Log;
        long f = log.FrameOf("intro.initStart");

        // Two single frames, then the slide: one second is 60 frames of 1/60 s.
        Assert.Equal(f + 2 + 60, log.FrameOf("intro.initEnd"));
        Assert.Equal(f + 63, log.FrameOf("intro.finishStart"));
        Assert.Equal(f + 64, log.FrameOf("intro.finishEnd"));
        Assert.Equal(f + 65, log.FrameOf("chef step.initStart"));
        Assert.Equal(new[] { "intro.initStart", "intro.initEnd", "intro.finishStart", "intro.finishEnd" }, log.Starting("intro."));
    }

    [Fact]
    public void TheMealRidesTheTableKeepingItsWorldPositionAndOnlyTheTablesXChanges()
    {
        using var rig = new StepRig();
        List<Sample> samples = PlayIntro(rig);
        Transform table = rig.Table.Transform;
        Vector3 placed = samples[0].MealPosition;
        Assert.Equal(StepRig.MarkerPoint, placed);
        Assert.Null(samples[0].MealParent);

        // Attached in the frame after the start, where it stood, and turned upright by the meal's own angle.
        Sample attached = samples[1];
        Assert.Same(table, attached.MealParent);
        AssertClose(placed, attached.MealPosition);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, StepRig.RotationOnSeasoning, 0f), attached.MealRotation) < 0.01f);

        // While attached the meal keeps its offset from the table; the table moves along x only.
        foreach (Sample s in samples.Where(s => s.MealParent is not null))
        {
            AssertClose(placed - StepRig.TableStart, s.MealPosition - s.TablePosition);
            Assert.Equal(StepRig.TableStart.Y, s.TablePosition.Y);
            Assert.Equal(StepRig.TableStart.Z, s.TablePosition.Z);
        }
        Assert.Contains(samples, s => s.MealParent is not null && s.TablePosition.X > StepRig.TableStart.X && s.TablePosition.X < 0f);

        // Detached at the end of the slide with the table in the middle, and left where it was.
        Sample detached = samples.First(s => s.Frame > attached.Frame && s.MealParent is null);
        Assert.Equal(rig.Log.FrameOf("intro.initEnd"), detached.Frame);
        Assert.Equal(new Vector3(0f, StepRig.TableStart.Y, StepRig.TableStart.Z), detached.TablePosition);
        AssertClose(placed + new Vector3(-StepRig.TableStart.X, 0f, 0f), detached.MealPosition);
        Assert.Null(rig.Meal.Transform.Parent);
        AssertClose(detached.MealPosition, rig.Meal.Transform.Position);
        Assert.Equal(new Vector3(0f, StepRig.TableStart.Y, StepRig.TableStart.Z), table.Position);
    }

    [Fact]
    public void TheIntroSwitchesOffTheMealsDragControllerAndNeverTouchesProgress()
    {
        using var rig = new StepRig();
        List<Sample> samples = PlayIntro(rig);
        Assert.All(samples, s => Assert.Equal(0f, s.Progress));
        Assert.Equal(0f, rig.Intro.progress);
        Assert.False(rig.Meal.dragDrop!.Enabled);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

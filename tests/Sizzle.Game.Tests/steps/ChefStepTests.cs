using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.steps;

public sealed class ChefStepTests
{
    private readonly record struct Sample(double Time, bool Spicing, bool ChefOn, bool SaltOn, bool Playing);

    /// <summary>Plays the level to its end at <paramref name="timeScale"/>, noting the chef after every frame of its step.</summary>
    private static List<Sample> PlayChef(StepRig rig, float timeScale = 1f)
    {
        var samples = new List<Sample>();
        rig.Game.Host.Clock.TimeScale = timeScale;
        rig.Start();
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            if (rig.Chef.currentStep)
            {
                samples.Add(new Sample(rig.Game.Host.Clock.TimeAsDouble, rig.Chef.chefAnimator!.GetBool(LevelStepChef.SpicingParameter),
                    rig.Chef.chef!.ActiveSelf, rig.Chef.salt!.ActiveSelf, rig.Chef.playing));
            }
            return rig.Ended;
        }, 5000));
        return samples;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // the waits count scaled time: at half speed the same 2.8 s take twice the frames
    public void SpicingIsOnForExactlyTwoPointEightSecondsOfScaledTime(float timeScale)
    {
        using var rig = new StepRig();
        List<Sample> samples = PlayChef(rig, timeScale);
        double start = rig.Log.TimeOf("chef step.initStart");
        Sample firstOn = samples.First(s => s.Spicing);
        Sample firstOffAgain = samples.First(s => s.Time > firstOn.Time && !s.Spicing);
        Assert.Equal(2.8, firstOffAgain.Time - firstOn.Time, 6);
        Assert.Equal(1.0, firstOn.Time - start, 6);
        Assert.DoesNotContain(samples, s => s.Time > firstOffAgain.Time && s.Spicing);

        // The chef comes out half a second in, the salt 0.3 s after the seasoning starts; both stay out.
        Assert.Equal(0.5, samples.First(s => s.ChefOn).Time - start, 6);
        Assert.Equal(1.3, samples.First(s => s.SaltOn).Time - start, 6);
        Assert.True(rig.Chef.chef!.ActiveSelf);
        Assert.True(rig.Chef.salt!.ActiveSelf);
    }

    [Fact]
    public void TheChefFinishesFromItsEntrySoTheExitStartsBeforeTheEntryEnds()
    {
        using var rig = new StepRig();
        List<Sample> samples = PlayChef(rig);
        FrameLog log = rig.Log;
        Assert.Equal(new[] { "chef step.initStart", "chef step.finishStart", "chef step.initEnd", "chef step.finishEnd" }, log.Starting("chef step."));

        // The end of the entry runs in the frame of the finish, after it, and leaves the step playing.
        double start = log.TimeOf("chef step.initStart");
        Assert.Equal(log.FrameOf("chef step.finishStart"), log.FrameOf("chef step.initEnd"));
        Assert.Equal(3.8, log.TimeOf("chef step.finishStart") - start, 6);
        Assert.Equal(1.0, log.TimeOf("chef step.finishEnd") - log.TimeOf("chef step.finishStart"), 6);
        Assert.True(samples.Last().Playing);
        Assert.DoesNotContain(samples, s => s.Playing && s.Time < log.TimeOf("chef step.initEnd"));
        Assert.Equal(0f, rig.Chef.progress);
    }

    [Fact]
    public void TheCameraGlidesToTheStepsCameraTarget()
    {
        using var rig = new StepRig();
        var positions = new List<Vector3>();
        rig.Start();
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            if (rig.Chef.currentStep) positions.Add(rig.Camera.Transform.Position);
            return rig.Ended;
        }, 5000));

        // Eased both ways: it leaves slowly, passes the middle about halfway through, and arrives.
        Assert.True(Vector3.Distance(StepRig.CameraStart, positions[1]) < 0.02f);
        Vector3 halfway = positions[30];
        Assert.True(Vector3.Distance(halfway, (StepRig.CameraStart + StepRig.TargetPosition) * 0.5f) < 0.2f, $"halfway at {halfway}");
        Assert.True(Vector3.Distance(StepRig.TargetPosition, rig.Camera.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(Rotation.Euler(StepRig.TargetEuler), rig.Camera.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnAHostThatDrawsNothingThePhotoIsAskedForButNoneIsKeptAndNothingFails(bool withPhotoView)
    {
        using var rig = new StepRig();
        var photoPose = (Position: new Vector3(-2f, 2.2f, -1.5f), Rotation: Rotation.Euler(55f, 0f, 0f));
        rig.Game.Host.Scenes.SceneLoaded += (_, _) =>
        {
            if (!withPhotoView || rig.Game.Host.Scenes.FindFirstObjectByType<LevelStepChef>() is not { photoView: null } chef) return;
            SceneObject view = new("photo view");
            view.Transform.SetPositionAndRotation(photoPose.Position, photoPose.Rotation);
            chef.photoView = view.Transform;
        };
        PlayChef(rig);

        Sizzle.Engine.Rendering.PictureRequest photo = rig.Chef.photo!;
        Assert.Equal(Sizzle.Engine.Rendering.PictureRequestState.Unavailable, photo.State);
        // Taken through the photo's own view when there is one, else the step's camera pose.
        Vector3 expected = withPhotoView ? photoPose.Position : StepRig.TargetPosition;
        Assert.True(Vector3.Distance(expected, photo.Shot.Position) < 1e-4f, $"shot from {photo.Shot.Position}");
        Assert.True(rig.Ended);
        Assert.False(Directory.Exists(Path.Combine(rig.Game.DataFolder, PlatePhotos.FolderName)));
        Assert.Empty(rig.Game.Errors);
    }
}

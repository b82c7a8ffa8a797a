/*
 * Plays the spoon step on a SauceRig and checks its entry, the tipping of the spoon, and the
 * progress it draws from the falling sauce. Each test configures the blob or the emitter, starts
 * the level and runs to the playing state before it measures. Progress depends on the height of
 * particle 0 of the solver's first actor, so the tests steer it by where the sauce is placed,
 * replaced or left out.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.steps;

public sealed class SpoonStepTests
{
    /// <summary>
    /// The solver must have an actor, or the index fails. After the emitter is swapped, the same
    /// indices read the new blob.
    /// </summary>
    private static float HeightOfParticleZero(SauceRig rig) => rig.Solver.Actors[0].GetParticlePosition(0).Y;

    [Fact]
    public void TheEntryTakesAFrameAndTwoAndAHalfSecondsThenTheSpoonWaitsLevelBesideTheMeal()
    {
        using var rig = new SauceRig(bottle: false, r => r.Blob = (SauceRig.MealPoint + new Vector3(2f, 4.8f, 0f), 0.1f));
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        long f = rig.Log.FrameOf("spoon step.initStart");
        // One frame, then 90 frames (1.5 s) and 60 frames (1 s): the entry ends 151 frames after
        // it began.
        Assert.Equal(f + 1 + 90 + 60, rig.Log.FrameOf("spoon step.initEnd"));
        Assert.True(rig.Spoon.liquidRoot!.ActiveSelf);
        Assert.Equal(1.2f, rig.Spoon.deltaHeightParticles, 5);

        // Nobody has touched the screen: the spoon's goal is 3 right of and 2 above the meal, level.
        Assert.True(rig.Tool.grabbing);
        Assert.Equal(Vector3.Zero, rig.Tool.grabRotation);
        rig.Game.Host.RunFrames(120);
        Vector3 goal = SauceRig.MealPoint + new Vector3(3f, 2f, 0f);
        Assert.True(Vector3.Distance(goal, rig.Tool.Transform.Position) < 0.05f, $"spoon at {rig.Tool.Transform.Position}");
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.Tool.Transform.Rotation) < 1f);
    }

    [Fact]
    public void HoldingTipsTheSpoonAndLeansTheGroupWhichComesBackLevelOnRelease()
    {
        using var rig = new SauceRig(bottle: false, r =>
        {
            // The sauce rests on a shelf whose top is at 4.89, above the 4.7 where progress
            // begins, so the step does not finish during the long hold.
            r.Blob = (new Vector3(-3f, 5f, 0f), 0.06f);
            r.Shelf = true;
        });
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        var at = new Vector2(540f, 960f);
        rig.Game.Host.PressAt(at);
        Assert.Equal(LevelStepLiquid.HeldRotation, rig.Tool.grabRotation);
        rig.Game.Host.RunFrames(240);
        Transform group = rig.IdleGroup.Transform;
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 30f), group.LocalRotation) < 0.5f, $"group at {group.LocalEulerAngles}, held {rig.Game.Host.Pointer.Held}");
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 65f), rig.Tool.Transform.Rotation) < 2f, $"spoon at {rig.Tool.Transform.EulerAngles}");

        // Each frame closes 2 × dt of what is left of the lean.
        float before = Rotation.Angle(Quaternion.Identity, group.LocalRotation);
        // The lean read straight after the release has already taken one easing step: 30° becomes
        // 30 × (1 - 2/60) = 29°. Over the 240 frames that follow it shrinks to about 0.01°.
        rig.Game.Host.ReleaseAt(at);
        float after = Rotation.Angle(Quaternion.Identity, group.LocalRotation);
        Assert.Equal(before * (1f - 2f / 60f), after, 1);
        Assert.Equal(Vector3.Zero, rig.Tool.grabRotation);
        rig.Game.Host.RunFrames(240);
        Assert.True(Rotation.Angle(Quaternion.Identity, group.LocalRotation) < 0.5f);
        // No goal was sent on release: the spoon stays tipped.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 65f), rig.Tool.Transform.Rotation) < 2f);
    }

    [Fact]
    public void ProgressFollowsTheFallingParticleNeverGoesDownAndFinishesTheStepAtOne()
    {
        // A small blob falls freely from 4.9; half way the sauce is swapped for a new blob higher up, whose first
        // particle takes index 0 again: the measured height rises, and the progress must not follow it down.
        using var rig = new SauceRig(bottle: false, r => r.Blob = (new Vector3(0f, 4.9f, 0f), 0.06f));
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        float last = rig.Spoon.progress;
        long reachedOne = -1;
        bool swapped = false;
        var seen = new List<(float Height, float Progress)>();
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            // Once the step is no longer current its progress need not follow the particle, so
            // sampling stops here.
            if (!rig.Spoon.currentStep) return true;
            float y = HeightOfParticleZero(rig);
            // Progress runs from 0 at height 4.7 to 1 at 3.5: a particle at 4.1 gives 0.6 / 1.2 =
            // 0.5. Taking the larger of this and the last value keeps it from falling when the
            // particle is higher again.
            float expected = Math.Max(last, Math.Clamp((4.7f - y) / 1.2f, 0f, 1f));
            Assert.Equal(expected, rig.Spoon.progress, 4);
            Assert.True(rig.Spoon.progress >= last);
            last = rig.Spoon.progress;
            // Only the first frame at full progress is kept, since the finish is expected exactly
            // one frame later.
            if (last >= 1f && reachedOne < 0) reachedOne = rig.Game.Host.Clock.FrameCount;
            seen.Add((y, last));
            if (!swapped && last > 0.4f)
            {
                swapped = true;
                FluidEmitterBehaviour old = rig.Emitter;
                // The old emitter has to go at once, so that the new one's actor becomes actor 0.
                // Its scene object survives and takes the new emitter, whose blob is loaded
                // directly because the rig's loader has already run.
                EngineObject.DestroyImmediate(old);
                FluidEmitterBehaviour again = old.Transform.SceneObject.AddBehaviour<FluidEmitterBehaviour>();
                again.solver = rig.Solver;
                again.capacity = 100;
                again.LoadBlob(new Vector3(0f, 5.5f, 0f), 0.06f);
            }
            return false;
        }, 600));
        Assert.True(swapped);
        // Proves that the swap did lift the measured particle above the start height while
        // progress was held; without such a sample the rule would go untested.
        Assert.Contains(seen, s => s.Height > 4.7f && s.Progress > 0.4f);
        Assert.Equal(1f, rig.Spoon.progress);
        Assert.True(seen[^1].Height <= 3.5f);
        // Measured at or below the goal height in one frame, the next frame's Loop finishes the step.
        Assert.True(rig.Game.Host.RunUntil(() => rig.Ended, 200));
        Assert.Equal(reachedOne + 1, rig.Log.FrameOf("spoon step.finishStart"));
    }

    [Theory]
    [InlineData(true)]  // the emitter needs more particles than the solver has: it stays listed, not loaded
    [InlineData(false)] // the solver has no actor at all
    public void WithoutLoadedParticlesAnActorCountsAsPouredAndWithoutActorsTheProgressWaits(bool unloadedActor)
    {
        using var rig = new SauceRig(bottle: false, r =>
        {
            // No blob is set in either case, so the rig's loader leaves the emitter alone, even
            // when it has been destroyed.
            if (unloadedActor) r.Emitter.capacity = 500;
            else EngineObject.DestroyImmediate(r.Emitter);
        });
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        rig.Game.Host.RunFrames(30);
        if (unloadedActor)
        {
            // An unloaded actor reports the zero vector, so its height of 0 gives 4.7 / 1.2,
            // clamped to 1, and the step finishes.
            Assert.False(rig.Solver.Actors[0].IsLoaded);
            Assert.Equal(Vector3.Zero, rig.Solver.Actors[0].GetParticlePosition(0));
            Assert.True(rig.Game.Host.RunUntil(() => rig.Ended, 200));
            Assert.Equal(1f, rig.Spoon.progress);
            return;
        }
        Assert.Empty(rig.Solver.Actors);
        Assert.Equal(0f, rig.Spoon.progress);
        Assert.True(rig.Spoon.playing);
        // The warning must appear once, not in each of the frames that found no actor. It is
        // looked up in the game's own sink because FrameLog keeps only info lines.
        Assert.Single(rig.Game.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no actor to measure"));
    }
}

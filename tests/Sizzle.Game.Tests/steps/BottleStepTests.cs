/*
 * Plays the sauce bottle step with a simulated finger and checks input, particle flow, progress,
 * score, exit and the tutorial hint. SauceRig supplies the level, and a test starts it, waits for
 * the step to be playing and then presses, releases and runs frames. The entry and the playing
 * phase are told apart by currentStep and playing: the first is already true while presses are
 * still ignored. RigidBodyProbe keeps hold of the bottle's body after the tool that referred to it
 * is gone.
 */
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.steps;

public sealed class BottleStepTests
{
    private static readonly Vector2 Finger = new(540f, 960f);

    /// <summary>
    /// A press counts only if it begins while the step is playing. A finger held over from the
    /// entry has to be lifted and pressed again before anything flows.
    /// </summary>
    [Fact]
    public void PressesDuringTheEntryAndAFingerAlreadyDownAtItsEndAreIgnored()
    {
        using var rig = new SauceRig(bottle: true);
        rig.Start();
        rig.Game.Host.RunUntil(() => rig.Bottle.currentStep, 60);
        // Pressed during the entry and still held when it ends.
        rig.Game.Host.PressAt(Finger);
        Assert.True(rig.RunUntilPlaying());
        rig.Game.Host.RunFrames(30);
        Assert.False(rig.Bottle.startedInput);
        Assert.Equal(0f, rig.Emitter.emissionSpeed);
        Assert.Equal(0, rig.Emitter.ActiveParticleCount);

        rig.Game.Host.ReleaseAt(Finger);
        Assert.Equal(0f, rig.Emitter.emissionSpeed);
        // The first press of the playing phase starts the flow in its own frame, the release stops it in its own.
        rig.Game.Host.PressAt(Finger);
        Assert.True(rig.Bottle.startedInput);
        Assert.Equal(LevelStepLiquid2.EmissionSpeed, rig.Emitter.emissionSpeed);
        rig.Game.Host.RunFrames(10);
        Assert.Equal(LevelStepLiquid2.EmissionSpeed, rig.Emitter.emissionSpeed);
        Assert.True(rig.Emitter.ActiveParticleCount > 0);
        rig.Game.Host.ReleaseAt(Finger);
        Assert.Equal(0f, rig.Emitter.emissionSpeed);
    }

    [Fact]
    public void HoldingFillsTheEmitterWithAtMostFourAwardsOfTwentyFiveAndFlingsTheBottle()
    {
        using var rig = new SauceRig(bottle: true);
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        var awards = new List<(int Score, float ProgressBefore)>();
        // Progress as it stood at the end of the previous check. An award is stored with this
        // value because the new progress is read only after the score has been compared.
        float before = 0f;
        rig.Game.Host.PressAt(Finger);
        Assert.True(rig.Game.Host.RunUntil(() =>
        {
            int score = LevelController.Instance.score;
            // The first award has no predecessor, so it is compared with 0; awards[^1] would throw
            // on the empty list.
            if (awards.Count == 0 ? score > 0 : score > awards[^1].Score) awards.Add((score, before));
            before = rig.Bottle.progress;
            return !rig.Bottle.playing;
        }, 900));
        Assert.Equal(1f, rig.Bottle.progress);
        Assert.InRange(awards.Count, 1, 4);
        // The recorded scores are running totals, so three awards must read 25, 50, 75.
        Assert.Equal(Enumerable.Range(1, awards.Count).Select(i => 25 * i), awards.Select(a => a.Score));
        Assert.All(awards, a => Assert.True(a.ProgressBefore > 0.2f));
        Assert.Contains(EnumerateTexts(rig), t => t == "+25");

        // The exit: mover and controller go, the bottle flies up and to the right, its body goes 2 s later.
        RigidBodyProbe probe = new(rig);
        rig.Game.Host.RunFrames(5);
        Assert.True(probe.Velocity.X > 1f && probe.Velocity.Y > 1f);
        Assert.False(rig.Tool.IsAlive());
        Assert.True(rig.Game.Host.RunUntil(() => rig.Ended, 200));
        // Run on well past the end of the level, to cover the later removal of the body; the
        // bottle object itself must outlive it.
        rig.Game.Host.RunFrames(150);
        Assert.Null(probe.Object.GetBehaviour<Sizzle.Engine.Physics.RigidBody>());
        Assert.True(probe.Object.IsAlive());
    }

    [Fact]
    public void ParticlesThatDieDoNotLowerTheProgress()
    {
        // A short lifespan lets the particles die within the test, so that progress can be
        // compared before and after.
        using var rig = new SauceRig(bottle: true, r => r.Emitter.lifespan = 0.4f);
        rig.Start();
        Assert.True(rig.RunUntilPlaying());
        rig.Game.Host.PressAt(Finger);
        rig.Game.Host.RunFrames(12);
        rig.Game.Host.ReleaseAt(Finger);
        // A few frames after the release let the last progress settle before it is noted.
        rig.Game.Host.RunFrames(3);
        float reached = rig.Bottle.progress;
        Assert.True(reached > 0f);
        rig.Game.Host.RunFrames(60);
        Assert.Equal(0, rig.Emitter.ActiveParticleCount);
        // Exact equality is meant: progress records what was reached, not how many particles are
        // alive now.
        Assert.Equal(reached, rig.Bottle.progress);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheSauceHintAppearsAboutFourTenthsInOnLevelOneOnlyAndGoesOnceProgressPassesAFifth(int level, bool shown)
    {
        using var rig = new SauceRig(bottle: true);
        rig.Start(level);
        Assert.True(rig.Game.Host.RunUntil(() => rig.Bottle.currentStep, 60));
        double start = rig.Log.TimeOf("bottle step.initStart");
        // Stays null if the hint never shows, which is the expected result on level 2.
        double? on = null;
        rig.Game.Host.RunUntil(() =>
        {
            // Only the first sighting is stored, so later frames with the hint still on do not
            // move the time.
            if (rig.SauceHint.ActiveSelf) on ??= rig.Game.Host.Clock.TimeAsDouble;
            return rig.Game.Host.Clock.TimeAsDouble - start > 1.5;
        }, 200);
        if (!shown)
        {
            Assert.Null(on);
            return;
        }
        Assert.NotNull(on);
        // The window around 0.4 s leaves room for the hint being noticed only once per frame.
        Assert.InRange(on!.Value - start, 0.38, 0.45);

        rig.Game.Host.PressAt(Finger);
        Assert.True(rig.Game.Host.RunUntil(() => rig.Bottle.progress > 0.2f, 300));
        Assert.True(rig.Game.Host.RunUntil(() => !rig.SauceHint.ActiveSelf, 60));
    }

    private static IEnumerable<string> EnumerateTexts(SauceRig rig)
    {
        var texts = new List<Text>();
        rig.Game.Host.Scenes.FindObjectsByType(texts);
        return texts.Select(t => t.Value);
    }

    /// <summary>
    /// Takes its references in the constructor, so it must be created while the tool and its target
    /// still exist; afterwards it can be read without them.
    /// </summary>
    private sealed class RigidBodyProbe
    {
        private readonly Sizzle.Engine.Physics.RigidBody body;

        public RigidBodyProbe(SauceRig rig)
        {
            body = rig.Tool.target!.rigidBody!;
            Object = body.SceneObject;
        }

        public Sizzle.Engine.Scenes.SceneObject Object { get; }

        public Vector3 Velocity => body.Velocity;
    }
}

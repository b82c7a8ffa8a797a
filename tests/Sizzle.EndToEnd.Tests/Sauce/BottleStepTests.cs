/*
 * Plays level 1 and checks the bottle step frame by frame while it is playing, then the score and
 * sauce it leaves. The hook given to Play runs after the host's frame, so it compares the pointer
 * state with the emission speed as that frame left them. The sauce is measured only after the step
 * has ended and the drops have had time to fall.
 */
namespace Sizzle.EndToEnd.Tests.Sauce;

public sealed class BottleStepTests
{
    [Fact]
    public void TheBottleFlowsExactlyWhileTheFingerIsDownFillsToOneAndTheSauceLandsOnTheFood()
    {
        using var level = new SauceLevel(1);
        LevelStepLiquid2? bottle = null;
        int presses = 0, releases = 0, scoreBefore = -1;
        // A null bottle does not match this pattern, so play goes on until the step has been found
        // and is no longer current.
        Assert.True(level.Play(() => bottle is { currentStep: false }, 120f, () =>
        {
            bottle ??= level.Game?.currentLevelStep as LevelStepLiquid2;
            // The -1 marks a score not yet taken, so it is read once, when the step is first seen.
            if (bottle is not null && scoreBefore < 0) scoreBefore = LevelController.Instance.score;
            if (bottle is not { playing: true }) return;
            var pointer = level.Session.Host.Pointer;
            float speed = bottle.fluidEmitter!.emissionSpeed;
            if (pointer.Pressed)
            {
                presses++;
                Assert.Equal(LevelStepLiquid2.EmissionSpeed, speed);
            }
            else if (pointer.Released)
            {
                releases++;
                Assert.Equal(0f, speed);
            }
            else Assert.Equal(bottle.startedInput && pointer.Held ? LevelStepLiquid2.EmissionSpeed : 0f, speed);
        }), "the bottle step did not end");
        Assert.Equal(1f, bottle!.progress);
        Assert.True(presses >= 2 && releases >= 1, $"{presses} presses, {releases} releases: the finger squeezes in strokes");
        // The earlier steps have scored already; the bottle adds its own.
        int score = LevelController.Instance.score - scoreBefore;
        Assert.True(score is 75 or 100, $"score {score}");

        // The condition never holds, so this simply runs 90 more frames.
        level.Play(() => false, 1.5f);
        SauceOnFood sauce = SauceOnFood.Measure(bottle.fluidSolver!, level.Game!.mealInstance!);
        Assert.Equal(Sizzle.Content.Scenes.Level.Stations.BottleRig.SauceCapacity, sauce.Live);
        Assert.True(sauce.OnFood > 0.3f, $"sauce on the food: {sauce}");
        Assert.True(sauce.OnPlate > 0.8f, $"sauce on the plate: {sauce}");
    }
}

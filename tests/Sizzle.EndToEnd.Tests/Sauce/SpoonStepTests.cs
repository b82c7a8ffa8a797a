using Sizzle.Engine.Fluids;

namespace Sizzle.EndToEnd.Tests.Sauce;

public sealed class SpoonStepTests
{
    [Fact]
    public void TheSpoonsProgressFollowsTheHeightOfParticleZeroToOneAndTheSauceLandsOnTheFood()
    {
        // Level 3: the drumstick, whose glaze comes from the spoon.
        using var level = new SauceLevel(3);
        LevelStepLiquid? spoon = null;
        float last = 0f;
        int measured = 0;
        Assert.True(level.Play(() => spoon is { currentStep: false }, 120f, () =>
        {
            spoon ??= level.Game?.currentLevelStep as LevelStepLiquid;
            if (spoon is null || !spoon.currentStep || spoon.deltaHeightParticles == 0f) return;
            // From the end of the entry on, every frame's progress is the height of particle 0 on the 4.7 → 3.5 scale, never lower than before.
            float y = spoon.fluidSolver!.Actors[0].GetParticlePosition(0).Y;
            float expected = Math.Max(last, Math.Clamp((4.7f - y) / 1.2f, 0f, 1f));
            Assert.Equal(expected, spoon.progress, 1e-4f);
            last = spoon.progress;
            measured++;
        }), "the spoon step did not end: " + string.Join(" | ", level.Session.Log.Lines.TakeLast(6).Select(l => l.Text)));
        Assert.Equal(1f, spoon!.progress);
        Assert.True(measured > 30);
        Assert.Equal(1, level.Session.InfoLines.Count(l => l == LevelStepLiquidName + ".finishEnd"));

        // Once it has landed, most of the sauce has left the ladle and lies on the food and the plate around it.
        level.Play(() => false, 2f);
        SauceOnFood sauce = SauceOnFood.Measure(spoon.fluidSolver!, level.Game!.mealInstance!);
        Assert.True(sauce.Live > 300);
        Assert.True(sauce.Poured > 0.6f, $"sauce poured: {sauce}");
        Assert.True(sauce.OnFood > 0.3f, $"sauce on the food: {sauce}");
        Assert.True(sauce.OnPlate > 0.8f, $"sauce on the plate: {sauce}");
        // The finger draws the stream across the cut meal: the glaze lies over most of its five pieces.
        Assert.True(sauce.PiecesSauced >= 3, $"pieces under the sauce: {sauce}");
    }

    private const string LevelStepLiquidName = Sizzle.Content.Scenes.Level.Stations.SpoonRig.StepName;
}

/*
 * Plays level 3 to its end and checks that the spoon step finishes before the bottle step starts.
 * The session log gives the order. Both fluid solvers are then measured against the meal, and
 * their particles are checked again once the solvers have switched off.
 */
using Sizzle.Content.Scenes.Level.Stations;

namespace Sizzle.EndToEnd.Tests.Sauce;

public sealed class BothToolsTests
{
    [Fact]
    public void ALevelWithBothToolsPoursFromTheSpoonThenSqueezesTheBottleAndEnds()
    {
        using var level = new SauceLevel(3);
        Assert.True(level.Play(() => level.Ended, 180f), "level 3 did not end; log: " + string.Join(" | ", level.Session.InfoLines.TakeLast(8)));

        // The filter keeps log order, so a repeated or overlapping sauce step breaks the equality
        // below.
        string[] sauceLines = level.Session.InfoLines.Where(l => l.StartsWith("StepSauce", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            SpoonRig.StepName + ".initStart", SpoonRig.StepName + ".initEnd", SpoonRig.StepName + ".finishStart", SpoonRig.StepName + ".finishEnd",
            BottleRig.StepName + ".initStart", BottleRig.StepName + ".initEnd", BottleRig.StepName + ".finishStart", BottleRig.StepName + ".finishEnd",
        }, sauceLines);

        // Both sauces lie on the food: the glaze under, the herb sauce over it.
        LevelStep[] steps = level.Game!.steps;
        var spoon = (LevelStepLiquid)steps[4];
        var bottle = (LevelStepLiquid2)steps[5];
        Meal meal = level.Game.mealInstance!;
        SauceOnFood glaze = SauceOnFood.Measure(spoon.fluidSolver!, meal), herbs = SauceOnFood.Measure(bottle.fluidSolver!, meal);
        // Poured is a share of the live particles, OnPlate of the poured ones: 400 live, 300
        // poured and 250 on the plate give 0.75 and 0.83.
        Assert.True(glaze.Poured > 0.6f && glaze.OnPlate > 0.8f, $"glaze: {glaze}");
        Assert.True(herbs.Poured > 0.95f && herbs.OnFood > 0.3f && herbs.OnPlate > 0.8f, $"herbs: {herbs}");
        Assert.Equal(1f, spoon.progress);
        Assert.Equal(1f, bottle.progress);

        // Sauce at rest is left as it lies: both solvers are off by now, and no drop was stopped in mid-air.
        level.Play(() => !spoon.fluidSolver!.Enabled && !bottle.fluidSolver!.Enabled, 10f);
        // Play's result is dropped, so a solver still enabled after 600 frames fails here.
        Assert.False(spoon.fluidSolver!.Enabled);
        Assert.False(bottle.fluidSolver!.Enabled);
        foreach (var solver in new[] { spoon.fluidSolver, bottle.fluidSolver! })
        {
            // Drops may lie low by the food or stay up near bowl height; only the band between
            // fails.
            foreach (System.Numerics.Vector3 p in solver.Solver!.ActivePositions)
                Assert.True(p.Y < meal.center.Y + 0.8f || p.Y > SpoonRig.BowlHeight - 0.4f, $"a drop hangs at {p}");
        }
    }
}

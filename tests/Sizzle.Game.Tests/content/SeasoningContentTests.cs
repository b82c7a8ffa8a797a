/*
 * Plays real levels to their seasoning step and checks the tutorial hint, where stuck grains are
 * parented, and how grains take their pot's look. These tests play until the step is no longer
 * current and its progress has reached 1. The hint test also samples the scene on each poll,
 * because the hint comes and goes during play. The last test breaks a pot before play and expects
 * one report and a step that is still playing. Grains are recognised by the "Spice" tag on objects
 * with a sprite renderer.
 */
using Sizzle.Content.Meals;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.content;

/// <summary>The seasoning step of the real levels, played by the autoplay finger.</summary>
public sealed class SeasoningContentTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void TheSeasoningHintShowsOnLevelOneOnlyAndHidesOnceSeasoningIsUnderWay(int level, bool hint)
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(level);
        // Both flags latch: once set they stay set, so a hint that was visible for a short while
        // still counts at the end.
        bool shown = false, hiddenAfterProgress = false;
        Assert.True(rig.PlayUntil(() =>
        {
            if (rig.Host.Scenes.FindFirstObjectByType<UIPanelTutorials>() is { } tutorials && rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { } step)
            {
                if (tutorials.seasonTutorialActive) shown = true;
                // Without the check of shown, level 2 would count as hidden as soon as progress
                // passed 0.45, though no hint had appeared there.
                if (shown && step.progress > 0.45f && !tutorials.seasonTutorialActive) hiddenAfterProgress = true;
            }
            // While no step is found the pattern does not match, so play goes on until the step
            // exists and is finished.
            return rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { currentStep: false, progress: >= 1f };
        }, 60 * 60));
        Assert.Equal(hint, shown);
        Assert.Equal(hint, hiddenAfterProgress);
    }

    [Fact]
    public void AMealWithoutSubBodiesCollectsItsGrainsUnderItsSpiceHolder()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(3);
        Assert.True(rig.PlayUntil(() => rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { currentStep: false, progress: >= 1f }, 60 * 60));
        Meal meal = LevelController.Instance.levelGame.mealInstance!;
        Assert.Equal(DrumstickMeal.Name, meal.SceneObject.Name);
        Assert.Empty(meal.subBodies);
        Transform holder = meal.spiceRootAlternative!;
        Assert.True(holder.ChildCount > 10, $"only {holder.ChildCount} grains stuck");
        var sprites = new List<Sizzle.Engine.Rendering.SpriteRenderer>();
        rig.Host.Scenes.FindObjectsByType(sprites);
        SceneObject[] grains = sprites.Select(s => s.SceneObject).Where(g => g.CompareTag("Spice")).ToArray();
        // A grain with a parent counts as stuck. The equal count shows that the holder's children
        // are tagged grains, and the next check that no stuck grain hangs anywhere else.
        Assert.Equal(holder.ChildCount, grains.Count(g => g.Transform.Parent is not null));
        Assert.All(grains.Where(g => g.Transform.Parent is not null), g => Assert.Same(holder, g.Transform.Parent));
    }

    [Fact]
    public void EachPotsGrainsTakeItsLookAndTheLooklessPotsKeepTheTemplates()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(2);
        Assert.True(rig.PlayUntil(() => rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { currentStep: false, progress: >= 1f }, 60 * 60));
        LevelStepSeason step = rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>()!;
        var sprites = new List<Sizzle.Engine.Rendering.SpriteRenderer>();
        rig.Host.Scenes.FindObjectsByType(sprites);
        Sizzle.Engine.Rendering.SpriteRenderer[] grains = sprites.Where(s => s.SceneObject.CompareTag("Spice")).ToArray();
        // Kept in the order of step.pots, so an index below names the same pot in both arrays.
        SpiceLook?[] looks = step.pots.Select(p => p.SceneObject.GetBehaviour<SpiceLook>()).ToArray();
        // Every pot draws its grains from one sheet (one sprite batch); salt and pepper take cells and
        // sizes of their own, the steak's paprika the round grain at the template's size.
        Assert.All(looks, l => Assert.NotNull(l));
        Assert.Same(looks[0]!.picture, looks[1]!.picture);
        Assert.Same(looks[0]!.picture, looks[2]!.picture);
        // The regions must differ, because the checks below tell from a grain's region which pot
        // it came from.
        Assert.Equal(3, looks.Select(l => l!.region).Distinct().Count());
        foreach (SpiceLook look in looks.Take(2).OfType<SpiceLook>())
        {
            float[] sizes = grains.Where(g => g.TextureRegion == look.region).Select(g => g.Size.X).ToArray();
            Assert.True(sizes.Length > 20, $"only {sizes.Length} grains of {look.SceneObject.Name}");
            // A size of 0.02 with a variation of 0.25 allows 0.015 to 0.025, with 0.0001 of slack
            // for rounding. The spread check after it then asks for more than 0.005 between
            // smallest and largest, half the width of that range.
            Assert.All(sizes, s => Assert.InRange(s, look.size * (1f - look.sizeVariation) - 1e-4f, look.size * (1f + look.sizeVariation) + 1e-4f));
            // Spread over the range, not one size for all.
            Assert.True(sizes.Max() - sizes.Min() > look.size * look.sizeVariation, $"{look.SceneObject.Name}'s grains range only {sizes.Min():0.000}..{sizes.Max():0.000}");
        }
        Assert.All(grains, g => Assert.Same(looks[0]!.picture, g.Texture));
        Sizzle.Engine.Rendering.SpriteRenderer[] plain = grains.Where(g => g.TextureRegion == looks[2]!.region).ToArray();
        Assert.True(plain.Length > 20, $"only {plain.Length} grains of the third pot");
        // The third pot's grains must match the constant exactly: its look lends them a region but
        // no size or variation.
        Assert.All(plain, g => Assert.Equal(Sizzle.Content.Scenes.Level.Stations.SpiceGrain.SpriteSize, g.Size.X));
    }

    [Fact]
    public void APotWithoutASpawnPointIsReportedOnceAndTheLevelGoesOn()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(2);
        // Waits with RunUntil, not PlayUntil, so the pot can be broken before the autoplay finger
        // begins to season.
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { pots.Length: > 0 }, 120));
        LevelStepSeason step = rig.Host.Scenes.FindFirstObjectByType<LevelStepSeason>()!;
        EngineObject.DestroyImmediate(step.pots[0].Transform.GetChild(1).SceneObject);

        // False is the expected result: progress stays at zero for the whole run. A report
        // repeated on each attempt would then fail the Single check.
        Assert.False(rig.PlayUntil(() => step.progress > 0f, 60 * 4));
        Assert.Single(rig.Problems, p => p.Contains("spawn point", StringComparison.Ordinal));
        Assert.True(step.playing);
    }
}

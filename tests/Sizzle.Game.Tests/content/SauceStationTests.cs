/*
 * Checks that a level's step list carries the sauce steps its meal's recipe asks for, spoon before
 * bottle, and that each emitter has the sauce's colour and viscosity. The first theory loads a
 * level, waits for its meal and compares a slice of the steps with the table in Levels. The second
 * asks SauceRecipes directly, with an unknown name and with null.
 */
using Sizzle.Content.Meals;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Fluids;

namespace Sizzle.Game.Tests.content;

public sealed class SauceStationTests
{
    /// <summary>
    /// Each row holds the level, its meal, the spoon's sauce and the bottle's sauce. A null sauce
    /// means that the step must be absent: level 1 expects one sauce step, level 3 two.
    /// </summary>
    public static TheoryData<int, string, Sauce?, Sauce?> Levels => new()
    {
        { 1, SausageMeal.Name, null, Sauce.Ketchup },
        { 2, SteakMeal.Name, Sauce.Barbecue, null },
        { 3, DrumstickMeal.Name, Sauce.HoneyGlaze, Sauce.GreenHerb },
        { 6, AubergineMeal.Name, Sauce.MisoGlaze, Sauce.GarlicMayo },
        { 10, BurgerPattyMeal.Name, null, Sauce.Mustard },
        { 12, SteakMeal.Name, Sauce.Barbecue, null }, // the list plays again from its start
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelGetsTheSauceStepsOfItsMealsRecipeWithTheRecipesSauces(int level, string meal, Sauce? spoon, Sauce? bottle)
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(level);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.levelGame?.mealInstance is not null, 60));
        Assert.Equal(meal, LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);

        LevelStep[] steps = LevelController.Instance.levelGame.steps;
        // Leaves out the first four steps and the last, so in a list of seven, indexes 4 and 5 are
        // compared. A new step outside the sauces shifts this slice.
        LevelStep[] sauces = steps[4..^1];
        var expected = new List<(string Name, Sauce Sauce)>();
        if (spoon is not null) expected.Add((SpoonRig.StepName, spoon));
        if (bottle is not null) expected.Add((BottleRig.StepName, bottle));
        Assert.Equal(expected.Select(e => e.Name), sauces.Select(s => s.SceneObject.Name));
        for (int i = 0; i < sauces.Length; i++)
        {
            // The two sauce steps are separate types with an emitter each; any other type in the
            // slice fails the test instead of being passed over.
            FluidEmitterBehaviour emitter = sauces[i] switch
            {
                LevelStepLiquid s => s.fluidEmitter!,
                LevelStepLiquid2 b => b.fluidEmitter!,
                _ => throw new InvalidOperationException(sauces[i].GetType().Name + " is no sauce step"),
            };
            Assert.Equal(expected[i].Sauce.Colour, emitter.color);
            Assert.Equal(expected[i].Sauce.Viscosity, emitter.viscosity);
        }
        // Each sauce has a solver of its own, so the bottle's emitter is the first actor of its solver.
        Assert.Equal(sauces.Length, sauces.Select(s => s is LevelStepLiquid l ? l.fluidSolver : ((LevelStepLiquid2)s).fluidSolver).Distinct().Count());
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData("No such meal")]
    [InlineData(null)]
    public void AMealWithoutARecipeGetsKetchupFromTheBottle(string? meal)
    {
        SauceRecipes.Recipe recipe = SauceRecipes.For(meal);
        Assert.Null(recipe.Spoon);
        Assert.Equal(Sauce.Ketchup, recipe.Bottle);
    }
}

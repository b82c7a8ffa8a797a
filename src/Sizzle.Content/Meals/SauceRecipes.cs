namespace Sizzle.Content.Meals;

/// <summary>
/// Which sauce each meal gets and how it is served: poured from the spoon, squeezed from the
/// bottle, or both (the spoon first). Levels follow the meals, so the list below alternates bottle,
/// spoon and both from level to level. A meal gets its sauce by one line here.
/// </summary>
public static class SauceRecipes
{
    /// <summary>The sauce steps of a meal: either tool may be missing, not both.</summary>
    public sealed record Recipe(string Meal, Sauce? Spoon = null, Sauce? Bottle = null);

    /// <summary>For a meal that has no line below: ketchup from the bottle.</summary>
    public static readonly Recipe Default = new(string.Empty, Bottle: Sauce.Ketchup);

    private static readonly Recipe[] Recipes =
    {
        new(SausageMeal.Name, Bottle: Sauce.Ketchup),
        new(SteakMeal.Name, Spoon: Sauce.Barbecue),
        new(DrumstickMeal.Name, Spoon: Sauce.HoneyGlaze, Bottle: Sauce.GreenHerb),
        new(SalmonMeal.Name, Spoon: Sauce.Teriyaki),
        new(TofuMeal.Name, Bottle: Sauce.SweetChili),
        new(AubergineMeal.Name, Spoon: Sauce.MisoGlaze, Bottle: Sauce.GarlicMayo),
        new(PorkChopMeal.Name, Spoon: Sauce.PepperCream),
        new(ChickenBreastMeal.Name, Bottle: Sauce.PeriPeri),
        new(HalloumiMeal.Name, Spoon: Sauce.GreenHerb, Bottle: Sauce.HoneyGlaze),
        new(BurgerPattyMeal.Name, Bottle: Sauce.Mustard),
    };

    public static IReadOnlyList<Recipe> All => Recipes;

    /// <summary>The recipe of the named meal; <see cref="Default"/> for an unknown or missing name, or a line that names no tool.</summary>
    public static Recipe For(string? meal)
    {
        foreach (Recipe r in Recipes)
        {
            if (r.Meal == meal && (r.Spoon is not null || r.Bottle is not null)) return r;
        }
        return Default with { Meal = meal ?? string.Empty };
    }
}

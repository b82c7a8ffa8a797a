using Sizzle.Content.Meals;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Levels;

/// <summary>
/// The levels in play order, one meal each. After the last the list plays again from its start,
/// so the eleventh level is the sausage again.
/// </summary>
public static class LevelList
{
    public const string Name = "Sizzle levels";

    public static LevelsSetData Build(Func<string, Template?> meal) => new()
    {
        name = Name,
        levels = new[]
        {
            new LevelData { name = "Pork sausage", meal = meal(SausageMeal.Name) },
            new LevelData { name = "Beef steak", meal = meal(SteakMeal.Name) },
            new LevelData { name = "Chicken drumstick", meal = meal(DrumstickMeal.Name) },
            new LevelData { name = "Salmon fillet", meal = meal(SalmonMeal.Name) },
            new LevelData { name = "Tofu block", meal = meal(TofuMeal.Name) },
            new LevelData { name = "Aubergine", meal = meal(AubergineMeal.Name) },
            new LevelData { name = "Pork chop", meal = meal(PorkChopMeal.Name) },
            new LevelData { name = "Chicken breast", meal = meal(ChickenBreastMeal.Name) },
            new LevelData { name = "Halloumi", meal = meal(HalloumiMeal.Name) },
            new LevelData { name = "Burger patty", meal = meal(BurgerPattyMeal.Name) },
        },
    };
}

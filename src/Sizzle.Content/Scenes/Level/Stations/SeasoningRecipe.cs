using Sizzle.Content.Meals;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// Which pots season which meal, in the order they are used. Every meal gets salt and pepper
/// first; the third pot suits the meal. A meal not listed gets <see cref="Default"/>.
/// </summary>
public static class SeasoningRecipe
{
    public static readonly SpicePotKind[] Default = { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Paprika };

    private static readonly Dictionary<string, SpicePotKind[]> byMeal = new(StringComparer.Ordinal)
    {
        [SausageMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Herbs },
        [SteakMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Paprika },
        [DrumstickMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Paprika },
        [SalmonMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Sesame },
        [TofuMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.ChiliFlakes },
        [AubergineMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Garlic },
        [PorkChopMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Herbs },
        [ChickenBreastMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Paprika },
        [HalloumiMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.ChiliFlakes },
        [BurgerPattyMeal.Name] = new[] { SpicePotKind.Salt, SpicePotKind.Pepper, SpicePotKind.Garlic },
    };

    /// <summary>The pots for the meal template named <paramref name="mealName"/>.</summary>
    public static SpicePotKind[] For(string? mealName)
        => mealName is not null && byMeal.TryGetValue(mealName, out SpicePotKind[]? kinds) ? kinds : Default;
}

using Sizzle.Content.Effects;
using Sizzle.Content.Global;
using Sizzle.Content.Levels;
using Sizzle.Content.Meals;
using Sizzle.Content.Scenes.Level;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content;

/// <summary>
/// Makes the game's authored content known to a host: the level scene, the two interface scenes,
/// the "Global" root template with the level list, and the meal templates (also loadable by name,
/// e.g. "Meal/Sausage").
/// Templates are built once per call and shared by every level that names them.
/// </summary>
public static class ContentRegistry
{
    public const string MealResourcePrefix = "Meal/";

    public static void Register(GameHost host)
    {
        host.KnownPreferenceKey = User.IsSavedKey;
        var meals = new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            [SausageMeal.Name] = SausageMeal.Build(),
            [SteakMeal.Name] = SteakMeal.Build(),
            [DrumstickMeal.Name] = DrumstickMeal.Build(),
            [SalmonMeal.Name] = SalmonMeal.Build(),
            [TofuMeal.Name] = TofuMeal.Build(),
            [AubergineMeal.Name] = AubergineMeal.Build(),
            [PorkChopMeal.Name] = PorkChopMeal.Build(),
            [ChickenBreastMeal.Name] = ChickenBreastMeal.Build(),
            [HalloumiMeal.Name] = HalloumiMeal.Build(),
            [BurgerPattyMeal.Name] = BurgerPattyMeal.Build(),
        };
        foreach (Template meal in meals.Values) host.Resources.Register(MealResourcePrefix + meal.Name, () => meal);

        LevelsSetData levels = LevelList.Build(name => meals.GetValueOrDefault(name));
        host.Resources.Register(global::Global.TemplateName, () => GlobalTemplate.Build(levels));

        var scene = new LevelScene(
            new GenericItem(ScoreEffect.Build(), ScoreEffect.Key),
            new GenericItem(HeatEffect.Build(), HeatEffect.Key));
        host.Scenes.Register(LevelScene.Name, scene.Build);
        UiScenes.Register(host);
    }
}

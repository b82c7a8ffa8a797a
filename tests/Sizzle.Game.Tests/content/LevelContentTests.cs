using System.Numerics;
using Sizzle.Content.Levels;
using Sizzle.Content.Meals;
using Sizzle.Content.Scenes.Level;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.content;

public sealed class LevelContentTests
{
    // The level's steps in their fixed order, with the sauce steps of the level's meal; each runs its entry and its exit once.
    private static string[] StepOrder(string meal)
    {
        SauceRecipes.Recipe recipe = SauceRecipes.For(meal);
        var order = new List<string> { "StepIntro", "StepSeason", "StepCooking", "StepCut" };
        if (recipe.Spoon is not null) order.Add(SpoonRig.StepName);
        if (recipe.Bottle is not null) order.Add(BottleRig.StepName);
        order.Add("StepChef");
        return order.ToArray();
    }

    private static void AssertEveryStepRanOnceInOrder(IEnumerable<string> infos, string meal)
    {
        string[] lines = infos.Where(l => l.StartsWith("Step", StringComparison.Ordinal)).ToArray();
        string[] starts = lines.Where(l => l.EndsWith(".initStart", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToArray();
        Assert.Equal(StepOrder(meal), starts);
        foreach (string step in starts)
            foreach (string phase in new[] { ".initStart", ".initEnd", ".finishStart", ".finishEnd" })
                Assert.Single(lines, l => l == step + phase);
    }

    [Fact]
    public void ALevelOfTheRealSceneRunsFromTheTableSlidingInToTheEnd()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        Assert.True(rig.PlayUntil(() => rig.LevelEnded, 2400));

        AssertEveryStepRanOnceInOrder(rig.Infos, SausageMeal.Name);
        Assert.Empty(rig.Problems);

        // The meal of level 1 lies on the board, which has come to the middle.
        Meal meal = LevelController.Instance.levelGame.mealInstance!;
        Assert.Equal(SausageMeal.Name, meal.SceneObject.Name);
        SceneObject board = rig.Host.Scenes.FindObject("CuttingTable")!;
        Assert.Equal(0f, board.Transform.Position.X);
        Assert.Null(meal.Transform.Parent);
        Assert.InRange(meal.center.X, -0.4f, 0.4f);
        Assert.InRange(meal.center.Y, LevelScene.BoardSize.Y, LevelScene.BoardSize.Y + 0.45f);

        // The chef stays out with the salt; the camera stands at the presentation pose.
        LevelStepChef chef = rig.Host.Scenes.FindFirstObjectByType<LevelStepChef>()!;
        Assert.True(chef.chef!.ActiveSelf && chef.salt!.ActiveSelf);
        Assert.True(Vector3.Distance(chef.cameraTarget!.Position, rig.Host.MainCamera!.Transform.Position) < 1e-3f);
        Assert.Equal(1, rig.GameMain.user.lastPlayedLevel);
    }

    [Fact]
    public void OpeningTheLevelSceneAloneStartsLevelOneWithItsInterface()
    {
        using var rig = new ContentRig();
        rig.Host.Scenes.Load(LevelScene.Name);
        Assert.True(rig.PlayUntil(() => rig.LevelEnded, 2400));
        Assert.Equal(1, rig.GameMain.currentLevel);
        AssertEveryStepRanOnceInOrder(rig.Infos, SausageMeal.Name);
        Assert.Single(rig.Host.Scenes.LoadedScenes, s => s.Name == GameMain.LevelSceneName);
    }

    [Theory]
    [InlineData(1, SausageMeal.Name)]
    [InlineData(2, SteakMeal.Name)]
    [InlineData(3, DrumstickMeal.Name)]
    [InlineData(4, SausageMeal.Name)] // after the last level the list plays again from its start
    [InlineData(8, SteakMeal.Name)]
    public void TheLevelListCyclesThroughItsMeals(int level, string meal)
    {
        using var rig = new ContentRig();
        Assert.Equal(LevelList.Name, rig.GameMain.levelsSet!.name);
        rig.GameMain.GoToLevel(level);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.levelGame?.mealInstance is not null, 60));
        Assert.Equal(meal, LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);
        Assert.Equal(meal, rig.GameMain.currentLevelData!.meal!.Name);
    }
}

using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The sauce station of the level scene: the spoon, the squeeze bottle, or both, as the recipe of
/// the level's meal asks (<see cref="SauceRecipes"/>); returns their steps in play order. The tools
/// work over the whole counter from the plate to the board, so the sauce lands on the food
/// wherever it lies, and the counter itself catches what runs off.
/// </summary>
public static class SauceStation
{
    /// <summary>The counter span, along x, over which the tools move: from left of the plate to right of the board.</summary>
    public const float SpanMinX = -4.6f, SpanMaxX = 1.8f;
    public const float SpanCentreX = (SpanMinX + SpanMaxX) / 2f, SpanWidth = SpanMaxX - SpanMinX + 0.8f;

    /// <summary>The camera of the spoon step looks down past the ladle high up onto the food, so the whole pour is on screen.</summary>
    public static readonly Vector3 SpoonCamera = new(0.35f, 7.3f, -5.3f);
    public static readonly Vector3 SpoonLook = new(0.35f, 2.4f, 0.3f);
    /// <summary>
    /// The bottle step's camera stands back far enough for the whole plate to fit across the view,
    /// and the bottle over either end of the fanned-out slices.
    /// </summary>
    public static readonly Vector3 BottleCamera = new(0f, 4.3f, -4.5f);
    public static readonly Vector3 BottleLook = new(0f, 0.45f, 0.25f);

    /// <summary>Builds the station into <paramref name="scene"/> and returns its steps (at least one).</summary>
    public static LevelStep[] Build(Scene scene, LevelStation station)
    {
        SauceRecipes.Recipe recipe = SauceRecipes.For(LevelMealName(scene));
        var steps = new List<LevelStep>();
        var shots = new List<SauceStage.Shot>();
        if (recipe.Spoon is { } spoonSauce)
        {
            LevelStepLiquid spoon = SpoonRig.Build(scene, spoonSauce);
            steps.Add(spoon);
            shots.Add(new SauceStage.Shot { step = spoon, cameraFromMeal = SpoonCamera, lookFromMeal = SpoonLook, tool = spoon.spoon, reachLeft = SpoonRig.ReachLeft, reachRight = SpoonRig.ReachRight, solver = spoon.fluidSolver });
        }
        if (recipe.Bottle is { } bottleSauce)
        {
            LevelStepLiquid2 bottle = BottleRig.Build(scene, bottleSauce);
            steps.Add(bottle);
            shots.Add(new SauceStage.Shot { step = bottle, cameraFromMeal = BottleCamera, lookFromMeal = BottleLook, tool = bottle.bbqSauce, reachLeft = 1.2f, reachRight = 1.2f, solver = bottle.fluidSolver });
        }
        SceneObject stage = scene.CreateObject("Sauce stage");
        stage.AddBehaviour<SauceStage>().shots = shots.ToArray();
        BuildCatch(scene, station);
        return steps.ToArray();
    }

    /// <summary>The meal of the level being built, as the game state names it; none before a level is chosen.</summary>
    private static string? LevelMealName(Scene scene)
    {
        GameMain? gameMain = scene.Host.Scenes.FindFirstObjectByType<global::Global>()?.gameMain;
        if (gameMain is null || gameMain.currentLevel == 0) return null;
        return gameMain.currentLevelData?.meal?.Name;
    }

    /// <summary>Sauce that misses the food lies on the board or the counter instead of falling through them.</summary>
    private static void BuildCatch(Scene scene, LevelStation station)
    {
        if (station.CuttingBoard.GetBehaviour<FluidColliderBehaviour>() is null)
            station.CuttingBoard.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.5f, Stickiness = 0.3f };
        SceneObject counter = scene.CreateObject("Sauce catch");
        // Thick, so a drop falling from the ladle at full speed cannot pass through it in one step.
        counter.Transform.Position = new Vector3(0f, -0.6f, -0.65f);
        counter.AddBehaviour<BoxCollider>().Size = new Vector3(9f, 1.2f, 3.3f);
        counter.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.5f, Stickiness = 0.3f };
    }
}

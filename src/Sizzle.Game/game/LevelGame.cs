using Sizzle.Engine.Rendering;
using Zorvan.Timers;

/// <summary>
/// Places the level's meal and runs the level's steps one after the other; after the last one it
/// works out the reward and ends the level.
/// </summary>
public class LevelGame : Behaviour
{
    public const string MealInstantiatePointName = "mealInstantiatePoint";

    /// <summary>The level's camera; steps move it to their camera pose.</summary>
    public Camera? gameCamera;

    /// <summary>The level's steps in play order.</summary>
    public LevelStep[] steps = Array.Empty<LevelStep>();

    /// <summary>Index into <see cref="steps"/> of the current step; −1 before the first.</summary>
    public int levelStep { get; private set; } = -1;

    public LevelStep? currentLevelStep { get; private set; }

    /// <summary>The meal record placed for this level.</summary>
    public Meal? mealInstance { get; private set; }

    private LevelStep? fromLevelStep;

    /// <summary>The step that ran before the current one; none for the first.</summary>
    internal LevelStep? previousStep => fromLevelStep;

    /// <summary>Places the meal at the scene's marker and starts the first step.</summary>
    public void Init()
    {
        fromLevelStep = null;
        levelStep = -1;
        SceneObject marker = FindObject(MealInstantiatePointName)
            ?? throw new InvalidOperationException($"The level scene has no active object named \"{MealInstantiatePointName}\" to place the meal at.");
        GameMain gameMain = Global.Instance.gameMain;
        LevelData data = gameMain.currentLevelData
            ?? throw new InvalidOperationException($"Level {gameMain.currentLevel} has no level data.");
        Template meal = data.meal
            ?? throw new InvalidOperationException($"The level data \"{data.name}\" of level {gameMain.currentLevel} has no meal template.");
        if (steps is not { Length: > 0 }) throw new InvalidOperationException("The level has no steps to play.");

        SceneObject placed = EngineObject.Instantiate(meal, marker.Transform.Position, Quaternion.Identity);
        mealInstance = placed.GetBehaviour<Meal>();
        if (mealInstance is null) Game.Log.Error($"The meal template \"{meal.Name}\" has no Meal at its root.");
        GoToStep(0);
    }

    /// <summary>Makes <c>steps[step]</c> the current step and starts it.</summary>
    public void GoToStep(int step)
    {
        if (step < 0 || step >= steps.Length || !steps[step].IsAlive())
        {
            Game.Log.Error($"The level has no step {step} to go to; it stays in step {levelStep}.");
            return;
        }
        if (levelStep >= 0) fromLevelStep = steps[levelStep];
        levelStep = step;
        currentLevelStep = steps[step];
        steps[step].Init(fromLevelStep);
    }

    /// <summary>Called by a step at the end of its exit: the next step starts one frame later, or the level ends after the last.</summary>
    public void NextStep()
    {
        if (levelStep + 1 < steps.Length)
        {
            _ = new Delayer(1, () => GoToStep(levelStep + 1));
            return;
        }
        LevelController level = LevelController.Instance;
        level.UpdatePerformance(1f);
        int r = Game.Random.Range(0, 20);
        long reward = r + (long)Global.Instance.gameMain.currentLevel * 25 + 100;
        level.UpdateCurrencyReward((int)Math.Clamp(reward, int.MinValue, int.MaxValue));
        level.EndLevel();
    }
}

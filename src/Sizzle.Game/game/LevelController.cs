/// <summary>
/// The level's single instance: it brings the level up once the level interface is loaded, starts
/// and ends it, holds its score, performance and coin reward, saves progress at the end, reports
/// start and end to analytics and announces both.
/// </summary>
public class LevelController : SingletonBehaviour<LevelController>
{
    public enum LevelState
    {
        Loading = 0,
        Playing = 1,
        Ended = 2,
    }

    public int score { get; private set; }

    /// <summary>How well the level went, 0 to 1.</summary>
    public float performanceNormalized { get; private set; }

    /// <summary>Coins this level pays.</summary>
    public int currencyReward { get; private set; }

    public LevelState currentState { get; private set; } = LevelState.Loading;

    public GameUIController levelUIController { get; private set; } = null!;

    public LevelGame levelGame { get; private set; } = null!;

    public VFXManager vfxManager { get; private set; } = null!;

    public event Action? OnLevelStart;

    public event Action? OnLevelEnd;

    protected override void Awake()
    {
        base.Awake();
        StartRoutine(Init(StartLevel));
    }

    private IEnumerator Init(Action callback)
    {
        currentState = LevelState.Loading;
        // The wait follows every search, so the level always comes up at least one frame later.
        while (!levelUIController.IsAlive())
        {
            levelUIController = FindFirstObjectByType<GameUIController>()!;
            yield return null;
        }
        levelGame = FindFirstObjectByType<LevelGame>()
            ?? throw new InvalidOperationException("There is no LevelGame in the level scene; the level cannot start.");
        vfxManager = FindFirstObjectByType<VFXManager>()!;
        if (!vfxManager.IsAlive()) Game.Log.Error("There is no VFXManager in the level scene; no effect can be spawned.");
        levelGame.Init();
        levelUIController.Init();
        callback();
    }

    /// <summary>Starts the level once; any later call does nothing.</summary>
    public void StartLevel()
    {
        // Only from Loading: a start after the end would open the way to a second reward.
        if (currentState != LevelState.Loading) return;
        currentState = LevelState.Playing;
        Global.Instance.analytics.LevelStartedEvent(Global.Instance.gameMain.currentLevel);
        OnLevelStart?.Invoke();
    }

    /// <summary>Ends the level once: saves the level as completed with the reward added, then reports and announces it.</summary>
    public void EndLevel()
    {
        if (currentState == LevelState.Ended) return;
        currentState = LevelState.Ended;
        GameMain gameMain = Global.Instance.gameMain;
        User user = gameMain.user;
        user.RecordResult(gameMain.currentLevel, UIPanelEndGame.StarsEarned(performanceNormalized, 3), score);
        user.lastPlayedLevel = gameMain.currentLevel;
        user.currency = (int)Math.Clamp((long)user.currency + currencyReward, int.MinValue, int.MaxValue);
        user.Save();
        Global.Instance.analytics.LevelCompleteEvent(gameMain.currentLevel);
        OnLevelEnd?.Invoke();
    }

    /// <summary>Adds points to the level score and shows the new total. The score is not saved and plays no part in the reward.</summary>
    public void AddScore(int adding)
    {
        score += adding;
        // Before the interface is found, or in an interface without the display, there is nothing to show it on.
        UIPanelInGame? display = levelUIController.IsAlive() ? levelUIController.GetPanel<UIPanelInGame>() : null;
        display?.SetScore(score);
    }

    public void UpdatePerformance(float val)
    {
        performanceNormalized = float.IsNaN(val) ? 0f : MathX.Clamp01(val);
    }

    public void UpdateCurrencyReward(int reward)
    {
        currencyReward = reward;
    }
}

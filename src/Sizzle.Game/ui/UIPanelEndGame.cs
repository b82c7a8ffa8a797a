using System.Globalization;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;
using Zorvan.Timers;

/// <summary>
/// The end-of-level panel, "EndLevel". By the time it shows, the level has already added its
/// reward to the coin total and saved it; the panel presents the result: it shows the total from
/// before the reward and counts it up while a burst of coins flies from the reward to the total,
/// then offers the next level or a replay. Between the stars and the reward it shows the
/// level's plating photo (taken by the chef step) in <see cref="photoFrame"/>, with the run's
/// score below it; with no photo (a host that draws nothing, a shot that failed) the frame stays off.
/// <para>The flying coins reach the total only when the coin template sits at its parent's origin
/// and its parent is <see cref="currencyPanel"/>'s parent: its first child then flies in the
/// same coordinates as the total's position.</para>
/// </summary>
public class UIPanelEndGame : UIPanel
{
    public const float BackgroundAlpha = 0.6f;

    public RectTransform? starsPanel;
    public RectTransform? rewardPanel;
    public RectTransform? currencyPanel;
    public Text? coinsReward;
    public Text? currencyPlayer;
    public SceneObject? travelCoinTemplate;
    public RectTransform?[] starsFills = Array.Empty<RectTransform?>();
    public Text? tmpLevelNumber;
    public Image? background;
    public Button? buttonNextLevel;
    public Button? buttonReplay;

    /// <summary>The frame around the plating photo; shown once the photo is there.</summary>
    public RectTransform? photoFrame;

    /// <summary>Shows the plating photo.</summary>
    public Image? photo;

    /// <summary>The run's score, written on the frame.</summary>
    public Text? photoCaption;

    /// <summary>How long the panel waits for a photo still being taken before it leaves the frame off, in seconds.</summary>
    public const float PhotoWait = 3f;

    // One showing's reward: the total before it and the amount added.
    private int fromCoins;
    private int deltaCoins;
    private int coinCount;
    private int coinIndex;

    protected override void Awake()
    {
        UiReferences.Report(this, (nameof(starsPanel), starsPanel), (nameof(rewardPanel), rewardPanel), (nameof(currencyPanel), currencyPanel),
            (nameof(coinsReward), coinsReward), (nameof(currencyPlayer), currencyPlayer), (nameof(travelCoinTemplate), travelCoinTemplate),
            (nameof(tmpLevelNumber), tmpLevelNumber), (nameof(background), background),
            (nameof(buttonNextLevel), buttonNextLevel), (nameof(buttonReplay), buttonReplay));
        UiReferences.Report(this, nameof(starsFills), starsFills);
        if (buttonNextLevel.IsAlive())
        {
            buttonNextLevel.OnClick.AddListener(() =>
            {
                Global.Instance.analytics.UIInteractEvent("completedLevelScreen_nextLevelButton", "clicked");
                Global.Instance.gameMain.GoToNextLevel();
            });
        }
        if (buttonReplay.IsAlive())
        {
            buttonReplay.OnClick.AddListener(() =>
            {
                Global.Instance.analytics.UIInteractEvent("completedLevelScreen_replayLevelButton", "clicked");
                Global.Instance.gameMain.GoToRepeatLevel();
            });
        }
        foreach (RectTransform? star in starsFills ?? Array.Empty<RectTransform?>()) SwitchOff(star);
    }

    /// <summary>How many of <paramref name="starCount"/> stars a performance earns, rounding halves to the even count.</summary>
    public static int StarsEarned(float performance, int starCount)
    {
        if (starCount <= 0 || float.IsNaN(performance)) return 0;
        // In single precision 0.7 / (1 / 5) comes out a hair under 3.5; the rounding to a few
        // decimals first lets a half really be a half before it goes to the even neighbour.
        double ratio = Math.Round(performance / (1.0 / starCount), 4);
        return Math.Clamp((int)Math.Round(ratio, MidpointRounding.ToEven), 0, starCount);
    }

    protected override IEnumerator AnimationShow()
    {
        GameMain game = Global.Instance.gameMain;
        LevelController level = LevelController.Instance;
        int reward = level.currencyReward;
        if (tmpLevelNumber.IsAlive()) tmpLevelNumber.Value = "LEVEL " + game.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (coinsReward.IsAlive()) coinsReward.Value = reward.ToString(CultureInfo.InvariantCulture);
        if (currencyPlayer.IsAlive()) currencyPlayer.Value = UITopBar.FormatCurrency(game.user.currency - reward);
        if (background.IsAlive()) background.Color = Color.Black.WithAlpha(0f);
        SwitchOff(buttonNextLevel);
        SwitchOff(buttonReplay);
        SwitchOff(starsPanel);
        SwitchOff(rewardPanel);
        SwitchOff(currencyPanel);
        SwitchOff(photoFrame);

        yield return base.AnimationShow();

        StartRoutine(ShowPhoto(PlatePhoto(level), level.score));

        ScaleAppear(starsPanel, 0.4f);
        int stars = StarsEarned(level.performanceNormalized, starsFills?.Length ?? 0);
        new Delayer(0.3f, () => ShowStars(stars));
        new Delayer(0.7f, () => ScaleAppear(rewardPanel, 0.4f));
        if (background.IsAlive()) background.TweenColor(Color.Black.WithAlpha(BackgroundAlpha), 0.5f).SetEase(Ease.InOutQuad);
        yield return new WaitForSeconds(0.9f);

        ScaleAppear(buttonNextLevel, 0.3f);
        yield return new WaitForSeconds(0.3f);

        ScaleAppear(buttonReplay, 0.3f);
        ScaleAppear(currencyPanel, 0.2f);
        yield return new WaitForSeconds(0.3f);

        StartRoutine(AddRewardToCoins());
    }

    /// <summary>The photo the level's chef step asked for; none when no step took one.</summary>
    private static PictureRequest? PlatePhoto(LevelController level)
    {
        LevelStep[] steps = level.levelGame.IsAlive() ? level.levelGame.steps : Array.Empty<LevelStep>();
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            if (steps[i] is LevelStepChef { photo: { } request }) return request;
        }
        return null;
    }

    private IEnumerator ShowPhoto(PictureRequest? request, int score)
    {
        yield return new WaitForSeconds(0.5f);
        float waited = 0f;
        while (request is { IsDone: false } && waited < PhotoWait)
        {
            yield return null;
            waited += Game.Clock.UnscaledDeltaTime;
        }
        if (request is not { State: PictureRequestState.Taken, Picture: { } picture } || !photo.IsAlive()) yield break;
        photo.Sprite = new Sprite(picture);
        if (photoCaption.IsAlive()) photoCaption.Value = "SCORE " + score.ToString(CultureInfo.InvariantCulture);
        ScaleAppear(photoFrame, 0.4f);
    }

    private void ShowStars(int earned)
    {
        for (int i = 0; i < earned; i++)
        {
            RectTransform? star = starsFills[i];
            new Delayer(i * 0.1f, () => ScaleAppear(star, 0.2f));
        }
    }

    private IEnumerator AddRewardToCoins()
    {
        int total = Global.Instance.gameMain.user.currency;
        fromCoins = total - LevelController.Instance.currencyReward;
        deltaCoins = total - fromCoins;
        coinCount = Game.Random.Range(10, 15);
        for (coinIndex = 0; coinIndex < coinCount; coinIndex++)
        {
            if (travelCoinTemplate.IsAlive()) LaunchCoin(coinIndex == 0);
            else if (coinIndex == 0) new Delayer(0.5f, StartCount); // no coins to fly, but the total still counts
            yield return new WaitForSeconds(Game.Random.Range(0.01f, 0.06f));
        }
    }

    private void LaunchCoin(bool first)
    {
        SceneObject template = travelCoinTemplate!;
        SceneObject copy = EngineObject.Instantiate(template, template.Transform.Parent);
        copy.SetActive(true);
        float t = Game.Random.Range(0.5f, 1.0f);
        if (first) new Delayer(t, StartCount);
        if (copy.Transform.ChildCount > 0 && currencyPanel.IsAlive())
            copy.Transform.GetChild(0).TweenLocalPosition(currencyPanel.Transform.LocalPosition, t).SetEase(Ease.InQuad);
        float side = Game.Random.Range(-1f, 1f) < 0f ? -1f : 1f;
        copy.Transform.TweenPosition(copy.Transform.Position + new Vector3(side, 0f, 0f), t * 0.5f)
            .SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo);
        new Delayer(t, () =>
        {
            if (copy.IsAlive()) copy.SetActive(false);
        });
    }

    private void StartCount()
    {
        int from = fromCoins, delta = deltaCoins;
        new Looper(1f,
            progress => ShowTotal(from + MathX.RoundToInt(delta * progress)),
            null,
            // The loop never sees the end of its second; the count settles on the new total here.
            () => ShowTotal(from + delta));
    }

    private void ShowTotal(int coins)
    {
        if (currencyPlayer.IsAlive()) currencyPlayer.Value = UITopBar.FormatCurrency(coins);
    }

    private static void ScaleAppear(EngineObject? element, float time)
    {
        SceneObject? obj = ObjectOf(element);
        if (obj is null) return;
        obj.SetActive(true);
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.TweenScale(Vector3.One, time).SetEase(Ease.OutBack, 1.70158f);
    }

    private static void SwitchOff(EngineObject? element) => ObjectOf(element)?.SetActive(false);

    private static SceneObject? ObjectOf(EngineObject? element) => element switch
    {
        SceneObject o when o.IsAlive() => o,
        Behaviour b when b.IsAlive() => b.SceneObject,
        _ => null,
    };
}

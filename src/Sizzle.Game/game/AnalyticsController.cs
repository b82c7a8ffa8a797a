using System.Globalization;
using Sizzle.Engine.Analytics;

/// <summary>
/// Reports the start and the completion of every level to the social-network and game-analytics
/// services, keeps the social service activated whenever the game comes to the foreground, and
/// stops game time while that service covers the game. It lives on the persistent root.
/// </summary>
public class AnalyticsController : Behaviour
{
    // Made once per controller: the resume path initialises with it, and it activates the social
    // service of this controller's host when the initialisation completes.
    private Action? resumeInitCallback;

    private ISocialAnalytics social => Game.Analytics.Social;

    private IGameAnalytics gameAnalytics => Game.Analytics.Game;

    public void LevelStartedEvent(int level)
    {
        var parameters = new OrderedDictionary<string, object>
        {
            ["fb_content_id"] = "level_start",
            ["fb_description"] = "Starting a level",
            ["fb_level"] = level,
        };
        SendSocialEvent("fb_level_started", parameters);
        gameAnalytics.AddProgressionEvent(ProgressionStatus.Start, level.ToString(CultureInfo.InvariantCulture));
    }

    public void LevelCompleteEvent(int level)
    {
        var parameters = new OrderedDictionary<string, object>
        {
            ["fb_content_id"] = "level_completed",
            ["fb_description"] = "Completed a level",
            ["fb_level"] = level,
        };
        SendSocialEvent("fb_level_completed", parameters);
        gameAnalytics.AddProgressionEvent(ProgressionStatus.Complete, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Button presses are not reported.</summary>
    public void UIInteractEvent(string id, string value)
    {
    }

    private void SendSocialEvent(string eventName, OrderedDictionary<string, object> parameters)
        => social.LogAppEvent(eventName, null, parameters);

    protected override void Awake()
    {
        gameAnalytics.Initialize();
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(InitCallback, OnHideGame);
    }

    private void InitCallback()
    {
        if (!this.IsAlive()) return;
        if (social.IsInitialized) social.ActivateApp();
        else Game.Log.Info("Failed to Initialize the Facebook SDK");
    }

    private void OnHideGame(bool isGameShown)
    {
        if (!this.IsAlive()) return;
        Game.Clock.TimeScale = isGameShown ? 1f : 0f;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        resumeInitCallback ??= () => Host?.Analytics.Social.ActivateApp();
        social.Init(resumeInitCallback);
    }
}

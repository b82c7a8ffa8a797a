/*
 * Checks which calls reach the two analytics services, and in what order, when the game starts,
 * pauses, resumes and reports level events. GameRig records the calls in Analytics.Calls, and
 * asking for Global.Instance creates the root whose AnalyticsController makes them. Tests that
 * care about later behaviour clear the record after start-up, so that the remaining calls are
 * those of the step under test. The social service has to be initialised before the app is
 * activated, and a failed attempt is made again on resume.
 */
using Sizzle.Engine.Analytics;

namespace Sizzle.Game.Tests.game;

public sealed class AnalyticsControllerTests
{
    /// <summary>
    /// Flattens the recorded calls, in order, to text such as "social.init", or
    /// "social.appEvent:fb_level_started" when the call has a name.
    /// </summary>
    private static string[] Sequence(GameRig rig) => rig.Analytics.Calls.Select(c => c.Sdk + "." + c.Call + (c.Name is null ? "" : ":" + c.Name)).ToArray();

    [Fact]
    public void CreatingTheRootInitialisesBothServicesAndActivatesTheApp()
    {
        using var rig = new GameRig();
        // Reading Instance is what builds the root; the calls are made during that build, with no
        // frame needed.
        _ = Global.Instance;
        Assert.Equal(new[] { "game.initialize", "social.init", "social.activateApp" }, Sequence(rig));
    }

    [Fact]
    public void AnAlreadyInitialisedSocialServiceIsOnlyActivated()
    {
        using var rig = new GameRig();
        rig.Host.Analytics.Social.Init(() => { });
        // Drops the test's own init call from the record, so that a second one made by the root
        // would be seen.
        rig.Analytics.Clear();
        _ = Global.Instance;
        Assert.Equal(new[] { "game.initialize", "social.activateApp" }, Sequence(rig));
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAndRetriedAtTheNextResume()
    {
        using var rig = new GameRig();
        // Must be set before the root is created, because the first attempt is made during
        // creation. The refused attempt logs a message and skips the activation.
        rig.Analytics.Accepting = false;
        AnalyticsController analytics = Global.Instance.analytics;
        Assert.Equal(new[] { "game.initialize", "social.init" }, Sequence(rig));
        Assert.Contains("Failed to Initialize the Facebook SDK", rig.Infos);

        // Events still go to the service while it is not initialised.
        analytics.LevelStartedEvent(1);
        Assert.Contains("social.appEvent:fb_level_started", Sequence(rig));

        rig.Analytics.Clear();
        rig.Host.SetPaused(true);
        // Pausing sends nothing; the new attempt belongs to the resume.
        Assert.Empty(rig.Analytics.Calls);
        rig.Analytics.Accepting = true;
        rig.Host.SetPaused(false);
        Assert.Equal(new[] { "social.init", "social.activateApp" }, Sequence(rig));
        // Clearing the call record leaves the log alone, so a single line here shows that the
        // successful second attempt logged no failure.
        Assert.Single(rig.Infos, l => l == "Failed to Initialize the Facebook SDK");
    }

    [Fact]
    public void ResumingWithTheServiceInitialisedActivatesOnceAndInitialisesNothing()
    {
        using var rig = new GameRig();
        _ = Global.Instance;
        rig.Analytics.Clear();
        rig.Host.SetPaused(true);
        rig.Frame();
        rig.Host.SetPaused(false);
        rig.Frame();
        Assert.Equal(new[] { "social.activateApp" }, Sequence(rig));
    }

    [Fact]
    public void GameTimeStandsStillWhileTheSocialServiceCoversTheGame()
    {
        using var rig = new GameRig();
        _ = Global.Instance;
        // The cast reaches SetGameShown, which lets the test play the service covering and
        // uncovering the game.
        var social = (LocalSocialAnalytics)rig.Host.Analytics.Social;
        social.SetGameShown(false);
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
        float before = rig.Host.Clock.Time;
        rig.Frames(5);
        // With a time scale of 0, five frames add nothing to game time. Showing the game again
        // puts the scale back to 1, and the next frame moves the clock.
        Assert.Equal(before, rig.Host.Clock.Time);
        social.SetGameShown(true);
        Assert.Equal(1f, rig.Host.Clock.TimeScale);
        rig.Frame();
        Assert.True(rig.Host.Clock.Time > before);
    }

    /// <summary>
    /// A level event makes two calls, the social one first. The social event carries the level as
    /// an int, while the progression carries it as plain text without padding: 3 becomes "3" and
    /// 123 becomes "123".
    /// </summary>
    [Theory]
    [InlineData(true, 3, "fb_level_started", "level_start", "Starting a level", "Start")]
    [InlineData(false, 12, "fb_level_completed", "level_completed", "Completed a level", "Complete")]
    [InlineData(true, 123, "fb_level_started", "level_start", "Starting a level", "Start")]
    public void ALevelEventGoesToTheSocialServiceThenAsAProgression(bool started, int level, string eventName, string contentId, string description, string status)
    {
        using var rig = new GameRig();
        AnalyticsController analytics = Global.Instance.analytics;
        rig.Analytics.Clear();
        if (started) analytics.LevelStartedEvent(level);
        else analytics.LevelCompleteEvent(level);

        Assert.Equal(2, rig.Analytics.Calls.Count);
        AnalyticsCall social = rig.Analytics.Calls[0];
        Assert.Equal((AnalyticsCall.Social, AnalyticsCall.AppEventCall, eventName), (social.Sdk, social.Call, social.Name));
        Assert.Null(social.ValueToSum);
        Assert.Equal(new[] { "fb_content_id", "fb_description", "fb_level" }, social.Parameters.Select(p => p.Key));
        Assert.Equal(new object[] { contentId, description, level }, social.Parameters.Select(p => p.Value));
        // Pins the type as well as the value: the level must stay a number and not turn into text.
        Assert.IsType<int>(social.Parameter("fb_level"));

        AnalyticsCall progression = rig.Analytics.Calls[1];
        Assert.Equal((AnalyticsCall.Game, AnalyticsCall.ProgressionCall, status), (progression.Sdk, progression.Call, progression.Name));
        Assert.Equal(level.ToString(), progression.Parameter(AnalyticsCall.ProgressionKey));
    }

    /// <summary>
    /// These events are accepted without an error but reach neither service.
    /// </summary>
    [Theory]
    [InlineData("main_play_button", "clicked")]
    [InlineData("completedLevelScreen_nextLevelButton", "clicked")]
    [InlineData("completedLevelScreen_replayLevelButton", "clicked")]
    public void InterfaceEventsSendNothing(string id, string value)
    {
        using var rig = new GameRig();
        AnalyticsController analytics = Global.Instance.analytics;
        rig.Analytics.Clear();
        analytics.UIInteractEvent(id, value);
        Assert.Empty(rig.Analytics.Calls);
    }
}

/*
 * Checks that best results, progress and currency survive a save and a fresh load, and which keys
 * count as saved ones. Each test works in its own temporary folder. The round trip writes through
 * one User and reads through a second one built on a new store over the same folder, so the values
 * must have come through the saved file.
 */
using Sizzle.Engine.Storage;

namespace Sizzle.Game.Tests.game;

public sealed class UserBestResultTests : IDisposable
{
    private readonly TemporaryDataFolder folder = TemporaryDataFolder.Create();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call builds a new store over the same folder, with User.IsSavedKey as the key rule that
    /// the theory below checks by itself.
    /// </summary>
    private PreferenceStore Store() => new(folder.Path, null, User.IsSavedKey);

    [Fact]
    public void BestResultsKeepTheHighestOfEachAndAReplayNeverLowersHowFarThePlayerGot()
    {
        var user = new User(Store());
        user.Load();
        user.RecordResult(1, 2, 900);
        user.lastPlayedLevel = 1;
        user.RecordResult(2, 1, 400);
        user.lastPlayedLevel = 2;
        user.RecordResult(1, 3, 700); // more stars, lower score: each best kept apart
        user.lastPlayedLevel = 1;
        user.currency = 55;
        user.Save();

        var again = new User(Store());
        again.Load();
        Assert.Equal((3, 900), again.GetBest(1));
        Assert.Equal((1, 400), again.GetBest(2));
        Assert.Equal((0, 0), again.GetBest(3));
        Assert.Equal(1, again.lastPlayedLevel); // keeps its meaning: the last level completed
        // Recording level 2 raised this to 2, and the later replay of level 1 left it there.
        // levelsOpen is one more: 2 + 1 = 3.
        Assert.Equal(2, again.levelReached);
        Assert.Equal(3, again.levelsOpen);
        Assert.Equal(55, again.currency);
    }

    /// <summary>
    /// The level in a key must be a plain positive number, without a leading zero or trailing
    /// letters, and the prefix is matched with its case.
    /// </summary>
    [Theory]
    [InlineData("bestStars.4", true)]
    [InlineData("bestScore.12", true)]
    [InlineData("levelReached", true)]
    [InlineData("bestStars.0", false)]
    [InlineData("bestStars.-1", false)]
    [InlineData("bestStars.01", false)]
    [InlineData("bestStars.", false)]
    [InlineData("bestStars.2x", false)]
    [InlineData("bestscore.2", false)]
    public void OnlyWellFormedLevelKeysAreKept(string key, bool kept) => Assert.Equal(kept, User.IsSavedKey(key));

    [Fact]
    public void AnOldSaveWithoutTheNewKeysOpensUpToTheLevelAfterTheLastPlayed()
    {
        // Written before the store is built. With no levelReached key, the value comes from
        // lastPlayedLevel: 3 reached, so 3 + 1 = 4 open.
        File.WriteAllText(Path.Combine(folder.Path, PreferenceStore.FileName), "{\"currency\": 10, \"lastPlayedLevel\": 3}");
        var user = new User(Store());
        user.Load();
        Assert.Equal(3, user.levelReached);
        Assert.Equal(4, user.levelsOpen);
    }
}

using Sizzle.Engine.Storage;

/// <summary>The saved progress: the coin total, the last level completed, the furthest level completed and each level's best result.</summary>
public class User
{
    public const string CurrencyKey = "currency";
    public const string LastPlayedLevelKey = "lastPlayedLevel";
    public const string LevelReachedKey = "levelReached";
    public const string BestStarsPrefix = "bestStars.";
    public const string BestScorePrefix = "bestScore.";

    private readonly PreferenceStore preferences;

    /// <summary>True for the keys the game saves; the store drops any other entry it finds.</summary>
    public static bool IsSavedKey(string key)
        => key is CurrencyKey or LastPlayedLevelKey or LevelReachedKey || IsLevelKey(key, BestStarsPrefix) || IsLevelKey(key, BestScorePrefix);

    private static bool IsLevelKey(string key, string prefix)
        => key.StartsWith(prefix, StringComparison.Ordinal)
           && int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
           && level >= 1 && key.Length == prefix.Length + level.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;

    public static string BestStarsKey(int level) => BestStarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string BestScoreKey(int level) => BestScorePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int currency;

    /// <summary>Number of the last level completed; 0 when none.</summary>
    public int lastPlayedLevel;

    public User(PreferenceStore preferences) => this.preferences = preferences;

    /// <summary>The highest level completed so far (a replay of an earlier one does not lower it).</summary>
    public int levelReached => Math.Max(preferences.GetInt(LevelReachedKey, 0), lastPlayedLevel);

    /// <summary>The levels the player may pick: every one completed and the one after the furthest.</summary>
    public int levelsOpen => levelReached == int.MaxValue ? int.MaxValue : levelReached + 1;

    /// <summary>The best stars and score of a level; (0, 0) when it was never completed.</summary>
    public (int stars, int score) GetBest(int level)
        => (preferences.GetInt(BestStarsKey(level), 0), preferences.GetInt(BestScoreKey(level), 0));

    /// <summary>Keeps a completed level's result where it beats the best so far, and the furthest level; saved with <see cref="Save"/>.</summary>
    public void RecordResult(int level, int stars, int score)
    {
        if (level < 1) return;
        (int bestStars, int bestScore) = GetBest(level);
        if (stars > bestStars || !preferences.HasKey(BestStarsKey(level))) preferences.SetInt(BestStarsKey(level), Math.Max(stars, bestStars));
        if (score > bestScore || !preferences.HasKey(BestScoreKey(level))) preferences.SetInt(BestScoreKey(level), Math.Max(score, bestScore));
        if (level > levelReached) preferences.SetInt(LevelReachedKey, level);
    }

    /// <summary>Reads both entries; an absent one reads as 0.</summary>
    public void Load()
    {
        currency = preferences.GetInt(CurrencyKey, 0);
        lastPlayedLevel = preferences.GetInt(LastPlayedLevelKey, 0);
    }

    /// <summary>Writes both entries and puts them on disk together.</summary>
    public void Save()
    {
        preferences.SetInt(CurrencyKey, currency);
        preferences.SetInt(LastPlayedLevelKey, lastPlayedLevel);
        preferences.Save();
    }
}

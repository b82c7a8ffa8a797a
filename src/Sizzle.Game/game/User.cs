using Sizzle.Engine.Storage;

/// <summary>The saved progress: the coin total and the last level completed.</summary>
public class User
{
    public const string CurrencyKey = "currency";
    public const string LastPlayedLevelKey = "lastPlayedLevel";

    private readonly PreferenceStore preferences;

    /// <summary>True for the keys the game saves; the store drops any other entry it finds.</summary>
    public static bool IsSavedKey(string key) => key is CurrencyKey or LastPlayedLevelKey;

    public int currency;

    /// <summary>Number of the last level completed; 0 when none.</summary>
    public int lastPlayedLevel;

    public User(PreferenceStore preferences) => this.preferences = preferences;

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

using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private PreferenceStore? preferences;
    private SettingsStore? settings;

    /// <summary>The player's settings (settings.json beside the save), opened from <see cref="DataFolder"/> on first use.</summary>
    public SettingsStore Settings => settings ??= new SettingsStore(DataFolder, Log);

    /// <summary>Uses settings already opened (a window needs its size before the host exists).</summary>
    public void UseSettings(SettingsStore store) => settings = store;

    /// <summary>
    /// The save folder of this run. Set it before the preferences are first used; the default is
    /// the user's config folder (tests and portable runs point it elsewhere).
    /// </summary>
    public string DataFolder { get; set; } = PreferenceStore.DefaultFolder();

    /// <summary>Sends the log to the console and to sizzle.log in the save folder (started afresh each run).</summary>
    public void UseStandardLogSinks(bool verbose = false)
    {
        Log.AddSink(new Diagnostics.ConsoleLogSink { MinimumLevel = verbose ? Diagnostics.LogLevel.Info : Diagnostics.LogLevel.Warning });
        Log.AddSink(new Diagnostics.FileLogSink(Path.Combine(DataFolder, "sizzle.log")));
    }

    /// <summary>Which preference keys the game uses; entries under other keys are dropped on load. Set it before the preferences are first used.</summary>
    public Func<string, bool>? KnownPreferenceKey { get; set; }

    /// <summary>The preference store, opened from <see cref="DataFolder"/> on first use.</summary>
    public PreferenceStore Preferences => preferences ??= new PreferenceStore(DataFolder, Log, KnownPreferenceKey);
}

/*
 * Exercises the settings store: what it loads from damaged, valid and partly odd files, and that
 * it keeps clear of the progress save in the same folder. A store loads its file on construction
 * and writes it on Set, so a fresh store on the same folder stands for the next start of the game.
 * The log feeds a memory sink, where the warning about a damaged file is looked up.
 */
using System.Text;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TemporaryDataFolder folder = TemporaryDataFolder.Create();
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();

    public SettingsStoreTests() => log.AddSink(sink);

    public void Dispose() => folder.Dispose();

    private string SettingsPath => Path.Combine(folder.Path, SettingsStore.FileName);

    /// <summary>
    /// The last case begins with a complete object, yet the text after it makes the whole file
    /// count as damaged, so its vsync value is not used either.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": 0.5, \"music")] // cut off mid-write
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"vsync\": false} trailing")]
    public void ABadFileGivesTheDefaultsAndIsKeptAsideUntouched(string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(folder.Path, log);

        Assert.Equal(GameSettings.Defaults, store.Current);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(SettingsPath));
        Assert.Contains(sink.Texts(LogLevel.Warning), l => l.Contains("damaged") && l.Contains(store.SetAsidePath!));

        // With the damaged file out of the way, Set writes a new one at the normal path and a
        // fresh store can read it.
        Assert.True(store.Set(store.Current with { MusicVolume = 0.2f }));
        Assert.Equal(0.2f, new SettingsStore(folder.Path, log).Current.MusicVolume);
    }

    [Fact]
    public void SettingsComeBackAsSavedAndOddValuesFallBackOneByOne()
    {
        var store = new SettingsStore(folder.Path, log);
        // Values at the edge of what is allowed: a volume of zero, a negative window position, as
        // on a screen to the left, and a window taller than wide. They must come back unchanged.
        var chosen = new GameSettings { MasterVolume = 0.3f, EffectsVolume = 0f, Fullscreen = true, VSync = false, FrameCap = 144, WindowX = -20, WindowY = 40, WindowWidth = 700, WindowHeight = 1200 };
        Assert.True(store.Set(chosen));
        Assert.Equal(chosen, new SettingsStore(folder.Path, log).Current);

        File.WriteAllText(SettingsPath, "{\"masterVolume\": 7, \"musicVolume\": \"loud\", \"fullscreen\": 1, \"frameCap\": -5, \"windowWidth\": 3, \"windowHeight\": 900, \"extra\": {}}");
        GameSettings odd = new SettingsStore(folder.Path, log).Current;
        // Traced by entry: 7 is limited to 1, "loud" and the number given for fullscreen have the
        // wrong type and leave the defaults, -5 becomes 0, a width of 3 is dropped to null while
        // the height of 900 stays, and the unknown extra is ignored.
        Assert.Equal(GameSettings.Defaults with { MasterVolume = 1f, FrameCap = 0, WindowWidth = null, WindowHeight = 900 }, odd);
        Assert.True(File.Exists(SettingsPath)); // a readable file with odd values is not set aside
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void NoSettingsChangeTouchesTheProgressSave()
    {
        var prefs = new PreferenceStore(folder.Path, log);
        prefs.SetInt("currency", 420);
        prefs.SetInt("lastPlayedLevel", 3);
        Assert.True(prefs.Save());
        string save = Path.Combine(folder.Path, PreferenceStore.FileName);
        byte[] before = File.ReadAllBytes(save);
        // The time stamp catches a rewrite with identical bytes, which comparing the content alone
        // would miss.
        DateTime stamp = File.GetLastWriteTimeUtc(save);

        var store = new SettingsStore(folder.Path, log);
        store.Set(store.Current with { MasterVolume = 0f });
        store.Set(store.Current with { Fullscreen = true, WindowWidth = 800, WindowHeight = 1400 });
        // Breaking the settings file sends the next store through its recovery as well, which
        // moves a file in the folder that also holds the save.
        File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetBytes("{ broken"));
        store = new SettingsStore(folder.Path, log);
        store.Set(GameSettings.Defaults);

        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(save));
        Assert.Equal(420, new PreferenceStore(folder.Path, log).GetInt("currency"));
    }
}

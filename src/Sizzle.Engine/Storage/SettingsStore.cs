using System.Globalization;
using System.Text;
using System.Text.Json;
using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Storage;

/// <summary>The player's settings: volumes, display and the window's last place.</summary>
public sealed record GameSettings
{
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.7f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Highest frame rate; 0 leaves it to vsync.</summary>
    public int FrameCap { get; init; }

    /// <summary>The window's last place and size in screen pixels; none until the window first closes.</summary>
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }

    public static readonly GameSettings Defaults = new();

    /// <summary>The same settings with every value in its range: volumes 0–1, a frame cap of 0–1000, a window of 64–16384 pixels a side.</summary>
    public GameSettings Checked() => this with
    {
        MasterVolume = Volume(MasterVolume, Defaults.MasterVolume),
        MusicVolume = Volume(MusicVolume, Defaults.MusicVolume),
        EffectsVolume = Volume(EffectsVolume, Defaults.EffectsVolume),
        FrameCap = Math.Clamp(FrameCap, 0, 1000),
        WindowWidth = WindowWidth is >= 64 and <= 16384 ? WindowWidth : null,
        WindowHeight = WindowHeight is >= 64 and <= 16384 ? WindowHeight : null,
    };

    private static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}

/// <summary>
/// settings.json in the data folder, apart from the progress save so that no setting can touch
/// the progress. Written the way the save is: a temporary file of its own, flushed, renamed over
/// the old one, the folder flushed. A file that is not a JSON object (truncated, garbled) is moved
/// aside as settings.json.bad-TIME, a log line says so and the defaults are used; a value of the
/// wrong kind or out of range falls back alone.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Log log;
    private readonly SaveFileSystem files;

    public SettingsStore(string folder, Log? log = null) : this(folder, log, SaveFileSystem.Real)
    {
    }

    internal SettingsStore(string folder, Log? log, SaveFileSystem files)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.log = log ?? new Log();
        this.files = files;
        Current = Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a bad settings file was moved at load, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public GameSettings Current { get; private set; }

    /// <summary>Raised after the settings change, with the new ones.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Takes the new settings (checked), tells the listeners and writes the file; false when it could not be written.</summary>
    public bool Set(GameSettings settings)
    {
        Current = settings.Checked();
        Changed?.Invoke(Current);
        return Save();
    }

    private GameSettings Load()
    {
        if (!files.Exists(FilePath)) return GameSettings.Defaults;
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings in {FilePath} cannot be read ({LogText.Escape(e.Message)}); the game uses the default settings.");
            return GameSettings.Defaults;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            return Read(doc.RootElement).Checked();
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
            return GameSettings.Defaults;
        }
    }

    private void SetAside(string reason)
    {
#pragma warning disable RS0030 // the name of a file set aside tells the player when it happened
        string aside = FilePath + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];
#pragma warning restore RS0030
        try
        {
            files.Move(FilePath, aside);
            SetAsidePath = aside;
            log.Warning($"The settings in {FilePath} are damaged ({LogText.Escape(reason)}); they were moved to {aside} and the game uses the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings in {FilePath} are damaged ({LogText.Escape(reason)}) and could not be moved aside ({LogText.Escape(e.Message)}); the game uses the default settings.");
        }
    }

    private static GameSettings Read(JsonElement o)
    {
        GameSettings d = GameSettings.Defaults;
        return new GameSettings
        {
            MasterVolume = Number(o, "masterVolume") ?? d.MasterVolume,
            MusicVolume = Number(o, "musicVolume") ?? d.MusicVolume,
            EffectsVolume = Number(o, "effectsVolume") ?? d.EffectsVolume,
            Fullscreen = Flag(o, "fullscreen") ?? d.Fullscreen,
            VSync = Flag(o, "vsync") ?? d.VSync,
            FrameCap = Whole(o, "frameCap") ?? d.FrameCap,
            WindowX = Whole(o, "windowX"),
            WindowY = Whole(o, "windowY"),
            WindowWidth = Whole(o, "windowWidth"),
            WindowHeight = Whole(o, "windowHeight"),
        };
    }

    private static float? Number(JsonElement o, string name)
        => o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) ? (float)d : null;

    private static int? Whole(JsonElement o, string name)
        => o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    private static bool? Flag(JsonElement o, string name)
        => o.TryGetProperty(name, out JsonElement v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private bool Save()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            GameSettings s = Current;
            w.WriteStartObject();
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteNumber("frameCap", s.FrameCap);
            if (s.WindowX is { } x) w.WriteNumber("windowX", x);
            if (s.WindowY is { } y) w.WriteNumber("windowY", y);
            if (s.WindowWidth is { } ww) w.WriteNumber("windowWidth", ww);
            if (s.WindowHeight is { } wh) w.WriteNumber("windowHeight", wh);
            w.WriteEndObject();
        }
        string temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            try
            {
                files.WriteDurably(temp, buffer.ToArray());
                files.Replace(temp, FilePath);
            }
            finally
            {
                if (files.Exists(temp)) files.Delete(temp);
            }
            files.FlushFolder(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings could not be saved to {FilePath} ({LogText.Escape(e.Message)}); they hold for this run only.");
            return false;
        }
    }
}

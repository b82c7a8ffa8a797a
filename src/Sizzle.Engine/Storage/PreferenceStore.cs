using System.Text;
using System.Text.Json;
using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Storage;

/// <summary>
/// Whole numbers by string key, kept between runs in a small JSON object file. The rules:
/// <list type="bullet">
/// <item>A save is written to a temporary file of its own, flushed to the disk, renamed over the
/// old one, and the folder is flushed; if any of that fails the old save stays and
/// <see cref="Save"/> says false.</item>
/// <item>A file that cannot be read right now (permission denied, an I/O error) is left where it
/// is and never overwritten: <see cref="CanSave"/> turns false and the next run reads it again.</item>
/// <item>A file that is not a JSON object is corrupt: it is moved aside (never deleted) and the
/// store starts empty.</item>
/// <item>One bad entry (not a whole number, or a key the game does not use) costs that entry
/// alone; it is dropped with a warning. A UTF-8 byte-order mark is accepted.</item>
/// </list>
/// Names read from the file reach the log escaped, never as raw control characters.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly SaveFileSystem files;
    private readonly Func<string, bool>? isKnownKey;

    /// <param name="folder">The save folder; see <see cref="DefaultFolder"/>.</param>
    /// <param name="isKnownKey">Which keys the game uses; entries under other keys are dropped. All keys are kept when none is given.</param>
    public PreferenceStore(string folder, Log? log = null, Func<string, bool>? isKnownKey = null)
        : this(folder, log, isKnownKey, SaveFileSystem.Real)
    {
    }

    internal PreferenceStore(string folder, Log? log, Func<string, bool>? isKnownKey, SaveFileSystem files)
    {
        Folder = folder;
        this.log = log ?? Log.Current;
        this.files = files;
        this.isKnownKey = isKnownKey;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last corrupt save was moved, if one was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>False while the save on disk could not be read: saving would overwrite progress that may still be there.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>A sentence for the player when progress cannot be saved this run; none otherwise.</summary>
    public string? Problem { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

    private bool problemTaken;

    /// <summary><see cref="Problem"/> the first time it is asked for, so the player is told once per run; none after.</summary>
    public string? TakeProblemForDisplay()
    {
        if (Problem is null || problemTaken) return null;
        problemTaken = true;
        return Problem;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// The user's config folder for the game: $XDG_CONFIG_HOME/Sizzle or ~/.config/Sizzle on Linux,
    /// the application-data folder elsewhere.
    /// </summary>
    public static string DefaultFolder()
    {
        string? baseDir = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "Sizzle");
    }

    /// <summary>Text from a file made safe for a log line or a terminal: control characters are written as \uXXXX.</summary>
    public static string Printable(string text) => LogText.Escape(text);

    private void Load()
    {
        values.Clear();
        ClearStaleTemporaries();
        byte[] bytes;
        try
        {
            if (!files.Exists(FilePath)) return;
            bytes = files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            Problem = "Your progress cannot be read right now, so it will not be saved this time.";
            log.Error($"The saved preferences in {FilePath} cannot be read ({Printable(e.Message)}); they are left as they are and will not be overwritten this run.");
            return;
        }

        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (isKnownKey is not null && !isKnownKey(p.Name))
                    log.Warning($"The saved preferences hold an unknown entry \"{Printable(p.Name)}\"; it is dropped.");
                else if (p.Value.ValueKind != JsonValueKind.Number || !IsWholeNumber(p.Value, out int v))
                    log.Warning($"The saved entry \"{Printable(p.Name)}\" is not a whole number ({Printable(Shorten(p.Value.GetRawText()))}); it is dropped and the others are kept.");
                else
                    values[p.Name] = v;
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            Quarantine(e.Message);
        }
    }

    // A number written without a fraction or an exponent, in the int range: 12 yes, 12.0, 1e2 and 3000000000 no.
    private static bool IsWholeNumber(JsonElement e, out int value)
    {
        value = 0;
        string raw = e.GetRawText();
        return raw.IndexOfAny(['.', 'e', 'E']) < 0 && e.TryGetInt32(out value);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private void Quarantine(string reason)
    {
#pragma warning disable RS0030 // the name of a file set aside tells the player when it happened
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + Guid.NewGuid().ToString("N")[..6];
#pragma warning restore RS0030
        try
        {
            files.Move(FilePath, aside);
            QuarantinedPath = aside;
            log.Error($"The saved preferences in {FilePath} are corrupt ({Printable(reason)}); they were moved to {aside} and the game starts from empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            Problem = "Your progress file is damaged and could not be moved aside, so nothing will be saved this time.";
            log.Error($"The saved preferences in {FilePath} are corrupt ({Printable(reason)}) and could not be moved aside ({Printable(e.Message)}); the game starts from empty preferences and will not overwrite them.");
        }
    }

    // Temporary files of writes that never finished. Only one game uses a data folder at a time,
    // so any left here are stale; one that cannot be removed is simply left, since every write
    // uses a name of its own.
    private void ClearStaleTemporaries()
    {
        try
        {
            foreach (string stale in files.Files(Folder, FileName + ".*" + TempSuffix))
            {
                try
                {
                    files.Delete(stale);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes every entry; false (after a log line) when the disk refused, in which case the old save stays.</summary>
    public bool Save()
    {
        if (!CanSave)
        {
            log.Error($"Preferences not saved: the save in {FilePath} could not be read this run and is kept as it is.");
            return false;
        }
        string temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
            files.WriteDurably(temp, json);
            files.Replace(temp, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Preferences could not be saved to {FilePath}; the previous save is kept ({Printable(e.Message)}).");
            try
            {
                if (files.Exists(temp)) files.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
        try
        {
            files.FlushFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The new save is in place; only its survival of a power cut is less certain.
            log.Warning($"The save folder {Folder} could not be flushed after saving ({Printable(e.Message)}).");
        }
        return true;
    }
}

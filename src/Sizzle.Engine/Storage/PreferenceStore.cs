using System.Text.Json;
using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Storage;

/// <summary>
/// Whole numbers by string key, kept between runs in a small JSON file. <see cref="Save"/> writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash mid-write leaves
/// the previous save intact. A file that cannot be read is moved aside (never deleted), reported
/// in the log, and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <param name="folder">The save folder; see <see cref="DefaultFolder"/>.</param>
    public PreferenceStore(string folder, Log? log = null)
    {
        Folder = folder;
        this.log = log ?? Log.Current;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last unreadable save was moved, if one was.</summary>
    public string? QuarantinedPath { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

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

    private void Load()
    {
        values.Clear();
        if (!File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new JsonException($"the entry \"{p.Name}\" is not a whole number");
                read[p.Name] = v;
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Quarantine(e.Message);
        }
    }

    private void Quarantine(string reason)
    {
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + Guid.NewGuid().ToString("N")[..6];
        try
        {
            File.Move(FilePath, aside);
            QuarantinedPath = aside;
            log.Error($"The saved preferences in {FilePath} could not be read ({reason}); they were moved to {aside} and the game starts from empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The saved preferences in {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); the game starts from empty preferences and will not overwrite them.");
            readOnly = true;
        }
    }

    private bool readOnly;

    /// <summary>Writes every entry; false (after a log line) when the disk refused.</summary>
    public bool Save()
    {
        if (readOnly)
        {
            log.Error($"Preferences not saved: {FilePath} holds an unreadable save that could not be moved aside.");
            return false;
        }
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (IOException)
            {
            }
            return false;
        }
    }
}

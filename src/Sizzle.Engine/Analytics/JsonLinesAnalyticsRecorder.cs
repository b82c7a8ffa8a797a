/*
 * Turns analytics calls into JSON text and appends them to a file. Record is the main path: ToJson
 * builds the line through WriteValue, then the line is appended under the file's folder, which is
 * created if missing. TryOpen only prepares that folder and reports whether this worked; Record
 * does not depend on it having run. Both methods share one flag, so a streak of failures is logged
 * once until either succeeds.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Analytics;

/// <summary>
/// Appends each call as one JSON object on its own line, fields and parameters in order:
/// <c>{"time":"…","sdk":"social","call":"appEvent","name":"fb_level_started","valueToSum":null,"parameters":{"fb_level":1}}</c>.
/// A write that fails is logged and dropped; the next call tries again.
/// </summary>
public sealed class JsonLinesAnalyticsRecorder : IAnalyticsRecorder
{
    // A byte-order mark would glue itself to the first line and break line-by-line readers.
    private static readonly Encoding Utf8NoMark = new UTF8Encoding(false);

    private readonly Log log;
    /// <summary>
    /// Set by the first failure and cleared by a success in TryOpen or Record. If TryOpen fails and
    /// the next Record fails too, only TryOpen logs.
    /// </summary>
    private bool failing;

    public JsonLinesAnalyticsRecorder(string filePath, Log? log = null)
    {
        FilePath = filePath;
        this.log = log ?? Log.Current;
    }

    public string FilePath { get; }

    public bool TryOpen()
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            // A bare file name such as "a.jsonl" has an empty folder part, which CreateDirectory
            // would reject with an ArgumentException.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!failing) log.Error($"Analytics cannot be recorded in {FilePath}: {e.Message}");
            failing = true;
            return false;
        }
    }

    public void Record(AnalyticsCall call)
    {
        string line = ToJson(call) + "\n";
        try
        {
            // Repeated for each call, so recording resumes even if the folder was removed after
            // TryOpen.
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(FilePath, line, Utf8NoMark);
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One line per failing streak: a full disk must not flood the log with every event.
            if (!failing) log.Error($"Analytics event dropped, {FilePath} could not be written: {e.Message}");
            failing = true;
        }
    }

    public static string ToJson(AnalyticsCall call)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output; leaving this inner block disposes and flushes it, which
        // must happen before the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // Converted to UTC first, so 12:00 at +02:00 is written as 10:00 with a trailing Z.
            w.WriteString("time", call.Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("sdk", call.Sdk);
            w.WriteString("call", call.Call);
            if (call.Name is null) w.WriteNull("name");
            else w.WriteString("name", call.Name);
            if (call.ValueToSum is float sum) w.WriteNumber("valueToSum", sum);
            else w.WriteNull("valueToSum");
            w.WriteStartObject("parameters");
            foreach (var p in call.Parameters)
            {
                w.WritePropertyName(p.Key);
                WriteValue(w, p.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Case order matters: NaN and infinities, which JSON numbers cannot express, fail the finite
    /// guards and fall to the IFormattable case, becoming strings such as "NaN". A decimal 1.5 also
    /// ends there, as the string "1.5" whatever the machine's culture.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// The desktop's analytics: a local log "analytics.jsonl" in the data folder, one JSON line per
/// event {"time" (UTC), "kind", "name", "fields"}, written only while the player has opted in
/// (preference "AnalyticsOptIn" = 1, or the --analytics-log switch). Only the game's own event
/// names, numbers and short words go in: never a key, token, unit id, path, user or machine name.
/// The log is rotated to "analytics.jsonl.1" at 1 MB.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string OptInKey = "AnalyticsOptIn";
    public const string ForceFlag = "analytics-log";
    public const long MaxBytes = 1024 * 1024;

    private readonly Engine engine;
    private bool warned;

    public AnalyticsLog(Engine engine) { this.engine = engine; }

    public string FilePath => Path.Combine(engine.DataFolder, FileName);

    public bool OptedIn
    {
        get => engine.Flags.Contains(ForceFlag) || engine.Prefs.GetInt(OptInKey) == 1;
        set => engine.Prefs.SetInt(OptInKey, value ? 1 : 0);
    }

    /// <summary>Events written in this run (also counted when not opted in: nothing is written then).</summary>
    public int Written { get; private set; }

    /// <summary>Writes one event when opted in. Field values must be numbers, booleans or words
    /// the game chose; anything else is dropped.</summary>
    public void Event(string kind, string name, IReadOnlyDictionary<string, object>? fields = null)
    {
        if (!OptedIn) return;
        var line = Line(engine.Clock.UtcNow, kind, name, fields);
        try
        {
            Rotate();
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            fs.Write(bytes, 0, bytes.Length);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) engine.Log.Warn($"The play log cannot be written: {e.GetType().Name}.");
            warned = true;
        }
    }

    private void Rotate()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget != null) { File.Delete(FilePath); return; }
        if (info.Exists && info.Length >= MaxBytes) File.Move(FilePath, FilePath + ".1", true);
    }

    /// <summary>One log line. Texts are kept to the game's own words: letters, digits, spaces and
    /// "_-./:" up to 40 characters; anything else (a path, an address) is not written.</summary>
    public static string Line(DateTime utc, string kind, string name, IReadOnlyDictionary<string, object>? fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteString("kind", Word(kind) ?? "event");
            w.WriteString("name", Word(name) ?? "event");
            w.WriteStartObject("fields");
            if (fields != null)
                foreach (var (k, v) in fields)
                {
                    var key = Word(k);
                    if (key == null) continue;
                    switch (v)
                    {
                        case bool b: w.WriteBoolean(key, b); break;
                        case int or long or short: w.WriteNumber(key, Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
                        case float or double or decimal: w.WriteNumber(key, Convert.ToDouble(v, CultureInfo.InvariantCulture)); break;
                        case string s when Word(s) is { } word: w.WriteString(key, word); break;
                    }
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The text when it is one of the game's own words, else null. Slashes are allowed only
    /// inside a word ("SFX/Nuclear"), never leading (a path) or doubled (an address).</summary>
    public static string? Word(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 40) return null;
        if (text.StartsWith('/') || text.StartsWith('.') || text.Contains("//") || text.Contains(".."))
            return null;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.' or '/' or ':')) return null;
        return text;
    }
}

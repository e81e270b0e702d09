using System.Text.Json;
using System.Text.Json.Nodes;

namespace Holdout.Platform;

/// <summary>
/// Small key-value preferences (int, float, string), persisted as a JSON object in the data
/// folder. Values are written on <see cref="Save"/> and after each change, through a temporary file
/// renamed over the old one. A damaged file is kept aside as "prefs.json.corrupt-&lt;time&gt;" and
/// the store starts empty; the game never trusts a value's type (a wrong type reads as the default).
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Largest preferences file read (the game writes a few hundred bytes).</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly Dictionary<string, JsonNode?> values = new();
    private readonly string path;
    private readonly Log log;
    private readonly StorageStatus status;

    /// <summary>Set when the file could not be taken as it was and was kept aside.</summary>
    public string? CorruptCopy { get; private set; }

    public PreferenceStore(string path, Log log, StorageStatus? status = null)
    {
        this.path = path;
        this.log = log;
        this.status = status ?? new StorageStatus();
        Load();
    }

    private void Load()
    {
        if (!SafeFile.EntryExists(path)) return;
        string problem;
        try
        {
            if (SafeFile.TryReadAllText(path, MaxBytes, out var text, out problem))
            {
                loadedText = text;
                var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
                var bad = new List<string>();
                foreach (var kv in root)
                {
                    if (Readable(kv.Value)) values[kv.Key] = kv.Value?.DeepClone();
                    else bad.Add(kv.Key);
                }
                if (bad.Count == 0) return;
                problem = "unreadable value of " + string.Join(", ", bad.Select(k => "'" + Clip(k) + "'"));
            }
        }
        catch (Exception e) { problem = e.Message; values.Clear(); }

        // Not taken as it was: the original is kept, the readable values (if any) stay in use.
        CorruptCopy = SafeFile.KeepAside(path, DateTimeOffset.UtcNow, out var moveProblem);
        if (CorruptCopy == null) log.Error($"Cannot move damaged preferences aside: {moveProblem}");
        else if (values.Count > 0) Save();
        log.Warn($"Preferences file '{path}' was damaged ({problem}); kept as '{CorruptCopy}', using defaults.");
        status.Notice($"Your preferences file {Path.GetFileName(path)} could not be read.\n" + (CorruptCopy != null ? $"It was kept as {Path.GetFileName(CorruptCopy)}; defaults are used." : "Defaults are used."));
    }

    private static string Clip(string s) => s.Length > 60 ? s[..60] + "…" : s;

    // Only scalars the getters can hand out: numbers, booleans, texts that are valid UTF-16.
    private static bool Readable(JsonNode? n)
    {
        if (n is not JsonValue v) return n == null;
        try
        {
            var kind = v.GetValueKind();
            if (kind == JsonValueKind.String) { _ = v.GetValue<string>(); return true; }
            return kind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null;
        }
        catch (Exception) { return false; }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (!values.TryGetValue(key, out var n) || n == null) return fallback;
        if (n is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (TryNumber(v, out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return Unusable(key, fallback);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!values.TryGetValue(key, out var n) || n == null) return fallback;
        if (n is JsonValue v && TryNumber(v, out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        return Unusable(key, fallback);
    }

    // A value set in this session holds the CLR type it was set with (a float stays a float and
    // does not read as a double); one loaded from the file is a JSON element. Accept both.
    private static bool TryNumber(JsonValue v, out double d)
    {
        if (v.TryGetValue(out d)) return true;
        if (v.TryGetValue(out float f)) { d = f; return true; }
        if (v.TryGetValue(out int i)) { d = i; return true; }
        if (v.TryGetValue(out long l)) { d = l; return true; }
        d = 0;
        return false;
    }

    public string GetString(string key, string fallback = "")
    {
        if (!values.TryGetValue(key, out var n) || n == null) return fallback;
        try
        {
            if (n is JsonValue v && v.TryGetValue(out string? s) && s != null) return s;
        }
        catch (Exception) { /* an unreadable text reads as the default */ }
        return Unusable(key, fallback);
    }

    private readonly HashSet<string> toldUnusable = new(StringComparer.Ordinal);
    // The file as it was read, kept aside the first time one of its values proves unusable.
    private string? loadedText;

    // A value of the wrong kind reads as the default; the player hears of it once per key, and the
    // file as it was read is kept beside it before it is ever rewritten.
    private T Unusable<T>(string key, T fallback)
    {
        if (!toldUnusable.Add(key)) return fallback;
        if (loadedText != null && CorruptCopy == null)
        {
            var copy = SafeFile.FreeName(path + ".corrupt-" + DateTimeOffset.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
            if (SafeFile.TryWriteAllText(copy, loadedText, keepBackup: false, out var problem)) CorruptCopy = copy;
            else log.Error($"Cannot keep the preferences file aside: {problem}");
        }
        log.Warn($"Preference '{key}' in '{path}' is not usable; the default is used.");
        status.Notice($"A value in your preferences file {Path.GetFileName(path)} could not be used ('{Clip(key)}').\n"
            + (CorruptCopy != null ? $"Its default is used; the file was kept as {Path.GetFileName(CorruptCopy)}." : "Its default is used."));
        return fallback;
    }

    public void SetInt(string key, int value) { values[key] = JsonValue.Create(value); Save(); }
    public void SetFloat(string key, float value) { values[key] = JsonValue.Create(float.IsFinite(value) ? value : 0f); Save(); }
    public void SetString(string key, string value) { values[key] = JsonValue.Create(value ?? ""); Save(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }

    /// <summary>Every value as the JSON text the file holds (a replay keeps the preferences it started with).</summary>
    public string Snapshot()
    {
        var obj = new JsonObject();
        foreach (var kv in values) obj[kv.Key] = kv.Value?.DeepClone();
        return obj.ToJsonString();
    }

    public void Save()
    {
        if (SafeFile.TryWriteAllText(path, Snapshot(), keepBackup: false, out var problem)) status.WriteSucceeded(path);
        else
        {
            log.Error($"Preferences could not be written to '{path}': {problem}");
            status.WriteFailed(path, problem);
        }
    }
}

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
    private readonly Dictionary<string, JsonNode?> values = new();
    private readonly string path;
    private readonly Log log;

    /// <summary>Set when the file could not be read and was moved aside.</summary>
    public string? CorruptCopy { get; private set; }

    public PreferenceStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var kv in root) values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e)
        {
            CorruptCopy = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, CorruptCopy, true); } catch (Exception e2) { log.Error($"Cannot move damaged preferences aside: {e2.Message}"); }
            log.Warn($"Preferences file '{path}' was damaged ({e.Message}); kept as '{CorruptCopy}', starting fresh.");
            values.Clear();
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (values.TryGetValue(key, out var n) && n is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (TryNumber(v, out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (values.TryGetValue(key, out var n) && n is JsonValue v && TryNumber(v, out double d) && double.IsFinite(d)) return (float)d;
        return fallback;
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
        if (values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) && s != null) return s;
        return fallback;
    }

    public void SetInt(string key, int value) { values[key] = JsonValue.Create(value); Save(); }
    public void SetFloat(string key, float value) { values[key] = JsonValue.Create(float.IsFinite(value) ? value : 0f); Save(); }
    public void SetString(string key, string value) { values[key] = JsonValue.Create(value ?? ""); Save(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }

    public void Save()
    {
        var obj = new JsonObject();
        foreach (var kv in values) obj[kv.Key] = kv.Value?.DeepClone();
        if (!SafeFile.WriteAllText(path, obj.ToJsonString(), log, keepBackup: false))
            log.Error($"Preferences could not be written to '{path}'.");
    }
}

/// <summary>Crash-safe whole-file writes.</summary>
public static class SafeFile
{
    /// <summary>Test hook: runs between the temporary write and the rename.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>
    /// Writes the text to "file.tmp" in the same folder, flushes it to disk, keeps the previous file
    /// as "file.bak" when asked, then renames the temporary file over the target. Returns false
    /// (and leaves the old file untouched) when any step fails.
    /// </summary>
    public static bool WriteAllText(string path, string text, Log log, bool keepBackup)
    {
        string tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            BeforeRename?.Invoke(path);
            if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", true);
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e)
        {
            log.Error($"Writing '{path}' failed: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            return false;
        }
    }
}

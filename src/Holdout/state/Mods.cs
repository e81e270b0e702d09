using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Holdout.Platform;

namespace Holdout.State;

/// <summary>
/// Data mods: each folder under "mods/" in the data folder is one mod, holding JSON files laid out
/// like the shipped assets ("mods/Harder/Data/DataZombie.json" changes "Data/DataZombie"). A mod
/// file changes its table row by row: objects merge field by field, a row of a list replaces the
/// fields of the shipped row with the same "Name" (or the row numbered by "_row"; a row matching
/// none is added), and lists of plain values are replaced whole. Every field a mod names must be a
/// field of the table. Mods apply in folder-name order, each checked with the same checks as the
/// shipped data over all tables; a mod with any fault is skipped whole and named with its file and
/// field, never half-applied.
/// </summary>
public static class Mods
{
    public const string Folder = "mods";
    public const string RowKey = "_row";
    private const long MaxFileBytes = 4 * 1024 * 1024;

    public sealed record Problem(string Mod, string File, string Message)
    {
        public override string ToString() => $"Mod '{Mod}' skipped: {File}: {Message}";
    }

    public sealed record Result(IReadOnlyList<string> Applied, IReadOnlyList<Problem> Skipped);

    /// <summary>Applies the mods of the engine's data folder to its assets; each skipped mod is also a
    /// notice for the title screen.</summary>
    public static Result Apply(Engine engine)
    {
        var result = Apply(engine.Assets, Path.Combine(engine.DataFolder, Folder));
        foreach (var p in result.Skipped)
        {
            engine.Log.Warn(p.ToString());
            engine.Storage.Notice($"The mod \"{p.Mod}\" was skipped:\n{p.File}: {p.Message}");
        }
        if (result.Applied.Count > 0) engine.Log.Info("Mods applied: " + string.Join(", ", result.Applied));
        return result;
    }

    /// <summary>Applies the mods under <paramref name="modsFolder"/> to <paramref name="assets"/>.</summary>
    public static Result Apply(AssetRegistry assets, string modsFolder)
    {
        var applied = new List<string>();
        var skipped = new List<Problem>();
        if (!Directory.Exists(modsFolder)) return new Result(applied, skipped);
        var texts = new Dictionary<string, string>(assets.Overlays);
        var dirs = Directory.GetDirectories(modsFolder).OrderBy(d => d, StringComparer.Ordinal).ToList();
        foreach (var loose in Directory.GetFiles(modsFolder, "*.json"))
            skipped.Add(new Problem(Path.GetFileNameWithoutExtension(loose), Rel(modsFolder, loose), "a mod is a folder under mods/ laid out like assets/ (mods/MyMod/Data/DataZombie.json)"));
        if (dirs.Count == 0) return new Result(applied, skipped);
        if (Validate(assets.Root, texts) is { } baseFault)
        {
            foreach (var d in dirs) skipped.Add(new Problem(Path.GetFileName(d), "(all files)", "not applied, the game's own data is damaged: " + baseFault));
            return new Result(applied, skipped);
        }
        foreach (var dir in dirs)
        {
            string mod = Path.GetFileName(dir);
            var candidate = new Dictionary<string, string>(texts);
            var problem = ApplyMod(assets, dir, modsFolder, mod, candidate);
            if (problem == null && Validate(assets.Root, candidate) is { } fault)
                problem = new Problem(mod, FileFor(fault, dir, modsFolder), fault);
            if (problem != null) { skipped.Add(problem); continue; }
            texts = candidate;
            applied.Add(mod);
        }
        assets.SetOverlays(texts);
        return new Result(applied, skipped);
    }

    /// <summary>Paths a mod may change: the tables and the map layouts.</summary>
    public static bool IsModdable(string path) =>
        path is TablePaths.Soldier or TablePaths.Zombie or TablePaths.Civilian or TablePaths.Building
            or TablePaths.Guns or TablePaths.Exp or TablePaths.Research ||
        MapNumber(path, "Maps/Map") || MapNumber(path, "Maps/Attacker");

    private static bool MapNumber(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal) &&
        int.TryParse(path.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static Problem? ApplyMod(AssetRegistry assets, string dir, string modsFolder, string mod, Dictionary<string, string> texts)
    {
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0) return new Problem(mod, Rel(modsFolder, dir), "the mod folder is empty");
        foreach (var file in files)
        {
            string rel = Rel(modsFolder, file);
            var inMod = Path.GetRelativePath(dir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!inMod.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return new Problem(mod, rel, "only .json files belong in a mod");
            var path = inMod[..^5];
            if (!AssetRegistry.IsSafePath(path) || !IsModdable(path))
                return new Problem(mod, rel, $"'{path}' is not a table or map a mod can change (see the README's modding section)");
            JsonNode? change;
            try
            {
                if (new FileInfo(file).Length > MaxFileBytes) return new Problem(mod, rel, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB");
                change = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e) { return new Problem(mod, rel, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Problem(mod, rel, "cannot be read: " + e.Message); }
            if (change is not JsonObject changeObj) return new Problem(mod, rel, "the file must hold one JSON object, like the table it changes");

            JsonNode? shipped = null;
            if (texts.TryGetValue(path, out var text)) shipped = JsonNode.Parse(text);
            else if (File.Exists(assets.DataFile(path))) shipped = JsonNode.Parse(File.ReadAllText(assets.DataFile(path)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (shipped == null)
            {
                // A new map: the file is the whole layout.
                if (!path.StartsWith("Maps/", StringComparison.Ordinal)) return new Problem(mod, rel, $"there is no table '{path}' to change");
                texts[path] = changeObj.ToJsonString();
                continue;
            }
            if (Merge(shipped, changeObj, "") is { } fault) return new Problem(mod, rel, fault);
            texts[path] = shipped.ToJsonString();
        }
        return null;
    }

    /// <summary>Merges <paramref name="change"/> into <paramref name="target"/>; returns a fault naming the field, or null.</summary>
    private static string? Merge(JsonNode target, JsonObject change, string at)
    {
        if (target is not JsonObject obj) return $"field '{Trim(at)}' is not an object in the table";
        foreach (var (key, value) in change.ToList())
        {
            string field = at + "." + key;
            if (key == RowKey) continue;
            if (!obj.ContainsKey(key)) return $"field '{Trim(field)}' is not a field of this table";
            var old = obj[key];
            switch (value)
            {
                case JsonObject o when old is JsonObject:
                    if (Merge(old, o, field) is { } f) return f;
                    break;
                case JsonArray rows when old is JsonArray oldRows && rows.Any(r => r is JsonObject) && (oldRows.Count == 0 || oldRows.All(r => r is JsonObject)):
                    if (MergeRows(oldRows, rows, field) is { } f2) return f2;
                    break;
                default:
                    if (old != null && value != null && Kind(old) != Kind(value))
                        return $"field '{Trim(field)}' must be {Kind(old)}";
                    obj[key] = value?.DeepClone();
                    break;
            }
        }
        return null;
    }

    private static string? MergeRows(JsonArray rows, JsonArray change, string field)
    {
        var template = rows.Count > 0 ? rows[0] as JsonObject : null;
        for (int i = 0; i < change.Count; i++)
        {
            string at = $"{field}[{i}]";
            if (change[i] is not JsonObject row) return $"field '{Trim(at)}' must be a row (an object)";
            JsonObject? target = null;
            if (row[RowKey] is JsonNode n)
            {
                if (n is not JsonValue v || !v.TryGetValue(out int index) || index < 0 || index > rows.Count)
                    return $"field '{Trim(at)}.{RowKey}' must be a row number from 0 to {rows.Count}";
                if (index < rows.Count) target = rows[index] as JsonObject;
            }
            else if (row["Name"] is JsonValue name && name.TryGetValue(out string? wanted) && !string.IsNullOrEmpty(wanted))
                target = rows.OfType<JsonObject>().FirstOrDefault(r => r["Name"] is JsonValue rn && rn.TryGetValue(out string? have) && have == wanted);
            if (target == null)
            {
                // A new row: it starts as a copy of the first so every field is there, then takes the mod's fields.
                if (template == null) return $"field '{Trim(at)}' adds a row to a list with no rows to copy";
                target = (JsonObject)template.DeepClone();
                rows.Add(target);
            }
            if (Merge(target, row, at) is { } f) return f;
        }
        return null;
    }

    private static string Trim(string field) => field.TrimStart('.');

    private static string Kind(JsonNode n) => n is JsonObject ? "an object" : n is JsonArray ? "a list" : "a single value";

    /// <summary>Loads and checks every table and map with the overlays; the fault's message, or null.</summary>
    public static string? Validate(string root, IReadOnlyDictionary<string, string> texts)
    {
        var scratch = new AssetRegistry(root, new Log { Sink = null });
        scratch.SetOverlays(texts);
        try { GameTables.Load(scratch); return null; }
        catch (AssetException e) { return e.Message; }
    }

    /// <summary>The mod file a table fault is about (the fault names the asset path).</summary>
    private static string FileFor(string fault, string dir, string modsFolder)
    {
        foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/')[..^5];
            if (fault.Contains($"'{path}'", StringComparison.Ordinal)) return Rel(modsFolder, f);
        }
        return Rel(modsFolder, dir);
    }

    private static string Rel(string modsFolder, string file) =>
        Folder + "/" + Path.GetRelativePath(modsFolder, file).Replace(Path.DirectorySeparatorChar, '/');
}

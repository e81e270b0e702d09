using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdout.Platform;

/// <summary>An asset that is missing or malformed. The message names the path (and the field).</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A template: builds a scene-object graph under a fresh root.</summary>
public sealed class Template(string path, Action<SceneObject> build)
{
    public string Path { get; } = path;
    /// <summary>Name given to instances: the last segment of the path.</summary>
    public string Name { get; } = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
    public Action<SceneObject> Build { get; } = build;
}

/// <summary>The outline of a generated icon.</summary>
public enum SpriteShape { Rounded, Circle, Coin, Square, Diamond, Hex, Triangle, Star, Shield, Gem, Heart, Log, Rock, Gear, Ingot, Plus }

/// <summary>A generated icon: a shape with a colour and an optional short glyph. With a
/// <see cref="Model"/> the window draws those shapes (a unit's look, +Z its front) as a small
/// picture on the shape, which is then the picture's backdrop.</summary>
public sealed record SpriteDef(SpriteShape Shape, Color Color, string Glyph = "", Color? GlyphColor = null, IReadOnlyList<ShapePart>? Model = null);

/// <summary>
/// Assets by path:
/// <list type="bullet">
/// <item>data records from JSON files under the asset root: "Data/DataSoldier" reads
/// "assets/Data/DataSoldier.json" (fields matched by name, cached after the first load);</item>
/// <item>templates registered in code under their path ("Tower/Cannon");</item>
/// <item>sprites (generated icons) and audio clips registered under their path.</item>
/// </list>
/// An unknown path or a malformed file raises <see cref="AssetException"/> naming the path and, for
/// data, the JSON field.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, Template> templates = new();
    private readonly Dictionary<string, SpriteDef> sprites = new();
    private readonly Dictionary<string, object> dataCache = new();
    private readonly Log log;

    public string Root { get; }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    public AssetRegistry(string root, Log log)
    {
        Root = root;
        this.log = log;
    }

    /// <summary>assets/ beside the program, else the nearest assets/ folder above it (running from a checkout).</summary>
    public static string DefaultRoot()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var a = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(a) && File.Exists(System.IO.Path.Combine(d.FullName, "Holdout.sln"))) return a;
        }
        return beside;
    }

    // ---- data -------------------------------------------------------------------------

    public string DataFile(string path) => System.IO.Path.Combine(Root, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");

    public bool HasData(string path) => IsSafePath(path) && (overlays.ContainsKey(path) || File.Exists(DataFile(path)));

    private readonly Dictionary<string, string> overlays = new();

    /// <summary>Data records that replace the files under <see cref="Root"/> (the mods), by asset path.</summary>
    public IReadOnlyDictionary<string, string> Overlays => overlays;

    /// <summary>Replaces the overlays (the JSON text read instead of a file) and forgets cached records.</summary>
    public void SetOverlays(IReadOnlyDictionary<string, string> texts)
    {
        overlays.Clear();
        foreach (var kv in texts) overlays[kv.Key] = kv.Value;
        dataCache.Clear();
    }

    /// <summary>Loads (and caches) a data record by asset path (an overlay when one is set).</summary>
    public T LoadData<T>(string path) where T : class
    {
        if (dataCache.TryGetValue(path, out var cached) && cached is T t) return t;
        if (!IsSafePath(path)) throw new AssetException($"Asset path '{path}' is not valid.");
        var file = DataFile(path);
        bool overlay = overlays.TryGetValue(path, out var overlayText);
        if (!overlay && !File.Exists(file)) throw new AssetException($"Data asset '{path}' not found (looked for {file}).");
        T? value;
        try { value = JsonSerializer.Deserialize<T>(overlay ? overlayText! : File.ReadAllText(file), JsonOptions); }
        catch (JsonException e)
        {
            throw new AssetException($"Data asset '{path}' is malformed at field '{e.Path ?? "$"}' (line {(e.LineNumber ?? 0) + 1}): {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            throw new AssetException($"Data asset '{path}' cannot be read: {e.Message}", e);
        }
        if (value == null) throw new AssetException($"Data asset '{path}' is empty.");
        dataCache[path] = value;
        return value;
    }

    public void ClearDataCache() => dataCache.Clear();

    /// <summary>
    /// Asset paths are relative: segments of ASCII letters, digits, '_', '-', '+', '.' and inner
    /// spaces, joined by '/'. Rejected: empty segments (so no leading '/'), segments starting with
    /// '.' (covers "." and ".."), leading or trailing spaces, '\', ':', control and non-ASCII characters.
    /// </summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > 200) return false;
        foreach (var seg in path.Split('/'))
        {
            if (seg.Length == 0 || seg[0] == '.' || seg[0] == ' ' || seg[^1] == ' ' || seg[^1] == '.') return false;
            foreach (char c in seg)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ' or '.' or '+')) return false;
        }
        return true;
    }

    // ---- templates --------------------------------------------------------------------

    public void RegisterTemplate(string path, Action<SceneObject> build) => templates[path] = new Template(path, build);

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public IEnumerable<string> TemplatePaths => templates.Keys;

    public Template GetTemplate(string path) =>
        templates.TryGetValue(path, out var t) ? t : throw new AssetException($"Template '{path}' is not registered.");

    // ---- sprites ----------------------------------------------------------------------

    public void RegisterSprite(string path, SpriteDef sprite) => sprites[path] = sprite;

    public bool HasSprite(string path) => sprites.ContainsKey(path);

    public IEnumerable<string> SpritePaths => sprites.Keys;

    public SpriteDef? GetSprite(string? path)
    {
        if (path == null) return null;
        if (sprites.TryGetValue(path, out var s)) return s;
        log.Warn($"Sprite '{path}' is not registered.");
        sprites[path] = s = new SpriteDef(SpriteShape.Square, Palette.Grey);
        return s;
    }
}

/// <summary>Named service keys and links, read from settings.json (shipped with empty values) and
/// overridden by settings.json in the data folder. A missing or empty value disables that service.
/// Values are never logged.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string Get(string key) => values.TryGetValue(key, out var v) ? v : "";
    public bool Has(string key) => !string.IsNullOrWhiteSpace(Get(key));
    public void Set(string key, string value) => values[key] = value;

    /// <summary>Largest settings file read.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>The shipped file, then the player's. A damaged player file is kept aside as
    /// "settings.json.corrupt-&lt;time&gt;" and the defaults are used; a damaged shipped file is an
    /// installation fault. Either way the player is told through <paramref name="status"/>.</summary>
    public static Settings Load(string shipped, string user, Log log, StorageStatus? status = null)
    {
        var s = new Settings();
        foreach (var file in new[] { shipped, user })
        {
            if (!SafeFile.EntryExists(file)) continue;
            if (TryRead(file, out var read, out var problem))
            {
                foreach (var kv in read) s.values[kv.Key] = kv.Value;
                continue;
            }
            if (file == shipped)
            {
                log.Error($"Shipped settings '{file}' cannot be read ({problem}); services stay off.");
                status?.Notice($"The game's settings file {System.IO.Path.GetFileName(file)} is damaged.\nPlease reinstall the game; services stay off.");
                continue;
            }
            var kept = SafeFile.KeepAside(file, DateTimeOffset.UtcNow, out var moveProblem);
            log.Warn($"Settings file '{file}' cannot be read ({problem}); " + (kept != null ? $"kept as '{kept}'." : $"it could not be moved aside: {moveProblem}."));
            status?.Notice($"Your settings file {System.IO.Path.GetFileName(file)} could not be read.\n" + (kept != null ? $"It was kept as {System.IO.Path.GetFileName(kept)}; defaults are used." : "Defaults are used."));
        }
        return s;
    }

    // Every value must be a valid text; values are never named in messages (they may be keys).
    private static bool TryRead(string file, out Dictionary<string, string> read, out string problem)
    {
        read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!SafeFile.TryReadAllText(file, MaxBytes, out var text, out problem)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { problem = $"'{p.Name}' is not a text"; return false; }
                read[p.Name] = p.Value.GetString() ?? "";
            }
            return true;
        }
        catch (JsonException e) { problem = e.Message; }
        catch (InvalidOperationException) { problem = "a text is not valid UTF-16"; }
        return false;
    }
}

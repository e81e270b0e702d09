/*
 * Turns the game's state into one line of JSON text and turns such text back into checked values.
 * Write takes a GameData directly, while TryParse fills a separate SaveData, so a bad file never
 * touches the running game. The private readers report a bad value by throwing the exception that
 * Bad builds, and TryParse catches it and hands its message back as the reason. The soldier queue
 * is JSON stored as text inside that JSON, so it has its own pair, WriteQueue and TryParseQueue. A
 * new key has to be added to SaveData, Keys, Write and the switch in TryParse, since none of them
 * is derived from another.
 */
using System.Text;
using System.Text.Json;

namespace Holdout.State;

public partial class GameData
{
    /// <summary>The save file parsed: every key the file may carry except "_DataTypeTurret".
    /// The eight counters from <c>_Map</c> to <c>_Tutorial</c> are 64-bit here and 32-bit in
    /// <see cref="GameData"/>.</summary>
    public sealed class SaveData
    {
        /// <summary>
        /// The six health values are finite after a parse, because F refuses anything else. Their
        /// sign and the relation between a value and its maximum are not checked here.
        /// </summary>
        public float _HPPlayer;
        public float _MaxHPPlayer;
        public float _HPHQ;
        public float _MaxHPHQ;
        public float _HPFence;
        public float _MaxHPFence;
        public long _GoldCoins;
        public long _Gems;
        public long _Woods;
        public long _Stones;
        public long _ScrapMetals;
        public long _Coppers;
        public long _Irons;
        /// <summary>
        /// These counters are read at 64 bits without a range check, so a number too big for
        /// GameData's 32-bit fields still arrives here intact. Code that copies them over has to
        /// narrow them itself.
        /// </summary>
        public long _Map;
        public long _Wave;
        public long _MaxWave;
        public long _StatWave;
        public long _AttackerMap;
        public long _AttackerHard;
        public long _AttackerHell;
        public long _Tutorial;
        /// <summary>
        /// The four time values go through Time when read, so each is between 0 and
        /// GameData.MaxEpoch.
        /// </summary>
        public long _NukeTime;
        public long _MagnetTime;
        public int _NukeAds;
        public int _MagnetAds;
        public int _GunID;
        public long _TimeRemainingNormal;
        public long _TimeRemainingPremium;
        /// <summary>
        /// The lists start empty rather than null, so a key that is missing or null in the file
        /// leaves a list that can be walked at once. Their lengths are whatever the file held;
        /// TryParse compares none of them with each other.
        /// </summary>
        public List<int> _BuildTurret = new();
        public List<string> _TypeTurret = new();
        public List<int> _GunHave = new();
        public List<int> _GunLevel = new();
        /// <summary>
        /// Still unparsed JSON text. TryParse only checks that it is a string; TryParseQueue turns
        /// it into entries.
        /// </summary>
        public string _StringQueue = "";
        public List<int> _Soldier = new();
        public List<int> _LevelSoldier = new();
        public List<int> _LevelResearch = new();
        public List<long> _TimeResearch = new();
    }
}

/// <summary>
/// The save file's text form: one JSON object without indentation, keys in a fixed order. Reading
/// is data-only (no type names, no code): keys by name, missing keys zero or empty, unknown keys
/// ignored; a value of the wrong kind makes the whole file unreadable.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>The keys in file order.</summary>
    public static readonly string[] Keys =
    [
        "_HPPlayer", "_MaxHPPlayer", "_HPHQ", "_MaxHPHQ", "_HPFence", "_MaxHPFence", "_GoldCoins", "_Gems", "_Woods",
        "_Stones", "_ScrapMetals", "_Coppers", "_Irons", "_Map", "_Wave", "_MaxWave", "_StatWave", "_AttackerMap",
        "_AttackerHard", "_AttackerHell", "_Tutorial", "_BuildTurret", "_TypeTurret", "_DataTypeTurret", "_StringQueue",
        "_Soldier", "_LevelSoldier", "_TimeResearch", "_LevelResearch", "_NukeAds", "_NukeTime", "_MagnetAds",
        "_MagnetTime", "_GunID", "_GunHave", "_GunLevel", "_TimeRemainingNormal", "_TimeRemainingPremium",
    ];

    /// <summary>
    /// Both parsers share this limit. The save object with its lists, and the queue with its
    /// entries, each nest two levels deep; text nested beyond 16 raises a JsonException, which both
    /// parsers report as a failed read.
    /// </summary>
    private static readonly JsonDocumentOptions DocOptions = new() { MaxDepth = 16 };

    // ---- writing --------------------------------------------------------------------------

    public static string Write(GameData g)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        // The writer must be disposed before the buffer is read: disposing flushes its pending
        // bytes, and reading WrittenSpan inside this block could miss the end of the text.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            // The calls below set the order in the file and have to be kept in step with Keys by
            // hand. Reading goes by name, so order does not matter to TryParse.
            Float(w, "_HPPlayer", g._HPPlayer);
            Float(w, "_MaxHPPlayer", g._MaxHPPlayer);
            Float(w, "_HPHQ", g._HPHQ);
            Float(w, "_MaxHPHQ", g._MaxHPHQ);
            Float(w, "_HPFence", g._HPFence);
            Float(w, "_MaxHPFence", g._MaxHPFence);
            w.WriteNumber("_GoldCoins", g._GoldCoins);
            w.WriteNumber("_Gems", g._Gems);
            w.WriteNumber("_Woods", g._Woods);
            w.WriteNumber("_Stones", g._Stones);
            w.WriteNumber("_ScrapMetals", g._ScrapMetals);
            w.WriteNumber("_Coppers", g._Coppers);
            w.WriteNumber("_Irons", g._Irons);
            w.WriteNumber("_Map", g._Map);
            w.WriteNumber("_Wave", g._Wave);
            w.WriteNumber("_MaxWave", g._MaxWave);
            w.WriteNumber("_StatWave", g._StatWave);
            w.WriteNumber("_AttackerMap", g._AttackerMap);
            w.WriteNumber("_AttackerHard", g._AttackerHard);
            w.WriteNumber("_AttackerHell", g._AttackerHell);
            w.WriteNumber("_Tutorial", g._Tutorial);
            Ints(w, "_BuildTurret", g._BuildTurret);
            Strings(w, "_TypeTurret", g._TypeTurret);
            // Written from GameData like the other lists, but on reading it comes back through
            // TryParse's own out parameter, as SaveData has no field for it.
            Strings(w, "_DataTypeTurret", g._DataTypeTurret);
            // Goes out as a JSON string, not as a nested array, which is the only kind TryParse
            // accepts for this key. A null queue becomes the text of an empty array.
            w.WriteString("_StringQueue", g._StringQueue ?? "[]");
            Ints(w, "_Soldier", g._Soldier);
            Ints(w, "_LevelSoldier", g._LevelSoldier);
            Longs(w, "_TimeResearch", g._TimeResearch);
            Ints(w, "_LevelResearch", g._LevelResearch);
            w.WriteNumber("_NukeAds", g._NukeAds);
            w.WriteNumber("_NukeTime", g._NukeTime);
            w.WriteNumber("_MagnetAds", g._MagnetAds);
            w.WriteNumber("_MagnetTime", g._MagnetTime);
            w.WriteNumber("_GunID", g._GunID);
            Ints(w, "_GunHave", g._GunHave);
            Ints(w, "_GunLevel", g._GunLevel);
            w.WriteNumber("_TimeRemainingNormal", g._TimeRemainingNormal);
            w.WriteNumber("_TimeRemainingPremium", g._TimeRemainingPremium);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Shortest text that reads back to the same 32-bit value; a non-finite value (never valid
    // health) is written as 0 so the file stays JSON.
    private static void Float(Utf8JsonWriter w, string key, float v) => w.WriteNumber(key, float.IsFinite(v) ? v : 0f);

    /// <summary>
    /// A null list is written as an empty array, so the key is present in the file and reads back
    /// as an empty list.
    /// </summary>
    private static void Ints(Utf8JsonWriter w, string key, List<int>? list)
    {
        w.WriteStartArray(key);
        if (list != null) foreach (var v in list) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Longs(Utf8JsonWriter w, string key, List<long>? list)
    {
        w.WriteStartArray(key);
        if (list != null) foreach (var v in list) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter w, string key, List<string>? list)
    {
        w.WriteStartArray(key);
        // A null element would be written as a JSON null, which StringList refuses, making the
        // whole file unreadable; hence the empty text in its place.
        if (list != null) foreach (var v in list) w.WriteStringValue(v ?? "");
        w.WriteEndArray();
    }

    /// <summary>The queue's text: an array of [soldier number, finish time] arrays.</summary>
    public static string WriteQueue(List<List<long>>? queue)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            if (queue != null)
                foreach (var entry in queue)
                {
                    // Entries are written as they stand, without checks. A null entry becomes [],
                    // which TryParseQueue later drops and counts because it does not hold two
                    // elements.
                    w.WriteStartArray();
                    if (entry != null) foreach (var v in entry) w.WriteNumberValue(v);
                    w.WriteEndArray();
                }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ---- reading --------------------------------------------------------------------------

    /// <summary>Parses a save file. False (with the reason) when it is not a JSON object or a known
    /// key holds a value of the wrong kind. <paramref name="dataTypeTurret"/> gets that key's list
    /// (only the initial record uses it).</summary>
    public static bool TryParse(string text, out GameData.SaveData data, out List<string> dataTypeTurret, out string problem,
        HashSet<string>? present = null)
    {
        // All outputs are set before parsing starts. After a failure data may be partly filled,
        // with the keys read before the bad one, so callers should use it only when the result is
        // true.
        data = new GameData.SaveData();
        dataTypeTurret = new List<string>();
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text, DocOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the file is not a JSON object"; return false; }
            // A key that occurs twice is read twice and the later value wins: "_Gems" as 5 and
            // then 7 gives 7. The earlier one must still be valid, or the parse fails there.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Null) continue; // same as a missing key
                // Lets a caller tell a missing key from a stored zero. Names are added before the
                // switch, so unknown keys are included too, while keys holding null are not.
                present?.Add(p.Name);
                var d = data;
                // There is no default case, which is what makes unknown keys harmless.
                switch (p.Name)
                {
                    case "_HPPlayer": d._HPPlayer = F(p); break;
                    case "_MaxHPPlayer": d._MaxHPPlayer = F(p); break;
                    case "_HPHQ": d._HPHQ = F(p); break;
                    case "_MaxHPHQ": d._MaxHPHQ = F(p); break;
                    case "_HPFence": d._HPFence = F(p); break;
                    case "_MaxHPFence": d._MaxHPFence = F(p); break;
                    case "_GoldCoins": d._GoldCoins = L(p); break;
                    case "_Gems": d._Gems = L(p); break;
                    case "_Woods": d._Woods = L(p); break;
                    case "_Stones": d._Stones = L(p); break;
                    case "_ScrapMetals": d._ScrapMetals = L(p); break;
                    case "_Coppers": d._Coppers = L(p); break;
                    case "_Irons": d._Irons = L(p); break;
                    case "_Map": d._Map = L(p); break;
                    case "_Wave": d._Wave = L(p); break;
                    case "_MaxWave": d._MaxWave = L(p); break;
                    case "_StatWave": d._StatWave = L(p); break;
                    case "_AttackerMap": d._AttackerMap = L(p); break;
                    case "_AttackerHard": d._AttackerHard = L(p); break;
                    case "_AttackerHell": d._AttackerHell = L(p); break;
                    case "_Tutorial": d._Tutorial = L(p); break;
                    case "_NukeTime": d._NukeTime = Time(p); break;
                    case "_MagnetTime": d._MagnetTime = Time(p); break;
                    case "_NukeAds": d._NukeAds = I(p.Name, v); break;
                    case "_MagnetAds": d._MagnetAds = I(p.Name, v); break;
                    case "_GunID": d._GunID = I(p.Name, v); break;
                    case "_TimeRemainingNormal": d._TimeRemainingNormal = Time(p); break;
                    case "_TimeRemainingPremium": d._TimeRemainingPremium = Time(p); break;
                    case "_BuildTurret": d._BuildTurret = IntList(p); break;
                    case "_TypeTurret": d._TypeTurret = StringList(p); break;
                    case "_DataTypeTurret": dataTypeTurret = StringList(p); break;
                    case "_GunHave": d._GunHave = IntList(p); break;
                    case "_GunLevel": d._GunLevel = IntList(p); break;
                    case "_StringQueue":
                        // Only the kind is checked. Broken JSON inside this text does not fail the
                        // file; it shows up when TryParseQueue reads it.
                        if (v.ValueKind != JsonValueKind.String) throw Bad(p.Name, "is not a text");
                        d._StringQueue = v.GetString() ?? "";
                        break;
                    case "_Soldier": d._Soldier = IntList(p); break;
                    case "_LevelSoldier": d._LevelSoldier = IntList(p); break;
                    case "_LevelResearch": d._LevelResearch = IntList(p); break;
                    case "_TimeResearch": d._TimeResearch = LongList(p); break;
                }
            }
            return true;
        }
        catch (JsonException e) { problem = e.Message; }
        catch (FormatException e) { problem = e.Message; }
        catch (InvalidOperationException e) { problem = e.Message; }
        // Reached only through the catches. InvalidOperationException is among them because
        // GetString throws it for text that cannot be decoded, such as an escaped lone surrogate.
        return false;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Bad(...)" and the compiler
    /// sees that the path ends. TryParse passes the message on, for example "'_Gems' is not a
    /// number".
    /// </summary>
    private static FormatException Bad(string key, string what) => new($"'{key}' {what}");

    private static float F(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var d)) throw Bad(p.Name, "is not a number");
        // Narrowing can overflow: 1e39 fits a double but becomes infinity as a float, so the
        // finite check has to come after the cast.
        float f = (float)d;
        if (!float.IsFinite(f)) throw Bad(p.Name, "is out of range");
        return f;
    }

    private static long L(JsonProperty p) => Long(p.Name, p.Value);

    // A finish time: 0 (none) or a second between 1970 and the end of year 9999.
    private static long Time(JsonProperty p)
    {
        long t = Long(p.Name, p.Value);
        if (t < 0 || t > GameData.MaxEpoch) throw Bad(p.Name, "is not a time in range");
        return t;
    }

    private static long Long(string key, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(key, "is not a number");
        // Plain integers are taken here exactly; a double holds whole numbers exactly only up to
        // 2^53, so it is just the fallback. There 5.0 gives 5, while 5.5 differs from its floor
        // and is refused. The 9.2e18 bound stays below 2^63, because long.MaxValue rounds up to
        // 2^63 as a double and would let an overflowing cast through.
        if (v.TryGetInt64(out var l)) return l;
        // Some writers put 5.0 for 5: accept whole numbers in range.
        if (v.TryGetDouble(out var d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2e18) return (long)d;
        throw Bad(key, "is not a whole number in range");
    }

    private static int I(string key, JsonElement v)
    {
        long l = Long(key, v);
        // The range must be checked before the cast, since an unchecked cast keeps the low 32 bits
        // and would turn 4294967297 into 1.
        if (l < int.MinValue || l > int.MaxValue) throw Bad(key, "is out of range");
        return (int)l;
    }

    private static List<int> IntList(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw Bad(p.Name, "is not a list");
        var list = new List<int>(p.Value.GetArrayLength());
        // One bad element fails the whole file, not just this list. A null element counts as bad,
        // unlike a null in place of the list.
        foreach (var e in p.Value.EnumerateArray()) list.Add(I(p.Name, e));
        return list;
    }

    private static List<long> LongList(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw Bad(p.Name, "is not a list");
        var list = new List<long>(p.Value.GetArrayLength());
        foreach (var e in p.Value.EnumerateArray()) list.Add(Long(p.Name, e));
        return list;
    }

    private static List<string> StringList(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw Bad(p.Name, "is not a list");
        var list = new List<string>(p.Value.GetArrayLength());
        foreach (var e in p.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw Bad(p.Name, "holds something that is not a text");
            list.Add(e.GetString() ?? "");
        }
        return list;
    }

    /// <summary>
    /// Parses the queue text. Empty text is an empty queue. False when the text is not a JSON
    /// array; entries that are not exactly [soldier number in 0..soldierCount−1, time ≥ 0] are
    /// dropped and counted in <paramref name="dropped"/>.
    /// </summary>
    public static bool TryParseQueue(string? text, int soldierCount, out List<List<long>> queue, out int dropped)
    {
        queue = new List<List<long>>();
        dropped = 0;
        // Has to return before parsing, because JsonDocument.Parse rejects blank text and that
        // would be reported as a failure.
        if (string.IsNullOrWhiteSpace(text)) return true;
        try
        {
            using var doc = JsonDocument.Parse(text, DocOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // Kind and length are tested first because GetArrayLength throws on a non-array,
                // with an exception this method does not catch. With soldierCount 20,
                // [3,1700000000] is kept, while [20,5], [3], [3,-1] and [3,5.0] each add one to
                // dropped. Kept entries stay in file order.
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                    && TryWhole(e[0], out long soldier) && TryWhole(e[1], out long time)
                    && soldier >= 0 && soldier < soldierCount && time >= 0)
                    queue.Add(new List<long> { soldier, time });
                else dropped++;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static bool TryWhole(JsonElement e, out long v)
    {
        // The out value needs setting first, as the && may skip TryGetInt64. The kind test guards
        // that call, which throws on anything but a number. Unlike Long, this refuses 5.0.
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out v);
    }
}

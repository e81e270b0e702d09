/*
 * Each case takes one of three intact base texts, applies one to four mutations to it and plays
 * the game on the result. Mutate builds the bytes; Run writes all three files into a temporary
 * folder, overwrites the target and runs Play on a worker thread under a time budget. Play loads
 * the scene, compares what the game holds and what lies on disk with the mutated bytes, steps,
 * closes the game so that it saves, and opens the folder a second time. SaveTakenAsIs and MustTell
 * decide independently of the game whether a file could be accepted silently.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

/// <summary>
/// Mutated saves, preferences and settings (truncations, byte flips, wrong types, extreme numbers,
/// huge lists, missing keys, invalid UTF-16 escapes), each loaded and the Defense scene stepped: no
/// unexpected error, no hang, the player told whenever the file was not taken as it is, the
/// original bytes still on disk, and the game's own next save readable as it is. CsCheck generates
/// and shrinks the cases: the suite runs a fixed sequence of 200; HOLDOUT_FUZZ_CASES=N runs N fresh ones.
/// </summary>
public class SaveFuzzTests
{
    public enum Target { Save, Prefs, Settings }

    /// <summary>
    /// Truncate and FlipByte act on the encoded bytes and the rest on the JSON tree, so Mutate
    /// applies them in two passes, whatever their order in the case.
    /// </summary>
    public enum Kind { Truncate, FlipByte, WrongType, Extreme, HugeList, RemoveKey, BadUtf16, ListEntry }

    /// <summary>
    /// A picks the key or byte position and B the replacement, both reduced by modulo. They must
    /// not be negative, or the index would be too.
    /// </summary>
    public sealed record Mutation(Kind Kind, int A, int B);

    public sealed record Case(Target Target, Mutation[] Mutations)
    {
        /// <summary>
        /// A record would print the array as its type name; this text is what identifies a case in
        /// the failure messages.
        /// </summary>
        public override string ToString() => $"{Target}: {string.Join(", ", Mutations.Select(m => $"{m.Kind}({m.A},{m.B})"))}";
    }

    /// <summary>
    /// Stands in the tree for a broken escape until the text is written. It has to pass through the
    /// JSON writer unchanged, or the Replace in Mutate would miss it.
    /// </summary>
    private const string BadUtf16Mark = "@@BAD-UTF16@@";
    private const int Frames = 240;
    /// <summary>
    /// Covers the load, the steps, the closing save and the second load together.
    /// </summary>
    private static readonly TimeSpan CaseBudget = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Kept as text because no single C# number type holds them all. They sit on or past type
    /// limits: 2147483648 is one more than an int holds, 18446744073709551616 one more than a
    /// ulong, and 3.4028236e38 becomes infinity as a float.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "2147483647", "-2147483648", "2147483648", "9223372036854775807", "-9223372036854775808", "1e308",
        "-1e308", "1e-320", "-0", "0.5", "3.4028236e38", "18446744073709551616", "99999999999999999999999",
    ];

    /// <summary>
    /// An entry can happen to suit its key, such as 12 on a number, so a mutated file may still be
    /// valid. That is why Play works out what to expect from the bytes instead of demanding a
    /// refusal.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"text\"", "[]", "{}", "true", "null", "[\"a\",1]", "[[1,2]]", "\"[[0,1]]\"", "12"];

    private static readonly Gen<Mutation> GenMutation =
        Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 1_000_000], Gen.Int[0, 1_000_000], (k, a, b) => new Mutation(k, a, b));

    private static readonly Gen<Case> GenCase =
        Gen.Select(Gen.Enum<Target>(), GenMutation.Array[1, 4], (t, m) => new Case(t, m));

    // ---- the base files ---------------------------------------------------------------------

    private static readonly Lazy<string> BaseSave = new(() =>
    {
        // The initial save is filled in so that the queue, the research timer and the levels hold
        // real entries for mutations to damage. The result must itself load without a notice,
        // since it is also the intact save when another file is the target.
        var o = JsonNode.Parse(File.ReadAllText(Path.Combine(StateHost.AssetRoot, "Data", "InitialSave.json")))!.AsObject();
        o["_GoldCoins"] = 12345;
        o["_Tutorial"] = 23;
        o["_BuildTurret"] = new JsonArray(2, 1, 1, 1, 0, 1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1);
        o["_LevelSoldier"]![0] = 1;
        // This value is a string that contains JSON, so SaveTakenAsIs has to parse it a second
        // time.
        o["_StringQueue"] = "[[0,1800000000],[1,1800000300]]";
        o["_TimeResearch"] = new JsonArray(1, 1800000000);
        o["_LevelResearch"]![1] = 2;
        return o.ToJsonString();
    });

    private const string BasePrefs = "{\"version\":\"1.0.0\",\"Camera\":1,\"Map\":0,\"TypeMode\":0,\"Deploy\":1,\"_currentAds\":0}";
    /// <summary>
    /// Strings only, because MustTell counts any other kind of value in the settings as something
    /// to report.
    /// </summary>
    private const string BaseSettings = "{\"MaxSdkKey\":\"\",\"ShareLink\":\"https://example.invalid/share\",\"AnalyticsGameKey\":\"\"}";

    private static string FileOf(Target t) => t switch { Target.Save => GameData.FileName, Target.Prefs => "prefs.json", _ => "settings.json" };

    private static string BaseOf(Target t) => t switch { Target.Save => BaseSave.Value, Target.Prefs => BasePrefs, _ => BaseSettings };

    // ---- mutations ----------------------------------------------------------------------------

    public static byte[] Mutate(Case c)
    {
        var obj = JsonNode.Parse(BaseOf(c.Target))!.AsObject();
        // Taken before any edit, so a later mutation may pick a key that is already gone:
        // assigning adds it again and removing it does nothing.
        var keys = obj.Select(kv => kv.Key).ToList();
        foreach (var m in c.Mutations.Where(m => m.Kind is not (Kind.Truncate or Kind.FlipByte)))
        {
            // With the six preference keys, A = 7 gives 7 % 6 = 1, which is "Camera".
            var key = keys[m.A % keys.Count];
            switch (m.Kind)
            {
                case Kind.WrongType: obj[key] = JsonNode.Parse(WrongTypes[m.B % WrongTypes.Length]); break;
                case Kind.Extreme: obj[key] = JsonNode.Parse(Extremes[m.B % Extremes.Length]); break;
                case Kind.HugeList:
                    var list = new JsonArray();
                    // A multiple of 3 gives the huge list; otherwise the length is 1 to 299. B = 6
                    // makes 100,000 entries, B = 301 makes one.
                    int n = m.B % 3 == 0 ? 100_000 : m.B % 300;
                    for (int i = 0; i < n; i++) list.Add(i % 7 - 1);
                    obj[key] = list;
                    break;
                case Kind.RemoveKey: obj.Remove(key); break;
                case Kind.BadUtf16:
                    // Even B breaks the value. Odd B breaks the name instead: the key is removed
                    // and a copy of its value goes under the name with the mark added.
                    if (m.B % 2 == 0) obj[key] = BadUtf16Mark;
                    else { var v = obj[key]?.DeepClone(); obj.Remove(key); obj[key + BadUtf16Mark] = v; }
                    break;
                case Kind.ListEntry:
                    // B chooses both the position and the number: B = 20 on the 17 entries of
                    // _BuildTurret sets entry 3 to Extremes[7], 1e-320. A value that is no list,
                    // or an empty one, is replaced by the bare number.
                    if (obj[key] is JsonArray arr && arr.Count > 0) arr[m.B % arr.Count] = JsonNode.Parse(Extremes[m.B % Extremes.Length]);
                    else obj[key] = JsonNode.Parse(Extremes[m.B % Extremes.Length]);
                    break;
            }
        }
        // Writes the six characters of an escape for half a surrogate pair: the JSON syntax is
        // valid, but the string cannot be decoded.
        var text = obj.ToJsonString().Replace(BadUtf16Mark, "\\ud800");
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        foreach (var m in c.Mutations.Where(m => m.Kind is Kind.Truncate or Kind.FlipByte))
        {
            // An earlier truncation at position 0 leaves nothing, and the modulo below would then
            // divide by zero.
            if (bytes.Count == 0) break;
            // Cuts at least one byte: with 100 bytes and A = 250 the first 50 stay. Each step uses
            // the length the previous one left.
            if (m.Kind == Kind.Truncate) bytes.RemoveRange(m.A % bytes.Count, bytes.Count - m.A % bytes.Count);
            else bytes[m.A % bytes.Count] = (byte)(m.B % 256);
        }
        return bytes.ToArray();
    }

    // ---- what "taken as it is" means -------------------------------------------------------

    private static readonly HashSet<string> FloatKeys = ["_HPPlayer", "_MaxHPPlayer", "_HPHQ", "_MaxHPHQ", "_HPFence", "_MaxHPFence"];

    /// <summary>True when the record the game loaded holds exactly what the file said (the wave
    /// index and the unread key aside; numbers compared by value).</summary>
    private static bool SaveTakenAsIs(byte[] original, string loaded)
    {
        // Any exception means the file could not have been taken as it is, so the catch answers
        // false.
        try
        {
            // The second argument makes invalid bytes throw; the default decoder would replace
            // them and hide the damage.
            var text = new UTF8Encoding(false, true).GetString(original);
            using var a = JsonDocument.Parse(text);
            using var b = JsonDocument.Parse(loaded);
            if (a.RootElement.ValueKind != JsonValueKind.Object) return false;
            var had = new Dictionary<string, JsonElement>();
            // For a duplicate key the last value wins.
            foreach (var p in a.RootElement.EnumerateObject()) had[p.Name] = p.Value;
            // Walks the keys of the loaded record, so an extra key in the file goes unnoticed,
            // while a missing one counts as a change even if the default is the same.
            foreach (var p in b.RootElement.EnumerateObject())
            {
                if (p.Name is "_Wave" or "_DataTypeTurret") continue;
                if (!had.TryGetValue(p.Name, out var was)) return false;
                if (p.Name == "_StringQueue")
                {
                    if (was.ValueKind != JsonValueKind.String) return false;
                    using var qa = JsonDocument.Parse(was.GetString()!);
                    using var qb = JsonDocument.Parse(p.Value.GetString()!);
                    if (!Same(qa.RootElement, qb.RootElement, false)) return false;
                }
                else if (!Same(was, p.Value, FloatKeys.Contains(p.Name))) return false;
            }
            return true;
        }
        catch (Exception) { return false; }
    }

    private static bool Same(JsonElement a, JsonElement b, bool asFloat)
    {
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            case JsonValueKind.Number:
                // Both sides are rounded to float first, so 16777217 in the file equals 16777216
                // in the record.
                if (asFloat) return float.Parse(a.GetRawText(), CultureInfo.InvariantCulture) == float.Parse(b.GetRawText(), CultureInfo.InvariantCulture);
                // Compares by value, so 1 equals 1.0. A number too large for decimal, such as
                // 1e308, equals nothing.
                return decimal.TryParse(a.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    && decimal.TryParse(b.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && x == y;
            case JsonValueKind.String: return a.GetString() == b.GetString();
            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength()) return false;
                return a.EnumerateArray().Zip(b.EnumerateArray()).All(p => Same(p.First, p.Second, asFloat));
            default: return a.GetRawText() == b.GetRawText();
        }
    }

    /// <summary>True when a preferences or settings file must be reported: not a JSON object of
    /// plain values the store can hand out.</summary>
    private static bool MustTell(Target t, byte[] original)
    {
        // Play uses the answer in one direction only: true demands a notice, but false does not
        // forbid one. An out-of-range number in the preferences is therefore left to the game.
        try
        {
            if (original.Length == 0) return true;
            var node = JsonNode.Parse(new UTF8Encoding(false, true).GetString(original));
            if (node is not JsonObject o) return true;
            foreach (var kv in o)
            {
                // A null is acceptable in the preferences but not in the settings.
                if (kv.Value == null) { if (t == Target.Settings) return true; continue; }
                if (kv.Value is not JsonValue v) return true;
                var kind = v.GetValueKind();
                // Reading the string forces its decoding; a broken surrogate escape throws here
                // and the catch answers true.
                if (kind == JsonValueKind.String) _ = v.GetValue<string>();
                else if (t == Target.Settings) return true;
            }
            return false;
        }
        catch (Exception) { return true; }
    }

    // ---- one case -------------------------------------------------------------------------

    private static readonly string[] Tolerated = ["cannot be read"];

    private static void Run(Case c)
    {
        var bytes = Mutate(c);
        using var folder = new TempFolder();
        // All three files start intact, so whatever goes wrong comes from the target alone.
        File.WriteAllText(Path.Combine(folder, GameData.FileName), BaseSave.Value);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), BasePrefs);
        File.WriteAllText(Path.Combine(folder, "settings.json"), BaseSettings);
        var target = Path.Combine(folder, FileOf(c.Target));
        File.WriteAllBytes(target, bytes);

        var work = Task.Run(() => Play(c, folder, target, bytes));
        // Wait returns false only when the budget runs out. A check that fails inside Play comes
        // out of Wait itself, wrapped in an AggregateException.
        if (!work.Wait(CaseBudget)) throw new TimeoutException($"hang: {c} did not finish in {CaseBudget.TotalSeconds} s");
        work.GetAwaiter().GetResult();
    }

    private static void Play(Case c, string folder, string target, byte[] bytes)
    {
        string name = FileOf(c.Target);
        // The block closes the first game, and so writes its save, before the second game opens
        // the folder.
        using (var game = new TestGame(new TestGameSetup { Content = true, Folder = folder }))
        {
            game.Load("Defense");
            var gd = GameData.Find(game.World) ?? throw new Exception("no game data");
            string told = string.Join("\n", game.World.Ui.Find<Text>("NoticeText")?.Content ?? "", gd.LoadNotice ?? "");
            // Copies and target are read before the steps and the closing save, which can rewrite
            // the files being judged.
            var kept = Directory.GetFileSystemEntries(folder, name + ".corrupt-*");
            bool keptOriginal = kept.Any(k => File.Exists(k) && File.ReadAllBytes(k).AsSpan().SequenceEqual(bytes));
            bool unchanged = File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes);

            if (c.Target == Target.Save)
            {
                // Writes the loaded state back to text and compares it with the mutated bytes, not
                // with the base save.
                bool asIs = SaveTakenAsIs(bytes, SaveFileFormat.Write(gd));
                // No notice requires equal content and an untouched file; a notice requires a
                // byte-exact copy. A notice for a file that was in fact equal is allowed.
                if (gd.LoadNotice == null && !asIs) throw new Exception($"save changed without telling the player: {c}");
                if (gd.LoadNotice != null && !keptOriginal) throw new Exception($"save not taken as it is, original not kept: {c}");
                if (gd.LoadNotice == null && !unchanged) throw new Exception($"save rewritten during its load: {c}");
            }
            else
            {
                string word = c.Target == Target.Prefs ? "preferences" : "settings";
                bool isTold = told.Contains(word);
                if (MustTell(c.Target, bytes) && !isTold) throw new Exception($"{word} not taken as it is, player not told: {c}");
                // Once the player is told, the original may survive either in a copy or in place.
                if (isTold && !keptOriginal && !unchanged) throw new Exception($"{word} original lost: {c}");
            }

            game.Step(Frames);
            foreach (var e in game.Errors)
                foreach (var t in Tolerated)
                    if (e.Contains(t)) game.ExpectError(t);
        } // disposing quits (a save) and fails on unexpected errors

        // The game's own save loads as it is.
        using var again = new TestGame(new TestGameSetup { Content = true, Folder = folder });
        again.Load("Title");
        var next = GameData.Find(again.World)!;
        if (next.LoadNotice != null) throw new Exception($"the game's own save was not readable: {c}: {string.Join("; ", next.LoadCorrections)}");
    }

    private const int SuiteCases = 200;

    [Fact]
    public void MutatedFilesNeverLoseASaveOrStopTheGame()
    {
        var env = Environment.GetEnvironmentVariable("HOLDOUT_FUZZ_CASES");
        // An unset, unreadable, zero or negative value falls through to the fixed sequence.
        if (int.TryParse(env, out int n) && n > 0)
        {
            // The long run: fresh random cases each time.
            GenCase.Sample(Run, iter: n, threads: 1, print: c => c.ToString());
            return;
        }
        // The suite runs a fixed sequence, so it never fails by chance. A failing case is handed to
        // CsCheck by its seed, which shrinks it to the smallest failing input.
        var pcg = new PCG(1, 20261224);
        for (int i = 0; i < SuiteCases; i++)
        {
            // Must be read before Generate, which advances the generator; afterwards it would name
            // the next case.
            var seed = pcg.ToString(pcg.State);
            var c = GenCase.Generate(pcg, null!, out _);
            try { Run(c); }
            catch (Exception)
            {
                // Normally throws with the shrunk case. If the failure does not come back, the
                // rethrow below still fails the test.
                GenCase.Sample(Run, seed: seed, iter: 500, time: 60, threads: 1, print: x => x.ToString());
                throw;
            }
        }
    }
}

/*
 * Loads the game's static data tables from the asset registry and refuses a table whose shape or
 * values break the rules other code relies on. GameTables.Load builds the full set: it finds the
 * numbered maps by probing paths upwards from 0, loads the remaining tables through the single
 * loaders, and finally compares the Attacker maps with the zombie table. Each single loader goes
 * through Checked, which pairs the load with the TableChecks.Check overload for that type. A check
 * stops at the first failure and throws AssetException, so a set returned by Load has passed them
 * all.
 */
using Holdout.Platform;

namespace Holdout.State;

/// <summary>Asset paths of the static tables.</summary>
public static class TablePaths
{
    public const string Soldier = "Data/DataSoldier";
    public const string Zombie = "Data/DataZombie";
    public const string Civilian = "Data/DataCivilian";
    public const string Building = "Data/DataBuilding";
    public const string Guns = "Data/DataGuns";
    public const string Exp = "Data/DataExp";
    public const string Research = "Data/DataResearch";
    public const string Skill = "Data/DataSkill";
    public const string InitialSave = "Data/InitialSave";

    /// <summary>"Maps/Map" + n (Defense waves).</summary>
    public static string DefenseMap(int map) => "Maps/Map" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Maps/Attacker" + n, with the minus sign for the prologue (−1) and the test map (−99).</summary>
    public static string AttackerMap(int map) => "Maps/Attacker" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Every static table, loaded and checked. The single loaders (<see cref="Soldiers"/>, …) load one
/// table by asset path and validate it; a broken table raises <see cref="AssetException"/> whose
/// message names the file and the field.
/// </summary>
public sealed class GameTables
{
    /// <summary>
    /// SoldierCount and GunCount are exact: a table with one row too many is refused like one with
    /// a row missing. ResearchCount and MinExpLevels are lower bounds, so longer tables pass.
    /// GunLevels and ResearchSteps are the exact lengths of the lists inside a row.
    /// </summary>
    public const int SoldierCount = 20;
    public const int GunCount = 6;
    public const int GunLevels = 6;
    public const int ResearchCount = 5;
    public const int ResearchSteps = 6;
    public const int MinExpLevels = 10;
    /// <summary>Skill ids run 0 .. SkillCount − 1 (the hero keeps one count per id).</summary>
    public const int SkillCount = 20;
    /// <summary>Times one skill can be taken.</summary>
    public const int SkillPicks = 3;
    /// <summary>Plot rows the game reads by number: 0 HQ, 1 Fence/Cannon, 5 Secret Lab, 10 Artillery, 16 Mortar.</summary>
    public const int MinPlots = 17;
    /// <summary>
    /// The negative numbers keep these two maps out of CampaignMapCount, which probes upwards from
    /// 0. Load asks for them by name and carries on when they are absent.
    /// </summary>
    public const int TestMap = -99;
    public const int PrologueMap = -1;

    /// <summary>
    /// The position is the gun id: row i of the gun table must carry GunNames[i] and gunID i. The
    /// names are compared exactly, spelling included, so a change or reorder here needs the same
    /// change in the data.
    /// </summary>
    public static readonly string[] GunNames = ["Pistol", "Rifle", "Shotgun", "Sniper", "Flamethrower", "GatelingGun"];

    /// <summary>
    /// The required modifier makes the compiler reject an initializer that leaves out a table, and
    /// init stops a table being swapped later. Neither says anything about the contents; that
    /// assurance comes from building the set through Load.
    /// </summary>
    public required SoldierGenerator Soldier { get; init; }
    public required ZombieGenerator Zombie { get; init; }
    public required CivilianGenerator Civilian { get; init; }
    public required DataBuilding Building { get; init; }
    public required DatabaseGun Guns { get; init; }
    public required EXPGenerator Exp { get; init; }
    public required ResearchGenerator Research { get; init; }
    public required SkillTable Skill { get; init; }
    /// <summary>Defense maps by number (0, 1, … while "Maps/Map" + n exists).</summary>
    public required IReadOnlyDictionary<int, WaveGenerator> DefenseMaps { get; init; }
    /// <summary>Attacker maps by number: the test map −99 and prologue −1 when present, then 0, 1, … while they exist.</summary>
    public required IReadOnlyDictionary<int, SpawnGenerator> AttackerMaps { get; init; }

    /// <summary>The campaign's maps: the Attacker tables numbered 0, 1, … without a gap.</summary>
    public static int CampaignMapCount(AssetRegistry assets)
    {
        // The count is also the first unused number. With maps 0, 1, 2 and 4 present the loop
        // stops at 3 and returns 3, so map 4 is neither counted nor loaded by Load.
        int n = 0;
        while (assets.HasData(TablePaths.AttackerMap(n))) n++;
        return n;
    }

    /// <summary>Loads and checks every table, including every Defense and Attacker map present.</summary>
    public static GameTables Load(AssetRegistry assets)
    {
        // Sorted by key, so enumeration runs in ascending map number whatever the order of
        // insertion. For the Attacker maps that means −99, −1, 0, 1 and so on.
        var defense = new SortedDictionary<int, WaveGenerator>();
        // Each map is checked as it is loaded, so a broken map ends the whole load here, before
        // the tables further down are read.
        for (int n = 0; assets.HasData(TablePaths.DefenseMap(n)); n++) defense[n] = DefenseMap(assets, n);
        // The loop starts at 0, so an empty dictionary can only mean that map 0 is absent, which
        // is why the message names that path.
        if (defense.Count == 0) throw new AssetException($"Data asset '{TablePaths.DefenseMap(0)}' not found: at least one Defense map is needed.");
        var attacker = new SortedDictionary<int, SpawnGenerator>();
        foreach (int special in new[] { TestMap, PrologueMap })
            if (assets.HasData(TablePaths.AttackerMap(special))) attacker[special] = AttackerMap(assets, special);
        // The map count is taken once in the initializer; calling CampaignMapCount in the
        // condition would probe all the maps again on each step.
        for (int n = 0, maps = CampaignMapCount(assets); n < maps; n++) attacker[n] = AttackerMap(assets, n);
        // Testing for an empty dictionary would not do here, because the test map or the prologue
        // may already have filled it. Key 0 must be there itself.
        if (!attacker.ContainsKey(0)) throw new AssetException($"Data asset '{TablePaths.AttackerMap(0)}' not found: at least one Attacker map is needed.");
        // Kept in a local because the same instance goes into the set and serves the id check at
        // the end.
        var zombie = Zombies(assets);
        var t = new GameTables
        {
            Soldier = Soldiers(assets),
            Zombie = zombie,
            Civilian = Civilians(assets),
            Building = Buildings(assets),
            Guns = GunTable(assets),
            Exp = Experience(assets),
            Research = Researches(assets),
            Skill = Skills(assets),
            DefenseMaps = defense,
            AttackerMaps = attacker,
        };
        // Runs after both sides have passed their own checks, since a map alone cannot tell
        // whether its ids exist. Calling AttackerMap by itself therefore does not verify ids; a
        // caller that needs that must also call CheckAttackerIds.
        foreach (var (n, sg) in attacker) TableChecks.CheckAttackerIds(TablePaths.AttackerMap(n), sg, zombie);
        return t;
    }

    /// <summary>
    /// In these loaders the explicit lambda parameter types let the compiler infer T and pick the
    /// matching Check overload. A new table needs a path, an overload of Check and a line here.
    /// </summary>
    public static SoldierGenerator Soldiers(AssetRegistry a) => Checked(a, TablePaths.Soldier, (SoldierGenerator t, string p) => TableChecks.Check(p, t));
    public static ZombieGenerator Zombies(AssetRegistry a) => Checked(a, TablePaths.Zombie, (ZombieGenerator t, string p) => TableChecks.Check(p, t));
    public static CivilianGenerator Civilians(AssetRegistry a) => Checked(a, TablePaths.Civilian, (CivilianGenerator t, string p) => TableChecks.Check(p, t));
    public static DataBuilding Buildings(AssetRegistry a) => Checked(a, TablePaths.Building, (DataBuilding t, string p) => TableChecks.Check(p, t));
    public static DatabaseGun GunTable(AssetRegistry a) => Checked(a, TablePaths.Guns, (DatabaseGun t, string p) => TableChecks.Check(p, t));
    public static EXPGenerator Experience(AssetRegistry a) => Checked(a, TablePaths.Exp, (EXPGenerator t, string p) => TableChecks.Check(p, t));
    public static SkillTable Skills(AssetRegistry a) => Checked(a, TablePaths.Skill, (SkillTable t, string p) => TableChecks.Check(p, t));
    public static ResearchGenerator Researches(AssetRegistry a) => Checked(a, TablePaths.Research, (ResearchGenerator t, string p) => TableChecks.Check(p, t));
    public static WaveGenerator DefenseMap(AssetRegistry a, int map) => Checked(a, TablePaths.DefenseMap(map), (WaveGenerator t, string p) => TableChecks.Check(p, t));
    public static SpawnGenerator AttackerMap(AssetRegistry a, int map) => Checked(a, TablePaths.AttackerMap(map), (SpawnGenerator t, string p) => TableChecks.Check(p, t));

    /// <summary>
    /// Returns the table only when the check finishes without throwing. An AssetException from the
    /// check passes through unchanged because it already names the field; any other exception, such
    /// as a null reference, is wrapped with the path and kept as the inner exception.
    /// </summary>
    private static T Checked<T>(AssetRegistry a, string path, Action<T, string> check) where T : class
    {
        // Stands outside the try, so an exception from the load itself reaches the caller as it is
        // and is not reported as a failed check.
        var t = a.LoadData<T>(path);
        // Whatever a check trips over is a fault of the table, reported as one.
        try { check(t, path); }
        catch (Exception e) when (e is not AssetException) { throw new AssetException($"Data asset '{path}' cannot be checked: {e.Message}", e); }
        return t;
    }
}

/// <summary>The checks applied when a table loads. Each failure names the asset path and the field.</summary>
public static class TableChecks
{
    /// <summary>Most zombies one wave or group may name of one kind.</summary>
    public const int MaxSpawnCount = 10_000;

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Fail(...)" and the
    /// compiler knows that the path ends there. The problem text continues the sentence and needs
    /// no full stop: field "Wave" with "has no wave" ends in "field 'Wave' has no wave."
    /// </summary>
    private static AssetException Fail(string path, string field, string problem) =>
        new($"Data asset '{path}': field '{field}' {problem}.");

    /// <summary>
    /// Accepts 0 to MaxSpawnCount inclusive, so 10,000 passes and 10,001 fails. The list must
    /// already be known not to be null. Negative counts are refused one by one because a total can
    /// hide them: 5 and −2 add up to a plausible 3.
    /// </summary>
    private static void Counts(string path, string field, List<int> counts)
    {
        for (int k = 0; k < counts.Count; k++)
        {
            if (counts[k] < 0) throw Fail(path, $"{field}[{k}]", "is a negative count");
            if (counts[k] > MaxSpawnCount) throw Fail(path, $"{field}[{k}]", $"is {counts[k]}, above {MaxSpawnCount}");
        }
    }

    /// <summary>
    /// Must come before the first use of the value, so that a gap is reported by field name and not
    /// as a null reference. It tells the compiler's null analysis nothing, hence the "!" where
    /// callers go on to use a nullable value.
    /// </summary>
    private static void NotNull(string path, string field, object? v)
    {
        if (v == null) throw Fail(path, field, "is missing");
    }

    public static void Check(string path, SoldierGenerator t)
    {
        NotNull(path, "DataSoldier", t.DataSoldier);
        // An exact match, so that the ids 0 to 19 each have a row and no row lies beyond them.
        if (t.DataSoldier.Length != GameTables.SoldierCount)
            throw Fail(path, "DataSoldier", $"has {t.DataSoldier.Length} rows, expected {GameTables.SoldierCount}");
        for (int i = 0; i < t.DataSoldier.Length; i++)
        {
            var s = t.DataSoldier[i];
            NotNull(path, $"DataSoldier[{i}]", s);
            if (string.IsNullOrWhiteSpace(s.Name)) throw Fail(path, $"DataSoldier[{i}].Name", "is empty");
            if (s.HP <= 0) throw Fail(path, $"DataSoldier[{i}].HP", "must be above 0");
            if (s.Cost <= 0) throw Fail(path, $"DataSoldier[{i}].Cost", "must be above 0");
            // Price is the one number here that may be 0; the others must be positive.
            if (s.Price < 0) throw Fail(path, $"DataSoldier[{i}].Price", "must not be negative");
            if (s.TimeSpawn <= 0) throw Fail(path, $"DataSoldier[{i}].TimeSpawn", "must be above 0");
            if (s.MaxUnit <= 0) throw Fail(path, $"DataSoldier[{i}].MaxUnit", "must be above 0");
        }
    }

    public static void Check(string path, ZombieGenerator t)
    {
        // The negated comparison differs from "<= 0" for a floating-point NaN: every ordering
        // comparison with NaN is false, so this form refuses it.
        if (!(t.HardMode > 0)) throw Fail(path, "HardMode", "must be above 0");
        if (!(t.HellMode > 0)) throw Fail(path, "HellMode", "must be above 0");
        // The three CheckRows calls come first because the lines after them read Length and look
        // into the rows, which needs arrays and rows that are not null.
        CheckRows(path, "DataZombie", t.DataZombie);
        CheckRows(path, "DataMiniBoss", t.DataMiniBoss);
        CheckRows(path, "DataBoss", t.DataBoss);
        if (t.DataZombie.Length < 15) throw Fail(path, "DataZombie", $"has {t.DataZombie.Length} rows, expected at least 15 (one per ability id)");
        // CheckRows lets rows pass that IsReal rejects, so an array can have rows and still offer
        // no usable mini-boss. At least one real row is needed here, and likewise for bosses
        // below.
        if (DataAssets.RealIds(t.DataMiniBoss).Count == 0) throw Fail(path, "DataMiniBoss", "has no mini-boss");
        if (DataAssets.RealIds(t.DataBoss).Count == 0) throw Fail(path, "DataBoss", "has no boss");
        // Ordinary zombies get a stricter rule than the two boss arrays: each row must be real. As
        // CheckRows skips the HP test only for rows that are not real, this loop also ensures that
        // each ordinary zombie has HP above 0.
        for (int i = 0; i < t.DataZombie.Length; i++)
            if (!DataAssets.IsReal(t.DataZombie[i])) throw Fail(path, $"DataZombie[{i}].Name", "is empty");
    }

    private static void CheckRows(string path, string field, DataZombie[] rows)
    {
        NotNull(path, field, rows);
        if (rows.Length == 0) throw Fail(path, field, "is empty");
        for (int i = 0; i < rows.Length; i++)
        {
            NotNull(path, $"{field}[{i}]", rows[i]);
            // A row that is not real keeps its place in the array, so the ids after it do not
            // shift, and its HP is not looked at.
            if (DataAssets.IsReal(rows[i]) && rows[i].HP <= 0) throw Fail(path, $"{field}[{i}].HP", "must be above 0");
        }
    }

    public static void Check(string path, CivilianGenerator t)
    {
        NotNull(path, "DataCivilian", t.DataCivilian);
        if (t.DataCivilian.Length == 0) throw Fail(path, "DataCivilian", "is empty");
        for (int i = 0; i < t.DataCivilian.Length; i++)
        {
            NotNull(path, $"DataCivilian[{i}]", t.DataCivilian[i]);
            if (t.DataCivilian[i].HP <= 0) throw Fail(path, $"DataCivilian[{i}].HP", "must be above 0");
        }
    }

    public static void Check(string path, DataBuilding t)
    {
        NotNull(path, "_UpgradeCost", t._UpgradeCost);
        // A minimum of 17 makes index 16, the highest plot read by number, valid. Further rows are
        // allowed and go through the same checks below.
        if (t._UpgradeCost.Length < GameTables.MinPlots)
            throw Fail(path, "_UpgradeCost", $"has {t._UpgradeCost.Length} rows, expected at least {GameTables.MinPlots}");
        for (int i = 0; i < t._UpgradeCost.Length; i++)
        {
            var r = t._UpgradeCost[i];
            NotNull(path, $"_UpgradeCost[{i}]", r);
            // Compares with the enum's names, case included. Enum.TryParse would also accept
            // number text such as "3", which this refuses.
            if (!Enum.GetNames<TypeUnit>().Contains(r.Name))
                throw Fail(path, $"_UpgradeCost[{i}].Name", $"is '{r.Name}', not a building type");
            NotNull(path, $"_UpgradeCost[{i}].UpgradeGC", r.UpgradeGC);
            // The length of UpgradeGC is the measure for the other five lists, so one level index
            // is valid in all six. With 5 entries in UpgradeGC and 4 in UpgradeWood, the row fails
            // with "has 4 entries but UpgradeGC has 5". Lists that are all empty agree and pass.
            int n = r.UpgradeGC.Count;
            foreach (var (name, list) in new (string, List<long>?)[]
                     { ("UpgradeWood", r.UpgradeWood), ("UpgradeStone", r.UpgradeStone), ("UpgradeScrapMetal", r.UpgradeScrapMetal),
                       ("UpgradeCopper", r.UpgradeCopper), ("UpgradeIron", r.UpgradeIron) })
            {
                NotNull(path, $"_UpgradeCost[{i}].{name}", list);
                if (list!.Count != n) throw Fail(path, $"_UpgradeCost[{i}].{name}", $"has {list.Count} entries but UpgradeGC has {n}");
                if (list.Any(v => v < 0)) throw Fail(path, $"_UpgradeCost[{i}].{name}", "has a negative cost");
            }
            // UpgradeGC is not among the lists looped over above, so its values need a test of
            // their own.
            if (r.UpgradeGC.Any(v => v < 0)) throw Fail(path, $"_UpgradeCost[{i}].UpgradeGC", "has a negative cost");
        }
    }

    public static void Check(string path, DatabaseGun t)
    {
        NotNull(path, "dataGuns", t.dataGuns);
        if (t.dataGuns.Length != GameTables.GunCount) throw Fail(path, "dataGuns", $"has {t.dataGuns.Length} guns, expected {GameTables.GunCount}");
        for (int i = 0; i < t.dataGuns.Length; i++)
        {
            var g = t.dataGuns[i];
            NotNull(path, $"dataGuns[{i}]", g);
            // Row position, name and gunID must agree, so code may find a gun by any of them: row
            // 3 must be "Sniper" with gunID 3.
            if (g.Name != GameTables.GunNames[i]) throw Fail(path, $"dataGuns[{i}].Name", $"is '{g.Name}', expected '{GameTables.GunNames[i]}'");
            if (g.gunID != i) throw Fail(path, $"dataGuns[{i}].gunID", $"is {g.gunID}, expected {i}");
            foreach (var (name, arr) in new (string, float[]?)[] { ("damages", g.damages), ("fireRates", g.fireRates), ("gunranges", g.gunranges) })
            {
                NotNull(path, $"dataGuns[{i}].{name}", arr);
                if (arr!.Length != GameTables.GunLevels) throw Fail(path, $"dataGuns[{i}].{name}", $"has {arr.Length} levels, expected {GameTables.GunLevels}");
            }
            // Written as "not above 0" so that NaN is refused along with zero and negative rates;
            // "r <= 0" would let NaN through.
            if (g.fireRates.Any(r => !(r > 0))) throw Fail(path, $"dataGuns[{i}].fireRates", "must be above 0");
        }
    }

    public static void Check(string path, EXPGenerator t)
    {
        NotNull(path, "DataExp", t.DataExp);
        NotNull(path, "DataExp.Exp", t.DataExp.Exp);
        if (t.DataExp.Exp.Count < GameTables.MinExpLevels)
            throw Fail(path, "DataExp.Exp", $"has {t.DataExp.Exp.Count} entries, expected at least {GameTables.MinExpLevels}");
        if (t.DataExp.Exp.Any(e => !(e > 0))) throw Fail(path, "DataExp.Exp", "must be above 0");
    }

    /// <summary>The skill kinds a row may name.</summary>
    public static readonly string[] SkillKinds = ["OffensiveSkill", "PowerUp", "ResourceInceaseSkill", "SummonSkill", "TemporaryGuns"];

    public static void Check(string path, SkillTable t)
    {
        NotNull(path, "Skills", t.Skills);
        // Collects the ids met so far. Ids must be unique and within 0 to 19, but they need not
        // follow the row order or be complete, and an empty table passes.
        var seen = new HashSet<int>();
        for (int i = 0; i < t.Skills.Length; i++)
        {
            var s = t.Skills[i];
            string f = $"Skills[{i}]";
            if (s == null) throw Fail(path, f, "is missing");
            if (s.skillID < 0 || s.skillID >= GameTables.SkillCount) throw Fail(path, f + ".skillID", $"is {s.skillID}, outside 0-{GameTables.SkillCount - 1}");
            // HashSet.Add returns false when the id is already there, so the second row with that
            // id is the one reported.
            if (!seen.Add(s.skillID)) throw Fail(path, f + ".skillID", $"repeats id {s.skillID}");
            if (!SkillKinds.Contains(s.Kind)) throw Fail(path, f + ".Kind", $"is '{s.Kind}', not one of {string.Join(", ", SkillKinds)}");
            NotNull(path, f + ".SkillDesc", s.SkillDesc);
            // A lower bound, whatever the wording of the message: three texts cover the three
            // picks, and extra texts are accepted.
            if (s.SkillDesc.Length < GameTables.SkillPicks) throw Fail(path, f + ".SkillDesc", $"has {s.SkillDesc.Length} texts, expected {GameTables.SkillPicks}");
            // This test and the two after it look at a field only for the kind it belongs to. A
            // "PowerUp" row may hold any gunName, and a "TemporaryGuns" row any PowerName, without
            // being refused.
            if (s.Kind == "OffensiveSkill" && string.IsNullOrEmpty(s.skillPreafab)) throw Fail(path, f + ".skillPreafab", "is empty");
            if (s.Kind == "PowerUp" && (s.PowerName < 0 || s.PowerName > 4)) throw Fail(path, f + ".PowerName", $"is {s.PowerName}, outside 0-4");
            if (s.Kind == "TemporaryGuns" && (s.gunName < 0 || s.gunName >= GameTables.GunCount)) throw Fail(path, f + ".gunName", $"is {s.gunName}, outside 0-{GameTables.GunCount - 1}");
        }
    }

    public static void Check(string path, ResearchGenerator t)
    {
        NotNull(path, "DataResearch", t.DataResearch);
        if (t.DataResearch.Length < GameTables.ResearchCount)
            throw Fail(path, "DataResearch", $"has {t.DataResearch.Length} rows, expected {GameTables.ResearchCount}");
        // Covers rows beyond ResearchCount too, so an extra row must be as complete as the first
        // five.
        for (int i = 0; i < t.DataResearch.Length; i++)
        {
            var r = t.DataResearch[i];
            NotNull(path, $"DataResearch[{i}]", r);
            // The "?." turns a missing list into a null count. That lets the loop report "is
            // missing" apart from a wrong length, and makes the later use of TimeResearch with "!"
            // valid.
            foreach (var (name, count) in new (string, int?)[]
                     { ("GC", r.GC?.Count), ("Wood", r.Wood?.Count), ("Stone", r.Stone?.Count), ("Scrap", r.Scrap?.Count),
                       ("Copper", r.Copper?.Count), ("Iron", r.Iron?.Count), ("TimeResearch", r.TimeResearch?.Count) })
            {
                if (count == null) throw Fail(path, $"DataResearch[{i}].{name}", "is missing");
                if (count != GameTables.ResearchSteps) throw Fail(path, $"DataResearch[{i}].{name}", $"has {count} steps, expected {GameTables.ResearchSteps}");
            }
            if (r.TimeResearch!.Any(s => s <= 0)) throw Fail(path, $"DataResearch[{i}].TimeResearch", "must be above 0");
        }
    }

    public static void Check(string path, WaveGenerator t)
    {
        NotNull(path, "Wave", t.Wave);
        NotNull(path, "ObjZombie", t.ObjZombie);
        NotNull(path, "ObjBoss", t.ObjBoss);
        if (t.Wave.Length == 0) throw Fail(path, "Wave", "has no wave");
        for (int i = 0; i < t.Wave.Length; i++)
        {
            var w = t.Wave[i];
            NotNull(path, $"Wave[{i}]", w);
            NotNull(path, $"Wave[{i}].TypeZombie", w.TypeZombie);
            NotNull(path, $"Wave[{i}].TypeBoss", w.TypeBoss);
            // Counts are matched to templates by position, so TypeZombie may be shorter than
            // ObjZombie but not longer: a third count with two templates would have nothing at its
            // index. Bosses follow the same rule.
            if (w.TypeZombie.Count > t.ObjZombie.Count) throw Fail(path, $"Wave[{i}].TypeZombie", $"has {w.TypeZombie.Count} entries but ObjZombie has {t.ObjZombie.Count}");
            if (w.TypeBoss.Count > t.ObjBoss.Count) throw Fail(path, $"Wave[{i}].TypeBoss", $"has {w.TypeBoss.Count} entries but ObjBoss has {t.ObjBoss.Count}");
            Counts(path, $"Wave[{i}].TypeZombie", w.TypeZombie);
            Counts(path, $"Wave[{i}].TypeBoss", w.TypeBoss);
            // Summed as long because Sum over int throws on overflow. The stored totals must equal
            // these sums: counts 3, 0 and 2 need a CountAllZombie of 5. Counts has already ruled
            // out negative entries, so the parts cannot cancel out.
            long zombies = w.TypeZombie.Sum(c => (long)c), bosses = w.TypeBoss.Sum(c => (long)c);
            if (w.CountAllZombie != zombies) throw Fail(path, $"Wave[{i}].CountAllZombie", $"is {w.CountAllZombie}, the counts add up to {zombies}");
            if (w.CountAllBoss != bosses) throw Fail(path, $"Wave[{i}].CountAllBoss", $"is {w.CountAllBoss}, the counts add up to {bosses}");
            if (!(w.SpawnRate > 0)) throw Fail(path, $"Wave[{i}].SpawnRate", "must be above 0");
            if (!(w.SpawnNextWave > 0)) throw Fail(path, $"Wave[{i}].SpawnNextWave", "must be above 0");
        }
    }

    public static void Check(string path, SpawnGenerator t)
    {
        NotNull(path, "BarrackBoss", t.BarrackBoss);
        NotNull(path, "TowerZombie", t.TowerZombie);
        if (t.BarrackBoss.Count == 0) throw Fail(path, "BarrackBoss", "is empty (the map would be won at once)");
        for (int b = 0; b < t.BarrackBoss.Count; b++)
        {
            var bb = t.BarrackBoss[b];
            NotNull(path, $"BarrackBoss[{b}]", bb);
            NotNull(path, $"BarrackBoss[{b}].IDBoss", bb.IDBoss);
            NotNull(path, $"BarrackBoss[{b}].BossInBarrack", bb.BossInBarrack);
            if (bb.BossInBarrack.Count == 0) throw Fail(path, $"BarrackBoss[{b}].BossInBarrack", "is empty");
            // Ids and templates must match one to one here, unlike the zombie lists, where the
            // count list may be the shorter one.
            if (bb.IDBoss.Count != bb.BossInBarrack.Count) throw Fail(path, $"BarrackBoss[{b}].IDBoss", $"has {bb.IDBoss.Count} ids but BossInBarrack has {bb.BossInBarrack.Count} templates");
        }
        // The three difficulties obey the same rules, and the name in each tuple makes the message
        // point to the right one. An array without groups passes; a null one does not.
        foreach (var (name, groups) in new (string, SpawnCon[]?)[] { ("Spawn", t.Spawn), ("SpawnHard", t.SpawnHard), ("SpawnHell", t.SpawnHell) })
        {
            NotNull(path, name, groups);
            for (int g = 0; g < groups!.Length; g++)
            {
                var s = groups[g];
                NotNull(path, $"{name}[{g}]", s);
                NotNull(path, $"{name}[{g}].TypeZombie", s.TypeZombie);
                NotNull(path, $"{name}[{g}].ObjZombie", s.ObjZombie);
                if (s.TypeZombie.Count > s.ObjZombie.Count) throw Fail(path, $"{name}[{g}].TypeZombie", $"has {s.TypeZombie.Count} entries but ObjZombie has {s.ObjZombie.Count}");
                Counts(path, $"{name}[{g}].TypeZombie", s.TypeZombie);
                // Equal limits are allowed and give an area of no width; only a reversed range is
                // refused.
                if (s.MinSpawnX > s.MaxSpawnX) throw Fail(path, $"{name}[{g}].MinSpawnX", "is above MaxSpawnX");
                if (s.MinSpawnZ > s.MaxSpawnZ) throw Fail(path, $"{name}[{g}].MinSpawnZ", "is above MaxSpawnZ");
            }
        }
        // Holds the BarrackBoss indices claimed by towers so far, to establish that towers and
        // entries pair up one to one.
        var bossBarracks = new HashSet<int>();
        for (int k = 0; k < t.TowerZombie.Length; k++)
        {
            var tw = t.TowerZombie[k];
            NotNull(path, $"TowerZombie[{k}]", tw);
            if (tw.TypeTowerZombie < 0) throw Fail(path, $"TowerZombie[{k}].TypeTowerZombie", "must not be negative");
            // NumberBossBarrack is checked only on towers of this kind; on other towers its value
            // is ignored.
            if (tw.TypeTowerZombie == DataAssets.TowerKindBossBarrack)
            {
                if (tw.NumberBossBarrack < 0 || tw.NumberBossBarrack >= t.BarrackBoss.Count)
                    throw Fail(path, $"TowerZombie[{k}].NumberBossBarrack", $"is {tw.NumberBossBarrack}, outside BarrackBoss (0..{t.BarrackBoss.Count - 1})");
                if (!bossBarracks.Add(tw.NumberBossBarrack)) throw Fail(path, $"TowerZombie[{k}].NumberBossBarrack", $"repeats barrack {tw.NumberBossBarrack}");
            }
            if (tw.StartWatpointZombie < 0) throw Fail(path, $"TowerZombie[{k}].StartWatpointZombie", "must not be negative");
        }
        // The indices in the set are in range and distinct, so equal counts mean that each entry
        // has exactly one tower. With three entries and towers for 0 and 2 only, the set holds 2
        // and the map is refused.
        if (bossBarracks.Count != t.BarrackBoss.Count)
            throw Fail(path, "BarrackBoss", $"has {t.BarrackBoss.Count} entries but {bossBarracks.Count} boss barracks stand in TowerZombie");
        // Zombies and civilians walk their lanes towards higher indices, soldiers towards index 0:
        // a soldier crossroad starts at the higher index and rejoins at the lower.
        CheckCrossroads(path, t.CheckCrossroads, "TotalCrossrpads", t.TotalCrossrpads,
            ("ZombieStartCrossroads", t.ZombieStartCrossroads, "ZombieEndCrossroads", t.ZombieEndCrossroads, true),
            ("SoldierStartCrossroads", t.SoldierStartCrossroads, "SoldierEndCrossroads", t.SoldierEndCrossroads, false));
        // Civilians have their own switch and total list, so they need a separate call; zombies
        // and soldiers share one.
        CheckCrossroads(path, t.CivilianCheckCrossroads, "CivilianTotalCrossroads", t.CivilianTotalCrossroads,
            ("CivilianStartCrossroads", t.CivilianStartCrossroads, "CivilianEndCrossroads", t.CivilianEndCrossroads, true));
        // A map with NoTimer set may hold any TimeAttacker, zero and negative values included.
        if (!t.NoTimer && t.TimeAttacker <= 0) throw Fail(path, "TimeAttacker", "must be above 0 on a timed map");
        if (t.MaxAirDrop < t.MinAirDrop) throw Fail(path, "MaxAirDrop", "is below MinAirDrop");
        if (!(t.RewardHardMode > 0)) throw Fail(path, "RewardHardMode", "must be above 0");
        if (!(t.RewardHellMode > 0)) throw Fail(path, "RewardHellMode", "must be above 0");
    }

    /// <summary>
    /// Checks one group of crossroads whose lanes share a total list. Presence, lengths, totals and
    /// direction are checked even when the switch is off; the switch only decides whether an empty
    /// list is a fault.
    /// </summary>
    private static void CheckCrossroads(string path, bool on, string totalName, int[]? total,
        params (string startName, int[]? start, string endName, int[]? end, bool rising)[] lanes)
    {
        NotNull(path, totalName, total);
        // This pass must finish for all lanes before the loop below, which uses one index c for
        // the total list and each start and end list.
        foreach (var (sName, s, eName, e, _) in lanes)
        {
            NotNull(path, sName, s);
            NotNull(path, eName, e);
            if (s!.Length != total!.Length) throw Fail(path, sName, $"has {s.Length} entries but {totalName} has {total.Length}");
            if (e!.Length != total.Length) throw Fail(path, eName, $"has {e.Length} entries but {totalName} has {total.Length}");
        }
        if (on && total!.Length == 0) throw Fail(path, totalName, "is empty although crossroads are switched on");
        for (int c = 0; c < total!.Length; c++)
        {
            if (total[c] < 1) throw Fail(path, $"{totalName}[{c}]", "must be at least 1");
            // The start and end may not be equal in either direction. A rising lane from 4 needs
            // an end of 5 or more; a falling lane from 9 needs an end of 8 or less.
            foreach (var (sName, s, eName, e, rising) in lanes)
            {
                if (rising && e![c] <= s![c]) throw Fail(path, $"{eName}[{c}]", $"is {e[c]}, not after {sName}[{c}] = {s[c]}");
                if (!rising && e![c] >= s![c]) throw Fail(path, $"{eName}[{c}]", $"is {e[c]}, not below {sName}[{c}] = {s[c]} (soldiers walk towards index 0)");
            }
        }
    }

    /// <summary>Ids a map shows or holds must name real rows of the zombie table.</summary>
    public static void CheckAttackerIds(string path, SpawnGenerator sg, ZombieGenerator z)
    {
        void Has(string field, DataZombie[] rows, int id)
        {
            // The range tests come first, so rows[id] is read only with a valid index. A row that
            // is not real counts as absent, so an id pointing to a blank boss row fails like one
            // past the end.
            if (id < 0 || id >= rows.Length || !DataAssets.IsReal(rows[id])) throw Fail(path, field, $"names id {id}, which has no row");
        }
        for (int i = 0; i < sg.IDZombie.Count; i++) Has($"IDZombie[{i}]", z.DataZombie, sg.IDZombie[i]);
        for (int i = 0; i < sg.IDMiniBoss.Count; i++) Has($"IDMiniBoss[{i}]", z.DataMiniBoss, sg.IDMiniBoss[i]);
        for (int i = 0; i < sg.IDBoss.Count; i++) Has($"IDBoss[{i}]", z.DataBoss, sg.IDBoss[i]);
        // Bosses held in barracks are looked up in DataBoss, the same rows as IDBoss. The nested
        // lists can be read directly because the map's own Check has refused null ones.
        for (int b = 0; b < sg.BarrackBoss.Count; b++)
            for (int i = 0; i < sg.BarrackBoss[b].IDBoss.Count; i++) Has($"BarrackBoss[{b}].IDBoss[{i}]", z.DataBoss, sg.BarrackBoss[b].IDBoss[i]);
    }
}

/*
 * Checks the shipped data tables and the loader that validates them. The first tests read one
 * shared load of the real assets and pin facts other code relies on, such as row positions, wave
 * growth, starting resources and template paths. The later ones copy the JSON files to a temporary
 * folder, damage a single field through Break, and expect GameTables.Load to throw an
 * AssetException naming the file and the field. A crossroad with valid directions is loaded as the
 * counterpart to the broken ones.
 */
using Holdout.Platform;
using System.Text.Json.Nodes;
using Holdout.State;

namespace Holdout.Tests.State;

public sealed class DataTablesTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so every case gets
    /// its own folder and a damaged copy cannot reach another case.
    /// </summary>
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Loaded on first use and then shared by the tests that read the shipped data, so those tests
    /// must not change what it holds.
    /// </summary>
    private static readonly Lazy<GameTables> Shipped = new(() => GameTables.Load(new AssetRegistry(StateHost.AssetRoot, new Log { Sink = null })));

    [Fact]
    public void EveryShippedTableLoadsAndAgrees()
    {
        var t = Shipped.Value;
        Assert.Equal(20, t.Soldier.DataSoldier.Length);
        Assert.Equal(GameTables.GunNames, t.Guns.dataGuns.Select(g => g.Name));
        Assert.True(t.Exp.DataExp.Exp.Count >= 10);
        Assert.Equal(5, t.Research.DataResearch.Length);
        Assert.Equal(["ATK", "HP", "Movement Speed", "Attack Speed", "Reduce skill cool down"], t.Research.DataResearch.Select(r => r.Name));
        Assert.Contains(-1, t.AttackerMaps.Keys);
        Assert.Contains(-99, t.AttackerMaps.Keys);
        Assert.True(new[] { 0, 1, 2 }.All(t.AttackerMaps.ContainsKey));

        // Plot rows: HQ, Fence, Secret Lab where the game looks; the tower rows 1, 10, 16 reach
        // every level of the selectable plot.
        var rows = t.Building._UpgradeCost;
        // Row 16 is indexed below, so at least 17 rows are needed before the level checks make
        // sense.
        Assert.True(rows.Length >= 17);
        Assert.Equal("HQ", rows[0].Name);
        Assert.Equal("Fence", rows[1].Name);
        Assert.Equal("SecretLab", rows[5].Name);
        // The index is attached before the filter, so a failure names the plot's real row and not
        // its place among the Select rows.
        foreach (var (select, i) in rows.Select((r, i) => (r, i)).Where(p => p.r.Name == "Select"))
            foreach (int tower in new[] { 1, 10, 16 })
                Assert.True(rows[tower].MaxLevel >= select.MaxLevel, $"row {tower} is shorter than select plot {i}");
        // Research needs the Secret Lab at level 5 to reach its own level 5.
        Assert.True(rows[5].MaxLevel >= 5);
        // Each soldier-unlocking building type appears once.
        string[] unlocks = ["Barrack", "Arsenal", "Factory", "Garrison", "Garrage", "TechLaboratory", "Armory", "Hangar", "TrainingGround", "EngineeringBay", "SpecialForceCenter", "Airport"];
        // Assert.Single fails both when a name is missing and when it appears twice.
        Assert.All(unlocks, u => Assert.Single(rows, r => r.Name == u));
    }

    [Fact]
    public void DefenseWavesCoverTheHighestBaseScore()
    {
        var t = Shipped.Value;
        // A row with a MaxLevel below 1 still counts as 1, so the total is the highest score the
        // table allows for.
        int maxScore = t.Building._UpgradeCost.Sum(r => Math.Max(r.MaxLevel, 1));
        var waves = t.DefenseMaps[0].Wave;
        // Integer division, with a strict comparison so that index maxScore / 3 exists: a top
        // score of 100 gives 33 and needs at least 34 waves.
        Assert.True(waves.Length > maxScore / 3, $"{waves.Length} waves for a top score of {maxScore}");
        // Waves never get smaller as the base grows, and bosses come every few waves.
        for (int i = 1; i < waves.Length; i++) Assert.True(waves[i].CountAllZombie >= waves[i - 1].CountAllZombie, $"wave {i}");
        // Looks at separate blocks of five and leaves a shorter tail unchecked: with 12 waves it
        // tests 0 to 4 and 5 to 9, but not 10 and 11.
        for (int i = 0; i + 5 <= waves.Length; i += 5) Assert.Contains(waves.Skip(i).Take(5), w => w.CountAllBoss > 0);
    }

    [Fact]
    public void InitialRecordFitsTheTables()
    {
        var t = Shipped.Value;
        var text = File.ReadAllText(Path.Combine(StateHost.AssetRoot, "Data", "InitialSave.json"));
        Assert.True(SaveFileFormat.TryParse(text, out var d, out var dataType, out var problem), problem);
        int plots = t.Building._UpgradeCost.Length;
        // The three per-plot lists run parallel to the building table, so adding a building row
        // means adding an entry to each of them in InitialSave.json.
        Assert.Equal(plots, d._BuildTurret.Count);
        Assert.Equal(plots, d._TypeTurret.Count);
        Assert.Equal(plots, dataType.Count);
        // HQ and Fence, rows 0 and 1, start at level 0, while the plots after them start at -1.
        Assert.Equal([0, 0], d._BuildTurret.Take(2));
        Assert.All(d._BuildTurret.Skip(2), l => Assert.Equal(-1, l));
        Assert.All(d._TypeTurret, s => Assert.False(string.IsNullOrEmpty(s)));
        // Compares names in order, so moving a building row without moving its entry in the
        // initial record fails here.
        Assert.Equal(t.Building._UpgradeCost.Select(r => r.Name), d._TypeTurret);
        Assert.Equal(20, d._Soldier.Count);
        Assert.Equal(20, d._LevelSoldier.Count);
        Assert.Equal(t.Research.DataResearch.Length, d._LevelResearch.Count);
        Assert.Equal(6, d._GunHave.Count);
        // The tutorial's first tower (Cannon: 3200 GC, 300 wood, 200 stone) is affordable.
        Assert.True(d._GoldCoins >= 3200 && d._Woods >= 300 && d._Stones >= 200);
        // Soldiers 0 and 1 must allow the tutorial's ten of each at level 0.
        Assert.True(t.Soldier.DataSoldier[0].MaxUnit >= 10 && t.Soldier.DataSoldier[1].MaxUnit >= 10);
    }

    [Fact]
    public void ZombieIdsNeverShareAPicture()
    {
        var z = Shipped.Value.Zombie;
        var zombies = DataAssets.RealIds(z.DataZombie);
        var minis = DataAssets.RealIds(z.DataMiniBoss);
        var bosses = DataAssets.RealIds(z.DataBoss);
        // Pins the ordinary zombies to ids 0 to 14, which pushes mini bosses and bosses to other
        // ids. The last check is still needed, because being apart from the zombies does not keep
        // those two groups apart from each other.
        Assert.Equal(Enumerable.Range(0, 15), zombies);
        Assert.Empty(zombies.Intersect(minis));
        Assert.Empty(zombies.Intersect(bosses));
        Assert.Empty(minis.Intersect(bosses));
    }

    [Fact]
    public void ReferencedTemplatesFollowTheNamingRules()
    {
        var paths = DataAssets.ReferencedTemplatePaths(Shipped.Value);
        Assert.Contains("Zombie/Zombie4", paths);   // hive spawns
        Assert.Contains("Zombie/Zombie0", paths);   // splitter halves, barracks
        Assert.Contains("Soldier/Soldier19", paths);
        Assert.Contains("Civilian/Civilian0", paths);
        Assert.Contains("Tower/Cannon", paths);
        Assert.Contains("Tower/Barrack", paths);
        Assert.Contains("Tower/TowerZom2", paths);
        Assert.Contains("Maps/World-1", paths);
        Assert.Contains("PlayerGuns/Flamethrower", paths);
        // HQ is row 0 of the building table but must not be asked for as a tower template, so the
        // path list is not a plain copy of the row names.
        Assert.DoesNotContain("Tower/HQ", paths);
        Assert.All(paths, p => Assert.True(AssetRegistry.IsSafePath(p), p));
    }

    [Fact]
    public void SpawnGroupPositionsReadAsVectors()
    {
        var g = Shipped.Value.AttackerMaps[0].Spawn[0];
        // A position that was not read would stay at 0, which both range checks below accept; this
        // line is what catches it.
        Assert.NotEqual(0f, g.PositionSpawn.X);
        Assert.InRange(g.PositionSpawn.X, 0f, 200f);
        Assert.InRange(g.PositionSpawn.Z, -30f, 30f);
    }

    // ---- broken fixtures --------------------------------------------------------------

    // Each case breaks one field of a copy of the shipped data; the load must name file and field.
    public static TheoryData<string, string> Broken => new()
    {
        { "Data/DataGuns", "dataGuns[0].damages" },
        { "Data/DataGuns", "dataGuns[4].Name" },
        { "Data/DataExp", "DataExp.Exp" },
        { "Data/DataResearch", "DataResearch[2].TimeResearch" },
        { "Data/DataBuilding", "_UpgradeCost[3].UpgradeWood" },
        { "Data/DataSoldier", "DataSoldier" },
        { "Data/DataZombie", "DataBoss" },
        { "Maps/Map0", "Wave[0].CountAllZombie" },
        { "Maps/Map0", "Wave" },
        { "Maps/Map0", "Wave[0].TypeZombie[1]" },
        { "Maps/Attacker0", "Spawn[0].TypeZombie[0]" },
        { "Maps/Attacker0", "ZombieStartCrossroads" },
        { "Maps/Attacker0", "ZombieEndCrossroads[0]" },
        { "Maps/Attacker0", "SoldierEndCrossroads[0]" },
        { "Maps/Attacker1", "BarrackBoss[0].BossInBarrack" },
    };

    /// <summary>
    /// Damages the parsed JSON in place. The field text does two jobs: it picks the case here, and
    /// it is the exact name the loader's message must contain. A new row in Broken therefore needs
    /// a case here too, or the default branch throws and the test fails.
    /// </summary>
    private static void Break(string field, JsonNode root)
    {
        switch (field)
        {
            case "dataGuns[0].damages": root["dataGuns"]![0]!["damages"] = new JsonArray(10, 12); break;
            // The capital T differs from the Flamethrower spelling in the template paths, so a
            // name that is nearly right must still be refused.
            case "dataGuns[4].Name": root["dataGuns"]![4]!["Name"] = "FlameThrower"; break;
            case "DataExp.Exp": root["DataExp"]!["Exp"] = new JsonArray(5, 12); break;
            case "DataResearch[2].TimeResearch": root["DataResearch"]![2]!["TimeResearch"] = new JsonArray(600); break;
            // Drops one wood price, leaving the list one entry shorter than the shipped one.
            case "_UpgradeCost[3].UpgradeWood": root["_UpgradeCost"]![3]!["UpgradeWood"]!.AsArray().RemoveAt(0); break;
            // Leaves 19 of the 20 soldiers, so the fault belongs to the whole list and the message
            // names no index.
            case "DataSoldier": root["DataSoldier"]!.AsArray().RemoveAt(19); break;
            case "DataBoss": root["DataBoss"] = new JsonArray(new JsonObject { ["Name"] = "" }); break;
            case "Wave[0].CountAllZombie": root["Wave"]![0]!["CountAllZombie"] = 999; break;
            case "Wave": root["Wave"] = new JsonArray(); break;
            case "Wave[0].TypeZombie[1]": // counts whose sum overflows a 32-bit total
                // In 32 bits, 5 + int.MaxValue wraps to int.MinValue + 4, the very count set on
                // the next line. A check that let the sum wrap would find the two equal and accept
                // the wave; the loader has to stop at entry 1 instead.
                root["Wave"]![0]!["TypeZombie"] = new JsonArray(5, int.MaxValue);
                root["Wave"]![0]!["CountAllZombie"] = int.MinValue + 4;
                break;
            case "Spawn[0].TypeZombie[0]": root["Spawn"]![0]!["TypeZombie"]![0] = int.MaxValue; break;
            case "ZombieStartCrossroads": root["ZombieStartCrossroads"] = new JsonArray(3); break;
            // Zombies rise through a crossroad: ending below its start is wrong.
            case "ZombieEndCrossroads[0]": Crossroad(root, zombie: (5, 3), soldier: (9, 4)); break;
            // Soldiers fall through it: ending above its start is wrong.
            case "SoldierEndCrossroads[0]": Crossroad(root, zombie: (3, 9), soldier: (4, 9)); break;
            case "BarrackBoss[0].BossInBarrack": root["BarrackBoss"]![0]!["BossInBarrack"] = new JsonArray(); break;
            default: throw new ArgumentException(field);
        }
    }

    /// <summary>
    /// Writes one crossroad with single-entry start and end lists, so the direction of travel is
    /// what decides the result. Zombie (3, 9) with soldier (9, 3) loads; zombie (5, 3) fails on the
    /// zombie end, and soldier (4, 9) fails on the soldier end.
    /// </summary>
    private static void Crossroad(JsonNode root, (int s, int e) zombie, (int s, int e) soldier)
    {
        root["CheckCrossroads"] = true;
        root["TotalCrossrpads"] = new JsonArray(2);
        root["ZombieStartCrossroads"] = new JsonArray(zombie.s);
        root["ZombieEndCrossroads"] = new JsonArray(zombie.e);
        root["SoldierStartCrossroads"] = new JsonArray(soldier.s);
        root["SoldierEndCrossroads"] = new JsonArray(soldier.e);
    }

    /// <summary>
    /// Counterpart to the two broken crossroad cases: the same helper with both directions right
    /// must load, which shows that those cases fail because of the order and not because of the
    /// lists the helper writes.
    /// </summary>
    [Fact]
    public void ASoldierCrossroadFromTheHigherIndexToTheLowerLoads()
    {
        var root = CopyAssets();
        var file = Path.Combine(root, "Maps/Attacker0.json");
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        Crossroad(node, zombie: (3, 9), soldier: (9, 3));
        File.WriteAllText(file, node.ToJsonString());
        var t = GameTables.Load(new AssetRegistry(root, new Log { Sink = null }));
        Assert.Equal(3, t.AttackerMaps[0].SoldierEndCrossroads[0]);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableNamesItsFileAndField(string path, string field)
    {
        var root = CopyAssets();
        var file = Path.Combine(root, path + ".json");
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        Break(field, node);
        File.WriteAllText(file, node.ToJsonString());
        var e = Assert.Throws<AssetException>(() => GameTables.Load(new AssetRegistry(root, new Log { Sink = null })));
        Assert.Contains($"'{path}'", e.Message);
        // The closing quote matters: it stops a message about 'Wave[0].CountAllZombie' from
        // passing as one about 'Wave'.
        Assert.Contains($"'{field}'", e.Message);
    }

    /// <summary>
    /// Copies the JSON files lying directly in Data and Maps, which is what these loads need, and
    /// returns the new asset root. File.Copy throws when the target exists, so call this once per
    /// test.
    /// </summary>
    private string CopyAssets()
    {
        var root = Path.Combine(temp, "assets");
        foreach (var dir in new[] { "Data", "Maps" })
        {
            Directory.CreateDirectory(Path.Combine(root, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(StateHost.AssetRoot, dir), "*.json"))
                File.Copy(f, Path.Combine(root, dir, Path.GetFileName(f)));
        }
        return root;
    }
}

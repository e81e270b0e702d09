/*
 * Checks how mod folders change the game's JSON tables. The tests write small patch files, run
 * Mods.Apply over an asset registry and read the tables back through that registry. Good mods
 * layer in folder order and touch just the fields they name; a mod with one bad file is dropped
 * whole, and the problem is reported in the result, on the title screen and by the data check on
 * the command line.
 */
using Holdout.App;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

public class ModsTests
{
    private static string Root => AssetRegistry.DefaultRoot();

    /// <summary>
    /// Takes an asset path with forward slashes and no extension, such as Data/DataZombie, and
    /// creates the folders on the way, so a test can add files to one mod in any order.
    /// </summary>
    private static void Write(string mods, string mod, string path, string json)
    {
        var file = Path.Combine(mods, mod, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Parses the table again through the given registry, so calling it before and after Apply
    /// shows whether an overlay took effect.
    /// </summary>
    private static float WalkerHP(AssetRegistry a) => GameTables.Zombies(a).DataZombie.First(z => z.Name == "Walker").HP;

    [Fact]
    public void GoodMods_ChangeRowsByNameAndNumber_AndLayerInFolderOrder()
    {
        using var dir = new TempFolder();
        var mods = Path.Combine(dir, Mods.Folder);
        Write(mods, "A-Tough", "Data/DataZombie", """{ "HardMode": 2.0, "DataZombie": [ { "Name": "Walker", "HP": 90 } ] }""");
        // This mod comes second and sets Damage alone on Walker, so the HP of 90 from A-Tough has
        // to survive. The other row is addressed by its number instead of a name.
        Write(mods, "B-Tougher", "Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "Damage": 11 }, { "_row": 1, "HP": 77 } ] }""");
        Write(mods, "B-Tougher", "Maps/Map0", """{ "Wave": [ { "_row": 0, "CountAllZombie": 3, "TypeZombie": [3] } ] }""");
        var assets = new AssetRegistry(Root, new Log { Sink = null });
        // Read through a registry of its own, because the first one carries the overlays once
        // Apply has run.
        var shipped = GameTables.Zombies(new AssetRegistry(Root, new Log { Sink = null }));

        var result = Mods.Apply(assets, mods);

        Assert.Equal(new[] { "A-Tough", "B-Tougher" }, result.Applied);
        Assert.Empty(result.Skipped);
        var z = GameTables.Zombies(assets);
        Assert.Equal(2.0f, z.HardMode);
        var walker = z.DataZombie.First(r => r.Name == "Walker");
        Assert.Equal(90, walker.HP);
        Assert.Equal(11, walker.Damage);
        Assert.Equal(77, z.DataZombie[1].HP);
        // Fields the mods do not name keep their shipped values.
        Assert.Equal(shipped.DataZombie.First(r => r.Name == "Walker").Speed, walker.Speed);
        // A patch row edits an existing row and never adds one, so the length stays as shipped.
        Assert.Equal(shipped.DataZombie.Length, z.DataZombie.Length);
        Assert.Equal(3, GameTables.DefenseMap(assets, 0).Wave[0].CountAllZombie);
    }

    /// <summary>
    /// The cases run from bad values to bad structure: a negative number, a wrong type, a field
    /// name in the wrong case, a row number past the end, an object in place of a list and JSON
    /// that breaks off. The last two name files that a mod may not patch: the initial save and a
    /// table that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "HP": -5 } ] }""", "DataZombie[0].HP")]
    [InlineData("Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "HP": "lots" } ] }""", "DataZombie[0].HP")]
    [InlineData("Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "Hp": 4 } ] }""", "DataZombie[0].Hp")]
    [InlineData("Data/DataZombie", """{ "DataZombie": [ { "_row": 999, "HP": 4 } ] }""", "DataZombie[0]._row")]
    [InlineData("Data/DataZombie", """{ "DataZombie": { "HP": 4 } }""", "DataZombie")]
    [InlineData("Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "HP": 4 """, "not valid JSON")]
    [InlineData("Data/InitialSave", """{ "_GoldCoins": 999999999 }""", "Data/InitialSave")]
    [InlineData("Data/Nothing", """{ }""", "Data/Nothing")]
    public void ABadMod_IsSkippedWhole_WithItsFileAndField_AndTheShippedTableStands(string path, string json, string named)
    {
        using var dir = new TempFolder();
        var mods = Path.Combine(dir, Mods.Folder);
        // A sound file beside the bad one: it must not be applied either.
        Write(mods, "Bad", "Data/DataGuns", """{ "dataGuns": [ { "Name": "Pistol", "damage": 99 } ] }""");
        Write(mods, "Bad", path, json);
        var assets = new AssetRegistry(Root, new Log { Sink = null });
        float before = WalkerHP(assets);

        var result = Mods.Apply(assets, mods);

        var p = Assert.Single(result.Skipped);
        Assert.Equal("Bad", p.Mod);
        Assert.StartsWith("mods/Bad/", p.File);
        // The file and the message are searched together, because for some cases the expected text
        // is a path and for others a field.
        Assert.Contains(named, p.File + " " + p.Message);
        Assert.Empty(result.Applied);
        // Checks the overlays themselves, since a leftover one for a table not read below would
        // otherwise go unnoticed.
        Assert.Empty(assets.Overlays);
        Assert.Equal(before, WalkerHP(assets));
        Assert.NotEqual(99, GameTables.GunTable(assets).dataGuns[0].damage);
    }

    [Fact]
    public void ABadMod_IsNamedOnTheTitleScreen_AndTheGoodOnesStillApply()
    {
        using var g = new TestGame(new TestGameSetup { Content = true });
        var mods = Path.Combine(g.Folder, Mods.Folder);
        Write(mods, "Good", "Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "HP": 123 } ] }""");
        Write(mods, "Broken", "Data/DataResearch", """{ "Nope": 1 }""");
        // Runs before the title scene loads, so the skipped mod is already known when the notice
        // text is made.
        var result = Mods.Apply(g.Engine);
        Assert.Equal(new[] { "Good" }, result.Applied);
        g.Load("Title", 1);
        var notice = g.World.Ui.Find<Text>("NoticeText");
        Assert.NotNull(notice);
        Assert.Contains("The mod \"Broken\" was skipped", notice!.Content);
        Assert.Contains("mods/Broken/Data/DataResearch.json", notice.Content);
        Assert.Equal(123, WalkerHP(g.Engine.Assets));
    }

    [Fact]
    public void CheckData_ExitsZeroOnShippedData_AndOneWithTheMessageForABadMod()
    {
        using var dir = new TempFolder();
        var o = CommandLine.Parse(new[] { "--check-data", "--data-dir", dir.Path });
        var ok = new StringWriter();
        Assert.Equal(0, GameSetup.CheckData(o, ok));
        Assert.Contains("shipped data: ok", ok.ToString());

        // Goes into the same data folder, so the options parsed above now lead to a broken mod and
        // the exit code changes from 0 to 1.
        Write(Path.Combine(dir, Mods.Folder), "Broken", "Data/DataZombie", """{ "DataZombie": [ { "Name": "Walker", "HP": -1 } ] }""");
        var bad = new StringWriter();
        Assert.Equal(1, GameSetup.CheckData(o, bad));
        // The line chains the mod, its file, the asset and the field, so an author can find the
        // fault from the output alone.
        Assert.Contains("Mod 'Broken' skipped: mods/Broken/Data/DataZombie.json: Data asset 'Data/DataZombie': field 'DataZombie[0].HP'", bad.ToString());
    }
}

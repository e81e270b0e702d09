/*
 * Most tests here write a save through the game's own code, damage a file by hand and restart a
 * StateHost on the same folder to see what loads. WithSave makes the first save, Edit changes its
 * JSON, Plant swaps a file for something unreadable and Kept finds the copies set aside. Saving
 * moves the previous content to .bak, so a test that needs a known backup saves twice before the
 * damage. The preference, settings and headless tests call PreferenceStore, Settings.Load or
 * GameSetup.RunHeadless directly on a folder of their own.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Holdout.App;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

// Hostile save, preference and settings files: nothing is lost, nothing hangs, the player is told.
public class SaveHardeningTests
{
    /// <summary>
    /// The caller disposes the returned host. The assert keeps a failed setup from looking like a
    /// failed recovery.
    /// </summary>
    private static StateHost WithSave(Action<GameData> change)
    {
        var s = new StateHost();
        var gd = s.NewGameData();
        change(gd);
        Assert.True(gd.SaveFile());
        return s;
    }

    /// <summary>
    /// Writes past the game, so .bak is not touched. The text may be laid out differently from the
    /// game's, so tests that compare originals read the file after this call.
    /// </summary>
    private static void Edit(StateHost s, Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(s.SavePath))!.AsObject();
        edit(node);
        File.WriteAllText(s.SavePath, node.ToJsonString());
    }

    /// <summary>
    /// Lists every kind of entry, not just files, because a folder planted as the save is set aside
    /// as a folder.
    /// </summary>
    private static string[] Kept(StateHost s, string name = GameData.FileName) => Directory.GetFileSystemEntries(s.Folder, name + ".corrupt-*");

    // ---- a load that fails in any way writes nothing over the file ---------------------

    [Fact]
    public void APreferenceTextThatIsNotUtf16NeitherStopsTheLoadNorCostsTheSave()
    {
        using var s = WithSave(gd => gd.SetGoldCoins(1234));
        // The file holds the escape itself: valid JSON syntax around a string that cannot be
        // decoded.
        File.WriteAllText(Path.Combine(s.Folder, "prefs.json"), "{\"version\":\"\\ud800\",\"Camera\":1}");
        var again = s.Restart();
        var gd = again.NewGameData();
        Assert.Equal(1234, gd.GoldCoins);
        // Saving after the troubled start must write the loaded 1234 back, not the values of a new
        // game.
        gd.SaveFile();
        Assert.Equal(1234, s.Restart().NewGameData().GoldCoins);
        // The preferences: original kept, readable values still in use, the player told once.
        Assert.Equal("{\"version\":\"\\ud800\",\"Camera\":1}", File.ReadAllText(Assert.Single(Kept(s, "prefs.json"))));
        // One bad string must not cost its neighbours their values.
        Assert.Equal(1, again.Engine.Prefs.GetInt("Camera"));
        var notice = Assert.Single(again.Engine.Storage.TakeNotices());
        Assert.Contains("preferences file", notice);
        Assert.Contains("prefs.json.corrupt-", notice);
    }

    /// <summary>
    /// Covers text where a number is asked for, a number too large for an int, and a number where
    /// text is asked for; Deploy shows that a good key still reads.
    /// </summary>
    [Fact]
    public void APreferenceOfTheWrongKindReadsAsItsDefaultAndIsToldOncePerKey()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder, "prefs.json");
        const string content = "{\"TypeMode\":\"hard\",\"Map\":1e300,\"version\":7,\"Deploy\":1}";
        File.WriteAllText(path, content);
        var status = new StorageStatus();
        var prefs = new PreferenceStore(path, new Log { Sink = null }, status);
        // TypeMode is read twice on purpose: four bad reads must give three notices, one per key.
        Assert.Equal((0, 0, -1, "", 1), (prefs.GetInt("TypeMode"), prefs.GetInt("TypeMode"), prefs.GetInt("Map", -1), prefs.GetString("version"), prefs.GetInt("Deploy")));
        var notices = status.TakeNotices();
        Assert.Equal(3, notices.Count);
        Assert.All(notices, n => Assert.Contains("prefs.json", n));
        // Reading leaves the file alone. Only the write below replaces it, and the original has to
        // be set aside by then.
        Assert.Equal(content, File.ReadAllText(path));
        prefs.SetString("version", "1.0.0");
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"))));
    }

    /// <summary>
    /// Each name must have a case in Plant; an unknown one would leave no file at all. The pipe and
    /// the device link need a Unix system.
    /// </summary>
    public static TheoryData<string> HostileEntries => new() { "folder", "fifo", "device link", "too large", "not utf-8", "empty" };

    private static void Plant(string path, string kind)
    {
        // The readable save that was there, for the kinds that keep its content.
        var text = File.Exists(path) ? File.ReadAllText(path) : "{}";
        // The path must be free, since a folder, pipe or link cannot be created over an existing
        // file.
        File.Delete(path);
        switch (kind)
        {
            // The file inside makes the folder one that a plain, non-recursive delete would
            // refuse.
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            // Opening a pipe for reading blocks until someone writes to it, which is how a
            // careless load would hang.
            case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // This device has no end, so reading it to the end would never finish.
            case "device link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Trailing spaces keep the JSON valid, so the size is the only thing wrong; the file
            // exceeds the limit by the length of the text.
            case "too large": File.WriteAllText(path, text + new string(' ', (int)GameData.MaxSaveBytes)); break;
            case "not utf-8": // a valid save but for one text that is not UTF-8
                var bytes = Encoding.UTF8.GetBytes(text.Replace("\"Fence\"", "\"F@@\""));
                // A character index used as a byte index, which holds while the text before it is
                // ASCII. Adding 1 skips the F and lands on the first @.
                int at = Encoding.UTF8.GetString(bytes).IndexOf("F@@", StringComparison.Ordinal) + 1;
                // 0xC3 opens a two-byte sequence and 0x28 cannot continue one, so a strict decoder
                // must fail here.
                bytes[at] = 0xC3; bytes[at + 1] = 0x28;
                File.WriteAllBytes(path, bytes);
                break;
            case "empty": File.WriteAllText(path, ""); break;
        }
    }

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public async Task ASaveThatIsNotAPlainReadableFileIsKeptAsideAndTheBackupLoads(string kind)
    {
        // The amounts differ so that the result shows its source: 10 is the backup, 20 the save
        // about to be destroyed.
        using var s = WithSave(gd => gd.SetGoldCoins(10));
        s.ExpectError("cannot be read");
        var first = s.Restart().NewGameData();
        first.SetGoldCoins(20);
        first.SaveFile(); // .bak holds 10
        Plant(s.SavePath, kind);

        // A hang fails with a timeout.
        var gd = await Task.Run(() => s.Restart().NewGameData()).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(10, gd.GoldCoins);
        Assert.Equal(GameData.MsgBackupRestored, gd.LoadProblem);
        Assert.Single(Kept(s));
        // Recovery has to put a real file back at the save path; a link left there would send the
        // next save elsewhere.
        Assert.True(File.Exists(s.SavePath) && new FileInfo(s.SavePath).LinkTarget == null);
        // The second restart shows that the restored save is itself readable.
        Assert.Equal(10, s.Restart().NewGameData().GoldCoins);
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("settings.json")]
    public async Task APipeForPreferencesOrSettingsDoesNotHangTheStart(string name)
    {
        using var folder = new TempFolder();
        Plant(Path.Combine(folder, name), "fifo");
        // The constructor blocks its thread while it reads, so it runs on another one; otherwise
        // WaitAsync would not be reached and could not time out.
        using var host = await Task.Run(() => new StateHost(folder)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(host.Engine.Storage.PendingNotices, n => n.Contains(name.Replace(".json", "")));
    }

    // ---- missing keys -------------------------------------------------------------------

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"_Gems\":7,\"_Woods\":3}")]
    [InlineData("{\"_HPPlayer\":50,\"_MaxHPPlayer\":100,\"_HPHQ\":5,\"_MaxHPHQ\":9,\"_HPFence\":1,\"_MaxHPFence\":2,\"_GoldCoins\":1,\"_Tutorial\":3,\"_BuildTurret\":null,\"_TypeTurret\":[]}")]
    public void ASaveWithoutItsCoreKeysIsUnreadableNotANewGame(string json)
    {
        // The third case has the core keys, but _BuildTurret is null and _TypeTurret is empty, so
        // being present is not enough. Its gold is 1 against 99 in the backup, which shows which
        // file was read.
        using var s = WithSave(gd => gd.SetGoldCoins(99));
        s.ExpectError("cannot be read");
        s.Restart().NewGameData().SaveFile(); // .bak holds 99
        File.WriteAllText(s.SavePath, json);
        var gd = s.Restart().NewGameData();
        Assert.Equal(GameData.MsgBackupRestored, gd.LoadProblem);
        Assert.Equal(99, gd.GoldCoins);
        // The refused text must be kept exactly, although the backup has taken its place.
        Assert.Equal(json, File.ReadAllText(Assert.Single(Kept(s))));
    }

    /// <summary>
    /// Contrasts with missing core keys: here the save stays in use, LoadProblem is null and just
    /// LoadNotice is set.
    /// </summary>
    [Fact]
    public void MissingOtherKeysTakeTheNewGamesValuesAndThePlayerIsTold()
    {
        using var s = WithSave(gd => { gd.SetGoldCoins(77); gd.SetTutorial(23); });
        string before = "";
        Edit(s, o => { o.Remove("_Woods"); o.Remove("_LevelSoldier"); o.Remove("_NukeAds"); o.Remove("_GunHave"); });
        before = File.ReadAllText(s.SavePath);
        var gd = s.Restart().NewGameData();
        Assert.Null(gd.LoadProblem);
        Assert.Equal(GameData.MsgCorrected, gd.LoadNotice);
        // 77 and 23 come from the file; 600 and 1 are the new game's values for the removed keys.
        Assert.Equal((77L, 23, 600L, 1), (gd.GoldCoins, gd.Tutorial, gd.Woods, gd.NukeAds));
        Assert.Equal(Enumerable.Repeat(-1, 20), gd.LevelSoldier);
        Assert.Equal([1, 0, 0, 0, 0, 0], gd.GunHave);
        // One correction for each of the four removed keys.
        Assert.Equal(4, gd.LoadCorrections.Count);
        Assert.Equal(before, File.ReadAllText(Assert.Single(Kept(s))));
        // The corrected record is in place: the next start takes it as it is.
        Assert.Null(s.Restart().NewGameData().LoadNotice);
    }

    // ---- levels, counts, indexes and lists in range --------------------------------------

    public static TheoryData<string, string, Func<GameData, object>, object> OutOfRange => new()
    {
        { "_LevelResearch", "[2147483647,-9,3,5,6]", g => string.Join(",", g.LevelResearch), "5,-1,3,5,5" },
        { "_BuildTurret", "[0,0,1000000000,-7]", g => string.Join(",", g.BuildTurret.Take(4)), "0,0,10,-1" },
        { "_Soldier", "[2147483647,-3]", g => (g.Soldier[0], g.Soldier[1]), (GameData.MaxSoldiersWaiting, 0) },
        { "_LevelSoldier", "[99,-5]", g => (g.LevelSoldier[0], g.LevelSoldier[1]), (10, -1) },
        { "_GunLevel", "[100,-1,2]", g => string.Join(",", g.GunLevel), "5,0,2,0,0,0" },
        { "_NukeAds", "2000000000", g => g.NukeAds, GameData.MaxBoosterCharges },
        { "_AttackerMap", "2000000000", g => g.AttackerMap, 8 }, // past the last of the eight campaign maps (Maps/Attacker0..7)
        { "_AttackerHell", "-4", g => g.AttackerHell, 0 },
        { "_TypeTurret", "[\"HQ\",\"Fence\",\"Select7\",\"Nuke\"]", g => string.Join(",", g.TypeTurret.Take(4)), "HQ,Fence,Select,Barrack" },
        { "_MaxHPHQ", "0", g => g.MaxHPHQ, 500f },
        { "_BuildTurret", "[" + string.Join(",", Enumerable.Repeat(1, 100_000)) + "]", g => g.BuildTurret.Count, 17 },
        { "_GunHave", "[" + string.Join(",", Enumerable.Repeat(1, 5000)) + "]", g => g.GunHave.Count, 64 },
        { "_StringQueue", "\"[" + string.Join(",", Enumerable.Repeat("[0,5]", 5000)) + "]\"", g => g.Queue.Count, GameData.MaxQueueEntries },
    };

    /// <summary>
    /// Numbers go to the nearest limit: _LevelResearch [2147483647,-9,3,5,6] loads as 5,-1,3,5,5.
    /// Values without a nearest limit are replaced instead: an unknown _TypeTurret name becomes a
    /// valid one, and a _MaxHPHQ of 0 becomes 500. Lists that are too long are cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void LoadedValuesAreClampedToTheirTablesAndTheOriginalIsKept(string key, string json, Func<GameData, object> read, object expected)
    {
        using var s = WithSave(_ => { });
        Edit(s, o => o[key] = JsonNode.Parse(json));
        var original = File.ReadAllText(s.SavePath);
        var gd = s.Restart().NewGameData();
        Assert.Equal(expected, read(gd));
        Assert.Equal(GameData.MsgCorrected, gd.LoadNotice);
        Assert.Equal(original, File.ReadAllText(Assert.Single(Kept(s))));
        // The corrected save must already be on disk and small, so a list of 100,000 entries
        // cannot come back at the next start.
        Assert.True(new FileInfo(s.SavePath).Length < 4000);
    }

    /// <summary>
    /// Times are refused, not clamped like levels. 253402300800 is one second past the end of the
    /// year 9999, the last moment a .NET date can hold; 9223372036854775000 fits in a long but is
    /// far beyond any date.
    /// </summary>
    [Theory]
    [InlineData("_NukeTime", "9223372036854775807")]
    [InlineData("_MagnetTime", "-1")]
    [InlineData("_TimeRemainingPremium", "253402300800")]
    [InlineData("_TimeResearch", "[1,9223372036854775000]")]
    [InlineData("_StringQueue", "\"[[0,9223372036854775000]]\"")]
    public void AFinishTimeOutOfRangeMakesTheSaveUnreadable(string key, string json)
    {
        using var s = WithSave(gd => gd.SetGoldCoins(31));
        s.ExpectError("cannot be read");
        Edit(s, o => o[key] = JsonNode.Parse(json));
        var gd = s.Restart().NewGameData();
        // WithSave has saved just once, so the test asks for a problem to be reported without
        // fixing which message it is.
        Assert.NotNull(gd.LoadProblem);
        Assert.Single(Kept(s));
        // Nothing of the refused times may reach the running game.
        Assert.Equal(0, gd.NukeTime);
        Assert.Empty(gd.TimeResearch);
    }

    // ---- failed writes -------------------------------------------------------------------

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    [InlineData(".bak.tmp")]
    public void AFailingWriteIsShownUntilARetrySucceeds(string suffix)
    {
        // Each suffix names a helper file that saving uses. A folder in its place makes that step
        // fail, even for a user with full rights.
        using var s = WithSave(gd => gd.SetGoldCoins(5));
        s.ExpectError("is a folder");
        var again = s.Restart();
        var gd = again.NewGameData();
        // A file of that name may exist already, and a folder cannot be created over it.
        File.Delete(s.SavePath + suffix);
        Directory.CreateDirectory(s.SavePath + suffix);
        gd.SetGoldCoins(6);
        Assert.False(gd.SaveFile());
        var warning = again.Engine.Storage.WriteProblem;
        Assert.NotNull(warning);
        Assert.StartsWith("Progress cannot be saved: ", warning);
        Assert.Contains(s.Folder, warning);
        // Whichever step failed, the last good save must still load.
        Assert.Equal(5, s.Restart().NewGameData().GoldCoins);

        Directory.Delete(s.SavePath + suffix);
        Assert.True(gd.SaveFile());
        // The warning stays until a save succeeds, and that success clears it.
        Assert.Null(again.Engine.Storage.WriteProblem);
        Assert.Equal(6, s.Restart().NewGameData().GoldCoins);
    }

    /// <summary>
    /// Links at the two helper names point at files outside the save folder; writing through them
    /// would overwrite those files.
    /// </summary>
    [Fact]
    public void LinkedTemporaryAndBackupFilesAreReplacedNotFollowed()
    {
        using var s = WithSave(gd => gd.SetGoldCoins(1));
        using var victims = new TempFolder();
        string a = Path.Combine(victims, "a"), b = Path.Combine(victims, "b");
        File.WriteAllText(a, "keep a");
        File.WriteAllText(b, "keep b");
        // A link cannot be created while a file of that name exists; the delete does nothing if
        // there is none.
        File.Delete(s.SavePath + ".bak");
        File.CreateSymbolicLink(s.SavePath + ".tmp", a);
        File.CreateSymbolicLink(s.SavePath + ".bak", b);
        var gd = s.Restart().NewGameData();
        gd.SetGoldCoins(2);
        Assert.True(gd.SaveFile());
        Assert.Equal(("keep a", "keep b"), (File.ReadAllText(a), File.ReadAllText(b)));
        Assert.Null(new FileInfo(s.SavePath + ".bak").LinkTarget);
        // The backup holds the save before this one. The comma in the search keeps 1 from matching
        // 10 or 12.
        Assert.Contains("\"_GoldCoins\":1,", File.ReadAllText(s.SavePath + ".bak"));
        // The temporary name must be gone once the save is in place.
        Assert.False(File.Exists(s.SavePath + ".tmp"));
    }

    [Fact]
    public void AHeadlessRunWhoseSavesFailExitsNonZero()
    {
        using var folder = new TempFolder();
        // The folder blocks the temporary file, so the run itself works and only its saves fail.
        Directory.CreateDirectory(Path.Combine(folder, GameData.FileName + ".tmp"));
        var opts = CommandLine.Parse(["--headless", "--seconds", "0.5", "--data-dir", folder]);
        var output = new StringWriter();
        Assert.Equal(GameSetup.ExitSaveFailed, GameSetup.RunHeadless(opts, output));
        Assert.Contains("save(s) failed", output.ToString());

        // The same command on a clean folder gives 0, which ties the other exit code to the failed
        // save.
        using var fineFolder = new TempFolder();
        var fine = CommandLine.Parse(["--headless", "--seconds", "0.5", "--data-dir", fineFolder]);
        Assert.Equal(0, GameSetup.RunHeadless(fine, new StringWriter()));
    }

    public static TheoryData<string> UnusableFolders => new() { "a file", "under a file", "/dev/null", "/proc/holdout-cannot-be-made" };

    /// <summary>
    /// The folder is checked before the game runs, so a player cannot lose a session to a place
    /// where nothing can be saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolderIsRefusedAtStart(string kind)
    {
        using var root = new TempFolder();
        var file = Path.Combine(root, "plain");
        File.WriteAllText(file, "x");
        // The first two kinds are built inside the temporary folder; the others are absolute paths
        // and are used as they stand.
        string dir = kind switch { "a file" => file, "under a file" => Path.Combine(file, "saves"), _ => kind };
        var opts = CommandLine.Parse(["--headless", "--data-dir", dir]);
        var e = Assert.Throws<CommandLineException>(() => GameSetup.RunHeadless(opts, new StringWriter()));
        Assert.Contains("data folder", e.Message);
        // The file that was in the way must not be replaced or emptied.
        Assert.Equal("x", File.ReadAllText(file));
    }

    // ---- settings ------------------------------------------------------------------------

    [Theory]
    [InlineData("{\"AdsKey\":")]
    [InlineData("{\"AdsKey\":5}")]
    [InlineData("{\"AdsKey\":\"\\udc00\"}")]
    [InlineData("[]")]
    public void ADamagedSettingsFileIsKeptAsideAndTheDefaultsUsed(string content)
    {
        // The four contents are cut-off JSON, a number as a value, a string that cannot be decoded
        // and a root that is no object.
        using var folder = new TempFolder();
        var user = Path.Combine(folder, "settings.json");
        File.WriteAllText(user, content);
        var status = new StorageStatus();
        // The first path does not exist, so the damaged user file is the only possible source of
        // AdsKey.
        var settings = Settings.Load("/nonexistent/settings.json", user, new Log { Sink = null }, status);
        Assert.False(settings.Has("AdsKey"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"))));
        Assert.Contains("settings file", Assert.Single(status.TakeNotices()));
    }
}

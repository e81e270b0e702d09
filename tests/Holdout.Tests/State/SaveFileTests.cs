/*
 * Checks the save file from its exact JSON form to a full reload. StateHost supplies an engine
 * with its own save path, NewGameData loads or creates the record there, and Restart starts again
 * over the same file, which is how the tests see what survived. They also cover the version stamp
 * that tells a first start from an update, the moments at which the game saves, and floats that
 * must come back bit for bit.
 */
using System.Text.Json;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

public class SaveFileTests
{
    [Fact]
    public void TheFileHasTheKeysInOrderWithTheirValueForms()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        gd.SetQueue([[0, 1_800_000_010], [1, 1_800_000_030]]);
        Assert.True(gd.SaveFile());

        var text = File.ReadAllText(s.SavePath);
        Assert.DoesNotContain("\n", text);
        using var doc = JsonDocument.Parse(text);
        var props = doc.RootElement.EnumerateObject().ToList();
        // Compares the names as a sequence, so a missing key, an extra key or a changed order all
        // fail.
        Assert.Equal(SaveFileFormat.Keys, props.Select(p => p.Name));
        foreach (var p in props)
        {
            // A key not listed here is expected to be a number, so a new text or list field needs
            // an entry of its own.
            var expected = p.Name switch
            {
                "_StringQueue" => JsonValueKind.String,
                "_BuildTurret" or "_TypeTurret" or "_DataTypeTurret" or "_Soldier" or "_LevelSoldier" or "_TimeResearch"
                    or "_LevelResearch" or "_GunHave" or "_GunLevel" => JsonValueKind.Array,
                _ => JsonValueKind.Number,
            };
            Assert.True(expected == p.Value.ValueKind, p.Name);
        }
        // The queue is saved as JSON text inside a string, so it has to be read as a string first
        // and parsed after that.
        Assert.Equal("[[0,1800000010],[1,1800000030]]", doc.RootElement.GetProperty("_StringQueue").GetString());
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("_TypeTurret")[0].ValueKind);
        Assert.DoesNotContain("_Queue\"", text.Replace("_StringQueue\"", ""));
    }

    [Fact]
    public void ARecordRoundTrips()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        gd.SetHPPlayer(87.3f);
        gd.SetMaxHPFence(1500.25f);
        // Nine thousand million does not fit in 32 bits, so this fails if the amount passes
        // through an int on its way to the file or back.
        gd.SetGoldCoins(9_000_000_000L);
        gd.SetIrons(-5);
        gd.SetAttackerHard(3);
        gd.SetBuildTurret(3, 2);
        gd.SetTypeTurret(2, "Select1");
        gd.SetSoldier(19, 4);
        gd.SetLevelSoldier(0, 2);
        gd.SetTimeResearch(2, 1_800_003_600);
        gd.SetNukeAds(3, 1_800_000_500);
        gd.SetGunHave(5, 2);
        gd.SetGunLevel(1, 4);
        gd.SetGunID(3);
        gd.SetNormalTimeGacha(1_800_086_399);
        gd.SetQueue([[1, 1_800_000_100]]);
        gd.SaveFile();

        // Builds a second record from the file alone; nothing set above can reach it through
        // memory.
        var again = s.Restart().NewGameData();
        Assert.Equal(87.3f, again.HPPlayer);
        Assert.Equal(1500.25f, again.MaxHPFence);
        Assert.Equal(9_000_000_000L, again.GoldCoins);
        Assert.Equal(-5, again.Irons);
        Assert.Equal(3, again.AttackerHard);
        Assert.Equal(2, again.BuildTurret[3]);
        Assert.Equal("Select1", again.TypeTurret[2]);
        Assert.Equal(4, again.Soldier[19]);
        Assert.Equal(2, again.LevelSoldier[0]);
        Assert.Equal([2L, 1_800_003_600L], again.TimeResearch);
        Assert.Equal((3, 1_800_000_500L), (again.NukeAds, again.NukeTime));
        Assert.Equal(2, again.GunHave[5]);
        Assert.Equal(4, again.GunLevel[1]);
        Assert.Equal(3, again.GunID);
        Assert.Equal(1_800_086_399L, again.TimeRemainingNormal());
        Assert.Single(again.Queue);
        Assert.Equal([1L, 1_800_000_100L], again.Queue[0]);
        // Writing the loaded record must give the same text, which also covers the fields that
        // have no check of their own here.
        Assert.Equal(File.ReadAllText(s.SavePath), SaveFileFormat.Write(again));
        Assert.Null(again.LoadProblem);
    }

    [Fact]
    public void FirstStartWritesTheInitialRecordAndStamps()
    {
        using var s = new StateHost(version: "2.0.0");
        // Without a stamp the start counts as a first one, and that is when the initial record is
        // written and the version stored.
        Assert.False(s.Engine.Prefs.HasKey("version"));
        var gd = s.NewGameData();
        Assert.True(File.Exists(s.SavePath));
        Assert.Equal("2.0.0", s.Engine.Prefs.GetString("version"));
        Assert.Equal(SaveFileFormat.Write(gd), File.ReadAllText(s.SavePath));
        Assert.Equal(0, gd.Tutorial);
        Assert.Equal(0, gd.BuildTurret[0]);
        Assert.Equal("[]", gd.StringQueue);
        Assert.Empty(gd.Queue);
    }

    [Fact]
    public void AnUpdateLoadsTheExistingFileUnchangedAndOnlyRestamps()
    {
        using var s = new StateHost(version: "1.0.0");
        var gd = s.NewGameData();
        gd.SetTutorial(12);
        gd.SetGoldCoins(4321);
        gd.SaveFile();
        var before = File.ReadAllText(s.SavePath);

        // A different version changes the stamp but must not rewrite the file, so a player's
        // progress passes through an update untouched.
        var updated = s.Restart(version: "1.1.0");
        var loaded = updated.NewGameData();
        Assert.Equal(before, File.ReadAllText(updated.SavePath));
        Assert.Equal("1.1.0", updated.Engine.Prefs.GetString("version"));
        Assert.Equal((12, 4321L), (loaded.Tutorial, loaded.GoldCoins));
    }

    [Fact]
    public void AStampedVersionWithoutAFileRunsOnTheInitialRecord()
    {
        using var s = new StateHost();
        s.NewGameData();
        // Leaves the stamp in place with the file gone. The stamp marks this as no first start, so
        // loading logs the missing file, runs on the initial record with its 5000 gold and does
        // not create a new file.
        File.Delete(s.SavePath);
        var again = s.Restart();
        var gd = again.NewGameData();
        Assert.False(File.Exists(again.SavePath));
        Assert.Contains(again.Engine.Log.Lines, l => l.Contains("File not found."));
        Assert.Equal(5000, gd.GoldCoins);
    }

    [Fact]
    public void TheWaveIsNotRestoredButStaysInTheFile()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        gd.SetWaves(4);
        gd.SaveFile();
        var again = s.Restart().NewGameData();
        // The wave restarts at 0 in memory, while the file keeps the 4 until something saves
        // again.
        Assert.Equal(0, again.Wave);
        using var doc = JsonDocument.Parse(File.ReadAllText(s.SavePath));
        Assert.Equal(4, doc.RootElement.GetProperty("_Wave").GetInt32());
    }

    [Fact]
    public void SavePointsWriteTheFile()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        // The gold setter does not write the file itself, so what appears there below must come
        // from the pause or the quit.
        gd.SetGoldCoins(777);
        // Passing false means resuming, which is not a save point; the pause that follows is.
        s.Engine.Pause(false);
        Assert.DoesNotContain("\"_GoldCoins\":777", File.ReadAllText(s.SavePath));
        s.Engine.Pause(true);
        Assert.Contains("\"_GoldCoins\":777", File.ReadAllText(s.SavePath));
        gd.SetGoldCoins(778);
        s.Engine.Quit();
        Assert.Contains("\"_GoldCoins\":778", File.ReadAllText(s.SavePath));
    }

    [Fact]
    public void FloatsReadBackToTheSame32BitValue()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        // Picks values that short decimal text tends to lose: a repeating fraction, the smallest
        // and nearly the largest float, and negative zero.
        float[] values = [0.1f, 1f / 3f, 123456.79f, float.Epsilon, 3.4028235e38f, -0f];
        foreach (var v in values)
        {
            gd.SetHPPlayer(v);
            gd.SaveFile();
            var again = s.Restart().NewGameData();
            // Compares bits because -0f == 0f is true, so an ordinary equality check could miss a
            // lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(again.HPPlayer));
        }
    }
}

/*
 * Checks when progress reaches the save file during play, and what the player sees when it cannot.
 * Most tests run a Defense game in its own folder, advance game time, and compare the file on disk
 * with the live state. The failure cases damage something first: the temporary file's path, a
 * shipped map table or the preferences file. They then read the warning or notice text and, for
 * the broken table, confirm that the existing save is left alone.
 */
using System.Text.Json.Nodes;
using Holdout.Maps;
using Holdout.Tools;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.Game;

// Saves during play: on a timer and after each wave, failures shown, broken installs write nothing.
public class SaveInPlayTests
{
    /// <summary>
    /// Parses the file itself instead of asking the game, so a value that changed only in memory
    /// cannot pass. A missing file or key throws and fails the test.
    /// </summary>
    private static long SavedGold(string dir) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dir, GameData.FileName)))!["_GoldCoins"]!.GetValue<long>();

    [Fact]
    public void ProgressReachesTheFileEveryMinuteOfPlay()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        f.GM.ChangeGC(777);
        // Gold is read after the change, so the file can only match it once a save has run since
        // then.
        long gold = f.GD.GoldCoins;
        // Stops two seconds short of the interval, then runs three more: the checks fall 2 s
        // before and 1 s after the timer is due.
        f.Host.RunSeconds(GameManagerAutosave - 2);
        Assert.NotEqual(gold, SavedGold(f.Dir));
        f.Host.RunSeconds(3);
        Assert.Equal(gold, SavedGold(f.Dir));
    }

    private const float GameManagerAutosave = Holdout.Game.GameManager.AutosaveSeconds;

    // A kill at any moment of play finds on disk a save at most a minute of play old (four minutes
    // here; ten ran the same).
    [Fact]
    public void AKillAnyTimeInPlayLosesAtMostTheLastMinute()
    {
        using var f = new DefenseFixture(null, "skip-tutorial", Autoplay.Flag);
        var path = Path.Combine(f.Dir, GameData.FileName);
        // Every write renames a fresh file into place, so each one is a new write time (even when
        // nothing changed, which loses nothing either).
        var last = File.GetLastWriteTimeUtc(path);
        double lastWrite = f.World.Time.Time, worst = 0;
        int writes = 0;
        while (f.World.Time.Time < 240)
        {
            // A crate or an offer pauses the game (no play, nothing to lose): the player moves on.
            if (f.World.Time.TimeScale == 0) f.World.Time.TimeScale = 1;
            // Disk is sampled every half second, so a write is noticed up to 0.5 s late. The limit
            // on the worst age allows for that.
            f.Host.RunSeconds(0.5f);
            var now = File.GetLastWriteTimeUtc(path);
            if (now != last) { last = now; lastWrite = f.World.Time.Time; writes++; }
            worst = Math.Max(worst, f.World.Time.Time - lastWrite);
        }
        Assert.True(worst <= GameManagerAutosave + 0.5, $"the save was {worst:0.0} s of play old at worst");
        Assert.True(writes >= 4, $"only {writes} writes in four minutes");
    }

    [Fact]
    public void EachFinishedWaveIsSaved()
    {
        using var f = new DefenseFixture(null, "skip-tutorial", WaveSpawnerDebug.BuildPlotsFlag);
        var ws = f.GM.Ws!;
        Assert.True(f.Host.RunUntil(() => ws.WavesStarted >= 1, 60 * 30));
        // The gold changes after the first wave has begun, so the matching value on disk must come
        // from a save made between here and the start of the second wave.
        f.GM.ChangeGC(555);
        Assert.True(f.Host.RunUntil(() => ws.WavesStarted >= 2, 60 * 120));
        Assert.True(f.GM.AutosaveClock < GameManagerAutosave);
        Assert.Equal(f.GD.GoldCoins, SavedGold(f.Dir));
    }

    [Fact]
    public void AFailingSaveShowsAPersistentWarningUntilItWorksAgain()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        f.ExpectError("Writing '");
        var banner = f.Host.World.Ui.Find<Panel>("SaveWarning")!;
        f.Host.Step();
        // Establishes that storage is healthy and the banner hidden, so the later banner can only
        // come from the provoked failure.
        Assert.Null(f.Host.Engine.Storage.WriteProblem);
        Assert.False(banner.Visible);
        var tmp = Path.Combine(f.Dir, GameData.FileName + ".tmp");
        // A directory occupying the temporary file's name makes the save fail without touching the
        // save file itself.
        Directory.CreateDirectory(tmp);
        Assert.False(f.GD.SaveFile());
        f.Host.Step();
        Assert.True(banner.Visible);
        var text = f.Host.World.Ui.Find<Text>("SaveWarningText")!.Content;
        Assert.StartsWith("Progress cannot be saved: ", text);
        Assert.Contains(f.Dir, text);
        // No new save is requested here; the banner has to stay up by itself.
        f.Host.RunSeconds(2);
        Assert.True(banner.Visible);

        Directory.Delete(tmp);
        f.Host.RunSeconds(GameManagerAutosave); // the timer retries
        Assert.False(banner.Visible);
    }

    [Fact]
    public void ABrokenShippedTableIsShownOnTheTitleAndNoSaveIsWritten()
    {
        using var assetsFolder = new TempFolder();
        var assets = Path.Combine(assetsFolder, "assets");
        // Works on a copy of the assets, so breaking a table leaves the repository's own files as
        // they are.
        CopyDir(Path.Combine(TestPaths.RepoRoot, "assets"), assets);
        var map = Path.Combine(assets, "Maps", "Map0.json");
        var node = JsonNode.Parse(File.ReadAllText(map))!;
        node["Wave"]![0]!["SpawnRate"] = 0;
        File.WriteAllText(map, node.ToJsonString());
        using var dir = new TempFolder();
        var save = Path.Combine(dir, GameData.FileName);
        const string existing = "{\"_GoldCoins\":42}";
        File.WriteAllText(save, existing);

        using var game = new TestGame(new TestGameSetup { Content = true, Folder = dir, AssetRoot = assets });
        // The expected errors are registered before any scene is loaded, as loading is what reads
        // the broken table.
        game.ExpectError("'Wave[0].SpawnRate'").ExpectError("Save skipped").ExpectError("cannot be read");
        var host = game.Host;
        host.Engine.Scenes.LoadNow("Title");
        var notice = host.World.Ui.Find<Text>("NoticeText")!.Content;
        Assert.Contains("'Maps/Map0'", notice);
        Assert.Contains("'Wave[0].SpawnRate'", notice);
        host.Engine.Scenes.LoadNow("Defense");
        // Running past the autosave interval and then shutting down gives both the timer and the
        // exit an occasion to write.
        host.RunSeconds(GameManagerAutosave + 1);
        host.Engine.Shutdown();
        Assert.Contains("damaged", host.Engine.Storage.WriteProblem);
        Assert.Equal(existing, File.ReadAllText(save));
        // The wildcard also matches siblings such as a temporary, backup or set-aside copy, so
        // none of those may appear either.
        Assert.Equal([save], Directory.GetFileSystemEntries(dir, "savedata*"));
    }

    [Fact]
    public void TheTitleTellsOfADamagedPreferencesFile()
    {
        using var dir = new TempFolder();
        // The JSON stops after the colon, so it cannot be parsed.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"Camera\":");
        using var game = new TestGame(new TestGameSetup { Content = true, Folder = dir });
        var host = game.Host;
        host.Engine.Scenes.LoadNow("Title");
        Assert.Contains("preferences file", host.World.Ui.Find<Text>("NoticeText")!.Content);
        host.Engine.Scenes.LoadNow("Defense");
        Assert.Null(host.World.Ui.Find<Text>("NoticeText")); // told once
    }


    private static void CopyDir(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target itself is created
        // next, which matters when the source has no subfolders.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}

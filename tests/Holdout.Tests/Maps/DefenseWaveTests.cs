/*
 * Checks how the base's wave spawner picks a wave, releases it over time and counts it down. Most
 * tests start a DefenseFixture and then call UseTable, which replaces the real waves with a tiny
 * table whose templates note their path when they are made. Simulated seconds are then run and the
 * list of paths is compared, so timing and order are read from one list. Plot 2 must be built for
 * zombies to come, which is why those tests set it first. The last test runs the whole headless
 * program and reads its JSON dump.
 */
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;
using Holdout.Tools;

namespace Holdout.Tests.Maps;

public class DefenseWaveTests
{
    /// <summary>
    /// The index is score / 3 in whole numbers, limited to waves - 1: 7 gives 2, while 500 would
    /// give 166 and stops at 59. A single wave leaves index 0 for any of these scores.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 0)]
    [InlineData(7, 60, 2)]
    [InlineData(9, 60, 3)]
    [InlineData(165, 60, 55)]
    [InlineData(500, 60, 59)]
    [InlineData(5, 1, 0)]
    public void WaveIndex_IsAThirdOfTheBaseScore_CappedAtTheLastWave(int score, int waves, int expected) =>
        Assert.Equal(expected, WaveSpawner.WaveIndexFor(score, waves));

    [Fact]
    public void BuildPlots_OnAFreshBase_SelectsTheWaveOfItsScore()
    {
        // On an untouched base the flag raises plot 0 to level 1 and plots 1 to 6 to level 0; plot
        // 7 stays unbuilt at -1. The resulting score of 7 selects wave 7 / 3 = 2, and the game
        // data and the spawner must agree on it.
        using var f = new DefenseFixture(null, "skip-tutorial", WaveSpawnerDebug.BuildPlotsFlag);
        Assert.Equal(1, f.GD.BuildTurret[0]);
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(0, f.GD.BuildTurret[i]));
        Assert.Equal(-1, f.GD.BuildTurret[7]);
        Assert.Equal(7, f.GM.StatWave);
        Assert.Equal(2, f.GD.Wave);
        Assert.Equal(2, f.GM.Ws!.Wave);
        Assert.Equal(60, f.GM.WaveMax);
        Assert.False(f.GM.Ws.WavesHeldBack);
        Assert.Equal(3, f.GM.Ws.spawnPoint.Count);
    }

    [Fact]
    public void BuildPlots_LeavesAGrownBaseAlone()
    {
        // One plot that is already built is enough for the flag to do nothing: plots 0 and 3 keep
        // the values they had.
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(2, 3), "skip-tutorial", WaveSpawnerDebug.BuildPlotsFlag);
        Assert.Equal(0, f.GD.BuildTurret[0]);
        Assert.Equal(3, f.GD.BuildTurret[2]);
        Assert.Equal(-1, f.GD.BuildTurret[3]);
    }

    /// <summary>Swaps the spawner onto a small table whose templates record the order they were made in.</summary>
    private static List<string> UseTable(DefenseFixture f, WaveGenerator table)
    {
        var made = new List<string>();
        foreach (var p in table.ObjZombie.Concat(table.ObjBoss))
        {
            string path = p;
            // The callback runs each time an object is made from the template, so the list gets
            // one entry per spawn. The enemy tag lets the tests find these objects later.
            f.Host.Engine.Assets.RegisterTemplate(path, o => { made.Add(path); o.Tag = Tags.Enemy; });
        }
        var ws = f.GM.Ws!;
        // The running wave has to stop before the table changes, or it would go on spawning beside
        // the new one.
        ws.StopAllCoroutines();
        // Zombies of the real first wave walk the lane now; clear them so only the table's count.
        foreach (var z in f.Host.World.FindObjectsWithTag(Tags.Enemy)) f.Host.World.Destroy(z);
        ws._WaveGen = table;
        ws.ObjZombie.Clear(); ws.ObjZombie.AddRange(table.ObjZombie);
        ws.ObjBoss.Clear(); ws.ObjBoss.AddRange(table.ObjBoss);
        // The wave number goes back to 0 before SetWave starts the wave, since the small tables
        // have just one entry.
        f.GM.ChangeWave(0);
        ws.SetWave();
        return made;
    }

    /// <summary>
    /// A wave's TypeZombie counts line up with ObjZombie by position, and TypeBoss with ObjBoss.
    /// </summary>
    private static WaveGenerator Table(params WaveCon[] waves) => new()
    {
        Wave = waves,
        ObjZombie = { "T/Z0", "T/Z1", "T/Z2" },
        ObjBoss = { "T/B0" },
    };

    [Fact]
    public void Wave_SpawnsEachTemplateInOrder_ThenItsBosses_OneEverySpawnRate()
    {
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(2, 0), "skip-tutorial");
        // The counts 3, 0, 2 mean three of Z0, none of Z1 and two of Z2, followed by one boss.
        var made = UseTable(f, Table(new WaveCon { SpawnRate = 1, SpawnNextWave = 30, TypeZombie = { 3, 0, 2 }, CountAllZombie = 5, TypeBoss = { 1 }, CountAllBoss = 1 }));
        Assert.Equal(new[] { "T/Z0" }, made); // the first one at once
        // Spawns fall at about 0, 1 and 2 s, so three are out after 2.5 s. By 6.5 s the other
        // three have followed at 3, 4 and 5 s.
        f.Host.RunSeconds(2.5f);
        Assert.Equal(3, made.Count);
        f.Host.RunSeconds(4);
        Assert.Equal(new[] { "T/Z0", "T/Z0", "T/Z0", "T/Z2", "T/Z2", "T/B0" }, made);
        // Spawned at the lane start, at the spawn height.
        var z = f.Host.World.FindObjectsWithTag(Tags.Enemy);
        Assert.All(z, o => Assert.Equal(WaveSpawner.SpawnHeight, o.Position.Y));
        Assert.All(z, o => Assert.True(o.Position.Z > 90));
        // The next wave only after the pause.
        f.Host.RunSeconds(25);
        // This is 31.5 s in, still inside the 30 s pause that follows the last spawn at about 5 s.
        // At 36.5 s the first zombie of the next wave is out.
        Assert.Equal(6, made.Count);
        f.Host.RunSeconds(5);
        Assert.Equal(7, made.Count);
    }

    [Fact]
    public void WithPlot2Unbuilt_NoZombieComes_AndTheTableIsReadAgainEachPause()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        Assert.Equal(-1, f.GD.BuildTurret[2]);
        var made = UseTable(f, Table(new WaveCon { SpawnRate = 1, SpawnNextWave = 10, TypeZombie = { 2 }, CountAllZombie = 2 }));
        // Long enough for several pauses of 10 s, so the wave is held back repeatedly and not just
        // once.
        f.Host.RunSeconds(35);
        Assert.Empty(made);
        Assert.True(f.GM.Ws!.WavesHeldBack);

        // Building the plot does not spawn at once; the spawner notices at the end of its current
        // pause. With pauses ending about every 10 s, the next falls near 40 s, and 40.5 s leaves
        // time for just one zombie.
        f.GD.SetBuildTurret(2, 0);
        f.Host.RunSeconds(5.5f);
        Assert.Single(made);
    }

    [Fact]
    public void TimeScaleZero_FreezesTheWave()
    {
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(2, 0), "skip-tutorial");
        var made = UseTable(f, Table(new WaveCon { SpawnRate = 1, SpawnNextWave = 10, TypeZombie = { 5 }, CountAllZombie = 5 }));
        // The first zombie is already out. Five seconds at scale 0 must not count towards the next
        // one, which comes after about one second of running time.
        f.Host.World.Time.TimeScale = 0;
        f.Host.RunSeconds(5);
        Assert.Single(made);
        f.Host.World.Time.TimeScale = 1;
        f.Host.RunSeconds(1.1f);
        Assert.Equal(2, made.Count);
    }

    [Fact]
    public void ChangeTotalSpawn_CountsDown_NeverBelowZero_AndMarksTheWaveCleared()
    {
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(2, 0), "skip-tutorial");
        UseTable(f, Table(new WaveCon { SpawnRate = 1, SpawnNextWave = 10, TypeZombie = { 2 }, CountAllZombie = 2, TypeBoss = { 1 }, CountAllBoss = 1 }));
        var ws = f.GM.Ws!;
        // True counts down a zombie and false a boss. From 2 and 1, these three calls give 1 and
        // 0, because the second boss call stops at zero.
        ws.ChangeTotalSpawn(true);
        ws.ChangeTotalSpawn(false);
        ws.ChangeTotalSpawn(false);
        Assert.Equal((1, 0), (ws.TotalZombie, ws.TotalBoss));
        // One zombie is still left, so the wave is not cleared even though its boss count is 0.
        Assert.False(ws.CheckTotalZombie);
        ws.ChangeTotalSpawn(true);
        Assert.True(ws.CheckTotalZombie);
        Assert.Equal(ws.timeBetweenWaves, ws.countdown);
        // The tally rises with all four calls, including the one that found the boss count already
        // at zero.
        Assert.Equal(4, ws.ClearedZombies);
    }

    [Fact]
    public void HeadlessRun_WithBuildPlots_DumpsTheWaveCounters()
    {
        using var folder = new TempFolder();
        string dir = folder;
        // The "out" folder does not exist yet, so the dump has to create it.
        string file = Path.Combine(dir, "out", "state.json");
        var o = Holdout.App.CommandLine.Parse(new[] { "--headless", "--scene", "Defense", "--skip-tutorial", "--build-plots",
            "--seconds", "40", "--data-dir", dir, "--dump-state", file, "--seed", "4" });
        var output = new StringWriter();
        Assert.Equal(0, Holdout.App.GameSetup.RunHeadless(o, output));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        Assert.Equal("Defense", root.GetProperty("scene").GetString());
        Assert.Equal(2, root.GetProperty("wave").GetInt32());
        Assert.Equal(7, root.GetProperty("statWave").GetInt32());
        // Build-plots also builds plot 2, so zombies do come within the 40 seconds.
        Assert.True(root.GetProperty("zombiesSpawned").GetInt32() > 5);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(1, root.GetProperty("plots")[0].GetProperty("level").GetInt32());
        Assert.True(root.GetProperty("hq").GetProperty("hp").GetSingle() > 0);
    }
}

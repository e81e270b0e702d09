/*
 * Runs the attack map's spawner from start to outcome in the hand-built scene of AttackerFixture:
 * groups placed by difficulty, the clock, defeat and continue, victory and its countdown, and
 * leaving early. Tests set up a small table, advance simulated time and read the spawner and the
 * manager. CheckTime tells that the clock has ended and Victory tells which way it went. The last
 * two tests call the spawner's static reward and clock helpers directly, with no scene.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.State;

namespace Holdout.Tests.Maps;

public class AttackerSpawnerTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 6)]
    [InlineData(2, 15)]
    [InlineData(7, 15)] // any other difficulty takes the hell groups
    public void Start_PlacesTheDifficultysGroupsAndTowers_AndHidesTheFinishLine(int typeMode, int zombies)
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(), typeMode: typeMode);
        Assert.Equal(zombies, f.Made.Count(m => m == "zombie"));
        Assert.Equal(1, f.Made.Count(m => m == "barrack"));
        // The barrack counts towards the total as well, so normal mode gives 3 + 1 = 4.
        Assert.Equal(zombies + 1, f.GM.TotalZombie);
        Assert.Same(f.Table, f.GM.SG);
        Assert.Equal(12, f.GM.MaxCostUnit);
        Assert.False(f.GM.VictoryTrigger!.ActiveSelf);
        var groups = f.Table.GroupsFor(typeMode);
        // Each group has its own parent object, in table order, which lets the loop below match
        // children to their group by index.
        Assert.Equal(groups.Length, f.Ws.ObjStationSpawn.Count);
        // Every zombie stands inside its group's area (one past the maximum included).
        for (int g = 0; g < groups.Length; g++)
            foreach (var z in f.Ws.ObjStationSpawn[g].Children)
            {
                float dx = z.Position.X - groups[g].PositionSpawn.X;
                Assert.InRange(dx, -8f, 9f);
            }
    }

    [Fact]
    public void Timer_ShowsMinutesAndSeconds_DefeatsAtZero_AndAddTimeRestartsIt()
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(seconds: 63));
        var ws = f.Ws;
        Assert.True(ws.ObjTime!.Visible);
        Assert.False(ws.ObjInfinity!.Visible);
        f.Host.RunSeconds(1.5f);
        Assert.Equal("01", ws.TextTimeAttack[0].Content);
        Assert.Equal("01", ws.TextTimeAttack[1].Content);

        // 1.5 + 62 seconds pass the 63-second limit. Defeat then sets the time scale to 0, so the
        // continue has to restore it.
        f.Host.RunSeconds(62);
        Assert.True(ws.CheckTime);
        Assert.False(ws.Victory);
        Assert.True(f.GM.UIShowGameOver!.Visible);
        Assert.Equal(0f, f.Host.World.Time.TimeScale);

        // A continue after an ad: two more minutes and the clock runs again.
        f.GM.AdsDefeat();
        Assert.True(f.WatchAd());
        Assert.False(ws.CheckTime);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.False(f.GM.UIShowGameOver.Visible);
        // Read back rather than assumed to be 120, since some frames may already have run; two
        // more seconds then leave just under 1:58, whose minutes part is "01".
        float left = ws.totalTime;
        Assert.InRange(left, 119f, 120f);
        f.Host.RunSeconds(2);
        Assert.InRange(ws.totalTime, left - 2.1f, left - 1.9f);
        Assert.Equal("01", ws.TextTimeAttack[0].Content);
    }

    [Theory]
    [InlineData(0, 30, true)]   // the run's tutorial step decides, not the stored one
    [InlineData(30, 0, false)]
    public void BossBarrackArrow_FollowsTheRunsTutorialStep(int runStep, int storedStep, bool shown)
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(seconds: 63), tutorial: storedStep);
        // Set before the turret is added, so its first frame already sees the run's step. The
        // arrow starts hidden, which means the shown case proves that the turret switched it on.
        f.GM.Tutorial = runStep;
        var w = f.Host.World;
        var barrack = w.Create("Barrack");
        var arrow = w.Create("UIArrow", barrack);
        arrow.SetActive(false);
        barrack.AddComponent(new Holdout.Units.Turret { BarrackBoss = true, enemyTag = Holdout.Platform.Tags.Soldier, UIArrow = arrow });
        f.Host.Step(1);
        Assert.Equal(shown, arrow.ActiveSelf);
    }

    [Fact]
    public void TheLastBossFallingAsTheTimeRunsOut_Wins()
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(seconds: 63));
        var ws = f.Ws;
        f.Host.RunSeconds(1);
        // Both on the same frame: the time is up and the last barrack's boss is down.
        ws.totalTime = 0.001f;
        f.GM.BossDie = f.GM.BarrackCount;
        f.Host.Step(1);
        Assert.True(ws.Victory);
        Assert.False(f.GM.UIShowGameOver!.Visible);
    }

    [Theory]
    [InlineData(0, 1000, 12000)]
    [InlineData(1, 1500, 18000)]
    [InlineData(2, 2500, 30000)]
    public void NoTimerMap_NeverTimesOut_AndTheLastBossStartsTheVictoryCountdown(int typeMode, long gold, long iron)
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(noTimer: true, seconds: 1), typeMode: typeMode);
        var ws = f.Ws;
        int nukes = 0;
        // Counts the strikes, so the end of the countdown can be checked to call exactly one.
        GameManager.NukeEvent += () => nukes++;
        Assert.True(ws.ObjInfinity!.Visible);
        // Three times the table's 1-second limit, which a map without a timer ignores.
        f.Host.RunSeconds(3);
        Assert.False(ws.CheckTime);
        Assert.False(f.GM.UIShowGameOver!.Visible);

        // A boss and a mini-boss falling in one frame pass the barrack count; the map is won all the same.
        f.GM.BossDie = 2;
        f.Host.Step(1);
        Assert.True(ws.CheckTime && ws.Victory);
        Assert.False(ws.ObjInfinity.Visible);
        Assert.Equal("Air support is\nincoming.", f.GM.TextWarningAlert!.Content);
        // The countdown starts at 5 and has lost at most the one frame just stepped.
        Assert.InRange(ws.countdown, 4.9f, 5f);

        f.GM.ChangeHPPlayer(-40, false);
        Assert.Equal(f.GM.MaxHPplayer, f.GM.HPPlayer); // no harm once the map is won

        // About 2.4 seconds are left, and the text shows whole seconds, so "2". The following 2.5
        // seconds carry it past zero, where it stops at exactly 0.
        f.Host.RunSeconds(2.6f);
        Assert.Equal("2", ws.Textcountdown!.Content);
        Assert.False(ws.ButtonEndBattle!.Visible);
        f.Host.RunSeconds(2.5f);
        Assert.Equal(0, ws.countdown);
        Assert.Equal(1, nukes);
        Assert.True(f.GM.CloseSkill);
        // Gold sits first and iron last, both scaled by difficulty: hard gives 1000 × 1.5 = 1500
        // and 12000 × 1.5 = 18000.
        Assert.Equal(new[] { gold, 0, 0, 0, 0, iron }, f.GM.VictoryRewards);
        Assert.True(f.GM.VictoryTrigger!.ActiveSelf);
        Assert.Equal("", ws.Textcountdown!.Content);
        // Shown, not paid: the gold is paid when the player leaves.
        Assert.Equal(5000, f.GD.GoldCoins);
    }

    [Fact]
    public void TestMap_TimerDoesNotRun()
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap(seconds: 2), map: WaveSpawner.TestMap);
        // Longer than the 2-second limit, yet totalTime must still read exactly 2.
        f.Host.RunSeconds(3);
        Assert.False(f.Ws.CheckTime);
        Assert.Equal(2f, f.Ws.totalTime);
    }

    [Fact]
    public void EndBattle_WithBossesAlive_LeavesForTheBaseWithoutVictory()
    {
        using var f = new AttackerFixture(AttackerFixture.SmallMap());
        // No boss has fallen, so ending the battle stops the clock without a win, and within three
        // frames another scene is current.
        f.Ws.EndBattle();
        Assert.True(f.Ws.CheckTime);
        Assert.False(f.Ws.Victory);
        Assert.False(f.Ws.ObjTime!.Visible);
        f.Host.Step(3);
        Assert.NotEqual("AttackTest", f.Host.Engine.Scenes.Current);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 333 × 2.5 = 832.5 pays 832. Mode 3 falls back to a
    /// multiplier of 1, unlike the spawn groups, where an unknown mode takes the hell set.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1.5f, 2.5f, 1000)]
    [InlineData(1, 1000, 1.5f, 2.5f, 1500)]
    [InlineData(2, 333, 1.5f, 2.5f, 832)]
    [InlineData(3, 1000, 1.5f, 2.5f, 1000)]
    public void RewardMultiplier_ByDifficulty_Truncates(int typeMode, long reward, float hard, float hell, long expected)
    {
        var sg = new SpawnGenerator { RewardHardMode = hard, RewardHellMode = hell };
        Assert.Equal(expected, WaveSpawner.Scaled(WaveSpawner.RewardMultiplier(sg, typeMode), reward));
    }

    /// <summary>
    /// Seconds are cut down to whole ones, so 65.9 reads 01:05, and a time below zero, as when the
    /// last frame overshoots, reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(600f, "10", "00")]
    [InlineData(65.9f, "01", "05")]
    [InlineData(-0.5f, "00", "00")]
    public void TimeParts_AreTwoDigits(float seconds, string m, string s) =>
        Assert.Equal((m, s), WaveSpawner.TimeParts(seconds));
}

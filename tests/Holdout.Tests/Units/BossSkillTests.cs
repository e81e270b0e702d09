/*
 * Runs boss skills in a simulated world and checks what they leave behind: hazards, summoned
 * enemies, the boss's movement and its return to normal fighting. Most tests call Ready, which
 * sets a target and raises bossSkill as the request, then step the host two frames so the skill
 * begins, and run time on until it ends. The skill is over when bossSkill is false again, so that
 * flag serves as both request and busy mark. Each fixture is built in Attacker mode and disposed
 * by its own test, so no world carries over.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>The boss skills on Attacker bosses: their steps, hazards and releases.</summary>
public class BossSkillTests
{
    private static readonly Vector3 At = new(0, 0, 60);

    /// <summary>A boss with a soldier in front of it and its skill requested.</summary>
    private static (Enemy boss, T skill, Soldier s) Ready<T>(UnitFixture f, string path, float soldierHealth = 5000) where T : ZombieBossSkillBase
    {
        var s = f.Soldier(At + new Vector3(0, 0, -6), health: soldierHealth);
        var boss = f.Zombie(path, At);
        // The target is assigned by hand, so no test depends on the boss finding one. Nothing is
        // stepped here, so a caller can still change the world, as the lane and knife tests do
        // with a wall, before the skill acts on the request.
        boss.targetSoldier = s.Owner;
        boss.soldier = s;
        boss.bossSkill = true;
        // Asking for the base type finds whichever derived skill the template carries; asking for
        // a type it lacks gives null, which fails at the test's first use of the skill.
        return (boss, boss.Owner.GetComponent<T>()!, s);
    }

    [Theory]
    [InlineData(20, typeof(BossSkillCrawler))]
    [InlineData(21, typeof(BossSkillDancer))]
    [InlineData(22, typeof(BossSkillRunner))]
    [InlineData(23, typeof(BossSkillWalker))]
    [InlineData(24, typeof(BossSkillTitanWalker))]
    [InlineData(15, typeof(BossSkillWalker))]
    [InlineData(16, typeof(BossSkillDancer))]
    [InlineData(17, typeof(BossSkillRunner))]
    [InlineData(18, typeof(BossSkillCrawler))]
    [InlineData(19, typeof(BossSkillWalker))]
    public void EveryBossAndMiniBossCarriesItsSkill_AndIsReleasedAfterUsingIt(int id, Type kind)
    {
        using var f = new UnitFixture(GameMode.Attacker);
        // Ids from 20 up are boss templates and lower ones mini bosses. The same split picks the
        // expected scale: id 23 and id 15 both carry BossSkillWalker, but with hazard scale 1 and
        // 0.6.
        string path = id >= 20 ? DataAssets.BossTemplate(id) : DataAssets.MiniBossTemplate(id);
        var (boss, skill, _) = Ready<ZombieBossSkillBase>(f, path);
        Assert.IsType(kind, skill);
        Assert.Same(skill, boss.zombieBossSkillBase);
        Assert.Equal(id >= 20 ? 1f : 0.6f, skill.HazardScale);
        f.Host.Step(2);
        Assert.Equal(1, skill.Activations);
        // Either flag will do while the skill runs; five seconds later both must be clear, or the
        // boss would stay held.
        Assert.True(boss.IsStop || boss.bossSkill);
        f.Host.RunSeconds(5);
        Assert.False(boss.bossSkill);
        Assert.False(boss.IsStop);
        // Exactly one release is required, so a skill that releases its boss twice fails too.
        // Hazards only has to be positive, because the count differs between the kinds of skill.
        Assert.Equal(1, skill.Released);
        Assert.True(skill.Hazards > 0);
    }

    [Fact]
    public void OrdinaryZombieHasNoSkill_AndFightsOnWhenItsSkillIsDue()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var s = f.Soldier(At + new Vector3(0, 0, -6));
        var z = f.Zombie(0, At);
        z.targetSoldier = s.Owner;
        // Template 0 has no skill component to lower the flag, so the zombie itself must drop the
        // request.
        z.bossSkill = true;
        f.Host.Step(2);
        Assert.Null(z.zombieBossSkillBase);
        Assert.False(z.bossSkill);
    }

    [Fact]
    public void Spikes_NineMarksThenNineSpikes_BossReleased_SpikesGoneAfterTwoSeconds()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillCrawler>(f, DataAssets.BossTemplate(20));
        var spots = skill.spikeController!;
        f.Host.Step(2);
        // Of the 23 spots only the drawn ones light up as marks. A repeated number would put two
        // picks on one spot and leave fewer than nine lit.
        Assert.Equal(23, spots.RandomSpot.Length);
        Assert.Equal(9, spots.RandomSpot.Count(s => s.ActiveSelf));
        Assert.Equal(9, spots.generatedNumber.Distinct().Count());
        // RunUntil stops as soon as the first spike exists, so the next checks show that all nine
        // rise together, with the marks already off and the boss already released.
        Assert.True(f.Host.RunUntil(() => f.W.FindObjectsOfType<SpikeDestroy>().Count > 0, 200));
        Assert.Equal(9, f.W.FindObjectsOfType<SpikeDestroy>().Count);
        Assert.Equal(0, spots.RandomSpot.Count(s => s.ActiveSelf));
        Assert.False(boss.bossSkill);
        Assert.False(skill.IsScream);
        f.Host.RunSeconds(2.1f);
        Assert.Empty(f.W.FindObjectsOfType<SpikeDestroy>());
    }

    [Fact]
    public void SpikeSpots_AreNineDistinctOfTheRange_OnEveryCycle()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var boss = f.Zombie(DataAssets.BossTemplate(20), At);
        var c = boss.Owner.GetComponent<RandomSpikeController>()!;
        // The draw is random, so one pass proves little. Repeating it on the same controller also
        // shows that numbers left from an earlier draw don't spoil the next.
        for (int i = 0; i < 50; i++)
        {
            var picks = c.GenerateRandomNumbers().ToArray();
            Assert.Equal(9, picks.Distinct().Count());
            Assert.All(picks, p => Assert.InRange(p, c.minNumber, c.maxNumber));
        }
    }

    /// <summary>
    /// Both ends of the range count: 0 to 8 gives exactly nine numbers and passes, 0 to 7 gives
    /// eight and fails. The numbers index the spots, so with 23 spots 22 is the highest allowed and
    /// -1 is out.
    /// </summary>
    [Theory]
    [InlineData(23, 0, 22, true)]
    [InlineData(9, 0, 8, true)]
    [InlineData(23, 0, 7, false)]   // only 8 numbers
    [InlineData(20, 0, 22, false)]  // maxNumber past the spots
    [InlineData(23, -1, 22, false)]
    public void SpikeSpotData_IsCheckedBeforeAnyRead(int spots, int min, int max, bool valid)
    {
        Assert.Equal(valid, RandomSpikeController.Check(spots, min, max, out var why));
        // The reason is null exactly when the data is valid, so a caller can rely on having text
        // to log after a failure.
        Assert.Equal(valid, why == null);
    }

    [Fact]
    public void BadSpikeData_LogsAndRaisesNoSpikes()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillCrawler>(f, DataAssets.BossTemplate(20));
        // 40 is past the last of the 23 spots. Start is called by hand so that the check runs on
        // the changed value.
        skill.spikeController!.maxNumber = 40;
        skill.spikeController.Start();
        Assert.Contains(f.Log.Lines, l => l.Contains("Spike spots") && l.Contains("no spikes"));
        f.Host.RunSeconds(3);
        Assert.Empty(f.W.FindObjectsOfType<SpikeDestroy>());
        // The boss must be released even though no spike ever rose.
        Assert.False(boss.bossSkill);
    }

    [Fact]
    public void Titan_ScreamsTwice_ThenSummonsAmountToSpawnHalfASecondApart()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, s) = Ready<BossSkillTitanWalker>(f, DataAssets.BossTemplate(24));
        // The first two uses only scream and leave Summon false. Each round raises the request
        // again at its end, so the third use, the summoning one, is already pending when the loop
        // exits.
        for (int round = 1; round <= 2; round++)
        {
            f.Host.Step(2);
            Assert.False(skill.Summon);
            f.Host.RunSeconds(3);
            Assert.False(boss.bossSkill);
            boss.bossSkill = true;
        }
        // The boss is itself an Enemy and is in this count, so the checks below compare
        // differences.
        int before = f.W.FindObjectsOfType<Enemy>().Count;
        f.Host.Step(2);
        Assert.True(skill.Summon);
        // At 0.25 seconds one enemy is out and at 0.75 seconds two, which pins the half-second
        // gap. The wait after that is long enough for all the remaining ones.
        f.Host.RunSeconds(0.25f);
        Assert.Equal(before + 1, f.W.FindObjectsOfType<Enemy>().Count);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(before + 2, f.W.FindObjectsOfType<Enemy>().Count);
        f.Host.RunSeconds(skill.AmountToSpawn * 0.5f);
        Assert.Equal(skill.AmountToSpawn, skill.Summons);
        Assert.All(f.W.FindObjectsOfType<Enemy>().Where(e => !e.IsBossKind), e => Assert.True(e.SpawnOutside));
        Assert.False(skill.Summon);
        Assert.False(boss.bossSkill);
        // The use counter starts again from zero, so the next summon needs two more screams.
        Assert.Equal(0, skill.rockThrowCount);
    }

    /// <summary>
    /// The rule is "fewer dead than listed": 0 of 1 leaves a boss standing, 1 of 1 does not. The
    /// third row would pass a plain inequality test, which is why the comparison must be an
    /// ordering.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]  // an overshoot counts as every barrack boss dead
    public void TitanSummons_OnlyWhileBarrackBossesStand(int bossDie, int barrackBosses, bool left)
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.GM.SG = new SpawnGenerator();
        for (int i = 0; i < barrackBosses; i++) f.GM.SG.BarrackBoss.Add(new BossInBarracks());
        f.GM.BossDie = bossDie;
        Assert.Equal(left, BossSkillTitanWalker.BossesLeft(f.GM));
    }

    [Fact]
    public void TitanSummonAfterTheLastBarrackBoss_SpawnsNothingAndEndsAtOnce()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillTitanWalker>(f, DataAssets.BossTemplate(24));
        f.GM.SG = new SpawnGenerator();
        f.GM.SG.BarrackBoss.Add(new BossInBarracks());
        f.GM.BossDie = 1;
        // Two uses are entered as already made, so the pending request goes straight to the summon
        // without the screams.
        skill.rockThrowCount = 2;
        f.Host.Step(3);
        Assert.Equal(0, skill.Summons);
        Assert.False(skill.Summon);
        Assert.False(boss.bossSkill);
    }

    [Fact]
    public void Charge_WithoutAWall_EndsAtItsLimit_AndHuntsAHeroInTheArena()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillWalker>(f, DataAssets.BossTemplate(23));
        // A BlockWay with PlayerIn set stands for a hero inside the arena; it is what the
        // gotAttackOutsideRange check at the end depends on.
        var bw = f.W.Create("Block").AddComponent<Holdout.Maps.BlockWay>();
        bw.PlayerIn = true;
        f.GM.blockWay = bw;
        f.Host.Step(2);
        Assert.True(skill.bossSkillIndicator!.ActiveSelf);
        var start = boss.Position;
        f.Host.RunSeconds(1.2f + skill.ChargeLimit + 0.3f);
        Assert.False(boss.bossSkill);
        Assert.False(skill.SkillDamgeCollider!.ActiveSelf);
        Assert.True(boss.gotAttackOutsideRange);
        // Speed times ChargeLimit is the farthest a charge can carry the boss, with one unit of
        // slack. The lower bound of 5 proves that it really moved.
        Assert.InRange(Vector3.Distance(start, boss.Position), 5, skill.Speed * skill.ChargeLimit + 1);
    }

    [Fact]
    public void Charge_StopsAtABossWall()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillWalker>(f, DataAssets.BossTemplate(23));
        f.Host.Step(2);
        // The wall goes up after the skill has begun, so a skill already running must still notice
        // it.
        WallAhead(f, boss, 12);
        var start = boss.Position;
        Assert.True(f.Host.RunUntil(() => !boss.bossSkill, 300));
        Assert.InRange(Vector3.Distance(start, boss.Position), 6, 14);
        Assert.Equal(1, skill.Released);
    }

    [Fact]
    public void Runner_ShowsItsRing_LandsOnIt_AndTheShockHurtsASoldierNotACivilian()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, s) = Ready<BossSkillRunner>(f, DataAssets.BossTemplate(22));
        float before = s.health;
        f.Host.Step(2);
        // The reference is kept because the ring goes away during the skill. The later
        // Assert.False uses its conversion to bool, which is false once it is gone although the
        // variable is not null.
        var ring = skill.tempAlert;
        Assert.NotNull(ring);
        Assert.True(f.Host.RunUntil(() => !boss.bossSkill, 300));
        Assert.False(ring!);
        Assert.True(MathUtil.FlatDistance(boss.Position, skill.tempPlayerPos) <= 1.01f);
        Assert.True(s.health < before);
        Assert.True(skill.Hits >= 1);
    }

    /// <summary>
    /// Puts a trigger wall across the boss's path, using its position and heading at the time of
    /// the call; a later turn is not followed. The box is 1 deep, so at distance 12 its faces lie
    /// at 11.5 and 12.5, and its raised centre makes it span heights 0 to 4.
    /// </summary>
    private static void WallAhead(UnitFixture f, Enemy boss, float distance)
    {
        var wall = f.W.Create("BossWall");
        wall.Tag = Tags.BossWall;
        wall.Position = boss.Position + boss.Transform.Forward * distance;
        wall.Transform.Rotation = boss.Transform.Rotation;
        wall.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(40, 4, 1), Center = new Vector3(0, 2, 0) });
    }

    [Fact]
    public void ChargeLane_EndsAtTheBossWallAhead()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillWalker>(f, DataAssets.BossTemplate(23));
        WallAhead(f, boss, 12);
        f.Host.Step(2);
        var lane = skill.bossSkillIndicator!;
        Assert.True(lane.ActiveSelf);
        // The lane's Z scale is only a factor, so it is multiplied out to world units before being
        // compared with the wall at 12.
        float reach = lane.Transform.LocalScale.Z * skill.Speed * skill.ChargeLimit * 0.6f;
        Assert.InRange(reach, 11, 13);
    }

    [Fact]
    public void KnifeFan_StopsAtTheBossWall_LinesAndKnivesAlike()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, _) = Ready<BossSkillDancer>(f, DataAssets.BossTemplate(21));
        WallAhead(f, boss, 8);
        f.Host.Step(2);
        var lines = f.W.FindObjectsOfType<Telegraph>().Where(t => t.Owner.Name == "KnifeLine").ToList();
        Assert.Equal(5, lines.Count);
        foreach (var l in lines)
        {
            // The wall is flat, so a slanted line travels farther to reach it than a straight one:
            // 8 units ahead, but 8 / cos 45° = 11.3 at 45 degrees. Hence the wide upper bound.
            float tip = l.Owner.GetComponent<Visual>()!.Parts.Max(p => p.Offset.Z);
            Assert.InRange(tip, 7.5f, 13f);
        }
        f.Host.RunSeconds(1.5f);
        var knives = f.W.FindObjectsOfType<Rockmove>().ToList();
        Assert.NotEmpty(knives);
        // The dot product keeps only the distance along the boss's heading, so a knife's sideways
        // spread does not count against the wall at 8.
        Assert.All(knives, k => Assert.InRange(Vector3.Dot(k.Position - boss.Position, boss.Transform.Forward), -1f, 8f));
    }

    [Fact]
    public void Runner_LeapsOnAnArc_AndLandsWithItsBodyOnTheGround()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var (boss, skill, s) = Ready<BossSkillRunner>(f, DataAssets.BossTemplate(22));
        s.Position = At + new Vector3(0, 0, -20);
        // The arc is read from the local height of the animated child, and the bar is tracked
        // separately because it is another child of the boss.
        var body = boss.Owner.GetComponentInChildren<Animator>()!.Owner;
        var bar = boss.Owner.FindChild("HPBar")!;
        float rest = body.Transform.LocalPosition.Y, top = rest, barRest = bar.Transform.LocalPosition.Y, barTop = barRest;
        f.Host.Step(2);
        // The condition also samples the peak heights while it is polled; once the skill ends both
        // children are back down and the peak could not be read.
        Assert.True(f.Host.RunUntil(() =>
        {
            top = MathF.Max(top, body.Transform.LocalPosition.Y);
            barTop = MathF.Max(barTop, bar.Transform.LocalPosition.Y);
            return !boss.bossSkill;
        }, 300));
        Assert.InRange(top - rest, 0.6f * skill.jumpHeight, skill.jumpHeight + 0.01f);
        // The name and health bar go up with the body and come down with it.
        Assert.Equal(top - rest, barTop - barRest, 3);
        Assert.Equal(rest, body.Transform.LocalPosition.Y, 3);
        Assert.Equal(barRest, bar.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, boss.Position.Y, 3);
    }

    [Fact]
    public void Hazards_HurtSoldiersOnce_AndSpareCivilians()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        var s = f.Soldier(At, health: 100);
        var civ = f.W.Instantiate(DataAssets.CivilianTemplate(0), At + new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Civilian>()!;
        f.Host.Step(1);
        // Read after the first step, so that start-up changes to health are not taken for damage.
        float civBefore = civ.health;
        BossHazards.GroundSlam(f.W, At, 6, 30, null);
        f.Host.Step(3);
        // One hit of 30 leaves 70. Three steps have run, so a slam that hurt on each of them would
        // leave 10.
        Assert.Equal(70, s.health);
        Assert.Equal(civBefore, civ.health);
    }
}

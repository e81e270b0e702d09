/*
 * Runs zombies in a simulated world and checks how they walk, fight, use their skills by ID, take
 * statuses and die. Each test builds its own UnitFixture, places zombies and soldiers, then moves
 * time on with Host.Step, RunSeconds or RunUntil before reading the units' public state. Asserts
 * made with no step in between check what a call does at once; those after a step or a wait check
 * what updates, timers and clips do. Deaths are read from the wave spawner's count, the game
 * manager's counters, or both, so several tests hit twice to show that one death is counted once.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class ZombieTests
{
    /// <summary>
    /// Adds nothing to the fixture but defaults: Defense and type mode 0.
    /// Attacker_DeathCountsZombiesAndBosses_AndStatsScaleWithDifficulty overrides both.
    /// </summary>
    private static UnitFixture WithCounter(GameMode mode = GameMode.Defense, int typeMode = 0) => new(mode, typeMode);

    /// <summary>Deaths reported to the (idle) wave spawner.</summary>
    private static int Reported(UnitFixture f) => f.W.FindWithTag(Tags.GameManager)!.GetComponent<WaveSpawner>()!.ClearedZombies;

    /// <summary>
    /// Zombies on the Defense lane walk from here towards smaller Z, so a soldier placed at a
    /// negative Z offset stands ahead of them.
    /// </summary>
    private static readonly Vector3 Far = new(0, 0, 80);

    /// <summary>
    /// Each row gives the template's own range. With a soldier offset of 2.5, Zombie0 must report 6
    /// against the fence and 8.5 against the soldier. The order matters: the fence has to be the
    /// target before the nearer soldier is created.
    /// </summary>
    [Theory]
    [InlineData("Zombie/Zombie0", 6f)]
    [InlineData("Zombie/Zombie5", 7f)]
    [InlineData("Zombie/Zombie13", 8f)]
    [InlineData("Zombie/MiniBoss15", 10f)]
    [InlineData("Zombie/Boss23", 14f)]
    public void MeleeReach_IsRangePlusSoldierBody_ButRangeAloneAgainstTowers(string path, float range)
    {
        using var f = new UnitFixture();
        var z = f.Zombie(path, new Vector3(0, 0, 50));
        Assert.Equal(range, z.range);
        // The fence (a tower) first: reach is the range alone.
        f.Host.RunUntil(() => z.turret != null, 600);
        // CheckRange is read one step after the target appears, so the zombie has had an update
        // with that target.
        f.Host.Step(1);
        Assert.Equal(range, z.CheckRange, 3);
        // A soldier standing nearer takes over: range + its body radius.
        var s = f.Soldier(z.Position + new Vector3(0, 0, 3), offset: 2.5f);
        f.Host.RunUntil(() => z.soldier != null, 120);
        f.Host.Step(1);
        Assert.Equal(range + 2.5f, z.CheckRange, 3);
        // Long enough for at least one blow to land, which shows that the reach is used for
        // striking and not only reported.
        f.Host.RunSeconds(1.5f);
        Assert.True(s.health < 100, "the soldier in reach was struck");
    }

    /// <summary>
    /// Both ends of the walk are checked: the lane point aimed at right after the spawn, and after
    /// 12 seconds the distance covered and the fence's health. The fence health is read before the
    /// spawn, so any blow shows as a drop.
    /// </summary>
    [Fact]
    public void Defense_ZombieWalksTheLane_AndBreaksTheFence()
    {
        using var f = new UnitFixture();
        float fence0 = f.GM.GD.HPFence;
        var z = f.Zombie(0, Far);
        Assert.Equal(Waypoints.points[1], z.target);
        Assert.True(z.meshAgent!.Enabled);
        f.Host.RunSeconds(12);
        Assert.True(z.Position.Z < 30, $"walked towards the fence, at {z.Position}");
        Assert.True(f.GM.GD.HPFence < fence0, "the fence took blows");
    }

    /// <summary>
    /// Slows multiply while they last: speed s becomes s/2, then s/4 on the second call.
    /// </summary>
    [Fact]
    public void Slow_HalvesAgainOnEveryCall_ThenRestoresTheSpeed()
    {
        using var f = new UnitFixture();
        var z = f.Zombie(0, Far);
        float s = z.meshAgent!.Speed;
        z.getSlow(1f);
        Assert.Equal(s * 0.5f, z.meshAgent.Speed, 4);
        z.getSlow(1f);
        Assert.Equal(s * 0.25f, z.meshAgent.Speed, 4);
        Assert.Equal(StatusMarkers.SlowTint, z.model!.Tint);
        // Both one-second slows started in the same frame, so 1.2 seconds outlasts them. The agent
        // must return to the zombie's full speed, not to the half speed it had when the second
        // slow began.
        f.Host.RunSeconds(1.2f);
        Assert.False(z.Slow);
        Assert.Equal(z.speed, z.meshAgent.Speed, 4);
        Assert.Equal(Color.White, z.model.Tint);
    }

    /// <summary>
    /// The second getStun must not add another marker. The soldier arrives while the stun runs: at
    /// 0.8 seconds the zombie has not looked for it, and at 2 seconds the stun is over and the
    /// search has found it.
    /// </summary>
    [Fact]
    public void Stun_OnceAtATime_WithMarker_AndStopsSearching()
    {
        using var f = new UnitFixture();
        f.RemoveLaneBuildings();
        var z = f.Zombie(0, Far);
        z.getStun(1f);
        z.getStun(1f);
        Assert.True(z.Stun);
        Assert.Single(z.Owner.Children, c => c.Name == "VFXStun");
        f.Soldier(z.Position + new Vector3(0, 0, -4));
        f.Host.RunSeconds(0.8f);
        Assert.Null(z.targetSoldier);
        f.Host.RunSeconds(1.2f);
        Assert.False(z.Stun);
        Assert.NotNull(z.targetSoldier);
        Assert.DoesNotContain(z.Owner.Children, c => c.Name == "VFXStun");
    }

    [Fact]
    public void Death_PaysOnce_ReportsOnce_AndTheDeathClipRemovesIt()
    {
        using var f = WithCounter();
        // The gold baseline is taken after two steps, so that nothing done at start-up is mistaken
        // for a reward.
        f.Host.Step(2);
        long gold0 = f.GM.GD.GoldCoins;
        int subscribers = GameManager.NukeSubscriberCount;
        var z = f.Zombie(0, Far);
        // The zombie subscribes to the nuke event as it spawns and must leave it at the moment of
        // death. The event is static, so a subscription left behind would outlive the zombie.
        Assert.Equal(subscribers + 1, GameManager.NukeSubscriberCount);
        var model = z.GetComponentInChildren<ZombieAnimationEvent>()!;
        float restY = model.Transform.LocalPosition.Y;
        f.Host.Step(30); // walking: its LateUpdate sleeps until the death clip
        Assert.Equal(restY, model.Transform.LocalPosition.Y);
        z.TakeDamage(1000, true);
        z.TakeDamage(1000, true); // a second lethal hit in the same frame
        Assert.True(z.ZombieDie);
        Assert.Equal(1, Reported(f));
        Assert.Equal(subscribers, GameManager.NukeSubscriberCount);
        // The death flag and the report are there at once, but the gold is read a few steps later.
        // A second payment would show as 30 instead of 15.
        f.Host.Step(3);
        Assert.Equal(gold0 + 15, f.GM.GD.GoldCoins);
        Assert.True(z.Owner.ActiveInHierarchy, "still playing its death");
        // This lands in the middle of the death clip, where the model has sunk and is partly
        // faded. The next 0.7 seconds carry it past the clip's end, where the object is destroyed.
        f.Host.RunSeconds(0.6f);
        Assert.True(model.Transform.LocalPosition.Y < restY - 0.1f, "sinks while dying");
        Assert.InRange(z.model!.Tint.A, 0.3f, 0.95f); // and fades
        f.Host.RunSeconds(0.7f);
        Assert.True(z.Owner.IsDestroyed);
        Assert.Equal(gold0 + 15, f.GM.GD.GoldCoins);
        Assert.Equal(1, Reported(f));
    }

    /// <summary>
    /// Type mode 1 scales stats by 1.6: 60 health becomes 96 and 8 damage becomes 12.8. A mini boss
    /// counts in both totals, so one zombie and one mini boss give ZombieDie 2 and BossDie 1, and
    /// the repeated hit adds nothing. In this mode the wave spawner receives no report.
    /// </summary>
    [Fact]
    public void Attacker_DeathCountsZombiesAndBosses_AndStatsScaleWithDifficulty()
    {
        using var f = WithCounter(GameMode.Attacker, typeMode: 1);
        var z = f.Zombie(0, Far);
        var mb = f.Zombie("Zombie/MiniBoss15", Far + new Vector3(20, 0, 0));
        Assert.Equal(60 * 1.6f, z.MaxHealth, 3);
        Assert.Equal(8 * 1.6f, z.damage, 3);
        z.TakeDamage(9999, false);
        mb.TakeDamage(9999, false);
        mb.TakeDamage(9999, false);
        Assert.Equal(2, f.GM.ZombieDie);
        Assert.Equal(1, f.GM.BossDie);
        Assert.Equal(0, Reported(f));
    }

    [Fact]
    public void Nuke_KillsEverySubscribedZombie_ThroughTheDeathPath()
    {
        using var f = WithCounter();
        // ToList is needed: the query spawns zombies as it is enumerated, so going through it
        // lazily would create four new ones each time. The X offsets run from -9 to 9 in steps of
        // 6.
        var zs = Enumerable.Range(0, 4).Select(i => f.Zombie(i % 2 == 0 ? 0 : 4, Far + new Vector3(i * 6 - 9, 0, 0))).ToList();
        GameManager.RaiseNukeEvent();
        Assert.All(zs, z => Assert.True(z.ZombieDie));
        Assert.Equal(4, Reported(f));
    }

    /// <summary>
    /// Negative damage is a heal. At full health it must leave health at the maximum, start no
    /// flash and create no number; numbers are compared with an earlier count, not with zero.
    /// </summary>
    [Fact]
    public void Heal_NegativeDamage_IsCappedAndShowsNoNumber()
    {
        using var f = new UnitFixture();
        var z = f.Zombie(0, Far);
        int before = f.W.FindObjectsOfType<DamageNumberControll>().Count;
        z.TakeDamage(-50, false);
        Assert.Equal(z.MaxHealth, z.health);
        Assert.Equal(before, f.W.FindObjectsOfType<DamageNumberControll>().Count);
        Assert.Equal(0, z.model!.Flash);
        z.TakeDamage(60.5f, false);
        Assert.Equal(0, z.health, 3);
    }

    /// <summary>
    /// Killing the ID 13 zombie creates two ID 0 walkers marked Spawn. Three zombies die in all but
    /// the spawner hears of one, the parent; counting the walkers too would give 3.
    /// </summary>
    [Fact]
    public void Split_ID13_MakesTwoUncountedWalkers()
    {
        using var f = WithCounter();
        var z = f.Zombie(13, Far);
        z.TakeDamage(9999, true);
        var spawned = f.W.FindObjectsOfType<Enemy>().Where(e => e.ID == 0).ToList();
        Assert.Equal(2, spawned.Count);
        Assert.All(spawned, e => Assert.True(e.Spawn));
        f.Host.Step(2);
        foreach (var e in spawned) e.TakeDamage(9999, true);
        Assert.Equal(1, Reported(f));
    }

    [Fact]
    public void Fuse_ID8_ExplodesAfterItsCooldown_HurtsAround_AndPaysNothing()
    {
        using var f = WithCounter();
        f.Host.Step(2);
        long gold0 = f.GM.GD.GoldCoins;
        var z = f.Zombie(8, Far);
        var near = f.Soldier(Far + new Vector3(12, 0, 0), health: 500);
        z.getStop(true); // no blows: only the blast may reach the soldier
        // With its agent off the zombie stays 12 units from the soldier, so the distance of the
        // blast does not depend on walking.
        z.meshAgent!.Enabled = false;
        // Taking 80% of its health leaves it alive at 20% and lights the fuse, with the timer at
        // its full cooldown.
        z.TakeDamage(z.MaxHealth * 0.8f, true);
        Assert.True(z.UseSkill);
        Assert.Equal(z.cooldownSkill, z.timeCooldownSkill);
        f.Host.RunSeconds(z.cooldownSkill + 0.2f);
        // The explosion is a separate end from a normal death: it reports once and costs the
        // soldier 100 of 500 health, but leaves ZombieDie false and pays no gold.
        Assert.True(z.Exploded);
        Assert.False(z.ZombieDie);
        Assert.Equal(400, near.health, 3);
        Assert.Equal(1, Reported(f));
        // During its death clip it keeps its health, so towers still see it as a target.
        Assert.True(z.health > 0);
        Assert.True(new TargetSearch.PlayerTowerRule().IsCandidate(z.Owner));
        z.TakeDamage(9999, true); // hits land, but no death follows: nothing more is reported or paid
        Assert.False(z.ZombieDie);
        f.Host.RunSeconds(1.5f);
        Assert.True(z.Owner.IsDestroyed);
        Assert.Equal(gold0, f.GM.GD.GoldCoins);
        Assert.Equal(1, Reported(f));
    }

    /// <summary>
    /// The hurt zombie goes down by 40 and ends 15 short of full, so exactly one heal of 25 has
    /// reached it. A second heal would fill it up and fail the test. Both patients are stopped so
    /// that they stay near the healer.
    /// </summary>
    [Fact]
    public void Healer_ID7_HealsHurtAlliesInRadius_NotFullOnes()
    {
        using var f = new UnitFixture();
        var hurt = f.Zombie(0, Far);
        var full = f.Zombie(0, Far + new Vector3(4, 0, 0));
        hurt.TakeDamage(40, true);
        hurt.getStop(true); full.getStop(true);
        var healer = f.Zombie(7, Far + new Vector3(-4, 0, 0));
        f.Host.Step(1);
        Assert.Equal(hurt.MaxHealth - 15, hurt.health, 3);
        Assert.Equal(full.MaxHealth, full.health);
        _ = healer;
    }

    /// <summary>
    /// The first lethal hit uses up respawnSkill and leaves a quarter of the maximum health, with
    /// no death flag. The second kills as usual, and the single report belongs to it.
    /// </summary>
    [Fact]
    public void Respawn_ID11_SurvivesExactlyOneLethalHit()
    {
        using var f = WithCounter();
        var z = f.Zombie(11, Far);
        z.TakeDamage(9999, true);
        Assert.False(z.ZombieDie);
        Assert.Equal(z.MaxHealth * 0.25f, z.health, 3);
        Assert.False(z.respawnSkill);
        z.TakeDamage(9999, true);
        Assert.True(z.ZombieDie);
        Assert.Equal(1, Reported(f));
    }

    [Fact]
    public void Burrow_ID12_HidesOnFirstTarget_SurfacesAfterThreeSeconds()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var z = f.Zombie(12, Far);
        var s = f.Soldier(Far + new Vector3(0, 0, -30));
        f.Host.RunUntil(() => z.tunnelSkill, 120);
        Assert.True(z.Stealth);
        var rule = new TargetSearch.SoldierSideRule(true);
        Assert.False(rule.IsCandidate(z.Owner));
        // Just over the three seconds of the burrow. Stealth ends then, while firsttunnelFound
        // stays set.
        f.Host.RunSeconds(3.1f);
        Assert.False(z.Stealth);
        Assert.True(z.firsttunnelFound);
        _ = s;
    }

    [Fact]
    public void HitWithoutTarget_AcceptsTheNearestBeyondVision_AndRalliesAllies()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var a = f.Zombie(0, Far);
        var b = f.Zombie(0, Far + new Vector3(8, 0, 0));
        var s = f.Soldier(Far + new Vector3(0, 0, -120));
        // Time for the regular search to run and pass over the soldier at 120 units. Without this
        // check the later match would not prove that the hit widened the search.
        f.Host.RunSeconds(0.6f);
        Assert.Null(a.targetSoldier);
        a.TakeDamage(5, true);
        Assert.True(a.gotAttackOutsideRange);
        f.Host.RunSeconds(0.6f);
        Assert.Same(s.Owner, a.targetSoldier);
        Assert.Same(s.Owner, b.targetSoldier);
        Assert.True(b.zomNeedHelp);
    }

    /// <summary>
    /// Compares the rally with an expected set worked out separately from the physics query. The
    /// seed fixes the layout, and idle is how many of the sixty allies are free to answer, from
    /// none to twelve.
    /// </summary>
    [Theory]
    [InlineData(21, 0)]
    [InlineData(22, 1)]
    [InlineData(23, 3)]
    [InlineData(24, 12)]
    public void Rally_CallsExactlyTheIdleAlliesWhoseColliderAndPlaceAreInReach(int seed, int idle)
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var rng = new Random(seed);
        var foe = f.Soldier(Far + new Vector3(0, 0, -400));
        var a = f.Zombie(0, Far);
        float reach = a.visionDistance;
        var allies = new List<Enemy>();
        // The allies are created without stepping, so none has moved before all are placed; one
        // step then starts them together.
        for (int i = 0; i < 60; i++) allies.Add(f.Zombie(DataAssets.ZombieTemplate(0), Far + new Vector3(rng.Next(-70, 71), 0, rng.Next(-70, 71)), step: false));
        f.Host.Step();
        // Many stand on the edge of the reach: their collider overlaps it, their place may not.
        foreach (var z in allies.Where(_ => rng.Next(3) == 0))
        {
            // About a third go on a ring around the caller, at the reach plus -0.2 to +0.2. The
            // random draws happen inside this loop, so adding or moving one changes the layout for
            // every seed.
            float yaw = rng.Next(360) * MathF.PI / 180;
            z.Position = a.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (reach + (rng.Next(5) - 2) * 0.1f);
        }
        // One ally loses its tag and another is destroyed. Either may still be drawn as idle, and
        // neither may be called.
        allies[0].Owner.Tag = Tags.Untagged;
        allies[1].Owner.Destroy();
        f.Host.Step();
        // Most are busy; a few (or none) are idle and would answer.
        var idleOnes = allies.OrderBy(_ => rng.Next()).Take(idle).ToHashSet();
        // The flag is true for a busy ally and false for an idle one. An answer therefore shows as
        // an idle ally whose flag has turned true.
        foreach (var z in allies) z.zomNeedHelp = !idleOnes.Contains(z);
        var cols = new List<Collider>();
        f.W.Physics.OverlapSphere(a.Position, reach, cols);
        // An ally must pass both tests: its collider touches the sphere and its position lies
        // within the reach. The list takes one entry per collider, so it relies on each ally
        // having a single one in the sphere.
        var expected = cols.Select(c => c.Owner).Where(o => o.Tag == Tags.Enemy).Select(o => o.GetComponent<Enemy>()!)
            .Where(e => e != null && e != a && idleOnes.Contains(e) && !EngineObject.Alive(e.targetSoldier)
                && Vector3.Distance(e.Position, a.Position) <= reach)
            .OrderBy(e => e.Owner.Id).ToList();
        // With 0 or 1 idle allies an empty result is legitimate. With 3 or more it would make the
        // comparison below prove nothing.
        Assert.True(idle < 3 || expected.Count > 0, "the layout puts some idle ally in reach");

        a.gotAttackOutsideRange = true;
        // Called directly, with no step since the expected set was built, so nobody has moved and
        // both sides see the same positions.
        a.UpdateTarget();

        Assert.Same(foe.Owner, a.targetSoldier);
        // Both lists are sorted by Id, so the order of the calls does not matter, but one ally too
        // many or too few fails.
        Assert.Equal(expected, allies.Where(z => idleOnes.Contains(z) && z.zomNeedHelp).OrderBy(e => e.Owner.Id).ToList());
        Assert.All(expected, z => Assert.Same(foe.Owner, z.targetSoldier));
    }

    /// <summary>
    /// StayBlock switches the search on and off. While it is false, a soldier only 10 units away is
    /// ignored.
    /// </summary>
    [Fact]
    public void BlockZone_StopsTheSearchOnLeaving_AndRestoresItTwoSecondsAfterEntering()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var z = f.Zombie(0, Far);
        z.StayBlock = false;
        f.Soldier(Far + new Vector3(0, 0, -10));
        f.Host.RunSeconds(1f);
        Assert.Null(z.targetSoldier);
        var zone = f.W.Create("Zone");
        zone.Tag = Tags.Block;
        zone.Position = Far;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(60, 10, 60) });
        // 1.5 seconds after the zone appears the flag is still down; at 2.7 seconds it is up,
        // which brackets the two-second delay. The search then gets 0.6 seconds to find the
        // soldier.
        f.Host.RunSeconds(1.5f);
        Assert.False(z.StayBlock);
        f.Host.RunSeconds(1.2f);
        Assert.True(z.StayBlock);
        f.Host.RunSeconds(0.6f);
        Assert.NotNull(z.targetSoldier);
        // Destroying the zone has to count as leaving it, and takes effect within two steps.
        f.W.Destroy(zone);
        f.Host.Step(2);
        Assert.False(z.StayBlock);
    }

    [Fact]
    public void Pickup_PaysOnce_EvenWithTwoContactsInOneStep()
    {
        using var f = new UnitFixture();
        f.Host.Step(2);
        long gold0 = f.GM.GD.GoldCoins;
        var o = f.W.Instantiate(Enemy.PickupCoin, Far, Quaternion.Identity);
        var drop = o.GetComponent<ItemDrop>()!;
        drop.EarnCoinDrop = 15;
        // Two calls with no step between them stand for two contacts in one step. The gold must
        // rise by 15, not 30.
        drop.Collect();
        drop.Collect();
        f.Host.Step(3);
        Assert.Equal(gold0 + 15, f.GM.GD.GoldCoins);
    }

    [Fact]
    public void DamageNumbers_ShowPositiveAmounts_YellowAboveFifty()
    {
        using var f = new UnitFixture();
        // Zero damage creates no number, so Spawn returns null and callers must allow for that.
        Assert.Null(DamageNumberControll.Spawn(f.W, Far, 0));
        var small = DamageNumberControll.Spawn(f.W, Far, 12.5f)!;
        var big = DamageNumberControll.Spawn(f.W, Far, 51)!;
        Assert.Equal("12.5", small.textMesh!.Text);
        Assert.Equal(DamageNumberControll.Yellow, big.textMesh!.Color);
        Assert.NotEqual(DamageNumberControll.Yellow, small.textMesh.Color);
        float y = small.Position.Y;
        f.Host.Step(5);
        Assert.True(small.Position.Y > y);
        f.Host.RunSeconds(1f);
        // Gone from view and kept in the pool: the next hit reuses one, shown afresh.
        Assert.False(small.Owner.ActiveInHierarchy);
        Assert.False(big.Owner.ActiveInHierarchy);
        // Either instance may come back. If it is the one that showed 51, its yellow colour, text
        // and age must all have been reset, which the asserts below check.
        var again = DamageNumberControll.Spawn(f.W, Far, 7)!;
        Assert.True(ReferenceEquals(again, small) || ReferenceEquals(again, big));
        Assert.True(again.Owner.ActiveInHierarchy);
        Assert.Equal("7", again.textMesh!.Text);
        Assert.NotEqual(DamageNumberControll.Yellow, again.textMesh.Color);
        Assert.Equal(0, again.textMesh.Age);
        f.Host.RunSeconds(1f);
        Assert.False(again.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void WalkingBackwardsInDefense_TurnsTheZombie_ButKeepsItsDestination()
    {
        using var f = WithCounter();
        f.Host.Step(2);
        // Well past the lane's start (the point walking backwards turns it to).
        var z = f.Zombie(0, new Vector3(0, 0, -40));
        f.Host.Step(3);
        z.WalkBackwardsEnemy();
        Assert.True(z.WalkBackward);
        // It may turn and stop, but its agent is never sent back to the lane's start.
        float start = Waypoints.points[0].Transform.Position.Z;
        // Checked on every step, because a destination that went back to the start only briefly
        // would be missed by a single check at the end. The margin of 10 keeps a point near the
        // start from passing.
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step(1);
            Assert.True(z.meshAgent!.Destination.Z < start - 10, $"destination {z.meshAgent.Destination} from {z.Position}");
        }
        // Walking backwards ends by itself: no call clears the flag here.
        f.Host.RunSeconds(2.5f);
        Assert.False(z.WalkBackward);
    }
}

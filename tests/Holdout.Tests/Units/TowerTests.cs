/*
 * Drives turrets through simulated frames and checks their shots, ammunition, upgrades, damage,
 * destruction and unit releases. Tests of shooting alone use a bare combat world; those that need
 * the fence, the manager's counts or music load a defense scene, and difficulty scaling runs on an
 * attack map. Each test places its turret from a template, usually runs a frame so that start-up
 * work is done, then changes fields and watches the result. Where a target set by hand must last
 * over many frames, the repeating UpdateTarget is cancelled first, so no search can replace it.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class TowerTests
{
    /// <summary>
    /// Each level adds half the base damage: 35 at level 3 is 35 * 2.5 = 87.5, so 88. The 15 at
    /// level 1 row gives 22.5 and expects 23, which truncation or rounding half to even would turn
    /// into 22.
    /// </summary>
    [Theory]
    [InlineData(15f, 2, 30)]
    [InlineData(15f, 1, 23)]
    [InlineData(20f, 0, 20)]
    [InlineData(35f, 3, 88)]
    [InlineData(60f, 9, 330)]
    public void TowerShot_CarriesLevelScaledDamage_RoundedUp(float baseDamage, int level, int expected)
    {
        using var c = new CombatWorld();
        var tower = c.W.Instantiate(TowerTemplates.Cannon, Vector3.Zero, Quaternion.Identity).GetComponent<Turret>()!;
        tower.damage = baseDamage;
        tower.level = level;
        var foe = c.Building(Tags.Enemy, new Vector3(0, 0, 20));
        c.Host.Step(1);
        // Shoot is called directly, so neither the fire countdown nor the turning of the barrel
        // decides whether a shell appears.
        tower.target = foe.Owner;
        tower.Shoot();

        var shot = c.W.FindObjectOfType<Bullet>()!;
        Assert.Equal(expected, shot.damage);
        Assert.Same(foe.Owner, shot.target);
    }

    [Fact]
    public void ReloadTower_FiresItsLastShell_ThenOnlyTurns_AndWarnsBelowAQuarter()
    {
        using var c = new CombatWorld();
        var tower = c.W.Instantiate(TowerTemplates.Mortar, Vector3.Zero, Quaternion.Identity).GetComponent<Turret>()!;
        tower.damage = 10;
        c.Host.Step(1);
        Assert.Equal(tower.maxAmmo, tower.ammo);
        Assert.False(tower.UILowAmmo!.ActiveSelf);

        // The warning limit is strict: exactly a quarter of the magazine stays quiet and one shell
        // left warns. Setammo follows each direct write to ammo, because the display is checked
        // straight afterwards with no frame in between.
        tower.ammo = tower.maxAmmo / 4;
        tower.Setammo();
        Assert.False(tower.UILowAmmo.ActiveSelf);
        tower.ammo = 1;
        tower.Setammo();
        Assert.True(tower.UILowAmmo.ActiveSelf);

        var foe = c.Building(Tags.Enemy, new Vector3(20, 0, 0), 10_000);
        // Without this the periodic search could swap or clear the target during the long run
        // below.
        tower.CancelInvoke(nameof(Turret.UpdateTarget));
        tower.target = foe.Owner;
        // A countdown of zero makes the last shell due at once.
        tower.fireCountdown = 0;
        // Shots told apart by creation number: a pooled shell is a new shot on each use.
        var seen = new HashSet<long>();
        // Ten simulated seconds at 60 frames each, sampled every frame so that a short-lived shell
        // isn't missed.
        for (int i = 0; i < 600; i++)
        {
            c.Host.Step(1);
            foreach (var b in c.W.FindObjectsOfType<Bullet>()) seen.Add(b.Owner.Id);
        }
        // One shell left means one shot only, and ammo must stop at 0 instead of going negative.
        Assert.Single(seen);
        Assert.Equal(0, tower.ammo);
        Assert.Equal(0f, tower.FillAmmo!.Fill);
        // Still turns to face the target (east).
        Assert.True(tower.partToRotate!.Transform.Forward.X > 0.9f);

        // The window is one firing period plus a tenth of a second, and exactly one shell may
        // leave in it. A countdown that had run out while empty would allow one shell at once and
        // another a period later, leaving maxAmmo - 2.
        tower.ammo = tower.maxAmmo;
        tower.Setammo();
        // The countdown stood still while empty: the next shell follows one period after the last.
        c.Host.RunSeconds(1f / tower.fireRate + 0.1f);
        Assert.Equal(tower.maxAmmo - 1, tower.ammo);
        Assert.False(tower.UILowAmmo.ActiveSelf);
    }

    [Fact]
    public void HQTower_AtLevelZero_NeitherTurnsNorFires()
    {
        using var c = new CombatWorld();
        var hq = c.W.Instantiate(DefenseTowers.HQTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<Turret>()!;
        var foe = c.Building(Tags.Enemy, new Vector3(20, 0, 0));
        c.Host.Step(1);
        hq.CancelInvoke(nameof(Turret.UpdateTarget));
        hq.target = foe.Owner;
        c.Host.RunSeconds(2);
        Assert.Null(c.W.FindObjectOfType<Bullet>());
        Assert.False(hq.HQTurret[0].ActiveSelf);

        // The upgrade takes the HQ from level 0 to 1, which shows its first turret model and
        // unlocks firing. The same target is kept, so the level is what changed.
        hq.UpgradeLevel("HQ");
        Assert.True(hq.HQTurret[0].ActiveSelf);
        // Labels read the stored level (the HQ-level requirement counts the same way).
        Assert.Equal("Lv 1", hq.textLevel!.Text);
        // Two frames suffice, so the first shot after the upgrade doesn't wait out a full firing
        // period.
        c.Host.Step(2);
        Assert.NotNull(c.W.FindObjectOfType<Bullet>());
    }

    /// <summary>
    /// The two rows sit on either side of the limit: at step 20 the hit is ignored, at 21 it
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void Fence_PassesDamageToTheManager_OnlyAfterTutorialStep20(int tutorial, bool hurts)
    {
        using var f = new DefenseFixture(gd => gd.SetTutorial(tutorial));
        var fence = f.Host.World.FindObjectsOfType<Turret>(true).Single(t => t.Fence);
        float before = f.GD.HPFence;
        float ownHealth = fence.health;
        // The 40 points come off the shared fence health, which must agree in the game data and
        // the manager. The turret's own health stays as it was, so it can't be used to tell how
        // damaged the fence is.
        fence.TakeDamage(40, false);
        f.Host.Step(1);
        Assert.Equal(hurts ? before - 40 : before, f.GD.HPFence);
        Assert.Equal(hurts ? before - 40 : before, f.GM.HPFence);
        Assert.Equal(ownHealth, fence.health);
        Assert.False(fence.Owner.IsDestroyed);
    }

    [Fact]
    public void DefenseScene_HasTheHQTowerAndTheFence_OnTheirPlots()
    {
        using var f = new DefenseFixture();
        var towers = f.Host.World.FindObjectsOfType<Turret>(true);
        // Single also fails if the scene builds a second HQ or fence.
        var hq = towers.Single(t => t.HQ);
        var fence = towers.Single(t => t.Fence);
        Assert.Equal("Plot 0", hq.Owner.Parent!.Name);
        Assert.Equal("Plot 1", fence.Owner.Parent!.Name);
        Assert.Equal(Tags.Soldier, hq.Owner.Tag);
        Assert.Equal(Tags.Soldier, fence.Owner.Tag);
        Assert.Equal(0, f.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void DestroyedTowers_EachCountOnceAsAKill()
    {
        using var f = new DefenseFixture();
        var w = f.Host.World;
        var zt = w.Instantiate(TowerTemplates.ZombieTower, new Vector3(0, 0, 80), Quaternion.Identity).GetComponent<Turret>()!;
        var cannon = w.Instantiate(TowerTemplates.Cannon, new Vector3(30, 0, 0), Quaternion.Identity).GetComponent<Turret>()!;
        f.Host.Step(1);
        int before = f.GM.ZombieDie;
        // The first hit overshoots by 5, yet health must end at 0. The second lands on a tower
        // already dead and must not count again, so these two hits and the cannon's exact kill add
        // 2, not 3.
        zt.TakeDamage(zt.health + 5, false);
        zt.TakeDamage(50, false);
        cannon.TakeDamage(cannon.health, true);
        Assert.Equal(before + 2, f.GM.ZombieDie);
        Assert.True(zt.Die);
        Assert.Equal(0f, zt.health);
        f.Host.Step(1);
        // The zombie tower is gone; the base's cannon stays as a wreck, silent until repaired.
        Assert.True(zt == null);
        Assert.True(cannon != null && cannon.Wrecked && !cannon.StatusShoot);
        // Hitting a wreck must not add another kill either.
        cannon.TakeDamage(10, true);
        Assert.Equal(before + 2, f.GM.ZombieDie);
        cannon.RepairWreck();
        Assert.False(cannon.Wrecked);
        Assert.True(cannon.health > 0 && cannon.StatusShoot);
    }

    /// <summary>
    /// Counts calls in place of the real arena closing, so the test sees how often it is asked for
    /// without its effects.
    /// </summary>
    private sealed class RecordingBlockWay : Holdout.Maps.BlockWay
    {
        public int Starts;
        public override void StartBlock() => Starts++;
    }

    [Fact]
    public void BossBarracks_ReleaseTheirBosses_AndOnlyTheLastClosesTheArena_WhileTheMusicTurns()
    {
        using var f = new DefenseFixture();
        var w = f.Host.World;
        // A template with nothing but a tag is enough to find and count the released bosses.
        f.Host.Engine.Assets.RegisterTemplate("Test/BossA", o => o.Tag = "TestBoss");
        var gate = w.Create("Arena");
        // The test never assigns the manager's blockWay; the code under test has to find this
        // object itself, as checked further down.
        gate.Tag = Tags.Block;
        var block = gate.AddComponent<RecordingBlockWay>();
        f.GM.SG = new SpawnGenerator
        {
            BarrackBoss = new()
            {
                new BossInBarracks { BossInBarrack = new() { "Test/BossA" } },
                new BossInBarracks { BossInBarrack = new() { "Test/BossA" } },
            },
        };
        var first = w.Instantiate(TowerTemplates.BossBarrack, new Vector3(0, 0, 70), Quaternion.Identity).GetComponent<Turret>()!;
        var last = w.Instantiate(TowerTemplates.BossBarrack, new Vector3(20, 0, 70), Quaternion.Identity).GetComponent<Turret>()!;
        // Each number picks an entry of the BarrackBoss list above, so it must be within that
        // list, and it is set before the barracks run their first frame.
        first.NumberBossBarrack = 0;
        last.NumberBossBarrack = 1;
        f.Host.Step(2);
        int kills = f.GM.ZombieDie;
        Assert.Null(w.FindWithTag("TestBoss"));
        Assert.NotEqual(SoundLibrary.BossMusic, f.Host.Engine.Audio.MusicClip);

        // This leaves 1 health, which must release nothing. The next point of damage destroys the
        // barracks, and the one after it must not release a second boss.
        first.TakeDamage(first.health - 1, false);
        Assert.Null(w.FindWithTag("TestBoss"));
        first.TakeDamage(1, false);
        first.TakeDamage(1, false);
        var bosses = w.FindObjectsWithTag("TestBoss");
        Assert.Single(bosses);
        Assert.Equal(new Vector3(0, 0, 70), bosses[0].Transform.Position);
        Assert.Equal(SoundLibrary.BossMusic, f.Host.Engine.Audio.MusicClip);
        Assert.Equal(0, block.Starts);
        Assert.Same(block, f.GM.blockWay);

        // The second barracks bring the total to two bosses and two kills, and only now is the
        // arena closed, once.
        last.TakeDamage(last.health, false);
        Assert.Equal(2, w.FindObjectsWithTag("TestBoss").Length);
        Assert.Equal(1, block.Starts);
        Assert.Equal(kills + 2, f.GM.ZombieDie);
        Assert.Equal(0, f.Host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The last row is a mode with no difficulty of its own, which falls back to a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.6f)] // HardMode in Data/DataZombie
    [InlineData(2, 2.5f)] // HellMode
    [InlineData(7, 1f)]
    public void ZombieTower_OnAnAttackMap_ScalesHealthAndDamageByDifficulty(int typeMode, float m)
    {
        using var f = new UnitFixture(GameMode.Attacker, typeMode);
        var t = f.W.Instantiate(TowerTemplates.ZombieTower, new Vector3(40, 0, 80), Quaternion.Identity).GetComponent<Turret>()!;
        // Read before the first frame, since scaling happens during it; a later reading would
        // compare scaled values with themselves.
        float hp = t.health, dmg = t.damage;
        f.Host.Step(1);
        Assert.Equal(hp * m, t.health, 3);
        Assert.Equal(dmg * m, t.damage, 3);
        // A player tower is never scaled.
        var c = f.W.Instantiate(TowerTemplates.Cannon, new Vector3(-40, 0, 80), Quaternion.Identity).GetComponent<Turret>()!;
        float chp = c.health;
        f.Host.Step(1);
        Assert.Equal(chp, c.health);
    }

    [Fact]
    public void Watcher_GivesOneKnockBackShotPerCooldown()
    {
        using var c = new CombatWorld();
        var tower = c.W.Instantiate(TowerTemplates.Cannon, Vector3.Zero, Quaternion.Identity).GetComponent<Turret>()!;
        tower.Watcher = true;
        // At 2 shots a second, 11 seconds give about 22 shots. A knock-back shot waits for the 3
        // second cooldown and then for the next shot, up to half a second more, so gaps run from 3
        // to about 3.5 seconds; the limits below add a little slack.
        tower.cooldownSkill = 3f;
        tower.fireRate = 2f;
        tower.Reload = false;
        var foe = c.Building(Tags.Enemy, new Vector3(0, 0, 25), 1_000_000);
        c.Host.Step(1);
        tower.CancelInvoke(nameof(Turret.UpdateTarget));
        tower.target = foe.Owner;
        var shots = new List<(double at, bool back)>();
        // A shot is one use of a pooled shell: told apart by its creation number, not the instance.
        var seen = new HashSet<long>();
        for (int i = 0; i < 60 * 11; i++)
        {
            c.Host.Step(1);
            foreach (var b in c.W.FindObjectsOfType<Bullet>())
                if (seen.Add(b.Owner.Id)) shots.Add((c.W.Time.Time, b.WalkBackwards));
        }
        var back = shots.Where(s => s.back).Select(s => s.at).ToList();
        Assert.InRange(shots.Count, 20, 23);
        Assert.Equal(3, back.Count);
        for (int i = 1; i < back.Count; i++) Assert.InRange(back[i] - back[i - 1], 2.99, 3.6);
    }

    [Fact]
    public void ZombieBarrack_ReleasesALaneWalkerEveryPeriod_AndCountsIt()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var w = f.Host.World;
        var barrack = w.Instantiate(TowerTemplates.ZombieBarrack, new Vector3(0, 0, 90), Quaternion.Identity).GetComponent<Turret>()!;
        barrack.StartWayPoint = 3;
        // Setting both to 2 makes the first release wait a full period too: walkers come at about
        // 2 and 4 seconds, and the extra 0.1 lets the second one through.
        barrack.TimeSpawn = barrack.CountSpawn = 2f;
        f.Host.Step(1);
        // Both starting counts are read after the barracks' first frame, so only the timed run
        // adds to them.
        int total = f.GM.TotalZombie;
        int before = w.FindObjectsOfType<Enemy>().Count;
        f.Host.RunSeconds(4.1f);
        // Spawn marks zombies released by others; the overall count must rise by the same two, and
        // each walker takes over the barracks' starting waypoint.
        var released = w.FindObjectsOfType<Enemy>().Where(e => e.Spawn).ToList();
        Assert.Equal(before + 2, w.FindObjectsOfType<Enemy>().Count);
        Assert.Equal(2, released.Count);
        Assert.All(released, e => Assert.Equal(3, e.StartWayPoint));
        Assert.Equal(total + 2, f.GM.TotalZombie);
        Assert.Null(barrack.target);
    }
}

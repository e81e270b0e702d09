/*
 * Tests the hero in a running Defense scene: guns and their specials, target search, dash, damage,
 * death and revival, walking, the gun panel and the camera. HeroFixture builds the scene,
 * optionally edits the stored game data first, and places zombies that do not act. Many gun tests
 * call Hold, Shoot and UltiActivate directly and read the HeroShot objects before a frame runs;
 * tests of timers and movement advance the host's clock instead. Levels in the gun tables count
 * from 0, while research starts at −1.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;
using Holdout.Units;

namespace Holdout.Tests.Hero;

/// <summary>The Defense scene with its hero, plus helpers to place dummies.</summary>
internal sealed class HeroFixture : IDisposable
{
    public DefenseFixture F { get; }
    /// <summary>
    /// The callback changes stored data that the hero reads at start, such as health, gun levels
    /// and research, so these values cannot be set this way later.
    /// </summary>
    public HeroFixture(Action<GameData>? prepare = null)
    {
        F = new DefenseFixture(prepare, "skip-tutorial");
    }
    /// <summary>
    /// These forward on each access and keep nothing themselves, so the fixture holds no object of
    /// an old scene when a test loads the scene again.
    /// </summary>
    public HeadlessHost Host => F.Host;
    public GameManager GM => F.GM;
    public PlayerCon Hero => GM.Pcon!;
    public World World => Host.World;

    /// <summary>A standing zombie (its own behaviour switched off) at an offset from the hero.</summary>
    public Enemy Spawn(Vector3 offset, Action<Enemy>? set = null)
    {
        var o = World.Create("Zombie");
        o.Tag = Tags.Enemy;
        o.Transform.Position = Hero.Position + offset;
        var e = o.AddComponent<Enemy>();
        // Switching the component off keeps the zombie where it was placed, while TakeDamage and
        // Stealth still work on it.
        e.Enabled = false;
        e.MaxHealth = e.health = 1000;
        // Runs last so that a test can override the defaults, for example with zero health or
        // stealth.
        set?.Invoke(e);
        return e;
    }

    /// <summary>A zombie building at an offset from the hero.</summary>
    public Turret SpawnBuilding(Vector3 offset)
    {
        var o = World.Create("Barrack");
        o.Tag = Tags.Enemy;
        o.Transform.Position = Hero.Position + offset;
        var t = o.AddComponent<Turret>();
        t.enemyTag = Tags.Soldier;
        return t;
    }

    /// <summary>
    /// Reads the static gun table, so it needs a game that has been set up, which the constructor
    /// sees to.
    /// </summary>
    public DataGuns Gun(int id) => GameManager._dataGuns!.dataGuns[id];

    /// <summary>Holds gun <paramref name="id"/> at level 0 and aims at <paramref name="target"/>.</summary>
    public void Hold(int id, Enemy? target = null)
    {
        Hero.changeGuns(id, false, 0);
        // Sets the target directly, past the range search, so that Shoot can follow at once
        // without a frame in between. With no target given, the hero's current one is left alone.
        if (target != null) Hero.target = target.Owner;
    }

    /// <summary>
    /// Tests read the last entry as the newest shot, so they depend on the order in which the world
    /// returns its objects.
    /// </summary>
    public List<HeroShot> Shots() => World.FindObjectsOfType<HeroShot>();

    /// <summary>
    /// The step lets the destruction take effect, so that the next call of Shots sees new shots
    /// only. It also moves the hero's timers on by one frame.
    /// </summary>
    public void ClearShots() { foreach (var s in Shots()) World.Destroy(s.Owner); Host.Step(); }

    public void Dispose() => F.Dispose();
}

public class HeroGunTests
{
    /// <summary>
    /// Gives 18 cases, six guns at levels 0, 2 and 5, so a gun's table must have at least six
    /// entries in each column.
    /// </summary>
    public static TheoryData<int, int> GunLevels()
    {
        var d = new TheoryData<int, int>();
        for (int g = 0; g < 6; g++) foreach (int l in new[] { 0, 2, 5 }) d.Add(g, l);
        return d;
    }

    /// <summary>
    /// Range is the table's value plus 20, and the circle is drawn at a fiftieth of it: a table
    /// range of 30 would give 50 and a scale of 1. The table holds shots per second, so the
    /// countdown is its inverse.
    /// </summary>
    [Theory]
    [MemberData(nameof(GunLevels))]
    public void GunStats_FollowTheTableAtTheLevel(int gun, int level)
    {
        using var h = new HeroFixture();
        var rec = h.Gun(gun);
        h.Hero.gunSetting(rec, level);
        Assert.Equal(rec.Name, h.Hero.gunname);
        Assert.Equal(rec.damages[level], h.Hero.gundamage);
        Assert.Equal(rec.gunranges[level] + 20, h.Hero.playerRange);
        Assert.Equal(h.Hero.playerRange, h.Hero.range);
        // No research yet (levels −1): the base damage adds nothing and the rate is the table's.
        Assert.Equal(MathF.Ceiling(rec.damages[level]), h.Hero.playerDamage);
        Assert.Equal(1f / rec.fireRates[level], h.Hero.fireCountdownMax, 4);
        Assert.Equal(h.Hero.range / 50f, h.Hero.damageRangeCircle!.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Research level 0 is already the first step. On a gun of damage 5 and rate 2 it gives 10 and
    /// 2.2, and level 1 gives 15 and 2.4; the countdown is one over the rate.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10f, 1 / 2.2f)]
    [InlineData(1, 1, 15f, 1 / 2.4f)]
    public void ResearchRaisesDamageAndRate(int r0, int r3, float damage, float interval)
    {
        using var h = new HeroFixture(gd => { gd._LevelResearch[0] = r0; gd._LevelResearch[3] = r3; });
        var gun = new DataGuns { Name = "Test", damages = [5], fireRates = [2], gunranges = [10] };
        h.Hero.gunSetting(gun, 0);
        Assert.Equal(damage, h.Hero.playerDamage);
        Assert.Equal(interval, h.Hero.fireCountdownMax, 4);
    }

    [Fact]
    public void RunStartsWithThePistolAtLevelZero_StoredGunKept()
    {
        // Gun 3 and a pistol level of 4 are stored, but neither may reach the run: the hero holds
        // the pistol with its level 0 damage, and GunID still reads 3 afterwards.
        using var h = new HeroFixture(gd => { gd.SetGunID(3); gd._GunLevel[0] = 4; });
        Assert.Equal("Pistol", h.Hero.gunname);
        Assert.Equal(h.Gun(0).damages[0], h.Hero.gundamage);
        Assert.Equal(3, h.F.GD.GunID);
        Assert.NotNull(h.Hero.gunTemp);
        Assert.Equal("Pistol", h.Hero.gunTemp!.Name);
    }

    [Fact]
    public void ShortSetting_UsesStoredLevel_WithoutSkillBonuses()
    {
        using var h = new HeroFixture(gd => gd._GunLevel[1] = 3);
        h.Hero.skillRange = 7;
        // The call with only an id takes the level from the stored data and writes GunID, unlike
        // the call in Hold that names its level. The skill range of 7 set above must not show up
        // in the range.
        h.Hero.changeGuns(1);
        Assert.Equal(1, h.F.GD.GunID);
        Assert.Equal("Rifle", h.Hero.gunTemp!.Name);
        Assert.Equal(h.Gun(1).damages[3], h.Hero.gundamage);
        Assert.Equal(h.Gun(1).gunranges[3] + 20, h.Hero.range);
    }

    [Fact]
    public void Rifle_EveryTenthShotStuns_AndEveryShotDuringSpecial()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 10));
        h.Hold(1, z);
        var stuns = new List<bool>();
        // No frame runs in this loop, so the shots pile up and the last one is the one just fired.
        for (int i = 0; i < 10; i++) { h.Hero.Shoot(); stuns.Add(h.Shots()[^1].Stun); }
        Assert.Equal(Enumerable.Repeat(false, 9).Append(true), stuns);
        h.Hero.UltiActivate();
        Assert.True(h.Hero.RifleUlti);
        // By the count of ten, these two shots would be plain, so their stun can come only from
        // the special.
        h.Hero.Shoot();
        h.Hero.Shoot();
        Assert.All(h.Shots().TakeLast(2), s => Assert.True(s.Stun));
    }

    [Fact]
    public void Shotgun_FiresSpreadPellets_MoreDuringSpecial()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 8));
        h.Hold(2, z);
        h.Hero.Shoot();
        // Sorting makes the check independent of the order in which the pellets are created.
        Assert.Equal(new[] { -5f, 0f, 5f }, h.Shots().Select(s => s.spread).OrderBy(x => x));
        // Removes the first three pellets, so that the seven of the special are counted alone.
        h.ClearShots();
        h.Hero.UltiActivate();
        h.Hero.Shoot();
        Assert.Equal(new[] { -10f, -7f, -5f, 0f, 5f, 7f, 10f }, h.Shots().Select(s => s.spread).OrderBy(x => x));
        Assert.All(h.Shots(), s => Assert.Equal((int)h.Hero.playerDamage, s.damage));
    }

    [Fact]
    public void Shots_AreReused_AndAReusedShotKeepsNothingOfItsLastUse()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 10));
        h.Hold(1, z);
        h.Hero.UltiActivate();
        h.Hero.Shoot();
        var stunning = h.Shots()[^1];
        Assert.True(stunning.Stun);
        h.ClearShots();
        h.Host.Step();
        // Kept counts the idle shots of this template; one must be waiting there for the next
        // volley to reuse.
        Assert.True(h.World.Pools.Kept(HeroShot.Template) >= 1);

        h.Hold(2, z);
        h.Hero.Shoot();
        var pellets = h.Shots();
        // Compares by reference: the very object that stunned as a rifle shot now flies as a
        // pellet, so its stun flag and spread must have been set afresh.
        Assert.Contains(stunning, pellets);
        Assert.All(pellets, s => Assert.False(s.Stun));
        Assert.Equal(new[] { -5f, 0f, 5f }, pellets.Select(s => s.spread).OrderBy(x => x));
    }

    [Fact]
    public void Sniper_ArmedShotDealsTenfoldOnce_ThenCoolsDown()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 20));
        h.Hold(3, z);
        // Damage on a shot is a whole number, so the expected values start from the truncated
        // playerDamage.
        int d = (int)h.Hero.playerDamage;
        h.Hero.UltiActivate();
        h.Hero.Shoot();
        Assert.Equal(10 * d, h.Shots()[^1].damage);
        // The shot itself uses up the special and starts the full cooldown; no time has to pass.
        Assert.False(h.Hero.SniperUlti);
        Assert.Equal(h.Hero.sniperCooldownMax, h.Hero.sniperCooldown);
        // Cooling: arming fails, shots are normal or a double critical.
        h.Hero.UltiActivate();
        Assert.False(h.Hero.SniperUlti);
        for (int i = 0; i < 20; i++) h.Hero.Shoot();
        // The tenfold shot is still in the list, as no frame has run, and is skipped. Criticals
        // come by chance, so either d or 2d is accepted for the rest.
        Assert.All(h.Shots().Skip(1), s => Assert.Contains(s.damage, new[] { d, 2 * d }));
    }

    [Fact]
    public void Gatling_DoublesDamageDuringSpecial()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 10));
        h.Hold(5, z);
        int d = (int)h.Hero.playerDamage;
        h.Hero.Shoot();
        h.Hero.UltiActivate();
        h.Hero.Shoot();
        Assert.Equal(new[] { d, 2 * d }, h.Shots().Select(s => s.damage).OrderBy(x => x));
    }

    [Fact]
    public void Flamethrower_SpecialDoublesReach_AndShootsFlames()
    {
        using var h = new HeroFixture();
        h.Hold(4);
        // Half as far again as the normal reach: out of range before the special and inside the
        // doubled range during it.
        var z = h.Spawn(new Vector3(0, 0, h.Hero.range * 1.5f));
        h.Hero.UpdateTarget();
        Assert.Null(h.Hero.target);
        h.Hero.UltiActivate();
        h.Hero.UpdateTarget();
        Assert.Same(z.Owner, h.Hero.target);
        h.Hero.Shoot();
        // The object's name lacks the folder, so it is put back before comparing with the template
        // path.
        Assert.Equal(HeroShot.FlameTemplate, "PlayerGuns/" + h.Shots()[^1].Owner.Name);
    }

    [Fact]
    public void Pistol_HasNoSpecial()
    {
        using var h = new HeroFixture();
        // The run starts with the pistol, so the press only changes the button's colour.
        h.Hero.UltiActivate();
        Assert.False(h.Hero.UltiRunning);
        Assert.Equal(PlayerCon.UltiBusy, h.Hero.UltiButton!.Color);
    }

    [Fact]
    public void Special_RunsFiveSeconds_ThenCoolsDown_OnlyWhileItsGunIsHeld()
    {
        using var h = new HeroFixture();
        h.Hold(1);
        h.Hero.UltiActivate();
        // Just past the five seconds of the special; the cooldown then starts near 20 and has
        // barely begun to fall.
        h.Host.RunSeconds(5.1f);
        Assert.False(h.Hero.RifleUlti);
        Assert.InRange(h.Hero.riflecooldown, 19f, 20f);
        h.Hero.UltiActivate();
        Assert.False(h.Hero.RifleUlti);
        float frozen = h.Hero.riflecooldown;
        // With the pistol in hand the rifle's cooldown must stand still, to the exact value, for
        // the whole three seconds.
        h.Hold(0);
        h.Host.RunSeconds(3);
        Assert.Equal(frozen, h.Hero.riflecooldown);
        h.Hold(1);
        // Longer than the 20 seconds that can be left at most, so the special is ready again.
        h.Host.RunSeconds(21);
        h.Hero.UltiActivate();
        Assert.True(h.Hero.RifleUlti);
    }

    [Fact]
    public void TemporaryGun_FallsBackWhenItsTimeIsUp()
    {
        using var h = new HeroFixture(gd => gd.SetGunID(2));
        // Gives the temporary gun two seconds; the 2.2 seconds run below go just past that.
        h.Hero.temporaryGunTimer = 2;
        h.GM.TemporaryGunChange(5, true, 1);
        Assert.Equal("GatelingGun", h.Hero.gunname);
        Assert.Equal(h.Gun(5).damages[1], h.Hero.gundamage);
        h.Host.RunSeconds(2.2f);
        Assert.False(h.Hero.temporaryGuns);
        // The fallback is the stored gun 2, which the temporary change must not have overwritten.
        Assert.Equal("Shotgun", h.Hero.gunname);
        Assert.Equal(2, h.F.GD.GunID);
    }

    [Fact]
    public void Shots_FlyToTheTarget_AndHurtIt()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 12));
        // Here the hero finds the target and fires by itself. The loss must be a whole multiple of
        // the shot damage, so no partial hit is let through.
        h.Host.RunSeconds(2);
        float lost = 1000 - z.health;
        Assert.True(lost >= 2 * h.Hero.playerDamage);
        Assert.Equal(0, lost % (int)h.Hero.playerDamage);
        HeroTargets.Hit(z.Owner, 7, stun: true);
        Assert.True(z.Stun);
        var tower = h.SpawnBuilding(new Vector3(0, 0, 200));
        float before = tower.health;
        // A building takes the damage of a stunning hit like any other. No frame runs between the
        // two readings of its health, so the 7 comes from this call alone.
        HeroTargets.Hit(tower.Owner, 7, stun: true);
        Assert.Equal(before - 7, tower.health);
    }
}

/// <summary>
/// Tests which object UpdateTarget chooses. They call it directly after placing dummies, so the
/// result does not depend on when the hero's own search runs.
/// </summary>
public class HeroAimTests
{
    [Fact]
    public void PicksTheNearestLiveVisibleEnemyInRange()
    {
        // The three nearest are ruled out in different ways: stealth at 3, zero health at 3, and
        // killed through TakeDamage at 4. Of the two left, 10 beats 12.
        using var h = new HeroFixture();
        h.Spawn(new Vector3(0, 0, 3), e => e.Stealth = true);
        h.Spawn(new Vector3(3, 0, 0), e => e.health = 0);
        h.Spawn(new Vector3(-4, 0, 0), e => e.TakeDamage(e.health, false));
        var mid = h.Spawn(new Vector3(0, 0, 10));
        h.Spawn(new Vector3(-12, 0, 0));
        h.Hero.UpdateTarget();
        Assert.Same(mid.Owner, h.Hero.target);
    }

    [Fact]
    public void NothingInRange_NoTarget_AndATieKeepsTheFirst()
    {
        using var h = new HeroFixture();
        h.Spawn(new Vector3(0, 0, h.Hero.range + 1));
        h.Hero.UpdateTarget();
        Assert.Null(h.Hero.target);
        // Two zombies stand 5 away on opposite sides. An equal distance must not replace the one
        // already found, or the target would depend on the last one looked at.
        var first = h.Spawn(new Vector3(5, 0, 0));
        h.Spawn(new Vector3(-5, 0, 0));
        h.Hero.UpdateTarget();
        Assert.Same(first.Owner, h.Hero.target);
    }

    [Fact]
    public void BuildingIsATarget_ButAStealthedZombieOnItIsNot()
    {
        using var h = new HeroFixture();
        var barrack = h.SpawnBuilding(new Vector3(0, 0, 8));
        h.Hero.UpdateTarget();
        Assert.Same(barrack.Owner, h.Hero.target);
        // A live zombie decides on its own object: stealthed, it is skipped even with a building on it.
        var hidden = h.Spawn(new Vector3(0, 0, 4), e => e.Stealth = true);
        hidden.Owner.AddComponent<Turret>();
        h.Hero.UpdateTarget();
        Assert.Same(barrack.Owner, h.Hero.target);
    }

    [Fact]
    public void DyingTarget_StopsFiringBeforeTheNextSearch()
    {
        using var h = new HeroFixture();
        var z = h.Spawn(new Vector3(0, 0, 10));
        h.Hero.UpdateTarget();
        h.Host.Step();
        z.TakeDamage(z.health, false);
        Assert.True(z.ZombieDie);
        // Clears the shots already in the air, so that one found after 0.4 s must have been fired
        // at the dying zombie.
        h.ClearShots();
        h.Host.RunSeconds(0.4f);
        Assert.Empty(h.Shots());
    }
}

public class HeroBodyTests
{
    [Fact]
    public void Dash_ButtonStartsIt_CooldownBlocksASecond()
    {
        using var h = new HeroFixture();
        h.Hero.playerDash();
        Assert.Equal(0.5f, h.Hero.DashTime);
        Assert.Equal(h.Hero.DashCooldownMax, h.Hero.DashCooldown);
        h.Host.RunSeconds(0.6f);
        Assert.False(h.Hero.isDashing);
        h.Hero.playerDash();
        // The call during the cooldown must leave the dash time spent, with no error and no new
        // dash.
        Assert.True(h.Hero.DashTime <= 0);
        h.Host.RunSeconds(h.Hero.DashCooldownMax);
        // A full icon means the dash is ready again.
        Assert.Equal(1f, h.Hero.DashIcon!.FillAmount);
        h.Hero.playerDash();
        Assert.Equal(0.5f, h.Hero.DashTime);
    }

    [Fact]
    public void Dash_SpaceKeyStartsAShortOne_AndMovesTheHero()
    {
        using var h = new HeroFixture();
        var start = h.Hero.Position;
        h.Host.Engine.Input.SetKey("Space", true);
        h.Host.Step();
        // The key is held for a single frame, enough to start the dash. It must be over after 0.3
        // s, sooner than the 0.5 s dash of the button.
        h.Host.Engine.Input.SetKey("Space", false);
        Assert.True(h.Hero.isDashing || h.Hero.DashTime > 0);
        h.Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(start, h.Hero.Position) > 2f);
        Assert.False(h.Hero.isDashing);
    }

    [Fact]
    public void DamageAndHeals_AreIgnoredWhileDashing()
    {
        using var h = new HeroFixture(gd => gd.SetHPPlayer(50));
        h.Hero.playerDash();
        h.Host.Step();
        Assert.True(h.Hero.isDashing);
        // (Standing still in the base heals a little; take the level as it is now.)
        float hp = h.GM.HPPlayer;
        h.Hero.TakeDamage(20, false);
        h.Hero.TakeDamage(-20, false);
        Assert.Equal(hp, h.GM.HPPlayer);
        h.Host.RunSeconds(0.6f);
        hp = h.GM.HPPlayer;
        // Damage is rounded up to a whole point, so 19.2 costs 20. The health was read again just
        // before, since standing in the base may have changed it.
        h.Hero.TakeDamage(19.2f, true);
        Assert.Equal(hp - 20, h.GM.HPPlayer);
    }

    [Fact]
    public void Hit_FlashesAndFiresHit_HealOnlyShowsItsNumber()
    {
        using var h = new HeroFixture(gd => gd.SetHPPlayer(50));
        float hp = h.GM.HPPlayer;
        // Negative damage is a heal. It raises health and must not put the animation into Hit.
        h.Hero.TakeDamage(-5, false);
        Assert.False(h.Hero.playerAnim!.State == "Hit");
        Assert.Equal(hp + 5, h.GM.HPPlayer);
        h.Hero.TakeDamage(5, false);
        Assert.Equal("Hit", h.Hero.playerAnim.State);
        Assert.Contains(h.Hero.Owner.GetComponentsInChildren<Visual>(), v => v.Flash > 0);
        // After one heal and one hit there must be exactly one object of each number type; Single
        // fails on none as well as on two.
        Assert.Single(h.World.FindObjectsOfType<FloatingNumber>());
        Assert.Equal("5", h.World.FindObjectsOfType<DamageNumberControll>().Single().textMesh!.Text);
    }

    [Fact]
    public void HeroAtZero_HitAgain_DiesOnce()
    {
        using var h = new HeroFixture(gd => gd.SetHPPlayer(5));
        var audio = h.Host.Engine.Audio.PlayCounts;
        // One point more than the hero has, and the health must still end at 0, not below.
        h.Hero.TakeDamage(h.GM.HPPlayer + 1, false);
        Assert.True(h.Hero.IsDead);
        Assert.Equal(0, h.Hero.Speed);
        Assert.False(h.Hero.gunPivot!.ActiveSelf);
        // Once dead, a hit, a direct PlayerDie and a heal must change nothing: both sounds stay at
        // one play and the health stays at 0.
        h.Hero.TakeDamage(10, false);
        h.Hero.PlayerDie();
        h.Hero.TakeDamage(-30, false);
        Assert.Equal(1, audio.GetValueOrDefault(SoundLibrary.HeroDeath));
        Assert.Equal(1, audio.GetValueOrDefault(SoundLibrary.SoldierDie));
        Assert.Equal(0, h.GM.HPPlayer);
        Assert.True(h.Hero.Immortal);
    }

    [Fact]
    public void Revival_GivesFiveSecondsOfImmunity()
    {
        using var h = new HeroFixture(gd => gd.SetHPPlayer(5));
        h.Hero.TakeDamage(h.GM.HPPlayer + 1, false);
        // With false, this call brings the hero back, in spite of its name: it restores speed, gun
        // and health and starts the immunity.
        h.GM.PlayerDie(false);
        Assert.False(h.Hero.IsDead);
        Assert.True(h.Hero.ImmortalCount);
        Assert.Equal(h.Hero.MaxSpeed, h.Hero.Speed);
        Assert.True(h.Hero.gunPivot!.ActiveSelf);
        float full = h.GM.HPPlayer;
        h.Hero.TakeDamage(30, false);
        Assert.Equal(full, h.GM.HPPlayer);
        // Just past five seconds, after which the same hit of 30 counts in full.
        h.Host.RunSeconds(5.1f);
        Assert.False(h.Hero.Immortal);
        Assert.False(h.Hero.ImmortalCount);
        h.Hero.TakeDamage(30, false);
        Assert.Equal(full - 30, h.GM.HPPlayer);
    }

    [Fact]
    public void Stun_HoldsTheHeroForASecond()
    {
        using var h = new HeroFixture();
        h.Hero.StunPlayer();
        Assert.True(h.Hero.Stun);
        // The key stays down through the whole test, so the hero moves as soon as the stun ends:
        // still held at 0.5 s, free by 1.2 s.
        h.Host.Engine.Input.SetKey("W", true);
        var start = h.Hero.Position;
        h.Host.RunSeconds(0.5f);
        Assert.Equal(start, h.Hero.Position);
        h.Host.RunSeconds(0.7f);
        Assert.False(h.Hero.Stun);
        h.Host.Step(5);
        Assert.True(h.Hero.Position.Z > start.Z);
    }

    [Fact]
    public void Walking_GoesScreenUp_StopsAtBuildings_AndObeysTheBan()
    {
        using var h = new HeroFixture();
        var wall = h.World.Create("Wall");
        wall.Transform.Position = h.Hero.Position + new Vector3(0, 0, 6);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 4, 1);
        box.Center = new Vector3(0, 2, 0);
        // The collider was added after the scene was built, so the physics world is told to take
        // it in before the hero walks.
        h.World.Physics.Invalidate();
        var start = h.Hero.Position;
        h.Host.Engine.Input.SetKey("W", true);
        h.Host.RunSeconds(2);
        Assert.True(h.Hero.Walk);
        // The wall is 1 thick and centred 6 ahead, so its near face is at 5.5; the hero has to
        // stop short of that but get at least 3 units on.
        Assert.InRange(h.Hero.Position.Z, start.Z + 3, start.Z + 5.5f);
        Assert.Equal(start.X, h.Hero.Position.X, 2);
        h.GM.cantWalk = true;
        h.Host.Engine.Input.SetKey("W", false);
        // Walks away from the wall, where nothing blocks the way, so only the ban can keep the
        // hero in place.
        h.Host.Engine.Input.SetKey("S", true);
        var held = h.Hero.Position;
        h.Host.RunSeconds(0.5f);
        Assert.Equal(held, h.Hero.Position);
        Assert.False(h.Hero.Walk);
    }

    [Fact]
    public void WalkingBan_FollowsTheTutorialPanel()
    {
        using var h = new HeroFixture();
        var panel = h.World.Create("TutorialPanel");
        // The panel is made inactive before the component is added, so that both flags are set by
        // the time it is first enabled. Showing it then bans walking and hiding it lifts the ban.
        panel.SetActive(false);
        var ban = panel.AddComponent<CantWalkPlayerOnOff>();
        ban.Enable = ban.Disable = true;
        panel.SetActive(true);
        Assert.True(h.GM.cantWalk);
        panel.SetActive(false);
        Assert.False(h.GM.cantWalk);
    }

    [Fact]
    public void HeroStoredDead_StaysDownAtStart()
    {
        // The stored health of 0 alone must put the hero down, with no hit needed.
        using var h = new HeroFixture(gd => gd.SetHPPlayer(0));
        Assert.True(h.Hero.IsDead);
        Assert.Equal(0, h.Hero.Speed);
    }

    [Fact]
    public void InDefense_ZombiesSkipTheHero()
    {
        using var h = new HeroFixture();
        Assert.True(h.Hero.IsOutsideDefense);
    }
}

public class HeroPanelTests
{
    [Fact]
    public void GunPanel_ShowsPartsAndStats_UpgradeOnlyWhenAffordable()
    {
        // One part is just what the rifle needs at level 0, hence "1/1". The upgrade spends it,
        // and the next level asks for two, so the text turns to "0/2" and the button hides.
        using var h = new HeroFixture(gd => { gd._GunHave[1] = 1; gd._GunHave[2] = 0; });
        Assert.True(h.Host.Click(HeroHud.GunsButtonName));
        var panel = h.World.Ui.Find(HeroHud.GunPanelName)!;
        Assert.True(panel.Visible);
        var rifle = h.World.FindObjectsOfType<UpgradeGun>().Single(u => u.GunID == 1);
        var shotgun = h.World.FindObjectsOfType<UpgradeGun>().Single(u => u.GunID == 2);
        Assert.Equal("1/1", rifle.gunsPartText!.Content);
        // The label is written in the invariant culture; a plain ToString would fail on a machine
        // with a decimal comma.
        Assert.Equal(h.Gun(1).damages[0].ToString(System.Globalization.CultureInfo.InvariantCulture), rifle.gunsDamage!.Content);
        Assert.True(rifle.upgradeButton!.Visible);
        Assert.False(shotgun.upgradeButton!.Visible);

        Assert.True(h.Host.Click("Upgrade1"));
        Assert.Equal(1, h.F.GD.GunLevel[1]);
        Assert.Equal("0/2", rifle.gunsPartText.Content);
        Assert.False(rifle.upgradeButton.Visible);
        Assert.Equal(h.Gun(1).damages[1].ToString(System.Globalization.CultureInfo.InvariantCulture), rifle.gunsDamage.Content);

        // Selecting stores the gun and equips it at its stored level, now 1 after the upgrade.
        Assert.True(h.Host.Click("Select1"));
        Assert.Equal(1, h.F.GD.GunID);
        Assert.Equal("Rifle", h.Hero.gunname);
        Assert.Equal(h.Gun(1).damages[1], h.Hero.gundamage);
    }

    [Fact]
    public void SwitchGunButton_CyclesGunSkills()
    {
        using var h = new HeroFixture();
        var sw = h.World.FindObjectOfType<SwitchGunButton>()!;
        // Replaces the lookup of skill levels: skill 11 is at level 2 and others at 0, so the
        // sniper must come with damages[2].
        sw.tempSkillCap = id => id == 11 ? 2 : 0;
        Assert.False(h.World.Ui.Find(HeroHud.SwitchGunName)!.Visible);
        sw.AddGun(new GunSkill { gunName = 1, skillID = 10 });
        sw.AddGun(new GunSkill { gunName = 3, skillID = 11 });
        Assert.True(h.World.Ui.Find(HeroHud.SwitchGunName)!.Visible);
        sw.SwitchGun();
        Assert.Equal("Sniper", h.Hero.gunname);
        Assert.Equal(h.Gun(3).damages[2], h.Hero.gundamage);
        // With two guns the second switch wraps round to the first.
        sw.SwitchGun();
        Assert.Equal("Rifle", h.Hero.gunname);
        // Adding a skill that is already listed must not lengthen the list, but its gun is taken
        // in hand.
        sw.AddGun(new GunSkill { gunName = 3, skillID = 11 });
        Assert.Equal(2, sw.Guns.Count);
        Assert.Equal("Sniper", h.Hero.gunname);
    }
}

public class CameraControllerTests
{
    [Fact]
    public void StartsFar_ToggleStoresTheView()
    {
        using (var h = new HeroFixture())
        {
            var cc = h.GM.CamCon!;
            Assert.True(cc.CheckCam);
            h.Host.Step();
            Assert.Equal(h.Hero.Position + CameraController.FarOffset, cc.Transform.Position);
            Assert.True(cc.Transform.Forward.Y < 0);
            // The far view looks down at 45°, a forward Y of about −0.707; the near view at 35°
            // gives about −0.574.
            Assert.Equal(-MathF.Sin(45 * MathUtil.Deg2Rad), cc.Transform.Forward.Y, 3);

            h.GM.SetCamera();
            Assert.False(cc.CheckCam);
            // The default of −1 tells an unset preference from the stored 0, which stands for the
            // near view; 1 is the far one.
            Assert.Equal(0, h.Host.Engine.Prefs.GetInt(CameraController.PrefKey, -1));
            h.Host.Step();
            Assert.Equal(h.Hero.Position + CameraController.NearOffset, cc.Transform.Position);
            Assert.Equal(-MathF.Sin(35 * MathUtil.Deg2Rad), cc.Transform.Forward.Y, 3);

            // A new scene starts far again, whatever was stored.
            h.Host.Engine.Scenes.LoadNow("Defense");
            h.Host.Step(2);
            Assert.True(h.GM.CamCon!.CheckCam);
            // The first toggle goes near and the second far again, so the stored value ends at 1.
            h.GM.SetCamera();
            h.GM.SetCamera();
            Assert.Equal(1, h.Host.Engine.Prefs.GetInt(CameraController.PrefKey, -1));
        }
    }

    [Fact]
    public void CameraFollowsTheWalkingHero()
    {
        using var h = new HeroFixture();
        h.Host.Engine.Input.SetKey("D", true);
        h.Host.RunSeconds(1);
        var cc = h.GM.CamCon!;
        Assert.True(h.Hero.Position.X > 5);
        // Compared without tolerance, so the camera must sit at the offset in the same frame as
        // the hero moves, with no smoothing or lag.
        Assert.Equal(h.Hero.Position + CameraController.FarOffset, cc.Transform.Position);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection("Scenes")]
public class HeroSpecialFeedbackTests
{
    [Fact]
    public void PressingSpecial_ShowsWhatHappens_InTheWorld()
    {
        // Null is how a gun without a special is told apart.
        Assert.Null(PlayerCon.SpecialName(GunNames.Pistol));
        Assert.Equal("Rapid fire", PlayerCon.SpecialName(GunNames.Rifle));
        using var f = new DefenseFixture(null, "skip-tutorial");
        var hero = f.Host.World.FindWithTag(Tags.Player)!.GetComponent<PlayerCon>()!;
        hero.UltiActivate();
        // The pistol has none: the press says so over the hero instead of only reddening the bar.
        var said = f.Host.World.FindObjectsOfType<WorldLabel>().Select(l => l.Text).ToList();
        Assert.Contains("No special for this gun", said);
        // Two seconds are enough for the label to vanish by itself.
        f.Host.RunSeconds(2f);
        Assert.DoesNotContain("No special for this gun", f.Host.World.FindObjectsOfType<WorldLabel>().Select(l => l.Text));
    }
}

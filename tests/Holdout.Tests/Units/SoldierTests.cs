/*
 * Runs soldiers through damage, walking, guarding, skills and stop areas, and checks their state
 * and the GameManager's counters. Most tests build an ArmyFixture through Range, place soldiers by
 * template id with an optional tweak, and let time run. The lane's waypoint indices fall as x
 * grows, so a soldier advances towards index 0. Zombies often get huge health or no damage, so
 * that a fight lasts as long as the test needs.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Maps;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>Soldiers from their templates on the test range (lane along x, index 0 at x 200).</summary>
public class SoldierTests
{
    /// <summary>
    /// Sets the first twenty soldier levels to 0, then applies the caller's changes, which can
    /// therefore override them.
    /// </summary>
    private static ArmyFixture Range(Action<GameData>? more = null) => new(gd =>
    {
        for (int i = 0; i < 20; i++) gd.SetLevelSoldier(i, 0);
        more?.Invoke(gd);
    });

    /// <summary>
    /// A hit of 30 on a shield of 20 leaves 10 for health, giving 90. Armour break turns 10 into
    /// 12. Id 4 takes only 8 of 10, and only when the hit is a shot.
    /// </summary>
    [Theory]
    // shield, health, hit, shot, armour break, id => shield after, health after
    [InlineData(20, 100, 30, false, false, 0, 0, 90)]
    [InlineData(20, 100, 10, false, false, 0, 10, 100)]
    [InlineData(0, 100, 10, false, true, 0, 0, 88)]
    [InlineData(0, 100, 10, false, false, 0, 0, 90)]
    [InlineData(0, 100, 10, true, false, 4, 0, 92)]
    [InlineData(0, 100, 10, false, false, 4, 0, 90)]
    public void Damage_GoesThroughTheShieldFirst(float shield, float health, float hit, bool shot, bool armorBreak, int id, float shieldAfter, float healthAfter)
    {
        using var g = TestGame.Bare();
        g.Engine.Scenes.Register("Empty", _ => { });
        g.Load("Empty");
        // Built by hand without a template, so the stats are exactly those given in the row.
        var s = g.World.Create("Soldier").AddComponent(new Soldier { ID = id, shield = shield, health = health, Armorbreak = armorBreak });
        s.TakeDamage(hit, shot);
        Assert.Equal(shieldAfter, s.shield, 3);
        Assert.Equal(healthAfter, s.health, 3);
    }

    [Fact]
    public void ADodger_MissesAboutAQuarterOfTheShots_NeverMeleeBlows_AndADodgeCostsNoShield()
    {
        using var f = Range();
        // Both pools outlast all 450 hits. Dodges are read from the shield: at 1e6 a float still
        // resolves a loss of 1, while at 1e9 it would vanish in rounding.
        var s = f.Soldier(8, new Vector3(0, 0, 20), x => { x.health = 1e9f; x.shield = 1e6f; });
        int misses = 0;
        for (int i = 0; i < 400; i++)
        {
            float before = s.shield;
            s.TakeDamage(1, true);
            if (s.shield == before) misses++;
        }
        // A quarter of 400 is 100; the band of 30 either way leaves about three and a half
        // standard deviations for chance.
        Assert.InRange(misses, 70, 130);
        float b = s.shield;
        for (int i = 0; i < 50; i++) s.TakeDamage(1, false);
        Assert.Equal(b - 50, s.shield, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)] // the leaper never leaps past it either
    public void ASoldierStopsShortOfAWaypointTheHeroHasNotReached(int id)
    {
        using var f = Range();
        f.GM.NumberPlayerWaypoint = 8; // the hero stands at waypoint 8 (x 40)
        var s = f.Soldier(id, new Vector3(-10, 0, 0));
        f.RunSeconds(20);
        // The index has already gone on to 7, one past the hero's 8, yet the soldier must stand
        // short of x 40.
        Assert.Equal(7, s.wavepointIndex);
        Assert.InRange(s.Position.X, 25f, 40f);
    }

    [Fact]
    public void AtTheLastWaypoint_ASoldierLeavesOnlyOnceEveryBarrackBossIsDead()
    {
        using var f = Range();
        // Puts the hero at the last waypoint, so only the bosses can hold the soldier back.
        f.GM.NumberPlayerWaypoint = 0;
        var s = f.Soldier(0, new Vector3(190, 0, 0), x => { });
        // Starts him 10 units before waypoint 0 and aims him at it, which skips the walk down the
        // lane.
        s.wavepointIndex = 0;
        s.targetWaypoint = Waypoints.points[0];
        f.RunSeconds(3);
        Assert.False(s.DestroyObj);
        // Equal counts mean that the bosses of all barracks are dead, which opens the way out.
        f.GM.BossDie = f.GM.BarrackCount;
        f.RunSeconds(2);
        Assert.True(s.DestroyObj);
        Assert.Equal("left", s.Ending);
        Assert.Equal(1, f.GM.SoldierEnter);
    }

    [Fact]
    public void AGuardDrawnFromItsPost_StopsFighting_AndWalksBack()
    {
        using var f = Range();
        var civ = f.W.Create("Commander").AddComponent<Civilian>();
        civ.range = 10;
        var post = f.W.Create("Post");
        post.Position = new Vector3(0, 0, -20);
        civ.StationGuard.Add(post);
        f.GM._Civilian = civ;
        var z = f.Zombie(0, new Vector3(0, 0, 20));
        // The vision of 100 reaches the zombie 20 units away, which draws the guard away from a
        // post that lies on the other side.
        var g = f.Soldier(0, new Vector3(0, 0, 0), x => { x.GuardCivilian = true; x.visionDistance = 100; });
        civ.UnitGuard.Add(g.Owner);
        civ.CountGuard = 1;
        // Too much health to be killed, so the guard can't simply run out of enemies.
        z.health = z.MaxHealth = 1e6f;
        f.RunSeconds(6);
        // The commander's range of 10 plus 2 units of leeway.
        Assert.True(Vector3.Distance(g.Position, post.Position) <= 12, $"guard at {g.Position}");
        // A guard is not charged for, so it gives nothing back; its commander hears of its death.
        int points = f.GM.CostUnit;
        g.TakeDamage(1e6f, false);
        f.Step(1);
        Assert.Equal(points, f.GM.CostUnit);
        // The guard's slot is emptied but stays in the list; CountGuard is what goes down.
        Assert.Null(civ.UnitGuard[0]);
        Assert.Equal(0, civ.CountGuard);
        _ = z;
    }

    [Fact]
    public void TheFuseLightsOnceAtAQuarterHealth_AndTheBlastEndsTheSoldierOnce()
    {
        using var f = Range();
        f.GM.CheckCostUnit(10);
        var z = f.Zombie(0, new Vector3(120, 0, 3));
        // Far from the hero's gun; disarmed, so only the blast hurts.
        var s = f.Soldier(3, new Vector3(120, 0, 0), x => x.Disarm = true);
        z.health = z.MaxHealth = 1000;
        z.damage = 0;
        f.RunSeconds(1);
        Assert.False(s.DestroyObj);
        // The shield part is used up first, then 80% of full health, which leaves 20% and so
        // crosses the quarter mark.
        s.TakeDamage(s.MaxHealth * 0.8f + s.shield, false);
        Assert.True(s.UseSkill);
        float fuse = s.timeCooldownSkill;
        Assert.True(fuse > 0);
        float zombieBefore = z.health;
        // The extra 0.2 s lets the frame in which the fuse runs out complete.
        f.RunSeconds(fuse + 0.2f);
        Assert.True(s.DestroyObj);
        Assert.Equal(zombieBefore - 100, z.health, 1);
        // One soldier's cost comes off the 10; an end that ran twice would take it off twice.
        Assert.Equal(10 - GameManager.SoldierRow(3)!.Cost, f.GM.CostUnit);
        // Ending by its own blast does not count as a death, unlike being killed while the fuse
        // burns in the next test.
        Assert.Equal(0, f.GM.SoldierDie);
    }

    [Fact]
    public void DyingWhileTheFuseBurns_Explodes_AndTheEndHappensOnce()
    {
        using var f = Range();
        f.GM.CheckCostUnit(10);
        var z = f.Zombie(0, new Vector3(120, 0, 3));
        // Far from the hero's gun; disarmed, so only the blast hurts.
        var s = f.Soldier(3, new Vector3(120, 0, 0), x => x.Disarm = true);
        z.health = z.MaxHealth = 1000;
        s.TakeDamage(s.MaxHealth * 0.8f + s.shield, false);
        float zombieBefore = z.health;
        s.TakeDamage(1e6f, false);
        // Long enough for the old fuse to run out as well; the zombie must still lose only 100.
        f.RunSeconds(5);
        Assert.Equal(zombieBefore - 100, z.health, 1);
        Assert.Equal(10 - GameManager.SoldierRow(3)!.Cost, f.GM.CostUnit);
        Assert.Equal(1, f.GM.SoldierDie);
    }

    [Fact]
    public void TheDroneStealthsOnce_ForItsTime()
    {
        using var f = Range();
        var s = f.Soldier(14, new Vector3(0, 0, 0));
        float wait = s.cooldownSkill, hidden = s.Stealthcooldown;
        // The small margin carries the soldier just past its first cooldown.
        f.RunSeconds(wait + 0.1f);
        Assert.True(s.Stealth);
        f.RunSeconds(hidden);
        Assert.False(s.Stealth);
        // Three more cooldowns pass without the soldier hiding again.
        f.RunSeconds(wait * 3);
        Assert.False(s.Stealth);
    }

    [Fact]
    public void TheLaserHitsEveryZombieInLine_TheShockWaveRunsAlongTheSoldiersForward()
    {
        using var f = Range();
        // Both stand on the x axis, which is the soldier's forward at yaw 90; the third zombie is
        // 25 units off that line.
        var inLine = new[] { f.Zombie(0, new Vector3(20, 0, 0)), f.Zombie(0, new Vector3(35, 0, 0)) };
        var aside = f.Zombie(0, new Vector3(20, 0, 25));
        var laser = f.Soldier(7, new Vector3(0, 0, 0), yaw: 90);
        foreach (var z in inLine.Append(aside)) z.health = z.MaxHealth = 1000;
        Assert.True(laser.Transform.Forward.X > 0.99f);
        // Called directly with no step in between, so the return value counts this one shot and
        // nothing else can change the health checked below.
        Assert.Equal(2, laser.FireLaser());
        Assert.All(inLine, z => Assert.True(z.health < 1000));
        Assert.Equal(1000, aside.health);

        var shock = f.Soldier(10, new Vector3(10, 0, 0), yaw: 90);
        Assert.True(shock.FireShockWave() >= 1);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, -2f)]
    [InlineData(3, 0f)]
    [InlineData(-1, 0f)]
    public void PoisonTicks_DependOnTheDifficulty(int typeMode, float expected)
    {
        var table = new ZombieGenerator { HardMode = 1.6f, HellMode = 2.5f };
        // Attribute arguments must be constants, so -1 and -2 serve as markers for the table's
        // hard and hell factors. Other values are meant literally.
        float want = expected switch { -1f => table.HardMode, -2f => table.HellMode, _ => expected };
        Assert.Equal(want, Soldier.PoisonDamage(typeMode, table), 3);
    }

    [Fact]
    public void AStopArea_HoldsSoldiersInsideItsCorners_UntilSwitchedOff()
    {
        using var f = Range();
        var area = f.W.Build("Stop", o =>
        {
            o.Position = new Vector3(60, 0, 0);
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20, 6, 20), Center = new Vector3(0, 3, 0) });
            var st = o.AddComponent<StopSoldierCheck>();
            // The corners span x 55 to 65 and z -5 to 5, inside a trigger that reaches from x 50
            // to 70. A soldier coming from x 40 thus enters the trigger before reaching his stop
            // spot.
            st.sqaurePoint = new[] { new Vector3(55, 0, -5), new Vector3(65, 0, -5), new Vector3(65, 0, 5), new Vector3(55, 0, 5) };
        });
        f.GM.NumberPlayerWaypoint = 0;
        var s = f.Soldier(0, new Vector3(40, 0, 0));
        f.RunSeconds(8);
        Assert.True(s.isStop);
        Assert.InRange(s.stopSpot.X, 55, 65);
        Assert.InRange(s.stopSpot.Z, -5, 5);
        area.SetActive(false);
        f.Step(1);
        Assert.False(s.isStop);
        // A destroyed soldier still on the list is skipped.
        area.SetActive(true);
        f.W.Destroy(s.Owner);
        f.Step(1);
        area.SetActive(false);
        f.Step(1);
        // The area met a destroyed soldier when it was switched off; an exception there would show
        // up as a logged error.
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void EverySoldierTemplate_FightsAZombie()
    {
        using var f = Range();
        for (int id = 0; id < GameTables.SoldierCount; id++)
        {
            var z = f.Zombie(0, new Vector3(30, 0, 0));
            f.Step(1);
            z.health = z.MaxHealth = 5000;
            // The zombie deals nothing, so each soldier has the full 8 s to land a hit.
            z.damage = 0;
            var s = f.Soldier(id, new Vector3(10, 0, 0));
            Assert.Equal(id, s.ID);
            // The enum name must match the text in the soldier table, so renaming a value breaks
            // the match.
            Assert.Equal(s.attackRange.ToString(), GameManager.SoldierRow(id)!.AttackType);
            f.RunSeconds(8);
            Assert.True(z.health < 5000, $"soldier {id} ({GameManager.SoldierRow(id)!.Name}) never hurt the zombie");
            // Both are removed before the next id, so each soldier fights alone against a fresh
            // zombie.
            f.W.Destroy(s.Owner);
            f.W.Destroy(z.Owner);
            f.Step(1);
        }
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }
}


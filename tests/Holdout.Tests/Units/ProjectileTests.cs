/*
 * Fires bullets, mines and thrown rocks at simple targets and checks who loses health, how much
 * and how often. CombatWorld supplies an empty scene with the content templates, plus helpers that
 * place buildings, soldiers and shots. A typical test places targets, steps once so that they are
 * in play, fires, and runs until the projectile is gone. Health totals then show both missed and
 * doubled hits.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>An empty scene with every template registered, for combat tests (a <see cref="TestGame"/> preset).</summary>
internal sealed class CombatWorld : TestGame
{
    public World W => Host.World;

    /// <summary>
    /// The scene must be registered and loaded here, before a helper creates objects in World. The
    /// fixed seed keeps runs repeatable.
    /// </summary>
    public CombatWorld() : base(new TestGameSetup { Seed = 3, Content = true })
    {
        Engine.Scenes.Register("CombatTest", _ => { });
        Load("CombatTest");
    }

    /// <summary>A standing building of a side: a tagged turret that neither searches nor shoots.</summary>
    public Turret Building(string tag, Vector3 at, float health = 100f)
    {
        var o = W.Create(tag + " building");
        o.Tag = tag;
        o.Transform.Position = at;
        var t = o.AddComponent<Turret>();
        t.TurretBuilding = true;
        t.enemyTag = tag == Tags.Enemy ? Tags.Soldier : Tags.Enemy;
        t.health = health;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return t;
    }

    public Soldier Soldier(Vector3 at, float health = 100f)
    {
        var o = W.Create("Soldier");
        o.Tag = Tags.Soldier;
        o.Transform.Position = at;
        // No shield: hits land on health.
        var s = o.AddComponent(new Soldier { health = health, shield = 0 });
        // The capsule is centred one unit up, so shots flying level at y 1 meet a soldier whose
        // position is on the ground.
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        return s;
    }

    public Bullet Shot(string template, Vector3 at, SceneObject? target, int damage = 10)
    {
        var b = W.Instantiate(template, at, Quaternion.Identity).GetComponent<Bullet>()!;
        b.damage = damage;
        // A null target is passed on as it is; the straight shot test relies on this and sets
        // ForwardBillet itself.
        b.Seek(target);
        return b;
    }
}

public class ProjectileTests
{
    [Theory]
    [InlineData(TypeTarget.Zombie)]
    [InlineData(TypeTarget.Soldier)]
    public void Explosion_HurtsEveryOpponentInRadiusOnce_AndSparesTheOtherSide(TypeTarget side)
    {
        using var c = new CombatWorld();
        string foe = side == TypeTarget.Zombie ? Tags.Enemy : Tags.Soldier;
        string friend = side == TypeTarget.Zombie ? Tags.Soldier : Tags.Enemy;
        var centre = new Vector3(0, 0, 20);
        // The foes lie 0, 4 and 4 units from the centre. The ally further down is only 3 away, so
        // it is spared for its side and not for its distance.
        var inside = new[]
        {
            c.Building(foe, centre), c.Building(foe, centre + new Vector3(4, 0, 0)), c.Building(foe, centre + new Vector3(0, 0, -4)),
        };
        var outside = c.Building(foe, centre + new Vector3(20, 0, 0));
        var ally = c.Building(friend, centre + new Vector3(-3, 0, 0));
        c.Host.Step(2);

        var b = c.Shot(ProjectileTemplates.MortarShell, new Vector3(0, 5, 0), inside[0].Owner, 30);
        b.typeTarget = side;
        // The local is never reassigned; comparing a destroyed component with null gives true,
        // which is how these tests notice that a projectile is gone.
        Assert.True(c.Host.RunUntil(() => b == null, 300));
        c.Host.Step(2);

        Assert.All(inside, t => Assert.Equal(70f, t.health));
        Assert.Equal(100f, outside.health);
        Assert.Equal(100f, ally.health);
    }

    /// <summary>
    /// Each row leaves out the winner of the row before, so together they fix the order Stun, Walk,
    /// Disarm, Slow, WalkBackwards.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Stun", "Walk", "Disarm", "Slow", "WalkBackwards" }, "Stun")]
    [InlineData(new[] { "Walk", "Disarm" }, "Walk")]
    [InlineData(new[] { "Disarm", "Slow" }, "Disarm")]
    [InlineData(new[] { "Slow", "WalkBackwards" }, "Slow")]
    [InlineData(new[] { "WalkBackwards" }, "WalkBackward")]
    public void ZombieShot_HandsTheFirstStatusToTheSoldier_ThenHurtsIt(string[] carried, string expected)
    {
        using var c = new CombatWorld();
        var s = c.Soldier(new Vector3(0, 0, 15));
        c.Host.Step(1);
        var b = c.Shot(ProjectileTemplates.TowerSpit, new Vector3(0, 5, 0), s.Owner, 12);
        // The flags are set by field name, so renaming a field on Bullet breaks this test at run
        // time and not at compile time.
        foreach (var f in carried) typeof(Bullet).GetField(f)!.SetValue(b, true);
        Assert.True(c.Host.RunUntil(() => b == null, 120));

        Assert.Equal(88f, s.health);
        // Collects every status that was set, so a second one handed over would fail the
        // comparison. The soldier's field is WalkBackward, without the bullet's final s.
        var set = new[] { "Stun", "Walk", "Disarm", "Slow", "WalkBackward" }
            .Where(n => (bool)typeof(Soldier).GetField(n)!.GetValue(s)!).ToArray();
        Assert.Equal(new[] { expected }, set);
    }

    [Fact]
    public void StraightShot_ThroughTwoSoldiersInOneStep_HurtsOnlyOne()
    {
        using var c = new CombatWorld();
        var a = c.Soldier(new Vector3(0, 0, 6));
        // Only 0.2 units beside the first soldier, so one step of the shot can touch both
        // capsules.
        var b = c.Soldier(new Vector3(0.2f, 0, 6));
        c.Host.Step(1);
        var shot = c.Shot(ProjectileTemplates.TowerSpit, new Vector3(0, 1, 0), null, 25);
        shot.ForwardBillet = true;
        shot.lifeDuration = 1f;
        Assert.True(c.Host.RunUntil(() => shot == null, 120));

        // 200 health less a single hit of 25. The sum leaves open which of the two was hit.
        Assert.Equal(175f, a.health + b.health);
    }

    [Fact]
    public void HomingShot_ArrivesInTheSameFrameWhenTheStepOvershoots_AndNeverHitsAgain()
    {
        using var c = new CombatWorld();
        var t = c.Building(Tags.Enemy, new Vector3(0, 0, 1));
        c.Host.Step(1);
        var b = c.Shot(ProjectileTemplates.CannonShell, new Vector3(0, 5, 0), t.Owner, 15);
        // The target is about 5.1 units off (1 ahead, 5 down). At 60 frames a second this speed
        // covers about 8.3 units a frame, so the first move overshoots.
        b.speed = 500f;
        c.Host.Step(2);
        Assert.True(b.HasHit);
        Assert.Equal(85f, t.health);
        // Both ways of landing are called by hand after the hit; neither may hurt the target
        // again.
        b.HitTarget();
        b.LandMine();
        Assert.Equal(85f, t.health);
    }

    [Fact]
    public void HomingShot_WhoseTargetIsGone_VanishesWithoutDamage()
    {
        using var c = new CombatWorld();
        var t = c.Building(Tags.Enemy, new Vector3(0, 0, 40));
        // A living enemy 30 units aside, to show that an orphaned shot does not pick a new target.
        var other = c.Building(Tags.Enemy, new Vector3(30, 0, 40));
        c.Host.Step(1);
        var b = c.Shot(ProjectileTemplates.CannonShell, new Vector3(0, 5, 0), t.Owner, 15);
        c.Host.Step(5);
        t.Owner.Destroy();
        c.Host.Step(2);
        Assert.True(b == null);
        Assert.Equal(100f, other.health);
    }

    [Fact]
    public void Mine_ArmsAfterItsDelay_ThenBlowsUnderAZombie()
    {
        using var c = new CombatWorld();
        var mine = c.W.Instantiate(ProjectileTemplates.Mine, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        mine.damage = 40;
        var z = c.Building(Tags.Enemy, new Vector3(0, 0, 30));
        c.Host.Step(10);
        z.Transform.Position = Vector3.Zero;
        // The transform was moved by hand, so physics is told before the next step.
        c.W.Physics.Invalidate();
        c.Host.Step(10);
        Assert.Equal(100f, z.health);
        Assert.True(mine != null);

        // Moved off again while the delay runs out, so that the blast comes from stepping on an
        // armed mine.
        z.Transform.Position = new Vector3(0, 0, 30);
        c.W.Physics.Invalidate();
        c.Host.RunSeconds(1.2f);
        z.Transform.Position = Vector3.Zero;
        c.W.Physics.Invalidate();
        c.Host.Step(5);
        // 100 less the mine's 40, taken once.
        Assert.Equal(60f, z.health);
        Assert.True(mine == null);
    }

    [Fact]
    public void HeroShot_DoesNotSkipAZombieBuilding_AndHitsItOnceForTen()
    {
        using var c = new CombatWorld();
        var t = c.Building(Tags.Enemy, new Vector3(0, 1, 12));
        c.Host.Step(1);
        var shot = c.W.Instantiate(ProjectileTemplates.PlayerShot, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(c.Host.RunUntil(() => shot == null, 120));
        // The test sets no damage, so the 10 comes from the shot's template.
        Assert.Equal(90f, t.health);
    }

    [Fact]
    public void ProjectileMove_HurtsTheSoldierItTouchesOnce_LeavesItsHitEffect_AndGoes()
    {
        using var c = new CombatWorld();
        c.Host.Engine.Assets.RegisterTemplate("Test/Hit", o => Fx.Spawn(o, EffectKind.Burst, Palette.Warning, 1f, 0.3f));
        var a = c.Soldier(new Vector3(0, 0, 6));
        var b = c.Soldier(new Vector3(0.3f, 0, 6));
        a.Owner.AddComponent<Rigidbody>().IsKinematic = true;
        b.Owner.AddComponent<Rigidbody>().IsKinematic = true;
        c.Host.Step(1);
        var o = c.W.Create("Rock");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        // Without gravity the rock keeps its height of 1 on the way to the capsules.
        o.AddComponent<Rigidbody>().UseGravity = false;
        var p = o.AddComponent<ProjectileMove>();
        p.Damage = 30;
        p.speed = 40;
        p.TargetPlayer = true;
        p.hitPrefab = "Test/Hit";
        Assert.True(c.Host.RunUntil(() => p == null, 120));

        Assert.Equal(170f, a.health + b.health);
        Assert.Single(c.W.FindObjectsOfType<Effect>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TowerShot_StunsAZombieRatherThanTurningItBack_ThenHurtsIt(bool stun, bool back)
    {
        using var f = new UnitFixture();
        var z = f.Zombie(3, new Vector3(0, 0, 60));
        // Health comes from the zombie's own setup, so it is read here and compared relatively
        // later.
        float hp = z.health;
        var b = f.W.Instantiate(ProjectileTemplates.CannonShell, new Vector3(0, 5, 40), Quaternion.Identity).GetComponent<Bullet>()!;
        b.damage = 17;
        b.Stun = stun;
        b.WalkBackwards = back;
        b.Seek(z.Owner);
        Assert.True(f.Host.RunUntil(() => b == null, 120));

        Assert.Equal(hp - 17, z.health);
        Assert.Equal(stun, z.Stun);
        // Turning back is expected only in the row without Stun; with both flags carried, Stun
        // alone takes effect.
        Assert.Equal(!stun && back, z.WalkBackward);
    }
}

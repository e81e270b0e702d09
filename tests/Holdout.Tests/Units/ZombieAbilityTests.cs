/*
 * Checks the special behaviour that a zombie's ID gives it, and the table that maps IDs to
 * abilities. The shot tests pair a zombie with a soldier through Facing and take one new bullet at
 * a time through FireOne, so searching and walking play no part. The other ability tests let
 * frames run until a cooldown, a health limit or a distance brings the skill out. Cooldown state
 * lives on the zombie, so the order of shots within a test matters.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>The abilities by ID that <see cref="ZombieTests"/> does not already cover.</summary>
public class ZombieAbilityTests
{
    private static readonly Vector3 Far = new(0, 0, 80);

    /// <summary>A zombie held in place with a soldier linked as its target, as a search leaves it.</summary>
    private static (Enemy z, Soldier s) Facing(UnitFixture f, int id, float soldierHealth = 500)
    {
        // The stop is set before the first frame and the agent is switched off after it, so the
        // zombie keeps its place. The target object and its Soldier component are separate fields
        // and are linked together.
        var z = f.Zombie(id, Far, e => e.getStop(true));
        z.meshAgent!.Enabled = false;
        var s = f.Soldier(Far + new Vector3(0, 0, -60), health: soldierHealth);
        z.targetSoldier = s.Owner;
        z.soldier = s;
        return (z, s);
    }

    private static Bullet FireOne(UnitFixture f, Enemy z)
    {
        // Earlier bullets may still be in flight, so only one absent from this snapshot counts;
        // none or two new ones fail the test.
        var before = f.W.FindObjectsOfType<Bullet>().ToHashSet();
        z.Shoot();
        return Assert.Single(f.W.FindObjectsOfType<Bullet>(), b => !before.Contains(b));
    }

    [Theory]
    [InlineData(1, true, false, false)]   // straight spit, no target given
    [InlineData(3, true, true, false)]    // straight stunning bolt
    [InlineData(9, false, false, true)]   // rooting web while the timer is at 0
    [InlineData(10, false, true, false)]  // stunning shot while the timer is exactly 0
    [InlineData(14, false, false, false)]
    public void ShotsCarryTheirKindsEffects(int id, bool straight, bool stun, bool root)
    {
        using var f = new UnitFixture();
        var (z, _) = Facing(f, id);
        var b = FireOne(f, z);
        Assert.Equal(straight, b.ForwardBillet);
        Assert.Equal(stun, b.Stun);
        Assert.Equal(root, b.Walk);
        Assert.Equal((int)z.damage, b.damage);
        // These two effects depend on the timer being at 0, and the shot that uses one starts the
        // cooldown.
        if (id is 9 or 10) Assert.Equal(z.cooldownSkill, z.timeCooldownSkill);
    }

    [Fact]
    public void HugeShot_ID6_DoubleBaseDamageOncePerCooldown_ThenNormalShots()
    {
        using var f = new UnitFixture();
        var (z, _) = Facing(f, 6);
        var huge = FireOne(f, z);
        // The base damage is cut to a whole number before doubling: 12.5 would give 24, not 25.
        Assert.Equal(2 * (int)z.tempDamage, huge.damage);
        Assert.Equal(new Vector3(5.5f), huge.Owner.Transform.LocalScale);
        Assert.True(z.UseSkill);
        // No frame passes between the shots, so the skill flag alone holds back a second huge one.
        var next = FireOne(f, z);
        Assert.Equal((int)z.damage, next.damage);
        f.Host.RunSeconds(z.cooldownSkill + 0.1f);
        Assert.False(z.UseSkill);
    }

    [Fact]
    public void LowHealth_ID10_DoublesItsShots()
    {
        using var f = new UnitFixture();
        var (z, _) = Facing(f, 10);
        // Leaves a fifth of full health.
        z.TakeDamage(z.MaxHealth * 0.8f, true);
        Assert.Equal(2 * (int)z.tempDamage, FireOne(f, z).damage);
    }

    [Fact]
    public void KillingShot_ID14_FeedsTheZombieWithoutCap()
    {
        using var f = new UnitFixture();
        var (z, s) = Facing(f, 14, soldierHealth: 1);
        float h = z.health;
        // No frame runs after the shot, so the 150 health comes from Shoot itself, before the
        // bullet can land. The soldier's 1 health makes this a killing shot; with 1000 the next
        // one feeds nothing.
        FireOne(f, z);
        Assert.Equal(h + 150, z.health, 3);
        s.health = 1000;
        FireOne(f, z);
        Assert.Equal(h + 150, z.health, 3);
    }

    [Fact]
    public void Spawner_ID5_CallsAWalkerEveryCooldownOnlyWhileHurt()
    {
        using var f = new UnitFixture();
        var z = f.Zombie(5, Far, e => e.getStop(true));
        // Longer than a whole cooldown without damage must call nobody. Once hurt, the walker
        // comes within 0.1 seconds, so the wait isn't started by the wound.
        f.Host.RunSeconds(z.cooldownSkill + 0.5f);
        Assert.DoesNotContain(f.W.FindObjectsOfType<Enemy>(), e => e.ID == 4);
        z.TakeDamage(10, true);
        f.Host.RunSeconds(0.1f);
        var called = Assert.Single(f.W.FindObjectsOfType<Enemy>(), e => e.ID == 4);
        Assert.True(called.Spawn);
        Assert.InRange(z.timeCooldownSkill, z.cooldownSkill - 0.5f, z.cooldownSkill);
    }

    [Fact]
    public void Retreat_ID4_AttackerAtAQuarterHealth_HoldsForItsCooldown()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var z = f.Zombie(4, Far, e => e.getStop(true));
        // Half health is left here, above the limit; the next hit leaves a fifth, below the
        // quarter.
        z.TakeDamage(z.MaxHealth * 0.5f, true);
        Assert.False(z.UseSkill);
        z.TakeDamage(z.MaxHealth * 0.3f, true);
        Assert.True(z.UseSkill);
        Assert.True(z.Move);
        f.Host.RunSeconds(z.cooldownSkill + 0.1f);
        Assert.False(z.Move);
    }

    [Fact]
    public void StunBlow_ID3_StunsTheSoldierOncePerCooldown()
    {
        using var f = new UnitFixture();
        // With the fence and HQ gone, the soldier is the target left to strike.
        f.RemoveLaneBuildings();
        var z = f.Zombie(3, Far);
        var s = f.Soldier(Far + new Vector3(0, 0, -3), health: 5000);
        f.Host.RunUntil(() => s.Stun, 240);
        Assert.True(s.health < 5000);
        // Compared to the nearest whole number, as the timer may already be running down when the
        // stun is seen.
        Assert.Equal(z.cooldownSkill, z.timeCooldownSkill, 0);
    }

    [Fact]
    public void Leap_ID2_AttackerJumpsOnceAtATargetInSkillRange()
    {
        using var f = new UnitFixture(GameMode.Attacker);
        f.RemoveLaneBuildings();
        var z = f.Zombie(2, Far);
        var s = f.Soldier(Far + new Vector3(0, 0, -20));
        // During the leap the zombie's own Stun flag is set, and it clears once the skill
        // finishes. The soldier starts 20 units away, and the jump must end within 15.
        f.Host.RunUntil(() => z.Stun, 120);
        Assert.True(z.animator!.GetBool("JumpSkill"));
        f.Host.RunUntil(() => z.FinishSkill, 600);
        Assert.False(z.Stun);
        Assert.False(z.animator.GetBool("JumpSkill"));
        Assert.True(Vector3.Distance(z.Position, s.Position) <= 15f + 0.01f);
    }
}

public class AbilityTableTests
{
    /// <summary>
    /// Empty on purpose: the table is judged by which instance it returns.
    /// </summary>
    private sealed class Probe : ZombieAbility { }

    [Fact]
    public void IdsWithoutAnAbilityGetTheSharedNoOp()
    {
        var none = new Probe();
        var one = new Probe();
        var t = new AbilityTable<ZombieAbility>(none, (3, one));
        Assert.Same(one, t.For(3));
        // Covers a negative ID, gaps on both sides of the listed 3, and one far beyond it.
        foreach (int id in new[] { -1, 0, 2, 4, 1000 }) Assert.Same(none, t.For(id));
    }

    /// <summary>
    /// The duplicate is caught on construction, before any lookup.
    /// </summary>
    [Fact]
    public void AnIdListedTwiceIsRefused() =>
        Assert.Throws<ArgumentException>(() => new AbilityTable<ZombieAbility>(new Probe(), (2, new Probe()), (2, new Probe())));
}

using System.Collections;
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A zombie ability: the hooks every unit ability has, and those only a zombie's frame offers.
/// </summary>
public abstract class ZombieAbility : UnitAbility<Enemy>
{
    /// <summary>Shots fly straight ahead with no target (and no <see cref="UnitAbility{TUnit}.BeforeShot"/>).</summary>
    public virtual bool StraightShot => false;

    /// <summary>Attacker melee: replaces the usual approach this frame when it returns true.</summary>
    public virtual bool Approach(Enemy e) => false;

    /// <summary>The end of every Attacker step, whatever the zombie did in it.</summary>
    public virtual void AfterStep(Enemy e) { }

    /// <summary>A melee routine ended (after its pause), whether or not its blow landed.</summary>
    public virtual void OnMeleeEnd(Enemy e) { }

    /// <summary>The zombie is dead and reported.</summary>
    public virtual void AfterDeath(Enemy e) { }
}

/// <summary>The zombie abilities by <see cref="Enemy.ID"/>, one class each. Attacker-only parts
/// check <see cref="Enemy.IsDefense"/> themselves.</summary>
public static class ZombieAbilities
{
    private sealed class NoAbility : ZombieAbility { }

    public static readonly AbilityTable<ZombieAbility> Table = new(new NoAbility(),
        (1, new Spitter()), (2, new Leaper()), (3, new Stunner()), (4, new Retreater()), (5, new Spawner()),
        (6, new HugeShot()), (7, new Healer()), (8, new Fuse()), (9, new Rooter()), (10, new Enrager()),
        (11, new Riser()), (12, new Burrower()), (13, new Splitter()), (14, new Feeder()));

    public static ZombieAbility For(int id) => Table.For(id);

    private static bool Live(EngineObject? o) => EngineObject.Alive(o);

    // ---- 1: straight shots (the search keeps a non-boss off flyers) ----

    private sealed class Spitter : ZombieAbility
    {
        public override bool StraightShot => true;
    }

    // ---- 2: one leap at a target within rangeSkill (Attacker, melee) ----

    private sealed class Leaper : ZombieAbility
    {
        public override void InReach(Enemy e)
        {
            e.Stun = true; // holds the search and the walk while it jumps
            e.JumpTrue();
            e.StartCoroutine(WindUp(e));
            e.JumpX = e.Engine.Random.Range(-5, 6);
            e.JumpZ = e.Engine.Random.Range(-5, 6);
            if (e.meshAgent != null) e.meshAgent.Enabled = false;
            e.startPosition = e.Position;
        }

        private static IEnumerator WindUp(Enemy e)
        {
            yield return new WaitForSeconds(1.2f);
            e.UseSkill = true;
        }

        public override void AfterStep(Enemy e)
        {
            if (!e.UseSkill || e.FinishSkill) return;
            if (Live(e.targetSoldier))
            {
                e.timeSkill += e.Time.DeltaTime / e.timeToReachTarget;
                float t = Math.Clamp(e.timeSkill, 0f, 1f);
                var tp = e.targetSoldier!.Position;
                var land = new Vector3(tp.X + e.JumpX, tp.Y, tp.Z + e.JumpZ);
                e.Position = e.startPosition + t * (land - e.startPosition);
                if (Vector3.Distance(e.Position, tp) > 15f) return;
            }
            if (e.meshAgent != null) e.meshAgent.Enabled = true;
            e.FinishSkill = true;
            e.Stun = false;
            e.JumpFalse();
        }
    }

    // ---- 3: one stunning straight shot at rangeSkill (Attacker); blows stun every cooldown ----

    private sealed class Stunner : ZombieAbility
    {
        public override bool StraightShot => true;

        public override void InReach(Enemy e) { e.UseSkill = true; e.Shoot(); }

        public override void OnShot(Enemy e, Bullet shot) => shot.Stun = true;

        public override void OnBlow(Enemy e)
        {
            if (e.timeCooldownSkill != 0) return;
            e.timeCooldownSkill = e.cooldownSkill;
            if (Live(e.soldier)) e.soldier!.StunSoldier();
            else if (Live(e.civilian)) e.civilian!.StunCivilian();
        }
    }

    // ---- 4: at a quarter health, once, retreats for cooldownSkill s, striking what is in reach (Attacker) ----

    private sealed class Retreater : ZombieAbility
    {
        public override void OnHurt(Enemy e)
        {
            if (e.IsDefense || e.health > 0.25f * e.MaxHealth || e.UseSkill) return;
            e.UseSkill = true;
            e.timeCooldownSkill = e.cooldownSkill;
            e.SetWayPoint = e.wavepointIndex;
            e.WalkBackwards(true);
        }

        public override void OnTimer(Enemy e) { if (e.UseSkill) e.WalkBackwards(false); }

        public override bool Approach(Enemy e)
        {
            if (e.timeCooldownSkill <= 0 || !e.Move || e.Spawn) return false;
            if (!Live(e.targetSoldier)) return true;
            bool inReach = Vector3.Distance(e.Position, e.targetSoldier!.Position) <= e.CheckRange;
            var home = new Vector3(e.RandomX, e.Position.Y, e.RandomZ);
            if (MathUtil.FlatDistance(e.Position, home) > 0.25f)
            {
                if (inReach) e.StrikeIfFree();
                e.SetDestination(home);
            }
            else if (inReach)
            {
                e.StrikeIfFree();
                e.StopHere();
            }
            return true;
        }
    }

    // ---- 5: while hurt, every cooldownSkill s calls a "Zombie/Zombie4" (not as boss or mini-boss) ----

    private sealed class Spawner : ZombieAbility
    {
        public override bool TimerRuns(Enemy e) => e.health < e.MaxHealth;

        public override void OnTimer(Enemy e)
        {
            if (e.IsBossKind) return;
            string path = DataAssets.ZombieTemplate(4);
            if (e.Engine.Assets.HasTemplate(path))
            {
                var o = ZombieTemplates.Spawn(e.World, path, e.Position, e.Transform.Rotation);
                var called = o.GetComponent<Enemy>();
                if (called != null) called.Spawn = true;
                if (!e.IsDefense && e.GM != null) e.GM.TotalZombie++;
            }
            e.timeCooldownSkill = e.cooldownSkill;
        }
    }

    // ---- 6: every cooldownSkill s one huge shot of double base damage (ranged) ----

    private sealed class HugeShot : ZombieAbility
    {
        public override bool TimerRuns(Enemy e) => e.UseSkill;

        public override void OnTimer(Enemy e) => e.UseSkill = false;

        public override void OnShot(Enemy e, Bullet shot)
        {
            if (e.UseSkill || e.timeCooldownSkill > 0) return;
            shot.damage = 2 * (int)e.tempDamage;
            shot.Owner.Transform.LocalScale = new Vector3(5.5f);
            e.UseSkill = true;
            e.timeCooldownSkill = e.cooldownSkill;
        }
    }

    // ---- 7: every cooldownSkill s heals the zombies in actAlliesRadius ----

    private sealed class Healer : ZombieAbility
    {
        public override bool TimerRuns(Enemy e) => true;

        public override void OnTimer(Enemy e)
        {
            e.ActAllies();
            e.timeCooldownSkill = e.cooldownSkill;
        }
    }

    private static readonly List<Collider> healScratch = new(64);
    private static readonly List<Enemy> healAllies = new(64);

    /// <summary>Heals every zombie around the healer (itself included): a mini-boss healer gives
    /// 40 to each, an ordinary one 25 to the hurt only.</summary>
    internal static void HealAround(Enemy healer)
    {
        var cols = healScratch;
        healer.World.Physics.OverlapSphere(healer.Position, healer.actAlliesRadius, cols);
        // Copied out first: a heal runs other zombies' code, which may search again.
        var allies = healAllies;
        allies.Clear();
        foreach (var col in cols)
        {
            if (col.Owner.Tag != Tags.Enemy) continue;
            var e = col.Owner.GetComponent<Enemy>();
            if (e != null) allies.Add(e);
        }
        cols.Clear();
        for (int i = 0; i < allies.Count; i++)
        {
            var e = allies[i];
            if (healer.MiniBoss) e.TakeDamage(-40, false);
            else if (e.health > 0 && e.health < e.MaxHealth) e.TakeDamage(-25, false);
            else continue;
            if (healer.vfxSkill != null) { healer.vfxSkill.Owner.SetActive(true); healer.vfxSkill.Play(); }
            else StatusMarkers.Attach(e, StatusMarkers.Heal, 0.8f, 0.1f);
        }
        allies.Clear();
    }

    // ---- 8: at a quarter health a fuse of cooldownSkill s, then 100 damage around; killed while it burns (Attacker): explodes ----

    private sealed class Fuse : ZombieAbility
    {
        public override void OnHurt(Enemy e)
        {
            if (e.MaxHealth <= 0 || e.health / e.MaxHealth > 0.25f || e.UseSkill) return;
            e.UseSkill = true;
            e.timeCooldownSkill = e.cooldownSkill;
        }

        public override void OnTimer(Enemy e)
        {
            e.damage = 100;
            e.LeaveNuke();
            e.Explode(true);
        }

        public override void AfterDeath(Enemy e)
        {
            if (e.IsDefense || !e.UseSkill || e.timeCooldownSkill <= 0) return;
            e.timeCooldownSkill = 0;
            e.Explode(true);
        }
    }

    // ---- 9: every cooldownSkill s a rooting shot (ranged) ----

    private sealed class Rooter : ZombieAbility
    {
        public override void OnShot(Enemy e, Bullet shot)
        {
            if (e.timeCooldownSkill > 0) return;
            e.timeCooldownSkill = e.cooldownSkill;
            shot.Walk = true;
        }
    }

    // ---- 10: double base damage at a quarter health (boss 30 %); every cooldownSkill s a stunning shot (ranged) ----

    private sealed class Enrager : ZombieAbility
    {
        public override void OnShot(Enemy e, Bullet shot)
        {
            if (e.health <= e.MaxHealth * (e.Boss ? 0.3f : 0.25f)) shot.damage = 2 * (int)e.tempDamage;
            if (e.timeCooldownSkill != 0) return;
            e.timeCooldownSkill = e.cooldownSkill;
            shot.Stun = true;
        }
    }

    // ---- 11: with respawnSkill, rises once from a lethal hit at a quarter health (mini-boss half) ----

    private sealed class Riser : ZombieAbility
    {
        public override bool Survives(Enemy e)
        {
            if (!e.respawnSkill) return false;
            e.health = e.MaxHealth * (e.MiniBoss ? 0.5f : 0.25f);
            e.respawnSkill = false;
            StatusMarkers.At(e.World, StatusMarkers.Rise, e.Position + new Vector3(0, 0.2f, 0), 1f);
            return true;
        }
    }

    // ---- 12: burrows (untargetable) on its first target; again for 3 s on hits at a quarter health (Attacker) ----

    private sealed class Burrower : ZombieAbility
    {
        public override void Engaged(Enemy e)
        {
            if (e.tunnelSkill) return;
            e.tunnelSkill = true;
            e.Stealth = true;
            SetOffset(e, e.burrowedOffset);
            e.StartCoroutine(SurfaceLater(e, true));
        }

        public override void OnMeleeEnd(Enemy e) { if (!e.firsttunnelFound) Surface(e); }

        // Second wind.
        public override void OnHurt(Enemy e)
        {
            if (e.IsDefense || e.health <= 0 || e.health > 0.25f * e.MaxHealth) return;
            SetOffset(e, e.burrowedOffset);
            e.Stealth = true;
            e.StartCoroutine(SurfaceLater(e, false));
        }

        private static IEnumerator SurfaceLater(Enemy e, bool first)
        {
            yield return new WaitForSeconds(3f);
            if (first) { if (!e.firsttunnelFound) Surface(e); }
            else { SetOffset(e, e.surfacedOffset); e.Stealth = false; }
        }

        private static void Surface(Enemy e)
        {
            SetOffset(e, e.surfacedOffset);
            e.Stealth = false;
            e.firsttunnelFound = true;
        }

        private static void SetOffset(Enemy e, float y)
        {
            if (e.meshAgent != null) e.meshAgent.BaseOffset = y;
            e.Position = new Vector3(e.Position.X, y, e.Position.Z);
        }
    }

    // ---- 13: every cooldownSkill s an extra shot (Attacker); splits into two walkers at death ----

    private sealed class Splitter : ZombieAbility
    {
        public override void Engaged(Enemy e)
        {
            if (e.timeCooldownSkill > 0) return;
            e.timeCooldownSkill = e.cooldownSkill;
            e.Shoot();
        }

        public override void OnDeath(Enemy e)
        {
            string path = e.Boss ? ZombieTemplates.BossSplit : DataAssets.ZombieTemplate(0);
            if (!e.Engine.Assets.HasTemplate(path)) return;
            for (int i = 0; i < 2; i++)
            {
                var o = ZombieTemplates.Spawn(e.World, path, e.Position + new Vector3(i == 0 ? -1.2f : 1.2f, 0, 0), e.Transform.Rotation);
                var half = o.GetComponent<Enemy>();
                if (half != null) half.Spawn = true;
            }
            if (!e.IsDefense && e.GM != null) e.GM.TotalZombie += 2;
        }
    }

    // ---- 14: a shot that kills a soldier feeds the zombie 150 health (boss 100), no cap (ranged) ----

    private sealed class Feeder : ZombieAbility
    {
        public override void BeforeShot(Enemy e)
        {
            if (Live(e.soldier) && e.soldier!.health <= e.damage) e.health += e.Boss ? 100 : 150;
        }
    }
}

using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// A soldier ability: the hooks every unit ability has, and those only a soldier's frame offers
/// (the damage filter, the second timer, the shot by type, keeping distance, lane walking).
/// </summary>
public abstract class SoldierAbility : UnitAbility<Soldier>
{
    /// <summary>First frame, after the timers are set.</summary>
    public virtual void OnStart(Soldier s) { }
    /// <summary>The second timer ran out this frame (only with <see cref="Soldier.HaveSecondSkill"/>).</summary>
    public virtual void OnSecondTimer(Soldier s) { }
    /// <summary>Fires at the held target; false when nothing was fired.</summary>
    public virtual bool Fire(Soldier s) { s.Shoot(); return true; }
    /// <summary>A ranged soldier in range: true to back off 20 units from the target this frame.</summary>
    public virtual bool KeepsDistance(Soldier s, float distance) => false;
    /// <summary>A ranged soldier that falls back to its waypoint instead of fighting.</summary>
    public virtual bool Retreating(Soldier s) => false;
    /// <summary>Every lane-walking frame, after the destination is set.</summary>
    public virtual void OnLaneWalk(Soldier s, float dt) { }
    /// <summary>The amount a hit does before the shield.</summary>
    public virtual float IncomingDamage(Soldier s, float amount, bool shoot) => amount;
    /// <summary>After a hit the soldier survived.</summary>
    public virtual void AfterHurtAlive(Soldier s) { }

    protected static bool Below(Soldier s, float share) => s.health <= share * s.MaxHealth;
}

/// <summary>The soldier abilities by type (<see cref="Soldier.ID"/>), one class each. Types 0 and
/// 15-19 have none: their templates (weapon, shots, reach) set them apart.</summary>
public static class SoldierAbilities
{
    private sealed class NoAbility : SoldierAbility { }

    public static readonly AbilityTable<SoldierAbility> Table = new(new NoAbility(),
        (1, new Marksman()), (2, new StepBack()), (3, new Fuse()), (4, new Armoured()), (5, new Bursts()),
        (6, new Thrower()), (7, new Laser()), (8, new Dodger()), (9, new LastStand()), (10, new ShockWave()),
        (11, new TakeFlight()), (12, new LeapAndHeal()), (13, new Knockback()), (14, new StealthOnce()));

    public static SoldierAbility For(int id) => Table.For(id);

    // ---- 1: keeps out of range / 1.75, backing off at half speed ----

    private sealed class Marksman : SoldierAbility
    {
        public override bool KeepsDistance(Soldier s, float distance)
        {
            if (distance >= s.range / 1.75f) return false;
            // Set from the walking speed, never halved again frame after frame.
            if (s.navMeshAgent != null) s.navMeshAgent.Speed = s.speed * 0.5f;
            return true;
        }
    }

    // ---- 2: steps back right after a shot when the target is closer than half its range ----

    private sealed class StepBack : SoldierAbility
    {
        public override bool KeepsDistance(Soldier s, float distance) => s.fireCountdown > 0 && distance < s.range * 0.5f;
    }

    // ---- 3: at 25 % health a fuse of cooldownSkill s, then a blast of 100 and its end; killed while it burns, it goes off ----

    private sealed class Fuse : SoldierAbility
    {
        public override void OnTimer(Soldier s)
        {
            if (!s.UseSkill) return;
            s.damage = 100;
            // A self-destruct is no kill: it is counted apart.
            ArmyCounters.Of(s.Engine).SelfDestructs++;
            s.Explode();
        }

        public override void OnHurt(Soldier s)
        {
            if (s.UseSkill || !Below(s, 0.25f) || s.health <= 0) return;
            s.UseSkill = true;
            s.timeCooldownSkill = s.cooldownSkill;
            StatusMarkers.Attach(s, StatusMarkers.Disarm, s.cooldownSkill, s.modelHeight + 0.4f);
        }

        public override void OnDeath(Soldier s)
        {
            if (!s.UseSkill || s.timeCooldownSkill <= 0) return;
            s.timeCooldownSkill = 0;
            s.damage = 100;
            s.Explode();
        }
    }

    // ---- 4: projectiles do 20 % less ----

    private sealed class Armoured : SoldierAbility
    {
        public override float IncomingDamage(Soldier s, float amount, bool shoot) => shoot ? amount * 0.8f : amount;
    }

    // ---- 5: fires for coolingGun s, then pauses 3 s ----

    private sealed class Bursts : SoldierAbility
    {
        public override bool Fire(Soldier s)
        {
            if (s.coolingCountdown <= -3)
            {
                s.coolingCountdown = s.coolingGun;
                s.HideMuzzle();
                return false;
            }
            if (s.coolingCountdown <= 0) return false;
            s.Shoot();
            return true;
        }
    }

    // ---- 6: throws ObjSkill every cooldownSkill s ----

    private sealed class Thrower : SoldierAbility
    {
        public override void OnTimer(Soldier s)
        {
            s.AttackThrow();
            s.timeCooldownSkill = s.cooldownSkill;
        }
    }

    // ---- 7: a laser through every enemy in line ----

    private sealed class Laser : SoldierAbility
    {
        public override bool Fire(Soldier s) { s.FireLaser(); return true; }
    }

    // ---- 8: dodges a quarter of the projectiles; falls back a waypoint at 50 % and again at 25 % ----

    private sealed class Dodger : SoldierAbility
    {
        public override float IncomingDamage(Soldier s, float amount, bool shoot)
        {
            if (!shoot || s.Engine.Random.Value >= 0.25f) return amount;
            s.ShowMiss();
            return 0;
        }

        public override void OnHurt(Soldier s)
        {
            if (s.health <= 0) return;
            if (!s.UseSkill && Below(s, 0.5f))
            {
                s.UseSkill = true;
                s.timeCooldownSkill = s.cooldownSkill;
                s.WalkBackwards(true);
            }
            else if (s.UseSkill && !s.UseSkill2 && Below(s, 0.25f))
            {
                s.UseSkill2 = true;
                s.timeCooldownSkill = s.cooldownSkill;
                s.WalkBackwards(true);
            }
        }

        public override bool Retreating(Soldier s) => s.timeCooldownSkill > 0 && s.Move;

        public override void OnTimer(Soldier s)
        {
            s.WalkBackwards(false);
            s.WalkTrue();
            if (s.targetWaypoint != null && s.navMeshAgent != null) s.navMeshAgent.Destination = s.targetWaypoint.Position;
        }
    }

    // ---- 9: at 20 % health, once: range + 25 and 10 % slower ----

    private sealed class LastStand : SoldierAbility
    {
        public override void OnHurt(Soldier s)
        {
            if (s.UseSkill || !Below(s, 0.2f) || s.health <= 0) return;
            s.UseSkill = true;
            s.timeCooldownSkill = s.cooldownSkill;
            s.speed *= 0.9f;
            s.range += 25;
            Fx.Spawn(s.World, "LastStand", s.Position + new Vector3(0, 1, 0), EffectKind.Aura, Palette.Gold, 4f, 1f);
        }
    }

    // ---- 10: a shock wave box along the soldier's own forward ----

    private sealed class ShockWave : SoldierAbility
    {
        public override bool Fire(Soldier s) { s.FireShockWave(); return true; }
    }

    // ---- 11: once at 50 % health: flying, ranged targeting, 2 units up ----

    private sealed class TakeFlight : SoldierAbility
    {
        public override void AfterHurtAlive(Soldier s) => s.ArmorDruidSkill();
    }

    // ---- 12: leaps ahead every cooldownSkill s while walking; with the second timer heals 20 % ----

    private sealed class LeapAndHeal : SoldierAbility
    {
        public override void OnLaneWalk(Soldier s, float dt)
        {
            var agent = s.navMeshAgent;
            if (agent == null) return;
            // A leap never carries it past its waypoint (it would run ahead of the hero).
            bool room = s.targetWaypoint != null && Vector3.Distance(s.Position, s.targetWaypoint.Position) > s.jumpDistance + 25;
            if (s.timeCooldownSkill <= 0 && !s.isJumped && room)
            {
                agent.IsStopped = true;
                s.startJumpPos = s.Position;
                s.endJumpPos = s.LastWalkable(s.Position, s.Position + s.Transform.Forward * s.jumpDistance);
                s.isJumped = true;
                s.elapsedTime = 0;
                s.timeCooldownSkill = s.cooldownSkill;
                SoundManager.Instance?.PlayAnySound(SoundLibrary.Spawn(2));
            }
            if (!s.isJumped) return;
            agent.IsStopped = true;
            float t = s.moveDuration > 0 ? Math.Clamp(s.elapsedTime / s.moveDuration, 0, 1) : 1;
            var p = Vector3.Lerp(s.startJumpPos, s.endJumpPos, t);
            p.Y = s.startJumpPos.Y + MathF.Sin(t * MathF.PI) * 3f;
            s.Transform.Position = p;
            s.elapsedTime += dt;
            if (s.elapsedTime < s.moveDuration) return;
            s.Transform.Position = s.endJumpPos;
            s.isJumped = false;
            agent.IsStopped = false;
            s.elapsedTime = 0;
        }

        public override void OnSecondTimer(Soldier s)
        {
            // Uncapped: a heal at full health raises it past its maximum.
            s.health += 0.2f * s.MaxHealth;
            s.timeCooldownSecondSkill = s.cooldownsecondSkill;
            StatusMarkers.Attach(s, StatusMarkers.Heal, 1f, 0.2f);
        }
    }

    // ---- 13: a knockback attempt on a zombie target every cooldownsecondSkill s (no effect) ----

    private sealed class Knockback : SoldierAbility
    {
        public override void Engaged(Soldier s)
        {
            if (s.enemy == null || !EngineObject.Alive(s.enemy) || s.timeCooldownSecondSkill > 0) return;
            s.enemy.getKnockback();
            s.timeCooldownSecondSkill = s.cooldownsecondSkill;
        }
    }

    // ---- 14: stealthed once, cooldownSkill s after deployment, for Stealthcooldown s ----

    private sealed class StealthOnce : SoldierAbility
    {
        public override void OnTimer(Soldier s)
        {
            s.Stealth = true;
            SoundManager.Instance?.PlayAnySound(SoundLibrary.FreezeRay);
        }
    }
}

/// <summary>Soldier-side effects that are not plain particles.</summary>
public static class SoldierFx
{
    /// <summary>A bright beam from a point along a direction that fades in 0.2 s.</summary>
    public static void Beam(World w, Vector3 from, Vector3 dir, float length)
    {
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        var o = w.Create("LaserBeam");
        o.Transform.Position = from + dir * (length / 2);
        o.Transform.Rotation = MathUtil.LookRotation(dir);
        var v = o.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(Vector3.Zero, new Vector3(0.35f, 0.35f, length), Color.Hex("#FF4FD8").WithAlpha(0.8f));
        v.Box(Vector3.Zero, new Vector3(0.12f, 0.12f, length), Color.White);
        w.Destroy(o, 0.2f);
    }
}

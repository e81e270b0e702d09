using System.Numerics;
using Holdout.Meta;
using Holdout.State;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// What sets one soldier type apart, as hooks the soldier calls at fixed points of its frame, its
/// firing and the damage it takes. The base does nothing (a plain rifleman or brawler). Found by
/// soldier number in <see cref="SoldierAbilities"/>.
/// </summary>
public abstract class SoldierAbility
{
    public static readonly SoldierAbility None = new Plain();

    private sealed class Plain : SoldierAbility { }

    /// <summary>First frame, after the timers are set.</summary>
    public virtual void OnStart(Soldier s) { }
    /// <summary>The ability timer ran out this frame.</summary>
    public virtual void OnTimer(Soldier s) { }
    /// <summary>The second timer ran out this frame (only with <see cref="Soldier.HaveSecondSkill"/>).</summary>
    public virtual void OnSecondTimer(Soldier s) { }
    /// <summary>Fires one shot at the held target; false when nothing was fired.</summary>
    public virtual bool Fire(Soldier s) { s.Shoot(); return true; }
    /// <summary>A ranged soldier in range: true to back off 20 units from the target this frame.</summary>
    public virtual bool KeepsDistance(Soldier s, float distance) => false;
    /// <summary>A ranged soldier that falls back to its waypoint instead of fighting.</summary>
    public virtual bool Retreating(Soldier s) => false;
    /// <summary>Every engaged frame, after fighting.</summary>
    public virtual void OnEngaged(Soldier s) { }
    /// <summary>Every lane-walking frame, after the destination is set.</summary>
    public virtual void OnLaneWalk(Soldier s, float dt) { }
    /// <summary>The amount a hit does before the shield.</summary>
    public virtual float IncomingDamage(Soldier s, float amount, bool shoot) => amount;
    /// <summary>After a hit was taken (alive or not): the low-health abilities.</summary>
    public virtual void OnHurt(Soldier s) { }
    /// <summary>After a hit the soldier survived.</summary>
    public virtual void AfterHurtAlive(Soldier s) { }
    /// <summary>The soldier died, before its end.</summary>
    public virtual void OnDeath(Soldier s) { }

    protected static bool Below(Soldier s, float share) => s.health <= share * s.MaxHealth;
}

/// <summary>The abilities by soldier number. Numbers 0 and 15-19 have none: their templates
/// (weapon, shots, reach) set them apart.</summary>
public static class SoldierAbilities
{
    private static readonly Dictionary<int, Func<SoldierAbility>> Table = new()
    {
        [1] = () => new Marksman(),
        [2] = () => new StepBack(),
        [3] = () => new Fuse(),
        [4] = () => new Armoured(),
        [5] = () => new Bursts(),
        [6] = () => new Thrower(),
        [7] = () => new Laser(),
        [8] = () => new Dodger(),
        [9] = () => new LastStand(),
        [10] = () => new ShockWave(),
        [11] = () => new TakeFlight(),
        [12] = () => new LeapAndHeal(),
        [13] = () => new Knockback(),
        [14] = () => new StealthOnce(),
    };

    public static SoldierAbility For(int id) => Table.TryGetValue(id, out var make) ? make() : SoldierAbility.None;

    public static bool Has(int id) => Table.ContainsKey(id);
}

/// <summary>1: keeps out of range / 1.75, backing off at half speed.</summary>
public sealed class Marksman : SoldierAbility
{
    public override bool KeepsDistance(Soldier s, float distance)
    {
        if (distance >= s.range / 1.75f) return false;
        if (s.navMeshAgent != null) s.navMeshAgent.Speed = s.speed * 0.5f;
        return true;
    }
}

/// <summary>2: steps back right after a shot when the target is closer than half its range.</summary>
public sealed class StepBack : SoldierAbility
{
    public override bool KeepsDistance(Soldier s, float distance) => s.fireCountdown > 0 && distance < s.range * 0.5f;
}

/// <summary>3: at 25 % health a fuse of cooldownSkill seconds, then damage 100 around it and its
/// end; killed while the fuse burns, it goes off at once.</summary>
public sealed class Fuse : SoldierAbility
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

/// <summary>4: projectiles do 20 % less.</summary>
public sealed class Armoured : SoldierAbility
{
    public override float IncomingDamage(Soldier s, float amount, bool shoot) => shoot ? amount * 0.8f : amount;
}

/// <summary>5: fires for coolingGun seconds, then pauses 3 s.</summary>
public sealed class Bursts : SoldierAbility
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

/// <summary>6: throws its grenade every cooldownSkill seconds.</summary>
public sealed class Thrower : SoldierAbility
{
    public override void OnTimer(Soldier s)
    {
        Throw(s);
        s.timeCooldownSkill = s.cooldownSkill;
    }

    public static void Throw(Soldier s)
    {
        if (string.IsNullOrEmpty(s.ObjSkill) || !s.Engine.Assets.HasTemplate(s.ObjSkill)) return;
        var o = s.World.Instantiate(s.ObjSkill, s.Position + new Vector3(0, 5, 0), Quaternion.Identity);
        var rb = o.GetComponent<Rigidbody>();
        rb?.AddImpulse(s.Transform.Forward * 30 + s.Transform.Up * 10);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Dynamite);
    }
}

/// <summary>7: a beam through every enemy in line, laserRange long.</summary>
public sealed class Laser : SoldierAbility
{
    public override bool Fire(Soldier s)
    {
        FireLaser(s);
        return true;
    }

    public static int FireLaser(Soldier s)
    {
        var from = s.Position + new Vector3(0, 1.4f, 0);
        var fwd = s.Transform.Forward;
        var hits = s.World.Physics.RaycastAll(from, fwd, s.laserRange, s.enemyLayer, true);
        int n = 0;
        var seen = new HashSet<SceneObject>();
        foreach (var h in hits)
        {
            var o = h.Collider.Owner;
            if (!seen.Add(o) || ReferenceEquals(o, s.Owner)) continue;
            if (o.GetComponent<ITakeDamage>() is not { } target || o.Tag != s.enemyTag) continue;
            target.TakeDamage(s.damage, false);
            n++;
        }
        if (n > 0) s.World.Log.Info("Laser hit more than 0");
        SoldierFx.Beam(s.World, from, fwd, s.laserRange);
        SoundManager.Instance?.PlayAnySound(s.gunSound);
        return n;
    }
}

/// <summary>8: dodges a quarter of the projectiles ("MISS"); falls back one waypoint at 50 % and
/// again at 25 % health for cooldownSkill seconds.</summary>
public sealed class Dodger : SoldierAbility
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

/// <summary>9: at 20 % health, once: range + 25 and 10 % slower.</summary>
public sealed class LastStand : SoldierAbility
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

/// <summary>10: a shock wave box swept 20 units along the soldier's own forward.</summary>
public sealed class ShockWave : SoldierAbility
{
    public override bool Fire(Soldier s)
    {
        FireShockWave(s);
        return true;
    }

    public static int FireShockWave(Soldier s)
    {
        var fwd = s.Transform.Forward;
        var hits = s.World.Physics.BoxCastAll(s.Position + new Vector3(0, 1, 0), s.shockwaveRange, fwd, 20, s.enemyLayer, true);
        int n = 0;
        var seen = new HashSet<SceneObject>();
        foreach (var h in hits)
        {
            var o = h.Collider.Owner;
            if (!seen.Add(o) || ReferenceEquals(o, s.Owner) || o.Tag != s.enemyTag) continue;
            if (o.GetComponent<ITakeDamage>() is not { } target) continue;
            target.TakeDamage(s.damage, false);
            n++;
        }
        Fx.Spawn(s.World, "ShockRing", s.Position + fwd * 8 + new Vector3(0, 0.3f, 0), EffectKind.Shockwave, Palette.Player.Scale(1.3f), 14f, 0.5f);
        SoundManager.Instance?.PlayAnySound(s.gunSound);
        return n;
    }
}

/// <summary>11: once at 50 % health it takes to the air: flying, ranged targeting, 2 units up.</summary>
public sealed class TakeFlight : SoldierAbility
{
    public override void AfterHurtAlive(Soldier s)
    {
        if (s.oneTimeSkill || !Below(s, 0.5f)) return;
        s.oneTimeSkill = true;
        s.attackRange = AttackRange.Shoot;
        s.Isflying = true;
        if (s.navMeshAgent != null) s.navMeshAgent.BaseOffset += 2;
        Fx.Spawn(s.World, "TakeOff", s.Position, EffectKind.Smoke, Palette.Grey, 4f, 0.8f);
    }
}

/// <summary>12: leaps jumpDistance forward every cooldownSkill seconds while walking (stopping at
/// the last walkable point of the line); with the second timer heals 20 % of its health.</summary>
public sealed class LeapAndHeal : SoldierAbility
{
    public override void OnLaneWalk(Soldier s, float dt)
    {
        var agent = s.navMeshAgent;
        if (agent == null) return;
        if (s.timeCooldownSkill <= 0 && !s.isJumped)
        {
            agent.IsStopped = true;
            s.startJumpPos = s.Position;
            s.endJumpPos = LastWalkable(s, s.Position, s.Position + s.Transform.Forward * s.jumpDistance);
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
        if (s.elapsedTime >= s.moveDuration)
        {
            s.Transform.Position = s.endJumpPos;
            s.isJumped = false;
            agent.IsStopped = false;
            s.elapsedTime = 0;
        }
    }

    /// <summary>The last point of the line from <paramref name="from"/> to <paramref name="to"/> still walkable.</summary>
    public static Vector3 LastWalkable(Soldier s, Vector3 from, Vector3 to)
    {
        var nav = s.World.Navigation;
        var last = from;
        float len = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(len));
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            if (nav.IsBlocked(p)) break;
            last = p;
        }
        return last;
    }

    public override void OnSecondTimer(Soldier s)
    {
        // Uncapped: a heal at full health raises it past its maximum.
        s.health += 0.2f * s.MaxHealth;
        s.timeCooldownSecondSkill = s.cooldownsecondSkill;
        StatusMarkers.Attach(s, StatusMarkers.Heal, 1f, 0.2f);
    }
}

/// <summary>13: tries a knockback on a zombie target every cooldownsecondSkill seconds (no effect yet).</summary>
public sealed class Knockback : SoldierAbility
{
    public override void OnEngaged(Soldier s)
    {
        if (s.enemy == null || !EngineObject.Alive(s.enemy) || s.timeCooldownSecondSkill > 0) return;
        s.enemy.getKnockback();
        s.timeCooldownSecondSkill = s.cooldownsecondSkill;
    }
}

/// <summary>14: stealthed once, cooldownSkill seconds after deployment, for Stealthcooldown seconds.</summary>
public sealed class StealthOnce : SoldierAbility
{
    public override void OnTimer(Soldier s)
    {
        s.Stealth = true;
        SoundManager.Instance?.PlayAnySound(SoundLibrary.FreezeRay);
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

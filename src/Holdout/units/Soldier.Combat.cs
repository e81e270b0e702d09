using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>The soldier's weapons, the damage it takes, its end, statuses and zones.</summary>
public partial class Soldier
{
    // ---- weapons ----------------------------------------------------------------------------

    /// <summary>7: a ray along the soldier's forward, laserRange long; every enemy it passes takes
    /// the damage. Returns how many were hit.</summary>
    public int FireLaser()
    {
        var from = Position + new Vector3(0, 1.4f, 0);
        var fwd = Transform.Forward;
        var hits = World.Physics.RaycastAll(from, fwd, laserRange, enemyLayer, true);
        int n = HitAll(hits);
        if (n > 0) World.Log.Info("Laser hit more than 0");
        SoldierFx.Beam(World, from, fwd, laserRange);
        SoundManager.Instance?.PlayAnySound(gunSound);
        return n;
    }

    /// <summary>10: a box swept 20 units along the soldier's own forward (the lanes run along x, so
    /// world +z would miss); every enemy in it takes the damage. Returns how many were hit.</summary>
    public int FireShockWave()
    {
        var fwd = Transform.Forward;
        var hits = World.Physics.BoxCastAll(Position + new Vector3(0, 1, 0), shockwaveRange, fwd, 20, enemyLayer, true);
        int n = HitAll(hits);
        Fx.Spawn(World, "ShockRing", Position + fwd * 8 + new Vector3(0, 0.3f, 0), EffectKind.Shockwave, Palette.Player.Scale(1.3f), 14f, 0.5f);
        SoundManager.Instance?.PlayAnySound(gunSound);
        return n;
    }

    private int HitAll(RaycastHit[] hits)
    {
        int n = 0;
        var seen = new HashSet<SceneObject>();
        foreach (var h in hits)
        {
            var o = h.Collider.Owner;
            // Objects without a damage receiver are skipped.
            if (ReferenceEquals(o, Owner) || o.Tag != enemyTag || !seen.Add(o)) continue;
            if (o.GetComponent<ITakeDamage>() is not { } target) continue;
            target.TakeDamage(damage, false);
            n++;
        }
        return n;
    }

    /// <summary>6: the grenade 5 units above, thrown along the soldier's forward and up.</summary>
    public void AttackThrow()
    {
        if (string.IsNullOrEmpty(ObjSkill) || !Engine.Assets.HasTemplate(ObjSkill)) return;
        var o = World.Instantiate(ObjSkill, Position + new Vector3(0, 5, 0), Quaternion.Identity);
        o.GetComponent<Rigidbody>()?.AddImpulse(Transform.Forward * 30 + Transform.Up * 10);
        if (o.GetComponent<SoldierGrenade>() is { } g) g.damage = damage * 2;
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Dynamite);
    }

    /// <summary>11: once at half health it takes to the air: flying, ranged targeting (its fighting
    /// style stays the one of its first frame), 2 units up.</summary>
    public void ArmorDruidSkill()
    {
        if (oneTimeSkill || health > 0.5f * MaxHealth) return;
        oneTimeSkill = true;
        attackRange = AttackRange.Shoot;
        Isflying = true;
        if (navMeshAgent != null) navMeshAgent.BaseOffset += 2;
        Fx.Spawn(World, "TakeOff", Position, EffectKind.Smoke, Palette.Grey, 4f, 0.8f);
    }

    /// <summary>The last point of the line from <paramref name="from"/> to <paramref name="to"/> that is still walkable.</summary>
    public Vector3 LastWalkable(Vector3 from, Vector3 to)
    {
        var nav = World.Navigation;
        var last = from;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to)));
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            if (nav.IsBlocked(p)) break;
            last = p;
        }
        return last;
    }


    /// <summary>A projectile at the muzzle towards the target, carrying the damage as a whole number.</summary>
    public void Shoot()
    {
        SoundManager.Instance?.PlayAnySound(gunSound);
        if (string.IsNullOrEmpty(bulletPrefab) || !Engine.Assets.HasTemplate(bulletPrefab)) return;
        var at = firePoint ? firePoint!.Position : Position + new Vector3(0, 1.5f, 0);
        var rot = firePoint ? firePoint!.Rotation : Transform.Rotation;
        var o = World.Pools.Take(bulletPrefab, at, rot);
        var b = o.GetComponent<Bullet>();
        if (b == null) return;
        b.damage = (int)damage;
        b.target = targetEnemy;
    }

    /// <summary>The melee blow: the zombie or tower held takes the damage; one blow a second.</summary>
    public IEnumerator MeleeAttack()
    {
        ShowMuzzle();
        if (HaveVFX) SoundManager.Instance?.PlayAnySound(gunSound);
        Attack = true;
        animator?.SetTrigger("Attack");
        if (Live(enemy)) enemy.TakeDamage(damage, false);
        else if (Live(turret)) turret.TakeDamage(damage, false);
        yield return CombatRules.BlowPause;
        Attack = false;
    }

    /// <summary>Damage in a radius around the soldier to everything tagged "Enemy", then its end.</summary>
    public void Explode()
    {
        if (DestroyObj && ChangeCost) return;
        var cols = new List<Collider>();
        World.Physics.OverlapSphere(Position, explosionRadius, cols);
        var hit = new HashSet<SceneObject>();
        foreach (var c in cols)
        {
            var o = c.Owner;
            if (o.Tag != enemyTag || !hit.Add(o)) continue;
            if (o.GetComponent<Enemy>() is { } e) e.TakeDamage(damage, false);
            else if (o.GetComponent<Turret>() is { } t) t.TakeDamage(damage, false);
        }
        StatusMarkers.At(World, StatusMarkers.Boom, Position, 2f);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Explosion);
        StartDestroyObj();
    }

    // ---- damage and end ----------------------------------------------------------------------

    /// <summary>A hit: the ability may change it, the shield takes it first, low health wakes the
    /// abilities, and at 0 the soldier dies (once).</summary>
    public virtual void TakeDamage(float amount, bool Shoot)
    {
        if (DestroyObj) return;
        amount = Ability.IncomingDamage(this, amount, Shoot);
        if (amount > 0 && model != null) model.Flash = 1;
        if (shield > 0)
        {
            if (amount < shield) shield -= amount;
            else
            {
                float old = shield;
                shield = 0;
                health -= amount - old;
            }
        }
        else health -= Armorbreak ? amount * 1.2f : amount;
        if (amount > 0) DamageNumberControll.Spawn(World, Position + new Vector3(0, modelHeight + 0.4f, 0), amount);
        Ability.OnHurt(this);
        if (health <= 0)
        {
            if (DestroyObj) return;
            DestroyObj = true;
            Ending = "died";
            if (GM != null) GM.SoldierDie++;
            Ability.OnDeath(this);
            SoundManager.Instance?.PlaySoldierDieSound();
            StartDestroyObj();
            return;
        }
        Ability.AfterHurtAlive(this);
    }

    /// <summary>The soldier's end, once: its command points come back (not for skill soldiers or
    /// guards), a guard reports to its commander, and the object goes.</summary>
    public void StartDestroyObj()
    {
        DestroyObj = true;
        if (ChangeCost) return;
        ChangeCost = true;
        if (!spawnFromSkill && !GuardCivilian && GM != null && GameManager.SoldierRow(ID) is { } row)
            GM.CheckCostUnit(-row.Cost);
        if (GuardCivilian && GM?._Civilian is { } civ) civ.GuardDie(NumberGuard);
        if (Ending == "") Ending = "died";
        Destroy(Owner);
    }

    // ---- statuses ---------------------------------------------------------------------------

    public void StunSoldier() { if (!Stun) StartCoroutine(Timed(setStun ??= v => Stun = v, CombatRules.StunTime, StatusMarkers.Stun, 1.5f)); }
    public void WalkSoldier() { if (!Walk) StartCoroutine(Timed(setWalk ??= v => Walk = v, CombatRules.StatusTime, StatusMarkers.Root, 3f)); }
    public void DisarmSoldier() { if (!Disarm) StartCoroutine(Timed(setDisarm ??= v => Disarm = v, CombatRules.StatusTime, StatusMarkers.Disarm, 3f)); }
    public void SlowSoldier()
    {
        if (Slow) return;
        StartCoroutine(Timed(setSlow ??= v => { Slow = v; speed += v ? -10 : 10; }, CombatRules.StatusTime, StatusMarkers.Slow, 3f));
    }

    // Made on a soldier's first status of each kind, not on every one (spit and stun shots land all the time).
    private Action<bool>? setStun, setWalk, setDisarm, setSlow;

    /// <summary>Walk-backwards status: three seconds one waypoint back.</summary>
    public void WalkBackwardsSoldier()
    {
        if (WalkBackward) return;
        StartCoroutine(WalkBackRoutine());
    }

    private IEnumerator WalkBackRoutine()
    {
        WalkBackward = true;
        WalkBackwards(true);
        yield return CombatRules.StatusTime;
        WalkBackwards(false);
        WalkBackward = false;
    }

    public void getArmorbreak() => Armorbreak = true;

    /// <summary>Held at (or released from) a stop area's spot.</summary>
    public void getStop(bool _isStop, Vector3 _stopSpot)
    {
        isStop = _isStop;
        stopSpot = _stopSpot;
    }

    private IEnumerator Timed(Action<bool> set, WaitForSeconds wait, string? marker, float markerLife)
    {
        set(true);
        if (marker != null) StatusMarkers.Attach(this, marker, markerLife, modelHeight);
        yield return wait;
        set(false);
    }

    /// <summary>The "MISS" marker over the head for two seconds.</summary>
    public void ShowMiss()
    {
        if (Miss) return;
        StartCoroutine(MissRoutine());
    }

    private IEnumerator MissRoutine()
    {
        Miss = true;
        UIMiss?.Show();
        if (missLabel != null) missLabel.Enabled = true;
        yield return CombatRules.MissTime;
        Miss = false;
        UIMiss?.Hide();
        if (missLabel != null) missLabel.Enabled = false;
    }

    // ---- zones ------------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Poison && !Poison && !isPoisoning)
        {
            isPoisoning = true;
            StartCoroutine(PoisonTick());
        }
        else if (other.Tag == Tags.BuffDamage)
        {
            float buff = other.Owner.GetComponent<CommandAura>()?.BuffAmount ?? 0;
            damage = BaseDamage + BaseDamage * buff;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Poison)
        {
            isPoisoning = false;
            // Still set: re-entering before the pending tick ends starts nothing new.
            Poison = true;
        }
        else if (other.Tag == Tags.BuffDamage) damage = BaseDamage;
    }

    private IEnumerator PoisonTick()
    {
        while (true)
        {
            Poison = true;
            TakePoisonDamage();
            yield return CombatRules.PoisonTickTime;
            Poison = false;
            if (!isPoisoning) yield break;
        }
    }

    /// <summary>One poison tick: 1 at normal, the zombie table's hard and hell multipliers above, nothing for other modes.</summary>
    public void TakePoisonDamage()
    {
        float m = PoisonDamage(Engine.Prefs.GetInt("TypeMode"), GameManager._ZombieGenerator);
        if (m > 0) TakeDamage(m, false);
    }

    public static float PoisonDamage(int typeMode, ZombieGenerator? table) => typeMode switch
    {
        0 => 1f,
        1 => table?.HardMode ?? 1f,
        2 => table?.HellMode ?? 1f,
        _ => 0f,
    };
}

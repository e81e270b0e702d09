using System.Numerics;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// The general projectile: homes on a target and hits when it reaches the aim point, flies
/// straight and hits what it touches (<see cref="ForwardBillet"/>), or lies as a mine
/// (<see cref="Trap"/>). Deals its damage to one unit, or to everything of the side it hurts within
/// <see cref="explosionRadius"/>, and may carry one status. The shooter sets damage and target
/// right after taking it from the pool (<see cref="ObjectPool.Take"/>); a reused shot comes back with
/// every field as its template made it.
/// </summary>
public class Bullet : PooledBehaviour
{
    public TypeTarget typeTarget = TypeTarget.Zombie;
    public string _TypeTarget = "";
    public SceneObject? target;
    public float speed = 70f;
    public int damage = 10;
    public float explosionRadius;
    public float lifeDuration = 2f;
    public float lifeTimer;
    public float timeDestroy;
    public float timeStartTrap;
    public float Lifetime;
    public bool ForwardBillet;
    public bool Stun, Walk, Disarm, Slow, WalkBackwards;
    public bool Trap;
    public bool OpenTrigger;
    public float spread;
    public SphereCollider? SC;
    public string? impactEffect;
    public string? FloorEffect;
    public SceneObject? VFX;
    public bool rocket;
    /// <summary>Colliders in the blast, filled again by each explosion.</summary>
    private readonly List<Collider> blastHits = new();

    /// <summary>Homing shots aim at this height above the ground.</summary>
    public const float AimHeight = 5f;

    /// <summary>Set by the first hit that deals damage; every later contact or arrival is ignored,
    /// so a shot never hurts twice (two contacts in one physics step included).</summary>
    public bool HasHit { get; private set; }

    public void Seek(SceneObject? _target) => target = _target;

    public void Seek(SceneObject? _target, float _spread)
    {
        target = _target;
        spread = _spread;
    }

    public override void Start()
    {
        _TypeTarget = typeTarget == TypeTarget.Soldier ? nameof(TypeTarget.Soldier) : nameof(TypeTarget.Zombie);
        if (ForwardBillet) lifeTimer = lifeDuration;
    }

    public override void Update()
    {
        if (HasHit) return;
        float dt = Time.DeltaTime;
        if (ForwardBillet)
        {
            if (speed != 0)
            {
                var f = Transform.Forward;
                Position += new Vector3(f.X, 0, f.Z) * speed * dt;
            }
            lifeTimer -= dt;
            if (lifeTimer <= 0) Owner.Destroy();
            return;
        }
        if (Trap)
        {
            if (timeStartTrap > 0)
            {
                timeStartTrap -= dt;
                if (timeStartTrap <= 0 && SC != null) SC.Enabled = true;
            }
            if (Lifetime > 0)
            {
                Lifetime -= dt;
                if (Lifetime <= 0) LandMine();
            }
            return;
        }
        if (target == null)
        {
            Owner.Destroy();
            return;
        }
        var t = target.Transform.Position;
        var aim = new Vector3(t.X + spread, AimHeight, t.Z);
        float step = speed * dt;
        var to = aim - Position;
        if (to.Length() <= step)
        {
            HitTarget();
            return;
        }
        Position += Vector3.Normalize(to) * step;
        var face = new Vector3(t.X + spread, AimHeight + 0.5f, t.Z) - Position;
        if (face.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(face);
    }

    /// <summary>Arrival at the aim point: effect, then the area or the target alone, then gone.</summary>
    public void HitTarget()
    {
        if (HasHit) return;
        HasHit = true;
        PlaceImpactEffect(true);
        if (explosionRadius > 0)
        {
            DropVfx(FloorEffect != null ? timeDestroy : 3f);
            Explode();
        }
        else
        {
            DropVfx(FloorEffect != null ? timeDestroy : 2f);
            HurtTargetAlone();
        }
        Owner.Destroy();
    }

    private void HurtTargetAlone()
    {
        if (target == null) return;
        if (typeTarget == TypeTarget.Soldier)
        {
            var soldier = target.GetComponent<Soldier>();
            var civilian = target.GetComponent<Civilian>();
            if (soldier != null || civilian != null)
                DamageSoldier(soldier, civilian, target.GetComponent<Turret>());
            else if (target.GetComponent<PlayerCon>() is { } hero)
                HurtHero(hero);
        }
        else DamageZombie(target.GetComponent<Enemy>(), target.GetComponent<Turret>());
    }

    private void HurtHero(PlayerCon hero)
    {
        if (Stun) hero.StunPlayer();
        hero.TakeDamage(damage, true);
    }

    /// <summary>Hurts everything of the bullet's side inside the radius, once per collider.</summary>
    public void Explode()
    {
        var hits = blastHits;
        World.Physics.OverlapSphere(Position, explosionRadius, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (c == null) continue;
            var o = c.Owner;
            if (typeTarget == TypeTarget.Zombie)
            {
                if (o.CompareTag(Tags.Enemy)) DamageZombie(o.GetComponent<Enemy>(), o.GetComponent<Turret>());
            }
            else if (o.CompareTag(Tags.Soldier))
                DamageSoldier(o.GetComponent<Soldier>(), o.GetComponent<Civilian>(), o.GetComponent<Turret>());
            else if (o.CompareTag(Tags.Player) && target != null && ReferenceEquals(target, o)
                     && o.GetComponent<PlayerCon>() is { } hero)
                HurtHero(hero);
        }
        hits.Clear();
    }

    /// <summary>A zombie gets the status (stun wins over walking backwards), then the hit; else a tower.</summary>
    public void DamageZombie(Enemy? enemy, Turret? turret)
    {
        if (enemy != null)
        {
            if (Stun) enemy.getStun(1f);
            else if (WalkBackwards) enemy.WalkBackwardsEnemy();
            enemy.TakeDamage(damage, true);
        }
        else if (turret != null) turret.TakeDamage(damage, false);
    }

    /// <summary>A soldier gets the first status set, then the hit; else a civilian; else a tower.</summary>
    public void DamageSoldier(Soldier? soldier, Civilian? civilian, Turret? turret)
    {
        if (soldier != null)
        {
            if (Stun) soldier.StunSoldier();
            else if (Walk) soldier.WalkSoldier();
            else if (Disarm) soldier.DisarmSoldier();
            else if (Slow) soldier.SlowSoldier();
            else if (WalkBackwards) soldier.WalkBackwardsSoldier();
            soldier.TakeDamage(damage, true);
        }
        else if (civilian != null)
        {
            if (Stun) civilian.StunCivilian();
            else if (Walk) civilian.WalkCivilian();
            else if (Disarm) civilian.DisarmCivilian();
            else if (Slow) civilian.SlowCivilian();
            civilian.TakeDamage(damage);
        }
        else if (turret != null) turret.TakeDamage(damage, false);
    }

    /// <summary>A mine going off (or any zombie-side shot brushing a zombie): effect, and with a
    /// radius the blast and the end of the mine. Without a radius it only shows its effect.</summary>
    public void LandMine()
    {
        if (HasHit) return;
        PlaceImpactEffect(false);
        if (explosionRadius > 0)
        {
            HasHit = true;
            DropVfx(FloorEffect != null ? timeDestroy : 3f);
            Explode();
            Owner.Destroy();
        }
    }

    /// <summary>The impact effect goes after a while; a pooled one returns by itself when done.</summary>
    private void DropVfx(float after)
    {
        if (VFX && !ObjectPool.IsPooled(VFX!)) Destroy(VFX, after);
    }

    private void PlaceImpactEffect(bool withRocketSound)
    {
        var assets = Engine.Assets;
        if (!string.IsNullOrEmpty(impactEffect) && assets.HasTemplate(impactEffect))
        {
            VFX = World.Pools.Take(impactEffect, Position, Transform.Rotation);
            if (withRocketSound && rocket)
                SoundManager.Instance?.PlayAnySound(GetComponent<TestRocketSound>()?.ROcketSound ?? SoundLibrary.Rocket);
        }
        else if (!string.IsNullOrEmpty(FloorEffect) && assets.HasTemplate(FloorEffect))
            VFX = World.Instantiate(FloorEffect, new Vector3(Position.X, 0, Position.Z), Quaternion.Identity);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (HasHit || other == null) return;
        var o = other.Owner;
        if (ForwardBillet && typeTarget == TypeTarget.Soldier)
        {
            if (o.CompareTag(Tags.Soldier))
            {
                ForwardBillet = false;
                var soldier = o.GetComponent<Soldier>();
                if (soldier != null && soldier.Isflying) soldier = null;
                var civilian = o.GetComponent<Civilian>();
                var turret = o.GetComponent<Turret>();
                if (soldier == null && civilian == null && turret == null) return;
                HasHit = true;
                DamageSoldier(soldier, civilian, turret);
            }
            else if (o.CompareTag(Tags.Player))
            {
                ForwardBillet = false;
                HasHit = true;
                if (o.GetComponent<PlayerCon>() is { } hero) HurtHero(hero);
            }
            else return;
            if (!string.IsNullOrEmpty(impactEffect) && Engine.Assets.HasTemplate(impactEffect))
                World.Pools.Take(impactEffect, Position, Transform.Rotation);
            Owner.Destroy();
            return;
        }
        if (o.CompareTag(Tags.Enemy) && typeTarget == TypeTarget.Zombie && timeStartTrap <= 0) LandMine();
    }
}

/// <summary>Names the clip a rocket-type bullet plays when it bursts.</summary>
public class TestRocketSound : Behaviour
{
    public string? ROcketSound = SoundLibrary.Rocket;
}

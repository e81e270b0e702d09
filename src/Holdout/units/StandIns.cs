using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

// Stand-ins for the tower and projectile code (units/Towers, units/Projectiles), which is being
// written alongside. When the real Turret and Bullet land, delete the two classes below; the
// zombies use exactly these members:
//   Turret: health (float), offsetRange (float), Fence (bool), enemyTag (string),
//           TakeDamage(float, bool) via ITakeDamage, ZombieDie (bool property).
//   Bullet: typeTarget (TypeTarget), target (SceneObject?), damage (int), explosionRadius (float),
//           ForwardBillet, Stun, Walk (bool), Seek(SceneObject?); the shot's scale is set on its Transform.

/// <summary>Stand-in tower: takes hits (the fence passes them to the manager) and falls at 0.</summary>
public class Turret : Behaviour, ITakeDamage
{
    public bool Fence, HQ;
    public float health = 150;
    public float damage;
    public float range = 20;
    public float offsetRange;
    public string enemyTag = Tags.Enemy;
    public string playerTag = Tags.Player;
    public bool Die;
    public bool targetPlayer;
    public bool ZombieDie => false;

    public virtual void TakeDamage(float amount, bool Shoot)
    {
        if (Fence && GameManager.instance != null && GameManager.instance.GD != null)
        {
            GameManager.instance.ChangeHPFence(-amount);
            return;
        }
        health -= amount;
        var v = GetComponentInChildren<Visual>();
        if (v != null && amount > 0) v.Flash = 1;
        if (!Fence) DamageNumberControll.Spawn(World, Position + new Vector3(0, 4, 0), amount);
        if (health <= 0 && !Die) { Die = true; Destroy(Owner); }
    }
}

/// <summary>Stand-in projectile: homes on its target at aim height (or flies straight ahead)
/// and hurts what it reaches, carrying a stun or root.</summary>
public class Bullet : Behaviour
{
    public TypeTarget typeTarget = TypeTarget.Zombie;
    public SceneObject? target;
    public float speed = 70;
    public int damage = 10;
    public float explosionRadius;
    public float lifeDuration = 2;
    public float lifeTimer;
    public bool ForwardBillet, Stun, Walk, Disarm, Slow, WalkBackwards;
    /// <summary>Height the homing shot aims at.</summary>
    public float aimHeight = 5f;

    public void Seek(SceneObject? _target) => target = _target;

    public override void Start() { if (ForwardBillet) lifeTimer = lifeDuration; }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (ForwardBillet)
        {
            var f = Transform.Forward; f.Y = 0;
            if (f.LengthSquared() > 1e-6f) Position += Vector3.Normalize(f) * speed * dt;
            lifeTimer -= dt;
            // Straight shots hit the first opponent they pass.
            var hit = FirstOpponentNear(Position, 1.5f);
            if (hit != null) { Hurt(hit); Destroy(Owner); return; }
            if (lifeTimer <= 0) Destroy(Owner);
            return;
        }
        if (!EngineObject.Alive(target)) { Destroy(Owner); return; }
        var aim = new Vector3(target.Position.X, aimHeight, target.Position.Z);
        var to = aim - Position;
        float step = speed * dt;
        if (to.Length() <= step) { Hurt(target); Destroy(Owner); return; }
        Position += Vector3.Normalize(to) * step;
        Transform.LookAt(aim);
    }

    private SceneObject? FirstOpponentNear(Vector3 p, float r)
    {
        string tag = typeTarget == TypeTarget.Zombie ? Tags.Enemy : Tags.Soldier;
        foreach (var o in World.TaggedRaw(tag))
            if (!o.IsDestroyed && MathUtil.FlatDistance(o.Position, p) <= r + 1f) return o;
        if (typeTarget == TypeTarget.Soldier)
        {
            var hero = World.FindWithTag(Tags.Player);
            if (hero != null && MathUtil.FlatDistance(hero.Position, p) <= r + 1f) return hero;
        }
        return null;
    }

    private void Hurt(SceneObject o)
    {
        if (typeTarget == TypeTarget.Zombie)
        {
            var e = o.GetComponent<Enemy>();
            if (e != null) { if (Stun) e.getStun(1); if (WalkBackwards) e.WalkBackwardsEnemy(); e.TakeDamage(damage, true); return; }
            o.GetComponent<Turret>()?.TakeDamage(damage, false);
            return;
        }
        var s = o.GetComponent<Soldier>();
        if (s != null) { if (Stun) s.StunSoldier(); if (Walk) s.WalkSoldier(); s.TakeDamage(damage, true); return; }
        var c = o.GetComponent<Civilian>();
        if (c != null) { if (Stun) c.StunCivilian(); if (Walk) c.WalkCivilian(); c.TakeDamage(damage); return; }
        var t = o.GetComponent<Turret>();
        if (t != null) { t.TakeDamage(damage, false); return; }
        o.GetComponent<ITakeDamage>()?.TakeDamage(damage, true);
    }
}

/*
 * Moves a projectile level along its forward axis, or leaves a thrown one to other forces, until
 * its lifetime runs out or its first collision ends it. Start sets the timer and spawns the muzzle
 * effect, Update moves and ages the object, and OnCollisionEnter deals damage where TargetPlayer
 * is set, places the hit effect and destroys the object. EffectDuration decides how long both
 * effects stay.
 */
using System.Numerics;
using Holdout.Hero;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>A straight projectile that hits on physical contact. With <see cref="TargetPlayer"/>
/// it hurts soldiers and the hero; with <see cref="Throw"/> it does not fly by itself and leaves its
/// hit effect on the ground.</summary>
public class ProjectileMove : Behaviour
{
    public float Damage;
    public float speed;
    public string? muzzlePrefab;
    public string? hitPrefab;
    public string? hitEnemy;
    public float lifeDuration = 2f;
    public float lifeTimer;
    public bool Throw;
    public bool TargetPlayer;
    public bool Hit;

    /// <summary>Set at the first contact; later contacts (even in the same step) do nothing.</summary>
    public bool HasHit { get; private set; }

    public override void Start()
    {
        lifeTimer = lifeDuration;
        if (!string.IsNullOrEmpty(muzzlePrefab) && Engine.Assets.HasTemplate(muzzlePrefab))
        {
            var m = World.Instantiate(muzzlePrefab, Position, Quaternion.Identity);
            var f = Transform.Forward;
            if (f.LengthSquared() > 1e-6f) m.Transform.Rotation = MathUtil.LookRotation(f);
            Destroy(m, EffectDuration(m));
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (!Throw)
        {
            var f = Transform.Forward;
            // Dropping y keeps the height constant; the rest is not renormalised, so a shot
            // pitched 60 degrees covers ground at half its speed.
            Position += new Vector3(f.X, 0, f.Z) * speed * dt;
        }
        lifeTimer -= dt;
        if (lifeTimer <= 0) Owner.Destroy();
    }

    public override void OnCollisionEnter(Contact contact)
    {
        if (HasHit || contact.Other == null) return;
        HasHit = true;
        var o = contact.Other.Owner;
        if (TargetPlayer)
        {
            if (o.CompareTag(Tags.Soldier)) o.GetComponent<Soldier>()?.TakeDamage(Damage, true);
            else if (o.CompareTag(Tags.Player)) o.GetComponent<PlayerCon>()?.TakeDamage(Damage, true);
        }
        speed = 0;
        if (!string.IsNullOrEmpty(hitPrefab) && !Hit)
        {
            Hit = true;
            // hitEnemy replaces hitPrefab only when a shot that is not thrown meets an Enemy tag,
            // and hitPrefab must be set too, since the check above skips this step without it.
            string path = Throw ? hitPrefab : (o.CompareTag(Tags.Enemy) && !string.IsNullOrEmpty(hitEnemy) ? hitEnemy : hitPrefab);
            if (Engine.Assets.HasTemplate(path))
            {
                var at = Throw ? new Vector3(contact.Point.X, 0.1f, contact.Point.Z) : contact.Point;
                var rot = Throw ? Quaternion.Identity : FromUpTo(contact.Normal);
                var fx = World.Instantiate(path, at, rot);
                Destroy(fx, EffectDuration(fx));
            }
        }
        Owner.Destroy();
    }

    /// <summary>
    /// Turns +Y onto n: for n = (1, 0, 0) the axis is (0, 0, -1) and the dot is 0, giving 90
    /// degrees.
    /// </summary>
    private static Quaternion FromUpTo(Vector3 n)
    {
        if (n.LengthSquared() < 1e-6f) return Quaternion.Identity;
        n = Vector3.Normalize(n);
        var axis = Vector3.Cross(Vector3.UnitY, n);
        // Rounding can push the dot just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, n), -1f, 1f);
        // Parallel vectors have a zero cross product and so no axis to normalise: up needs no
        // turn, down takes a half turn about x.
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Duration of the effect on the object, or on its first child.</summary>
    internal static float EffectDuration(SceneObject o)
    {
        var e = o.GetComponent<Effect>();
        if (e == null && o.Children.Count > 0) e = o.Children[0].GetComponent<Effect>();
        return e != null ? Math.Max(0.01f, e.Duration) : 0.01f;
    }
}

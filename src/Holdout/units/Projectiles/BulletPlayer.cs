using System.Numerics;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>The hero's fixed-damage straight shot: 300 units a second along its forward axis for one
/// second; the first zombie or zombie tower it touches takes 10.</summary>
public class BulletPlayer : Behaviour
{
    public const float Speed = 300f;
    public const float Damage = 10f;

    public bool HasHit { get; private set; }

    public override void Start() => Destroy(Owner, 1f);

    public override void Update()
    {
        if (HasHit) return;
        var dir = Transform.Forward;
        float step = Speed * Time.DeltaTime;
        // The shot covers several body widths per frame: sweep the step so it cannot skip a zombie.
        foreach (var hit in World.Physics.RaycastAll(Position, dir, step, Physics.AllLayers, true))
        {
            if (hit.Collider == null || !hit.Collider.Owner.CompareTag(Tags.Enemy)) continue;
            Position = hit.Point;
            Hit(hit.Collider);
            return;
        }
        Position += dir * step;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.Owner.CompareTag(Tags.Enemy)) Hit(other);
    }

    private void Hit(Collider other)
    {
        if (HasHit) return;
        HasHit = true;
        World.Log.Info("EnemyTowerMaybe");
        var o = other.Owner;
        if (o.GetComponent<Enemy>() is { } enemy) enemy.TakeDamage(Damage, true);
        else if (o.GetComponent<Turret>() is { } turret) turret.TakeDamage(Damage, false);
        if (Engine.Assets.HasTemplate(ProjectileTemplates.HitSpark))
            World.Instantiate(ProjectileTemplates.HitSpark, Position, Quaternion.Identity);
        Owner.Destroy();
    }
}

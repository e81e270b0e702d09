using System.Numerics;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>
/// A shot of the hero's guns: homes on its target and hits it when it reaches its aim point
/// (beside the target by <see cref="spread"/> along x). A target that dies or vanishes first
/// takes the shot with it, unharmed. Shots are pooled: a reused one starts as the template made it.
/// </summary>
public sealed class HeroShot : PooledBehaviour
{
    public const string Template = "PlayerGuns/Bullet";
    public const string FlameTemplate = "PlayerGuns/FlameBullet";

    public SceneObject? target;
    public float speed = 70f;
    public int damage = 10;
    public float spread;
    public bool Stun;
    /// <summary>Colour of the impact spark.</summary>
    public Color HitColor = Palette.Gold;
    /// <summary>Height of the aim point above the target's feet.</summary>
    public float AimHeight = 1.2f;
    private bool seeking;

    public void Seek(SceneObject? _target) { target = _target; seeking = true; }

    public void Seek(SceneObject? _target, float _spread) { Seek(_target); spread = _spread; }

    // A shot never flies longer than this, whatever happens to its target.
    public override void Start() => Owner.Destroy(3f);

    public override void Update()
    {
        if (!seeking) return;
        if (target == null || HeroTargets.IsDead(target)) { Owner.Destroy(); return; }
        var tp = target.Transform.Position;
        var aim = new Vector3(tp.X + spread, tp.Y + AimHeight, tp.Z);
        var to = aim - Position;
        float step = speed * Time.DeltaTime;
        if (to.Length() <= step) { HitTarget(); return; }
        Position += Vector3.Normalize(to) * step;
        Transform.Rotation = MathUtil.LookRotation(to);
    }

    private void HitTarget()
    {
        Fx.Spawn(World, "HitSpark", Position, EffectKind.Hit, HitColor, 0.9f, 0.2f);
        HeroTargets.Hit(target, damage, Stun);
        Owner.Destroy();
    }
}

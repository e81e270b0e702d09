using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// Animation events of a zombie model (on the model child; <see cref="enemy"/> is the zombie).
/// Also plays the death: while the death clip runs the model sinks and fades, and the clip's last
/// event calls <see cref="DestroyParent"/>.
/// </summary>
public class ZombieAnimationEvent : PooledBehaviour
{
    public Enemy? enemy;
    public Animator? animator;
    public Visual? model;
    /// <summary>How far the body sinks into the ground over the death clip.</summary>
    public float sinkDepth = 1.2f;
    private Vector3 restPosition;
    private Color restTint = Color.White;
    private bool dying;

    public override void Awake()
    {
        enemy ??= GetComponentInParent<Enemy>();
        animator ??= GetComponent<Animator>();
        model ??= GetComponent<Visual>();
        restPosition = Transform.LocalPosition;
    }

    /// <summary>End of the death clip: the zombie leaves the scene.</summary>
    public void DestroyParent()
    {
        var parent = Owner.Parent;
        Destroy(parent != null ? parent : Owner);
    }

    public void AfterAngry() { if (enemy != null) enemy.IsStop = false; }

    public void SetNavMeshTrue()
    {
        if (enemy == null) return;
        if (enemy.bossSkill) (enemy.zombieBossSkillBase as ZombieBossSkillBase)?.OnNavMeshTrue();
        enemy.bossSkill = false;
        enemy.IsBossSkill = false;
        if (enemy.meshAgent != null) enemy.meshAgent.Enabled = true;
    }

    public void SetNavMeshTrueStopFalse()
    {
        SetNavMeshTrue();
        if (enemy != null) enemy.IsStop = false;
    }

    public override void LateUpdate()
    {
        // Nothing to do outside the death clip: asleep until the animator enters another state.
        if (animator != null && animator.State != "Die") { animator.SleepUntilStateChange(this); return; }
        if (enemy == null || animator == null || (!enemy.ZombieDie && !enemy.Exploded)) return;
        if (!dying) { dying = true; if (model != null) restTint = model.Tint; }
        float len = animator.ClipLength("Die");
        float k = len > 0 ? Math.Clamp(animator.StateTime / len, 0, 1) : 1;
        // Topple back a little, then sink and fade.
        Transform.LocalPosition = restPosition - new Vector3(0, sinkDepth * k * k, 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Min(1, k * 2.5f) * 1.2f);
        if (model != null) model.Tint = restTint.WithAlpha(1 - 0.8f * k);
    }
}

/// <summary>Marker on a zombie picture.</summary>
public class ImageZombie : Behaviour { }

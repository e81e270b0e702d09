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
public class ZombieAnimationEvent : Behaviour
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
        if (enemy == null || animator == null || (!enemy.ZombieDie && !enemy.Exploded)) return;
        if (animator.State != "Die") return;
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

/// <summary>
/// A pickup a fallen zombie leaves. Until the pickup code arrives this one pays as soon as it
/// appears (gold through <see cref="GameManager.ChangeGC"/>, experience to the run's counter),
/// shows a short rising coin or spark, and goes. It pays once: the first contact or frame sets
/// <see cref="Collected"/>, and any later one in the same step does nothing.
/// </summary>
public class ItemDrop : Behaviour
{
    public bool Item = true;
    public int EarnCoinDrop;
    public int ExpDrop;
    public float Heal;
    public bool DoubleReward;
    /// <summary>Wood and stone a Defense coin also pays (see <see cref="BaseMaterials"/>).</summary>
    public int WoodDrop, StoneDrop;
    public bool Collected { get; private set; }

    /// <summary>Wood and stone a zombie of the base's waves leaves: a little from each, more from
    /// mini-bosses and bosses.</summary>
    public static (int wood, int stone) BaseMaterials(bool boss, bool miniBoss) =>
        boss ? (120, 80) : miniBoss ? (40, 25) : (3, 2);
    private float shown;

    public override void Start() => Collect();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Player) Collect();
    }

    /// <summary>Pays the pickup's value once.</summary>
    public void Collect()
    {
        if (Collected) return;
        Collected = true;
        var gm = GameManager.Of(World);
        if (gm == null || gm.GD == null) return;
        if (!Item && EarnCoinDrop != 0)
        {
            // A running magnet doubles coin gold.
            bool doubled = DoubleReward || gm.MagnetActive;
            if (doubled) gm.Counters.DoubledCoins++;
            gm.ChangeGC(doubled ? EarnCoinDrop * 2L : EarnCoinDrop);
            if (WoodDrop > 0) gm.ChangeWood(WoodDrop);
            if (StoneDrop > 0) gm.ChangeStone(StoneDrop);
            Holdout.Meta.SoundManager.Instance?.PlayCoinSound();
        }
        else if (ExpDrop != 0) gm.Exp += ExpDrop;
        else if (Heal != 0) gm.ChangeHPPlayer(gm.MaxHPplayer * Heal, false);
    }

    public override void Update()
    {
        shown += Time.DeltaTime;
        Position += new Vector3(0, 3f * Time.DeltaTime, 0);
        Transform.Rotation = MathUtil.YawRotation(Transform.Yaw + 360 * Time.DeltaTime);
        if (shown > 0.7f) Destroy(Owner);
    }
}

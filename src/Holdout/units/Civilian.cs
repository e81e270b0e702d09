using System.Collections;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>An escorted civilian of an attack map. For now what zombies need: health, safe zone,
/// damage and the statuses zombie hits apply.</summary>
public partial class Civilian : Behaviour
{
    public AttackRange attackRange = AttackRange.Melee;
    public float health = 100;
    public float MaxHealth { get; set; }
    public float damage;
    public float offsetRange;
    public float visionDistance = 50;
    public bool Stun, Walk, Disarm, Slow;
    public bool SafeZone;
    public bool CivilianDie;
    public string enemyTag = Tags.Enemy;
    /// <summary>A commander's guard posts, by guard number.</summary>
    public List<SceneObject> StationGuard = new();
    /// <summary>How far a guard may be drawn from its post and still fight.</summary>
    public float range = 30;
    /// <summary>Guard numbers reported dead (the commander replaces them).</summary>
    public List<int> LostGuards { get; } = new();

    public virtual void GuardDie(int numberGuard) => LostGuards.Add(numberGuard);

    /// <summary>Held by a stop area at a spot, or released.</summary>
    public bool isStop;
    public System.Numerics.Vector3 stopSpot;
    public virtual void getStop(bool _isStop, System.Numerics.Vector3 _stopSpot) { isStop = _isStop; stopSpot = _stopSpot; }

    public override void Awake() { if (MaxHealth <= 0) MaxHealth = health; }

    public virtual void Revive() { }

    public virtual void TakeDamage(float amount)
    {
        if (CivilianDie) return;
        health = Math.Min(MaxHealth, health - amount);
        if (health > 0) return;
        CivilianDie = true;
        Destroy(Owner);
    }

    public void StunCivilian() { if (!Stun) StartCoroutine(Timed(v => Stun = v, 1f, StatusMarkers.Stun, 1.5f)); }
    public void WalkCivilian() { if (!Walk) StartCoroutine(Timed(v => Walk = v, 3f, StatusMarkers.Root, 3f)); }
    public void DisarmCivilian() { if (!Disarm) StartCoroutine(Timed(v => Disarm = v, 3f, StatusMarkers.Disarm, 3f)); }
    public void SlowCivilian() { if (!Slow) StartCoroutine(Timed(v => Slow = v, 3f, StatusMarkers.Slow, 3f)); }

    private IEnumerator Timed(Action<bool> set, float seconds, string marker, float markerLife)
    {
        set(true);
        StatusMarkers.Attach(this, marker, markerLife, 2.6f);
        yield return new WaitForSeconds(seconds);
        set(false);
    }
}

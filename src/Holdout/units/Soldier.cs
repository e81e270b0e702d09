using System.Collections;
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A soldier of the player's army. For now only what zombies need of it: health, body radius,
/// stealth and flight (target rules), damage and the statuses zombie hits apply. Movement,
/// weapons and abilities come with the army code.
/// </summary>
public class Soldier : Behaviour, ITakeDamage, IGoodUnit
{
    public AttackRange attackRange = AttackRange.Melee;
    public int ID;
    public float health = 100;
    public float MaxHealth { get; set; }
    public float damage = 10;
    public float speed = 10;
    public float range = 50;
    public float offsetRange;
    public float visionDistance = 50;
    public bool Stun, Walk, Disarm, Slow, WalkBackward, Armorbreak;
    public bool Stealth, Isflying;
    public bool DestroyObj;
    /// <summary>Summoned by a skill or a continue: uses no command points.</summary>
    public bool spawnFromSkill;
    /// <summary>Guard of the commander civilian, at post <see cref="NumberGuard"/>.</summary>
    public bool GuardCivilian;
    public int NumberGuard;
    public string enemyTag = Tags.Enemy;

    public override void Awake() { if (MaxHealth <= 0) MaxHealth = health; }

    public virtual void TakeDamage(float amount, bool Shoot)
    {
        if (DestroyObj) return;
        if (amount > 0 && Armorbreak) amount *= 1.2f;
        health = Math.Min(MaxHealth, health - amount);
        if (amount > 0) { var v = GetComponentInChildren<Visual>(); if (v != null) v.Flash = 1; }
        if (health > 0) return;
        DestroyObj = true;
        Holdout.Meta.SoundManager.Instance?.PlaySoldierDieSound();
        Destroy(Owner);
    }

    public void StunSoldier() { if (!Stun) StartCoroutine(Timed(v => Stun = v, 1f, StatusMarkers.Stun, 1.5f)); }
    public void WalkSoldier() { if (!Walk) StartCoroutine(Timed(v => Walk = v, 3f, StatusMarkers.Root, 3f)); }
    public void DisarmSoldier() { if (!Disarm) StartCoroutine(Timed(v => Disarm = v, 3f, StatusMarkers.Disarm, 3f)); }
    public void SlowSoldier()
    {
        if (Slow) return;
        StartCoroutine(Timed(v => { Slow = v; speed += v ? -10 : 10; }, 3f, StatusMarkers.Slow, 3f));
    }
    public void WalkBackwardsSoldier() { if (!WalkBackward) StartCoroutine(Timed(v => WalkBackward = v, 3f, null, 0)); }
    public void getArmorbreak() => Armorbreak = true;

    private IEnumerator Timed(Action<bool> set, float seconds, string? marker, float markerLife)
    {
        set(true);
        if (marker != null) StatusMarkers.Attach(this, marker, markerLife, 2.6f);
        yield return new WaitForSeconds(seconds);
        set(false);
    }
}

/*
 * Gives a zombie its special behaviour, picked by the numeric ID: a cooldown that ends in a spawn,
 * heal, blast or reset, shots whose payload varies, and a leap and a burrow run by coroutines.
 * Shoot and AbilityTimer work as a pair through timeCooldownSkill and UseSkill: an empowered shot
 * arms the timer, and the timer running out makes the next one possible. Area effects query
 * physics around the zombie and pass damage or healing on to the units found. Stun and Stealth are
 * shared flags, so a leap and a stun hit both write Stun.
 */
using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>Abilities by <see cref="ID"/>, shots, area attacks and statuses.</summary>
public partial class Enemy
{
    /// <summary>The ability timer and what its end does, by ID.</summary>
    private void AbilityTimer(float dt)
    {
        // IDs 5, 6 and 7 can enter with the timer at 0, and the subtraction below then ends it in
        // the same call. So ID 7 heals on its first step and ID 5 spawns as soon as it is hurt,
        // and both wait cooldownSkill after that.
        bool runs = timeCooldownSkill > 0 || ID == 7 || (ID == 6 && UseSkill) || (ID == 5 && health < MaxHealth);
        if (!runs) return;
        timeCooldownSkill -= dt;
        if (timeCooldownSkill > 0) return;
        // Clamped to exactly 0 because ID 10 tests for == 0 in Shoot; a leftover such as -0.01
        // would block its stun shot.
        timeCooldownSkill = 0;
        switch (ID)
        {
            case 4:
                if (UseSkill) WalkBackwards(false);
                break;
            case 5:
                if (!IsBossKind)
                {
                    string path = DataAssets.ZombieTemplate(4);
                    if (Engine.Assets.HasTemplate(path))
                    {
                        var o = World.Instantiate(path, Position, Transform.Rotation);
                        var e = o.GetComponent<Enemy>();
                        // Spawn keeps this extra zombie out of the spawner's count: Explode skips
                        // ChangeTotalSpawn for it. Outside Defense it is added to TotalZombie
                        // instead.
                        if (e != null) e.Spawn = true;
                        if (!IsDefense && GM != null) GM.TotalZombie++;
                    }
                    timeCooldownSkill = cooldownSkill;
                }
                break;
            case 6:
                UseSkill = false;
                break;
            case 7:
                ActAllies();
                timeCooldownSkill = cooldownSkill;
                break;
            case 8:
                // Set before Explode, which reads the damage field for each hit.
                damage = 100;
                LeaveNuke();
                Explode(true);
                break;
        }
    }

    /// <summary>One shot from <see cref="bulletPrefab"/> at the muzzle; what it carries depends on ID.</summary>
    public void Shoot()
    {
        if (string.IsNullOrEmpty(bulletPrefab) || !Engine.Assets.HasTemplate(bulletPrefab)) return;
        var muzzle = Live(firePoint) ? firePoint : Owner;
        // These two fire straight ahead: they return before the splash radius and Seek are
        // applied.
        if (ID == 1 || ID == 3)
        {
            AttackTrigger();
            var shot = World.Instantiate(bulletPrefab, muzzle.Position, Transform.Rotation);
            var b = shot.GetComponent<Bullet>();
            if (b != null)
            {
                b.ForwardBillet = true;
                b.damage = (int)damage;
                if (ID == 3) b.Stun = true;
            }
            PlayGun();
            return;
        }
        // Judged when firing, not when the bullet lands: with damage 50 and a soldier at 40
        // health, a non-boss gains 150 at once.
        if (ID == 14 && Live(soldier) && soldier.health <= damage)
            health += Boss ? 100 : 150; // feeds on the kill, no cap
        var o = World.Instantiate(bulletPrefab, muzzle.Position, Transform.Rotation);
        var bullet = o.GetComponent<Bullet>();
        PlayGun();
        if (bullet == null) return;
        bullet.damage = (int)damage;
        if (AttackAOE) bullet.explosionRadius = 15;
        switch (ID)
        {
            case 6:
                // One empowered shot per cooldown; UseSkill stays true until AbilityTimer clears
                // it.
                if (!UseSkill && timeCooldownSkill <= 0)
                {
                    // The cast comes before the doubling, so a tempDamage of 12.7 gives 24, not
                    // 25.
                    bullet.damage = 2 * (int)tempDamage;
                    o.Transform.LocalScale = new Vector3(5.5f);
                    UseSkill = true;
                    timeCooldownSkill = cooldownSkill;
                }
                break;
            case 9:
                if (timeCooldownSkill <= 0) { timeCooldownSkill = cooldownSkill; bullet.Walk = true; }
                break;
            case 10:
                // With MaxHealth 1000, a boss doubles its damage from 300 health down and the
                // others from 250.
                if (health <= MaxHealth * (Boss ? 0.3f : 0.25f)) bullet.damage = 2 * (int)tempDamage;
                if (timeCooldownSkill == 0) { timeCooldownSkill = cooldownSkill; bullet.Stun = true; }
                break;
        }
        bullet.Seek(targetSoldier);
    }

    private void PlayGun()
    {
        if (vfxGun == null) return;
        vfxGun.Owner.SetActive(true);
        vfxGun.Play();
    }

    /// <summary>
    /// Area hit of radius <see cref="explosionRadius"/> on the player's side (every collider once,
    /// so a unit with two colliders in the sphere is hit twice). With <paramref name="Skill"/> the
    /// zombie ends itself: a blast, the spawner told (Defense), the death clip — and no reward.
    /// </summary>
    public void Explode(bool Skill)
    {
        // A list of its own, not overlapScratch, so that a damage call running another overlap
        // query cannot change the list being walked.
        var cols = new List<Collider>();
        World.Physics.OverlapSphere(Position, explosionRadius, cols);
        bool fence = TargetSearch.FenceStanding(GM?.GD);
        foreach (var col in cols)
        {
            // An earlier hit in this same loop may have destroyed the owner.
            if (col.IsDestroyed) continue;
            var o = col.Owner;
            if (o.Tag == Tags.Soldier)
            {
                var s = o.GetComponentInParent<Soldier>();
                if (s != null && s.health > 0) { s.TakeDamage(damage, false); continue; }
                var c = o.GetComponentInParent<Civilian>();
                if (c != null && c.health > 0) { c.TakeDamage(damage); continue; }
                var t = o.GetComponentInParent<Turret>();
                // Towers take blast damage only while the fence stands, as read once before the
                // loop.
                if (t != null && fence) t.TakeDamage(damage, false);
            }
            else if (o.Tag == playerTag)
            {
                var p = o.GetComponentInParent<PlayerCon>();
                if (p != null && GM != null && GM.HPPlayer > 0) HitHero(damage, false);
            }
        }
        if (!Skill) return;
        StatusMarkers.At(World, StatusMarkers.Boom, Position + new Vector3(0, 1, 0), 2f);
        if (!IsDefense) LeaveNuke();
        else if (!Spawn) Ws?.ChangeTotalSpawn(BoolTypeZombie);
        Exploded = true;
        health = 0;
        // The agent is stopped while still enabled, then switched off for the death clip.
        StopHere();
        if (meshAgent != null) meshAgent.Enabled = false;
        DyingTrue();
    }

    /// <summary>ID 7: heals the zombies around it (a mini-boss healer everyone, fully or not).</summary>
    public void ActAllies()
    {
        var cols = overlapScratch;
        World.Physics.OverlapSphere(Position, actAlliesRadius, cols);
        // Copy out first: healing may spawn or kill nothing, but keep the scratch list free.
        var allies = new List<Enemy>();
        foreach (var col in cols)
        {
            if (col.Owner.Tag != Tags.Enemy) continue;
            var e = col.Owner.GetComponent<Enemy>();
            if (e != null) allies.Add(e);
        }
        cols.Clear();
        foreach (var e in allies)
        {
            // Negative damage heals, and TakeDamage caps it at MaxHealth. A mini-boss gives 40
            // without checking health; other healers give 25 and skip the dead and the unhurt. An
            // ally with two colliders in the sphere is listed, and healed, twice.
            if (MiniBoss) e.TakeDamage(-40, false);
            else if (e.health > 0 && e.health < e.MaxHealth) e.TakeDamage(-25, false);
            else continue;
            if (vfxSkill != null) { vfxSkill.Owner.SetActive(true); vfxSkill.Play(); }
            else StatusMarkers.Attach(e, StatusMarkers.Heal, 0.8f, 0.1f);
        }
    }

    /// <summary>Lane target one step back (true) or restored (false); in Attacker mode a zombie
    /// that does not walk the lane only holds or releases its retreat.</summary>
    public void WalkBackwards(bool WalkBack)
    {
        if (!IsDefense && !Spawn) { Move = WalkBack; return; }
        var pts = Waypoints.points;
        if (pts.Count == 0) return;
        // With SetWayPoint 3, stepping back targets point 2 and restoring targets point 3; the
        // clamps hold both ends of the lane.
        int i = WalkBack ? Math.Max(0, SetWayPoint - 1) : SetWayPoint;
        target = pts[Math.Clamp(i, 0, pts.Count - 1)];
    }

    /// <summary>
    /// A call during a running retreat is ignored and does not extend it.
    /// </summary>
    public void WalkBackwardsEnemy()
    {
        if (!WalkBackward) StartCoroutine(WalkBackRoutine());
    }

    private IEnumerator WalkBackRoutine()
    {
        WalkBackward = true;
        // With wavepointIndex 2 this stores 3, so the target is point 2 for three seconds and then
        // point 3. wavepointIndex itself is unchanged.
        SetWayPoint = wavepointIndex + 1;
        WalkBackwards(true);
        yield return new WaitForSeconds(3f);
        WalkBackwards(false);
        WalkBackward = false;
    }

    // ---- statuses ----

    public void getStun(float stunTime)
    {
        // Stuns do not stack or extend. A leap also sets Stun, so a leaping zombie ignores them.
        if (!Stun) StartCoroutine(StunRoutine(stunTime));
    }

    private IEnumerator StunRoutine(float stunTime)
    {
        Stun = true;
        StatusMarkers.Attach(this, StatusMarkers.Stun, stunTime + 0.5f, modelHeight + 0.5f);
        yield return new WaitForSeconds(stunTime);
        Stun = false;
    }

    /// <summary>Halves the agent's current speed (again on every call) for the given time.</summary>
    public void getSlow(float slowTime)
    {
        // Speed 8 becomes 4, then 2 on a second call, while slowCooldown is replaced rather than
        // added to.
        Slow = true;
        if (meshAgent != null) meshAgent.Speed *= 0.5f;
        slowCooldown = slowTime;
        if (model != null) model.Tint = StatusMarkers.SlowTint;
    }

    public void getStop(bool isStop) => IsStop = isStop;

    /// <summary>
    /// Only records the buff; a later amount replaces the earlier one.
    /// </summary>
    public void getDamageBuff(float amout)
    {
        DmgBuff = true;
        tempDamageBuff = amout;
    }

    public void getKnockback() { }

    // ---- ID 2: leap ----

    private void StartLeap()
    {
        // Stun keeps UpdateTarget from changing the target during the leap; LeapStep releases it
        // on landing.
        Stun = true;
        JumpTrue();
        StartCoroutine(LeapWindUp());
        JumpX = Engine.Random.Range(-5, 6);
        JumpZ = Engine.Random.Range(-5, 6);
        // With the agent off, LeapStep can write Position itself, measured from the start point
        // saved here.
        if (meshAgent != null) meshAgent.Enabled = false;
        startPosition = Position;
    }

    private IEnumerator LeapWindUp()
    {
        yield return new WaitForSeconds(1.2f);
        UseSkill = true;
    }

    private void LeapStep()
    {
        if (Live(targetSoldier))
        {
            timeSkill += Time.DeltaTime / timeToReachTarget;
            float t = Math.Clamp(timeSkill, 0f, 1f);
            var tp = targetSoldier.Position;
            // Recomputed each step, so the landing point follows a moving target while the offset
            // rolled at the start stays the same.
            var land = new Vector3(tp.X + JumpX, tp.Y, tp.Z + JumpZ);
            Position = startPosition + t * (land - startPosition);
            // The leap ends within 15 of the target. The offset is at most 6 per axis, about 8.5
            // across, so t = 1 is inside that. A lost target skips this block and ends the leap
            // where the zombie is.
            if (Vector3.Distance(Position, tp) > 15f) return;
        }
        if (meshAgent != null) meshAgent.Enabled = true;
        FinishSkill = true;
        Stun = false;
        JumpFalse();
    }

    // ---- ID 12: burrow ----

    private void Burrow()
    {
        tunnelSkill = true;
        Stealth = true;
        SetOffset(burrowedOffset);
        StartCoroutine(SurfaceLater(true));
    }

    private IEnumerator SurfaceLater(bool first)
    {
        yield return new WaitForSeconds(3f);
        // The first burrow's timer does nothing if Surface already ran. Otherwise, surfacing at 1
        // s and burrowing again at 2 s would be cut short when the first timer ends at 3 s.
        if (first) { if (!firsttunnelFound) Surface(); }
        else { SetOffset(surfacedOffset); Stealth = false; }
    }

    private void Surface()
    {
        SetOffset(surfacedOffset);
        Stealth = false;
        firsttunnelFound = true;
    }

    /// <summary>
    /// Burrows again for three seconds without touching firsttunnelFound, so its timer surfaces the
    /// zombie whatever that flag says.
    /// </summary>
    private void SecondWind()
    {
        SetOffset(burrowedOffset);
        Stealth = true;
        StartCoroutine(SurfaceLater(false));
    }

    /// <summary>
    /// Sets the height outright instead of adding to it, so repeated calls do not accumulate. Agent
    /// offset and position are written together to keep them in agreement.
    /// </summary>
    private void SetOffset(float y)
    {
        if (meshAgent != null) meshAgent.BaseOffset = y;
        Position = new Vector3(Position.X, y, Position.Z);
    }
}

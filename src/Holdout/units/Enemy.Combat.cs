using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>How a zombie fights and ends: the ability timer, shots, area hits, melee blows,
/// damage and death with its pickups, and the statuses hits put on it. What differs by
/// <see cref="ID"/> is asked of the zombie's <see cref="Ability"/> (see ZombieAbilities.cs).</summary>
public partial class Enemy
{
    /// <summary>The ability timer: counts down while above 0 (or while the ability says it runs)
    /// and hands its end to the ability.</summary>
    private void AbilityTimer(float dt)
    {
        var ability = Ability;
        if (timeCooldownSkill <= 0 && !ability.TimerRuns(this)) return;
        timeCooldownSkill -= dt;
        if (timeCooldownSkill > 0) return;
        timeCooldownSkill = 0;
        ability.OnTimer(this);
    }

    /// <summary>One shot from <see cref="bulletPrefab"/> at the muzzle; the ability changes what it carries.</summary>
    public void Shoot()
    {
        if (string.IsNullOrEmpty(bulletPrefab) || !Engine.Assets.HasTemplate(bulletPrefab)) return;
        var muzzle = Live(firePoint) ? firePoint : Owner;
        var ability = Ability;
        if (ability.StraightShot)
        {
            AttackTrigger();
            var shot = World.Pools.Take(bulletPrefab, muzzle.Position, Transform.Rotation);
            var b = shot.GetComponent<Bullet>();
            if (b != null)
            {
                b.ForwardBillet = true;
                b.damage = (int)damage;
                ability.OnShot(this, b);
            }
            PlayGun();
            return;
        }
        ability.BeforeShot(this);
        var o = World.Pools.Take(bulletPrefab, muzzle.Position, Transform.Rotation);
        var bullet = o.GetComponent<Bullet>();
        PlayGun();
        if (bullet == null) return;
        bullet.damage = (int)damage;
        if (AttackAOE) bullet.explosionRadius = 15;
        ability.OnShot(this, bullet);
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
        var cols = new List<Collider>();
        World.Physics.OverlapSphere(Position, explosionRadius, cols);
        bool fence = TargetSearch.FenceStanding(GM?.GD);
        foreach (var col in cols)
        {
            if (col.IsDestroyed) continue;
            var o = col.Owner;
            if (o.Tag == Tags.Soldier)
            {
                var s = o.GetComponentInParent<Soldier>();
                if (s != null && s.health > 0) { s.TakeDamage(damage, false); continue; }
                var c = o.GetComponentInParent<Civilian>();
                if (c != null && c.health > 0) { c.TakeDamage(damage); continue; }
                var t = o.GetComponentInParent<Turret>();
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
        // Its health stays: during the death clip it is still a target; a kill then pays nothing.
        Exploded = true;
        StopHere();
        if (meshAgent != null) meshAgent.Enabled = false;
        DyingTrue();
    }

    /// <summary>Heals the zombies around it (ID 7's pulse; a mini-boss healer everyone, fully or not).</summary>
    public void ActAllies() => ZombieAbilities.HealAround(this);

    // ---- statuses ----

    public void getStun(float stunTime)
    {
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
        Slow = true;
        if (meshAgent != null) meshAgent.Speed *= 0.5f;
        slowCooldown = slowTime;
        if (model != null) model.Tint = StatusMarkers.SlowTint;
    }

    public void getStop(bool isStop) => IsStop = isStop;

    public void getDamageBuff(float amout)
    {
        DmgBuff = true;
        tempDamageBuff = amout;
    }

    public void getKnockback() { }

    // ---- melee ------------------------------------------------------------------------

    /// <summary>Starts a melee routine unless one runs or the zombie is disarmed; true when started.</summary>
    internal bool StrikeIfFree()
    {
        if (attackSoldier || Disarm) return false;
        attackSoldier = true;
        // One blow routine and handle per zombie, run again for each blow once the last has ended
        // (a blow every second across a crowd would otherwise make garbage every frame).
        var blow = melee is { Running: false } ? melee : new MeleeBlow(this);
        melee ??= blow;
        blow.Begin();
        var h = World.Routines.Start(this, blow, ReferenceEquals(blow, melee) ? meleeHandle : null);
        if (ReferenceEquals(blow, melee)) meleeHandle = h;
        return true;
    }

    private MeleeBlow? melee;
    private RoutineHandle? meleeHandle;

    /// <summary>
    /// The melee blow as a routine: the unit, tower or civilian held takes the hit and the zombie
    /// waits a second; the hero takes a hit and the zombie waits three; with nothing to hit it is
    /// free at once. Written out as steps so one object serves every blow of its zombie.
    /// </summary>
    private sealed class MeleeBlow(Enemy e) : IEnumerator
    {
        private int step;
        public object? Current { get; private set; }
        /// <summary>Between its first step and its end (a stopped routine stays so: it is not reused).</summary>
        public bool Running { get; private set; }

        public void Begin() { step = 0; Current = null; Running = true; }
        public void Reset() => Begin();

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 3;
                    if (e.ZombieDie) { e.attackSoldier = false; return End(); }
                    e.AttackTrigger();
                    if (Live(e.soldier) || Live(e.civilian) || Live(e.turret))
                    {
                        if (e.vfxGun != null) { e.vfxGun.Owner.SetActive(true); e.vfxGun.Play(); e.World.Log.Info("PlayAttackEffect"); }
                        if (e.AttackAOE) e.Explode(false);
                        else if (Live(e.soldier)) e.soldier.TakeDamage(e.damage, false);
                        else if (Live(e.civilian)) e.civilian.TakeDamage(e.damage);
                        else if (Live(e.turret)) e.turret.TakeDamage(e.damage, false);
                        e.Ability.OnBlow(e);
                        Current = CombatRules.BlowPause;
                        step = 1;
                        return true;
                    }
                    if (Live(e.playerCon) && e.GM != null && e.GM.HPPlayer > 0)
                    {
                        e.HitHero(e.damage, false);
                        e.GM.PlayerTakeDamage = true;
                        Current = CombatRules.HeroBlowPause;
                        step = 2;
                        return true;
                    }
                    // Nothing to strike (the hero fell meanwhile): free the routine for the next target.
                    e.attackSoldier = false;
                    e.Ability.OnMeleeEnd(e);
                    return End();
                case 1:
                    step = 3;
                    e.attackSoldier = false;
                    e.Ability.OnMeleeEnd(e);
                    return End();
                case 2:
                    step = 3;
                    e.attackPlayer = false;
                    e.attackSoldier = false;
                    e.GM!.PlayerTakeDamage = false;
                    e.Ability.OnMeleeEnd(e);
                    return End();
                default:
                    return End();
            }
        }

        private bool End()
        {
            Current = null;
            Running = false;
            return false;
        }
    }

    /// <summary>A blow or blast on the scene's hero.</summary>
    private void HitHero(float amount, bool shoot)
    {
        var hero = GM?.Pcon;
        if (hero == null) return;
        var receiver = hero.GetComponent<ITakeDamage>();
        if (receiver != null) receiver.TakeDamage(amount, shoot);
        else GM!.ChangeHPPlayer(-MathF.Ceiling(amount), shoot);
    }

    // ---- damage and death -------------------------------------------------------------

    public void NukeDamage() => TakeDamage(health, false);

    /// <summary>Damage (a negative amount heals, capped at the maximum): number, blood and flash,
    /// low-health abilities, and at 0 the death with its pickup and reports, once.</summary>
    public void TakeDamage(float amount, bool Shoot)
    {
        if (Exploded)
        {
            // After its fuse blast: hits still land (towers keep it as a target), no death follows.
            if (amount <= 0) return;
            DamageNumberControll.Spawn(World, Position + new Vector3(0, modelHeight + 0.4f, 0), amount);
            health = Math.Max(0, health - amount);
            return;
        }
        if (amount > 0)
            DamageNumberControll.Spawn(World, Position + new Vector3(0, modelHeight + 0.4f, 0), amount);
        if (amount > 0 && !Live(targetSoldier) && !IsBossKind) gotAttackOutsideRange = true;
        if (amount > 0)
        {
            if (vfxBlood != null) StatusMarkers.At(World, vfxBlood, Position + new Vector3(0, modelHeight * 0.6f, 0), 1f);
            if (model != null) model.Flash = 1;
        }
        health -= amount;
        var ability = Ability;
        ability.OnHurt(this);
        if (health > 0 || ZombieDie)
        {
            if (health > MaxHealth) health = MaxHealth;
            return;
        }
        SoundManager.Instance?.PlayZombieDieSound();
        if (ability.Survives(this)) return;
        health = 0;
        bool attacker = !IsDefense;
        ability.OnDeath(this);
        DropPickups(attacker);
        ZombieDie = true;
        LeaveNuke();
        DyingTrue();
        if (!attacker)
        {
            if (!Spawn) Ws?.ChangeTotalSpawn(BoolTypeZombie);
            StopHere();
            if (meshAgent != null) meshAgent.Enabled = false;
        }
        else
        {
            if (meshAgent != null && !meshAgent.Enabled) meshAgent.Enabled = true;
            StopHere();
            if (GM != null)
            {
                GM.ZombieDie++;
                if (IsBossKind) GM.BossDie++;
            }
        }
        ability.AfterDeath(this);
    }

    private void DropPickups(bool attacker)
    {
        var p = Position;
        if (attacker)
        {
            if (Engine.Random.Value < 0.05f && ItemDrop.Count > 2)
                DropAt(ItemDrop[2], new Vector3(p.X, 6, p.Z), Quaternion.Identity, 0, 0);
            if (ItemDrop.Count > 1)
            {
                int h = Engine.Random.Range(10, 15);
                var rot = MathUtil.YawRotation(Engine.Random.Range(-25f, 25f));
                DropAt(ItemDrop[1], new Vector3(p.X, h, p.Z), rot, 0, ExpOfRow());
            }
        }
        else if (ItemDrop.Count > 0)
        {
            var coin = DropAt(ItemDrop[0], new Vector3(p.X, 7, p.Z), Transform.Rotation, 15, 0);
            // Until attack maps bring them, the base's own waves pay a little wood and stone.
            if (coin != null) (coin.WoodDrop, coin.StoneDrop) = Holdout.Units.ItemDrop.BaseMaterials(Boss, MiniBoss);
            // At the base the hero keeps to the plots: its coins come to the hero from anywhere.
            if (coin != null) coin.range = DefenseCoinRange;
        }
    }

    /// <summary>How far a base coin flies to the hero from.</summary>
    public const float DefenseCoinRange = 1000f;

    private int ExpOfRow()
    {
        var table = GameManager._ZombieGenerator;
        var rows = table == null ? null : Boss ? table.DataBoss : MiniBoss ? table.DataMiniBoss : table.DataZombie;
        return rows != null && ID >= 0 && ID < rows.Length ? rows[ID].EXP : 0;
    }

    private ItemDrop? DropAt(string path, Vector3 at, Quaternion rot, int coins, int exp)
    {
        if (string.IsNullOrEmpty(path) || !Engine.Assets.HasTemplate(path)) return null;
        var o = World.Pools.Take(path, at, rot);
        var drop = o.GetComponent<ItemDrop>();
        if (drop == null) return null;
        if (coins != 0) drop.EarnCoinDrop = coins;
        if (exp != 0) drop.ExpDrop = exp;
        return drop;
    }
}

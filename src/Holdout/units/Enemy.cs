using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// Every zombie, mini-boss and boss. Walks the lane (Defense) or guards, patrols and hunts
/// (Attacker), searches the nearest target of the player's side twice a second, fights it in
/// melee or with projectiles, uses the ability its <see cref="ID"/> selects, and on death drops
/// its pickup and reports to the spawner and the manager. The death clip's last event
/// (<see cref="ZombieAnimationEvent.DestroyParent"/>) removes it.
/// Abilities and the area attacks live in Enemy.Abilities.cs.
/// </summary>
public partial class Enemy : Behaviour, ITakeDamage, IUnit
{
    public const string PickupCoin = "Pickup/Coin";
    public const string PickupExp = "Pickup/Exp";
    public const string PickupBonus = "Pickup/Bonus";

    public AttackRange attackRange = AttackRange.Melee;
    public string _AttackRange = "";
    public bool Boss, MiniBoss;
    public bool AttackAOE;
    public bool AttackProjectile;
    public int ID;
    public bool BoolTypeZombie = true;
    public bool Spawn;
    public bool SpawnOutside;
    public float MaxHealth { get; set; } = 100;
    public float health = 100;
    public float damage = 10;
    public float speed = 10;
    public float range = 50;
    public float rangeSkill = 30;
    public float offsetRange;
    public float CheckRange;
    public float visionDistance = 50;
    public float explosionRadius;
    public float actAlliesRadius = 25;
    public float turnSpeed = 10;
    public float fireRate = 1;
    public float fireCountdown;
    public float coolingGun = 5;
    public float coolingCountdown;
    public string? bulletPrefab;
    public SceneObject? firePoint;
    public float cooldownSkill = 5;
    public float timeCooldownSkill;
    public Animator? animator;
    public int countCrossroads;
    public int GoToWayPoint;
    public bool attackPlayer;
    public bool attackSoldier;
    public bool Move;
    public bool RandomWaypoint;
    public bool UseSkill;
    public bool FinishSkill;
    public bool Stun, Walk, Disarm;
    public bool WalkBackward;
    public bool DmgBuff;
    public bool IsStop;
    public bool StayBlock = true;
    public bool Slow;
    public bool ZombieDie { get; private set; }
    public SceneObject? target;
    public SceneObject? targetSoldier;
    public int wavepointIndex;
    public int StartWayPoint;
    public string enemyTag = Tags.Soldier;
    public string playerTag = Tags.Player;
    public string alliesTag = Tags.Enemy;
    public List<string> ItemDrop = new() { PickupCoin, PickupExp, PickupBonus };
    public WaveSpawner? Ws;
    public SpawnGenerator? SG;
    public Soldier? soldier;
    public Civilian? civilian;
    public Turret? turret;
    public PlayerCon? playerCon;
    public float RandomX, RandomZ;
    public bool isArrive;
    public int SetWayPoint;
    public NavAgent? meshAgent;
    public bool gotAttackOutsideRange;
    public bool zomNeedHelp;
    public bool respawnSkill;
    public bool tunnelSkill, firsttunnelFound;
    public Effect? vfxGun;
    public Effect? vfxSkill;
    public string? vfxBlood;
    public float stunCooldown;
    public float damageBuffCooldown;
    public float slowCooldown;
    public float tempDamage;
    public float tempDamageBuff;
    public bool Stealth;
    public bool Isflying;
    public bool IsAoeMelee;
    public Vector3 spawnPoint;
    public float DistanceToSpawnpoint;
    public IZombieBossSkill? zombieBossSkillBase;
    public bool bossSkill;
    public bool IsBossSkill;
    public float BossSkillCoolDown = 8;
    public float BossSkillCoolDownCounter;
    public Vector3 bossSkillForward;
    public float bossSkillTimeOut;
    public float timeSkill;
    public Vector3 startPosition;
    public int JumpX, JumpZ;
    public float timeToReachTarget = 3.6f;

    // ---- presentation (values of the model) ----
    /// <summary>Height of the head above the feet: status markers and damage numbers sit there.</summary>
    public float modelHeight = 2.6f;
    /// <summary>Agent base offset when up and when burrowed (ID 12).</summary>
    public float surfacedOffset;
    public float burrowedOffset = -1.6f;
    public Visual? model;
    /// <summary>Half width of the band Defense walkers spread over across the road.</summary>
    public float DefenseSpread = 4.5f;

    public GameManager? GM { get; private set; }
    /// <summary>Set once an ID 8 has blown itself up: it plays its death and does nothing more.</summary>
    public bool Exploded { get; private set; }

    private bool subscribed;
    private Action? nukeHandler;
    private static readonly List<Collider> overlapScratch = new(128);

    public bool IsBossKind => Boss || MiniBoss;
    public bool IsDefense => GM == null || GM._GameMode != nameof(GameMode.Attacker);
    public bool IsMelee => _AttackRange == nameof(AttackRange.Melee);

    private static bool Live([NotNullWhen(true)] EngineObject? o) => EngineObject.Alive(o);

    // ---- creation -------------------------------------------------------------------

    public override void Awake()
    {
        GM = GameManager.Of(World);
        Ws = World.FindWithTag(Tags.GameManager)?.GetComponent<WaveSpawner>();
        meshAgent ??= GetComponent<NavAgent>();
        if (meshAgent != null)
        {
            meshAgent.Enabled = false;
            meshAgent.Speed = speed;
            meshAgent.Acceleration = 2 * speed;
            meshAgent.BaseOffset = surfacedOffset;
        }
        animator ??= GetComponentInChildren<Animator>();
        model ??= GetComponentInChildren<Visual>();
        spawnPoint = Position;
        vfxBlood = Engine.Assets.HasTemplate(StatusMarkers.Blood) ? StatusMarkers.Blood : null;
    }

    public override void Start()
    {
        SG = GM?.SG;
        _AttackRange = attackRange.ToString();
        nukeHandler ??= NukeDamage;
        GameManager.NukeEvent += nukeHandler;
        subscribed = true;

        float firstSearch = CombatRules.StaggeredFirstSearch(Owner);
        var pts = Waypoints.points;
        if (IsDefense)
        {
            WalkTrue();
            target = pts.Count > 1 ? pts[1] : pts.Count > 0 ? pts[0] : null;
            // Each walker keeps its own line across the road, so a wave does not merge into one body.
            RandomX = Engine.Random.Range(-DefenseSpread, DefenseSpread);
            EnableAgent();
            if (Live(target)) SetDestination(target.Position + new Vector3(RandomX, 0, 0));
            InvokeRepeating(nameof(UpdateTarget), firstSearch, CombatRules.SearchPeriod);
        }
        else if (Spawn)
        {
            if (IsAoeMelee) { RandomX = Position.X; RandomZ = Position.Z; }
            else { RandomX = Engine.Random.Range(-10f, 10f); RandomZ = Engine.Random.Range(-10f, 20f); }
            wavepointIndex = StartWayPoint;
            target = StartWayPoint >= 0 && StartWayPoint < pts.Count ? pts[StartWayPoint] : null;
            if (Live(target)) Transform.Rotation = CombatRules.FlatLook(Position, target.Position);
            InvokeRepeating(nameof(UpdateTarget), firstSearch, CombatRules.SearchPeriod);
            EnableAgent();
        }
        else if (SpawnOutside)
        {
            gotAttackOutsideRange = true;
            InvokeRepeating(nameof(UpdateTarget), firstSearch, CombatRules.SearchPeriod);
            EnableAgent();
            spawnPoint = Position;
        }
        else
        {
            RandomX = Position.X; RandomZ = Position.Z;
            InvokeRepeating(nameof(UpdateTarget), firstSearch, CombatRules.SearchPeriod);
            EnableAgent();
            spawnPoint = Position;
            Transform.Rotation = MathUtil.YawRotation(Engine.Random.Range(0f, 360f));
        }
        ReadStats();
    }

    /// <summary>Health, damage and reach from the zombie table; Attacker maps scale health and
    /// damage by the difficulty. Without a table the template's values stay.</summary>
    public void ReadStats()
    {
        var table = GameManager._ZombieGenerator;
        var rows = table == null ? null : Boss ? table.DataBoss : MiniBoss ? table.DataMiniBoss : table.DataZombie;
        if (rows == null || ID < 0 || ID >= rows.Length || !DataAssets.IsReal(rows[ID]))
        {
            MaxHealth = health;
            tempDamage = damage;
            return;
        }
        var r = rows[ID];
        float m = IsDefense ? 1f : CombatRules.DifficultyMultiplier(Engine, table);
        health = MaxHealth = m * r.HP;
        damage = tempDamage = m * r.Damage;
        visionDistance = r.visionDistance;
        speed = r.Speed;
        range = r.range;
        offsetRange = r.offsetRange;
        if (IsBossKind || !IsAoeMelee) explosionRadius = r.explosionRadius;
    }

    private void EnableAgent() { if (meshAgent != null) meshAgent.Enabled = true; }

    private void SetDestination(Vector3 p) { if (meshAgent != null) meshAgent.Destination = p; }

    private bool AgentActive => meshAgent != null && meshAgent.IsActiveAndEnabled;

    private void StopHere() { if (meshAgent != null) meshAgent.Destination = Position; }

    private void LeaveNuke()
    {
        if (!subscribed || nukeHandler == null) return;
        GameManager.NukeEvent -= nukeHandler;
        subscribed = false;
    }

    public override void OnDestroy() => LeaveNuke();

    // ---- each frame -----------------------------------------------------------------

    public override void Update()
    {
        if (ZombieDie || Exploded) return;
        float dt = Time.DeltaTime;
        AbilityTimer(dt);
        if (ZombieDie || Exploded) return;

        if (IsDefense)
        {
            if (!Stun && !IsStop && !bossSkill) DefenseStep(dt);
        }
        else AttackerStep(dt);

        if (Stun)
        {
            WalkFalse();
            if (AgentActive) StopHere();
        }
        if (Slow)
        {
            slowCooldown -= dt;
            if (slowCooldown <= 0)
            {
                Slow = false;
                if (meshAgent != null) meshAgent.Speed = speed;
                if (model != null) model.Tint = Color.White;
            }
        }
        if (DmgBuff)
        {
            damage = tempDamage + tempDamage * tempDamageBuff / 100f;
            damageBuffCooldown -= dt;
            if (damageBuffCooldown <= 0) { DmgBuff = false; damage = tempDamage; }
        }
        if (SpawnOutside)
        {
            var hero = Hero;
            if (hero == null || (!hero.Immortal && !hero.ImmortalCount)) gotAttackOutsideRange = true;
        }
    }

    private PlayerCon? Hero => GM != null && GM.Pcon != null ? GM.Pcon : null;

    private void DefenseStep(float dt)
    {
        if (Live(targetSoldier))
        {
            CombatRules.TurnTowards(Transform, targetSoldier.Position, turnSpeed, dt);
            if (IsMelee)
            {
                CheckRange = CombatRules.MeleeReach(range, Live(soldier) ? soldier.offsetRange : 0f);
                MeleeApproach();
            }
            else RangedApproach(dt);
            return;
        }
        if (!Live(target)) return;
        var t = target.Position;
        if (Vector3.DistanceSquared(t, Position) > 1e-6f) Transform.Rotation = CombatRules.FlatLook(Position, t);
        if (Vector3.Distance(Position, t) <= 25f)
        {
            StopHere();
            WalkFalse();
        }
        else if (!Walk && AgentActive)
        {
            // A lost target (killed or out of sight) sends the zombie back onto its lane.
            SetDestination(t + new Vector3(RandomX, 0, 0));
            WalkTrue();
        }
    }

    private void AttackerStep(float dt)
    {
        if (IsBossKind && !StayBlock) { ReturnHome(); LeapStepIfRunning(); return; }
        if (Stun || IsStop || bossSkill)
        {
            if (bossSkill && !IsStop && Live(targetSoldier))
            {
                if (zombieBossSkillBase != null) zombieBossSkillBase.SkillActivate();
                else bossSkill = false; // no skill on this boss: fight on
            }
        }
        else if (Live(targetSoldier))
        {
            if (IsBossKind)
            {
                BossSkillCoolDownCounter += dt;
                if (BossSkillCoolDownCounter >= BossSkillCoolDown) { bossSkill = true; BossSkillCoolDownCounter = 0; }
            }
            CombatRules.TurnTowards(Transform, targetSoldier.Position, turnSpeed, dt);
            if (IsMelee)
            {
                CheckRange = CombatRules.MeleeReach(range, Live(soldier) ? soldier.offsetRange : 0f);
                if (ID == 4 && timeCooldownSkill > 0 && Move && !Spawn) RetreatAndFight();
                else MeleeApproach();
                if (Live(targetSoldier) && Vector3.Distance(Position, targetSoldier.Position) <= rangeSkill && !UseSkill)
                {
                    if (ID == 3) { UseSkill = true; Shoot(); }
                    else if (ID == 2) StartLeap();
                }
            }
            else RangedApproach(dt);
            if (ID == 12 && !tunnelSkill) Burrow();
            if (ID == 13 && timeCooldownSkill <= 0) { timeCooldownSkill = cooldownSkill; Shoot(); }
        }
        else if (Spawn) LaneWalk();
        else ReturnHome();
        LeapStepIfRunning();
    }

    private void LeapStepIfRunning()
    {
        if (ID == 2 && UseSkill && !FinishSkill) LeapStep();
    }

    /// <summary>Strike when in reach (one routine at a time), otherwise close in.</summary>
    private void MeleeApproach()
    {
        if (!Live(targetSoldier)) return;
        if (Vector3.Distance(Position, targetSoldier.Position) <= CheckRange)
        {
            if (!attackSoldier && !Disarm)
            {
                attackSoldier = true;
                StartCoroutine(MeleeAttack());
                if (AgentActive) { StopHere(); WalkFalse(); }
            }
        }
        else if (!Walk)
        {
            SetDestination(targetSoldier.Position);
            WalkTrue();
        }
    }

    /// <summary>Shoot in range on the firing rhythm and hold still, otherwise close in.</summary>
    private void RangedApproach(float dt)
    {
        if (!Live(targetSoldier)) return;
        if (Vector3.Distance(Position, targetSoldier.Position) <= range)
        {
            if (CombatRules.FireRhythm(ref fireCountdown, fireRate, Disarm, dt)) Shoot();
            coolingCountdown -= dt;
            StopHere();
            WalkFalse();
        }
        else if (!Walk)
        {
            SetDestination(targetSoldier.Position);
            WalkTrue();
        }
    }

    private void RetreatAndFight()
    {
        if (!Live(targetSoldier)) return;
        bool inReach = Vector3.Distance(Position, targetSoldier.Position) <= CheckRange;
        var home = new Vector3(RandomX, Position.Y, RandomZ);
        if (MathUtil.FlatDistance(Position, home) > 0.25f)
        {
            if (inReach && !attackSoldier && !Disarm) { attackSoldier = true; StartCoroutine(MeleeAttack()); }
            SetDestination(home);
        }
        else if (inReach)
        {
            if (!attackSoldier && !Disarm) { attackSoldier = true; StartCoroutine(MeleeAttack()); }
            StopHere();
        }
    }

    private void LaneWalk()
    {
        if (!Live(target)) return;
        var p = target.Position + new Vector3(RandomX, 0, RandomZ);
        if (!Move && !Walk) { SetDestination(p); WalkTrue(); }
        float d = Vector3.Distance(Position, p);
        if (d <= 20 && !Move) { GetNextWaypoint(); WalkFalse(); }
        else if (d > 20 && Move) { Transform.Rotation = CombatRules.FlatLook(Position, p); Move = false; WalkFalse(); }
    }

    private void ReturnHome()
    {
        SetDestination(spawnPoint);
        DistanceToSpawnpoint = Vector3.Distance(Position, spawnPoint);
        if (DistanceToSpawnpoint <= 2) WalkFalse();
        else if (AgentActive) WalkTrue();
    }

    /// <summary>Advance along the lane (crossroads pick a random branch); at its end a Defense
    /// zombie reports to the spawner and an Attacker zombie stops.</summary>
    public void GetNextWaypoint()
    {
        var pts = Waypoints.points;
        if (wavepointIndex < pts.Count - 1)
        {
            var w = new Crossroads.Walker { Index = wavepointIndex, CountCrossroads = countCrossroads, RandomWaypoint = RandomWaypoint, GoToWayPoint = GoToWayPoint };
            bool use = !IsDefense && SG != null && SG.CheckCrossroads;
            Crossroads.Advance(ref w, pts.Count - 1, use, SG?.ZombieStartCrossroads ?? [], SG?.TotalCrossrpads ?? [], SG?.ZombieEndCrossroads ?? [], Engine.Random);
            wavepointIndex = w.Index; countCrossroads = w.CountCrossroads; RandomWaypoint = w.RandomWaypoint; GoToWayPoint = w.GoToWayPoint;
            target = pts[wavepointIndex];
            return;
        }
        if (IsDefense) { if (!Spawn) Ws?.ChangeTotalSpawn(BoolTypeZombie); }
        else Move = true;
    }

    // ---- target search --------------------------------------------------------------

    /// <summary>Twice a second: the nearest "Soldier"-side target in vision (any distance once
    /// hit or rallied), or the hero; a hit zombie rallies its allies.</summary>
    public void UpdateTarget()
    {
        if (ZombieDie || Stun || !StayBlock) return;
        playerCon = null;
        soldier = null;
        var rule = new TargetSearch.ZombieRule(IsBossKind, IsMelee, ID, TargetSearch.FenceStanding(GM?.GD));
        float limit = gotAttackOutsideRange ? float.PositiveInfinity : visionDistance;
        var best = TargetSearch.Nearest(World, enemyTag, Position, limit, ref rule, out float d);
        var hero = Hero;
        if (TargetSearch.HeroIsTarget(GM, hero, true))
        {
            float dh = Vector3.Distance(Position, hero!.Position);
            if (dh < d && dh <= limit) { best = hero.Owner; d = dh; }
        }
        if (best != null)
        {
            targetSoldier = best;
            LinkFrom(best);
            zomNeedHelp = false;
        }
        else if (!zomNeedHelp || !Live(targetSoldier))
        {
            targetSoldier = null;
            gotAttackOutsideRange = false;
        }
        else LinkFrom(targetSoldier);

        if (gotAttackOutsideRange && !SpawnOutside && best != null) Rally(best);
    }

    private void LinkFrom(SceneObject o)
    {
        soldier = o.GetComponent<Soldier>();
        civilian = o.GetComponent<Civilian>();
        turret = o.GetComponent<Turret>();
        playerCon = o.GetComponent<PlayerCon>();
    }

    private void Rally(SceneObject foe)
    {
        var cols = overlapScratch;
        World.Physics.OverlapSphere(Position, visionDistance, cols);
        for (int i = 0; i < cols.Count; i++)
        {
            var o = cols[i].Owner;
            if (o.Tag != alliesTag || Vector3.Distance(o.Position, Position) > visionDistance) continue;
            var ally = o.GetComponent<Enemy>();
            if (ally != null && !ReferenceEquals(ally, this)) ally.ZombieCallForHelp(foe);
        }
        cols.Clear();
    }

    /// <summary>An ally asks for help: taken only while idle and not already answering.</summary>
    public void ZombieCallForHelp(SceneObject? _enemy)
    {
        if (zomNeedHelp || Live(targetSoldier) || !Live(_enemy)) return;
        zomNeedHelp = true;
        targetSoldier = _enemy;
        LinkFrom(_enemy);
    }

    // ---- melee ------------------------------------------------------------------------

    private IEnumerator MeleeAttack()
    {
        if (ZombieDie) { attackSoldier = false; yield break; }
        AttackTrigger();
        if (Live(soldier) || Live(civilian) || Live(turret))
        {
            if (vfxGun != null) { vfxGun.Owner.SetActive(true); vfxGun.Play(); World.Log.Info("PlayAttackEffect"); }
            if (AttackAOE) Explode(false);
            else if (Live(soldier)) soldier.TakeDamage(damage, false);
            else if (Live(civilian)) civilian.TakeDamage(damage);
            else if (Live(turret)) turret.TakeDamage(damage, false);
            if (ID == 3 && timeCooldownSkill == 0)
            {
                timeCooldownSkill = cooldownSkill;
                if (Live(soldier)) soldier.StunSoldier();
                else if (Live(civilian)) civilian.StunCivilian();
            }
            yield return new WaitForSeconds(1f);
            attackSoldier = false;
        }
        else if (Live(playerCon) && GM != null && GM.HPPlayer > 0)
        {
            HitHero(damage, false);
            GM.PlayerTakeDamage = true;
            yield return new WaitForSeconds(3f);
            attackPlayer = false;
            attackSoldier = false;
            GM.PlayerTakeDamage = false;
        }
        else
        {
            // Nothing to strike (the hero fell meanwhile): free the routine for the next target.
            attackSoldier = false;
        }
        if (ID == 12 && !firsttunnelFound) Surface();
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
        if (Exploded) return;
        if (amount > 0)
            DamageNumberControll.Spawn(World, Position + new Vector3(0, modelHeight + 0.4f, 0), amount);
        if (amount > 0 && !Live(targetSoldier) && !IsBossKind) gotAttackOutsideRange = true;
        if (amount > 0)
        {
            if (vfxBlood != null) StatusMarkers.At(World, vfxBlood, Position + new Vector3(0, modelHeight * 0.6f, 0), 1f);
            if (model != null) model.Flash = 1;
        }
        health -= amount;
        bool attacker = !IsDefense;
        if (attacker && ID == 4 && health <= 0.25f * MaxHealth && !UseSkill)
        {
            UseSkill = true;
            timeCooldownSkill = cooldownSkill;
            SetWayPoint = wavepointIndex;
            WalkBackwards(true);
        }
        if (ID == 8 && MaxHealth > 0 && health / MaxHealth <= 0.25f && !UseSkill)
        {
            UseSkill = true;
            timeCooldownSkill = cooldownSkill;
        }
        if (health > 0 || ZombieDie)
        {
            if (health > MaxHealth) health = MaxHealth;
            if (ID == 12 && attacker && health > 0 && health <= 0.25f * MaxHealth) SecondWind();
            return;
        }
        SoundManager.Instance?.PlayZombieDieSound();
        if (ID == 11 && respawnSkill)
        {
            health = MaxHealth * (MiniBoss ? 0.5f : 0.25f);
            respawnSkill = false;
            StatusMarkers.At(World, StatusMarkers.Rise, Position + new Vector3(0, 0.2f, 0), 1f);
            return;
        }
        health = 0;
        if (ID == 13) Split(attacker);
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
            if (ID == 8 && UseSkill && timeCooldownSkill > 0)
            {
                timeCooldownSkill = 0;
                Explode(true);
            }
        }
    }

    private void Split(bool attacker)
    {
        string path = Boss ? "Zombie/Zombie00" : DataAssets.ZombieTemplate(0);
        if (!Engine.Assets.HasTemplate(path)) return;
        for (int i = 0; i < 2; i++)
        {
            var o = World.Instantiate(path, Position + new Vector3(i == 0 ? -1.2f : 1.2f, 0, 0), Transform.Rotation);
            var e = o.GetComponent<Enemy>();
            if (e != null) e.Spawn = true;
        }
        if (attacker && GM != null) GM.TotalZombie += 2;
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
            DropAt(ItemDrop[0], new Vector3(p.X, 7, p.Z), Transform.Rotation, 15, 0);
        }
    }

    private int ExpOfRow()
    {
        var table = GameManager._ZombieGenerator;
        var rows = table == null ? null : Boss ? table.DataBoss : MiniBoss ? table.DataMiniBoss : table.DataZombie;
        return rows != null && ID >= 0 && ID < rows.Length ? rows[ID].EXP : 0;
    }

    private void DropAt(string path, Vector3 at, Quaternion rot, int coins, int exp)
    {
        if (string.IsNullOrEmpty(path) || !Engine.Assets.HasTemplate(path)) return;
        var o = World.Instantiate(path, at, rot);
        var drop = o.GetComponent<ItemDrop>();
        if (drop == null) return;
        if (coins != 0) drop.EarnCoinDrop = coins;
        if (exp != 0) drop.ExpDrop = exp;
    }

    // ---- animation parameters ---------------------------------------------------------

    public void WalkTrue() => animator?.SetBool("Walk", true);
    public void WalkFalse() => animator?.SetBool("Walk", false);
    public void JumpTrue() => animator?.SetBool("JumpSkill", true);
    public void JumpFalse() => animator?.SetBool("JumpSkill", false);
    public void AttackTrue() => animator?.SetTrigger("AttackTrigger");
    public void AttackFalse() => animator?.SetBool("Attack", false);
    public void DyingTrue() => animator?.SetBool("Dead", true);
    public void SkillTrue() => animator?.SetBool("Skill", true);
    public void SkillFalse() => animator?.SetBool("Skill", false);
    private void AttackTrigger() => animator?.SetTrigger("AttackTrigger");

    /// <summary>Would start the repeating blow on the hero; only ever reached with
    /// <see cref="attackPlayer"/> set, which nothing sets.</summary>
    public void PlayerTakeDamageCaller()
    {
        if (attackPlayer && !IsInvoking(nameof(PlayerTakeDamageCaller))) Invoke(nameof(PlayerTakeDamageCaller), 1f);
    }

    // ---- zones ------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Block && !StayBlock) StartCoroutine(EnterBlock());
    }

    private IEnumerator EnterBlock()
    {
        yield return new WaitForSeconds(2f);
        StayBlock = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger) return;
        if (GM != null) GM.PlayerTakeDamage = false;
        attackPlayer = false;
        if (other.Tag == Tags.Block) StayBlock = false;
    }
}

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
/// Moving and searching live in Enemy.Movement.cs, fighting and dying in Enemy.Combat.cs; what
/// differs by ID is one <see cref="ZombieAbility"/> each, in ZombieAbilities.cs.
/// </summary>
public partial class Enemy : PooledBehaviour, ITakeDamage, IUnit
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

    /// <summary>The ability its <see cref="ID"/> selects (a no-op one for IDs without).</summary>
    public ZombieAbility Ability => ZombieAbilities.For(ID);

    private static bool Live([NotNullWhen(true)] EngineObject? o) => EngineObject.Alive(o);

    // ---- creation -------------------------------------------------------------------

    public override void Awake()
    {
        ReadWorld();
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
        vfxBlood = Engine.Assets.HasTemplate(StatusMarkers.Blood) ? StatusMarkers.Blood : null;
    }

    /// <summary>What a new zombie takes from the world and its spawn when it wakes.</summary>
    private void ReadWorld()
    {
        GM = GameManager.Of(World);
        Ws = World.FindWithTag(Tags.GameManager)?.GetComponent<WaveSpawner>();
        spawnPoint = Position;
    }

    /// <summary>A wave zombie taken again from the pool: every field as the template made it (its
    /// last life's health, statuses, targets and timers are gone), and what Awake read from the
    /// world read again. The nuke handler and an idle blow routine are kept: they hold only this zombie.</summary>
    public override void OnTakenFromPool()
    {
        var handler = nukeHandler;
        var blow = melee is { Running: false } ? melee : null;
        var blowHandle = blow != null ? meleeHandle : null;
        base.OnTakenFromPool();
        nukeHandler = handler;
        melee = blow;
        meleeHandle = blowHandle;
        ReadWorld();
    }

    public override void Start()
    {
        SG = GM?.SG;
        // Named without boxing the value (every new zombie starts here).
        _AttackRange = attackRange switch { AttackRange.Melee => nameof(AttackRange.Melee), AttackRange.Shoot => nameof(AttackRange.Shoot), _ => attackRange.ToString() };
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

    internal void LeaveNuke()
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

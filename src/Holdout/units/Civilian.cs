using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A person the hero escorts on an attack map. It waits frozen in its cage until its checkpoint
/// frees it (<see cref="Rescued"/>; a commander frees itself 3 s after its first frame), then walks
/// its own lane — the escort lane, or the quest lane for a <see cref="Quest"/> civilian — keeping
/// within <see cref="DistancePlayer"/> of the hero, calling for help and fighting zombies in sight.
/// An escort ends at the helicopter pickup; a quest civilian stops at its quest steps
/// (<see cref="QuestMap"/>) until the hero or a timer releases it, and a commander on a quest lane
/// leaves the map with its guards at the lane's end. Split over partial files: creation and the
/// frame here, the lane, quest steps and guards in Civilian.Lane.cs.
/// </summary>
public partial class Civilian : Behaviour
{
    public AttackRange attackRange = AttackRange.Melee;
    public GameManager? GM;
    public SpawnGenerator? SG;
    /// <summary>The checkpoint that frees it (none for a commander placed in the world).</summary>
    public CheckPointTrigger? CPT;
    public Enemy? enemy;
    public Turret? turret;
    public int ID;
    public float health = 100;
    public float MaxHealth { get; set; }
    public float BaseDamage, damage = 10;
    public float speed = 10;
    /// <summary>Shooting distance or base melee reach; for a commander also the guards' leash.</summary>
    public float range = 50;
    public float DistancePlayer = 45;
    public float offsetRange, visionDistance = 50, explosionRadius;
    public float actAlliesRadius;
    public float turnSpeed = 10;
    public float CheckRange;
    public bool Attack, DestroyObj, Poison;
    public bool Freeze = true;
    public bool Stun, Armorbreak, Walk, Disarm, Slow;
    public bool isPoisoning;
    public bool CivilianDie;
    public bool RandomWaypoint;
    public bool LoopHelp, CheckSoundHelp;
    public bool CheckDistancePlayer;
    public bool CheckFollow;
    public bool SafeZone;
    public float fireRate = 1, fireCountdown;
    public string? bulletPrefab;
    public SceneObject? AuraPosition, HPBar, ArrowWaypoint;
    public SceneObject? firePoint;
    public int countCrossroads, GoToWayPoint, wavepointIndex, StartWayPoint;
    public SceneObject? targetWaypoint, targetEnemy, targetPlayer;
    public Animator? animator;
    public string enemyTag = Tags.Enemy;
    public string? gunSound;
    public bool HaveVFX;
    public Effect? vfxGun;
    public NavAgent? navMeshAgent;
    public bool isStop;
    public Vector3 stopSpot;
    public bool Commander;
    public bool Quest;
    /// <summary>Its death fails the mission.</summary>
    public bool GameOver;
    public List<QuestInMap> QuestMap = new();
    public int NumberQuest;
    public float QuestCooldown;
    public SceneObject? AuraQuest, ChatboxQuest;
    /// <summary>Template of a commander's guard soldier.</summary>
    public string? SpawnGuard;
    public string? HelpSound = SoundLibrary.HelpCall;
    /// <summary>A commander's guard posts, by guard number.</summary>
    public List<SceneObject> StationGuard = new();
    /// <summary>Living guards by post (null for a dead one).</summary>
    public List<SceneObject?> UnitGuard = new();
    public int CountGuard;

    /// <summary>The pose and colour the window draws (set by the template).</summary>
    public Visual? model;
    /// <summary>True while a quest step waits for the hero to step into its volume.</summary>
    public bool WaitsForHero { get; private set; }
    /// <summary>Seconds a commander waits after its first frame before it sets off.</summary>
    public const float CommanderDelay = 3f;
    public const float ReviveSafeSeconds = 5f;
    public const float GuardRespawnSeconds = 2f;

    private static bool Live([NotNullWhen(true)] EngineObject? o) => EngineObject.Alive(o);

    /// <summary>The lane it walks: the quest lane for a quest civilian, else the escort lane.</summary>
    public List<SceneObject> Lane => Quest ? CivilianQuestWaypoints.points : CivilianWaypoints.points;

    // ---- creation -----------------------------------------------------------------------

    public override void Awake()
    {
        GM = GameManager.Of(World);
        SG = GM?.SG;
        targetPlayer = World.FindWithTag(Tags.Player);
        animator ??= GetComponentInChildren<Animator>();
        model ??= GetComponentInChildren<Visual>();
        Freeze = true;
        if (GM != null && !Live(GM._Civilian)) GM._Civilian = this;
        if (MaxHealth <= 0) MaxHealth = health;
    }

    public override void Start()
    {
        // A bare body without an agent (a test stand-in) keeps its own values.
        if (GetComponent<NavAgent>() != null) ReadStats();
        SG ??= GM?.SG ?? LoadMap();
        targetPlayer ??= World.FindWithTag(Tags.Player);
        if (Commander)
        {
            MakeWalkieTalkie();
            StartCoroutine(CommanderSetsOff());
        }
    }

    /// <summary>The radio over the hero that shows while a commander calls (one per scene).</summary>
    private void MakeWalkieTalkie()
    {
        if (GM == null || Live(GM.WalkieTalkie) || !Live(targetPlayer) || !Engine.Assets.HasTemplate(CivilianTemplates.WalkieTalkie)) return;
        var radio = World.Instantiate(CivilianTemplates.WalkieTalkie, targetPlayer.Position + new Vector3(1.2f, 4.2f, 0), Quaternion.Identity, targetPlayer);
        radio.SetActive(false);
        GM.WalkieTalkie = radio;
    }

    private SpawnGenerator? LoadMap()
    {
        try { return GameTables.AttackerMap(Engine.Assets, Engine.Prefs.GetInt("Map")); }
        catch (AssetException) { return null; }
    }

    /// <summary>Health, speed, damage and reach from the civilian table (no level or difficulty scaling).</summary>
    public void ReadStats()
    {
        var rows = GameManager._CivilianGenerator?.DataCivilian;
        if (rows == null)
        {
            try { rows = GameTables.Civilians(Engine.Assets).DataCivilian; }
            catch (AssetException) { return; }
        }
        if (ID < 0 || ID >= rows.Length) { World.Log.Warn($"Civilian: no table row {ID}; template values kept."); return; }
        var row = rows[ID];
        MaxHealth = health = row.HP;
        speed = row.Speed;
        damage = BaseDamage = row.Damage;
        range = row.range;
        offsetRange = row.offsetRange;
        visionDistance = row.visionDistance;
        explosionRadius = row.explosionRadius;
    }

    private IEnumerator CommanderSetsOff()
    {
        yield return new WaitForSeconds(CommanderDelay);
        Rescued();
    }

    /// <summary>Freed: the markers show, the lane starts at <see cref="StartWayPoint"/> and the search runs.</summary>
    public void Rescued()
    {
        if (CivilianDie) return;
        AuraPosition?.SetActive(true);
        ArrowWaypoint?.SetActive(true);
        HPBar?.SetActive(true);
        if (GM == null || GM.IsAttacker) navMeshAgent = GetComponent<NavAgent>();
        if (Commander) Skill();
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = speed;
            navMeshAgent.Acceleration = 2 * speed;
        }
        var lane = Lane;
        wavepointIndex = lane.Count > 0 ? Math.Clamp(StartWayPoint, 0, lane.Count - 1) : 0;
        targetWaypoint = lane.Count > 0 ? lane[wavepointIndex] : null;
        Freeze = false;
        if (!IsInvoking(nameof(UpdateTarget))) InvokeRepeating(nameof(UpdateTarget), CombatRules.StaggeredFirstSearch(Owner), CombatRules.SearchPeriod);
    }

    /// <summary>True once freed and on its way.</summary>
    public bool IsFreed => navMeshAgent != null;

    /// <summary>Still in the cage of its checkpoint (the bars shield it).</summary>
    public bool Caged => CPT != null && !IsFreed;

    /// <summary>Zombies may pick it: out of its cage and outside a safe zone.</summary>
    public bool Targetable => !Caged && !SafeZone;

    // ---- each frame ---------------------------------------------------------------------

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (QuestCooldown > 0)
        {
            QuestCooldown -= dt;
            if (QuestCooldown <= 0) FinishTimedStep();
        }
        if (CivilianDie) return;
        if (Stun || Freeze)
        {
            SetAnim("Walk", false);
            StopHere();
            return;
        }
        if (Quest && CheckDistancePlayer)
        {
            SetAnim("Walk", true);
            if (Live(targetPlayer))
            {
                SetDestination(targetPlayer.Position);
                if (HeroDistance() <= DistancePlayer / 1.05f)
                {
                    SetAnim("Walk", false);
                    CheckDistancePlayer = false;
                }
            }
            return;
        }
        if (HasLiveTarget())
        {
            CombatRules.TurnTowards(Transform, targetEnemy!.Position, turnSpeed, dt);
            if (attackRange == AttackRange.Shoot) FightRanged(dt);
            else FightMelee();
        }
        else
        {
            LoopHelp = false;
            if (isStop)
            {
                SetDestination(stopSpot);
                if (Vector3.Distance(Position, stopSpot) <= 20) SetAnim("Walk", false);
                return;
            }
            if (!FollowsLane())
            {
                SetAnim("Walk", false);
                if (Commander) StartCoroutine(RadioCall());
                StopHere();
                return;
            }
            var wp = targetWaypoint!.Position;
            CombatRules.TurnTowards(Transform, wp, turnSpeed, dt);
            SetDestination(wp);
            GM?.WalkieTalkie?.SetActive(false);
            SetAnim("Walk", true);
            SetAnim("Attack", false);
        }
        if (Live(targetWaypoint) && Vector3.Distance(Position, targetWaypoint.Position) <= 10) CheckQuest();
    }

    /// <summary>It walks on when the hero is near, when its waypoint is near, or when the hero is at
    /// least as close to that waypoint as it is; otherwise it waits for the hero.</summary>
    private bool FollowsLane()
    {
        if (!Live(targetWaypoint)) return false;
        if (!Live(targetPlayer)) return true;
        var wp = targetWaypoint.Position;
        float own = Vector3.Distance(Position, wp);
        return HeroDistance() <= DistancePlayer || own <= 50 || Vector3.Distance(targetPlayer.Position, wp) <= own;
    }

    public float HeroDistance() => Live(targetPlayer) ? Vector3.Distance(Position, targetPlayer.Position) : float.PositiveInfinity;

    private bool HasLiveTarget()
    {
        if (!Live(targetEnemy)) return false;
        return (Live(enemy) && enemy.Owner == targetEnemy && !enemy.ZombieDie)
            || (Live(turret) && turret.Owner == targetEnemy && !turret.ZombieDie && !turret.Die);
    }

    private void FightRanged(float dt)
    {
        var tp = targetEnemy!.Position;
        float d = Vector3.Distance(Position, tp);
        if (d <= range)
        {
            SetAnim("Walk", false);
            StartHelpLoop();
            if (damage > 0)
            {
                if (CombatRules.FireRhythm(ref fireCountdown, fireRate, Disarm, dt))
                {
                    Shoot();
                    if (HaveVFX) vfxGun?.Play();
                }
                if (d <= range * 0.5f && navMeshAgent != null)
                {
                    navMeshAgent.UpdateRotation = false;
                    var away = Position - tp;
                    away.Y = 0;
                    var point = Position + (away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero) * 20f;
                    World.Log.Info("General Backward" + point);
                    SetDestination(point);
                    SetAnim("Walk", navMeshAgent.IsMoving);
                }
                else
                {
                    if (navMeshAgent != null) navMeshAgent.UpdateRotation = true;
                    StopHere();
                }
            }
            else StopHere();
            return;
        }
        if (Walk) SetAnim("Walk", false);
        else if (HeroDistance() <= DistancePlayer)
        {
            SetAnim("Walk", true);
            SetDestination(tp);
        }
        else SetAnim("Walk", false);
        LoopHelp = false;
    }

    private void FightMelee()
    {
        var tp = targetEnemy!.Position;
        float targetOffset = Live(enemy) && enemy.Owner == targetEnemy ? enemy.offsetRange : Live(turret) ? turret.offsetRange : 0;
        CheckRange = (damage > 0 ? range : visionDistance) + targetOffset;
        if (Vector3.Distance(Position, tp) <= CheckRange)
        {
            SetAnim("Walk", false);
            StopHere();
            if (!Attack && !Disarm)
            {
                if (damage > 0) StartCoroutine(MeleeAttack());
                else SetAnim("Attack", true);
            }
            StartHelpLoop();
            return;
        }
        SetAnim("Attack", false);
        if (Walk || navMeshAgent == null) SetAnim("Walk", false);
        else if (HeroDistance() <= DistancePlayer)
        {
            SetAnim("Walk", true);
            SetDestination(tp);
        }
        else SetAnim("Walk", false);
        LoopHelp = false;
    }

    public override void LateUpdate()
    {
        if (ArrowWaypoint == null || !Live(targetWaypoint)) return;
        var d = targetWaypoint.Position - ArrowWaypoint.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) ArrowWaypoint.Rotation = MathUtil.YawRotation(MathUtil.YawOf(d));
    }

    private void SetDestination(Vector3 p) { if (navMeshAgent != null) navMeshAgent.Destination = p; }
    private void StopHere() { if (navMeshAgent != null) navMeshAgent.Destination = Position; }
    private void SetAnim(string name, bool value)
    {
        animator?.SetBool(name, value);
        if (name == "Walk") Walking = value;
    }

    /// <summary>What the "Walk" parameter was last set to (the state dump reads it).</summary>
    public bool Walking { get; private set; }

    // ---- target search, shots, blows ------------------------------------------------------

    /// <summary>Twice a second: the nearest live zombie in vision that is not stealthed (a melee
    /// civilian never picks a flyer), else a live zombie tower.</summary>
    public void UpdateTarget()
    {
        if (Stun || Freeze || CivilianDie) return;
        var rule = new TargetSearch.SoldierSideRule(attackRange == AttackRange.Shoot);
        var best = TargetSearch.Nearest(World, enemyTag, Position, visionDistance, ref rule, out _);
        if (best == null) { targetEnemy = null; return; }
        targetEnemy = best;
        enemy = best.GetComponent<Enemy>();
        turret = best.GetComponent<Turret>();
    }

    public void Shoot()
    {
        SoundManager.Instance?.PlayAnySound(gunSound);
        if (bulletPrefab == null || !Engine.Assets.HasTemplate(bulletPrefab)) return;
        var from = Live(firePoint) ? firePoint : Owner;
        var b = World.Pools.Take(bulletPrefab, from.Position, from.Rotation);
        if (b.GetComponent<Bullet>() is { } bullet)
        {
            bullet.damage = (int)damage;
            bullet.Seek(targetEnemy);
        }
    }

    private IEnumerator MeleeAttack()
    {
        if (HaveVFX && vfxGun != null)
        {
            vfxGun.Owner.SetActive(true);
            vfxGun.Play();
            SoundManager.Instance?.PlayAnySound(gunSound);
        }
        Attack = true;
        SetAnim("Attack", true);
        if (Live(enemy) && enemy.Owner == targetEnemy) enemy.TakeDamage(damage, false);
        else if (Live(turret)) turret.TakeDamage(damage, false);
        yield return CombatRules.BlowPause;
        Attack = false;
    }

    // ---- help calls -------------------------------------------------------------------------

    private void StartHelpLoop()
    {
        if (LoopHelp || Commander) return;
        LoopHelp = true;
        StartCoroutine(HelpLoop());
    }

    private IEnumerator HelpLoop()
    {
        while (LoopHelp)
        {
            if (!CheckSoundHelp)
            {
                CheckSoundHelp = true;
                PlaySoundHelp();
                yield return new WaitForSeconds(2f);
                CheckSoundHelp = false;
            }
            else yield return null;
        }
    }

    /// <summary>Plays the help call once on the effect channel (nothing without a clip).</summary>
    public void PlaySoundHelp()
    {
        if (string.IsNullOrEmpty(HelpSound)) return;
        SoundManager.Instance?.PlayAnySound(HelpSound);
    }

    /// <summary>A commander waiting for the hero calls on the radio: the walkie-talkie shows for 2.5 s,
    /// then 2.5 s of quiet before the next call.</summary>
    private IEnumerator RadioCall()
    {
        if (CheckFollow) yield break;
        CheckFollow = true;
        GM?.WalkieTalkie?.SetActive(true);
        PlaySoundHelp();
        yield return new WaitForSeconds(2.5f);
        GM?.WalkieTalkie?.SetActive(false);
        yield return new WaitForSeconds(2.5f);
        CheckFollow = false;
    }

    // ---- damage, death, revival -----------------------------------------------------------

    public virtual void TakeDamage(float amount)
    {
        // Dead already, or still behind the bars of its cage.
        if (CivilianDie || Caged) return;
        health -= amount;
        if (health <= 0 && !CivilianDie)
        {
            CivilianDie = true;
            health = 0;
            StopHere();
            navMeshAgent?.ResetPath();
            if (GameOver) GM?.MissionFail();
            SetAnim("Dead", true);
            SetAnim("Walk", false);
            SetAnim("Searching", false);
            LoopHelp = false;
            if (!Quest)
            {
                if (Live(CPT)) CPT.CivilianDie();
                Destroy(Owner);
            }
        }
        else if (health > MaxHealth) health = MaxHealth;
    }

    /// <summary>A continue: full health and <see cref="ReviveSafeSeconds"/> of safety.</summary>
    public virtual void Revive()
    {
        CivilianDie = false;
        health = MaxHealth;
        SetAnim("Dead", false);
        StartCoroutine(SafeAfterRevive());
    }

    private IEnumerator SafeAfterRevive()
    {
        SafeZone = true;
        yield return new WaitForSeconds(ReviveSafeSeconds);
        SafeZone = false;
    }

    // ---- volumes ----------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == Tags.SafeZone) SafeZone = true;
        else if (tag == Tags.Poison)
        {
            if (Poison || isPoisoning) return;
            isPoisoning = true;
            if (!SafeZone) StartCoroutine(PoisonTicks());
        }
        else if (tag == Tags.BuffDamage && damage > 0) damage = BaseDamage * 1.5f;
    }

    public override void OnTriggerExit(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == Tags.SafeZone) SafeZone = false;
        else if (tag == Tags.Poison) { isPoisoning = false; Poison = false; }
        else if (tag == Tags.BuffDamage && damage > 0) damage = BaseDamage;
    }

    private IEnumerator PoisonTicks()
    {
        while (isPoisoning && !CivilianDie)
        {
            Poison = true;
            float m = Engine.Prefs.GetInt("TypeMode") switch
            {
                0 => 1f,
                1 => GameManager._ZombieGenerator?.HardMode ?? 1f,
                2 => GameManager._ZombieGenerator?.HellMode ?? 1f,
                _ => 0f,
            };
            if (m > 0) TakeDamage(m);
            yield return new WaitForSeconds(1f);
            Poison = false;
        }
    }

    /// <summary>Held by a stop area at a spot (or let go).</summary>
    public void getStop(bool _isStop, Vector3 _stopSpot)
    {
        isStop = _isStop;
        stopSpot = _stopSpot;
    }

    // ---- statuses ---------------------------------------------------------------------------

    public void StunCivilian() { if (!Stun) StartCoroutine(Timed(v => Stun = v, 1f, StatusMarkers.Stun, 1.5f)); }
    public void WalkCivilian() { if (!Walk) StartCoroutine(Timed(v => Walk = v, 3f, StatusMarkers.Root, 3f)); }
    public void DisarmCivilian() { if (!Disarm) StartCoroutine(Timed(v => Disarm = v, 3f, StatusMarkers.Disarm, 3f)); }
    public void SlowCivilian()
    {
        if (Slow) return;
        StartCoroutine(SlowFor(3f));
    }

    private IEnumerator SlowFor(float seconds)
    {
        Slow = true;
        StatusMarkers.Attach(this, StatusMarkers.Slow, seconds, 2.6f);
        speed -= 10;
        if (navMeshAgent != null) navMeshAgent.Speed = Math.Max(0, speed);
        yield return new WaitForSeconds(seconds);
        speed += 10;
        if (navMeshAgent != null) navMeshAgent.Speed = speed;
        Slow = false;
    }

    /// <summary>A poison tick from a gas cloud (the difficulty multiplier applies).</summary>
    public void TakePoisonDamage() => TakeDamage(CombatRules.DifficultyMultiplier(Engine, GameManager._ZombieGenerator));

    private IEnumerator Timed(Action<bool> set, float seconds, string marker, float markerLife)
    {
        set(true);
        StatusMarkers.Attach(this, marker, markerLife, 2.6f);
        yield return new WaitForSeconds(seconds);
        set(false);
    }
}

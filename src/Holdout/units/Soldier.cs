using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A soldier of the player's army on an attack map: deployed at the HQ point, by a hero skill
/// (<see cref="spawnFromSkill"/>) or as a commander's guard (<see cref="GuardCivilian"/>). It walks
/// the lane towards index 0 but never past the waypoint the hero has reached, fights zombies,
/// zombie towers and barracks in vision, and leaves at index 0 once every barrack's boss is dead.
/// Values come from the soldier table at the saved level; the type's ability
/// (<see cref="SoldierAbility"/>, found by <see cref="ID"/>) hooks into the frame, the weapons and
/// the damage taken. A soldier without a navigation agent (a bare test body) keeps its own values
/// and only takes hits and statuses. The frame and the lane are here; weapons, damage, statuses and
/// zones in Soldier.Combat.cs.
/// </summary>
public partial class Soldier : Behaviour, ITakeDamage, IGoodUnit
{
    public AttackRange attackRange = AttackRange.Melee;
    public string _AttackRange = "";
    public bool Attack, DestroyObj, Poison, Move;
    public bool Stun, Armorbreak, Walk, Disarm, Slow;
    public bool WalkBackward, RandomWaypoint, UseSkill, UseSkill2, Miss, ChangeCost, isPoisoning, isStop;
    public int ID;
    public int Level;
    public float health = 100;
    public float MaxHealth { get; set; }
    public float shield = 100;
    public float speed = 10;
    public float damage = 10, BaseDamage = 10;
    public float range = 50, offsetRange, CheckRange, visionDistance = 50, explosionRadius;
    public bool Isflying;
    public float fireRate = 1, fireCountdown;
    public float coolingGun = 5, coolingCountdown;
    public string? bulletPrefab;
    public SceneObject? firePoint;
    public float cooldownSkill = 5, timeCooldownSkill;
    public bool HaveSecondSkill;
    public float cooldownsecondSkill = 5, timeCooldownSecondSkill;
    public Animator? animator;
    public int countCrossroads, GoToWayPoint;
    public SceneObject? targetWaypoint;
    public SceneObject? targetEnemy;
    public int wavepointIndex;
    public string enemyTag = Tags.Enemy;
    public float turnSpeed = 10;
    public Enemy? enemy;
    public Turret? turret;
    public GameManager? GM;
    public SpawnGenerator? SG;
    public NavAgent? navMeshAgent;
    public bool HaveVFX;
    public string? gunSound;
    public Effect? vfxGun;
    public Widget? UIMiss;
    public WorldLabel? missLabel;
    public string? ObjSkill;
    public float laserRange = 100;
    public int enemyLayer = Physics.AllLayers;
    public Vector3 shockwaveRange = new(6, 3, 6);
    public float jumpDistance = 30;
    public bool isJumped;
    public Vector3 startJumpPos, endJumpPos;
    public float elapsedTime, moveDuration = 0.5f;
    public bool oneTimeSkill;
    public bool Stealth;
    public float Stealthcooldown;
    public Vector3 stopSpot;
    public bool spawnFromSkill;
    public bool GuardCivilian;
    public int NumberGuard;
    /// <summary>Side step from the lane's middle, so a squad walks abreast instead of in one file.</summary>
    public float laneOffset;

    /// <summary>Height of the head above the feet (markers and numbers sit there).</summary>
    public float modelHeight = 2.6f;
    public Visual? model;
    /// <summary>Agent base offset while flying (soldier 11 rises by 2 from it).</summary>
    public float flyOffset;
    /// <summary>The type's ability (looked up by <see cref="ID"/> at each call).</summary>
    public SoldierAbility Ability => SoldierAbilities.For(ID);

    /// <summary>How this soldier ended: "died", "left" or "" while alive (for the run report).</summary>
    public string Ending { get; private set; } = "";

    public bool IsMelee => _AttackRange == nameof(AttackRange.Melee);
    public bool IsActive => navMeshAgent != null;

    private static bool Live([NotNullWhen(true)] EngineObject? o) => EngineObject.Alive(o);

    // ---- creation -----------------------------------------------------------------------

    public override void Awake()
    {
        GM = GameManager.Of(World);
        navMeshAgent ??= GetComponent<NavAgent>();
        animator ??= GetComponentInChildren<Animator>();
        model ??= GetComponentInChildren<Visual>();
        if (navMeshAgent != null)
        {
            SG = GM?.SG ?? LoadMap();
            ReadStats();
        }
        if (MaxHealth <= 0) MaxHealth = health;
    }

    private SpawnGenerator? LoadMap()
    {
        try { return GameTables.AttackerMap(Engine.Assets, Engine.Prefs.GetInt("Map")); }
        catch (AssetException) { return null; }
    }

    /// <summary>Health and damage at the saved level (× level × 0.5 + 1, rounded up), the rest as in the table.</summary>
    public void ReadStats()
    {
        var row = GameManager.SoldierRow(ID);
        if (row == null) return;
        Level = GM?.SoldierLevel(ID) ?? 0;
        float k = Level * 0.5f + 1;
        health = MathF.Ceiling(k * row.HP);
        damage = BaseDamage = MathF.Ceiling(k * row.Damage);
        speed = row.Speed;
        range = row.range;
        offsetRange = row.offsetRange;
        visionDistance = row.visionDistance;
        explosionRadius = row.explosionRadius;
    }

    public override void Start()
    {
        _AttackRange = attackRange.ToString();
        var pts = Waypoints.points;
        wavepointIndex = pts.Count;
        if (spawnFromSkill)
        {
            wavepointIndex = Math.Clamp((GM?.NumberPlayerWaypoint ?? pts.Count) - 1, 0, Math.Max(0, pts.Count - 1));
            targetWaypoint = pts.Count > 0 ? pts[wavepointIndex] : null;
        }
        else if (GuardCivilian && GM?._Civilian is { } civ && NumberGuard >= 0 && NumberGuard < civ.StationGuard.Count)
        {
            targetWaypoint = civ.StationGuard[NumberGuard];
        }
        else if (pts.Count > 0)
        {
            wavepointIndex = Math.Clamp(GM?.StartWayPoint ?? pts.Count - 1, 0, pts.Count - 1);
            targetWaypoint = pts[wavepointIndex];
        }
        MaxHealth = health;
        coolingCountdown = coolingGun;
        if (!IsActive) return;
        // A commander's guard wears a gold armband.
        if (GuardCivilian) model?.Box(new Vector3(0.6f, 1.7f, 0.3f), new Vector3(0.3f, 0.16f, 0.3f), Palette.Gold);
        WalkTrue();
        InvokeRepeating(nameof(UpdateTarget), CombatRules.StaggeredFirstSearch(Owner), CombatRules.SearchPeriod);
        navMeshAgent!.Speed = speed;
        navMeshAgent.Acceleration = 2 * speed;
        flyOffset = navMeshAgent.BaseOffset;
        oneTimeSkill = false;
        if (!GuardCivilian) laneOffset = Engine.Random.Range(-6f, 6f);
        // The fuse (3) starts unlit: it is lit by low health.
        timeCooldownSkill = ID == 3 ? 0 : cooldownSkill;
        timeCooldownSecondSkill = cooldownsecondSkill;
        Ability.OnStart(this);
    }

    // ---- each frame ---------------------------------------------------------------------

    public override void Update()
    {
        if (DestroyObj || !IsActive) return;
        float dt = Time.DeltaTime;
        // Each timer acts once, on the frame it runs out.
        if (timeCooldownSkill > 0)
        {
            timeCooldownSkill -= dt;
            if (timeCooldownSkill <= 0) Ability.OnTimer(this);
            if (DestroyObj) return;
        }
        if (HaveSecondSkill && timeCooldownSecondSkill > 0)
        {
            timeCooldownSecondSkill -= dt;
            if (timeCooldownSecondSkill <= 0) Ability.OnSecondTimer(this);
        }

        if (Stun)
        {
            WalkFalse();
            StopHere();
        }
        else if (Engaged()) Fight(dt);
        else if (isStop)
        {
            SetDestination(stopSpot);
            if (Vector3.Distance(Position, stopSpot) <= 20) WalkFalse();
        }
        else LaneWalk(dt);

        if (Stealth)
        {
            Stealthcooldown -= dt;
            if (Stealthcooldown <= 0) { Stealth = false; Stealthcooldown = 3; }
        }
        if (model != null) model.Tint = Stealth ? new Color(0.7f, 0.9f, 1f, 0.35f + 0.1f * MathF.Sin((float)World.Time.Time * 12)) : Color.White;
    }

    /// <summary>A live target is held and, for a guard, its post is within the commander's reach.</summary>
    private bool Engaged()
    {
        if (!Live(targetEnemy)) return false;
        bool alive = (Live(enemy) && enemy.health > 0 && !enemy.ZombieDie) || (Live(turret) && turret.health > 0 && !turret.ZombieDie && !turret.Die);
        if (!alive) return false;
        if (GuardCivilian && GM?._Civilian is { } civ && Live(targetWaypoint))
            return Vector3.Distance(Position, targetWaypoint.Position) <= civ.range;
        return true;
    }

    private void Fight(float dt)
    {
        var target = targetEnemy!;
        var tp = target.Position;
        CombatRules.TurnTowards(Transform, tp, turnSpeed, dt);
        SetDestination(tp);
        if (IsMelee)
        {
            CheckRange = CombatRules.MeleeReach(range, Live(enemy) ? enemy.offsetRange : Live(turret) ? turret.offsetRange : 0);
            if (Move)
            {
                WalkTrue();
                if (Live(targetWaypoint)) SetDestination(targetWaypoint.Position);
            }
            else if (Vector3.Distance(Position, tp) <= CheckRange)
            {
                if (!Attack && !Disarm) StartCoroutine(MeleeAttack());
                WalkFalse();
                StopHere();
            }
            else if (!Walk)
            {
                WalkTrue();
                SetDestination(tp);
            }
        }
        else if (Ability.Retreating(this))
        {
            WalkTrue();
            if (Live(targetWaypoint)) SetDestination(targetWaypoint.Position);
        }
        else if (Vector3.Distance(Position, tp) <= range)
        {
            WalkFalse();
            if (fireCountdown <= 0 && !Disarm && Ability.Fire(this))
            {
                ShowMuzzle();
                fireCountdown = fireRate > 0 ? 1f / fireRate : float.PositiveInfinity;
            }
            fireCountdown -= dt;
            coolingCountdown -= dt;
            if (Ability.KeepsDistance(this, Vector3.Distance(Position, tp)))
            {
                var away = Position - tp;
                away.Y = 0;
                var dir = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
                var point = Position + dir * 20f;
                // Logged when the backing off starts, not every frame of it.
                if (!backingOff) World.Log.Info("Sniper Backward" + point.ToString());
                backingOff = true;
                SetDestination(point);
                animator?.SetBool("Walk", navMeshAgent!.IsMoving);
            }
            else
            {
                backingOff = false;
                WalkFalse();
                navMeshAgent!.Speed = speed;
                StopHere();
            }
        }
        else if (!Walk)
        {
            WalkTrue();
            SetDestination(tp);
        }

        // The lane moves on while fighting once the hero has passed the waypoint.
        if (!GuardCivilian && Live(targetWaypoint) && Vector3.Distance(Position, targetWaypoint.Position) <= 50
            && wavepointIndex >= (GM?.NumberPlayerWaypoint ?? int.MaxValue))
            GetNextWaypoint();
        Ability.Engaged(this);
    }

    private void LaneWalk(float dt)
    {
        HideMuzzle();
        animator?.SetBool("Attack", false);
        if (!Live(targetWaypoint)) { WalkFalse(); return; }
        var wp = targetWaypoint.Position;
        CombatRules.TurnTowards(Transform, wp, turnSpeed, dt);
        SetDestination(wp + Abreast(wp));
        WalkTrue();
        Ability.OnLaneWalk(this, dt);
        if (DestroyObj) return;
        float d = Vector3.Distance(Position, wp);
        if (GuardCivilian)
        {
            if (d <= 10) { WalkFalse(); StopHere(); }
            return;
        }
        if (d <= 25)
        {
            if (wavepointIndex < (GM?.NumberPlayerWaypoint ?? 0)) { WalkFalse(); StopHere(); }
            else GetNextWaypoint();
        }
    }

    private bool backingOff;

    /// <summary>The soldier's side step across its way to the waypoint.</summary>
    private Vector3 Abreast(Vector3 wp)
    {
        var d = wp - Position;
        d.Y = 0;
        if (laneOffset == 0 || d.LengthSquared() < 1e-4f) return Vector3.Zero;
        d = Vector3.Normalize(d);
        return new Vector3(-d.Z, 0, d.X) * laneOffset;
    }

    private void SetDestination(Vector3 p) { if (navMeshAgent != null && !isJumped) navMeshAgent.Destination = p; }

    public void StopHere() { if (navMeshAgent != null) navMeshAgent.Destination = Position; }

    private void ShowMuzzle()
    {
        if (!HaveVFX || vfxGun == null) return;
        vfxGun.Owner.SetActive(true);
        vfxGun.Play();
    }

    public void HideMuzzle() { if (HaveVFX && vfxGun != null) vfxGun.Stop(); }

    // ---- target search and lane ------------------------------------------------------------

    /// <summary>Twice a second: the nearest live, visible zombie in vision (a melee soldier never
    /// picks a flyer), else a live zombie tower.</summary>
    public void UpdateTarget()
    {
        if (DestroyObj) return;
        var rule = new TargetSearch.SoldierSideRule(attackRange == AttackRange.Shoot);
        var best = TargetSearch.Nearest(World, enemyTag, Position, visionDistance, ref rule, out _);
        if (best != null)
        {
            targetEnemy = best;
            enemy = best.GetComponent<Enemy>();
            turret = best.GetComponent<Turret>();
        }
        else targetEnemy = null;
    }

    /// <summary>One step along the lane towards index 0 (crossroads pick a branch); at index 0 the
    /// soldier leaves once every barrack's boss is dead, and waits otherwise.</summary>
    public void GetNextWaypoint()
    {
        if (GuardCivilian) return;
        var pts = Waypoints.points;
        if (wavepointIndex <= 0)
        {
            if (DestroyObj) return;
            if (GM != null && GM.BossDie >= GM.BarrackCount)
            {
                DestroyObj = true;
                Ending = "left";
                GM.SoldierEnter++;
                Destroy(Owner);
                return;
            }
            if (!Live(targetEnemy)) { WalkFalse(); StopHere(); }
            return;
        }
        if (Move) return;
        if (SG != null && SG.CheckCrossroads && countCrossroads < SG.SoldierStartCrossroads.Length && countCrossroads < SG.TotalCrossrpads.Length
            && countCrossroads < SG.SoldierEndCrossroads.Length)
        {
            int c = countCrossroads;
            if (wavepointIndex == SG.SoldierStartCrossroads[c])
            {
                int a = Engine.Random.Range(1, SG.TotalCrossrpads[c] + 1);
                GoToWayPoint = a;
                wavepointIndex -= a;
                RandomWaypoint = true;
                SetWaypoint(pts);
                return;
            }
            if (RandomWaypoint)
            {
                wavepointIndex -= SG.TotalCrossrpads[c];
                if (SG.SoldierEndCrossroads[c] >= wavepointIndex)
                {
                    wavepointIndex = SG.SoldierEndCrossroads[c];
                    if (c + 1 < SG.SoldierStartCrossroads.Length) countCrossroads = c + 1;
                    RandomWaypoint = false;
                }
                SetWaypoint(pts);
                return;
            }
        }
        wavepointIndex--;
        SetWaypoint(pts);
    }

    private void SetWaypoint(List<SceneObject> pts)
    {
        wavepointIndex = Math.Clamp(wavepointIndex, 0, Math.Max(0, pts.Count - 1));
        targetWaypoint = pts.Count > 0 ? pts[wavepointIndex] : null;
    }

    /// <summary>Back one waypoint (or to the start of the crossroad it is in), or on again.</summary>
    public void WalkBackwards(bool WalkBack)
    {
        var pts = Waypoints.points;
        if (pts.Count == 0) return;
        if (!WalkBack)
        {
            targetWaypoint = pts[Math.Clamp(wavepointIndex, 0, pts.Count - 1)];
            Move = false;
            return;
        }
        Move = true;
        int last = pts.Count - 1;
        int to = -1;
        if (SG != null && SG.CheckCrossroads)
            for (int c = 0; c < SG.SoldierStartCrossroads.Length && c < SG.SoldierEndCrossroads.Length; c++)
                if (SG.SoldierEndCrossroads[c] < wavepointIndex && wavepointIndex < SG.SoldierStartCrossroads[c]) to = SG.SoldierStartCrossroads[c];
        if (to < 0 && wavepointIndex < last) to = wavepointIndex + 1;
        if (to >= 0) targetWaypoint = pts[Math.Clamp(to, 0, last)];
    }

    // ---- animation parameters ----------------------------------------------------------------

    public void WalkTrue() => animator?.SetBool("Walk", true);
    public void WalkFalse() => animator?.SetBool("Walk", false);
    public void AttackTrue() => animator?.SetBool("Attack", true);
    public void AttackFalse() => animator?.SetBool("Attack", false);
    public void SkillTrue() => animator?.SetBool("Skill", true);
    public void SkillFalse() => animator?.SetBool("Skill", false);

    public override string ToString() => "Soldier" + ID.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A commander's aura volume ("BuffDamage"): soldiers inside deal this share more damage.</summary>
public class CommandAura : Behaviour
{
    public float BuffAmount = 0.25f;
}

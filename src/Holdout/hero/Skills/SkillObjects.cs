using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>Moves its object to <see cref="targetObject"/>'s position each frame without turning
/// (the hero's skill pivot: skills keep their own facing).</summary>
public class followgameObject : Behaviour
{
    public SceneObject? targetObject;

    public override void LateUpdate()
    {
        if (targetObject) Position = targetObject!.Transform.Position;
    }
}

/// <summary>
/// A skill object carried under the hero's skill pivot: its skill's id and what each pick
/// (1, 2, 3) changes. Helpers: copying the followed hero's facing, and hurting an enemy collider.
/// </summary>
public abstract class IUpgradeSkill : Behaviour
{
    public virtual int SkillID { get; set; }

    public abstract void upgradeSetting(int skillevel);

    /// <summary>Faces where the pivot's followed object faces (<paramref name="up"/> levels above this one).</summary>
    protected void FollowRotation(int up = 1)
    {
        var o = Owner.Parent;
        for (int i = 1; i < up && o != null; i++) o = o.Parent;
        var f = o?.GetComponent<followgameObject>();
        if (f != null && f.targetObject) Transform.Rotation = f.targetObject!.Transform.Rotation;
    }

    /// <summary>Damage to what a collider tagged "Enemy" belongs to; false when it is not one.</summary>
    public static bool Hurt(Collider other, float damage)
    {
        if (other.Tag != Tags.Enemy) return false;
        var t = other.Owner.GetComponentInParent<ITakeDamage>();
        if (t == null) return false;
        t.TakeDamage(damage, false);
        return true;
    }

    /// <summary>Nearest object tagged "Enemy" within <paramref name="limit"/>; <paramref name="livingOnly"/> skips dead zombies and buildings.</summary>
    public static SceneObject? NearestEnemy(World world, Vector3 from, float limit, bool livingOnly)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in world.TaggedRaw(Tags.Enemy))
        {
            if (!o || !o.ActiveInHierarchy) continue;
            if (livingOnly)
            {
                var e = o.GetComponent<Enemy>();
                var t = o.GetComponent<Turret>();
                bool alive = (e != null && e.health > 0 && !e.ZombieDie) || (t != null && t.health > 0 && !t.ZombieDie);
                if (!alive) continue;
            }
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best != null && bestD <= limit ? best : null;
    }
}

/// <summary>A damage volume that hurts at most <see cref="Cap"/> enemy entries per showing.</summary>
public abstract class CappedDamage : Behaviour
{
    public float Damage;
    public int enemyCount;
    public const int Cap = 10;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Enemy || enemyCount > Cap - 1) return;
        if (IUpgradeSkill.Hurt(other, Damage))
        {
            enemyCount++;
            OnHit(other);
        }
    }

    protected virtual void OnHit(Collider other) { }
}

// ---- bazooka and drones ----------------------------------------------------------------------

/// <summary>A shoulder rocket pod: every <see cref="Cooldown"/> seconds a volley of
/// <see cref="Level"/> shells, 0.5 s apart, at the nearest enemy (also a dead one). Counts down
/// only with a target while the hero's stored health is above 0.</summary>
public class SkillBazooka : IUpgradeSkill
{
    public int Level = 1;
    public float damage = 40, visionDistance = 50, turnSpeed = 10, fireRate = 1, Cooldown = 5;
    public string bulletPrefab = SkillTemplates.BazookaShell;
    public SceneObject? firePoint, partToRotate, targetEnemy;
    public float fireCountdown;
    public bool StatusShoot;
    public Enemy? enemy;
    public Turret? turret;
    public GameManager? GM;
    /// <summary>Shells fired so far.</summary>
    public int ShellsFired { get; private set; }

    public override void upgradeSetting(int skillevel) => Level = skillevel;

    public override void Start()
    {
        GM = GameManager.Of(World);
        InvokeRepeating(nameof(UpdateTarget), 0f, 0.5f);
        StartCoroutine(Shoot());
        fireCountdown = Cooldown;
    }

    public void UpdateTarget()
    {
        targetEnemy = NearestEnemy(World, Position, visionDistance, false);
        enemy = targetEnemy?.GetComponent<Enemy>();
        turret = targetEnemy?.GetComponent<Turret>();
    }

    public override void Update()
    {
        FollowRotation();
        if (!targetEnemy || GM?.GD == null || GM.GD.HPPlayer <= 0) return;
        SkillBazooka.Aim(partToRotate, targetEnemy!, turnSpeed * Time.DeltaTime);
        if (SkillBazooka.CountDown(ref fireCountdown, Cooldown, Time.DeltaTime)) StartCoroutine(Shoot());
    }

    public IEnumerator Shoot()
    {
        for (int i = 0; i < Level; i++)
        {
            Fire(World, bulletPrefab, firePoint ? firePoint! : Owner, (int)damage, targetEnemy);
            ShellsFired++;
            SoundManager.Instance?.PlayAnySound(SoundLibrary.Rocket);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>Turns a part towards a target about the vertical axis by a share <paramref name="t"/>.</summary>
    public static void Aim(SceneObject? part, SceneObject target, float t)
    {
        if (!part) return;
        var to = target.Transform.Position - part!.Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-6f) part.Transform.Rotation = MathUtil.Slerp(part.Transform.Rotation, MathUtil.LookRotation(to), t);
    }

    /// <summary>Counts a running countdown down; true (and reloaded) when it reaches 0.</summary>
    public static bool CountDown(ref float countdown, float reload, float dt)
    {
        if (countdown <= 0) return false;
        countdown -= dt;
        if (countdown > 0) return false;
        countdown = reload;
        return true;
    }

    /// <summary>One shell from a muzzle at a target.</summary>
    public static void Fire(World world, string template, SceneObject muzzle, int damage, SceneObject? target)
    {
        if (!world.Engine.Assets.HasTemplate(template)) return;
        var shell = world.Pools.Take(template, muzzle.Transform.Position, muzzle.Transform.Rotation);
        var b = shell.GetComponent<Bullet>();
        if (b == null) return;
        b.damage = damage;
        b.Seek(target);
    }
}

/// <summary>Shows more drones with each pick (the first as placed in the template).</summary>
public class SkillDroneController : IUpgradeSkill
{
    public SceneObject?[] drone = new SceneObject?[3];

    public override void upgradeSetting(int skillevel)
    {
        if (skillevel >= 2 && drone[1]) drone[1]!.SetActive(true);
        if (skillevel >= 3 && drone[2]) drone[2]!.SetActive(true);
    }
}

/// <summary>One rotor drone: a single shot every <see cref="Cooldown"/> seconds at the nearest living enemy.</summary>
public class SkillDrone : Behaviour
{
    public int Level = 1;
    public float damage = 12, visionDistance = 50, turnSpeed = 10, fireRate = 1, Cooldown = 1.5f;
    public string bulletPrefab = SkillTemplates.DroneShot;
    public SceneObject? firePoint, partToRotate, targetEnemy;
    public float fireCountdown;
    public bool StatusShoot;
    public Enemy? enemy;
    public Turret? turret;
    public GameManager? GM;
    private float bob;

    public override void Start()
    {
        GM = GameManager.Of(World);
        InvokeRepeating(nameof(UpdateTarget), 0f, 0.5f);
        StartCoroutine(Shoot());
        fireCountdown = Cooldown;
        bob = Transform.LocalPosition.X;
    }

    public void UpdateTarget()
    {
        targetEnemy = IUpgradeSkill.NearestEnemy(World, Position, visionDistance, true);
        enemy = targetEnemy?.GetComponent<Enemy>();
        turret = targetEnemy?.GetComponent<Turret>();
    }

    public override void Update()
    {
        // Faces where the hero faces (the drone sits two levels under the pivot).
        var f = Owner.Parent?.Parent?.GetComponent<followgameObject>();
        if (f != null && f.targetObject) Transform.Rotation = f.targetObject!.Transform.Rotation;
        bob += Time.DeltaTime * 3f;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(lp.X, 3.2f + MathF.Sin(bob) * 0.25f, lp.Z);
        if (!targetEnemy || GM?.GD == null || GM.GD.HPPlayer <= 0) return;
        SkillBazooka.Aim(partToRotate, targetEnemy!, turnSpeed * Time.DeltaTime);
        if (SkillBazooka.CountDown(ref fireCountdown, Cooldown, Time.DeltaTime)) StartCoroutine(Shoot());
    }

    public IEnumerator Shoot()
    {
        SkillBazooka.Fire(World, bulletPrefab, firePoint ? firePoint! : Owner, (int)damage, targetEnemy);
        yield return new WaitForSeconds(0f);
    }
}

// ---- flame grenade ---------------------------------------------------------------------------

/// <summary>Throws 1, 2 or 3 flame grenades ahead every <see cref="flameGreandeCooldown"/> seconds (the first at once).</summary>
public class FlameGrenade : IUpgradeSkill
{
    public string projectilePrefab = SkillTemplates.Grenade;
    public SceneObject? throwOrigin;
    public float throwForce = 10f;
    public float flameGreandeCooldown = 6f, flameGreandeCooldownCount;
    public int level;

    public override void upgradeSetting(int skillevel) => level = skillevel;

    public override void Update()
    {
        if (flameGreandeCooldownCount > 0) { flameGreandeCooldownCount -= Time.DeltaTime; return; }
        FollowRotation();
        ThrowProjectile();
        flameGreandeCooldownCount = flameGreandeCooldown;
    }

    public void ThrowProjectile()
    {
        if (level <= 0 || !Engine.Assets.HasTemplate(projectilePrefab)) return;
        Throw(throwForce);
        if (level >= 2) Throw(throwForce + 20);
        if (level >= 3) Throw(throwForce + 40);
    }

    private void Throw(float force)
    {
        var from = throwOrigin ? throwOrigin! : Owner;
        var g = World.Instantiate(projectilePrefab, from.Transform.Position, Quaternion.Identity);
        var rb = g.GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = from.Transform.Forward * force;
    }
}

/// <summary>The grenade: hurts enemies it passes through, and bursts into a fire area on the ground or on anything but the hero's side.</summary>
public class FlameGrenadeContract : Behaviour
{
    public string fire = SkillTemplates.FlameArea;
    public float Damage = 20;
    private Rigidbody? body;
    private bool burst;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (body is { Grounded: true } || Position.Y <= 0.2f) Burst();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Enemy) IUpgradeSkill.Hurt(other, Damage);
    }

    public override void OnCollisionEnter(Contact contact)
    {
        var tag = contact.Other.Tag;
        if (tag != Tags.Player && tag != Tags.Soldier) Burst();
    }

    private void Burst()
    {
        if (burst) return;
        burst = true;
        if (Engine.Assets.HasTemplate(fire)) World.Instantiate(fire, new Vector3(Position.X, 0, Position.Z), Transform.Rotation);
        Destroy(Owner);
    }
}

/// <summary>The burning patch: 5 s, at most 10 enemy entries hurt in all.</summary>
public class FlameGrenadeDamage : CappedDamage
{
    public string clip = SoundLibrary.FlameGrenade;

    public override void Start()
    {
        Destroy(Owner, 5f);
        SoundManager.Instance?.PlayAnySound(clip);
        enemyCount = 0;
    }
}

// ---- freeze ray, laser, light saber ----------------------------------------------------------

/// <summary>Casts a frost cone ahead every <see cref="freezeRayCooldown"/> seconds.</summary>
public class FreezeRay : IUpgradeSkill
{
    public string freezeRayPrefab = SkillTemplates.FreezeCone;
    public SceneObject? freezeRaySpot;
    public string freezeRaySound = SoundLibrary.FreezeRay;
    public float freezeRayCooldown = 6f, freezeRayCooldownCount;

    public override void upgradeSetting(int skillevel) { }

    public override void Update()
    {
        FollowRotation();
        freezeRayCooldownCount -= Time.DeltaTime;
        if (freezeRayCooldownCount > 0) return;
        freezeRay();
        freezeRayCooldownCount = freezeRayCooldown;
    }

    public void freezeRay()
    {
        if (!Engine.Assets.HasTemplate(freezeRayPrefab)) return;
        var spot = freezeRaySpot ? freezeRaySpot! : Owner;
        World.Instantiate(freezeRayPrefab, spot.Transform.Position, spot.Transform.Rotation);
        SoundManager.Instance?.PlayAnySound(freezeRaySound);
    }
}

/// <summary>The frost cone: gone after <see cref="timeTodisable"/> s; up to 10 entries hurt and
/// slowed for 3 s (a zombie entering twice is hit and slowed twice).</summary>
public class FreezeRayFreeze : CappedDamage
{
    public float timeTodisable = 2f;

    public override void OnEnable() => Destroy(Owner, timeTodisable);

    protected override void OnHit(Collider other) => other.Owner.GetComponentInParent<Enemy>()?.getSlow(3f);
}

/// <summary>Fires its red beam every <see cref="laserBeamCooldown"/> seconds.</summary>
public class LaserBeam : IUpgradeSkill
{
    public SceneObject? laserBeamPrefab;
    public string laserBeamSound = SoundLibrary.LaserBeam;
    public Effect? laserParticle;
    public float laserBeamCooldown = 8f, laserBeamCooldownCount;

    public override void upgradeSetting(int skillevel) { }

    public override void Update()
    {
        FollowRotation();
        laserBeamCooldownCount -= Time.DeltaTime;
        if (laserBeamCooldownCount > 0) return;
        laserBeam();
        laserBeamCooldownCount = laserBeamCooldown;
    }

    public void laserBeam()
    {
        SoundManager.Instance?.PlayAnySound(laserBeamSound);
        laserParticle?.Play();
        if (laserBeamPrefab) laserBeamPrefab!.SetActive(true);
    }
}

/// <summary>The beam: shown for 4 s, up to 10 enemy entries hurt per showing.</summary>
public class LaserDamage : CappedDamage
{
    public float timeTodisable;

    public override void OnEnable()
    {
        timeTodisable = 4f;
        enemyCount = 0;
    }

    public override void Update()
    {
        timeTodisable -= Time.DeltaTime;
        if (timeTodisable <= 0) Owner.SetActive(false);
    }
}

/// <summary>Sweeps its blade round the hero every <see cref="lightSaberCooldown"/> seconds.</summary>
public class LightSaber : IUpgradeSkill
{
    public Effect? lightSaberPrefab;
    public SceneObject? damageBlock;
    public float lightSaberCooldown = 4f, lightSaberCooldownCount;
    public string? lightSaberSound;

    public override void Awake() => lightSaberSound = SoundLibrary.LightSaber;

    public override void upgradeSetting(int skillevel) { }

    public override void Update()
    {
        lightSaberCooldownCount -= Time.DeltaTime;
        if (lightSaberCooldownCount > 0) return;
        lightSaber();
        FollowRotation();
        lightSaberCooldownCount = lightSaberCooldown;
    }

    public void lightSaber()
    {
        lightSaberPrefab?.Play();
        SoundManager.Instance?.PlayAnySound(lightSaberSound);
        if (damageBlock)
        {
            damageBlock!.SetActive(false);
            damageBlock.SetActive(true);
        }
    }
}

/// <summary>The blade: shown for <see cref="disableTime"/> s, turning once round; up to 10 entries hurt per showing.</summary>
public class LightSaberDamage : CappedDamage
{
    public float disableTime = 0.6f, timeTodisable;

    public override void OnEnable()
    {
        timeTodisable = disableTime;
        enemyCount = 0;
        Transform.LocalRotation = Quaternion.Identity;
    }

    public override void Update()
    {
        timeTodisable -= Time.DeltaTime;
        float k = disableTime > 0 ? 1 - Math.Clamp(timeTodisable / disableTime, 0, 1) : 1;
        Transform.LocalRotation = MathUtil.YawRotation(-360f * k);
        if (timeTodisable <= 0) Owner.SetActive(false);
    }
}

// ---- boomerangs, orbs, auras -----------------------------------------------------------------

/// <summary>Switches boomerangs on by pick: one, two, then all four.</summary>
public class Boomerang : IUpgradeSkill
{
    public SceneObject?[] boomeRangObject = new SceneObject?[4];

    public override void upgradeSetting(int skillevel)
    {
        foreach (var b in boomeRangObject) if (b) b!.SetActive(false);
        int n = skillevel >= 3 ? 4 : Math.Clamp(skillevel, 0, 2);
        for (int i = 0; i < n && i < boomeRangObject.Length; i++) if (boomeRangObject[i]) boomeRangObject[i]!.SetActive(true);
    }

    public int Shown => boomeRangObject.Count(b => b && b!.ActiveSelf);
}

/// <summary>One boomerang: flies out to <see cref="target"/> and back to <see cref="startPosition"/>, spinning, hurting every enemy it passes.</summary>
public class BoomerangThrow : Behaviour
{
    public SceneObject? startPosition, target;
    public float flightSpeed = 5f, rotationSpeed = 360f, Damage = 20;
    public bool returning;
    public string? boomerangSound;
    public bool firstBoomerang;

    public override void Awake() => boomerangSound = SoundLibrary.Boomerang;

    public override void OnEnable()
    {
        returning = false;
        if (startPosition) Position = startPosition!.Transform.Position;
        if (firstBoomerang) SoundManager.Instance?.PlayAnySound(boomerangSound);
    }

    public override void Update()
    {
        var goal = returning ? startPosition : target;
        if (!goal) return;
        var g = goal!.Transform.Position;
        Position = MathUtil.MoveTowards(Position, g, flightSpeed * Time.DeltaTime);
        Transform.Rotation = MathUtil.YawRotation(Transform.Yaw + rotationSpeed * Time.DeltaTime);
        if (!returning && target && Vector3.Distance(Position, target!.Transform.Position) < 0.1f) returning = true;
        else if (returning && startPosition && Vector3.Distance(Position, startPosition!.Transform.Position) < 0.1f)
        {
            Position = startPosition.Transform.Position;
            Transform.Rotation = Quaternion.Identity;
            if (firstBoomerang) SoundManager.Instance?.PlayAnySound(boomerangSound);
            returning = false;
        }
    }

    public override void OnTriggerEnter(Collider other) => IUpgradeSkill.Hurt(other, Damage);
}

/// <summary>Charged orbs circling the hero; a third and a fourth join on later picks.</summary>
public class SkilRotate : IUpgradeSkill
{
    public int Level = 1;
    public SceneObject? TragetPlayer, PositionPlayer;
    public List<SceneObject> Balls = new();
    public int speed = 120;
    public float damage = 10;

    public override void upgradeSetting(int skillevel) => SetLevel(skillevel);

    public void SetLevel(int AddLevel)
    {
        if (AddLevel == 2 && Level == 1) { Level = 2; if (Balls.Count > 2) Balls[2].SetActive(true); }
        else if (AddLevel == 3 && Level == 2) { Level = 3; if (Balls.Count > 3) Balls[3].SetActive(true); }
    }

    private float angle;

    public override void Update()
    {
        angle = (angle + speed * Time.DeltaTime) % 360f;
        Transform.LocalRotation = MathUtil.YawRotation(angle);
    }
}

/// <summary>One orb: hurts every enemy that touches it by its <see cref="SkilRotate"/>'s damage.</summary>
public class lightingBall : Behaviour
{
    public SkilRotate? skilRotate;
    public float lightingBallDamage;

    public override void Start()
    {
        skilRotate ??= GetComponentInParent<SkilRotate>();
        if (skilRotate != null) lightingBallDamage = skilRotate.damage;
    }

    public override void OnTriggerEnter(Collider other) => IUpgradeSkill.Hurt(other, lightingBallDamage);
}

/// <summary>Heals the soldiers within <see cref="healAlliesRadius"/> by <see cref="healingAmount"/>
/// every <see cref="healInterval"/> seconds (also past their maximum); never the hero.</summary>
public class HealAura : IUpgradeSkill
{
    public int Level = 1;
    public float healingAmount = 30, healInterval = 8, healAlliesRadius = 50, timer;
    /// <summary>Raised after each heal.</summary>
    public int Heals { get; private set; }
    private readonly List<Collider> hits = new();

    public override void upgradeSetting(int skillevel) => SetLevel(skillevel);

    public void SetLevel(int AddLevel)
    {
        if (AddLevel == 2 && Level == 1) { healingAmount += 20; healAlliesRadius += 20; }
        else if (AddLevel == 3 && Level == 2) { healingAmount += 30; healAlliesRadius += 30; }
        if (AddLevel == Level + 1) Level = AddLevel;
    }

    public override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < healInterval) return;
        HealObjectsInAura();
        timer = 0;
    }

    public void HealObjectsInAura()
    {
        hits.Clear();
        World.Physics.OverlapSphere(Position, healAlliesRadius, hits);
        var healed = new HashSet<Soldier>();
        foreach (var c in hits)
        {
            if (c.Tag != Tags.Soldier) continue;
            var s = c.Owner.GetComponentInParent<Soldier>();
            if (s != null && healed.Add(s)) s.TakeDamage(-healingAmount, false);
        }
        Heals++;
        Fx.Spawn(World, "HealPulse", Position + new Vector3(0, 0.3f, 0), EffectKind.Ring, Palette.Health, 14f, 0.8f);
    }
}

/// <summary>The command aura: a "BuffDamage" volume moving with the hero; soldiers inside deal
/// 50%, 60% or 70% more damage by pick.</summary>
public class CommandAuraSkill : IUpgradeSkill
{
    public override void upgradeSetting(int skillevel)
    {
        var aura = GetComponent<CommandAura>();
        if (aura != null) aura.BuffAmount = 0.5f + 0.1f * (Math.Max(1, skillevel) - 1);
    }
}

/// <summary>Hides every skill object once the run's victory nuke has fired.</summary>
public class SkillController : Behaviour
{
    public GameManager? GM;
    public List<SceneObject> Allskill = new();

    public override void Start() => GM ??= GameManager.Of(World);

    public override void Update()
    {
        if (GM == null || !GM.CloseSkill) return;
        foreach (var s in Allskill) if (s && s.ActiveSelf) s.SetActive(false);
    }
}

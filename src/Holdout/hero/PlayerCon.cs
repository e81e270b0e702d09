using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>
/// The hero: walks with the joystick (keyboard or the on-screen stick) and stays out of solid
/// buildings, turns to and fires at the nearest enemy in range with the gun it holds, dashes,
/// gets stunned, dies and is revived through the game manager. Guns, specials and stat bonuses
/// are in PlayerCon.Guns.cs.
/// </summary>
public partial class PlayerCon : Behaviour, ITakeDamage
{
    public float Damage = 10f;
    public float range = 50f;
    public float fireRate = 1f;
    public float fireCountdown, fireCountdownMax;
    public float gundamage, gunFireRate;
    public string gunname = "";
    public string bulletPrefab = HeroShot.Template;
    public string bulletFlame = HeroShot.FlameTemplate;
    public SceneObject? firePoint, gunPivot;
    public SceneObject? gunTemp;
    public SceneObject? Flamethrower;
    public List<SceneObject> ObjSkill = new();
    public Joystick? _joystickMove;
    public float Speed;
    public float MaxSpeed = 12f;
    public Rigidbody? _Rigidbody, _RigidbodyRotate;
    public GameManager? GM;
    public float temporaryGunTimer = 30f, temporaryGunTimerCount;
    public int prevGun, CurrGun;
    public SceneObject? target;
    public string enemyTag = Tags.Enemy;
    public float turnSpeed = 10f;
    /// <summary>True while the hero is moving.</summary>
    public bool Walk;
    /// <summary>Dead or immune; <see cref="ImmortalCount"/> runs the immunity after a revive.</summary>
    public bool Immortal, ImmortalCount;
    public float ImmortalCountTime = 5f;
    public DatabaseGun? databaseGun;
    public int RifleSkillCount;
    public bool RifleUlti, GaltingGunUlti, FlamethrowerUlti, ShotgunUlti, SniperUlti;
    public float rifleDuration = 5f, riflecooldown, riflecooldownMax = 20f;
    public float gatelingGunDuration = 5f, gatelingGunCooldown, gatelingGunCooldownMax = 20f;
    public float shotGunDuration = 5f, shotGunCooldown, shotGunCooldownMax = 20f;
    public float sniperCooldown, sniperCooldownMax = 20f;
    public float flameThrowerDuration = 5f, flameThrowerCooldown, flameThrowerCooldownMax = 20f;
    public float GatelingGunreloadTime = 0.1f, GatelingGunduration = 15f, GatelingGunreloadTimer, GatelingGundurationTimer;
    public SceneObject? skillPivotPlayer;
    public Animator? playerAnim;
    public float playerDamage;
    public float playerRange;
    public Image? UltiButton;
    public bool temporaryGuns;
    public bool Stun;
    public Vector3 DashDirection = Vector3.UnitZ;
    public float DashForce = 3000f, DashCooldownMax = 3f, DashTime, DashCooldown;
    public bool isDashing;
    /// <summary>Set in Defense: zombies never choose the hero as a target.</summary>
    public bool IsOutsideDefense;
    public float skillSpeed, skillDamage, skillHP, skillRange, skillFirerate;
    public SceneObject? damageRangeCircle;
    public SceneObject? dashVFX;
    public Image? DashIcon;

    /// <summary>Velocity the frame step moves the body by (the body is kinematic).</summary>
    public Vector3 Velocity;
    private Collider? body;
    private bool dead;
    private float nextImmortalLog;
    private float walkPhase;

    public static readonly Color HurtRed = new(1, 0, 0, 1);

    public bool IsDead => dead;

    public GameData? GD => GM != null && GM.GD != null ? GM.GD : World.FindWithTag(Tags.GameData)?.GetComponent<GameData>();

    public override void Awake()
    {
        body = GetComponent<Collider>();
        _Rigidbody = GetComponent<Rigidbody>();
        playerAnim ??= GetComponent<Animator>();
    }

    public override void Start()
    {
        ImmortalCountTime = 5f;
        GM = GameManager.Of(World);
        databaseGun ??= GameManager._dataGuns;
        // A hero stored dead may already have died this frame.
        Speed = dead ? 0 : MaxSpeed;
        InvokeRepeating(nameof(UpdateTarget), 0f, 0.5f);
        // Every run starts with gun 0 at level 0 (the stored gun choice is kept as it is).
        var first = GunRecord(0);
        if (first != null)
        {
            LoadGunModel(first.Name);
            gunSetting(first, 0);
            playerAnim?.SetBool(first.Name, true);
        }
        KeepBaseShelter();
        if (Flamethrower) Flamethrower!.SetActive(false);
        if (dashVFX) dashVFX!.SetActive(false);
    }

    // ---- target search ----

    /// <summary>Chooses the nearest live, visible enemy within range (twice the range while the
    /// flamethrower's special runs).</summary>
    public void UpdateTarget()
    {
        float limit = range;
        if (gunname == GunNames.Flamethrower && FlamethrowerUlti) limit = 2 * range;
        target = HeroTargets.Nearest(World, enemyTag, Position, limit);
    }

    // ---- frame step ----

    /// <summary>In the base the zombies pass the hero by (<see cref="IsOutsideDefense"/>) while it
    /// stands behind a standing fence; on the lane or with the fence down it is fair game, so the
    /// hero can be hurt and fall in Defense too.</summary>
    private void KeepBaseShelter()
    {
        if (GM == null || !GM.IsDefense || GM.GD == null) return;
        IsOutsideDefense = GM.GD.HPFence > 0 && Position.Z < Holdout.Base.BaseLayout.FenceZ;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        KeepBaseShelter();
        AimAndFire(dt);

        if (Engine.Input.ActionPressed(InputMap.Dash) && !isDashing && DashCooldown <= 0 && HasHealth && !dead)
        {
            DashTime = 0.1f;
            DashCooldown = DashCooldownMax;
        }
        if (DashCooldown > 0)
        {
            DashCooldown -= dt;
            if (DashIcon != null) DashIcon.FillAmount = DashCooldownMax > 0 ? Math.Clamp(1 - DashCooldown / DashCooldownMax, 0, 1) : 1;
        }

        if (DashTime <= 0) WalkStep();
        Move(dt);

        if (ImmortalCount)
        {
            if (ImmortalCountTime <= nextImmortalLog)
            {
                World.Log.Info("Is immortal = " + ImmortalCountTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
                nextImmortalLog = MathF.Floor(ImmortalCountTime) - 0.0001f;
            }
            ImmortalCountTime -= dt;
            if (ImmortalCountTime <= 0)
            {
                Immortal = false;
                ImmortalCount = false;
                ImmortalCountTime = 5f;
            }
        }

        SpecialsStep(dt);
        TemporaryGunStep(dt);
    }

    private bool HasHealth => GM == null || GM.HPPlayer > 0;

    private void AimAndFire(float dt)
    {
        if (target != null && !HeroTargets.IsDead(target) && Speed > 0 && !Stun)
        {
            var to = target.Transform.Position - Position;
            to.Y = 0;
            if (to.LengthSquared() > 1e-6f)
            {
                var want = MathUtil.LookRotation(to);
                var r = MathUtil.Slerp(Transform.Rotation, want, dt * turnSpeed);
                Transform.Rotation = MathUtil.YawRotation(MathUtil.YawOf(Vector3.Transform(Vector3.UnitZ, r)));
            }
            if (gunname == GunNames.GatelingGun)
            {
                GatelingGundurationTimer += dt;
                if (GatelingGundurationTimer <= GatelingGunduration)
                {
                    if (fireCountdown <= 0) { Shoot(); fireCountdown = fireCountdownMax; }
                }
                else
                {
                    GatelingGunreloadTimer += dt;
                    if (GatelingGunreloadTimer > GatelingGunreloadTime) { GatelingGunreloadTimer = 0; GatelingGundurationTimer = 0; }
                }
            }
            else if (gunname == GunNames.Flamethrower)
            {
                if (fireCountdown <= 0)
                {
                    Shoot();
                    ShowFlame(true);
                    fireCountdown = fireCountdownMax;
                }
            }
            else if (fireCountdown <= 0)
            {
                Shoot();
                fireCountdown = fireCountdownMax;
            }
            fireCountdown -= dt;
        }
        else
        {
            if (gunname == GunNames.Flamethrower) ShowFlame(false);
            playerAnim?.SetBool("GunShoot", false);
        }
    }

    private void ShowFlame(bool on)
    {
        if (!Flamethrower) return;
        if (on && !Flamethrower!.ActiveSelf)
        {
            Flamethrower.SetActive(true);
            Flamethrower.GetComponent<Effect>()?.Play();
            SoundManager.Instance?.PlayAnySound(SoundLibrary.FlameThrower);
        }
        else if (!on && Flamethrower!.ActiveSelf) Flamethrower.SetActive(false);
    }

    private void WalkStep()
    {
        var axes = Engine.Input.MoveAxes;
        bool cantWalk = GM != null && GM.cantWalk;
        if ((axes.X == 0 && axes.Y == 0) || cantWalk || Stun || dead)
        {
            Velocity = Vector3.Zero;
            Walk = false;
        }
        else
        {
            // Screen up is world +Z (the camera looks north).
            var dir = new Vector3(axes.X, 0, axes.Y);
            float len = dir.Length();
            dir = len <= 0.00001f ? Vector3.Zero : dir / len;
            if (dir != Vector3.Zero) DashDirection = dir;
            Velocity = dir * WalkingSpeed;
            if (target == null && dir != Vector3.Zero)
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(dir), 900 * Time.DeltaTime);
            Walk = true;
        }
        playerAnim?.SetBool("Walk", Walk);
    }

    /// <summary>Walking speed with the speed skill and the movement research.</summary>
    public float WalkingSpeed => Speed * (1 + skillSpeed + 0.1f * (Research(2) + 1));

    private void Move(float dt)
    {
        if (Velocity == Vector3.Zero) return;
        var to = Position + Velocity * dt;
        to.Y = 0;
        if (body != null) World.Physics.ResolveSolid(body, to); else Position = to;
    }

    public override void FixedUpdate()
    {
        if (DashTime <= 0) return;
        float step = Time.FixedDeltaTime;
        if (!isDashing)
        {
            World.Log.Info("DASH!");
            SoundManager.Instance?.PlayAnySound(SoundLibrary.Melee);
        }
        if (dashVFX) dashVFX!.SetActive(true);
        isDashing = true;
        Velocity = DashDirection * DashForce * step;
        DashPuff();
        DashTime -= step;
        if (DashTime <= 0)
        {
            World.Log.Info("DASH! READY");
            if (dashVFX) dashVFX!.SetActive(false);
            isDashing = false;
            Velocity = Vector3.Zero;
        }
    }

    /// <summary>A fading puff left behind on the dash's path.</summary>
    private void DashPuff()
    {
        if (Time.FrameCount % 2 != 0) return;
        Fx.Spawn(World, "DashTrail", Position + new Vector3(0, 1f, 0), EffectKind.Smoke, Palette.Player.WithAlpha(0.7f), 1.6f, 0.45f);
    }

    /// <summary>The dash button: a half-second dash when ready and alive.</summary>
    public void playerDash()
    {
        if (!isDashing && DashCooldown <= 0 && HasHealth && !dead)
        {
            DashTime = 0.5f;
            DashCooldown = DashCooldownMax;
        }
    }

    public override void LateUpdate()
    {
        // Small walk bob on the model so movement reads at a distance.
        if (gunTemp == null || dead) return;
        walkPhase = Walk ? walkPhase + Time.DeltaTime * 14f : 0f;
        gunTemp.Transform.LocalPosition = new Vector3(0, Walk ? MathF.Abs(MathF.Sin(walkPhase)) * 0.18f : 0f, 0);
    }

    // ---- damage, stun, death ----

    /// <summary>Hero damage (a negative amount heals). Ignored while dashing; a dead hero takes
    /// neither damage nor heals, and an immune one takes no damage.</summary>
    public void TakeDamage(float amount, bool Shoot)
    {
        if (isDashing || dead) return;
        if (ImmortalCount && amount > 0) return;
        amount = MathF.Ceiling(amount);
        ShowNumber(amount);
        if (amount > 0)
        {
            playerAnim?.SetTrigger("Hit");
            foreach (var v in Owner.GetComponentsInChildren<Visual>()) v.Flash = 1f;
            SoundManager.Instance?.PlayAnySound(SoundLibrary.HeroHurt);
        }
        GM?.ChangeHPPlayer(-amount, Shoot);
    }

    private void ShowNumber(float amount)
    {
        if (amount > 0)
        {
            DamageNumberControll.Spawn(World, Position + new Vector3(0, 3f, 0), amount, HurtRed);
            return;
        }
        // Heals float up in green.
        if (amount == 0) return;
        var o = World.Create("HealNumber");
        o.Transform.Position = Position;
        var label = o.AddComponent<WorldLabel>();
        label.Text = "+" + (-amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = Palette.Health;
        label.FontSize = 24;
        label.Offset = new Vector3(0, 3f, 0);
        label.Lifetime = 0.9f;
        o.AddComponent<FloatingNumber>();
    }

    /// <summary>One-second stun (a stunning shot or blow); ignored while one runs.</summary>
    public void StunPlayer()
    {
        if (Stun) return;
        StartCoroutine(StunRoutine());
    }

    private IEnumerator StunRoutine()
    {
        Stun = true;
        SceneObject marker;
        if (Engine.Assets.HasTemplate("VFX/VFXStun")) marker = World.Instantiate("VFX/VFXStun", Position, Quaternion.Identity, Owner);
        else
        {
            marker = World.Create("Stun", Owner);
            marker.Transform.LocalPosition = new Vector3(0, 3f, 0);
            Fx.Spawn(marker, EffectKind.Ring, Palette.Gold, 1.6f, 0.5f, FxEnd.Loop);
        }
        Destroy(marker, 1.5f);
        yield return new WaitForSeconds(1f);
        Stun = false;
    }

    /// <summary>Death: gun and skills hidden, the body falls, no walking, no targeting by zombies.
    /// Runs once per death.</summary>
    public virtual void PlayerDie()
    {
        if (dead) return;
        dead = true;
        if (skillPivotPlayer) skillPivotPlayer!.SetActive(false);
        if (gunPivot) gunPivot!.SetActive(false);
        if (Flamethrower) Flamethrower!.SetActive(false);
        if (playerAnim != null)
        {
            playerAnim.SetLayerWeight(1, 0);
            if (!playerAnim.GetBool("Dead")) playerAnim.SetBool("Dead", true);
        }
        foreach (var s in ObjSkill) if (s) s.SetActive(false);
        Speed = 0;
        Immortal = true;
        Walk = false;
        Velocity = Vector3.Zero;
        target = null;
        if (gunTemp) gunTemp!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        if (gunTemp) gunTemp!.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.HeroDeath);
    }

    /// <summary>Revival: everything shown again and five seconds of immunity.</summary>
    public virtual void PlayerRevive()
    {
        dead = false;
        if (skillPivotPlayer) skillPivotPlayer!.SetActive(true);
        if (gunPivot) gunPivot!.SetActive(true);
        if (playerAnim != null)
        {
            playerAnim.SetLayerWeight(1, 1);
            playerAnim.SetBool("Dead", false);
        }
        foreach (var s in ObjSkill) if (s) s.SetActive(true);
        if (gunTemp) { gunTemp!.Transform.LocalRotation = Quaternion.Identity; gunTemp.Transform.LocalPosition = Vector3.Zero; }
        Immortal = true;
        ImmortalCount = true;
        ImmortalCountTime = 5f;
        nextImmortalLog = 5f;
        Speed = MaxSpeed;
    }

    /// <summary>Research level (−1 none) of entry <paramref name="i"/>.</summary>
    private int Research(int i)
    {
        var gd = GD;
        return gd != null && i < gd.LevelResearch.Count ? gd.LevelResearch[i] : -1;
    }
}

/// <summary>A floating heal number: rises and fades over its label's lifetime, then removes itself.</summary>
public sealed class FloatingNumber : Behaviour
{
    private WorldLabel? label;

    public override void Awake() => label = GetComponent<WorldLabel>();

    public override void Update()
    {
        if (label == null) { Owner.Destroy(); return; }
        label.Age += Time.DeltaTime;
        Position += new Vector3(0, 4f * Time.DeltaTime, 0);
        if (label.Age >= label.Lifetime) Owner.Destroy();
    }
}

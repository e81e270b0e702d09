using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// Every static combat object of both modes. Player towers, the HQ tower, the fence and attackable
/// station buildings carry "Soldier" and hunt "Enemy"; zombie towers and barracks carry "Enemy" and
/// hunt "Soldier". The flags pick the role: <see cref="HQ"/> is silent until level 1,
/// <see cref="Fence"/> passes damage to the game manager, <see cref="TurretBuilding"/> and
/// <see cref="TurretSkill"/> never search, <see cref="BarrackZombie"/> keeps releasing zombies,
/// <see cref="BarrackBoss"/> releases a boss when destroyed, <see cref="Reload"/> spends ammunition.
/// </summary>
public class Turret : Behaviour, ITakeDamage
{
    public SceneObject? target;
    public int NumberTurret;
    public bool HQ;
    public bool Fence;
    public bool Watcher;
    public bool TurretSkill;
    public bool TurretBuilding;
    public bool BarrackZombie;
    public bool BarrackBoss;
    public bool Reload;
    public bool Die;
    public bool Skill;
    public int level;
    public int maxLevel = 5;
    public int priceUpgrade = 10;
    public long woodUpgrade;
    public float damage;
    public float range = 20f;
    public float offsetRange;
    public float fireRate = 1f;
    public float fireCountdown;
    public float CountSpawn = 10f;
    public float TimeSpawn = 10f;
    public float health = 150f;
    public int ammo = 20;
    public int maxAmmo = 20;
    public int priceAmmo = 5;
    public int multipleAmmo;
    public float cooldownSkill;
    public float timeCooldownSkill;
    public bool StatusShoot = true;
    public int StartWayPoint;
    public int NumberBossBarrack;
    public string enemyTag = Tags.Enemy;
    public string playerTag = Tags.Player;
    public SceneObject? partToRotate;
    public float turnSpeed = 10f;
    public string? bulletPrefab;
    public SceneObject? firePoint;
    public WorldLabel? textLevel;
    public SceneObject? CanvasTurret;
    public WorldBar? FillAmmo;
    public SceneObject? UILowAmmo, UIBarAmmo;
    public List<SceneObject> HQTurret = new();
    public List<Collider> SetCollider = new();
    public List<BoxCollider> SetBoxCollider = new();
    public List<SceneObject> LevelObj = new();
    public GameManager? GM;
    /// <summary>Never set: a tower stops being a target when its object is destroyed.</summary>
    public bool ZombieDie { get; private set; }
    public bool targetPlayer;
    public SceneObject? UIArrow;

    /// <summary>Muzzle flash shown at the fire point (template path); none when empty.</summary>
    public string? muzzleEffect;
    /// <summary>Health bar over the tower (not the fence: its health lives in the game manager).</summary>
    public WorldBar? healthBar;
    private float fullHealth;

    public static readonly Color AmmoBlue = new(0, 0, 1, 1);

    public const string BarrackZombieTemplate = "Zombie/Zombie0";
    public static readonly string[] BossLines = { "Z:Feed me!", "G:It's the mutated one. Take it down now!" };

    private bool IsAttacker => GM != null && GM.IsAttacker;
    private bool HuntsZombies => enemyTag == Tags.Enemy;

    public override void Start()
    {
        GM = GameManager.Of(World);
        if (IsAttacker && !HuntsZombies)
        {
            float m = CombatRules.DifficultyMultiplier(Engine, GameManager._ZombieGenerator);
            health *= m;
            damage *= m;
        }
        fullHealth = Math.Max(1f, health);
        if (Reload && UIBarAmmo) UIBarAmmo!.SetActive(true);

        if (IsAttacker && (BarrackZombie || BarrackBoss))
        {
            var row = MapTowerRow();
            if (BarrackZombie && row != null) StartWayPoint = row.StartWatpointZombie;
            if (BarrackBoss)
            {
                if (row != null) NumberBossBarrack = row.NumberBossBarrack;
                if (GM!.Tutorial == 0 && UIArrow) UIArrow!.SetActive(true);
            }
        }

        if (!IsAttacker)
        {
            var rows = GameManager._DataBuilding?.UpgradeCost;
            if (rows != null && NumberTurret >= 0 && NumberTurret < rows.Length) maxLevel = rows[NumberTurret].MaxLevel;
            if (!TurretSkill && !TurretBuilding)
            {
                ammo = maxAmmo;
                CountSpawn = TimeSpawn;
                if (FillAmmo) FillAmmo!.FillColor = AmmoBlue;
                Setammo();
                ShowLevelText();
                OpenLevelObj();
                // Staggered, so towers built together do not all search on the same frame.
                InvokeRepeating(nameof(UpdateTarget), CombatRules.StaggeredFirstSearch(Owner), CombatRules.SearchPeriod);
            }
        }
        timeCooldownSkill = cooldownSkill;
        if (IsAttacker && !TurretSkill && !TurretBuilding && !BarrackZombie)
            InvokeRepeating(nameof(UpdateTarget), CombatRules.StaggeredFirstSearch(Owner), CombatRules.SearchPeriod);
    }

    private TowerZombieCon? MapTowerRow()
    {
        var sg = MapData();
        return sg != null && NumberTurret >= 0 && NumberTurret < sg.TowerZombie.Length ? sg.TowerZombie[NumberTurret] : null;
    }

    private SpawnGenerator? MapData()
    {
        if (GM != null && GM.SG != null) return GM.SG;
        try { return GameTables.AttackerMap(Engine.Assets, Engine.Prefs.GetInt("Map")); }
        catch (AssetException e)
        {
            World.Log.Warn(e.Message);
            return null;
        }
    }

    // ---- level and ammunition ----

    public void Setammo()
    {
        if (!FillAmmo) return;
        float fill = maxAmmo > 0 ? (float)ammo / maxAmmo : 0f;
        FillAmmo!.Fill = fill;
        if (UILowAmmo) UILowAmmo!.SetActive(fill < 0.25f);
    }

    public void OpenLevelObj()
    {
        for (int i = 0; i < LevelObj.Count && i <= level - 1; i++)
            if (LevelObj[i]) LevelObj[i].SetActive(true);
    }

    public void UpgradeLevel() => UpgradeLevel("");

    public void UpgradeLevel(string TypeTurret)
    {
        level++;
        SetLevel();
    }

    public void SetLevel()
    {
        if (HQ && level > 0 && HQTurret.Count > 0 && HQTurret[0]) HQTurret[0].SetActive(true);
        ShowLevelText();
        OpenLevelObj();
        StatusShoot = true;
        if (CanvasTurret) CanvasTurret!.SetActive(true);
    }

    private void ShowLevelText()
    {
        // Shown counting from 1, like every other building of the base.
        if (textLevel) textLevel!.Text = "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Damage of one projectile: the base damage scaled by level, rounded up.</summary>
    public int ShotDamage() => (int)Math.Ceiling((double)damage * (level * 0.5 + 1));

    // ---- each frame ----

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (timeCooldownSkill > 0)
        {
            timeCooldownSkill -= dt;
            if (timeCooldownSkill <= 0 && Watcher) Skill = true;
        }
        if (BarrackZombie)
        {
            CountSpawn -= dt;
            if (CountSpawn <= 0)
            {
                ReleaseZombie();
                CountSpawn = TimeSpawn;
            }
        }
        if (!HasLiveTarget() || !StatusShoot || (HQ && level <= 0) || BarrackZombie || BarrackBoss || Die || HQDestroyed) return;
        TurnTowards(target!.Transform.Position, dt);
        if (ammo <= 0) return;
        if (fireCountdown <= 0)
        {
            if (Reload)
            {
                ammo--;
                Setammo();
            }
            Shoot();
            fireCountdown = 1f / fireRate;
        }
        fireCountdown -= dt;
    }

    /// <summary>A target whose zombie is already dying is no target (its corpse would soak shots
    /// until the next search).</summary>
    private bool HasLiveTarget()
    {
        if (target == null) return false;
        var e = target.GetComponent<Enemy>();
        return e == null || !e.ZombieDie;
    }

    private void TurnTowards(Vector3 at, float dt)
    {
        if (partToRotate) CombatRules.TurnTowards(partToRotate!.Transform, at, turnSpeed, dt);
    }

    private void ReleaseZombie()
    {
        if (!Engine.Assets.HasTemplate(BarrackZombieTemplate)) return;
        var z = World.Instantiate(BarrackZombieTemplate, Position, Transform.Rotation);
        if (z.GetComponent<Enemy>() is { } e)
        {
            e.Spawn = true;
            e.StartWayPoint = StartWayPoint;
        }
        if (GM != null) GM.TotalZombie++;
    }

    public void Shoot()
    {
        if (string.IsNullOrEmpty(bulletPrefab) || !Engine.Assets.HasTemplate(bulletPrefab)) return;
        var at = firePoint ? firePoint!.Transform : Transform;
        var shot = World.Pools.Take(bulletPrefab, at.Position, at.Rotation);
        var bullet = shot.GetComponent<Bullet>();
        if (Watcher && Skill)
        {
            Skill = false;
            timeCooldownSkill = cooldownSkill;
            if (bullet != null) bullet.WalkBackwards = true;
        }
        if (!IsAttacker) SoundManager.Instance?.PlayGunSound();
        if (!string.IsNullOrEmpty(muzzleEffect) && Engine.Assets.HasTemplate(muzzleEffect))
            World.Pools.Take(muzzleEffect, at.Position, at.Rotation);
        if (bullet != null)
        {
            bullet.damage = ShotDamage();
            bullet.Seek(target);
        }
    }

    // ---- target search ----

    public void UpdateTarget()
    {
        float d;
        if (HuntsZombies)
        {
            var rule = new TargetSearch.PlayerTowerRule();
            target = TargetSearch.Nearest(World, enemyTag, Position, range, ref rule, out d);
            return;
        }
        if (TargetSearch.AnyTagged(World, enemyTag)) targetPlayer = true;
        var zrule = new TargetSearch.ZombieTowerRule();
        var best = TargetSearch.Nearest(World, enemyTag, Position, range, ref zrule, out d);
        if (targetPlayer && World.FindWithTag(playerTag) is { } hero
            && TargetSearch.HeroIsTarget(GM, hero.GetComponent<Holdout.Hero.PlayerCon>(), false))
        {
            float h = Vector3.Distance(Position, hero.Transform.Position);
            if (h <= range && h < d) best = hero;
        }
        target = best;
    }

    // ---- damage ----

    /// <summary>The base's HQ gun in Defense: it is the HQ, so its health is the manager's <c>HPHQ</c>.</summary>
    private bool IsBaseHQ => HQ && GM != null && GM.IsDefense && GM.GD != null;

    /// <summary>The HQ gun of a destroyed HQ is silent (and no zombie's target) until it is repaired.</summary>
    public bool HQDestroyed => IsBaseHQ && GM!.GD.HPHQ <= 0;

    /// <summary>A building of the base (a plot's tower or station) that was wrecked: it stays on its
    /// plot, silent and no target, until the plot repairs it.</summary>
    public bool Wrecked => Die && BaseBuilding;

    private bool BaseBuilding => GM != null && GM.IsDefense && HuntsZombies && !HQ && !Fence;

    public void TakeDamage(float amount, bool Shoot)
    {
        if (GM == null) GM = GameManager.Of(World);
        if (Fence)
        {
            if (GM != null && GM.GD != null && GM.GD.Tutorial > 20) GM.ChangeHPFence(-amount);
            return;
        }
        if (IsBaseHQ)
        {
            if (HQDestroyed || GM!.GD.Tutorial <= 20) return;
            ShowDamageNumber(amount);
            if (amount > 0 && GetComponent<Visual>() is { } hv) hv.Flash = 0.6f;
            GM.ChangeHPHQ(-amount);
            if (healthBar) healthBar!.Fill = GM.GD.MaxHPHQ > 0 ? Math.Clamp(GM.GD.HPHQ / GM.GD.MaxHPHQ, 0f, 1f) : 0f;
            return;
        }
        if (Die) return;
        ShowDamageNumber(amount);
        if (amount > 0 && GetComponent<Visual>() is { } v) v.Flash = 0.6f;
        health -= amount;
        if (healthBar) healthBar!.Fill = Math.Clamp(health / fullHealth, 0f, 1f);
        if (health > 0) return;
        health = 0;
        Die = true;
        if (BarrackBoss) ReleaseBoss();
        if (GM != null) GM.ZombieDie++;
        if (Engine.Assets.HasTemplate(ProjectileTemplates.TowerWreck))
            World.Instantiate(ProjectileTemplates.TowerWreck, Position, Quaternion.Identity);
        if (BaseBuilding) { Wreck(); return; }
        Owner.Destroy();
    }

    /// <summary>Leaves the wreck standing: darkened, silent, its bar empty.</summary>
    private void Wreck()
    {
        StatusShoot = false;
        target = null;
        foreach (var v in Owner.GetComponentsInChildren<Visual>(true)) v.Tint = WreckTint;
        if (healthBar) healthBar!.Fill = 0;
    }

    public static readonly Color WreckTint = new(0.35f, 0.32f, 0.3f, 1f);

    /// <summary>Rebuilds a wreck to full health (the plot's repair).</summary>
    public void RepairWreck()
    {
        if (!Die) return;
        Die = false;
        health = fullHealth;
        StatusShoot = true;
        foreach (var v in Owner.GetComponentsInChildren<Visual>(true)) v.Tint = Color.White;
        if (healthBar) healthBar!.Fill = 1;
    }

    private void ShowDamageNumber(float amount)
    {
        DamageNumberControll.Spawn(World, Position + new Vector3(0, 4, 0), amount);
    }

    private void ReleaseBoss()
    {
        if (GM != null) GM.blockWay = World.FindWithTag(Tags.Block)?.GetComponent<Holdout.Maps.BlockWay>();
        var sg = GM != null && GM.SG != null ? GM.SG : MapData();
        if (sg == null || NumberBossBarrack < 0 || NumberBossBarrack >= sg.BarrackBoss.Count) return;
        var bosses = sg.BarrackBoss[NumberBossBarrack].BossInBarrack;
        if (bosses.Count > 0)
        {
            var path = bosses[Engine.Random.Range(0, bosses.Count)];
            if (Engine.Assets.HasTemplate(path)) World.Instantiate(path, Position, Transform.Rotation);
            else World.Log.Warn($"Boss barrack: no template '{path}'.");
        }
        if (GM != null && GM.GD != null && GM.GD.Tutorial <= 0) GM.dialogue(BossLines);
        if (NumberBossBarrack + 1 == sg.BarrackBoss.Count && GM != null && GM.blockWay) GM.blockWay!.StartBlock();
        SoundManager.Instance?.ChangeBGM();
    }
}

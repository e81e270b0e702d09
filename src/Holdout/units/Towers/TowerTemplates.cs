/*
 * Builds the game's towers, fence and base buildings from code and registers them as named
 * templates. Each Register method pairs a name with a builder, and a builder turns a bare
 * SceneObject into a building by giving it a tag, a Turret, a collider, shapes and labels. Within
 * a builder the tag and Turret come first, because the gun, fire point, level studs and health bar
 * are then linked to that Turret. HQ, fence and stations leave their main shapes to
 * TowerPlotModel, which redraws them when the level changes. LaneTowers instantiates templates by
 * name, so registration has to come before it.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// The tower templates: the three player towers of the selectable plot, the zombie tower and the
/// two barracks of attack maps, and the HQ tower and fence fighters placed on the base's plots.
/// Each has its own silhouette: the cannon is squat with a short fat barrel, the artillery a long
/// barrel on a turntable, the mortar a stubby tube in a ring of sandbags; zombie buildings are dark
/// green and purple with a skull.
/// </summary>
public static class TowerTemplates
{
    public const string Cannon = "Tower/Cannon";
    public const string Artillery = "Tower/Artillery";
    public const string Mortar = "Tower/Mortar";
    /// <summary>
    /// The three zombie names come from DataAssets rather than from constants here, so the key
    /// registered below is the one DataAssets gives for that kind of tower.
    /// </summary>
    public static string ZombieTower => DataAssets.ZombieTowerTemplate(DataAssets.TowerKindShooter);
    public static string ZombieBarrack => DataAssets.ZombieTowerTemplate(DataAssets.TowerKindBarrack);
    public static string BossBarrack => DataAssets.ZombieTowerTemplate(DataAssets.TowerKindBossBarrack);

    private static readonly Color Bone = Palette.Text;
    private static readonly Color Sand = Palette.Dirt;
    private static readonly Color Olive = Color.Hex("#6B7A3A");

    /// <summary>
    /// Maps each name to its builder. Both barracks share BuildBarrack, and the lambdas fix the
    /// boss flag, since a template builder takes only the object.
    /// </summary>
    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(Cannon, BuildCannon);
        a.RegisterTemplate(Artillery, BuildArtillery);
        a.RegisterTemplate(Mortar, BuildMortar);
        a.RegisterTemplate(ZombieTower, BuildZombieTower);
        a.RegisterTemplate(ZombieBarrack, o => BuildBarrack(o, boss: false));
        a.RegisterTemplate(BossBarrack, o => BuildBarrack(o, boss: true));
    }

    // ---- player towers ----

    public static void BuildCannon(SceneObject o)
    {
        // PlayerTower has to run first: it adds the Turret that every later step writes to. Damage
        // is not set in this builder; LaneTowers.Place, for one, sets it on the finished instance.
        var t = PlayerTower(o, 1.4f);
        t.range = 38f;
        t.fireRate = 1.4f;
        t.health = 600f;
        // Maximum and current ammunition get the same number, so a new tower starts full.
        t.maxAmmo = t.ammo = 60;
        t.priceAmmo = 1;
        t.bulletPrefab = ProjectileTemplates.CannonShell;
        var v = o.AddComponent<Visual>();
        v.Cylinder(new Vector3(0, 0.5f, 0), 5f, 1f, Palette.Stone);
        v.Cylinder(new Vector3(0, 1.15f, 0), 4.2f, 0.3f, Palette.Metal);
        Bands(o, t, 2.55f, 0.25f);

        // The gun has its own Visual on a child object, so it can turn while the base shapes on
        // the tower stay put.
        var gun = Gun(o, t, 1.3f);
        var g = gun.AddComponent<Visual>();
        g.Cylinder(new Vector3(0, 0.45f, -0.2f), 3.0f, 0.9f, Palette.PlayerDark);
        g.Sphere(new Vector3(0, 0.9f, -0.2f), 2.6f, Palette.Player);
        g.Box(new Vector3(0, 0.6f, -1.6f), new Vector3(1.6f, 0.8f, 0.8f), Palette.PlayerDark);
        // AlongZ lays the upright cylinder down, so its Y size becomes the barrel's length along
        // z: centre 1.6 and length 2.2 reach from 0.5 to 2.7.
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.0f, 1.6f), new Vector3(1.5f, 2.2f, 1.5f), Palette.Metal.Scale(0.7f), AlongZ);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.0f, 2.75f), new Vector3(1.9f, 0.45f, 1.9f), Palette.Metal.Scale(0.5f), AlongZ);
        // The black bore is a thin disc just proud of the muzzle ring. The ring ends at 2.75 +
        // 0.225 = 2.975 and the disc at 2.99 + 0.025 = 3.015; further back, the ring would cover
        // it.
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.0f, 2.99f), new Vector3(1.0f, 0.05f, 1.0f), Color.Black, AlongZ);
        // Placed beyond the bore at z = 3.3, so shots start clear of the barrel. Move it along if
        // the barrel's length changes.
        FirePoint(gun, new Vector3(0, 1.0f, 3.3f));
        Canvas(o, t, 5.4f);
    }

    public static void BuildArtillery(SceneObject o)
    {
        var t = PlayerTower(o, 1.7f);
        t.range = 55f;
        t.fireRate = 0.8f;
        t.health = 500f;
        t.maxAmmo = t.ammo = 40;
        t.priceAmmo = 2;
        t.bulletPrefab = ProjectileTemplates.ArtilleryTracer;
        var v = o.AddComponent<Visual>();
        v.Box(new Vector3(0, 0.3f, 0), new Vector3(5.2f, 0.6f, 5.2f), Palette.Stone.Scale(0.9f));
        v.Cylinder(new Vector3(0, 0.8f, 0), 4.6f, 0.4f, Palette.Metal);
        v.Cylinder(new Vector3(0, 1.05f, 0), 3.6f, 0.12f, Palette.Gold.Scale(0.8f));
        Bands(o, t, 2.75f, 0.25f);

        var gun = Gun(o, t, 1.1f);
        var g = gun.AddComponent<Visual>();
        g.Box(new Vector3(-0.8f, 0.9f, 0), new Vector3(0.35f, 1.6f, 2.2f), Palette.Ally.Scale(0.8f));
        g.Box(new Vector3(0.8f, 0.9f, 0), new Vector3(0.35f, 1.6f, 2.2f), Palette.Ally.Scale(0.8f));
        g.Box(new Vector3(0, 1.3f, -0.6f), new Vector3(1.3f, 1.0f, 1.8f), Palette.Ally);
        // Centre 2.6 and length 6.4 take the barrel from z = -0.6, inside the breech block, to
        // 5.8, where the muzzle ring is centred. The fire point at 6.2 lies just past the ring's
        // end at 6.05.
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.45f, 2.6f), new Vector3(0.55f, 6.4f, 0.55f), Palette.Metal.Scale(0.75f), AlongZ);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.45f, 0.6f), new Vector3(0.9f, 1.6f, 0.9f), Palette.Metal.Scale(0.6f), AlongZ);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.45f, 5.8f), new Vector3(0.8f, 0.5f, 0.8f), Palette.Metal.Scale(0.5f), AlongZ);
        FirePoint(gun, new Vector3(0, 1.45f, 6.2f));
        Canvas(o, t, 5.2f);
    }

    public static void BuildMortar(SceneObject o)
    {
        var t = PlayerTower(o, 1.5f);
        t.range = 46f;
        t.fireRate = 0.35f;
        t.health = 700f;
        t.maxAmmo = t.ammo = 20;
        t.priceAmmo = 3;
        t.bulletPrefab = ProjectileTemplates.MortarShell;
        var v = o.AddComponent<Visual>();
        v.Plane(new Vector3(0, 0.06f, 0), 5.6f, 5.6f, Sand.Scale(0.85f));
        // Ten sandbags, 36 degrees apart on a circle of radius 2.4, in two layers. The upper layer
        // is 0.7 higher, yawed 20 degrees differently and coloured in the opposite alternation, so
        // the layers do not look like copies.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var at = new Vector3(MathF.Sin(a) * 2.4f, 0.45f, MathF.Cos(a) * 2.4f);
            v.Add(ShapeKind.Sphere, at, new Vector3(1.5f, 0.9f, 1.1f), (i % 2 == 0 ? Sand : Sand.Scale(0.85f)), MathUtil.YawRotation(a * MathUtil.Rad2Deg + 90));
            v.Add(ShapeKind.Sphere, at + new Vector3(0, 0.7f, 0), new Vector3(1.3f, 0.75f, 0.95f), (i % 2 == 0 ? Sand.Scale(0.9f) : Sand), MathUtil.YawRotation(a * MathUtil.Rad2Deg + 70));
        }
        Bands(o, t, 2.2f, 0.3f);

        var gun = Gun(o, t, 0.1f);
        var g = gun.AddComponent<Visual>();
        g.Cylinder(new Vector3(0, 0.15f, 0), 2.0f, 0.3f, Olive.Scale(0.7f));
        // A positive turn about X leans the tube's top towards +z, the way the gun faces. The
        // tube's half length of 1.2 along the tilted axis puts its mouth near y = 1.3 + 0.98 and z
        // = 0.55 + 0.69, which is where the ring below sits. Changing the angle means moving the
        // ring, bore and fire point too.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * MathUtil.Deg2Rad);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 1.3f, 0.55f), new Vector3(1.5f, 2.4f, 1.5f), Olive, tilt);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 2.3f, 1.25f), new Vector3(1.75f, 0.35f, 1.75f), Olive.Scale(0.6f), tilt);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 2.46f, 1.37f), new Vector3(1.15f, 0.06f, 1.15f), Color.Black, tilt);
        g.Box(new Vector3(0, 0.8f, -0.3f), new Vector3(0.25f, 1.4f, 0.25f), Palette.Metal, 0);
        FirePoint(gun, new Vector3(0, 2.6f, 1.5f));
        Canvas(o, t, 4.6f);
    }

    /// <summary>
    /// Common start of the three player towers. The Soldier tag is what makes zombies find them, as
    /// their search looks under that tag and ZombieRule accepts a Turret there; the tower itself
    /// hunts the Enemy tag.
    /// </summary>
    private static Turret PlayerTower(SceneObject o, float offsetRange)
    {
        o.Tag = Tags.Soldier;
        var t = o.AddComponent<Turret>();
        t.enemyTag = Tags.Enemy;
        t.Reload = true;
        t.offsetRange = offsetRange;
        t.turnSpeed = 8f;
        t.muzzleEffect = ProjectileTemplates.MuzzleFlash;
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(5, 3.5f, 5);
        // Half the collider's height, so the box stands on the ground instead of being sunk into
        // it. The other colliders here follow the same rule.
        col.Center = new Vector3(0, 1.75f, 0);
        return t;
    }

    // ---- zombie towers and barracks ----

    public static void BuildZombieTower(SceneObject o)
    {
        // Sets the Enemy tag as well as the Turret; HealthBar at the end reads that tag to choose
        // its colour.
        var t = ZombieBuilding(o, 2f, 5f);
        t.damage = 12f;
        t.range = 40f;
        t.fireRate = 0.8f;
        t.health = 600f;
        t.bulletPrefab = ProjectileTemplates.TowerSpit;
        t.muzzleEffect = ProjectileTemplates.SpitSplash;
        var v = o.AddComponent<Visual>();
        v.Cylinder(new Vector3(0, 0.4f, 0), 4.4f, 0.8f, Palette.ZombieDark.Scale(0.7f));
        v.Box(new Vector3(0, 2.4f, 0), new Vector3(2.4f, 3.6f, 2.4f), Palette.ZombieDark, 12);
        v.Box(new Vector3(0, 3.6f, 0), new Vector3(2.9f, 0.5f, 2.9f), Palette.Boss.Scale(0.8f), 30);
        // Four bone spikes at yaw 45, 135, 225 and 315, made by turning one forward offset of 1.9.
        // At 45 degrees the spike lands at about x = 1.34, z = 1.34.
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 45f;
            var d = MathUtil.YawRotation(a);
            var at = Vector3.Transform(new Vector3(0, 0.9f, 1.9f), d);
            v.Cone(at, 0.6f, 1.6f, Bone);
        }

        var gun = Gun(o, t, 4.2f);
        var g = gun.AddComponent<Visual>();
        g.Sphere(new Vector3(0, 0.9f, 0), 2.4f, Palette.Zombie);
        Skull(g, new Vector3(0, 1.0f, 1.05f), 1.1f);
        g.Cone(new Vector3(-0.8f, 2.0f, 0), 0.5f, 1.0f, Palette.Boss);
        g.Cone(new Vector3(0.8f, 2.0f, 0), 0.5f, 1.0f, Palette.Boss);
        FirePoint(gun, new Vector3(0, 0.6f, 1.6f));
        HealthBar(o, t, 7.6f);
    }

    public static void BuildBarrack(SceneObject o, bool boss)
    {
        // The boss barrack is the ordinary one enlarged by 1.35. Positions and main sizes are
        // multiplied by s so the parts keep fitting together; small details such as bar thickness
        // stay fixed.
        float s = boss ? 1.35f : 1f;
        var t = ZombieBuilding(o, 3f * s, 4f * s);
        t.health = boss ? 1500f : 800f;
        // Exactly one of the two flags is set, so a barrack is either the ordinary or the boss
        // kind.
        t.BarrackZombie = !boss;
        t.BarrackBoss = boss;
        t.TimeSpawn = t.CountSpawn = 10f;
        var wall = boss ? Palette.Boss.Scale(0.75f) : Palette.ZombieDark;
        var roof = boss ? Palette.ZombieDark.Scale(0.6f) : Palette.Boss.Scale(0.8f);
        var v = o.AddComponent<Visual>();
        v.Box(new Vector3(0, 1.6f * s, 0), new Vector3(6f * s, 3.2f * s, 5f * s), wall);
        // The wall's top is at 3.2 * s and half the roof's height is 1.2 * s, so the cone's base
        // rests on the wall. Unscaled, the roof runs from 3.2 up to 5.6.
        v.Add(ShapeKind.Cone, new Vector3(0, 3.2f * s + 1.2f * s, 0), new Vector3(8f * s, 2.4f * s, 7f * s), roof, MathUtil.YawRotation(45));
        // The front wall ends at z = 2.5 * s, so the door at 2.52 * s shows in front of it and the
        // bars at 2.6 * s stand in front of the door.
        v.Box(new Vector3(0, 1.1f * s, 2.52f * s), new Vector3(1.8f * s, 2.2f * s, 0.1f), Palette.Metal.Scale(0.4f));
        for (int i = -1; i <= 1; i++)
            v.Box(new Vector3(i * 0.55f * s, 1.1f * s, 2.6f * s), new Vector3(0.15f, 2.2f * s, 0.12f), Palette.Metal);
        Skull(v, new Vector3(0, 2.75f * s, 2.6f * s), 1.1f * s);
        if (boss)
        {
            // Stepping by 2 gives only i = -1 and i = 1, the left and right sides, with nothing in
            // the middle.
            for (int i = -1; i <= 1; i += 2)
            {
                v.Cylinder(new Vector3(i * 3.3f * s, 2.4f * s, 2.3f * s), 0.6f, 4.8f * s, Palette.ZombieDark);
                v.Sphere(new Vector3(i * 3.3f * s, 5.0f * s, 2.3f * s), 1.0f, Palette.Danger);
                v.Cone(new Vector3(i * 1.5f * s, 5.3f * s, 0), 0.7f, 2.0f * s, Bone);
            }
            var arrow = o.World.Create("UIArrow", o);
            var label = arrow.AddComponent<WorldLabel>();
            label.Text = "▼ BOSS";
            label.Color = Palette.Danger;
            label.FontSize = 24;
            label.Offset = new Vector3(0, 11f * s, 0);
            // The marker starts hidden and the Turret keeps a reference to it, so it can be
            // switched on later without a search by name.
            arrow.SetActive(false);
            t.UIArrow = arrow;
        }
        else
        {
            v.Box(new Vector3(2.2f * s, 4.6f * s, -1.2f * s), new Vector3(0.8f, 2.2f * s, 0.8f), Palette.Stone.Scale(0.6f));
            v.Sphere(new Vector3(2.2f * s, 6.0f * s, -1.2f * s), 1.0f, Palette.Zombie.WithAlpha(0.8f));
        }
        HealthBar(o, t, (boss ? 8.5f : 6.8f) * s);
    }

    /// <summary>
    /// The Enemy tag puts the building among the targets of soldiers, civilians and player towers'
    /// searches, subject to each one's rule. Despite its name, colliderHalf is used as the full
    /// depth, with 1.2 times it as the width: 5 gives a box 6 wide, 4 high and 5 deep.
    /// </summary>
    private static Turret ZombieBuilding(SceneObject o, float offsetRange, float colliderHalf)
    {
        o.Tag = Tags.Enemy;
        var t = o.AddComponent<Turret>();
        t.enemyTag = Tags.Soldier;
        t.offsetRange = offsetRange;
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(colliderHalf * 1.2f, 4, colliderHalf);
        col.Center = new Vector3(0, 2, 0);
        return t;
    }

    /// <summary>
    /// Every offset is a share of size, so the skull scales as a whole. The eyes are pushed towards
    /// +z, so it suits only a surface facing that way.
    /// </summary>
    private static void Skull(Visual v, Vector3 at, float size)
    {
        v.Sphere(at, size, Bone);
        v.Box(at + new Vector3(0, -size * 0.45f, size * 0.05f), new Vector3(size * 0.6f, size * 0.3f, size * 0.6f), Bone);
        v.Sphere(at + new Vector3(-size * 0.22f, size * 0.05f, size * 0.4f), size * 0.3f, Palette.Boss.Scale(0.5f));
        v.Sphere(at + new Vector3(size * 0.22f, size * 0.05f, size * 0.4f), size * 0.3f, Palette.Boss.Scale(0.5f));
    }

    // ---- shared parts ----

    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>
    /// Creates the turning part and hands it to the Turret as partToRotate. Whatever should swing
    /// with the aim must be placed on this object or below it.
    /// </summary>
    private static SceneObject Gun(SceneObject o, Turret t, float height)
    {
        var gun = o.World.Create("Gun", o);
        gun.Transform.LocalPosition = new Vector3(0, height, 0);
        t.partToRotate = gun;
        return gun;
    }

    /// <summary>
    /// Being a child of the gun, the muzzle point turns with it. The gun must be a direct child of
    /// the object holding the Turret, as Gun makes it; otherwise the lookup below gives null and
    /// the assignment throws.
    /// </summary>
    private static void FirePoint(SceneObject gun, Vector3 at)
    {
        var fp = gun.World.Create("FirePoint", gun);
        fp.Transform.LocalPosition = at;
        gun.Parent!.GetComponent<Turret>()!.firePoint = fp;
    }

    /// <summary>Level bands: one gold stud per level round the base, shown as the tower levels up.</summary>
    private static void Bands(SceneObject o, Turret t, float radius, float height)
    {
        // Studs stand every 36 degrees from 198, so the first is just beside the back (x = -0.31,
        // z = -0.95 times the radius) and none is dead ahead. They go into LevelObj in order:
        // index i holds the stud named for level i + 1.
        for (int i = 0; i < 10; i++)
        {
            var b = o.World.Create("Level" + (i + 1), o);
            float a = (i * 36f + 198f) * MathUtil.Deg2Rad;
            b.Transform.LocalPosition = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
            b.AddComponent<Visual>().Box(Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), Palette.Gold, i * 36f);
            b.SetActive(false);
            t.LevelObj.Add(b);
        }
    }

    /// <summary>The tower canvas: level text, ammunition bar and the low-ammunition warning, plus a
    /// health bar that shows once the tower is hurt.</summary>
    private static void Canvas(SceneObject o, Turret t, float height)
    {
        // The heights are stacked from one number. For the cannon's 5.4 the level text is at 6.7,
        // the health bar at 6.0, the ammunition bar at 5.4 and the warning at 4.3.
        var canvas = o.World.Create("CanvasTurret", o);
        var lv = canvas.AddComponent<WorldLabel>();
        lv.Offset = new Vector3(0, height + 1.3f, 0);
        lv.FontSize = 18;
        lv.Color = Palette.Gold;
        lv.Text = "Lv 0";
        t.textLevel = lv;
        t.CanvasTurret = canvas;

        // The ammunition bar and the warning hang under the canvas and so disappear with it, while
        // the health bar hangs on the tower itself and does not. Both start hidden.
        var barObj = o.World.Create("UIBarAmmo", canvas);
        var bar = barObj.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, height, 0);
        bar.Size = new Vector2(64, 7);
        bar.FillColor = Turret.AmmoBlue;
        t.FillAmmo = bar;
        t.UIBarAmmo = barObj;
        barObj.SetActive(false);

        var low = o.World.Create("UILowAmmo", canvas);
        var ll = low.AddComponent<WorldLabel>();
        ll.Text = "LOW AMMO";
        ll.Color = Palette.Danger;
        ll.FontSize = 16;
        ll.Offset = new Vector3(0, height - 1.1f, 0);
        ll.Background = Palette.PanelBg;
        low.SetActive(false);
        t.UILowAmmo = low;

        HealthBar(o, t, height + 0.6f);
    }

    private static void HealthBar(SceneObject o, Turret t, float height)
    {
        var hp = o.World.Create("HPBar", o);
        var bar = hp.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, height, 0);
        bar.Size = new Vector2(64, 6);
        // Reads the object's tag, so the tag must be set before this is called. PlayerTower and
        // ZombieBuilding both do that as their first step.
        bar.FillColor = o.Tag == Tags.Enemy ? Palette.Danger : Palette.Health;
        bar.HideWhenFull = true;
        t.healthBar = bar;
    }
}

/// <summary>The HQ with its roof gun and the fence, the buildings of plots 0 and 1 ("Tower/HQ",
/// "Tower/Fence"); the station places them and sets their level.</summary>
public static class DefenseTowers
{
    public const string HQTemplate = "Tower/HQ";
    public const string FenceTemplate = "Tower/Fence";
    /// <summary>Half the fence's width across the lane.</summary>
    public const float FenceHalfWidth = 30f;

    public static void Register(Engine engine)
    {
        engine.Assets.RegisterTemplate(HQTemplate, BuildHQ);
        engine.Assets.RegisterTemplate(FenceTemplate, BuildFence);
    }

    /// <summary>The HQ building with its roof gun: silent at level 0, shown and firing once the HQ has a level.</summary>
    public static void BuildHQ(SceneObject o)
    {
        var w = o.World;
        o.Tag = Tags.Soldier;
        // Left empty here: TowerPlotModel fills it. Visual and Turret are added before that
        // component because its Awake looks them up once, and without either it draws nothing.
        o.AddComponent<Visual>();
        var t = o.AddComponent<Turret>();
        // This flag makes ZombieRule judge the building by whether the HQ still stands instead of
        // by the Turret's own Die flag.
        t.HQ = true;
        t.NumberTurret = 0;
        t.range = 42f;
        t.fireRate = 1.2f;
        t.health = 3000f;
        t.offsetRange = 4f;
        t.bulletPrefab = ProjectileTemplates.HQShell;
        t.muzzleEffect = ProjectileTemplates.MuzzleFlash;
        o.AddComponent<TowerPlotModel>().Type = "HQ";
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(7.6f, 6, 6.6f);
        col.Center = new Vector3(0, 3, 0);

        var gun = w.Create("Gun", o);
        gun.Transform.LocalPosition = new Vector3(0, 7.7f, 0);
        var g = gun.AddComponent<Visual>();
        g.Cylinder(new Vector3(0, 0.1f, 0), 1.9f, 0.3f, Palette.Metal);
        g.Box(new Vector3(0, 0.6f, -0.1f), new Vector3(1.5f, 0.9f, 1.6f), Palette.PlayerDark);
        g.Add(ShapeKind.Cylinder, new Vector3(0, 0.65f, 1.4f), new Vector3(0.55f, 2.2f, 0.55f), Palette.Metal.Scale(0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var fp = w.Create("FirePoint", gun);
        fp.Transform.LocalPosition = new Vector3(0, 0.65f, 2.6f);
        t.partToRotate = gun;
        t.firePoint = fp;
        // The roof gun starts switched off, along with the fire point below it, and is listed in
        // HQTurret as the part to show.
        gun.SetActive(false);
        t.HQTurret.Add(gun);

        var canvas = w.Create("CanvasTurret", o);
        var lv = canvas.AddComponent<WorldLabel>();
        lv.Offset = new Vector3(0, 10.4f, 0);
        lv.FontSize = 18;
        lv.Color = Palette.Gold;
        t.textLevel = lv;
        t.CanvasTurret = canvas;
        var hp = w.Create("HPBar", o);
        var bar = hp.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, 9.6f, 0);
        bar.Size = new Vector2(80, 7);
        bar.FillColor = Palette.Health;
        bar.HideWhenFull = true;
        t.healthBar = bar;
    }

    /// <summary>The fence across the lane. It takes the zombies' blows and passes them to the game
    /// manager's fence health; it never searches or shoots.</summary>
    public static void BuildFence(SceneObject o)
    {
        o.Tag = Tags.Soldier;
        o.AddComponent<Visual>();
        var t = o.AddComponent<Turret>();
        // ZombieRule checks this flag before the others: the fence is a target only while the
        // fence counts as standing, whatever its own Die flag says.
        t.Fence = true;
        t.TurretBuilding = true;
        t.NumberTurret = 1;
        t.offsetRange = 2f;
        o.AddComponent<TowerPlotModel>().Type = "Fence";
        // A volume, not a wall: the hero walks through the gate; blows and blasts still find it.
        var col = o.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // Twice the half width spans x from -30 to 30. TowerPlotModel passes the same constant to
        // the drawn fence, so the model and the volume change together.
        col.Size = new Vector3(FenceHalfWidth * 2, 3, 1.5f);
        col.Center = new Vector3(0, 1.5f, 0);
    }
}

/// <summary>Keeps a plot building's model in step with its tower's level (bands, fence rails).</summary>
public sealed class TowerPlotModel : Behaviour
{
    /// <summary>
    /// Chooses the model: "Fence" goes to its own build method with a width, and any other value is
    /// passed to BuildingModels.Build as the building's name.
    /// </summary>
    public string Type = "";
    private Turret? turret;
    private Visual? visual;
    /// <summary>
    /// The level last drawn. It starts at a value no real level has, so the first Refresh draws
    /// even at level 0.
    /// </summary>
    private int shown = int.MinValue;

    public override void Awake()
    {
        turret = GetComponent<Turret>();
        visual = GetComponent<Visual>();
        Refresh();
    }

    /// <summary>
    /// The level is polled each frame rather than announced by the Turret, so any code may simply
    /// set it. Running late in the frame lets a change made in Update show in that same frame.
    /// </summary>
    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // The usual way out, which keeps the polling cheap: shapes are rebuilt only when the level
        // differs from the one drawn.
        if (turret == null || visual == null || turret.level == shown) return;
        shown = turret.level;
        // Empties the whole Visual before redrawing, or old shapes would pile up under the new
        // ones. Extra shapes added to this Visual are lost at the next level, which is why the
        // HQ's gun carries its own.
        visual.Parts.Clear();
        // A negative level is drawn as level 0, but shown keeps the raw number, so going from -1
        // to 0 rebuilds the same model once.
        if (Type == "Fence") Holdout.Base.BuildingModels.BuildFence(visual, DefenseTowers.FenceHalfWidth, Math.Max(0, shown));
        else Holdout.Base.BuildingModels.Build(visual, Type, Math.Max(0, shown));
    }
}

/// <summary>Towers behind a test lane's fence (the road runs along z at x = 0, the fence across it at
/// <c>fenceZ</c>): a cannon, an artillery piece and a mortar, armed and levelled like built plots.
/// Behind the fence they are never the nearest target of a zombie on the lane.</summary>
public static class LaneTowers
{
    /// <summary>
    /// Returns the towers in the order cannon, artillery, mortar. With the default fence at z = 16
    /// they stand at z = 10, 9 and 12, off the road on either side.
    /// </summary>
    public static List<Turret> Add(World w, float fenceZ = 16f)
    {
        var list = new List<Turret>
        {
            Place(w, TowerTemplates.Cannon, new Vector3(-7, 0, fenceZ - 6), 20f, 2),
            Place(w, TowerTemplates.Artillery, new Vector3(9, 0, fenceZ - 7), 35f, 1),
            Place(w, TowerTemplates.Mortar, new Vector3(-17, 0, fenceZ - 4), 60f, 1),
        };
        return list;
    }

    /// <summary>
    /// Fills in what the template leaves open. SetLevel takes no argument, so the level must be
    /// stored before the call. The template needs its Turret on the root object, where it is looked
    /// up.
    /// </summary>
    private static Turret Place(World w, string template, Vector3 at, float damage, int level)
    {
        var t = w.Instantiate(template, at, Quaternion.Identity).GetComponent<Turret>()!;
        t.damage = damage;
        t.level = level;
        t.SetLevel();
        return t;
    }
}

/// <summary>The base's station buildings ("Tower/Barrack", "Tower/Factory" …): the building's model,
/// its level label and a tower behaviour that neither searches nor shoots, so zombies that get
/// through can wreck it.</summary>
public static class StationBuildings
{
    public const float Health = 800f;

    /// <summary>
    /// Names in TypeUnit that get no station building. Cannon, Artillery, Mortar, HQ and Fence
    /// already have builders under the same "Tower/" names, which a second registration would clash
    /// with.
    /// </summary>
    private static readonly HashSet<string> NotBuildings = new() { "Cannon", "Artillery", "Mortar", "HQ", "Fence", "Select" };

    public static void Register(Engine engine)
    {
        // Every other TypeUnit name becomes a template by itself, so a new enum member is
        // registered as a station unless it is added to NotBuildings. Each lambda captures its own
        // type, as the loop variable is fresh on every pass.
        foreach (var type in Enum.GetNames<TypeUnit>())
            if (!NotBuildings.Contains(type)) engine.Assets.RegisterTemplate("Tower/" + type, o => Build(o, type));
    }

    /// <summary>
    /// Unlike the armed towers, a station gets no gun, fire point or projectile. It carries the
    /// Soldier tag, so zombies can pick it until its Turret is marked as fallen.
    /// </summary>
    public static void Build(SceneObject o, string type)
    {
        o.Tag = Tags.Soldier;
        o.AddComponent<Visual>();
        var t = o.AddComponent<Turret>();
        t.TurretBuilding = true;
        t.health = Health;
        t.offsetRange = 3f;
        o.AddComponent<TowerPlotModel>().Type = type;
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(5.2f, 4, 4.8f);
        col.Center = new Vector3(0, 2, 0);
        // Label and health bar are placed from the model's own height, 1.2 and 0.5 above it, so
        // they clear low and tall stations alike.
        float h = Holdout.Base.BuildingModels.HeightOf(type);
        var canvas = o.World.Create("CanvasTurret", o);
        var lv = canvas.AddComponent<WorldLabel>();
        lv.Offset = new Vector3(0, h + 1.2f, 0);
        lv.FontSize = 18;
        lv.Color = Palette.Gold;
        lv.Text = "Lv 0";
        t.textLevel = lv;
        t.CanvasTurret = canvas;
        var hp = o.World.Create("HPBar", o);
        var bar = hp.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, h + 0.5f, 0);
        bar.Size = new Vector2(64, 6);
        bar.FillColor = Palette.Health;
        bar.HideWhenFull = true;
        t.healthBar = bar;
    }
}

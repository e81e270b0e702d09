/*
 * Builds the player's soldiers from a table with one row per type, along with the shots and the
 * grenade they fire. Register hands the asset registry a builder callback per row and draws the
 * icons at once from the same body functions, so an icon and its unit share one model. When a
 * callback runs, Build sets up the root object (soldier values, collider, agent) and hangs the
 * model, fire point and health bar under it as children. The small behaviours at the end run per
 * frame on those objects: the motion and bar scripts look up their data on the parent in Start, so
 * they work only as direct children of the soldier's root. Ids, template paths and model
 * coordinates must agree between the table, Register and Build.
 */
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// The twenty soldier templates "Soldier/Soldier" + n, their shots and the grenadier's grenade.
/// One palette: the player's side in blue-teal fatigues; each type is told apart by its silhouette
/// and gear (helmet, hood, shield, backpack, weapon), heavy types are vehicles (buggy, tank, mech,
/// drone, chopper, jet). Template values (weapon rhythm, shield, ability timers) live here; table
/// values (health, damage, reach) come from "Data/DataSoldier".
/// </summary>
public static class SoldierTemplates
{
    /// <summary>
    /// These paths are registry keys. A row names its shot by one of them and Register must
    /// register a template under the same key, so a new shot needs a constant, a registration and a
    /// row that uses it.
    /// </summary>
    public const string Shot = "Bullet/SoldierShot";
    public const string SniperShot = "Bullet/SoldierSniper";
    public const string Shell = "Bullet/SoldierShell";
    public const string Rocket = "Bullet/SoldierRocket";
    public const string Grenade = "Bullet/SoldierGrenade";

    private static Color C(string hex) => Color.Hex(hex);
    public static readonly Color Uniform = Palette.Ally;
    public static readonly Color UniformDark = C("#24706A");
    public static readonly Color GunMetal = C("#3A4148");
    public static readonly Color Olive = C("#56683A");
    public static readonly Color Vehicle = C("#4F7F78");
    public static readonly Color VehicleDark = C("#2F514C");
    public static readonly Color Visor = C("#8FE3FF");
    public static readonly Color LaserPink = C("#FF4FD8");
    public static readonly Color Shock = C("#FFE14D");
    /// <summary>
    /// A quarter turn about X that carries +Y to +Z, so an upright cylinder, capsule or cone points
    /// forward. The middle number of a part's size then becomes its length along Z: a scope of
    /// (0.16, 0.6, 0.16) is 0.6 long from back to front.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>What one type's template sets.</summary>
    private sealed record Kind(int Id, AttackRange Attack, string? Bullet, string Sound, float FireRate)
    {
        /// <summary>
        /// Copied to the soldier as it stands; rows that leave it out start with 0.
        /// </summary>
        public float Shield { get; init; }
        public float Height { get; init; } = 2.6f;
        /// <summary>
        /// Radius and Height size the capsule collider and are not measured from the body, so a
        /// reshaped model needs both adjusted by hand. Height also decides where the bar and the
        /// label float.
        /// </summary>
        public float Radius { get; init; } = 0.6f;
        public bool Flying { get; init; }
        /// <summary>
        /// Build adds this to the collider centre, the model, the muzzle and modelHeight, and hands
        /// it to the agent as its base offset. It is independent of Flying, so a flying row has to
        /// set both.
        /// </summary>
        public float FlyHeight { get; init; }
        /// <summary>
        /// Measured from the model's origin, before FlyHeight is added. The default suits the rifle
        /// of type 0, which runs from z 0.2 to 1.3 at the same x and y, so shots start 0.2 in front
        /// of the barrel.
        /// </summary>
        public Vector3 Muzzle { get; init; } = new(0.3f, 1.45f, 1.5f);
        /// <summary>
        /// Runs in Build after the shared soldier values and can override them. The fire point and
        /// muzzle effect are assigned later, so values set here for those would be overwritten.
        /// </summary>
        public Action<Soldier>? Tune { get; init; }
        /// <summary>
        /// Called for the icon with a Visual that belongs to no object, and again for each soldier
        /// built, so it may do no more than add parts. Ground types are drawn upward from y = 0,
        /// flyers around the origin.
        /// </summary>
        public required Action<Visual> Body { get; init; }
    }

    /// <summary>
    /// Rows are found by walking the array and identified by Id, not by position. Ids must be
    /// unique because they form the template and icon paths, and Build treats 7, 8 and 10
    /// specially. A null bullet appears on the melee rows and on 7 and 10, whose Tune sets a laser
    /// or shockwave range instead.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new(0, AttackRange.Shoot, Shot, SoundLibrary.Rifle, 1.4f) { Body = v => { Infantry(v, Uniform); Helmet(v, UniformDark); Rifle(v, 1.1f); } },
        new(1, AttackRange.Shoot, SniperShot, SoundLibrary.Sniper, 0.7f) { Muzzle = new(0.3f, 1.45f, 2.3f), Body = v =>
        {
            Infantry(v, Olive);
            // Ghillie hood and a long scoped rifle.
            v.Cone(new Vector3(0, 2.45f, -0.05f), 0.9f, 0.8f, Olive.Scale(0.8f));
            v.Box(new Vector3(0, 1.5f, -0.3f), new Vector3(1.0f, 1.1f, 0.2f), Olive.Scale(0.7f));
            // The barrel ends at z 0.2 + 2.0 = 2.2 and this row's Muzzle sits at 2.3. Changing the
            // length means moving the Muzzle too, or shots start inside the gun or away from it.
            Rifle(v, 2.0f);
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.7f, 0.9f), new Vector3(0.16f, 0.6f, 0.16f), Color.Black, AlongZ);
        } },
        new(2, AttackRange.Shoot, Shot, SoundLibrary.Pistol, 1.2f) { Body = v =>
        {
            Infantry(v, Uniform, slim: true);
            // Cap with a peak, orange scarf, small backpack.
            v.Cylinder(new Vector3(0, 2.55f, 0), 0.62f, 0.2f, Palette.Warning);
            v.Box(new Vector3(0, 2.5f, 0.35f), new Vector3(0.5f, 0.06f, 0.35f), Palette.Warning);
            v.Box(new Vector3(0, 1.95f, 0), new Vector3(0.7f, 0.16f, 0.5f), Palette.Warning.Scale(0.9f));
            v.Box(new Vector3(0, 1.5f, -0.38f), new Vector3(0.6f, 0.7f, 0.3f), Palette.Wood);
            Rifle(v, 0.8f);
        } },
        new(3, AttackRange.Melee, null, SoundLibrary.Melee, 1f) { Tune = s => s.cooldownSkill = 3f, Body = v =>
        {
            Infantry(v, C("#E07B2A"));
            Helmet(v, C("#B85A18"));
            // Explosive pack with a red charge and a lit fuse.
            v.Box(new Vector3(0, 1.55f, -0.45f), new Vector3(0.8f, 0.8f, 0.4f), Palette.Danger);
            v.Box(new Vector3(0, 1.55f, -0.67f), new Vector3(0.5f, 0.12f, 0.05f), Palette.Gold);
            v.Cylinder(new Vector3(0.2f, 2.1f, -0.5f), 0.06f, 0.4f, Palette.Text);
            v.Sphere(new Vector3(0.2f, 2.35f, -0.5f), 0.16f, Palette.Warning);
            v.Box(new Vector3(0.55f, 1.2f, 0.6f), new Vector3(0.12f, 0.12f, 0.7f), GunMetal);
        } },
        new(4, AttackRange.Melee, null, SoundLibrary.Melee, 1f) { Shield = 120, Body = v =>
        {
            Infantry(v, C("#39566E"), bulk: 1.15f);
            // Visor helmet and a tall riot shield in front.
            Helmet(v, C("#22313F"));
            v.Box(new Vector3(0, 2.3f, 0.3f), new Vector3(0.62f, 0.25f, 0.06f), Visor);
            v.Box(new Vector3(-0.2f, 1.35f, 0.75f), new Vector3(1.2f, 1.9f, 0.12f), C("#C9D3DB").WithAlpha(0.92f));
            v.Box(new Vector3(-0.2f, 1.9f, 0.82f), new Vector3(0.9f, 0.14f, 0.04f), Palette.Danger);
            v.Box(new Vector3(0.6f, 1.2f, 0.5f), new Vector3(0.1f, 0.1f, 0.9f), Color.Black);
        } },
        new(5, AttackRange.Shoot, Shot, SoundLibrary.GatelingGun, 6f) { Muzzle = new(0.3f, 1.35f, 1.8f), Tune = s => s.coolingGun = 4f, Body = v =>
        {
            Infantry(v, Uniform, bulk: 1.25f);
            Helmet(v, UniformDark);
            // Heavy gun with a barrel cluster and an ammo box.
            v.Box(new Vector3(0.3f, 1.35f, 0.6f), new Vector3(0.35f, 0.35f, 1.0f), GunMetal);
            // Centred at z 1.35 with length 0.7, the barrels end at 1.7, just short of this row's
            // Muzzle at 1.8.
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.35f, 1.35f), new Vector3(0.28f, 0.7f, 0.28f), GunMetal.Scale(0.7f), AlongZ);
            v.Box(new Vector3(0.3f, 0.95f, 0.35f), new Vector3(0.4f, 0.4f, 0.4f), Olive);
            v.Box(new Vector3(0.12f, 1.15f, 0.5f), new Vector3(0.08f, 0.3f, 0.3f), Palette.Gold);
        } },
        new(6, AttackRange.Shoot, Shot, SoundLibrary.Shotgun, 1f) { Tune = s => { s.cooldownSkill = 4f; s.ObjSkill = Grenade; }, Body = v =>
        {
            Infantry(v, Uniform);
            Helmet(v, Olive);
            // Grenade bandolier and a stubby launcher.
            v.Box(new Vector3(0, 1.55f, 0.29f), new Vector3(0.95f, 0.14f, 0.05f), Palette.Wood, 35);
            // Each grenade sits 0.2 further right and 0.12 higher, from (-0.3, 1.35) to (0.3,
            // 1.71). That is a slope of about 31 degrees, close to the 35 given to the strap, so
            // the two tilts should change together.
            for (int i = 0; i < 4; i++) v.Sphere(new Vector3(-0.3f + i * 0.2f, 1.35f + i * 0.12f, 0.33f), 0.17f, Olive.Scale(1.2f));
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.4f, 0.85f), new Vector3(0.36f, 0.8f, 0.36f), GunMetal, AlongZ);
        } },
        new(7, AttackRange.Shoot, null, SoundLibrary.LaserBeam, 0.8f) { Tune = s => s.laserRange = 60f, Body = v =>
        {
            Infantry(v, C("#E8EEF2"), bulk: 1.05f);
            Helmet(v, C("#B9C4CC"));
            v.Box(new Vector3(0, 2.3f, 0.3f), new Vector3(0.6f, 0.18f, 0.06f), LaserPink);
            // Laser rifle with a glowing coil.
            v.Box(new Vector3(0.3f, 1.45f, 0.65f), new Vector3(0.2f, 0.26f, 1.2f), C("#B9C4CC"));
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.45f, 1.3f), new Vector3(0.22f, 0.3f, 0.22f), LaserPink, AlongZ);
            v.Box(new Vector3(0, 1.5f, -0.4f), new Vector3(0.5f, 0.7f, 0.25f), LaserPink.Scale(0.7f));
        } },
        new(8, AttackRange.Shoot, Shot, SoundLibrary.Rifle, 2f) { Shield = 120, Height = 2.6f, Radius = 1.4f, Muzzle = new(0, 2.2f, 1.6f), Tune = s => s.cooldownSkill = 3f, Body = Buggy },
        new(9, AttackRange.Shoot, Shell, SoundLibrary.Explosion, 0.5f) { Shield = 250, Height = 2.8f, Radius = 2f, Muzzle = new(0, 2.1f, 4f), Body = Tank },
        new(10, AttackRange.Shoot, null, SoundLibrary.FreezeRay, 0.7f) { Tune = s => s.shockwaveRange = new Vector3(6, 3, 4), Body = v =>
        {
            Infantry(v, C("#C9A227"), bulk: 1.1f);
            Helmet(v, C("#7A5E12"));
            // Coil rods on the back and an emitter dish.
            v.Cylinder(new Vector3(-0.25f, 2.0f, -0.4f), 0.14f, 1.2f, Shock);
            v.Cylinder(new Vector3(0.25f, 2.0f, -0.4f), 0.14f, 1.2f, Shock);
            v.Sphere(new Vector3(-0.25f, 2.65f, -0.4f), 0.24f, Visor);
            v.Sphere(new Vector3(0.25f, 2.65f, -0.4f), 0.24f, Visor);
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.4f, 0.95f), new Vector3(0.6f, 0.12f, 0.6f), Visor, AlongZ);
        } },
        new(11, AttackRange.Melee, null, SoundLibrary.Melee, 1f) { Body = v =>
        {
            Infantry(v, Uniform);
            Helmet(v, Palette.Danger.Scale(0.8f));
            // Twin jet-pack tanks with nozzles, a short blade.
            v.Cylinder(new Vector3(-0.22f, 1.55f, -0.5f), 0.34f, 1.0f, Palette.Danger);
            v.Cylinder(new Vector3(0.22f, 1.55f, -0.5f), 0.34f, 1.0f, Palette.Danger);
            v.Cone(new Vector3(-0.22f, 0.95f, -0.5f), 0.3f, 0.3f, GunMetal);
            v.Cone(new Vector3(0.22f, 0.95f, -0.5f), 0.3f, 0.3f, GunMetal);
            v.Box(new Vector3(0.55f, 1.3f, 0.75f), new Vector3(0.08f, 0.2f, 1.0f), Palette.Stone);
        } },
        new(12, AttackRange.Melee, null, SoundLibrary.Melee, 1f) { Tune = s =>
        {
            s.cooldownSkill = 6f; s.HaveSecondSkill = true; s.cooldownsecondSkill = 8f; s.jumpDistance = 18f; s.moveDuration = 0.5f;
        }, Body = v =>
        {
            Infantry(v, C("#7A3B2E"), bulk: 1.1f, bareArms: true);
            // Red crest and two axes.
            v.Box(new Vector3(0, 2.7f, -0.05f), new Vector3(0.14f, 0.3f, 0.7f), Palette.Danger);
            foreach (float x in new[] { -0.6f, 0.6f })
            {
                v.Box(new Vector3(x, 1.35f, 0.75f), new Vector3(0.08f, 0.08f, 0.9f), Palette.Wood);
                v.Box(new Vector3(x, 1.5f, 1.15f), new Vector3(0.06f, 0.4f, 0.3f), Palette.Stone);
            }
        } },
        new(13, AttackRange.Melee, null, SoundLibrary.Hammer, 1f) { Shield = 80, Height = 3.2f, Radius = 0.8f, Tune = s =>
        {
            s.HaveSecondSkill = true; s.cooldownsecondSkill = 3f;
        }, Body = v =>
        {
            Infantry(v, C("#5A4A7A"), bulk: 1.45f, tall: 1.2f);
            // The helmet gets the same 1.2 as the body. The head centre moves to 2.3 * 1.2 = 2.76
            // and the helmet to 2.5 * 1.2 = 3.0; with the default of 1 it would sink into the
            // face.
            Helmet(v, C("#3A2E52"), 1.2f);
            // A big two-handed hammer.
            v.Box(new Vector3(0.55f, 1.9f, 0.7f), new Vector3(0.12f, 1.4f, 0.12f), Palette.Wood);
            v.Box(new Vector3(0.55f, 2.7f, 0.7f), new Vector3(0.7f, 0.45f, 0.45f), Palette.Metal);
        } },
        new(14, AttackRange.Shoot, Shot, SoundLibrary.Rifle, 1.5f) { Flying = true, FlyHeight = 3.5f, Height = 1f, Radius = 0.9f, Muzzle = new(0, -0.3f, 0.8f),
            Tune = s => { s.cooldownSkill = 2f; s.Stealthcooldown = 8f; s.Isflying = true; }, Body = Drone },
        new(15, AttackRange.Shoot, Rocket, SoundLibrary.Rocket, 1.2f) { Shield = 150, Flying = true, FlyHeight = 5f, Height = 2.4f, Radius = 2f, Muzzle = new(0, 0.2f, 2.8f),
            Tune = s => s.Isflying = true, Body = Chopper },
        new(16, AttackRange.Shoot, Shot, SoundLibrary.Rifle, 2.5f) { Body = v =>
        {
            Infantry(v, C("#2E3A2E"), slim: true);
            // Black beret, face paint, knife on the chest.
            v.Cylinder(new Vector3(0.08f, 2.58f, 0), 0.66f, 0.16f, C("#1A1A1A"));
            v.Box(new Vector3(0, 2.3f, 0.3f), new Vector3(0.5f, 0.08f, 0.04f), Olive);
            v.Box(new Vector3(-0.22f, 1.55f, 0.3f), new Vector3(0.08f, 0.45f, 0.05f), Palette.Stone, 20);
            Rifle(v, 1.2f);
        } },
        new(17, AttackRange.Shoot, Shell, SoundLibrary.Explosion, 1f) { Shield = 400, Height = 5f, Radius = 1.8f, Muzzle = new(1.4f, 3.2f, 2.4f), Body = Mech },
        new(18, AttackRange.Shoot, SniperShot, SoundLibrary.Sniper, 0.8f) { Muzzle = new(0.3f, 1.45f, 2.0f), Body = v =>
        {
            Infantry(v, C("#1E2326"));
            // Balaclava, night goggles, suppressed rifle.
            v.Sphere(new Vector3(0, 2.3f, 0), 0.64f, C("#151515"));
            v.Box(new Vector3(-0.14f, 2.35f, 0.3f), new Vector3(0.16f, 0.14f, 0.2f), Palette.Health);
            v.Box(new Vector3(0.14f, 2.35f, 0.3f), new Vector3(0.16f, 0.14f, 0.2f), Palette.Health);
            Rifle(v, 1.6f);
            v.Add(ShapeKind.Cylinder, new Vector3(0.3f, 1.45f, 1.9f), new Vector3(0.16f, 0.5f, 0.16f), Color.Black, AlongZ);
        } },
        new(19, AttackRange.Shoot, Rocket, SoundLibrary.Rocket, 0.6f) { Shield = 200, Flying = true, FlyHeight = 6.5f, Height = 2f, Radius = 2.4f, Muzzle = new(0, 0, 3.5f),
            Tune = s => s.Isflying = true, Body = Jet },
    };

    /// <summary>
    /// Uses the same path function and rows as Register, so the list cannot drift from what is
    /// registered. It is a lazy query that is worked out anew on each enumeration.
    /// </summary>
    public static IEnumerable<string> Paths => Kinds.Select(k => DataAssets.SoldierTemplate(k.Id));

    /// <summary>
    /// Templates are registered as callbacks, so no soldier is built here; the icons, by contrast,
    /// run the body functions straight away.
    /// </summary>
    public static void Register(Engine e)
    {
        var a = e.Assets;
        foreach (var k in Kinds)
        {
            // The callback runs after this pass of the loop, so it holds its own row and does not
            // end up with the last one.
            var kind = k;
            a.RegisterTemplate(DataAssets.SoldierTemplate(kind.Id), o => Build(o, kind));
        }
        RegisterIcons(a);
        // The last four numbers are width, length, speed and splash radius. A splash of 0 makes a
        // plain hit with a spark, while the shell's 8 and the rocket's 10 switch on the glowing
        // tail and the blast effect.
        RegisterShot(a, Shot, Palette.Gold, 0.3f, 1.1f, 95, 0);
        RegisterShot(a, SniperShot, Palette.Text, 0.22f, 2.2f, 150, 0);
        RegisterShot(a, Shell, GunMetal, 0.7f, 0.9f, 70, 8);
        RegisterShot(a, Rocket, Palette.Danger, 0.4f, 1.4f, 75, 10);
        // Registered apart from the shots because it has no Bullet: gravity and its rigid body
        // carry it, and SoldierGrenade decides when it bursts. No velocity is given here, so the
        // thrower has to supply it. Type 6 refers to it through ObjSkill.
        a.RegisterTemplate(Grenade, o =>
        {
            var v = o.AddComponent<Visual>();
            v.Sphere(Vector3.Zero, 0.55f, Olive.Scale(1.2f));
            v.Cylinder(new Vector3(0, 0.32f, 0), 0.16f, 0.16f, GunMetal);
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.UseGravity = true;
            o.AddComponent<SoldierGrenade>();
        });
    }

    /// <summary>Backdrop of a type's icon: one colour per unlocking building pair.</summary>
    private static Color IconBack(int id) => Color.Hex(id switch
    {
        < 2 => "#2F5E8A", < 4 => "#5A4E8A", < 6 => "#3E6A3A", < 8 => "#6A5A2E", < 10 => "#6A4630",
        < 12 => "#2E6A6A", < 14 => "#6A2E4A", < 16 => "#4A5A6A", _ => "#7A2E2E",
    });

    /// <summary>"Soldier/Logo" + n: the type's own model, drawn on its backdrop.</summary>
    public static void RegisterIcons(AssetRegistry a)
    {
        foreach (var k in Kinds)
        {
            // This Visual is attached to nothing and merely collects parts, which ToArray then
            // copies into the sprite.
            var v = new Visual();
            k.Body(v);
            // IconBack tests its limits from the top down, so id 5 passes "< 4" and stops at "<
            // 6", while 16 to 19 all take the last colour.
            a.RegisterSprite("Soldier/Logo" + k.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new SpriteDef(SpriteShape.Rounded, IconBack(k.Id), Model: v.Parts.ToArray()));
        }
    }

    /// <summary>Builds one template into the object.</summary>
    private static void Build(SceneObject o, Kind k)
    {
        var w = o.World;
        o.Tag = Tags.Soldier;
        var s = o.AddComponent<Soldier>();
        s.ID = k.Id;
        s.attackRange = k.Attack;
        s.bulletPrefab = k.Bullet;
        s.gunSound = k.Sound;
        s.fireRate = k.FireRate;
        s.shield = k.Shield;
        // The top of the unit above its root, for instance 2.4 + 5 = 7.4 for type 15. The bar and
        // the miss label are placed from it, so it has to be set before them.
        s.modelHeight = k.Height + k.FlyHeight;
        s.Isflying = k.Flying;
        // Comes after the shared values so that a row has the last word on them; rows without a
        // Tune keep those values.
        k.Tune?.Invoke(s);

        var col = o.AddComponent<CapsuleCollider>();
        col.Radius = k.Radius;
        col.Height = k.Height;
        // Half the height is added so that the capsule starts at FlyHeight instead of being
        // centred on it. For type 14 that gives 3.5 + 0.5 = 4.
        col.Center = new Vector3(0, k.FlyHeight + k.Height / 2, 0);
        var rb = o.AddComponent<Rigidbody>();
        // A kinematic body without gravity is not pushed or dropped by the physics, which leaves
        // moving the soldier to the agent.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.4f;
        agent.AngularSpeed = 360;
        agent.BaseOffset = k.FlyHeight;

        // The model is a separate child so that SoldierMotion can bob it without shifting the
        // root, which carries the collider and agent. Its height is set here, before Start records
        // it as the rest position.
        var modelObj = w.Create("Model", o);
        modelObj.Transform.LocalPosition = new Vector3(0, k.FlyHeight, 0);
        var v = modelObj.AddComponent<Visual>();
        k.Body(v);
        var anim = modelObj.AddComponent<Animator>();
        // The clip names link these clips to the bindings on the next line, so a rename has to
        // touch both. Attack is the one that does not loop.
        anim.AddClip("Idle", 1.2f, loop: true).AddClip("Walk", 0.6f, loop: true).AddClip("Attack", 0.4f);
        anim.WhileBool("Walk", "Walk").OnTrigger("Attack", "Attack");
        modelObj.AddComponent<SoldierMotion>().Flying = k.Flying;

        // A child of the root and not of the model, so the bobbing does not shake the point shots
        // leave from. For type 15 it lands at (0, 0.2 + 5, 2.8).
        var muzzle = w.Create("FirePoint", o);
        muzzle.Transform.LocalPosition = k.Muzzle + new Vector3(0, k.FlyHeight, 0);
        s.firePoint = muzzle;
        s.HaveVFX = true;
        // One effect is made in advance, left idle by play: false and kept on the soldier for
        // later use. Melee types get a larger hit effect and shooters a flash; 7 and 10 are
        // coloured to match their gear and the rest are gold.
        s.vfxGun = Fx.Spawn(muzzle, k.Attack == AttackRange.Melee ? EffectKind.Hit : EffectKind.Flash,
            k.Id == 7 ? LaserPink : k.Id == 10 ? Shock : Palette.Gold, k.Attack == AttackRange.Melee ? 1.4f : 1.1f, 0.1f, FxEnd.Stop, play: false);

        // Type 8 alone gets this label. It starts hidden and is handed to the soldier, and it sits
        // at modelHeight + 1.2, which is 0.7 above the health bar.
        if (k.Id == 8)
        {
            var miss = w.Create("UIMiss", o).AddComponent<WorldLabel>();
            miss.Text = "MISS";
            miss.Offset = new Vector3(0, s.modelHeight + 1.2f, 0);
            miss.Color = Palette.Warning;
            miss.FontSize = 22;
            miss.Enabled = false;
            s.missLabel = miss;
        }

        // Must stay a direct child of the root, because SoldierBar looks for the Soldier on its
        // parent.
        var barObj = w.Create("HPBar", o);
        var bar = barObj.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, s.modelHeight + 0.5f, 0);
        bar.Size = new Vector2(40, 5);
        bar.FillColor = Palette.Ally.Scale(1.3f);
        bar.HideWhenFull = true;
        barObj.AddComponent<SoldierBar>().Bar = bar;
    }

    /// <summary>
    /// Registers one bullet template; the callback captures the numbers, so each path keeps its
    /// own. Splash works both as the explosion radius and as the switch between spark and blast
    /// looks.
    /// </summary>
    private static void RegisterShot(AssetRegistry a, string path, Color color, float width, float length, float speed, float splash)
    {
        a.RegisterTemplate(path, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Add(ShapeKind.Capsule, Vector3.Zero, new Vector3(width, length, width), color, AlongZ);
            // Placed half a length behind the centre, at the tail: z -0.7 for the rocket, whose
            // length is 1.4.
            if (splash > 0) v.Sphere(new Vector3(0, 0, -length * 0.5f), width * 1.2f, Palette.Warning.WithAlpha(0.7f));
            var b = o.AddComponent<Bullet>();
            b.typeTarget = TypeTarget.Zombie;
            b.speed = speed;
            b.explosionRadius = splash;
            if (splash > 0) b.impactEffect = ProjectileTemplates.MortarBlast;
            else b.impactEffect = ProjectileTemplates.HitSpark;
            // Thin shots are raised to a minimum of 0.35: 0.3 and 0.22 become 0.35, while the
            // shell's 0.7 and the rocket's 0.4 stay as they are.
            ProjectileTemplates.AddBody(o, Math.Max(0.35f, width));
        });
    }

    // ---- bodies -------------------------------------------------------------------------------

    /// <summary>The shared soldier: boots, legs, torso with belt, head, arms forward.</summary>
    private static void Infantry(Visual v, Color uniform, float bulk = 1f, bool slim = false, bool bareArms = false, float tall = 1f)
    {
        // Slim replaces bulk instead of multiplying it, so a slim soldier is 0.85 wide whatever
        // bulk is passed.
        float b = slim ? 0.85f : bulk, t = tall;
        var pants = uniform.Scale(0.7f);
        // Centre and height scale together, which keeps the feet at y = 0. With tall 1.2 the legs
        // reach from 0 to 1.2 and the torso from 1.2 to 2.4, so no gap opens. The spacing of 0.24
        // stays fixed, so legs begin to overlap above a bulk of 1.5.
        v.Box(new Vector3(-0.24f, 0.5f * t, 0), new Vector3(0.32f * b, 1.0f * t, 0.38f), pants);
        v.Box(new Vector3(0.24f, 0.5f * t, 0), new Vector3(0.32f * b, 1.0f * t, 0.38f), pants);
        // Boots ignore tall, since they rest on the ground at any body height.
        v.Box(new Vector3(-0.24f, 0.1f, 0.06f), new Vector3(0.36f * b, 0.2f, 0.5f), C("#2A2420"));
        v.Box(new Vector3(0.24f, 0.1f, 0.06f), new Vector3(0.36f * b, 0.2f, 0.5f), C("#2A2420"));
        v.Box(new Vector3(0, 1.5f * t, 0), new Vector3(0.95f * b, 1.0f * t, 0.55f * b), uniform);
        v.Box(new Vector3(0, 1.05f * t, 0), new Vector3(0.98f * b, 0.14f, 0.58f * b), Palette.Wood.Scale(0.8f));
        v.Sphere(new Vector3(0, 2.3f * t, 0), 0.6f * t, Palette.Skin);
        var arm = bareArms ? Palette.Skin : uniform;
        // Keeps the arms touching the torso as it widens. At bulk 1 the arm centre is 0.58 and its
        // inner edge 0.46, just inside the torso's side at 0.475.
        float x = 0.5f * b + 0.08f;
        v.Box(new Vector3(-x, 1.55f * t, 0.3f), new Vector3(0.24f, 0.24f, 0.75f), arm);
        v.Box(new Vector3(x, 1.55f * t, 0.3f), new Vector3(0.24f, 0.24f, 0.75f), arm);
    }

    /// <summary>
    /// Pass the same tall value as Infantry got, because the head height is scaled by it there and
    /// the helmet is placed without looking at the body.
    /// </summary>
    private static void Helmet(Visual v, Color c, float tall = 1f)
    {
        v.Cylinder(new Vector3(0, 2.5f * tall, 0), 0.72f * tall, 0.32f, c);
        v.Box(new Vector3(0, 2.38f * tall, 0.05f), new Vector3(0.8f * tall, 0.06f, 0.8f * tall), c.Scale(0.85f));
    }

    /// <summary>
    /// The gun starts at z 0.2 and grows forward only, ending at 0.2 + length. It takes no bulk or
    /// tall, so it fits a body of normal height.
    /// </summary>
    private static void Rifle(Visual v, float length)
    {
        v.Box(new Vector3(0.3f, 1.45f, 0.2f + length / 2), new Vector3(0.14f, 0.18f, length), GunMetal);
        v.Box(new Vector3(0.3f, 1.35f, 0.1f), new Vector3(0.12f, 0.24f, 0.4f), Palette.Wood);
    }

    /// <summary>
    /// A quarter turn about Z lays the axle along X. The diameter is d and the tyre 0.4 wide, so a
    /// wheel touches the ground when its centre is at d / 2, as with the buggy's 0.55 for 1.1.
    /// </summary>
    private static void Wheel(Visual v, Vector3 at, float d) =>
        v.Add(ShapeKind.Cylinder, at, new Vector3(d, 0.4f, d), C("#1E1E1E"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));

    private static void Buggy(Visual v)
    {
        v.Box(new Vector3(0, 0.8f, 0), new Vector3(2.0f, 0.5f, 3.2f), Vehicle);
        v.Box(new Vector3(0, 1.1f, 1.25f), new Vector3(1.9f, 0.3f, 0.7f), VehicleDark);
        foreach (float x in new[] { -1.1f, 1.1f })
            foreach (float z in new[] { -1.1f, 1.1f }) Wheel(v, new Vector3(x, 0.55f, z), 1.1f);
        // Roll cage, gunner and a mounted gun.
        v.Box(new Vector3(-0.85f, 1.7f, -0.2f), new Vector3(0.1f, 1.3f, 0.1f), GunMetal);
        v.Box(new Vector3(0.85f, 1.7f, -0.2f), new Vector3(0.1f, 1.3f, 0.1f), GunMetal);
        v.Box(new Vector3(0, 2.35f, -0.2f), new Vector3(1.8f, 0.1f, 0.1f), GunMetal);
        v.Box(new Vector3(0, 1.45f, -0.4f), new Vector3(0.7f, 0.8f, 0.5f), Uniform);
        v.Sphere(new Vector3(0, 2.05f, -0.4f), 0.5f, Palette.Skin);
        v.Cylinder(new Vector3(0, 2.25f, -0.4f), 0.56f, 0.22f, UniformDark);
        v.Box(new Vector3(0, 2.0f, 0.7f), new Vector3(0.2f, 0.2f, 1.4f), GunMetal);
    }

    private static void Tank(Visual v)
    {
        v.Box(new Vector3(-1.35f, 0.55f, 0), new Vector3(0.8f, 1.1f, 4.2f), C("#2A2A2A"));
        v.Box(new Vector3(1.35f, 0.55f, 0), new Vector3(0.8f, 1.1f, 4.2f), C("#2A2A2A"));
        v.Box(new Vector3(0, 1.0f, 0), new Vector3(2.4f, 0.9f, 4.0f), Vehicle);
        v.Box(new Vector3(0, 1.9f, -0.2f), new Vector3(1.8f, 0.8f, 2.0f), VehicleDark);
        // Centred at z 2.1 with length 2.6, the barrel ends at 3.4, and type 9's Muzzle lies
        // beyond it at z 4.
        v.Add(ShapeKind.Cylinder, new Vector3(0, 2.0f, 2.1f), new Vector3(0.32f, 2.6f, 0.32f), GunMetal, AlongZ);
        v.Cylinder(new Vector3(0.5f, 2.4f, -0.6f), 0.5f, 0.3f, GunMetal);
        v.Box(new Vector3(0, 1.48f, 1.9f), new Vector3(1.2f, 0.06f, 0.3f), Palette.Gold);
    }

    private static void Mech(Visual v)
    {
        // Two thick legs, a cockpit and cannon arms.
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            v.Box(new Vector3(x, 1.1f, 0), new Vector3(0.6f, 2.2f, 0.7f), VehicleDark);
            v.Box(new Vector3(x, 0.15f, 0.2f), new Vector3(0.9f, 0.3f, 1.3f), GunMetal);
        }
        v.Box(new Vector3(0, 3.0f, 0), new Vector3(2.2f, 1.6f, 1.8f), Vehicle);
        v.Box(new Vector3(0, 3.3f, 0.92f), new Vector3(1.2f, 0.4f, 0.06f), Visor);
        foreach (float x in new[] { -1.4f, 1.4f })
        {
            v.Box(new Vector3(x, 3.1f, 0.4f), new Vector3(0.6f, 0.6f, 1.2f), VehicleDark);
            // Both arms get a cannon ending at z 1.5 + 0.7 = 2.2, but type 17 has a single Muzzle
            // at x 1.4, so the fire point is in front of the +x one.
            v.Add(ShapeKind.Cylinder, new Vector3(x, 3.2f, 1.5f), new Vector3(0.3f, 1.4f, 0.3f), GunMetal, AlongZ);
        }
        v.Box(new Vector3(0, 4.0f, -0.6f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Danger);
    }

    private static void Drone(Visual v)
    {
        v.Box(Vector3.Zero, new Vector3(0.8f, 0.3f, 0.8f), C("#DDE4E8"));
        v.Sphere(new Vector3(0, -0.2f, 0.3f), 0.35f, Color.Black);
        v.Sphere(new Vector3(0, -0.2f, 0.45f), 0.14f, Palette.Danger);
        foreach (float x in new[] { -0.75f, 0.75f })
            foreach (float z in new[] { -0.75f, 0.75f })
            {
                // Each arm sits halfway between the body and its rotor and is 0.12 + 0.75 * 0.8 =
                // 0.72 long. The sign of x * z gives diagonally opposite arms the same angle, so
                // together they form a cross.
                v.Box(new Vector3(x / 2, 0, z / 2), new Vector3(0.12f, 0.08f, 0.12f) + new Vector3(MathF.Abs(x) * 0.8f, 0, 0), GunMetal, x * z > 0 ? 45 : -45);
                v.Cylinder(new Vector3(x, 0.15f, z), 0.7f, 0.04f, Palette.Player.WithAlpha(0.6f));
            }
    }

    private static void Chopper(Visual v)
    {
        v.Capsule(new Vector3(0, 0, 0.3f), 1.6f, 3.2f, Vehicle);
        v.Box(new Vector3(0, 0.2f, 1.3f), new Vector3(1.2f, 0.7f, 0.6f), Visor.WithAlpha(0.85f));
        v.Box(new Vector3(0, 0.3f, -2.4f), new Vector3(0.3f, 0.4f, 3.0f), VehicleDark);
        v.Box(new Vector3(0, 0.9f, -3.8f), new Vector3(0.1f, 1.0f, 0.6f), VehicleDark);
        v.Cylinder(new Vector3(0, 1.15f, 0.2f), 5.0f, 0.04f, Palette.Stone.WithAlpha(0.35f));
        v.Cylinder(new Vector3(0, 1.0f, 0.2f), 0.3f, 0.3f, GunMetal);
        foreach (float x in new[] { -0.95f, 0.95f })
            v.Add(ShapeKind.Cylinder, new Vector3(x, -0.2f, 0.8f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Danger, AlongZ);
        v.Box(new Vector3(-0.6f, -0.95f, 0), new Vector3(0.08f, 0.08f, 2.4f), GunMetal);
        v.Box(new Vector3(0.6f, -0.95f, 0), new Vector3(0.08f, 0.08f, 2.4f), GunMetal);
    }

    private static void Jet(Visual v)
    {
        v.Add(ShapeKind.Capsule, Vector3.Zero, new Vector3(0.9f, 5.2f, 0.9f), C("#9AA5B1"), AlongZ);
        // The turn sends the cone's +Y end forward. It is centred at z 3.0 with length 1.2 and so
        // ends at 3.6, with type 19's Muzzle at 3.5.
        v.Add(ShapeKind.Cone, new Vector3(0, 0, 3.0f), new Vector3(0.9f, 1.2f, 0.9f), C("#9AA5B1"), AlongZ);
        v.Box(new Vector3(0, 0.35f, 1.2f), new Vector3(0.5f, 0.35f, 1.2f), Visor.WithAlpha(0.85f));
        v.Box(new Vector3(0, -0.05f, -0.2f), new Vector3(5.4f, 0.12f, 1.6f), C("#7D8894"));
        v.Box(new Vector3(0, 0.1f, -2.3f), new Vector3(2.2f, 0.1f, 0.8f), C("#7D8894"));
        v.Box(new Vector3(0, 0.7f, -2.3f), new Vector3(0.1f, 1.1f, 0.8f), C("#7D8894"));
        v.Sphere(new Vector3(0, 0, -2.7f), 0.55f, Palette.Warning);
        foreach (float x in new[] { -1.6f, 1.6f })
            v.Add(ShapeKind.Cylinder, new Vector3(x, -0.3f, -0.1f), new Vector3(0.24f, 1.0f, 0.24f), Palette.Danger, AlongZ);
        v.Box(new Vector3(0, 0.02f, 0.6f), new Vector3(0.95f, 0.04f, 0.3f), Palette.Player);
    }
}

/// <summary>Walking bob of a soldier's model (a hover for flyers), driven by its agent.</summary>
public sealed class SoldierMotion : Behaviour
{
    public bool Flying;
    private NavAgent? agent;
    /// <summary>
    /// The model's local position at Start. Update writes rest plus the bob each frame, so any
    /// other change to that position after Start is lost.
    /// </summary>
    private Vector3 rest;
    private float phase;

    public override void Start()
    {
        // Without a parent or an agent this stays null, and a walker is then treated as standing
        // still.
        agent = Owner.Parent?.GetComponent<NavAgent>();
        rest = Transform.LocalPosition;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        bool moving = agent != null && agent.IsMoving;
        // The phase is an angle in radians. Flyers advance at 3 per second whether they move or
        // not, one hover cycle in about 2.1 s; walkers advance at 12 while moving, and the phase
        // freezes when they stop.
        phase += dt * (Flying ? 3f : moving ? 12f : 0f);
        // Flyers swing 0.3 both ways. For walkers Abs turns the wave into hops that never dip
        // below the rest height: one hop of up to 0.15 about every 0.26 s (pi / 12). A walker that
        // stops drops to 0 at once.
        float y = Flying ? MathF.Sin(phase) * 0.3f : moving ? MathF.Abs(MathF.Sin(phase)) * 0.15f : 0;
        Transform.LocalPosition = rest + new Vector3(0, y, 0);
    }
}

/// <summary>Keeps a soldier's bar on its health (a heal past the maximum shows full).</summary>
public sealed class SoldierBar : Behaviour
{
    public WorldBar? Bar;
    private Soldier? soldier;

    public override void Start() => soldier = Owner.Parent?.GetComponent<Soldier>();

    public override void LateUpdate()
    {
        if (Bar == null || soldier == null) return;
        // The check on MaxHealth avoids dividing by zero and shows an empty bar until a maximum is
        // set. The clamp turns 150 of 100 into 1 and a health below zero into 0.
        Bar.Fill = soldier.MaxHealth > 0 ? Math.Clamp(soldier.health / soldier.MaxHealth, 0, 1) : 0;
    }
}

/// <summary>The grenadier's grenade: flies under gravity and bursts where it lands (or after 2 s).</summary>
public sealed class SoldierGrenade : Behaviour
{
    /// <summary>
    /// Damage and radius are defaults that whoever creates the grenade can change before it bursts.
    /// </summary>
    public float damage = 40;
    public float radius = 10;
    private float age;
    private bool done;

    public override void Update()
    {
        age += Time.DeltaTime;
        // Waits while the grenade is above 0.4 and younger than 2 s; either limit ends the flight.
        // The height is the world Y, not the distance to whatever lies below, so on raised ground
        // it is the timer that sets it off.
        if (done || (Position.Y > 0.4f && age < 2f)) return;
        // Set before any effect, so a further Update before the object is gone cannot deal the
        // damage twice.
        done = true;
        // The overlap query returns colliders, not objects. The set lets an enemy with several
        // colliders on it take the damage once.
        var hit = new HashSet<SceneObject>();
        var cols = new List<Collider>();
        World.Physics.OverlapSphere(Position, radius, cols);
        foreach (var c in cols)
        {
            var o = c.Owner;
            // The tag is tested first, so the set holds enemies only. Only the collider's own
            // object is checked, not its parents.
            if (o.Tag != Tags.Enemy || !hit.Add(o)) continue;
            // Everyone in range takes the full amount, with no falloff towards the edge.
            o.GetComponent<Enemy>()?.TakeDamage(damage, false);
        }
        // The marker is put at y 0.2 near the ground even when the timer ran out in mid-air.
        StatusMarkers.At(World, StatusMarkers.Boom, new Vector3(Position.X, 0.2f, Position.Z), 2f);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Explosion);
        Destroy(Owner);
    }
}

/*
 * Turns one static table of zombie kinds into engine templates and spawns zombies from them.
 * Register walks the table and ties each kind's path to a builder, then adds the boss's split
 * half, the caged specimen, the icons, the shots and the pickups; it has to run before Spawn can
 * find a path. When an instance is made, Build fills the bare object from its table row:
 * components, a child model drawn by BuildBody, muzzle and health bar. The icons and the specimen
 * draw through BuildBody as well, so a change to a body shows in all three places.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// The zombie templates: "Zombie/Zombie" + id for the fifteen kinds (the id is also the ability),
/// "Zombie/MiniBoss" + 15..19, "Zombie/Boss" + 20..24, "Zombie/Zombie00" (what a boss splits
/// into), "Zombie/ZombieNuke" (the caged specimen of the secret lab), the zombies' projectiles and
/// stand-in pickups. Each kind has its own silhouette: ordinary zombies are green and man-sized,
/// mini-bosses half again as big with a purple sash and horn, bosses twice as big with a gold
/// crown and purple cape.
/// </summary>
public static class ZombieTemplates
{
    /// <summary>
    /// A row's Bullet names one of these four shot paths, and Register gives each its template; a
    /// new shot needs both the constant and a RegisterShot call.
    /// </summary>
    public const string Spit = "Bullet/ZombieSpit";
    public const string Acid = "Bullet/ZombieAcid";
    public const string Web = "Bullet/ZombieWeb";
    public const string Bolt = "Bullet/ZombieBolt";
    public const string Nuke = "Zombie/ZombieNuke";
    /// <summary>
    /// The Splitter ability spawns two of these when a zombie flagged Boss dies. The path has no
    /// row in Kinds, so it is absent from ZombiePaths and from the pool.
    /// </summary>
    public const string BossSplit = "Zombie/Zombie00";

    /// <summary>
    /// Chosen by row, the tier decides the path prefix, the Enemy flags, the body marks, the icon
    /// backdrop, the bar style and whether a boss skill is attached.
    /// </summary>
    private enum Tier { Zombie, MiniBoss, Boss }

    /// <summary>What sets one kind apart: size, build, colours, attack and template values.</summary>
    private sealed record Kind(int Id, Tier Tier, float Scale, float Speed, Color Skin, Color Cloth)
    {
        /// <summary>
        /// Attack and Bullet are independent: kinds 3 and 13 stay Melee yet carry a bullet, because
        /// their abilities call Shoot themselves.
        /// </summary>
        public AttackRange Attack { get; init; } = AttackRange.Melee;
        /// <summary>
        /// Null means the zombie gets no FirePoint child and its bulletPrefab stays null.
        /// </summary>
        public string? Bullet { get; init; }
        /// <summary>
        /// Widens the torso, moves the arms outward and, above 1.25, widens the collider; height is
        /// unaffected.
        /// </summary>
        public float Bulk { get; init; } = 1f;
        /// <summary>
        /// 0 is the basic stance; larger values lower the head and push it forward, and tilt the
        /// torso. The collider and HeightOf ignore it.
        /// </summary>
        public float Hunch { get; init; }
        public bool Aoe { get; init; }
        public bool Respawn { get; init; }
        public float FireRate { get; init; } = 1f;
        /// <summary>
        /// Receives the visual and the kind's scale. Positions and sizes must be multiplied by that
        /// scale inside the delegate, since BuildBody does not do it afterwards. It also runs for
        /// icons, where the visual has no scene object, so it should just add parts.
        /// </summary>
        public Action<Visual, float>? Extras { get; init; }
    }

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Static fields are initialised from top to bottom, and the Kinds rows read these colours
    /// while they are built, so the colours must stay above the table.
    /// </summary>
    private static readonly Color Bone = C("#E6DDC8");
    private static readonly Color Eye = Palette.Danger;
    private static readonly Color Rag = C("#6B5A4A");
    private static readonly Color Acidic = C("#B6E05A");

    /// <summary>
    /// Row order matters: the index equals the id, and Kinds[0] and Kinds[8] are fetched by index
    /// for the split half and the specimen. Offsets are written for scale 1, with the feet at y = 0
    /// and the front towards +Z.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new(0, Tier.Zombie, 1f, 8, Palette.Zombie, Rag),
        new(1, Tier.Zombie, 1f, 8, Acidic, C("#7D6B3C")) { Attack = AttackRange.Shoot, Bullet = Spit, Extras = (v, s) =>
            v.Sphere(new Vector3(0, 2.0f, 0.35f) * s, 0.75f * s, Palette.Warning) },
        new(2, Tier.Zombie, 0.95f, 10, Palette.Zombie.Scale(1.1f), C("#4A4A52")) { Hunch = 0.5f, Extras = (v, s) =>
        {
            // Three spikes down the back: before scaling they sit at heights 1.95, 1.65 and 1.35,
            // all at z = -0.4.
            for (int i = 0; i < 3; i++) v.Cone(new Vector3(0, 1.95f - i * 0.3f, -0.4f) * s, 0.25f * s, 0.5f * s, Bone);
        } },
        new(3, Tier.Zombie, 1.05f, 8, Palette.Zombie, Palette.PlayerDark) { Bullet = Bolt, Bulk = 1.15f, Extras = (v, s) =>
        {
            v.Box(new Vector3(0, 1.6f, 0.33f) * s, new Vector3(0.18f, 0.5f, 0.05f) * s, Palette.Gold, 25);
            v.Sphere(new Vector3(0.6f, 2.05f, 0) * s, 0.35f * s, Palette.Gold);
            v.Sphere(new Vector3(-0.6f, 2.05f, 0) * s, 0.35f * s, Palette.Gold);
        } },
        new(4, Tier.Zombie, 0.85f, 9, Palette.ZombieDark, C("#3A3A40")) { Hunch = 0.7f, Extras = (v, s) =>
            v.Cone(new Vector3(0, 2.45f, 0) * s, 0.85f * s, 0.7f * s, C("#3A3A40")) },
        new(5, Tier.Zombie, 1.25f, 6, Palette.ZombieDark, Palette.Wood) { Bulk = 1.6f, Extras = (v, s) =>
        {
            v.Sphere(new Vector3(0, 1.5f, 0.1f) * s, 1.5f * s, Palette.ZombieDark);
            foreach (var p in new[] { new Vector3(0.5f, 1.8f, 0.55f), new Vector3(-0.4f, 1.3f, 0.6f), new Vector3(0.1f, 1.1f, 0.7f), new Vector3(-0.6f, 1.9f, 0.3f) })
                v.Sphere(p * s, 0.3f * s, Palette.Warning);
        } },
        new(6, Tier.Zombie, 1.1f, 7, Palette.Zombie, C("#55603A")) { Attack = AttackRange.Shoot, Bullet = Acid, Bulk = 1.2f, Extras = (v, s) =>
        {
            v.Box(new Vector3(0.7f, 2.4f, 0.1f) * s, new Vector3(0.3f, 0.9f, 0.3f) * s, Palette.Zombie);
            v.Sphere(new Vector3(0.7f, 3.0f, 0.1f) * s, 0.7f * s, Acidic);
        } },
        new(7, Tier.Zombie, 1f, 8, Palette.Zombie, C("#6C3E7A")) { Extras = (v, s) =>
        {
            v.Sphere(new Vector3(0, 2.3f, 0.18f) * s, 0.62f * s, Bone);
            v.Cylinder(new Vector3(-0.75f, 1.5f, 0.3f) * s, 0.12f * s, 2.6f * s, Palette.Wood);
            v.Sphere(new Vector3(-0.75f, 2.9f, 0.3f) * s, 0.45f * s, Palette.Health);
        } },
        new(8, Tier.Zombie, 1.15f, 8, C("#A7B85A"), Rag) { Bulk = 1.4f, Extras = (v, s) =>
        {
            v.Sphere(new Vector3(0, 1.45f, 0.15f) * s, 1.55f * s, C("#A7B85A"));
            v.Sphere(new Vector3(0, 1.45f, 0.75f) * s, 0.7f * s, Palette.Danger);
            v.Cylinder(new Vector3(0, 2.9f, 0) * s, 0.08f * s, 0.5f * s, Palette.Grey);
            v.Sphere(new Vector3(0, 3.15f, 0) * s, 0.2f * s, Palette.Warning);
        } },
        new(9, Tier.Zombie, 1f, 8, Palette.Zombie, C("#5A5160")) { Attack = AttackRange.Shoot, Bullet = Web, Extras = (v, s) =>
        {
            v.Sphere(new Vector3(0, 1.7f, -0.55f) * s, 0.9f * s, Bone);
            v.Box(new Vector3(0.62f, 1.35f, 0.35f) * s, new Vector3(0.18f, 0.18f, 0.8f) * s, Palette.ZombieDark);
            v.Box(new Vector3(-0.62f, 1.35f, 0.35f) * s, new Vector3(0.18f, 0.18f, 0.8f) * s, Palette.ZombieDark);
        } },
        new(10, Tier.Zombie, 1.1f, 8, Palette.Zombie, Palette.Metal) { Attack = AttackRange.Shoot, Bullet = Bolt, Bulk = 1.15f, Extras = (v, s) =>
        {
            v.Cylinder(new Vector3(0, 2.55f, 0) * s, 0.8f * s, 0.35f * s, Palette.Metal);
            v.Box(new Vector3(0.6f, 2.05f, 0) * s, new Vector3(0.5f, 0.25f, 0.6f) * s, Palette.Metal);
            v.Box(new Vector3(-0.6f, 2.05f, 0) * s, new Vector3(0.5f, 0.25f, 0.6f) * s, Palette.Metal);
            v.Cylinder(new Vector3(0.62f, 1.75f, 0.9f) * s, 0.2f * s, 0.5f * s, Palette.Grey);
        } },
        new(11, Tier.Zombie, 1f, 9, Bone, C("#3C3346")) { Respawn = true, Extras = (v, s) =>
        {
            // Rib bars at heights 1.3, 1.55 and 1.8 before scaling, placed at z = 0.32 so that
            // they show in front of the torso.
            for (int i = 0; i < 3; i++) v.Box(new Vector3(0, 1.3f + i * 0.25f, 0.32f) * s, new Vector3(0.8f, 0.07f, 0.05f) * s, C("#3C3346"));
            v.Sphere(new Vector3(0.15f, 2.35f, 0.4f) * s, 0.16f * s, Palette.Boss);
            v.Sphere(new Vector3(-0.15f, 2.35f, 0.4f) * s, 0.16f * s, Palette.Boss);
        } },
        new(12, Tier.Zombie, 1f, 9, Palette.Zombie, Palette.Dirt) { Hunch = 0.3f, Extras = (v, s) =>
        {
            v.Cylinder(new Vector3(0, 2.62f, 0) * s, 0.78f * s, 0.25f * s, Palette.Warning);
            v.Sphere(new Vector3(0, 2.65f, 0.4f) * s, 0.2f * s, Palette.Gold);
            v.Cone(new Vector3(0.62f, 1.75f, 1.0f) * s, 0.35f * s, 0.6f * s, Palette.Grey);
            v.Cone(new Vector3(-0.62f, 1.75f, 1.0f) * s, 0.35f * s, 0.6f * s, Palette.Grey);
        } },
        new(13, Tier.Zombie, 1.15f, 8, Palette.Zombie, C("#7A4E3A")) { Bullet = Spit, Bulk = 1.3f, Extras = (v, s) =>
        {
            v.Sphere(new Vector3(0.35f, 2.3f, 0.05f) * s, 0.6f * s, Palette.Zombie);
            v.Sphere(new Vector3(-0.35f, 2.3f, 0.05f) * s, 0.6f * s, Palette.ZombieDark);
            v.Box(new Vector3(0, 1.6f, 0.34f) * s, new Vector3(0.06f, 1.1f, 0.05f) * s, Palette.Danger);
        } },
        new(14, Tier.Zombie, 1.05f, 8, C("#9BB07A"), C("#7A2E36")) { Attack = AttackRange.Shoot, Bullet = Spit, Extras = (v, s) =>
        {
            // The quarter turn about X takes the cone's Y axis to Z, so its 0.8 length sticks out
            // of the face instead of standing upright.
            v.Add(ShapeKind.Cone, new Vector3(0, 2.2f, 0.6f) * s, new Vector3(0.25f, 0.8f, 0.25f) * s, Palette.Danger,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
            v.Sphere(new Vector3(0.3f, 1.8f, 0.33f) * s, 0.22f * s, Palette.Danger);
            v.Sphere(new Vector3(-0.25f, 1.4f, 0.33f) * s, 0.18f * s, Palette.Danger);
        } },

        // Mini-bosses.
        new(15, Tier.MiniBoss, 1.6f, 9, Palette.ZombieDark, C("#8E2F2A")) { Bulk = 1.2f, Extras = (v, s) =>
            v.Box(new Vector3(0.85f, 1.6f, 0.9f) * s, new Vector3(0.1f, 0.8f, 0.6f) * s, Palette.Metal) },
        new(16, Tier.MiniBoss, 1.5f, 8, Acidic, C("#4A3A5A")) { Attack = AttackRange.Shoot, Bullet = Bolt, Extras = (v, s) =>
            v.Sphere(new Vector3(0, 2.2f, 0.42f) * s, 0.45f * s, C("#2A1A1A")) },
        new(17, Tier.MiniBoss, 1.75f, 7, Palette.ZombieDark, Palette.Stone) { Bulk = 1.5f, Aoe = true, Extras = (v, s) =>
        {
            v.Box(new Vector3(0.75f, 1.2f, 0.7f) * s, new Vector3(0.6f, 0.6f, 0.6f) * s, Palette.ZombieDark);
            v.Box(new Vector3(-0.75f, 1.2f, 0.7f) * s, new Vector3(0.6f, 0.6f, 0.6f) * s, Palette.ZombieDark);
        } },
        new(18, Tier.MiniBoss, 1.65f, 8, C("#9BB07A"), C("#4E5A3A")) { Bulk = 1.3f, Aoe = true, Extras = (v, s) =>
        {
            v.Cylinder(new Vector3(0.25f, 1.7f, -0.5f) * s, 0.35f * s, 1.0f * s, Acidic);
            v.Cylinder(new Vector3(-0.25f, 1.7f, -0.5f) * s, 0.35f * s, 1.0f * s, Acidic);
        } },
        new(19, Tier.MiniBoss, 1.5f, 14, Palette.ZombieDark, C("#2E2E36")) { Hunch = 0.6f, Extras = (v, s) =>
        {
            v.Cone(new Vector3(0.62f, 1.75f, 1.05f) * s, 0.3f * s, 0.7f * s, Bone);
            v.Cone(new Vector3(-0.62f, 1.75f, 1.05f) * s, 0.3f * s, 0.7f * s, Bone);
        } },

        // Bosses.
        new(20, Tier.Boss, 2.2f, 8, Palette.ZombieDark, Palette.Boss) { Bulk = 1.8f, Hunch = 0.9f, Extras = (v, s) =>
        {
            // Three pairs of limbs at z = 0.6, 0 and -0.6. The right and left boxes take opposite
            // angles, 20 and -20, so that each pair mirrors.
            for (int i = 0; i < 3; i++)
            {
                v.Box(new Vector3(0.9f, 0.6f, 0.6f - i * 0.6f) * s, new Vector3(1.2f, 0.15f, 0.15f) * s, Palette.ZombieDark, 20);
                v.Box(new Vector3(-0.9f, 0.6f, 0.6f - i * 0.6f) * s, new Vector3(1.2f, 0.15f, 0.15f) * s, Palette.ZombieDark, -20);
            }
        } },
        new(21, Tier.Boss, 2.2f, 10, Palette.Zombie, Palette.Boss) { Extras = (v, s) =>
        {
            v.Box(new Vector3(0.75f, 1.75f, 1.2f) * s, new Vector3(0.06f, 0.12f, 1.0f) * s, Palette.Stone);
            v.Box(new Vector3(-0.75f, 1.75f, 1.2f) * s, new Vector3(0.06f, 0.12f, 1.0f) * s, Palette.Stone);
        } },
        new(22, Tier.Boss, 2.3f, 12, Palette.Zombie.Scale(1.1f), Palette.Boss) { Hunch = 0.4f, Extras = (v, s) =>
        {
            v.Box(new Vector3(0.28f, 0.55f, 0) * s, new Vector3(0.5f, 1.1f, 0.55f) * s, Palette.ZombieDark);
            v.Box(new Vector3(-0.28f, 0.55f, 0) * s, new Vector3(0.5f, 1.1f, 0.55f) * s, Palette.ZombieDark);
        } },
        new(23, Tier.Boss, 2.5f, 9, Palette.Zombie, Palette.Boss) { Bulk = 1.3f },
        new(24, Tier.Boss, 2.9f, 7, Palette.ZombieDark, Palette.Boss) { Bulk = 1.6f, Aoe = true, Extras = (v, s) =>
        {
            // A negative turn about Z tips the horn at +X outwards, and the positive one does the
            // same at -X. Swapping the signs would cross the horns over the head.
            v.Add(ShapeKind.Cone, new Vector3(0.35f, 2.7f, 0) * s, new Vector3(0.25f, 0.6f, 0.25f) * s, Bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f));
            v.Add(ShapeKind.Cone, new Vector3(-0.35f, 2.7f, 0) * s, new Vector3(0.25f, 0.6f, 0.25f) * s, Bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f));
        } },
    };

    /// <summary>
    /// Registration, ZombiePaths and the pooled set all get their strings here, so a path used for
    /// spawning matches the one registered as long as callers build it through the same DataAssets
    /// helpers.
    /// </summary>
    private static string PathOf(Kind k) => k.Tier switch
    {
        Tier.MiniBoss => DataAssets.MiniBossTemplate(k.Id),
        Tier.Boss => DataAssets.BossTemplate(k.Id),
        _ => DataAssets.ZombieTemplate(k.Id),
    };

    /// <summary>
    /// Yields 25 paths in id order, computed afresh on each enumeration. The split half and the
    /// caged specimen are not among them.
    /// </summary>
    public static IEnumerable<string> ZombiePaths => Kinds.Select(PathOf);

    /// <summary>Seconds of game time a fallen pooled zombie rests before it walks again: long past
    /// the half-second searches of towers, soldiers and skills, so none still holds it as its target.</summary>
    public const float PoolRest = 3f;

    /// <summary>
    /// Must stay below Kinds, which would still be null if this initialiser ran first. It holds the
    /// paths of ids 0 to 14, so IsPooled answers false for any other string, the split half's
    /// included.
    /// </summary>
    private static readonly HashSet<string> pooledPaths = Kinds.Where(k => k.Tier == Tier.Zombie).Select(PathOf).ToHashSet();

    /// <summary>The ordinary kinds come from the pool (a wave replaces them all the time); bosses and
    /// mini-bosses, rare and carrying their skills, are made new.</summary>
    public static bool IsPooled(string path) => pooledPaths.Contains(path);

    /// <summary>A zombie of the template at a point with no parent: a kept one revived as new for the
    /// ordinary kinds, otherwise a new instance.</summary>
    public static SceneObject Spawn(World w, string path, Vector3 at, Quaternion rotation) =>
        IsPooled(path) ? w.Pools.Take(path, at, rotation, PoolRest) : w.Instantiate(path, at, rotation);

    /// <summary>
    /// Registers builders rather than zombies: each lambda captures its row and the shared clips,
    /// and needs the new object as its argument to do any work.
    /// </summary>
    public static void Register(Engine e)
    {
        var a = e.Assets;
        var clips = ModelClips();
        foreach (var k in Kinds)
        {
            var kind = k;
            a.RegisterTemplate(PathOf(kind), o => Build(o, kind, clips));
        }
        // The copy leaves row 0 unchanged and keeps its id and Zombie tier. A half is therefore
        // larger and boss-coloured, but counts as an ordinary zombie: no Boss flag, no boss skill,
        // and no Splitter ability to divide it again.
        var split = Kinds[0] with { Scale = 1.3f, Skin = Palette.ZombieDark, Cloth = Palette.Boss };
        a.RegisterTemplate(BossSplit, o => Build(o, split, clips));
        a.RegisterTemplate(Nuke, BuildNukeSpecimen);
        RegisterIcons(a);
        RegisterShot(a, Spit, Palette.Warning, 0.5f, 40);
        RegisterShot(a, Acid, Acidic, 0.8f, 30);
        RegisterShot(a, Web, Bone, 0.6f, 35);
        RegisterShot(a, Bolt, Palette.Boss, 0.55f, 45);
        RegisterPickups(a);
    }

    /// <summary>
    /// Builds the template shared by the zombies' shots; colour, size and speed are what differ.
    /// Damage and effects such as Stun or Walk are not set here, as abilities change them on the
    /// individual bullet in OnShot.
    /// </summary>
    private static void RegisterShot(AssetRegistry a, string path, Color color, float size, float speed)
    {
        a.RegisterTemplate(path, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Sphere(Vector3.Zero, size, color);
            // A fainter, smaller ball behind the first makes a short tail, as the front is +Z. For
            // size 0.5 it is 0.3 across and sits at z = -0.3.
            v.Sphere(new Vector3(0, 0, -size * 0.6f), size * 0.6f, color.WithAlpha(0.6f));
            var b = o.AddComponent<Bullet>();
            // Aims the shot at the soldiers' side; without it the bullet would keep whatever
            // target type Bullet starts with.
            b.typeTarget = TypeTarget.Soldier;
            b.speed = speed;
            // The floor keeps small shots from getting too small a body. With the present sizes,
            // 0.5 to 0.8, half the size is at most 0.4, so all four shots end up with 0.4.
            ProjectileTemplates.AddBody(o, Math.Max(0.4f, size * 0.5f));
        });
    }

    private static void RegisterPickups(AssetRegistry a)
    {
        // Upright coin: a gold disc with a darker rim and a raised centre, with a soft glow.
        a.RegisterTemplate(Enemy.PickupCoin, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            // A cylinder's thickness runs along Y; a quarter turn about X lays it along Z, so the
            // coin stands on its edge.
            var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            v.Add(ShapeKind.Cylinder, Vector3.Zero, new Vector3(1.5f, 0.22f, 1.5f), Palette.Gold.Scale(0.8f), upright);
            // Thickness grows towards the middle so that each layer shows on both faces: the rim
            // is 0.22 deep, this disc 0.3 and the centre box 0.36, leaving steps of 0.04 and 0.03
            // a side.
            v.Add(ShapeKind.Cylinder, Vector3.Zero, new Vector3(1.15f, 0.3f, 1.15f), Palette.Gold, upright);
            v.Add(ShapeKind.Box, Vector3.Zero, new Vector3(0.25f, 0.6f, 0.36f), Palette.Gold.Scale(1.15f));
            Fx.Spawn(o, EffectKind.Aura, Palette.Gold.WithAlpha(0.5f), 2.2f, 1f, FxEnd.Loop);
            var d = o.AddComponent<ItemDrop>();
            // Set for the coin alone; the crystal and the heal leave Item at its default.
            d.Item = false;
            ItemDrop.AddColumn(o);
        });
        // Experience crystal: two cyan cones point to point.
        a.RegisterTemplate(Enemy.PickupExp, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Cone(new Vector3(0, 0.45f, 0), 1.0f, 0.9f, ItemDrop.ExpColor);
            // The half turn about X flips the second cone, making it the mirror image of the
            // first. Each is 0.9 tall and centred 0.45 from the middle, so they meet at y = 0.
            v.Add(ShapeKind.Cone, new Vector3(0, -0.45f, 0), new Vector3(1.0f, 0.9f, 1.0f), ItemDrop.ExpColor.Scale(0.75f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
            v.Sphere(Vector3.Zero, 0.45f, Palette.Text.WithAlpha(0.8f));
            Fx.Spawn(o, EffectKind.Aura, ItemDrop.ExpColor.WithAlpha(0.5f), 2f, 1f, FxEnd.Loop);
            o.AddComponent<ItemDrop>();
            ItemDrop.AddColumn(o);
        });
        // Heal: a green cross on a white plate.
        a.RegisterTemplate(Enemy.PickupBonus, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Box(Vector3.Zero, new Vector3(1.3f, 1.3f, 0.3f), Palette.Text);
            // The plate's face lies at z = 0.15, while the cross reaches 0.12 + 0.1 = 0.22 and so
            // stands out by 0.07. The pair at -0.12 repeats it on the back, so the cross can be
            // read from both sides.
            v.Box(new Vector3(0, 0, 0.12f), new Vector3(0.36f, 1.05f, 0.2f), Palette.Health);
            v.Box(new Vector3(0, 0, 0.12f), new Vector3(1.05f, 0.36f, 0.2f), Palette.Health);
            v.Box(new Vector3(0, 0, -0.12f), new Vector3(0.36f, 1.05f, 0.2f), Palette.Health);
            v.Box(new Vector3(0, 0, -0.12f), new Vector3(1.05f, 0.36f, 0.2f), Palette.Health);
            Fx.Spawn(o, EffectKind.Aura, Palette.Health.WithAlpha(0.5f), 2f, 1f, FxEnd.Loop);
            var d = o.AddComponent<ItemDrop>();
            d.Heal = 0.2f;
            d.VFXPlayer = StatusMarkers.Heal;
            ItemDrop.AddColumn(o);
        });
    }

    /// <summary>"Zombie/Logo" + id drawn from each kind's body (backdrop by tier) and "Zombie/LogoRandom"
    /// for a barrack whose boss is not known in advance.</summary>
    private static void RegisterIcons(AssetRegistry a)
    {
        foreach (var k in Kinds)
        {
            // This visual belongs to no scene object; it merely collects the parts, which ToArray
            // then copies into the sprite. Icons thus follow any change to a kind's body.
            var v = new Visual();
            BuildBody(v, k);
            var back = k.Tier switch { Tier.Boss => Palette.Boss.Scale(0.6f), Tier.MiniBoss => C("#6A4A2A"), _ => C("#3A4A2E") };
            a.RegisterSprite("Zombie/Logo" + k.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), new SpriteDef(SpriteShape.Rounded, back, Model: v.Parts.ToArray()));
        }
        a.RegisterSprite("Zombie/LogoRandom", new SpriteDef(SpriteShape.Shield, Palette.Boss, "?", Palette.Text));
    }

    /// <summary>Model height of a kind (feet to crown).</summary>
    private static float HeightOf(Kind k) => 2.65f * k.Scale;

    /// <summary>The clips of every zombie model, made once and shared by all of them (animators only
    /// read their clips), so a crowd's animators read the same few clips each frame.</summary>
    private static AnimClip[] ModelClips() =>
    [
        new AnimClip { Name = "Idle", Duration = 1.2f, Loop = true },
        new AnimClip { Name = "Walk", Duration = 0.8f, Loop = true },
        new AnimClip { Name = "Jump", Duration = 1.2f, Loop = true },
        // No "AttackTrue" event here: it sets the attack trigger again, so the clip would restart for
        // ever and a zombie killed mid-blow would never reach "Die".
        new AnimClip { Name = "Attack", Duration = 0.5f }.On(0.5f, nameof(Enemy.AttackFalse)),
        new AnimClip { Name = "Die", Duration = 1.2f, Next = "Die" }.On(1.2f, nameof(ZombieAnimationEvent.DestroyParent)),
    ];

    /// <summary>
    /// Runs for each new instance. Enemy is added first because the model's events and the health
    /// bar need a reference to it, and the model comes before the boss skill, which is attached to
    /// both model and animator.
    /// </summary>
    private static void Build(SceneObject o, Kind k, AnimClip[] clips)
    {
        var w = o.World;
        o.Tag = Tags.Enemy;
        float s = k.Scale;
        float height = HeightOf(k);
        var enemy = o.AddComponent<Enemy>();
        // The id also selects the ability in ZombieAbilities, so changing it changes behaviour as
        // well as looks.
        enemy.ID = k.Id;
        enemy.Boss = k.Tier == Tier.Boss;
        enemy.MiniBoss = k.Tier == Tier.MiniBoss;
        enemy.BoolTypeZombie = k.Tier == Tier.Zombie;
        enemy.attackRange = k.Attack;
        enemy.bulletPrefab = k.Bullet;
        enemy.fireRate = k.FireRate;
        enemy.speed = k.Speed;
        enemy.AttackAOE = k.Aoe;
        enemy.respawnSkill = k.Respawn;
        // The radius HealAround searches for allies. The healer, id 7, is of the Zombie tier and
        // so gets 25.
        enemy.actAlliesRadius = enemy.MiniBoss ? 40 : 25;
        enemy.rangeSkill = 30;
        // Seconds whose meaning depends on the ability: the pause between calls for the Spawner
        // (6), the length of the retreat for the Retreater (4), the burning time for the Fuse (3).
        // Ids without an arm, such as the HugeShot's 6, get 5.
        enemy.cooldownSkill = k.Id switch { 5 => 6, 7 => 4, 8 => 3, 9 => 4, 10 => 5, 13 => 4, 4 => 4, _ => 5 };
        enemy.modelHeight = height;
        enemy.BossSkillCoolDown = 8;
        // Id 8 is the Fuse, whose ability calls Explode; other kinds keep Enemy's default radius.
        if (k.Id == 8) enemy.explosionRadius = 15;

        var col = o.AddComponent<CapsuleCollider>();
        // Bulk counts once it passes 1.25, so slimmer kinds keep the plain radius. Id 5 has scale
        // 1.25 and bulk 1.6: 0.55 * 1.25 * 1.28 = 0.88. Id 3, with bulk 1.15, stays at 0.55 *
        // 1.05.
        col.Radius = 0.55f * s * Math.Max(1f, k.Bulk * 0.8f);
        col.Height = height;
        // Raised by half the height, so the capsule stands on the object's origin, where the
        // model's feet are.
        col.Center = new Vector3(0, height / 2, 0);
        var rb = o.AddComponent<Rigidbody>();
        // The agent moves the zombie, and abilities such as the leap and the burrow write its
        // Position directly; gravity or physics forces would work against both.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.3f;
        agent.AngularSpeed = 360;

        // The model is a separate child so that the death can sink and tilt it through local
        // transforms while the zombie's own position stays put. DestroyParent relies on this too:
        // it destroys the model's parent.
        var modelObj = w.Create("Model", o);
        var v = modelObj.AddComponent<Visual>();
        // Room for a zombie's parts at once (a wave replaces zombies all the time).
        v.Parts.Capacity = 16;
        BuildBody(v, k);
        var anim = modelObj.AddComponent<Animator>();
        foreach (var clip in clips) anim.AddClip(clip);
        // The state names must match the names in ModelClips, and "Die" is also the state
        // ZombieAnimationEvent.LateUpdate checks before it sinks the body.
        anim.WhileBool("Dead", "Die").WhileBool("JumpSkill", "Jump").WhileBool("Walk", "Walk");
        anim.OnTrigger("AttackTrigger", "Attack");
        var events = modelObj.AddComponent<ZombieAnimationEvent>();
        events.enemy = enemy;
        // Replaces the fixed default with 45 % of the height, so large bodies sink in proportion:
        // about 1.19 for id 0 and 3.46 for id 24.
        events.sinkDepth = height * 0.45f;
        if (k.Tier != Tier.Zombie) ZombieBossSkillBase.Attach(o, modelObj, anim, k.Id);

        // Tests the bullet and not the attack type, because the melee kinds 3 and 13 also need a
        // point to shoot from.
        if (k.Bullet != null)
        {
            var muzzle = w.Create("FirePoint", o);
            // Chest height and in front of the body, scaled with the kind: id 16, at scale 1.5,
            // fires from (0, 2.7, 1.2).
            muzzle.Transform.LocalPosition = new Vector3(0, 1.8f * s, 0.8f * s);
            enemy.firePoint = muzzle;
        }
        if (k.Id == 7)
        {
            // Created without playing; HealAround switches it on and plays it when an ally is
            // healed. With vfxSkill null it would put a marker on each healed ally instead. The
            // ring's size is half the radius, 12.5 for a radius of 25.
            enemy.vfxSkill = Fx.Spawn(w.Create("HealAura", o), EffectKind.Ring, Palette.Health, enemy.actAlliesRadius * 0.5f, 0.8f, play: false);
        }

        var barObj = w.Create("HPBar", o);
        var bar = barObj.AddComponent<WorldBar>();
        // Clear of the head from the high base camera.
        bar.Offset = new Vector3(0, height * 1.15f + 0.9f, 0);
        bar.Size = k.Tier switch { Tier.Boss => new Vector2(120, 11), Tier.MiniBoss => new Vector2(80, 9), _ => new Vector2(46, 6) };
        bar.FillColor = k.Tier switch { Tier.Boss => Palette.Boss, Tier.MiniBoss => Palette.Warning, _ => Palette.Danger };
        // Ordinary zombies show no bar until they are hurt, while bosses and mini-bosses show
        // theirs from the start.
        bar.HideWhenFull = k.Tier == Tier.Zombie;
        var hp = barObj.AddComponent<FaceCameraHPBar>();
        hp.zombie = true;
        hp.enemy = enemy;
        hp.HPbar = bar;
        if (k.Tier != Tier.Zombie)
        {
            var name = barObj.AddComponent<WorldLabel>();
            name.Text = KindName(k.Id, k.Tier);
            // Uses the bar's own height formula plus 0.8, so the name stays above the bar at any
            // scale; change the two offsets together.
            name.Offset = new Vector3(0, height * 1.15f + 1.7f, 0);
            name.FontSize = k.Tier == Tier.Boss ? 20 : 16;
            name.Color = k.Tier == Tier.Boss ? Palette.Gold : Palette.Text;
        }
    }

    /// <summary>
    /// Called for bosses and mini-bosses alone. The fallback arms stand for ids 24 and 19, so a new
    /// id without an arm would silently be named "Titan" or "Stalker".
    /// </summary>
    private static string KindName(int id, Tier tier) => tier switch
    {
        Tier.Boss => id switch { 20 => "Crawler", 21 => "Dancer", 22 => "Runner", 23 => "Walker King", _ => "Titan" },
        _ => id switch { 15 => "Butcher", 16 => "Screamer", 17 => "Crusher", 18 => "Plague Carrier", _ => "Stalker" },
    };

    /// <summary>The shared hunched body, then the kind's own parts and its tier's marks.</summary>
    private static void BuildBody(Visual v, Kind k)
    {
        // Everything below is laid out for scale 1 and multiplied by s. The legs are 1.0 tall and
        // centred at 0.5, which puts the feet at y = 0, as the collider and the bar offset assume.
        float s = k.Scale, b = k.Bulk, h = k.Hunch;
        var skin = k.Skin; var cloth = k.Cloth;
        var pants = cloth.Scale(0.7f);
        // Legs.
        v.Box(new Vector3(0.26f, 0.5f, 0) * s, new Vector3(0.34f, 1.0f, 0.38f) * s, pants);
        v.Box(new Vector3(-0.26f, 0.5f, 0) * s, new Vector3(0.34f, 1.0f, 0.38f) * s, pants);
        // Torso, leaning forward with the hunch.
        float lean = 0.12f + 0.25f * h;
        // A positive turn about X tips the top towards +Z, the front. With hunch 0.9 the torso's
        // centre drops to 1.41, moves to z = 0.345 and tilts by 0.465 radians, about 27 degrees.
        v.Add(ShapeKind.Box, new Vector3(0, 1.5f - 0.1f * h, lean) * s, new Vector3(0.95f * b, 1.0f, 0.6f * b) * s, cloth,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f + 0.35f * h));
        // Head.
        float headY = 2.3f - 0.35f * h, headZ = 0.15f + 0.45f * h;
        // The head moves with the hunch, and the eyes, horn and crown are placed from the same
        // headY and headZ. With hunch 0.9 it sits at y = 1.985, z = 0.555, against 2.3 and 0.15
        // unhunched.
        v.Sphere(new Vector3(0, headY, headZ) * s, 0.66f * s, skin);
        v.Sphere(new Vector3(0.14f, headY + 0.06f, headZ + 0.29f) * s, 0.13f * s, Eye);
        v.Sphere(new Vector3(-0.14f, headY + 0.06f, headZ + 0.29f) * s, 0.13f * s, Eye);
        // Arms reaching forward.
        float armX = 0.48f * b + 0.14f;
        // armX keeps the arm just outside the torso: at bulk 1 it is 0.62, so the arm's inner side
        // is at 0.50 and the torso's at 0.475. Extras that give ordinary-build kinds claws reuse
        // that 0.62. The other arm is slightly lower and shorter, so the pose is uneven.
        v.Box(new Vector3(armX, 1.75f - 0.2f * h, 0.5f + 0.2f * h) * s, new Vector3(0.24f, 0.24f, 0.95f) * s, skin);
        v.Box(new Vector3(-armX, 1.7f - 0.2f * h, 0.45f + 0.2f * h) * s, new Vector3(0.24f, 0.24f, 0.9f) * s, skin);
        // Ids 0 and 23 have no extras, hence the null check.
        k.Extras?.Invoke(v, s);
        switch (k.Tier)
        {
            case Tier.MiniBoss:
                // Slightly wider and deeper than the torso (1.0 * b + 0.05 against 0.95 * b, 0.68
                // * b against 0.6 * b), so the sash is not hidden inside it.
                v.Box(new Vector3(0, 1.55f, 0.1f) * s, new Vector3(1.0f * b + 0.05f, 0.22f, 0.68f * b) * s, Palette.Boss, 30);
                v.Add(ShapeKind.Cone, new Vector3(0.2f, headY + 0.45f, headZ) * s, new Vector3(0.2f, 0.5f, 0.2f) * s, Bone,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
                break;
            case Tier.Boss:
                v.Cylinder(new Vector3(0, headY + 0.38f, headZ) * s, 0.6f * s, 0.16f * s, Palette.Gold);
                for (int i = 0; i < 5; i++)
                {
                    // Five points 72 degrees apart on a circle of radius 0.24 around the head's
                    // centre.
                    float ang = i * MathF.PI * 2 / 5;
                    v.Cone(new Vector3(MathF.Cos(ang) * 0.24f, headY + 0.58f, headZ + MathF.Sin(ang) * 0.24f) * s, 0.14f * s, 0.28f * s, Palette.Gold);
                }
                // The distance behind the body grows with bulk, so that a broad torso does not
                // swallow the cape.
                v.Add(ShapeKind.Box, new Vector3(0, 1.35f, -0.35f * b) * s, new Vector3(1.1f * b, 1.5f, 0.08f) * s, Palette.Boss,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
                break;
        }
    }

    /// <summary>The secret lab's specimen: a zombie in a cage, for show.</summary>
    private static void BuildNukeSpecimen(SceneObject o)
    {
        // Just a visual: with no Enemy, tag or collider added, the specimen takes no part in
        // fights or target searches.
        var v = o.AddComponent<Visual>();
        BuildBody(v, Kinds[8]);
        v.Cylinder(new Vector3(0, 0.08f, 0), 2.6f, 0.16f, Palette.Metal);
        v.Cylinder(new Vector3(0, 3.4f, 0), 2.6f, 0.16f, Palette.Metal);
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4;
            // Bars stand every 45 degrees at radius 1.2, inside the plates' 1.3. At 3.3 tall and
            // centred at 1.7 they run from 0.05 to 3.35, so both ends are buried in the plates.
            v.Cylinder(new Vector3(MathF.Cos(ang) * 1.2f, 1.7f, MathF.Sin(ang) * 1.2f), 0.08f, 3.3f, Palette.Grey);
        }
    }
}

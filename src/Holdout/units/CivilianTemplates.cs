/*
 * Registers prefab builders for four civilians and a radio prop, and poses the civilians' models
 * while they live in the scene. Register ties an asset path to a builder for every row of the
 * kinds table; Build then assembles the root object, hangs the child objects under it and stores
 * references to them in the Civilian component. Visual differences sit in a drawing callback per
 * row, which runs after the shared body is drawn. At run time CivilianPose reads the animator's
 * bools and moves only the model child, leaving the root to navigation and collision.
 */
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// The civilian templates "Civilian/Civilian" + table row: 0 the commander (officer's cap, radio
/// on the back, pistol), 1 the doctor (white coat, red cross, unarmed), 2 the survivor (torn hoodie,
/// backpack, pistol), 3 the engineer (hard hat, hi-vis vest, wrench). Each carries its blue health
/// bar, the aura under its feet and the arrow to its next waypoint (shown once freed), the quest
/// aura and chat box (shown while a quest step waits for the hero), and "Civilian/WalkieTalkie",
/// the radio that shows over the hero while a commander calls.
/// </summary>
public static class CivilianTemplates
{
    public const string WalkieTalkie = "Civilian/WalkieTalkie";
    public const string Guard = "Soldier/Soldier0";

    /// <summary>
    /// Gear draws into the same Visual as the shared body, so its coordinates are measured from the
    /// feet of the model.
    /// </summary>
    private sealed record Kind(int Id, string Label, Color Coat, Color Pants, AttackRange Attack, Action<Visual> Gear)
    {
        public bool Commander { get; init; }
        /// <summary>
        /// Null leaves the kind without a FirePoint child, a muzzle flash or HaveVFX; Build tests
        /// this value, not the attack range.
        /// </summary>
        public string? Bullet { get; init; }
        /// <summary>
        /// Set independently of Bullet: the engineer has a sound but no bullet, the doctor has
        /// neither.
        /// </summary>
        public string? Gun { get; init; }
    }

    /// <summary>
    /// These colours must stay above Kinds. Static initializers run in textual order, and the table
    /// reads Olive, White, HiVis, Hoodie and Jeans while it is being built, so a colour declared
    /// below it would still hold its default value.
    /// </summary>
    private static readonly Color Cap = Color.Hex("#2E3B2A");
    private static readonly Color Olive = Color.Hex("#55663F");
    private static readonly Color White = Color.Hex("#F2F2EE");
    private static readonly Color HiVis = Color.Hex("#F2C230");
    private static readonly Color Hoodie = Color.Hex("#7A5A8C");
    private static readonly Color Jeans = Color.Hex("#3E5C86");

    /// <summary>
    /// Id, not the position in the array, forms the asset path and Civilian.ID, so it must stay
    /// unique and in step with the civilian data table.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new(0, "Commander", Olive, Olive.Scale(0.75f), AttackRange.Shoot, v =>
        {
            // Peaked cap, radio pack with aerial, gold shoulder boards.
            v.Cylinder(new Vector3(0, 2.42f, 0), 0.72f, 0.2f, Cap);
            v.Box(new Vector3(0, 2.36f, 0.32f), new Vector3(0.6f, 0.06f, 0.3f), Cap.Scale(0.7f));
            v.Box(new Vector3(0, 2.47f, 0.33f), new Vector3(0.16f, 0.1f, 0.04f), Palette.Gold);
            v.Box(new Vector3(0, 1.5f, -0.42f), new Vector3(0.6f, 0.7f, 0.3f), Palette.Metal);
            v.Cylinder(new Vector3(0.2f, 2.3f, -0.45f), 0.05f, 1.0f, Palette.Grey);
            v.Sphere(new Vector3(0.2f, 2.82f, -0.45f), 0.1f, Palette.Danger);
            v.Box(new Vector3(0.5f, 1.95f, 0), new Vector3(0.24f, 0.06f, 0.3f), Palette.Gold);
            v.Box(new Vector3(-0.5f, 1.95f, 0), new Vector3(0.24f, 0.06f, 0.3f), Palette.Gold);
            v.Box(new Vector3(0.48f, 1.3f, 0.5f), new Vector3(0.12f, 0.2f, 0.45f), Palette.Metal);
        }) { Commander = true, Bullet = ProjectileTemplates.PlayerShot, Gun = SoundLibrary.Pistol },
        new(1, "Doctor", White, Color.Hex("#5FA7A0"), AttackRange.Melee, v =>
        {
            // Long white coat, red cross, head mirror, medical bag.
            v.Box(new Vector3(0, 0.95f, 0), new Vector3(0.9f, 0.5f, 0.6f), White);
            v.Box(new Vector3(0, 1.55f, 0.31f), new Vector3(0.3f, 0.1f, 0.02f), Palette.Danger);
            v.Box(new Vector3(0, 1.55f, 0.31f), new Vector3(0.1f, 0.3f, 0.02f), Palette.Danger);
            v.Cylinder(new Vector3(0, 2.5f, 0.2f), 0.3f, 0.05f, Palette.Metal);
            v.Box(new Vector3(0.6f, 0.9f, 0.1f), new Vector3(0.2f, 0.4f, 0.5f), Palette.Danger.Scale(0.8f));
        }),
        new(2, "Survivor", Hoodie, Jeans, AttackRange.Shoot, v =>
        {
            // Hood up, big backpack with a bedroll.
            v.Sphere(new Vector3(0, 2.3f, -0.08f), 0.76f, Hoodie.Scale(0.85f));
            v.Box(new Vector3(0, 1.45f, -0.46f), new Vector3(0.7f, 0.9f, 0.4f), Palette.Wood);
            // The quarter turn about Z swings the cylinder's 0.8 length from upright to sideways,
            // so the bedroll lies across the pack.
            v.Add(ShapeKind.Cylinder, new Vector3(0, 2.0f, -0.5f), new Vector3(0.3f, 0.8f, 0.3f), Palette.Dirt, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            v.Box(new Vector3(0.48f, 1.3f, 0.5f), new Vector3(0.12f, 0.2f, 0.45f), Palette.Metal);
        }) { Bullet = ProjectileTemplates.PlayerShot, Gun = SoundLibrary.Pistol },
        new(3, "Engineer", HiVis, Color.Hex("#3B4650"), AttackRange.Melee, v =>
        {
            // Hard hat, hi-vis stripes, tool belt and wrench.
            v.Sphere(new Vector3(0, 2.45f, 0), 0.74f, HiVis);
            v.Cylinder(new Vector3(0, 2.32f, 0), 0.9f, 0.06f, HiVis);
            v.Box(new Vector3(0, 1.35f, 0.31f), new Vector3(0.96f, 0.08f, 0.02f), White);
            v.Box(new Vector3(0, 1.7f, 0.31f), new Vector3(0.96f, 0.08f, 0.02f), White);
            v.Box(new Vector3(0, 1.02f, 0), new Vector3(1.0f, 0.14f, 0.66f), Palette.Wood);
            v.Box(new Vector3(0.55f, 1.35f, 0.55f), new Vector3(0.1f, 0.1f, 0.8f), Palette.Metal, 0);
            v.Box(new Vector3(0.55f, 1.35f, 0.98f), new Vector3(0.28f, 0.12f, 0.12f), Palette.Metal);
        }) { Gun = SoundLibrary.Hammer },
    };

    public static string PathOf(int id) => DataAssets.CivilianTemplate(id);

    public static void Register(Engine e)
    {
        foreach (var k in Kinds)
        {
            // The lambda captures this row's own variable, so the four builders do not end up
            // sharing one kind.
            var kind = k;
            e.Assets.RegisterTemplate(PathOf(kind.Id), o => Build(o, kind));
        }
        e.Assets.RegisterTemplate(WalkieTalkie, BuildWalkieTalkie);
    }

    private static void Build(SceneObject o, Kind k)
    {
        var w = o.World;
        o.Tag = Tags.Soldier;
        // Added first because the steps below fill its fields with the parts they create.
        var c = o.AddComponent<Civilian>();
        c.ID = k.Id;
        c.Commander = k.Commander;
        c.attackRange = k.Attack;
        c.bulletPrefab = k.Bullet;
        c.gunSound = k.Gun;
        // By the rule in CombatRules.FireRhythm this rate means 1 / 1.2, about 0.83 seconds
        // between shots.
        c.fireRate = 1.2f;
        c.SpawnGuard = k.Commander ? Guard : null;

        var col = o.AddComponent<CapsuleCollider>();
        col.Radius = 0.6f;
        col.Height = 2.6f;
        // Half the height, so the capsule runs from 0 at the feet to 2.6.
        col.Center = new Vector3(0, 1.3f, 0);
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so physics forces do not compete with the NavAgent over
        // the position.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.5f;
        agent.AngularSpeed = 360;

        // A separate child, so CivilianPose can bob, lean or lay down the body without moving the
        // root that carries the collider and the agent.
        var modelObj = w.Create("Model", o);
        var v = modelObj.AddComponent<Visual>();
        Body(v, k);
        var anim = modelObj.AddComponent<Animator>();
        anim.AddClip("Idle", 1.2f, loop: true);
        anim.AddClip("Walk", 0.8f, loop: true);
        anim.AddClip("Attack", 0.6f, loop: true);
        anim.AddClip("Searching", 1.4f, loop: true);
        anim.AddClip("Dead", 1f);
        // CivilianPose reads these same bool names through GetBool, so a rename has to be made in
        // both places. Its own order differs: there Walk is tested before Attack.
        anim.WhileBool("Dead", "Dead").WhileBool("Attack", "Attack").WhileBool("Searching", "Searching").WhileBool("Walk", "Walk");
        modelObj.AddComponent<CivilianPose>().civilian = c;
        c.animator = anim;
        c.model = v;

        if (k.Bullet != null)
        {
            var muzzle = w.Create("FirePoint", o);
            // Lines up with the pistol box that the armed kinds draw at x 0.48, y 1.3. That box
            // ends at z 0.5 + 0.225 = 0.725, so shots start just ahead of it.
            muzzle.Transform.LocalPosition = new Vector3(0.48f, 1.3f, 0.9f);
            c.firePoint = muzzle;
            c.HaveVFX = true;
            // Created idle with play: false and kept in vfxGun, so spawning a civilian shows no
            // flash.
            c.vfxGun = Fx.Spawn(muzzle, EffectKind.Flash, Palette.Warning, 0.6f, 0.08f, play: false);
        }

        // Aura under the feet and the arrow to the next waypoint, shown once freed.
        var aura = w.Create("Aura", o);
        Fx.Spawn(aura, EffectKind.Aura, Palette.Player, 3.2f, 1.2f, FxEnd.Loop);
        aura.SetActive(false);
        c.AuraPosition = aura;
        var arrow = w.Create("Arrow", o);
        arrow.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var av = arrow.AddComponent<Visual>();
        av.CastShadow = false;
        av.Box(new Vector3(0, 0, 2.2f), new Vector3(0.35f, 0.06f, 1.2f), Palette.Player);
        // The quarter turn about X points the cone along +Z and makes its 0.06 side the thickness.
        // It covers z 2.75 to 3.45 and so overlaps the shaft, which ends at 2.8.
        av.Add(ShapeKind.Cone, new Vector3(0, 0, 3.1f), new Vector3(0.9f, 0.7f, 0.06f), Palette.Player, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        arrow.SetActive(false);
        c.ArrowWaypoint = arrow;

        // Bar and name label share one object, so a single SetActive on HPBar shows or hides both.
        // Their offsets of 3.6 and 4.3, with the chat box at 5.1, keep the three from covering one
        // another.
        var barObj = w.Create("HPBar", o);
        var bar = barObj.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, 3.6f, 0);
        bar.Size = new Vector2(56, 7);
        bar.FillColor = FaceCameraHPBar.Blue;
        var hp = barObj.AddComponent<FaceCameraHPBar>();
        hp.civilian = c;
        hp.HPbar = bar;
        var name = barObj.AddComponent<WorldLabel>();
        name.Text = k.Label;
        name.Offset = new Vector3(0, 4.3f, 0);
        name.FontSize = 15;
        name.Color = Palette.Player.Scale(1.3f);
        barObj.SetActive(false);
        c.HPBar = barObj;

        // The quest marks: a gold ring and a chat box over the head.
        var questAura = w.Create("QuestAura", o);
        Fx.Spawn(questAura, EffectKind.Ring, Palette.Gold, 5f, 1f, FxEnd.Loop);
        questAura.SetActive(false);
        c.AuraQuest = questAura;
        var chat = w.Create("Chatbox", o);
        var cl = chat.AddComponent<WorldLabel>();
        cl.Text = "Cover me here!";
        cl.Offset = new Vector3(0, 5.1f, 0);
        cl.FontSize = 16;
        cl.Color = Palette.PanelBg;
        cl.Background = Palette.Gold;
        chat.SetActive(false);
        c.ChatboxQuest = chat;
    }

    /// <summary>The shared upright body in the kind's clothes, then its gear.</summary>
    private static void Body(Visual v, Kind k)
    {
        // Legs fill heights 0 to 1 and the torso 1 to 2, with the head centred at 2.25; gear
        // positions depend on these sizes.
        v.Box(new Vector3(0.22f, 0.5f, 0), new Vector3(0.3f, 1.0f, 0.34f), k.Pants);
        v.Box(new Vector3(-0.22f, 0.5f, 0), new Vector3(0.3f, 1.0f, 0.34f), k.Pants);
        v.Box(new Vector3(0, 1.5f, 0), new Vector3(0.85f, 1.0f, 0.55f), k.Coat);
        v.Sphere(new Vector3(0, 2.25f, 0), 0.62f, Palette.Skin);
        v.Box(new Vector3(0.52f, 1.55f, 0.05f), new Vector3(0.2f, 0.85f, 0.24f), k.Coat.Scale(0.9f));
        v.Box(new Vector3(-0.52f, 1.55f, 0.05f), new Vector3(0.2f, 0.85f, 0.24f), k.Coat.Scale(0.9f));
        k.Gear(v);
    }

    /// <summary>
    /// Unlike the civilians, the prop is centred on its origin: the case spans -0.6 to 0.6 and the
    /// aerial reaches 1.35, just under the label at 1.6.
    /// </summary>
    private static void BuildWalkieTalkie(SceneObject o)
    {
        var v = o.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(new Vector3(0, 0, 0), new Vector3(0.7f, 1.2f, 0.35f), Color.Hex("#2A2F36"));
        v.Box(new Vector3(0, 0.2f, 0.18f), new Vector3(0.5f, 0.4f, 0.02f), Palette.Health.Scale(0.8f));
        v.Cylinder(new Vector3(0.22f, 0.95f, 0), 0.1f, 0.8f, Palette.Grey);
        v.Sphere(new Vector3(-0.15f, -0.3f, 0.18f), 0.14f, Palette.Danger);
        var label = o.AddComponent<WorldLabel>();
        label.Text = "Commander: wait for me!";
        label.Offset = new Vector3(0, 1.6f, 0);
        label.FontSize = 16;
        label.Background = Palette.PanelBg;
    }
}

/// <summary>Gives a civilian's model its pose: a walking bob, a fighting lean, a searching turn
/// and lying down when dead.</summary>
public sealed class CivilianPose : Behaviour
{
    public Civilian? civilian;
    /// <summary>
    /// Running seconds that feed all three waves. It is not reset when the state changes, so a
    /// motion can start partway through its wave.
    /// </summary>
    private float phase;

    public override void LateUpdate()
    {
        var a = civilian?.animator;
        if (a == null) return;
        phase += Time.DeltaTime;
        var t = Transform;
        if (a.GetBool("Dead"))
        {
            // Tips the model onto its back, face up. The turn pivots at the feet, which would sink
            // the torso's rear half (0.275 deep) below the ground, hence the 0.35 lift.
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            t.LocalPosition = new Vector3(0, 0.35f, 0);
            return;
        }
        // Position and rotation are rewritten from these zeros every frame, so an idle civilian
        // returns upright and nothing remains of an earlier pose.
        float y = 0, lean = 0, turn = 0;
        // The absolute value keeps the feet from dipping below the ground and gives a hop every π
        // / 9, about 0.35 seconds. The attack lean swings between 0.06 and 0.30 radians forward;
        // the search turn reaches 0.6 radians to either side.
        if (a.GetBool("Walk")) y = MathF.Abs(MathF.Sin(phase * 9f)) * 0.18f;
        else if (a.GetBool("Attack")) lean = 0.18f + 0.12f * MathF.Sin(phase * 12f);
        else if (a.GetBool("Searching")) turn = 0.6f * MathF.Sin(phase * 2f);
        t.LocalPosition = new Vector3(0, y, 0);
        // The branches are exclusive, so lean and turn are never both non-zero and the order of
        // this product does not show.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
    }
}

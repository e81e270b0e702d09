/*
 * Registers and builds a small scene in which a hero walks among props and sets off a trigger pad.
 * Register supplies the sprites and clips under the names that the HUD and the behaviours ask for,
 * so it has to run before the scene is built. Build then lays out ground, props, hero and pad,
 * points the camera at the hero and adds the HUD. While the scene runs, DemoHero moves the hero
 * from input, the pad's trigger reacts to the Player tag, and the HUD reads the result from
 * DemoPad.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tools;

/// <summary>
/// A small playground that shows every piece the window draws: a ground with props, a capsule
/// hero that walks (keys or the on-screen joystick) behind a follow camera, solid crates, a trigger
/// pad that lights up while the hero stands on it, and a HUD with a progress bar, counters, a
/// joystick and a button that opens a panel.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    /// <summary>
    /// Used both to place the pad and to keep rocks off it, so moving the pad here moves the
    /// cleared space too.
    /// </summary>
    public static readonly Vector3 PadPosition = new(7, 0, 0);

    /// <summary>The engine's demo options ("--demo-boxes").</summary>
    public sealed class Options
    {
        /// <summary>Extra boxes laid out in a field behind the start (for measuring draw cost).</summary>
        public int ExtraBoxes { get; set; }
    }

    /// <summary>
    /// Build reads ExtraBoxes through this method, so the option has to be set before the scene is
    /// built.
    /// </summary>
    public static Options OptionsOf(Engine engine) => engine.Service(_ => new Options());

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, Build);
        engine.Assets.RegisterSprite("Demo/Coin", new SpriteDef(SpriteShape.Coin, Palette.Gold, "$", Color.Hex("#7A5A10")));
        engine.Assets.RegisterSprite("Demo/Gem", new SpriteDef(SpriteShape.Gem, Palette.Gem));
        engine.Assets.RegisterSprite("Demo/Heart", new SpriteDef(SpriteShape.Heart, Palette.Danger));
        engine.Assets.RegisterSprite("Demo/Star", new SpriteDef(SpriteShape.Star, Palette.Warning));
        engine.Assets.RegisterSprite("Demo/Shield", new SpriteDef(SpriteShape.Shield, Palette.Player, "★"));
        engine.Assets.RegisterSprite("Demo/Hex", new SpriteDef(SpriteShape.Hex, Palette.Ally, "3"));
        engine.Assets.RegisterSprite("Demo/Info", new SpriteDef(SpriteShape.Circle, Palette.Text, "i", Palette.PlayerDark));
        // A click clip that is already registered is kept; the blip only fills the gap. The clips
        // are passed as functions, so no samples are computed on these lines themselves.
        if (!engine.Audio.HasClip("SFX/Click")) engine.Audio.RegisterClip("SFX/Click", () => DemoSounds.Blip("SFX/Click", 880, 0.06f));
        engine.Audio.RegisterClip("Demo/Pad", () => DemoSounds.Chime("Demo/Pad"));
        engine.Audio.RegisterClip("Demo/Dash", () => DemoSounds.Whoosh("Demo/Dash"));
        engine.Audio.RegisterClip("Demo/Music", () => DemoSounds.Music("Demo/Music"));
    }

    public static void Build(World w)
    {
        w.Create("Sun").AddComponent<SunLight>();

        var ground = w.Create("Ground");
        ground.AddComponent<Visual>().Plane(Vector3.Zero, 80, 80, Palette.Ground);
        ground.GetComponent<Visual>()!.CastShadow = false;
        var path = w.Create("Path");
        var pv = path.AddComponent<Visual>();
        pv.CastShadow = false;
        // Both path planes lie 0.01 above the ground plane, because surfaces at the same height
        // would flicker against each other.
        pv.Plane(new Vector3(3.5f, 0.01f, 0), 12, 3, Palette.Dirt);
        pv.Plane(new Vector3(-3, 0.01f, 6), 3, 14, Palette.Dirt);

        BuildProps(w);
        var hero = BuildHero(w);
        BuildPad(w);
        int extra = OptionsOf(w.Engine).ExtraBoxes;
        // Zero, the default, adds no field.
        if (extra > 0) BuildBoxField(w, extra);

        var cam = w.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var c = cam.AddComponent<Camera>();
        // The hero must already exist here, and the snap comes last because it depends on the
        // target and the offset.
        c.FollowTarget = hero;
        c.FollowOffset = new Vector3(0, 11, -10);
        c.FieldOfView = 50;
        c.SnapToTarget();

        DemoHud.Build(w);
        w.Engine.Audio.PlayMusic("Demo/Music");
    }

    private static SceneObject BuildHero(World w)
    {
        return w.Build("Hero", BuildHeroParts);
    }

    private static void BuildHeroParts(SceneObject hero)
    {
        hero.Tag = Tags.Player;
        var v = hero.AddComponent<Visual>();
        // The centre at half of the 1.8 height puts the feet at y = 0; the collider below uses the
        // same centre and height.
        v.Capsule(new Vector3(0, 0.9f, 0), 0.9f, 1.8f, Palette.Player);
        // The dark box sits on the +Z side, the hero's front, and the wooden one on its back, so
        // the way it faces can be seen.
        v.Box(new Vector3(0, 1.35f, 0.36f), new Vector3(0.6f, 0.22f, 0.2f), Palette.PlayerDark);
        v.Box(new Vector3(0, 0.95f, -0.42f), new Vector3(0.55f, 0.6f, 0.22f), Palette.Wood);
        var col = hero.AddComponent<CapsuleCollider>();
        col.Radius = 0.45f; col.Height = 1.8f; col.Center = new Vector3(0, 0.9f, 0);
        var body = hero.AddComponent<Rigidbody>();
        // DemoHero sets the position itself, so the body is kinematic and has no gravity.
        body.IsKinematic = true; body.UseGravity = false;
        hero.AddComponent<DemoHero>();
        var label = hero.AddComponent<WorldLabel>();
        label.Text = "Hero"; label.Offset = new Vector3(0, 2.3f, 0); label.FontSize = 18;
        label.Background = Color.Black.WithAlpha(0.45f);
    }

    private static void BuildPad(World w)
    {
        w.Build("Trigger Pad", BuildPadParts);
    }

    /// <summary>
    /// DemoPad.Awake looks up the WorldLabel, which is added after DemoPad, so the pad's text
    /// depends on Awake running only once this callback has finished.
    /// </summary>
    private static void BuildPadParts(SceneObject pad)
    {
        pad.Transform.Position = PadPosition;
        var v = pad.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(new Vector3(0, 0.05f, 0), new Vector3(3.2f, 0.1f, 3.2f), Palette.Stone);
        // This must stay the second box: DemoPad.Show recolours the part at index 1.
        v.Box(new Vector3(0, 0.11f, 0), new Vector3(2.6f, 0.04f, 2.6f), Palette.Warning);
        var trig = pad.AddComponent<BoxCollider>();
        // The trigger covers the yellow square, not the wider stone rim, and reaches from the
        // ground to a height of 2.
        trig.IsTrigger = true; trig.Size = new Vector3(2.6f, 2, 2.6f); trig.Center = new Vector3(0, 1, 0);
        pad.AddComponent<DemoPad>();
        var label = pad.AddComponent<WorldLabel>();
        label.Offset = new Vector3(0, 1.6f, 0);
        label.FontSize = 20;
        label.Background = Color.Black.WithAlpha(0.45f);
    }

    private static void BuildProps(World w)
    {
        // Crates and stone blocks: solid, the hero walks around them.
        var crates = new (Vector3 pos, Vector3 size, Color color, float yaw)[]
        {
            (new(-4, 0, 3), new(1.4f, 1.4f, 1.4f), Palette.Wood, 15),
            (new(-5.6f, 0, 2.2f), new(1f, 1f, 1f), Palette.Wood, -20),
            (new(3, 0, 5), new(2.4f, 1.2f, 1.2f), Palette.Stone, 0),
            (new(-2, 0, -5), new(1.2f, 2.2f, 1.2f), Palette.Metal, 30),
            (new(10, 0, 5), new(1.6f, 1.6f, 1.6f), Palette.Wood, 40),
            (new(12, 0, -3), new(3f, 1f, 1f), Palette.Stone, 70),
        };
        int i = 0;
        foreach (var (pos, size, color, yaw) in crates)
        {
            var o = w.Create("Crate " + ++i);
            o.Transform.Position = pos;
            o.Transform.Yaw = yaw;
            var v = o.AddComponent<Visual>();
            // Raised by half its height so that it stands on the ground; the collider below is
            // placed the same way.
            v.Box(new Vector3(0, size.Y / 2, 0), size, color);
            // Wooden crates get a darker band, 4% wider than the crate so that it shows outside
            // the faces. On the 1.4 crate it is 1.456 wide and 0.35 high. The collider ignores it.
            if (color == Palette.Wood)
                v.Box(new Vector3(0, size.Y / 2, 0), size * new Vector3(1.04f, 0.25f, 1.04f), color.Scale(0.72f));
            var bc = o.AddComponent<BoxCollider>();
            bc.Size = size; bc.Center = new Vector3(0, size.Y / 2, 0);
        }

        // Trees and rocks around the edge.
        var rng = new Random(7);
        // Trees and rocks draw from one seeded sequence, so the layout repeats on each run, but an
        // added or removed draw shifts whatever comes after it. The trees form a ring 15 to 21
        // from the origin and get no collider.
        for (int t = 0; t < 26; t++)
        {
            float a = t / 26f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float r = 15 + (float)rng.NextDouble() * 6;
            var o = w.Create("Tree " + t);
            o.Transform.Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            o.Transform.LocalScale = new Vector3(s);
            var v = o.AddComponent<Visual>();
            v.Cylinder(new Vector3(0, 0.6f, 0), 0.35f, 1.2f, Palette.Wood);
            v.Cone(new Vector3(0, 1.9f, 0), 1.8f, 1.8f, Palette.GroundDark);
            v.Cone(new Vector3(0, 2.8f, 0), 1.3f, 1.4f, Palette.GroundDark.Scale(1.12f));
        }
        for (int k = 0; k < 10; k++)
        {
            var o = w.Create("Rock " + k);
            o.Transform.Position = new Vector3(-10 + (float)rng.NextDouble() * 22, 0, -10 + (float)rng.NextDouble() * 20);
            // Keeps rocks off the hero's start at the origin and off the pad. One that is too
            // close has z above -3, so adding 7 takes it past 4, clear of both.
            if (Vector3.Distance(o.Transform.Position, Vector3.Zero) < 3 || Vector3.Distance(o.Transform.Position, PadPosition) < 3)
                o.Transform.Position += new Vector3(0, 0, 7);
            float d = 0.4f + (float)rng.NextDouble() * 0.5f;
            // The centre is only 0.3 d above the ground, so the rock looks partly sunk.
            o.AddComponent<Visual>().Sphere(new Vector3(0, d * 0.3f, 0), d, Palette.Stone);
        }
    }

    /// <summary>
    /// Fills the smallest square grid that holds count boxes, row by row, and the last rows may be
    /// short or empty. Ten boxes give a side of 4 and rows of 4, 4 and 2; box 9 lands in column 1
    /// of row 2, at (0.9, 0, 1.8) from the root.
    /// </summary>
    private static void BuildBoxField(World w, int count)
    {
        // A square of small boxes in front of the camera, so they are all on screen.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        const float spacing = 0.9f;
        var colors = new[] { Palette.Wood, Palette.Stone, Palette.Metal, Palette.Roof, Palette.Ally, Palette.Dirt };
        var root = w.Create("Box Field");
        // Centres the columns on x = 0: with a side of 4 they run from -1.35 to 1.35.
        root.Transform.Position = new Vector3(-(side - 1) * spacing / 2, 0, 2);
        for (int n = 0; n < count; n++)
        {
            var o = w.Create("Box " + n, root);
            o.Transform.LocalPosition = new Vector3(n % side * spacing, 0, n / side * spacing);
            // Turns neighbouring boxes by different whole degrees from 0 to 89; box 3 gets 111 %
            // 90 = 21.
            o.Transform.LocalRotation = MathUtil.YawRotation(n * 37 % 90);
            o.AddComponent<Visual>().Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f), colors[n % colors.Length]);
            var bc = o.AddComponent<BoxCollider>();
            bc.Size = new Vector3(0.5f);
            bc.Center = new Vector3(0, 0.25f, 0);
        }
    }
}

/// <summary>The demo hero: walks by the move axes (right is +X, up is away from the camera), slides
/// along solid props, turns to face where it walks, and dashes with Space.</summary>
public sealed class DemoHero : Behaviour
{
    public float Speed = 6f;
    public float DashSpeed = 18f;
    public float DashSeconds = 0.18f;
    /// <summary>
    /// Seconds of dash left. It goes on falling below zero after a dash, so test it with &lt;= 0 or
    /// &gt; 0, not for equality.
    /// </summary>
    private float dashLeft;
    /// <summary>
    /// The last direction walked, kept while standing still so that a dash from rest has somewhere
    /// to go.
    /// </summary>
    private Vector3 heading = Vector3.UnitZ;
    private CapsuleCollider? body;

    public override void Awake() => body = GetComponent<CapsuleCollider>();

    public override void Update()
    {
        var axes = Engine.Input.MoveAxes;
        var move = new Vector3(axes.X, 0, axes.Y);
        // The threshold keeps a zero vector out of Normalize, which would give NaN.
        if (move.LengthSquared() > 1e-6f) heading = Vector3.Normalize(move);
        // A press during a dash is ignored; once it has run out the next may start at once.
        if (Engine.Input.ActionPressed(InputMap.Dash) && dashLeft <= 0)
        {
            dashLeft = DashSeconds;
            Engine.Audio.PlayOneShot("Demo/Dash", 0.6f);
            Fx.Spawn(World, "Dash Ring", Position + new Vector3(0, 0.1f, 0), EffectKind.Ring, Palette.Text, 2.2f, 0.4f);
        }
        float dt = Time.DeltaTime;
        // A dash uses heading at full length, while walking scales with how far the axes are
        // pushed. The last dash frame moves a whole step even if less time is left: at 60 frames
        // per second 0.18 s takes 11 frames, about 3.3 units.
        var step = dashLeft > 0 ? heading * DashSpeed * dt : move * Speed * dt;
        dashLeft -= dt;
        if (step.LengthSquared() > 0)
        {
            var target = Position + step;
            // Besides the 30-unit limit on each side, the zero Y bounds hold the target at ground
            // level.
            target = Vector3.Clamp(target, new Vector3(-30, 0, -30), new Vector3(30, 0, 30));
            // With a collider, physics settles the move against solid props; without one the
            // target is taken as it is.
            if (body != null) World.Physics.ResolveSolid(body, target); else Position = target;
        }
        if (move.LengthSquared() > 1e-6f || dashLeft > 0)
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(heading), 720 * dt);
    }
}

/// <summary>The trigger pad: glows green and greets the hero while it stands on it.</summary>
public sealed class DemoPad : Behaviour
{
    public const string IdleText = "Step on the pad";
    public const string ActiveText = "<color=#4CC35A>Pad active!</color>";
    public bool HeroInside { get; private set; }
    /// <summary>
    /// Counts entries by the player only and is not reset on exit; the HUD prints it.
    /// </summary>
    public int Entries { get; private set; }
    private Visual? visual;
    private WorldLabel? label;

    public override void Awake()
    {
        visual = GetComponent<Visual>();
        label = GetComponent<WorldLabel>();
        // Gives the label its first text, as the builder sets none.
        Show(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.Player)) return;
        Entries++;
        Show(true);
        Engine.Audio.PlayOneShot("Demo/Pad");
        Fx.Spawn(World, "Pad Burst", Position + new Vector3(0, 0.2f, 0), EffectKind.Ring, Palette.Health, 4f, 0.6f);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Owner.CompareTag(Tags.Player)) Show(false);
    }

    /// <summary>
    /// The one place that changes the pad's state, so HeroInside, colour and text stay in step.
    /// </summary>
    private void Show(bool inside)
    {
        HeroInside = inside;
        if (visual != null && visual.Parts.Count > 1)
        {
            // The part is copied out, changed and stored back, so the new colour reaches the list
            // even if parts are value types.
            var p = visual.Parts[1];
            p.Color = inside ? Palette.Health : Palette.Warning;
            visual.Parts[1] = p;
        }
        if (label != null) label.Text = inside ? ActiveText : IdleText;
    }
}

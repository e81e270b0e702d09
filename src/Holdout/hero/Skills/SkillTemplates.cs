/*
 * Registers one builder per template name with the engine's assets; a builder receives a scene
 * object and fills it with components, tuning values, colliders, shapes and looping effects.
 * Simple pieces are built by lambdas inside Register, while skills with child objects have their
 * own Build methods. Shot, Volume and Ring hold the setup that several builders share. The laser,
 * saber and boomerang skills carry their damage objects as inactive children and get references to
 * them, whereas the shell, drone shot, grenade, fire patch and frost cone are templates with names
 * of their own.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>
/// Templates of the skill objects and the pieces they make: rocket pod, rotor drones, flame grenade
/// and its burning patch, frost cone, red beam, blade sweep, boomerangs, orbs, heal ring and the
/// gold command aura. Tuning (cooldowns, damages, reach) is set here per template.
/// </summary>
public static class SkillTemplates
{
    public const string Bazooka = "Skill/SkillBazooka";
    public const string BazookaShell = "Skill/BazookaShell";
    public const string Drones = "Skill/SkillDrone";
    public const string DroneShot = "Skill/DroneShot";
    public const string FlameGrenade = "Skill/FlameGrenade";
    public const string Grenade = "Skill/FlameGrenadeShell";
    public const string FlameArea = "Skill/FlameArea";
    public const string FreezeRay = "Skill/FreezeRay";
    public const string FreezeCone = "Skill/FreezeCone";
    public const string LaserBeam = "Skill/LaserBeam";
    public const string LightSaber = "Skill/LightSaber";
    public const string Boomerang = "Skill/Boomerang";
    public const string Orbs = "Skill/SkilRotate";
    public const string HealAura = "Skill/HealAura";
    public const string CommandAura = "Skill/SkillBuffDamage";

    /// <summary>The carried skill objects (one per offensive skill).</summary>
    public static readonly string[] Carried = { Bazooka, Drones, FlameGrenade, FreezeRay, LaserBeam, LightSaber, Boomerang, Orbs, HealAura, CommandAura };

    /// <summary>
    /// Sizes, not colours, decide hits, so these can change freely. Some are shared: SaberBlue
    /// paints the drones and their shots as well as the saber, and Fire paints the shell's flash,
    /// the grenade pouch, the grenade and the burning patch.
    /// </summary>
    private static readonly Color Olive = Color.Hex("#5E6B35"), Frost = Color.Hex("#8FE3FF"), Laser = Color.Hex("#FF3B30"),
        SaberBlue = Color.Hex("#5CE1FF"), Fire = Color.Hex("#FF7A1A"), Orb = Color.Hex("#B07CFF"), Tan = Color.Hex("#D9A45B");

    /// <summary>
    /// A quarter turn about X takes a shape's long axis from +Y to +Z, the facing. A capsule sized
    /// (0.45, 1.6, 0.45) then lies 1.6 long from back to front.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(Bazooka, BuildBazooka);
        a.RegisterTemplate(BazookaShell, o =>
        {
            // Shot returns the bullet so that the blast can be added to it. The rocket's damage is
            // not set here: the 40 is on SkillBazooka.
            var b = Shot(o, 0.5f, 45f);
            b.explosionRadius = 4f;
            b.impactEffect = ProjectileTemplates.ShellBurst;
            var v = o.AddComponent<Visual>();
            v.Add(ShapeKind.Capsule, Vector3.Zero, new Vector3(0.45f, 1.6f, 0.45f), Olive.Scale(1.2f), AlongZ);
            v.Cone(new Vector3(0, 0, 0.9f), 0.45f, 0.5f, Palette.Danger);
            Fx.Spawn(o, EffectKind.Flash, Fire.WithAlpha(0.8f), 1.4f, 0.18f, FxEnd.Loop);
        });
        a.RegisterTemplate(Drones, BuildDrones);
        a.RegisterTemplate(DroneShot, o =>
        {
            // The returned bullet is not needed, since a drone shot has no blast radius or impact
            // effect to set. It flies at twice the shell's speed, 90 against 45.
            Shot(o, 0.3f, 90f);
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Add(ShapeKind.Capsule, Vector3.Zero, new Vector3(0.2f, 1.2f, 0.2f), SaberBlue, AlongZ);
        });
        a.RegisterTemplate(FlameGrenade, o =>
        {
            var g = o.AddComponent<FlameGrenade>();
            var origin = o.World.Create("ThrowOrigin", o);
            origin.Transform.LocalPosition = new Vector3(0, 1.6f, 0.8f);
            // A negative turn about X tips the forward axis upward: at -12 degrees +Z becomes
            // about (0, 0.21, 0.98). A positive angle would point the throw origin at the ground.
            origin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.Deg2Rad);
            g.throwOrigin = origin;
            g.throwForce = 12f;
            // A grenade pouch on the hip.
            var v = o.AddComponent<Visual>();
            v.Box(new Vector3(0.75f, 1.0f, 0), new Vector3(0.3f, 0.4f, 0.45f), Olive);
            v.Sphere(new Vector3(0.75f, 1.3f, 0), 0.3f, Fire);
        });
        a.RegisterTemplate(Grenade, o =>
        {
            o.AddComponent<FlameGrenadeContract>();
            var sc = o.AddComponent<SphereCollider>();
            sc.IsTrigger = true;
            sc.Radius = 0.6f;
            var rb = o.AddComponent<Rigidbody>();
            // Unlike the bodies made by Volume, this one is not kinematic, so physics carries the
            // grenade after the throw and the drag slows it in flight.
            rb.IsKinematic = false;
            rb.Drag = 0.6f;
            var v = o.AddComponent<Visual>();
            v.Sphere(Vector3.Zero, 0.7f, Olive);
            v.Cylinder(new Vector3(0, 0.4f, 0), 0.25f, 0.2f, Palette.Metal);
            Fx.Spawn(o, EffectKind.Flash, Fire, 0.7f, 0.2f, FxEnd.Loop);
        });
        a.RegisterTemplate(FlameArea, o =>
        {
            var d = o.AddComponent<FlameGrenadeDamage>();
            d.Damage = 15;
            // The radius of 4.5 matches the widest disc below, whose size of 9 is a diameter. With
            // the centre raised by 1, the sphere's reach at ground level is slightly less, about
            // 4.4. Change the disc and the radius together, or the picture stops showing where the
            // fire burns.
            Volume(o, new SphereCollider { IsTrigger = true, Radius = 4.5f, Center = new Vector3(0, 1, 0) });
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            // The three discs shrink as they rise, from 0.05 to 0.09 to 0.12, so each smaller one
            // shows on top of the wider one. At one height their faces would coincide.
            v.Cylinder(new Vector3(0, 0.05f, 0), 9f, 0.06f, Color.Hex("#3A2A20").WithAlpha(0.8f));
            v.Cylinder(new Vector3(0, 0.09f, 0), 7f, 0.06f, Fire.WithAlpha(0.75f));
            v.Cylinder(new Vector3(0, 0.12f, 0), 4f, 0.06f, Palette.Gold.WithAlpha(0.85f));
            for (int i = 0; i < 6; i++)
            {
                // Six flames stand 60 degrees apart on a circle of radius 2.4. Sine gives x and
                // cosine gives z, so flame 0 is straight ahead at (0, 2.4) and flame 1 is at about
                // (2.08, 1.2).
                float ang = i * MathF.Tau / 6;
                v.Cone(new Vector3(MathF.Sin(ang) * 2.4f, 0.8f, MathF.Cos(ang) * 2.4f), 1.1f, 1.8f, (i % 2 == 0 ? Fire : Palette.Danger).WithAlpha(0.85f));
            }
            Fx.Spawn(o, EffectKind.Aura, Fire.WithAlpha(0.7f), 8f, 0.6f, FxEnd.Loop);
        });
        a.RegisterTemplate(FreezeRay, o =>
        {
            var f = o.AddComponent<FreezeRay>();
            // A child object, so the spot turns and moves with the skill object and stays 1.2 up
            // and 1.2 ahead of it.
            var spot = o.World.Create("FreezeRaySpot", o);
            spot.Transform.LocalPosition = new Vector3(0, 1.2f, 1.2f);
            f.freezeRaySpot = spot;
            f.freezeRayCooldown = 6f;
            var v = o.AddComponent<Visual>();
            v.Cylinder(new Vector3(-0.7f, 1.6f, 0.2f), 0.35f, 0.35f, Frost);
        });
        a.RegisterTemplate(FreezeCone, o =>
        {
            var d = o.AddComponent<FreezeRayFreeze>();
            d.Damage = 15;
            // The box is 22 long and centred at z 11, so it runs from the object's origin to 22
            // ahead and 5 to each side. The centre must stay at half the length for the area to
            // begin at the origin. It does not taper as the drawn cone does.
            Volume(o, new BoxCollider { IsTrigger = true, Size = new Vector3(10, 4, 22), Center = new Vector3(0, 0, 11) });
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            // A frost cone lying along the facing, its tip at the spot.
            var tipBack = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            // The turn points the cone's tip toward -Z, so a centre at half the length puts the
            // tip at the origin: 11 - 22 / 2 = 0. The inner cone keeps the same rule with 8 and
            // 16. The third size value becomes the height once the cone lies down.
            v.Add(ShapeKind.Cone, new Vector3(0, 0, 11), new Vector3(10, 22, 3.5f), Frost.WithAlpha(0.45f), tipBack);
            v.Add(ShapeKind.Cone, new Vector3(0, 0, 8), new Vector3(5, 16, 2), Palette.Text.WithAlpha(0.5f), tipBack);
            Fx.Spawn(o, EffectKind.Aura, Frost.WithAlpha(0.6f), 9f, 0.5f, FxEnd.Loop);
        });
        a.RegisterTemplate(LaserBeam, BuildLaser);
        a.RegisterTemplate(LightSaber, BuildSaber);
        a.RegisterTemplate(Boomerang, BuildBoomerangs);
        a.RegisterTemplate(Orbs, BuildOrbs);
        a.RegisterTemplate(HealAura, o =>
        {
            o.AddComponent<HealAura>();
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            // The ring and crosses are only drawn; this template adds no trigger volume, so
            // resizing them does not change whom the skill heals.
            Ring(v, 4.2f, 0.08f, Palette.Health.WithAlpha(0.8f), 40);
            for (int i = 0; i < 4; i++)
            {
                // The extra eighth of a turn puts the four crosses on the diagonals, at about 2.97
                // along x and z. Two boxes at the same point, one tall and one wide, make each
                // cross.
                float ang = i * MathF.Tau / 4 + MathF.PI / 4;
                var at = new Vector3(MathF.Sin(ang) * 4.2f, 0.5f, MathF.Cos(ang) * 4.2f);
                v.Box(at, new Vector3(0.2f, 0.7f, 0.2f), Palette.Health);
                v.Box(at, new Vector3(0.7f, 0.2f, 0.2f), Palette.Health);
            }
            Fx.Spawn(o, EffectKind.Aura, Palette.Health.WithAlpha(0.35f), 7f, 1.2f, FxEnd.Loop);
        });
        a.RegisterTemplate(CommandAura, o =>
        {
            // The tag, the buff amount and the trigger share one object, so code that reaches the
            // collider's owner finds all three there.
            o.Tag = Tags.BuffDamage;
            o.AddComponent<CommandAura>().BuffAmount = 0.5f;
            o.AddComponent<CommandAuraSkill>();
            Volume(o, new SphereCollider { IsTrigger = true, Radius = 14f });
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            // The outer ring has the trigger's radius of 14 and marks the edge of the aura; change
            // both together. The fainter ring inside is decoration.
            Ring(v, 14f, 0.1f, Palette.Gold.WithAlpha(0.55f), 64);
            Ring(v, 13.2f, 0.06f, Palette.Gold.WithAlpha(0.25f), 64);
            Fx.Spawn(o, EffectKind.Aura, Palette.Gold.WithAlpha(0.3f), 6f, 1.4f, FxEnd.Loop);
        });
    }

    private static Bullet Shot(SceneObject o, float radius, float speed)
    {
        var b = o.AddComponent<Bullet>();
        b.speed = speed;
        // The radius goes to the shared projectile body setup and sizes the collision, not the
        // drawing; callers add their own shapes.
        ProjectileTemplates.AddBody(o, radius);
        return b;
    }

    /// <summary>A trigger volume with the kinematic body its contacts need.</summary>
    private static void Volume(SceneObject o, Collider c)
    {
        // Attaches the very collider the caller has configured, so its trigger flag, size and
        // centre must be set beforehand. The body is kinematic and without gravity, so the volume
        // stays where its object is placed and does not fall.
        o.AddComponent(c);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    /// <summary>A flat ring of short boxes on the ground.</summary>
    private static void Ring(Visual v, float radius, float y, Color color, int segments)
    {
        // Each box is as long as its share of the circumference plus 0.1, so neighbours overlap
        // and leave no gaps. For radius 14 and 64 segments that is 1.37 + 0.1 = 1.47.
        float seg = MathF.Tau * radius / segments + 0.1f;
        for (int i = 0; i < segments; i++)
        {
            float ang = i * MathF.Tau / segments;
            // The yaw, in degrees, keeps each box's long side along the circle: at angle 0 it lies
            // along x, and a quarter turn later along z.
            v.Box(new Vector3(MathF.Sin(ang) * radius, y, MathF.Cos(ang) * radius), new Vector3(seg, 0.05f, 0.35f), color, ang * MathUtil.Rad2Deg);
        }
    }

    private static void BuildBazooka(SceneObject o)
    {
        var w = o.World;
        var b = o.AddComponent<SkillBazooka>();
        b.Cooldown = 5f;
        b.damage = 40f;
        // The pod is a child of its own because it is the part that turns to aim. The fire point
        // hangs under it, so it follows the aim while the skill object keeps its facing.
        var pod = w.Create("Pod", o);
        pod.Transform.LocalPosition = new Vector3(1.1f, 2.3f, -0.2f);
        var v = pod.AddComponent<Visual>();
        v.Box(new Vector3(0, -0.35f, 0), new Vector3(0.3f, 0.5f, 0.3f), Palette.Metal);
        v.Box(Vector3.Zero, new Vector3(0.9f, 0.7f, 1.6f), Olive);
        foreach (var (x, y) in new[] { (-0.22f, 0.16f), (0.22f, 0.16f), (-0.22f, -0.16f), (0.22f, -0.16f) })
            v.Add(ShapeKind.Cylinder, new Vector3(x, y, 0.8f), new Vector3(0.28f, 0.1f, 0.28f), Palette.Danger.Scale(0.8f), AlongZ);
        var muzzle = w.Create("FirePoint", pod);
        // The pod is 1.6 deep, so its front face is at 0.8; the fire point at 1.0 lies just ahead
        // of it and clear of the tubes.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1.0f);
        b.partToRotate = pod;
        b.firePoint = muzzle;
    }

    private static void BuildDrones(SceneObject o)
    {
        var w = o.World;
        var c = o.AddComponent<SkillDroneController>();
        var spots = new[] { new Vector3(-2.6f, 3.2f, -1f), new Vector3(2.6f, 3.2f, -1f), new Vector3(0, 3.2f, -2.8f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var d = w.Create("Drone" + i, o);
            d.Transform.LocalPosition = spots[i];
            // The body turns to aim, carrying the fire point, while the outer drone object keeps
            // its spot in the formation.
            var body = w.Create("Body", d);
            var v = body.AddComponent<Visual>();
            v.Box(Vector3.Zero, new Vector3(0.9f, 0.35f, 0.9f), Color.Hex("#4A5560"));
            v.Sphere(new Vector3(0, -0.2f, 0.35f), 0.35f, SaberBlue);
            foreach (var (x, z) in new[] { (-0.75f, -0.75f), (0.75f, -0.75f), (-0.75f, 0.75f), (0.75f, 0.75f) })
            {
                v.Box(new Vector3(x * 0.6f, 0, z * 0.6f), new Vector3(0.12f, 0.1f, 0.12f), Palette.Metal);
                v.Cylinder(new Vector3(x, 0.12f, z), 0.8f, 0.04f, Palette.Text.WithAlpha(0.55f));
            }
            var muzzle = w.Create("FirePoint", body);
            muzzle.Transform.LocalPosition = new Vector3(0, -0.2f, 0.6f);
            var sd = d.AddComponent<SkillDrone>();
            sd.partToRotate = body;
            sd.firePoint = muzzle;
            // Writes by index, so the controller's array must already exist with at least three
            // slots; a further spot needs a further slot.
            c.drone[i] = d;
            // Only drone 0 starts active; the others are built in full and wait switched off.
            if (i > 0) d.SetActive(false);
        }
    }

    private static void BuildLaser(SceneObject o)
    {
        var w = o.World;
        var l = o.AddComponent<LaserBeam>();
        l.laserBeamCooldown = 8f;
        var emitter = w.Create("Emitter", o);
        emitter.Transform.LocalPosition = new Vector3(0, 1.4f, 0.9f);
        emitter.AddComponent<Visual>().Sphere(Vector3.Zero, 0.35f, Laser);
        // The flash sits on the emitter, not on the beam, because the beam starts inactive. It is
        // made once without playing and handed to the skill.
        l.laserParticle = Fx.Spawn(emitter, EffectKind.Flash, Laser, 2.2f, 0.4f, FxEnd.Stop, play: false);
        var beam = w.Create("Beam", o);
        beam.Transform.LocalPosition = new Vector3(0, 1.4f, 0.9f);
        var d = beam.AddComponent<LaserDamage>();
        d.Damage = 25;
        // Centred at half its length, the box runs from the beam's origin to 40 ahead. At 1.6 wide
        // it catches targets slightly outside the drawn beam, which is 0.9 wide.
        Volume(beam, new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 3f, 40f), Center = new Vector3(0, 0, 20f) });
        var v = beam.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(new Vector3(0, 0, 20), new Vector3(0.9f, 0.9f, 40), Laser.WithAlpha(0.55f));
        v.Box(new Vector3(0, 0, 20), new Vector3(0.3f, 0.3f, 40), Palette.Text.WithAlpha(0.9f));
        beam.SetActive(false);
        // This is the child built above, already in the scene, and not a template name to create
        // from.
        l.laserBeamPrefab = beam;
    }

    private static void BuildSaber(SceneObject o)
    {
        var w = o.World;
        var s = o.AddComponent<LightSaber>();
        s.lightSaberCooldown = 4f;
        s.lightSaberPrefab = Fx.Spawn(o, EffectKind.Shockwave, SaberBlue, 14f, 0.5f, FxEnd.Stop, play: false);
        var blade = w.Create("Blade", o);
        var d = blade.AddComponent<LightSaberDamage>();
        d.Damage = 35;
        d.disableTime = 0.6f;
        // The box covers x 0.7 to 7.7 and leaves the blade's origin at the hero's side of it, so
        // turning the blade object about Y sweeps the whole length round in a circle.
        Volume(blade, new BoxCollider { IsTrigger = true, Size = new Vector3(7f, 3f, 1.4f), Center = new Vector3(4.2f, 1.2f, 0) });
        var v = blade.AddComponent<Visual>();
        v.CastShadow = false;
        // Lays the capsules along X, the direction in which the blade reaches out.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        v.Add(ShapeKind.Capsule, new Vector3(4.2f, 1.2f, 0), new Vector3(0.45f, 7f, 0.45f), SaberBlue.WithAlpha(0.7f), across);
        v.Add(ShapeKind.Capsule, new Vector3(4.2f, 1.2f, 0), new Vector3(0.18f, 6.8f, 0.18f), Palette.Text, across);
        v.Box(new Vector3(0.6f, 1.2f, 0), new Vector3(0.6f, 0.25f, 0.25f), Palette.Metal);
        // The trail of the sweep behind the blade.
        for (int i = 1; i <= 4; i++)
        {
            // Four ghost blades at 12, 24, 36 and 48 degrees, fading from 0.29 to 0.11 alpha. The
            // product turn applies the right side first: the capsule is laid flat, then yawed by
            // minus the angle to line up with its position. Swapping the factors would break that.
            float ang = i * 12f * MathUtil.Deg2Rad;
            v.Add(ShapeKind.Capsule, new Vector3(4.2f * MathF.Cos(ang), 1.2f, 4.2f * MathF.Sin(ang)), new Vector3(0.3f, 6.5f, 0.3f),
                SaberBlue.WithAlpha(0.35f - i * 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ang) * across);
        }
        blade.SetActive(false);
        s.damageBlock = blade;
    }

    private static void BuildBoomerangs(SceneObject o)
    {
        var w = o.World;
        var b = o.AddComponent<Boomerang>();
        var dirs = new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX };
        for (int i = 0; i < dirs.Length; i++)
        {
            // Start and target are siblings of the boomerang, not its children; as children they
            // would move along with it and the flight would have no fixed ends.
            var start = w.Create("Start" + i, o);
            start.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var end = w.Create("Target" + i, o);
            // Targets lie 18 out ahead, behind, right and left, at the same height of 1.5 as the
            // start, so the path is level. At speed 14 one way takes about 1.3 seconds.
            end.Transform.LocalPosition = dirs[i] * 18f + new Vector3(0, 1.5f, 0);
            var r = w.Create("Boomerang" + i, o);
            r.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var t = r.AddComponent<BoomerangThrow>();
            t.startPosition = start;
            t.target = end;
            t.flightSpeed = 14f;
            t.rotationSpeed = 720f;
            t.Damage = 20;
            // Exactly one boomerang, the forward one, carries this flag.
            t.firstBoomerang = i == 0;
            Volume(r, new SphereCollider { IsTrigger = true, Radius = 1.3f });
            var v = r.AddComponent<Visual>();
            v.Box(new Vector3(0.45f, 0, 0.3f), new Vector3(1.2f, 0.15f, 0.35f), Tan, 35);
            v.Box(new Vector3(-0.45f, 0, 0.3f), new Vector3(1.2f, 0.15f, 0.35f), Tan.Scale(0.85f), -35);
            r.SetActive(false);
            // The skill's array needs four slots, one per direction. The boomerangs are all
            // inactive at this point, so the skill has to switch them on.
            b.boomeRangObject[i] = r;
        }
    }

    private static void BuildOrbs(SceneObject o)
    {
        var w = o.World;
        var r = o.AddComponent<SkilRotate>();
        r.speed = 120;
        r.damage = 10;
        // Balls 0 and 1 face each other; 2 and 3 join on later picks.
        float[] angles = { 0, 180, 90, 270 };
        for (int i = 0; i < angles.Length; i++)
        {
            float ang = angles[i] * MathUtil.Deg2Rad;
            var ball = w.Create("Ball" + i, o);
            // With radius 6, balls 0 to 3 stand at z 6, z -6, x 6 and x -6. As children of the
            // skill object they keep this spacing when it turns.
            ball.Transform.LocalPosition = new Vector3(MathF.Sin(ang) * 6f, 1.3f, MathF.Cos(ang) * 6f);
            // Each ball points back to the one controller, where the damage of 10 is kept, so the
            // balls hold no damage value set here.
            ball.AddComponent<lightingBall>().skilRotate = r;
            Volume(ball, new SphereCollider { IsTrigger = true, Radius = 1.2f });
            var v = ball.AddComponent<Visual>();
            v.CastShadow = false;
            v.Sphere(Vector3.Zero, 1.1f, Orb);
            v.Sphere(Vector3.Zero, 0.6f, Palette.Text);
            Fx.Spawn(ball, EffectKind.Aura, Orb.WithAlpha(0.7f), 2.4f, 0.3f, FxEnd.Loop);
            // The list order follows the angles array. Inactive balls are listed too, so the count
            // is four from the start and does not tell how many are in play.
            r.Balls.Add(ball);
            if (i >= 2) ball.SetActive(false);
        }
    }
}

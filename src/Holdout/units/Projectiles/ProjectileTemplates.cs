/*
 * Builds projectiles and effects in code: Register stores one builder under each name, and a
 * builder adds components to the object it is handed and sets their fields. Homing shots go
 * through Projectile, which pairs a Bullet with the body from AddBody, and get a halo from Glow;
 * the mine and the hero's shot assemble their own bodies. Shots refer to their impact effects by
 * name only, and Bullet looks the name up at impact, so the order of registrations does not
 * matter.
 */
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>Templates of the towers' and the hero's projectiles and of their impact effects.</summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// These strings are the lookup keys for registering and for taking a shot, so callers should
    /// use the constants; a name with no template fails the HasTemplate checks made before
    /// spawning.
    /// </summary>
    public const string CannonShell = "Bullet/CannonShell";
    public const string ArtilleryTracer = "Bullet/ArtilleryTracer";
    public const string MortarShell = "Bullet/MortarShell";
    public const string HQShell = "Bullet/HQShell";
    public const string TowerSpit = "Bullet/TowerSpit";
    public const string Mine = "Bullet/Mine";
    public const string PlayerShot = "Bullet/BulletPlayer";

    public const string MuzzleFlash = "VFX/MuzzleFlash";
    public const string ShellBurst = "VFX/ShellBurst";
    public const string TracerHit = "VFX/TracerHit";
    public const string MortarBlast = "VFX/MortarBlast";
    public const string SpitSplash = "VFX/SpitSplash";
    public const string HitSpark = "VFX/HitSpark";
    public const string TowerWreck = "VFX/TowerWreck";

    /// <summary>
    /// A capsule's length lies along y; this quarter turn about x lays it along z, the direction of
    /// flight.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(CannonShell, o =>
        {
            // Damage and target are not set here, because the shooter fills them in after taking
            // the shot. With explosionRadius left at 0, arrival hurts the target alone.
            var b = Projectile(o, 0.45f);
            b.speed = 70f;
            b.impactEffect = ShellBurst;
            var v = o.AddComponent<Visual>();
            v.Sphere(Vector3.Zero, 1.1f, Palette.Metal.Scale(0.6f));
            v.Sphere(new Vector3(0, 0, -0.5f), 0.8f, Palette.Warning);
            v.Sphere(new Vector3(0, 0, -1.1f), 0.5f, Palette.Gold.WithAlpha(0.7f));
            Glow(o, Palette.Warning, 2.0f);
        });
        a.RegisterTemplate(HQShell, o =>
        {
            var b = Projectile(o, 0.45f);
            b.speed = 80f;
            b.impactEffect = ShellBurst;
            var v = o.AddComponent<Visual>();
            v.Sphere(Vector3.Zero, 0.75f, Palette.Player);
            v.Sphere(new Vector3(0, 0, -0.5f), 0.45f, Palette.Text.WithAlpha(0.8f));
            Glow(o, Palette.Player, 1.2f);
        });
        a.RegisterTemplate(ArtilleryTracer, o =>
        {
            var b = Projectile(o, 0.35f);
            // Speed cannot carry a homing shot past its aim point: Bullet counts a hit once the
            // distance left is within one step, here 110 * 0.02 = 2.2 units in a 0.02 s frame.
            b.speed = 110f;
            b.impactEffect = TracerHit;
            var v = o.AddComponent<Visual>();
            v.Add(ShapeKind.Capsule, new Vector3(0, 0, -1.0f), new Vector3(0.5f, 3.4f, 0.5f), Palette.Gold, AlongZ);
            v.Add(ShapeKind.Capsule, new Vector3(0, 0, -3.0f), new Vector3(0.3f, 3.2f, 0.3f), Palette.Warning.WithAlpha(0.55f), AlongZ);
            v.CastShadow = false;
            Glow(o, Palette.Gold, 1.4f);
        });
        a.RegisterTemplate(MortarShell, o =>
        {
            var b = Projectile(o, 0.6f);
            b.speed = 42f;
            // A radius above 0 makes Bullet.HitTarget call Explode, so everything tagged Enemy
            // within 9 units is hurt, not just the target.
            b.explosionRadius = 9f;
            b.impactEffect = MortarBlast;
            // The burst sound needs this flag; the component below then supplies the clip,
            // replacing its default rocket sound with the explosion.
            b.rocket = true;
            o.AddComponent<TestRocketSound>().ROcketSound = SoundLibrary.Explosion;
            var v = o.AddComponent<Visual>();
            v.Capsule(Vector3.Zero, 1.4f, 2.2f, Palette.Metal.Scale(0.55f));
            v.Cylinder(new Vector3(0, 0.15f, 0), 1.45f, 0.3f, Palette.Gold);
            v.Cone(new Vector3(0, -1.25f, 0), 1.2f, 0.6f, Palette.Danger);
            Glow(o, Palette.Danger, 2.2f);
        });
        a.RegisterTemplate(TowerSpit, o =>
        {
            var b = Projectile(o, 0.5f);
            // Bullet aims at zombies by default. This switches the hit to the soldier side, which
            // covers soldiers, civilians, their towers and the hero.
            b.typeTarget = TypeTarget.Soldier;
            b.speed = 45f;
            b.impactEffect = SpitSplash;
            var v = o.AddComponent<Visual>();
            v.Sphere(Vector3.Zero, 0.9f, Palette.Zombie);
            v.Sphere(new Vector3(0.15f, 0.15f, -0.5f), 0.5f, Palette.ZombieDark);
            v.Sphere(new Vector3(0, 0, -0.95f), 0.3f, Palette.Boss.WithAlpha(0.8f));
            Glow(o, Palette.Zombie, 1.4f);
        });
        a.RegisterTemplate(Mine, o =>
        {
            var b = o.AddComponent<Bullet>();
            // Trap makes Bullet.Update return before its check for a missing target, which would
            // otherwise destroy the mine at once. Lifetime stays 0, so no timer sets it off.
            b.Trap = true;
            b.speed = 0;
            b.timeStartTrap = 1f;
            b.explosionRadius = 8f;
            b.impactEffect = MortarBlast;
            var sc = o.AddComponent<SphereCollider>();
            sc.IsTrigger = true;
            sc.Radius = 1.6f;
            // The trigger starts disabled and Bullet enables it when the 1 s of timeStartTrap has
            // run down. A zombie then sets the mine off by touching the 1.6 trigger, while the
            // blast reaches 8.
            sc.Enabled = false;
            // Bullet arms the mine through this reference; without it the collider would stay
            // disabled.
            b.SC = sc;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            var v = o.AddComponent<Visual>();
            v.Cylinder(new Vector3(0, 0.15f, 0), 1.8f, 0.3f, Palette.Metal.Scale(0.7f));
            v.Cylinder(new Vector3(0, 0.35f, 0), 0.9f, 0.15f, Palette.Grey);
            v.Sphere(new Vector3(0, 0.45f, 0), 0.3f, Palette.Danger);
            Fx.Spawn(o, EffectKind.Flash, Palette.Danger, 0.7f, 0.8f, FxEnd.Loop);
        });
        a.RegisterTemplate(PlayerShot, o =>
        {
            o.AddComponent<BulletPlayer>();
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            var v = o.AddComponent<Visual>();
            v.Add(ShapeKind.Capsule, Vector3.Zero, new Vector3(0.25f, 1.4f, 0.25f), Palette.Gold, AlongZ);
            v.CastShadow = false;
        });

        a.RegisterTemplate(MuzzleFlash, o => Fx.Spawn(o, EffectKind.Flash, Palette.Gold, 1.6f, 0.12f, FxEnd.Destroy));
        a.RegisterTemplate(ShellBurst, o => Fx.Spawn(o, EffectKind.Burst, Palette.Warning, 2.6f, 0.35f, FxEnd.Destroy));
        a.RegisterTemplate(TracerHit, o => Fx.Spawn(o, EffectKind.Burst, Palette.Gold, 1.8f, 0.25f, FxEnd.Destroy));
        a.RegisterTemplate(HitSpark, o => Fx.Spawn(o, EffectKind.Flash, Palette.Gold, 1.0f, 0.15f, FxEnd.Destroy));
        a.RegisterTemplate(SpitSplash, o => Fx.Spawn(o, EffectKind.Burst, Palette.Zombie, 2.4f, 0.4f, FxEnd.Destroy));
        a.RegisterTemplate(MortarBlast, o =>
        {
            Fx.Spawn(o, EffectKind.Burst, Palette.Warning, 7f, 0.6f);
            // The blast has three effects that may end at different times, so the root waits for
            // them all. AutoDestruct looks every 0.5 s: if the last piece stopped at 1.4 s, the
            // object would go at about 1.5 s.
            o.AddComponent<AutoDestruct>();
            var ring = o.World.Create("Ring", o);
            // A homing shell bursts near Bullet.AimHeight, 5 above the ground, so for a level
            // shell this offset puts the ring at about 0.5.
            ring.Transform.LocalPosition = new Vector3(0, -4.5f, 0);
            Fx.Spawn(ring, EffectKind.Ring, Palette.Warning.WithAlpha(0.7f), 16f, 0.45f);
            var smoke = o.World.Create("Smoke", o);
            Fx.Spawn(smoke, EffectKind.Smoke, Palette.Grey, 4f, 1.4f);
        });
        a.RegisterTemplate(TowerWreck, o =>
        {
            Fx.Spawn(o, EffectKind.Burst, Palette.Danger, 8f, 0.7f);
            o.AddComponent<AutoDestruct>();
            // Smoke must be a child of the wreck: AutoDestruct searches the object and its
            // children, and so keeps the wreck until the smoke has ended too.
            var smoke = o.World.Create("Smoke", o);
            smoke.Transform.LocalPosition = new Vector3(0, 1, 0);
            Fx.Spawn(smoke, EffectKind.Smoke, Palette.Grey, 6f, 2.5f);
        });
    }

    /// <summary>A bullet with its body: trigger sphere and a kinematic body so contacts reach it.</summary>
    private static Bullet Projectile(SceneObject o, float radius)
    {
        var b = o.AddComponent<Bullet>();
        AddBody(o, radius);
        return b;
    }

    /// <summary>The trigger sphere and kinematic body every flying shot needs for its contacts.</summary>
    public static void AddBody(SceneObject o, float radius)
    {
        var sc = o.AddComponent<SphereCollider>();
        // A trigger reports through OnTriggerEnter, which Bullet handles; a shot that relies on
        // OnCollisionEnter, like ProjectileMove, needs a different body.
        sc.IsTrigger = true;
        sc.Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        // Bullet writes its own position each frame, so the body must not be driven by forces or
        // gravity as well.
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    /// <summary>A flickering halo so a shot reads in flight against the ground.</summary>
    private static void Glow(SceneObject o, Color color, float size)
    {
        // Looping keeps the halo going for the whole flight, whose length depends on the distance
        // to the target.
        Fx.Spawn(o, EffectKind.Flash, color.WithAlpha(0.8f), size, 0.18f, FxEnd.Loop);
    }
}

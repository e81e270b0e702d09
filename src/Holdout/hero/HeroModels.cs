using System.Numerics;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>
/// The hero's models, one per gun held ("PlayerGuns/" + gun name): the body in the player's blue
/// and a gun whose silhouette tells the guns apart at a glance. Each has a "GunPivot" child (the
/// gun, hidden at death) with a "FirePoint" at the muzzle; the flamethrower's muzzle carries the
/// "Flame" effect. Also the two shot templates.
/// </summary>
public static class HeroModels
{
    public const string Prefix = "PlayerGuns/";
    public const string GunPivotName = "GunPivot";
    public const string FirePointName = "FirePoint";
    public const string FlameName = "Flame";
    /// <summary>The model is drawn a little larger than the body's collider so the gun reads from the far view.</summary>
    public const float ModelScale = 1.4f;

    public static readonly string[] GunModelNames =
        { GunNames.Pistol, GunNames.Rifle, GunNames.Shotgun, GunNames.Sniper, GunNames.Flamethrower, GunNames.GatelingGun };

    public static string TemplatePath(string gunName) => Prefix + gunName;

    private static readonly Color GunMetal = Color.Hex("#3A4148");
    private static readonly Color FlameOrange = Color.Hex("#FF7A1A");
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        HeroHud.RegisterSprites(a);
        foreach (var name in GunModelNames)
        {
            string n = name;
            a.RegisterTemplate(TemplatePath(n), o => BuildHero(o, n));
        }
        a.RegisterTemplate(HeroShot.Template, o =>
        {
            o.AddComponent<Visual>().Box(Vector3.Zero, new Vector3(0.22f, 0.22f, 1.1f), Palette.Gold);
            o.AddComponent<HeroShot>();
        });
        a.RegisterTemplate(HeroShot.FlameTemplate, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Sphere(Vector3.Zero, 0.9f, FlameOrange);
            v.Sphere(new Vector3(0, 0, -0.4f), 0.6f, Palette.Gold);
            var s = o.AddComponent<HeroShot>();
            s.speed = 45f;
            s.HitColor = FlameOrange;
        });
    }

    private static void BuildHero(SceneObject o, string gun)
    {
        var v = o.AddComponent<Visual>();
        // Legs, body, belt, head with helmet.
        v.Box(new Vector3(-0.22f, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.34f), Palette.PlayerDark);
        v.Box(new Vector3(0.22f, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.34f), Palette.PlayerDark);
        v.Box(new Vector3(0, 1.2f, 0), new Vector3(0.9f, 0.9f, 0.5f), Palette.Player);
        v.Box(new Vector3(0, 0.82f, 0), new Vector3(0.94f, 0.14f, 0.54f), Palette.Wood);
        v.Sphere(new Vector3(0, 1.95f, 0), 0.62f, Palette.Skin);
        v.Box(new Vector3(0, 2.17f, -0.02f), new Vector3(0.68f, 0.22f, 0.68f), Palette.PlayerDark);
        // Arms reaching forward to the gun.
        v.Box(new Vector3(-0.5f, 1.3f, 0.28f), new Vector3(0.22f, 0.22f, 0.7f), Palette.Player);
        v.Box(new Vector3(0.5f, 1.3f, 0.28f), new Vector3(0.22f, 0.22f, 0.7f), Palette.Player);

        if (gun == GunNames.Flamethrower)
        {
            // Fuel tanks on the back and a hose to the nozzle.
            v.Cylinder(new Vector3(-0.2f, 1.3f, -0.45f), 0.36f, 1.0f, Palette.Danger);
            v.Cylinder(new Vector3(0.2f, 1.3f, -0.45f), 0.36f, 1.0f, Palette.Danger);
            v.Box(new Vector3(0.45f, 1.0f, -0.2f), new Vector3(0.1f, 0.1f, 0.6f), GunMetal);
        }

        var pivot = o.World.Create(GunPivotName, o);
        pivot.Transform.LocalPosition = new Vector3(0.28f, 1.3f, 0.55f);
        var g = pivot.AddComponent<Visual>();
        float muzzle = BuildGun(g, gun);

        var fire = o.World.Create(FirePointName, pivot);
        fire.Transform.LocalPosition = new Vector3(0, 0.05f, muzzle);
        if (gun == GunNames.Flamethrower)
        {
            var flame = o.World.Create(FlameName, fire);
            flame.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
            Fx.Spawn(flame, EffectKind.Burst, FlameOrange, 2.2f, 0.25f, FxEnd.Loop);
        }
    }

    /// <summary>Adds the gun's parts (forward is +Z) and returns the muzzle's distance.</summary>
    private static float BuildGun(Visual g, string gun)
    {
        switch (gun)
        {
            case GunNames.Rifle:
                g.Box(new Vector3(0, 0, 0.3f), new Vector3(0.16f, 0.2f, 1.2f), GunMetal);
                g.Box(new Vector3(0, -0.05f, -0.4f), new Vector3(0.14f, 0.24f, 0.45f), Palette.Wood);
                g.Box(new Vector3(0, -0.25f, 0.25f), new Vector3(0.1f, 0.34f, 0.16f), GunMetal);
                g.Add(ShapeKind.Cylinder, new Vector3(0, 0.03f, 1.05f), new Vector3(0.07f, 0.5f, 0.07f), GunMetal, AlongZ);
                return 1.3f;
            case GunNames.Shotgun:
                // Thick double barrel over a wooden stock.
                g.Add(ShapeKind.Cylinder, new Vector3(-0.08f, 0.04f, 0.45f), new Vector3(0.17f, 1.1f, 0.17f), GunMetal, AlongZ);
                g.Add(ShapeKind.Cylinder, new Vector3(0.08f, 0.04f, 0.45f), new Vector3(0.17f, 1.1f, 0.17f), GunMetal, AlongZ);
                g.Box(new Vector3(0, -0.1f, 0.2f), new Vector3(0.3f, 0.14f, 0.5f), Palette.Wood);
                g.Box(new Vector3(0, -0.1f, -0.35f), new Vector3(0.2f, 0.26f, 0.5f), Palette.Wood);
                return 1.0f;
            case GunNames.Sniper:
                // Very long barrel with a scope on top.
                g.Box(new Vector3(0, 0, 0.2f), new Vector3(0.14f, 0.18f, 1.0f), GunMetal);
                g.Add(ShapeKind.Cylinder, new Vector3(0, 0.02f, 1.35f), new Vector3(0.08f, 1.4f, 0.08f), GunMetal, AlongZ);
                g.Add(ShapeKind.Cylinder, new Vector3(0, 0.22f, 0.3f), new Vector3(0.14f, 0.6f, 0.14f), Color.Black, AlongZ);
                g.Box(new Vector3(0, 0.22f, 0.62f), new Vector3(0.18f, 0.18f, 0.05f), Palette.Player.Scale(1.3f));
                g.Box(new Vector3(0, -0.04f, -0.5f), new Vector3(0.14f, 0.26f, 0.5f), Palette.Wood);
                return 2.05f;
            case GunNames.Flamethrower:
                g.Add(ShapeKind.Cylinder, new Vector3(0, 0, 0.35f), new Vector3(0.22f, 0.9f, 0.22f), GunMetal, AlongZ);
                g.Add(ShapeKind.Cone, new Vector3(0, 0, 0.95f), new Vector3(0.34f, 0.32f, 0.34f), Palette.Warning, AlongZ);
                g.Box(new Vector3(0, -0.2f, 0.1f), new Vector3(0.1f, 0.28f, 0.14f), GunMetal);
                return 1.1f;
            case GunNames.GatelingGun:
                // A ring of barrels in front of a round drum.
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    g.Add(ShapeKind.Cylinder, new Vector3(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, 0.75f), new Vector3(0.07f, 1.1f, 0.07f), GunMetal, AlongZ);
                }
                g.Add(ShapeKind.Cylinder, new Vector3(0, 0, 0.15f), new Vector3(0.42f, 0.3f, 0.42f), Palette.Metal, AlongZ);
                g.Add(ShapeKind.Cylinder, new Vector3(0.32f, -0.2f, 0.0f), new Vector3(0.4f, 0.22f, 0.4f), Palette.Warning.Scale(0.8f));
                g.Box(new Vector3(0, 0, -0.25f), new Vector3(0.22f, 0.26f, 0.4f), GunMetal);
                return 1.35f;
            default: // pistol: small and short
                g.Box(new Vector3(0, 0.02f, 0.12f), new Vector3(0.13f, 0.16f, 0.42f), GunMetal);
                g.Box(new Vector3(0, -0.14f, -0.02f), new Vector3(0.11f, 0.24f, 0.12f), Color.Black);
                return 0.36f;
        }
    }
}

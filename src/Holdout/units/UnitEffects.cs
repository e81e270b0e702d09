using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// Hit and status effects shared by every unit kind, as templates by asset path: "Bullet/HitBlood",
/// "VFX/VFXBoom", "VFX/VFXStun" (and the root, disarm and slow markers), "VFX/VFXHeal" and the
/// floating "FloatingDamageSystem/DamageNumber".
/// </summary>
public static class StatusMarkers
{
    public const string Stun = "VFX/VFXStun";
    public const string Root = "VFX/VFXRoot";
    public const string Disarm = "VFX/VFXDisarm";
    public const string Slow = "VFX/VFXSlow";
    public const string Boom = "VFX/VFXBoom";
    public const string Heal = "VFX/VFXHeal";
    public const string Blood = "Bullet/HitBlood";
    public const string Rise = "VFX/VFXRise";
    public const string DamageNumber = "FloatingDamageSystem/DamageNumber";

    /// <summary>Slowed units are tinted this blue.</summary>
    public static readonly Color SlowTint = new(0.55f, 0.7f, 1f, 1f);

    /// <summary>Attaches a marker to a unit at a height, removed after <paramref name="life"/> seconds.
    /// Null when the template is not registered.</summary>
    public static SceneObject? Attach(Behaviour unit, string path, float life, float height)
    {
        if (!unit.Engine.Assets.HasTemplate(path)) return null;
        var fx = unit.World.Pools.Take(path, unit.Position + new Vector3(0, height, 0), Quaternion.Identity, unit.Owner);
        if (life > 0) unit.World.Destroy(fx, life);
        return fx;
    }

    /// <summary>An effect at a point, removed after <paramref name="life"/> seconds (taken from the
    /// world's pool: blood and blasts come with every hit).</summary>
    public static SceneObject? At(World w, string path, Vector3 at, float life)
    {
        if (!w.Engine.Assets.HasTemplate(path)) return null;
        var fx = w.Pools.Take(path, at, Quaternion.Identity);
        if (life > 0) w.Destroy(fx, life);
        return fx;
    }

    public static void Register(Engine e)
    {
        var a = e.Assets;
        a.RegisterTemplate(Blood, o =>
        {
            Fx.Spawn(o, EffectKind.Burst, Palette.ZombieDark, 1.2f, 0.35f, FxEnd.Destroy);
        });
        a.RegisterTemplate(Boom, o =>
        {
            Fx.Spawn(o, EffectKind.Explosion, Palette.Warning, 9f, 0.7f);
            Fx.Spawn(o.World.Create("Shock", o), EffectKind.Shockwave, Palette.Danger, 14f, 0.6f);
            Fx.Spawn(o.World.Create("Smoke", o), EffectKind.Smoke, Palette.Grey, 5f, 1.6f);
        });
        a.RegisterTemplate(Stun, o =>
        {
            // Three little stars circling over the head.
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            for (int i = 0; i < 3; i++)
            {
                float ang = i * MathF.PI * 2 / 3;
                var p = new Vector3(MathF.Cos(ang) * 0.55f, 0.15f * i, MathF.Sin(ang) * 0.55f);
                v.Sphere(p, 0.32f, Palette.Gold);
                v.Box(p, new Vector3(0.5f, 0.1f, 0.1f), Palette.Gold, 45);
            }
            Fx.Spawn(o, EffectKind.Ring, Palette.Gold, 1.6f, 0.5f, FxEnd.Loop);
            o.AddComponent<MarkerSpin>();
        });
        a.RegisterTemplate(Root, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Cylinder(Vector3.Zero, 2.0f, 0.25f, Color.Hex("#E8E4DA"));
            for (int i = 0; i < 4; i++) v.Box(new Vector3(0, 0.15f, 0), new Vector3(2.4f, 0.08f, 0.08f), Color.Hex("#FFFFFF"), i * 45);
        });
        a.RegisterTemplate(Disarm, o =>
        {
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Box(Vector3.Zero, new Vector3(0.9f, 0.16f, 0.16f), Palette.Danger, 45);
            v.Box(Vector3.Zero, new Vector3(0.9f, 0.16f, 0.16f), Palette.Danger, -45);
        });
        a.RegisterTemplate(Slow, o =>
        {
            Fx.Spawn(o, EffectKind.Aura, StatusMarkers.SlowTint, 2.2f, 0.8f, FxEnd.Loop);
        });
        a.RegisterTemplate(Heal, o =>
        {
            Fx.Spawn(o, EffectKind.Ring, Palette.Health, 6f, 0.7f);
            var v = o.AddComponent<Visual>();
            v.CastShadow = false;
            v.Box(new Vector3(0, 3.2f, 0), new Vector3(0.9f, 0.28f, 0.28f), Palette.Health);
            v.Box(new Vector3(0, 3.2f, 0), new Vector3(0.28f, 0.9f, 0.28f), Palette.Health);
        });
        a.RegisterTemplate(Rise, o =>
        {
            Fx.Spawn(o, EffectKind.Shockwave, Palette.Boss, 5f, 0.8f, FxEnd.Destroy);
        });
        a.RegisterTemplate(DamageNumber, o =>
        {
            var label = o.AddComponent<WorldLabel>();
            label.Offset = Vector3.Zero;
            label.FontSize = 24;
            label.Color = Palette.Text;
            label.Background = Color.Black.WithAlpha(0.35f);
            var n = o.AddComponent<DamageNumberControll>();
            n.textMesh = label;
            label.Lifetime = n.disappearTime;
        });
    }
}

/// <summary>Turns a status marker slowly so its stars circle.</summary>
public sealed class MarkerSpin : Behaviour
{
    public float degreesPerSecond = 240f;
    public override void Update() => Transform.Rotation = MathUtil.YawRotation(Transform.Yaw + degreesPerSecond * Time.DeltaTime);
}

/// <summary>A floating damage number: shows the amount, rises and fades, then goes back to the
/// world's pool for the next hit.</summary>
public class DamageNumberControll : Behaviour, IPooled
{
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public float disappearTime = 0.8f;
    public WorldLabel? textMesh;
    /// <summary>Units per second the number climbs.</summary>
    public float riseSpeed = 4f;
    private float total = -1;
    private float lifetime = -1;

    public override void Awake() => lifetime = disappearTime;

    /// <summary>Taken again from the pool: a fresh number.</summary>
    public void OnTakenFromPool()
    {
        disappearTime = lifetime;
        total = -1;
        if (textMesh == null) return;
        textMesh.Text = "";
        textMesh.Color = Palette.Text;
        textMesh.Age = 0;
        textMesh.Lifetime = lifetime;
    }

    /// <summary>Shows the amount (yellow above 50); 0 or less clears the text and removes the number.</summary>
    public void DamageInput(float _damage)
    {
        if (_damage <= 0) { Clear(); return; }
        Show(_damage);
        if (_damage > 50 && textMesh != null) textMesh.Color = Yellow;
    }

    /// <summary>The same in a given colour (the hero's hits are red).</summary>
    public void DamageInput(float _damage, Color color)
    {
        if (_damage <= 0) { Clear(); return; }
        Show(_damage);
        if (textMesh != null) textMesh.Color = color;
    }

    // The last amount and its text: a pooled number mostly shows the same hit again (a tower's
    // damage), so its text is made once.
    private float shownAmount = float.NaN;
    private string shownText = "";

    private void Show(float v)
    {
        if (textMesh == null) return;
        if (v != shownAmount) (shownAmount, shownText) = (v, TextOf(v));
        textMesh.Text = shownText;
    }

    // The texts of amounts shown so far (a battle shows a few hundred different amounts again and again).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, string> amountTexts = new();
    private const int MostAmountTexts = 4096;

    private static string TextOf(float v)
    {
        if (amountTexts.TryGetValue(v, out var text)) return text;
        text = v.ToString(CultureInfo.InvariantCulture);
        if (amountTexts.Count < MostAmountTexts) amountTexts.TryAdd(v, text);
        return text;
    }

    private void Clear()
    {
        if (textMesh != null) textMesh.Text = "";
        World.Pools.Return(StatusMarkers.DamageNumber, Owner);
    }

    public override void Update()
    {
        if (total < 0) total = Math.Max(0.01f, disappearTime);
        Position += new Vector3(0, riseSpeed * Time.DeltaTime, 0);
        disappearTime -= Time.DeltaTime;
        if (textMesh != null) { textMesh.Lifetime = total; textMesh.Age = total - disappearTime; }
        if (disappearTime < 0) World.Pools.Return(StatusMarkers.DamageNumber, Owner);
    }

    /// <summary>One number at a point (skipped for amounts of 0 or less, which show nothing).</summary>
    public static DamageNumberControll? Spawn(World w, Vector3 at, float amount, Color? color = null)
    {
        if (amount <= 0 || !w.Engine.PlayerSettings.DamageNumbers || !w.Engine.Assets.HasTemplate(StatusMarkers.DamageNumber)) return null;
        var n = w.Pools.Take(StatusMarkers.DamageNumber, at, Quaternion.Identity).GetComponent<DamageNumberControll>();
        if (n == null) return null;
        if (color is { } c) n.DamageInput(amount, c); else n.DamageInput(amount);
        return n;
    }
}

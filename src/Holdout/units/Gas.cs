using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// A poison cloud (tagged "Poison": soldiers and civilians tick inside it on their own, shown or
/// not). The hero takes <see cref="Damage"/> × the difficulty multiplier every 0.5 s while he stands
/// in it and it shows. A standalone cloud shows <see cref="TimeUse"/> s and rests
/// <see cref="TimeCooldown"/> s for ever (a <see cref="Spawn"/> cloud once, then goes); a cloud in a
/// tank's list is shown and hidden by its tank, visual and damage together.
/// </summary>
public class GasPoison : Behaviour
{
    public float Damage = 4;
    public float TimeUse = 4;
    public float TimeCooldown = 4;
    public float TimeCollider = 1;
    public float EndTimeCollider = 3;
    public PlayerCon? Pcon;
    public bool Spawn;
    public bool PlayerStay;
    public bool ShowPoison;
    public bool TakeDamage;
    public bool TriggerDrop;
    public SceneObject? VFXGas;
    /// <summary>Set by a tank that drives this cloud: it then runs no showing loop of its own.</summary>
    public TankPoison? Tank;

    // Counters for the gas test and the tests.
    public int HeroTicks, HeroTicksHidden;
    public float HeroDamage;

    private Collider? volume;

    public override void Awake() => volume = GetComponent<Collider>();

    public override void Start()
    {
        Pcon = World.FindWithTag(Tags.Player)?.GetComponent<PlayerCon>();
        if (Tank == null) StartCoroutine(ShowLoop());
        if (TriggerDrop) StartCoroutine(VolumeRoutine());
    }

    /// <summary>Shows or hides the cloud: its visual and its damage to the hero together.</summary>
    public void SetShowing(bool on)
    {
        ShowPoison = on;
        if (VFXGas != null) VFXGas.SetActive(on);
    }

    private IEnumerator ShowLoop()
    {
        while (true)
        {
            SetShowing(true);
            yield return new WaitForSeconds(TimeUse);
            SetShowing(false);
            if (Spawn) { Destroy(Owner); yield break; }
            yield return new WaitForSeconds(TimeCooldown);
        }
    }

    private IEnumerator VolumeRoutine()
    {
        if (volume != null) volume.Enabled = false;
        yield return new WaitForSeconds(TimeCollider);
        if (volume != null) volume.Enabled = true;
        yield return new WaitForSeconds(EndTimeCollider);
        if (volume != null) volume.Enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        PlayerStay = true;
        if (!TakeDamage) StartCoroutine(Ticks());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Player) PlayerStay = false;
    }

    /// <summary>One tick per 0.5 s while the hero stays; leaving and coming back inside a pending
    /// tick adds none.</summary>
    private IEnumerator Ticks()
    {
        while (PlayerStay && !TakeDamage)
        {
            TakeDamage = true;
            if (ShowPoison) Hurt();
            yield return new WaitForSeconds(0.5f);
            TakeDamage = false;
        }
    }

    private void Hurt()
    {
        float m = Multiplier(Engine.Prefs.GetInt("TypeMode"), GameManager._ZombieGenerator);
        if (m <= 0 || Pcon == null) return;
        Pcon.TakeDamage(Damage * m, false);
        HeroTicks++;
        HeroDamage += Damage * m;
        if (VFXGas != null && !VFXGas.ActiveSelf) HeroTicksHidden++;
    }

    /// <summary>"TypeMode" 0 → 1, 1 → HardMode, 2 → HellMode; any other value deals nothing.</summary>
    public static float Multiplier(int typeMode, State.ZombieGenerator? table) => Soldier.PoisonDamage(typeMode, table);
}

/// <summary>
/// A gas tank: drives a fixed set of clouds that puff together (one after another with
/// <see cref="ActiveWave"/>), or spawns one-shot clouds at random stations (<see cref="Randoms"/>),
/// and with <see cref="isTigger"/> warns the hero once when he walks into its volume.
/// </summary>
public class TankPoison : Behaviour
{
    public float Damage = 5;
    public int MaxRandom = 5;
    public List<SceneObject> StationGas = new();
    public float TimeGas = 4;
    public float TimeCooldown = 4;
    public List<SceneObject> VFXGas = new();
    public List<GasPoison> GP = new();
    public bool ActiveWave;
    public bool Randoms;
    public bool isTigger;
    public bool Warning;
    /// <summary>Cloud template of random cycles (position, damage).</summary>
    public Func<World, Vector3, SceneObject, SceneObject>? VFX;
    public GameManager? GM;
    public string TextWarning = "Landslide Warning!";
    /// <summary>Damage per hero tick of the clouds this tank spawns.</summary>
    public float CloudDamage = 4;

    public int Warnings, RandomClouds;

    public override void Start()
    {
        if (isTigger) GM = GameManager.Of(World);
        if (!Randoms)
            foreach (var o in VFXGas)
            {
                var g = o.GetComponent<GasPoison>();
                if (g == null) continue;
                g.TimeUse = TimeGas;
                g.TimeCooldown = TimeCooldown;
                g.Tank = this;
                g.SetShowing(false);
                GP.Add(g);
            }
        foreach (var s in StationGas) s.SetActive(false);
        StartCoroutine(Randoms ? RandomCycle() : FixedCycle());
    }

    private IEnumerator FixedCycle()
    {
        while (true)
        {
            foreach (var g in GP)
            {
                g.SetShowing(true);
                if (ActiveWave) yield return new WaitForSeconds(0.5f);
            }
            yield return new WaitForSeconds(TimeGas);
            foreach (var g in GP) g.SetShowing(false);
            yield return new WaitForSeconds(TimeCooldown);
        }
    }

    private IEnumerator RandomCycle()
    {
        while (true)
        {
            if (StationGas.Count > 0)
                for (int i = 0; i < MaxRandom; i++)
                {
                    StationGas[Engine.Random.Range(0, StationGas.Count)].SetActive(true);
                    if (ActiveWave) yield return new WaitForSeconds(0.3f);
                }
            if (!ActiveWave) yield return new WaitForSeconds(1f);
            foreach (var s in StationGas)
            {
                if (!s || !s.ActiveSelf) continue;
                s.SetActive(false);
                if (VFX == null) continue;
                var p = s.Position;
                var cloud = VFX(World, new Vector3(p.X, 0.5f, p.Z), Owner);
                VFXGas.Add(cloud);
                var g = cloud.GetComponent<GasPoison>();
                if (g != null)
                {
                    g.TimeUse = TimeGas;
                    g.TimeCooldown = TimeCooldown;
                    g.Spawn = true;
                    g.Tank = this;
                    g.Damage = CloudDamage;
                    g.SetShowing(true);
                    GP.Add(g);
                }
                RandomClouds++;
                if (ActiveWave) yield return new WaitForSeconds(0.3f);
            }
            yield return new WaitForSeconds(TimeGas);
            foreach (var o in VFXGas) if (o) Destroy(o);
            VFXGas.Clear();
            GP.Clear();
            yield return new WaitForSeconds(TimeCooldown);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!isTigger || Warning || other.Tag != Tags.Player) return;
        Warning = true;
        Warnings++;
        GM ??= GameManager.Of(World);
        GM?.ShowTextAlert(TextWarning);
    }
}

/// <summary>The gas objects: a low green-yellow cloud that billows, a bubbling vent, a valve tank.</summary>
public static class GasModels
{
    public static readonly Color Gas = Color.Hex("#B5D334");
    public static readonly Color GasDark = Color.Hex("#6E9A1E");

    /// <summary>A cloud tagged "Poison" with its volume and <see cref="GasPoison"/>; the visual is a child.</summary>
    public static GasPoison Cloud(World w, Vector3 at, float radius, float damage, SceneObject? parent = null)
    {
        var o = w.Create("GasPoison", parent);
        o.Tag = Tags.Poison;
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        c.Center = new Vector3(0, 0.5f, 0);
        var vfx = w.Create("VFXGas", o);
        var v = vfx.AddComponent<Visual>();
        v.CastShadow = false;
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f, r = i == 0 ? 0 : radius * 0.55f;
            v.Sphere(new Vector3(MathF.Cos(a) * r, 0.5f + (i % 2) * 0.4f, MathF.Sin(a) * r), radius * (i == 0 ? 1.3f : 0.9f), (i % 2 == 0 ? Gas : GasDark).WithAlpha(0.42f));
        }
        vfx.AddComponent<GasBillow>();
        var g = o.AddComponent<GasPoison>();
        g.Damage = damage;
        g.VFXGas = vfx;
        return g;
    }

    /// <summary>A bubbling vent on the ground, tagged "Poison" too: where random gas will rise.</summary>
    public static SceneObject Vent(World w, Vector3 at, SceneObject? parent = null)
    {
        var o = w.Create("StationGas", parent);
        o.Tag = Tags.Poison;
        o.Transform.Position = at;
        var v = o.AddComponent<Visual>();
        v.CastShadow = false;
        v.Cylinder(new Vector3(0, 0.05f, 0), 2.6f, 0.08f, GasDark.WithAlpha(0.8f));
        for (int i = 0; i < 4; i++) v.Sphere(new Vector3(MathF.Cos(i * 1.7f) * 0.7f, 0.25f, MathF.Sin(i * 1.7f) * 0.7f), 0.35f, Gas);
        o.AddComponent<GasBillow>().Bubble = true;
        return o;
    }

    /// <summary>A valve tank with its volume (the warning area, when it warns).</summary>
    public static TankPoison Tank(World w, Vector3 at, float warnRadius, SceneObject? parent = null)
    {
        var o = w.Create("TankPoison", parent);
        o.Transform.Position = at;
        var v = o.AddComponent<Visual>();
        v.Cylinder(new Vector3(0, 1.2f, 0), 1.8f, 2.4f, Color.Hex("#5B6B3A"));
        v.Sphere(new Vector3(0, 2.4f, 0), 1.8f, Color.Hex("#5B6B3A"));
        v.Box(new Vector3(0, 1.2f, 0), new Vector3(1.9f, 0.25f, 1.9f), Palette.Warning);
        v.Cylinder(new Vector3(0, 3.4f, 0), 0.25f, 0.6f, Palette.Metal);
        v.Box(new Vector3(0, 3.75f, 0), new Vector3(0.9f, 0.12f, 0.12f), Palette.Danger);
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = warnRadius;
        return o.AddComponent<TankPoison>();
    }
}

/// <summary>Billows a cloud in when shown and breathes; a vent bubbles.</summary>
public class GasBillow : Behaviour
{
    public bool Bubble;
    private float age;
    private Visual? v;

    public override void Awake() => v = GetComponent<Visual>();

    public override void OnEnable() => age = 0;

    public override void Update()
    {
        age += Time.DeltaTime;
        float grow = Bubble ? 1 : MathF.Min(1, 0.3f + age * 1.4f);
        float breathe = 1 + 0.06f * MathF.Sin(age * (Bubble ? 8f : 2.2f));
        Transform.LocalScale = new Vector3(grow * breathe, (Bubble ? breathe : grow * (0.8f + 0.2f * breathe)), grow * breathe);
        if (v != null) v.Tint = Color.White.WithAlpha(MathF.Min(1, 0.2f + age * 1.5f));
    }
}

using System.Numerics;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Game;

/// <summary>
/// Air-drop crates as templates: a drop (root) that sinks under its parachute, a "Body" under it,
/// and the crate under that, whose trigger meets the hero. Touching the crate pauses the game and
/// opens its panel; the whole drop (the crate's grandparent) goes.
/// </summary>
public static class AirdropTemplates
{
    public const string Crate = "Airdrop/Crate", FinishCrate = "Airdrop/FinishCrate", SkillCrate = "Airdrop/SkillCrate";
    public const float DropHeight = 26f;

    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(Crate, o => Build(o, c => c.AddComponent<AirDropAds>(), Palette.Wood));
        a.RegisterTemplate(FinishCrate, o => Build(o, c => c.AddComponent<AirDropAds>().IsAirdropFinish = true, Palette.Gold.Scale(0.8f)));
        a.RegisterTemplate(SkillCrate, o => Build(o, c => c.AddComponent<AirdropRougeLike>(), Palette.Player));
    }

    private static void Build(SceneObject root, Action<SceneObject> kind, Color band)
    {
        var w = root.World;
        var fall = root.AddComponent<AirdropFall>();
        var body = w.Create("Body", root);
        var chute = w.Create("Parachute", body);
        fall.Parachute = chute;
        chute.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        var cv = chute.AddComponent<Visual>();
        cv.CastShadow = false;
        // A flattened canopy with a pale rim, so it reads as a parachute rather than a balloon.
        cv.Add(ShapeKind.Sphere, new Vector3(0, 0.3f, 0), new Vector3(4.8f, 2.0f, 4.8f), Palette.Danger);
        cv.Cylinder(new Vector3(0, -0.55f, 0), 4.7f, 0.25f, Palette.Text);
        for (int i = 0; i < 4; i++)
        {
            float x = i < 2 ? -1.6f : 1.6f, z = i % 2 == 0 ? -1.6f : 1.6f;
            cv.Box(new Vector3(x * 0.6f, -1.9f, z * 0.6f), new Vector3(0.06f, 3.4f, 0.06f), Palette.TextDim);
        }
        var crate = w.Create("Crate", body);
        crate.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var v = crate.AddComponent<Visual>();
        v.Box(Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f), Palette.Wood);
        v.Box(Vector3.Zero, new Vector3(1.46f, 0.22f, 1.46f), band);
        v.Box(Vector3.Zero, new Vector3(0.22f, 1.46f, 1.46f), band);
        v.Box(new Vector3(0, 0.72f, 0), new Vector3(0.5f, 0.06f, 0.5f), Palette.Text);
        var sc = crate.AddComponent<SphereCollider>();
        sc.IsTrigger = true;
        sc.Radius = 1.6f;
        var rb = crate.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        kind(crate);
    }
}

/// <summary>Lowers the drop to the ground under its parachute, then folds the parachute.</summary>
public sealed class AirdropFall : Behaviour
{
    public float Speed = 5f;
    public SceneObject? Parachute;
    public override void Start()
    {
        if (Position.Y < 1f) Position += new Vector3(0, AirdropTemplates.DropHeight, 0);
    }

    public override void Update()
    {
        if (Position.Y <= 0) return;
        var p = Position;
        p.Y = MathF.Max(0, p.Y - Speed * Time.DeltaTime);
        Position = p;
        Transform.Yaw += 20 * Time.DeltaTime;
        if (p.Y <= 0) Parachute?.SetActive(false);
    }
}

/// <summary>A crate the hero opens by touch: the game pauses, the crate's panel opens, and the
/// whole drop (the crate's grandparent) goes.</summary>
public abstract class AirdropCrate : Behaviour
{
    private bool opened;

    protected abstract void Open(GameManager gm);

    public override void OnTriggerEnter(Collider other)
    {
        if (opened || other.Tag != Tags.Player) return;
        var gm = GameManager.Of(World);
        if (gm == null) return;
        opened = true;
        World.Time.TimeScale = 0f;
        Open(gm);
        Destroy(Owner.Parent?.Parent ?? Owner);
    }
}

/// <summary>The crate of an ordinary or a map-finish air drop.</summary>
public sealed class AirDropAds : AirdropCrate
{
    public bool IsAirdropFinish;
    protected override void Open(GameManager gm) => gm.OpenUIAirdrop(IsAirdropFinish);
}

/// <summary>The crate of an attack-map air drop that gives a skill pick.</summary>
public sealed class AirdropRougeLike : AirdropCrate
{
    public GameManager? airdropUI;
    public bool IsAirdropFinish;

    public override void OnEnable() => airdropUI = GameManager.Of(World);

    protected override void Open(GameManager gm) => (airdropUI ?? gm).showRogueLikeAirdrop(true);
}

/// <summary>Places crates: the map-finish crate at itself when enabled, or one at a lane point or a spot.</summary>
public sealed class AirDropManager : Behaviour
{
    public string AirdropPrefab = AirdropTemplates.Crate;
    public bool FinishAirdrop;
    public bool have;

    public override void OnEnable()
    {
        var gm = GameManager.Of(World);
        if (!FinishAirdrop || have || gm?.GD == null || gm.GD.Tutorial <= 0) return;
        World.Instantiate(AirdropPrefab, Position, Quaternion.Identity, Owner);
        have = true;
    }

    /// <summary>A crate at a lane point chosen among the inner points (not the first or last).</summary>
    public SceneObject? AirdropDeploy()
    {
        var pts = Waypoints.points;
        if (FinishAirdrop || pts.Count < 3) return null;
        var at = pts[Engine.Random.Range(1, pts.Count - 1)];
        return at ? World.Instantiate(AirdropPrefab, at.Transform.Position, Quaternion.Identity) : null;
    }

    public SceneObject AirdropDeploy(SceneObject spot) =>
        World.Instantiate(AirdropPrefab, spot.Transform.Position, Quaternion.Identity);
}

/// <summary>Landing spots for crates: the children of this object, collected at creation.</summary>
public sealed class AirdropSpot : Behaviour
{
    public static SceneObject[] Airdroppoints = Array.Empty<SceneObject>();

    public override void Awake() => Airdroppoints = Owner.Children.ToArray();

    public override void OnDestroy()
    {
        if (Airdroppoints.Length > 0 && Airdroppoints.All(p => p.Parent == Owner)) Airdroppoints = Array.Empty<SceneObject>();
    }
}

/// <summary>
/// The base's air drops: a crate parachutes onto the road inside the fence every fifth wave, one at
/// a time, at one of the scene's <see cref="AirdropSpot"/> points.
/// </summary>
public sealed class BaseAirdrops : Behaviour
{
    public const int EveryWaves = 5;
    public AirDropManager? Manager;
    private int lastWave;

    public static BaseAirdrops Build(World w, SceneObject gmObj)
    {
        var spots = w.Create("AirdropSpots");
        foreach (var (x, z) in new[] { (-3f, 9f), (0f, 11f), (3f, 9f), (0f, 8f) })
            w.Create("Spot", spots).Transform.Position = new Vector3(x, 0, z);
        spots.AddComponent<AirdropSpot>();
        var o = w.Create("BaseAirdrops", gmObj);
        var b = o.AddComponent<BaseAirdrops>();
        b.Manager = o.AddComponent<AirDropManager>();
        return b;
    }

    public override void Update()
    {
        var gm = GameManager.Of(World);
        var ws = gm?.Ws;
        if (ws == null || Manager == null) return;
        int started = ws.WavesStarted;
        if (started == lastWave) return;
        lastWave = started;
        if (started == 0 || started % EveryWaves != 0 || CrateDown() || AirdropSpot.Airdroppoints.Length == 0) return;
        var spot = AirdropSpot.Airdroppoints[Engine.Random.Range(0, AirdropSpot.Airdroppoints.Length)];
        Manager.AirdropDeploy(spot);
        gm!.Counters.Airdrops++;
    }

    /// <summary>A crate is already waiting (or falling).</summary>
    public bool CrateDown() => World.FindObjectOfType<AirDropAds>() != null;
}

/// <summary>
/// Air drops of an attack map: crates on spots along the lane (a third and two thirds of the way),
/// from map 1 on a skill crate at the middle, and the finish drop beside the finish line once it
/// opens (its manager is enabled then).
/// </summary>
public sealed class AttackerAirdrops : Behaviour
{
    public AirDropManager? Finish;
    public bool Placed;

    public static AttackerAirdrops Build(World w, SceneObject gmObj) =>
        w.Create("AttackerAirdrops", gmObj).AddComponent<AttackerAirdrops>();

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm?.GD == null) return;
        if (!Placed) Place(gm);
        // The finish drop lands when the finish line opens.
        if (Finish != null && !Finish.Owner.ActiveSelf && gm.VictoryTrigger is { } line && line.ActiveInHierarchy)
        {
            Finish.Owner.Transform.Position = line.Transform.Position + new Vector3(0, 0, 6);
            Finish.Owner.SetActive(true);
        }
    }

    private void Place(GameManager gm)
    {
        var pts = Waypoints.points;
        if (pts.Count < 2) return;
        Placed = true;
        var spots = World.Create("AirdropSpots");
        foreach (float t in new[] { 1 / 3f, 2 / 3f, 0.5f })
        {
            float at = t * (pts.Count - 1);
            int i = (int)at;
            var a = pts[i].Transform.Position;
            var b = pts[Math.Min(pts.Count - 1, i + 1)].Transform.Position;
            World.Create("Spot", spots).Transform.Position = Vector3.Lerp(a, b, at - i);
        }
        spots.AddComponent<AirdropSpot>();
        var drops = Owner.AddComponent<AirDropManager>();
        drops.AirdropDeploy(AirdropSpot.Airdroppoints[0]);
        drops.AirdropDeploy(AirdropSpot.Airdroppoints[1]);
        if (gm.GD.Map >= 1 || Engine.Prefs.GetInt("Map") >= 1)
        {
            var skill = World.Create("SkillDrops", Owner).AddComponent<AirDropManager>();
            skill.AirdropPrefab = AirdropTemplates.SkillCrate;
            skill.AirdropDeploy(AirdropSpot.Airdroppoints[2]);
        }
        var finishObj = World.Create("FinishAirdrop", Owner);
        finishObj.SetActive(false);
        Finish = finishObj.AddComponent<AirDropManager>();
        Finish.AirdropPrefab = AirdropTemplates.FinishCrate;
        Finish.FinishAirdrop = true;
    }
}

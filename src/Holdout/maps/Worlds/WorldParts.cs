using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Maps.Worlds;

/// <summary>A door, gate or barricade that opens when its animator's bool "Open" is set: its
/// leaves swing (or slide) open over a second and its walls stop blocking the hero and the units.</summary>
public sealed class OpenOnBool : Behaviour
{
    public Animator? animator;
    /// <summary>Pieces that swing about their own pivot by <see cref="SwingDegrees"/> each (sign per piece).</summary>
    public List<(SceneObject leaf, float degrees)> Leaves = new();
    /// <summary>Pieces that slide down into the ground.</summary>
    public List<SceneObject> Sliders = new();
    /// <summary>What stops blocking once open (solid colliders and nav obstacles live on them).</summary>
    public List<SceneObject> Blockers = new();
    public bool IsOpen { get; private set; }
    private float t;
    private Quaternion[] from = [];
    private Vector3[] slideFrom = [];

    public override void Start()
    {
        from = Leaves.Select(l => l.leaf.Transform.LocalRotation).ToArray();
        slideFrom = Sliders.Select(s => s.Transform.LocalPosition).ToArray();
    }

    public override void Update()
    {
        if (!IsOpen)
        {
            if (animator == null || !animator.GetBool("Open")) return;
            IsOpen = true;
            foreach (var b in Blockers) if (EngineObject.Alive(b)) b.SetActive(false);
        }
        if (t >= 1) return;
        t = Math.Min(1, t + Time.DeltaTime);
        float k = 1 - (1 - t) * (1 - t);
        for (int i = 0; i < Leaves.Count && i < from.Length; i++)
            Leaves[i].leaf.Transform.LocalRotation = from[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Leaves[i].degrees * MathUtil.Deg2Rad * k);
        for (int i = 0; i < Sliders.Count && i < slideFrom.Length; i++)
            Sliders[i].Transform.LocalPosition = slideFrom[i] - new Vector3(0, 4.2f * k, 0);
    }
}

/// <summary>The pickup helicopter: flies in to hover over its pad when shown, spins its rotor,
/// and climbs away when its animator's "FlyBack" is set.</summary>
public sealed class HelicopterFlight : Behaviour
{
    public Animator? animator;
    public SceneObject? Rotor;
    public Vector3 Hover;
    public const float InSeconds = 3.5f, OutSeconds = 3f;
    private float t;
    private bool leaving;
    private float leaveT;

    public override void OnEnable()
    {
        t = 0;
        leaving = false;
        leaveT = 0;
        animator?.SetBool("FlyBack", false);
        Owner.Position = Start0;
    }

    private Vector3 Start0 => Hover + new Vector3(-60, 34, 10);
    private Vector3 Away => Hover + new Vector3(70, 40, -20);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (Rotor != null) Rotor.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * 25f);
        if (!leaving && animator != null && animator.GetBool("FlyBack")) leaving = true;
        if (leaving)
        {
            leaveT = Math.Min(1, leaveT + dt / OutSeconds);
            Owner.Position = Vector3.Lerp(Hover, Away, leaveT * leaveT);
            return;
        }
        t = Math.Min(1, t + dt / InSeconds);
        float k = 1 - (1 - t) * (1 - t);
        Owner.Position = Vector3.Lerp(Start0, Hover, k) + new Vector3(0, MathF.Sin((float)World.Time.Time * 2) * 0.3f, 0);
        var d = Hover - Start0;
        Owner.Rotation = MathUtil.YawRotation(MathUtil.YawOf(new Vector3(d.X, 0, d.Z)));
    }
}

/// <summary>Shows the map's name and what is new on it for a few seconds when the run starts.</summary>
public sealed class MapTitle : Behaviour
{
    public string Subtitle = "";
    public const float Seconds = 4f;
    /// <summary>The name shown (the table's <c>Name</c>).</summary>
    public string Shown { get; private set; } = "";

    public override void Start()
    {
        var gm = GameManager.Of(World);
        var name = gm?.SG?.Name ?? "";
        if (string.IsNullOrWhiteSpace(name)) return;
        int mode = Engine.Prefs.GetInt("TypeMode");
        string diff = mode switch { 1 => "HARD", 2 => "HELL", _ => "NORMAL" };
        Shown = name;
        var layer = World.Ui.CreateCanvas("MapTitle", 5);
        var card = layer.Add(new Panel { Name = "MapTitle", CornerRadius = 16, BorderColor = Palette.Gold, BorderWidth = 2 });
        card.At(0.5f, 0, 0, 96).Sized(560, Subtitle.Length > 0 ? 118 : 84);
        var title = card.Add(new Text(name, 34) { Bold = true });
        title.At(0.5f, 0, 0, 10).Sized(540, 42);
        var mark = card.Add(new Text(diff, 16) { Bold = true, Color = mode == 0 ? Palette.Health : mode == 1 ? Palette.Warning : Palette.Danger });
        mark.At(0.5f, 0, 0, 52).Sized(540, 22);
        if (Subtitle.Length > 0)
        {
            var sub = card.Add(new Text(Subtitle, 18) { Color = Palette.TextDim });
            sub.At(0.5f, 0, 0, 78).Sized(540, 28);
        }
        StartCoroutine(HideLater(card));
    }

    private static IEnumerator HideLater(Widget card)
    {
        yield return new WaitForSeconds(Seconds);
        card.Hide();
    }
}

using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>The plots of the base: their scene values (build prices, chunks, kind flags) and the
/// builder that puts a <see cref="StationTurret"/> with its pad, trigger volume and countdown on each.</summary>
public static class BasePlots
{
    /// <summary>Tower choice prices (gold, woods, stones) of the selectable plot.</summary>
    public static readonly (long gc, long wood, long stone)[] SelectPrices = { (3200, 300, 200), (6400, 400, 300), (12500, 500, 400) };
    /// <summary>Cost and damage rows of the three towers of the selectable plot.</summary>
    public static readonly int[] SelectRows = { 1, 10, 16 };
    public static readonly string[] SelectTemplates = { "Tower/Cannon", "Tower/Artillery", "Tower/Mortar" };

    /// <summary>The chosen tower of the selectable plot from its stored type ("Select0".."Select2"), or -1.</summary>
    public static int SelectChoice(string type) => type switch { "Select0" => 0, "Select1" => 1, "Select2" => 2, _ => -1 };

    /// <summary>Build price of an empty plot: gold, woods, stones, scrap metals, coppers, irons.</summary>
    public static ResourceSet BuildPrice(int plot) => plot switch
    {
        3 => new ResourceSet(600, 150, 0, 0, 0, 0),          // Barrack
        // The first plots ask for little more than gold, so the base's own waves can pay for
        // them; wood and stone (and later the metals) come from attack maps.
        4 => new ResourceSet(900, 50, 0, 0, 0, 0),           // Arsenal
        5 => new ResourceSet(1500, 0, 100, 0, 0, 0),         // Secret Lab
        6 => new ResourceSet(1800, 100, 0, 0, 0, 0),         // Factory
        7 => new ResourceSet(2200, 150, 100, 0, 0, 0),       // Garrison
        8 => new ResourceSet(7000, 1100, 800, 200, 0, 0),    // Garrage
        9 => new ResourceSet(9000, 1400, 1000, 300, 0, 0),   // Tech Laboratory
        10 => new ResourceSet(11000, 1700, 1200, 400, 100, 0),
        11 => new ResourceSet(14000, 2100, 1500, 500, 200, 0),
        12 => new ResourceSet(17000, 2500, 1800, 600, 300, 100),
        13 => new ResourceSet(21000, 3000, 2200, 800, 400, 200),
        14 => new ResourceSet(26000, 3600, 2600, 1000, 500, 300),
        15 => new ResourceSet(32000, 4300, 3100, 1200, 600, 400),
        16 => new ResourceSet(40000, 5000, 3600, 1500, 800, 500),
        _ => ResourceSet.Zero,
    };

    /// <summary>Builds every plot of the save (HQ and fence included) and the shared station controls.</summary>
    public static List<SceneObject> Build(World w, GameData gd)
    {
        var plots = new List<SceneObject>();
        for (int i = 0; i < gd.BuildTurret.Count; i++)
        {
            string type = i < gd.TypeTurret.Count ? gd.TypeTurret[i] : "";
            plots.Add(BuildPlot(w, i, type));
        }
        var arrow = w.Create("BuildingIndicator");
        arrow.AddComponent<BuildingIndicator>();
        w.Create("ResearchSystem").AddComponent<ResearchSystem>();
        return plots;
    }

    /// <summary>Builds the shared station controls into the HUD (called once the game manager exists).</summary>
    public static void BuildHud(World w, GameManager gm)
    {
        StationHud.Build(w, gm);
        ResearchPanel.Build(w, gm);
        ArmyPanel.Build(w, gm);
    }

    public static TypeUnit KindOf(string type, int plot)
    {
        if (plot == 0) return TypeUnit.HQ;
        if (plot == 1) return TypeUnit.Fence;
        if (type.StartsWith("Select", StringComparison.Ordinal)) return TypeUnit.Select;
        return Enum.TryParse<TypeUnit>(type, out var t) ? t : TypeUnit.Barrack;
    }

    private static SceneObject BuildPlot(World w, int index, string type)
    {
        return w.Build("Plot " + index, o =>
        {
            o.Transform.Position = BaseLayout.PlotPosition(index);
            o.SetActive(false);
            var kind = KindOf(type, index);
            var pad = w.Create("Pad", o);
            var pv = pad.AddComponent<Visual>();
            pv.CastShadow = false;
            if (index != 1)
            {
                pv.Plane(new Vector3(0, 0.05f, 0), 7.5f, 7.5f, Palette.Dirt);
                pv.Plane(new Vector3(0, 0.06f, 0), 6.6f, 6.6f, Palette.Dirt.Scale(1.12f));
                for (int c = 0; c < 4; c++)
                {
                    float x = c % 2 == 0 ? -3.4f : 3.4f, z = c < 2 ? -3.4f : 3.4f;
                    pv.Box(new Vector3(x, 0.25f, z), new Vector3(0.4f, 0.5f, 0.4f), Palette.Warning);
                }
            }
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // The HQ is wider than a plot: its volume reaches past its walls so the hero can step in.
            trigger.Size = index == 1 ? new Vector3(10, 4, 7) : index == 0 ? new Vector3(12, 4, 14) : new Vector3(9, 4, 9);
            trigger.Center = index == 1 ? new Vector3(0, 2, -4.5f) : new Vector3(0, 2, 0);
            var buyText = o.AddComponent<WorldLabel>();
            buyText.Offset = new Vector3(0, 2.2f, 0);
            buyText.FontSize = 17;
            buyText.Background = Palette.PanelBg;
            var cd = w.Create("CanvasCooldown", o);
            var bar = cd.AddComponent<WorldBar>();
            bar.Offset = new Vector3(0, 4.4f, 0);
            bar.Size = new Vector2(110, 12);
            bar.FillColor = Palette.Gold;
            var cdLabel = cd.AddComponent<WorldLabel>();
            cdLabel.Offset = new Vector3(0, 5.3f, 0);
            cdLabel.FontSize = 16;
            cd.SetActive(false);
            // Scaffolding shown while the building goes up.
            var dust = w.Create("Scaffold", o);
            var sv = dust.AddComponent<Visual>();
            for (int c = 0; c < 4; c++)
            {
                float x = c % 2 == 0 ? -2.4f : 2.4f, z = c < 2 ? -2.4f : 2.4f;
                sv.Box(new Vector3(x, 1.6f, z), new Vector3(0.22f, 3.2f, 0.22f), Palette.Wood);
            }
            for (int k = 0; k < 2; k++)
            {
                float y = 1.1f + k * 1.6f;
                sv.Box(new Vector3(0, y, -2.4f), new Vector3(5f, 0.16f, 0.16f), Palette.Wood.Scale(0.85f));
                sv.Box(new Vector3(0, y, 2.4f), new Vector3(5f, 0.16f, 0.16f), Palette.Wood.Scale(0.85f));
                sv.Box(new Vector3(-2.4f, y, 0), new Vector3(0.16f, 0.16f, 5f), Palette.Wood.Scale(0.85f));
                sv.Box(new Vector3(2.4f, y, 0), new Vector3(0.16f, 0.16f, 5f), Palette.Wood.Scale(0.85f));
            }
            sv.Box(new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1f, 2.2f), Palette.Stone.Scale(0.9f));
            dust.SetActive(false);

            var st = new StationTurret
            {
                typeUnit = kind,
                number = index,
                Turret = kind is TypeUnit.HQ or TypeUnit.Select,
                Building = !(kind is TypeUnit.HQ or TypeUnit.Select),
                TextData = buyText,
                CanvasCooldown = cd,
                FillCooldown = bar,
                CooldownLabel = cdLabel,
                _MeshRenderer = pad,
                Dust = dust,
            };
            st.SetPrices(BuildPrice(index));
            o.AddComponent(st);
        });
    }
}

/// <summary>An arrow on the ground beside the hero that points at the next plot to build.</summary>
public sealed class BuildingIndicator : Behaviour
{
    public GameManager? GM;
    public SceneObject? target;
    public float rotationSpeed = 5f;
    private SceneObject? hero;
    private Visual? visual;

    public override void Awake()
    {
        visual = Owner.AddComponent<Visual>();
        visual.CastShadow = false;
        visual.Box(new Vector3(0, 0.12f, 1.9f), new Vector3(0.5f, 0.12f, 1.6f), Palette.Gold);
        visual.Add(ShapeKind.Cone, new Vector3(0, 0.12f, 3f), new Vector3(1.2f, 0.9f, 0.25f), Palette.Gold,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    public override void Start()
    {
        GM = GameManager.Of(World);
        hero = World.FindWithTag(Tags.Player);
    }

    public override void LateUpdate()
    {
        target = GM != null ? GM.nextBuilding : null;
        bool show = target != null && target.ActiveInHierarchy && hero != null && NextUnbuilt(target);
        visual!.Enabled = show;
        if (!show) return;
        Position = hero!.Transform.Position;
        var d = target!.Transform.Position - Position;
        d.Y = 0;
        if (d.LengthSquared() < 25f) { visual.Enabled = false; return; }
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d));
    }

    private static bool NextUnbuilt(SceneObject plot)
    {
        var st = plot.GetComponent<StationTurret>();
        return st != null && !st.BuyTurret;
    }
}

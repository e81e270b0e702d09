using Holdout.Units;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Base;

/// <summary>What a station needs from the building standing on it: levels, damage, ammunition,
/// firing on and off, its overhead canvas and its colliders. The base's own building models
/// implement it; a tower behaviour from a registered template is reached through <see cref="TowerLink"/>.</summary>
public interface IStationTower
{
    int level { get; set; }
    int maxLevel { get; set; }
    float damage { get; set; }
    int NumberTurret { get; set; }
    bool StatusShoot { get; set; }
    float ammo { get; set; }
    float maxAmmo { get; }
    float priceAmmo { get; }
    bool HasAmmo { get; }
    void UpgradeLevel();
    void SetLevel();
    void Setammo();
    void ShowCanvas(bool show);
    SceneObject Root { get; }
}

/// <summary>Finds the tower behaviour of a placed building: the base's own model, or its <see cref="Turret"/>.</summary>
public static class TowerLink
{
    public static IStationTower? Find(SceneObject obj)
    {
        var own = obj.GetComponentInChildren<IStationTower>(true);
        if (own != null) return own;
        return FindTurret(obj);
    }

    /// <summary>The tower behaviour on the object or below it, or null.</summary>
    public static IStationTower? FindTurret(SceneObject obj)
    {
        var t = obj.GetComponentInChildren<Turret>(true);
        return t != null ? new TurretTower(t) : null;
    }

    /// <summary>Sets every collider of a building (solid ones only) on or off.</summary>
    public static void SetColliders(SceneObject obj, bool enabled)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider>(true))
            if (!c.IsTrigger) c.Enabled = enabled;
    }
}

/// <summary>A placed tower as the station sees it.</summary>
internal sealed class TurretTower(Turret target) : IStationTower
{
    /// <summary>The plot's type text passed to the tower's upgrade.</summary>
    public string TypeText = "";

    public int level { get => target.level; set => target.level = value; }
    public int maxLevel { get => target.maxLevel; set => target.maxLevel = value; }
    public float damage { get => target.damage; set => target.damage = value; }
    public int NumberTurret { get => target.NumberTurret; set => target.NumberTurret = value; }
    public bool StatusShoot { get => target.StatusShoot; set => target.StatusShoot = value; }
    public float ammo { get => target.ammo; set => target.ammo = (int)MathF.Round(value); }
    public float maxAmmo => target.maxAmmo;
    public float priceAmmo => target.priceAmmo;
    // The HQ gun and the fence fighter are not reloaded by hand.
    public bool HasAmmo => target.maxAmmo > 0 && !target.TurretBuilding && !target.HQ;
    public void UpgradeLevel() => target.UpgradeLevel(TypeText);
    public void SetLevel() => target.SetLevel();
    public void Setammo() => target.Setammo();
    public void ShowCanvas(bool show) { if (target.CanvasTurret) target.CanvasTurret!.SetActive(show); }
    public SceneObject Root => target.Owner;
}

/// <summary>
/// The base's own building: a low-poly model per kind with its level shown as gold bands and a
/// level label. Stands in for a tower template that is not registered; towers keep a small
/// magazine so the reload button has something to do.
/// </summary>
public sealed class BuildingModel : Behaviour, IStationTower
{
    public string Type = "";
    public int level { get; set; }
    public int maxLevel { get; set; } = 10;
    public float damage { get; set; }
    public int NumberTurret { get; set; }
    public bool StatusShoot { get; set; } = true;
    public float ammo { get; set; }
    public float maxAmmo { get; set; }
    public float priceAmmo { get; set; } = 5;
    public bool HasAmmo => maxAmmo > 0;
    public Visual? Model;
    public WorldLabel? LevelLabel;
    private int shownLevel = int.MinValue;

    public SceneObject Root => Owner;

    public override void Awake()
    {
        Model ??= GetComponent<Visual>() ?? Owner.AddComponent<Visual>();
        LevelLabel ??= GetComponent<WorldLabel>();
        SetLevel();
    }

    public void UpgradeLevel() { level++; SetLevel(); }

    public void SetLevel()
    {
        if (maxLevel > 0 && level > maxLevel) level = maxLevel;
        if (Model != null && shownLevel != level)
        {
            Model.Parts.Clear();
            if (Type == "Fence") BuildingModels.BuildFence(Model, 30, Math.Max(0, level));
            else BuildingModels.Build(Model, Type, Math.Max(0, level));
            shownLevel = level;
        }
        if (LevelLabel != null) LevelLabel.Text = Type == "Fence" ? "" : "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Setammo() { }

    public void ShowCanvas(bool show) { if (LevelLabel != null) LevelLabel.Enabled = show; }

    /// <summary>A building model object with a solid footprint (the Fence has none of its own).</summary>
    public static BuildingModel Create(World w, SceneObject parent, string type, int plot)
    {
        var o = w.Create("Building", parent);
        o.Transform.LocalPosition = Vector3.Zero;
        var m = new BuildingModel { Type = type, NumberTurret = plot };
        var label = o.AddComponent<WorldLabel>();
        label.Offset = new Vector3(0, BuildingModels.HeightOf(type) + 1.2f, 0);
        label.FontSize = 18;
        label.Color = Palette.Gold;
        o.AddComponent<Visual>();
        if (type != "Fence")
        {
            var col = o.AddComponent<BoxCollider>();
            col.Size = new Vector3(5.2f, 4, 4.8f);
            col.Center = new Vector3(0, 2, 0);
        }
        if (type is "Cannon" or "Artillery" or "Mortar" or "Select") { m.maxAmmo = 20; m.ammo = 20; }
        o.AddComponent(m);
        return m;
    }
}

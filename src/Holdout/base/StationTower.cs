using System.Numerics;
using System.Reflection;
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

/// <summary>Finds the tower behaviour of a placed building: the base's own model, or any behaviour
/// named "Turret" (fields and methods matched by name).</summary>
public static class TowerLink
{
    public static IStationTower? Find(SceneObject obj)
    {
        var own = obj.GetComponentInChildren<IStationTower>(true);
        if (own != null) return own;
        return FindTurret(obj);
    }

    /// <summary>A tower behaviour named "Turret" on the object or below it, or null.</summary>
    public static IStationTower? FindTurret(SceneObject obj)
    {
        foreach (var b in obj.GetComponentsInChildren<Behaviour>(true))
            if (b.GetType().Name == "Turret") return new ReflectedTower(b);
        return null;
    }

    /// <summary>Sets every collider of a building (solid ones only) on or off.</summary>
    public static void SetColliders(SceneObject obj, bool enabled)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider>(true))
            if (!c.IsTrigger) c.Enabled = enabled;
    }
}

/// <summary>Adapter over a tower behaviour that exposes the named members.</summary>
internal sealed class ReflectedTower(Behaviour target) : IStationTower
{
    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    private T Get<T>(string name, T fallback)
    {
        var t = target.GetType();
        object? v = t.GetField(name, Flags)?.GetValue(target) ?? t.GetProperty(name, Flags)?.GetValue(target);
        if (v == null) return fallback;
        try { return (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture); } catch { return fallback; }
    }
    private void Set(string name, object value)
    {
        var t = target.GetType();
        var f = t.GetField(name, Flags);
        if (f != null) { f.SetValue(target, Convert.ChangeType(value, f.FieldType, System.Globalization.CultureInfo.InvariantCulture)); return; }
        var p = t.GetProperty(name, Flags);
        if (p != null && p.CanWrite) p.SetValue(target, Convert.ChangeType(value, p.PropertyType, System.Globalization.CultureInfo.InvariantCulture));
    }
    // Calls a method by name: without arguments, or with the plot's type text when it takes one string.
    private void Call(string name, string typeText = "")
    {
        foreach (var m in target.GetType().GetMethods(Flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { m.Invoke(target, null); return; }
            if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) { m.Invoke(target, new object[] { typeText }); return; }
        }
    }

    /// <summary>The plot's type text passed to an upgrade that asks for it.</summary>
    public string TypeText = "";

    public int level { get => Get("level", 0); set => Set("level", value); }
    public int maxLevel { get => Get("maxLevel", 10); set => Set("maxLevel", value); }
    public float damage { get => Get("damage", 0f); set => Set("damage", value); }
    public int NumberTurret { get => Get("NumberTurret", 0); set => Set("NumberTurret", value); }
    public bool StatusShoot { get => Get("StatusShoot", true); set => Set("StatusShoot", value); }
    public float ammo { get => Get("ammo", 0f); set => Set("ammo", value); }
    public float maxAmmo => Get("maxAmmo", 0f);
    public float priceAmmo => Get("priceAmmo", 0f);
    // The HQ gun and the fence fighter are not reloaded by hand.
    public bool HasAmmo => maxAmmo > 0 && !Get("TurretBuilding", false) && !Get("HQ", false);
    public void UpgradeLevel() => Call("UpgradeLevel", TypeText);
    public void SetLevel() => Call("SetLevel");
    public void Setammo() => Call("Setammo");
    public void ShowCanvas(bool show)
    {
        var c = target.GetType().GetField("CanvasTurret", Flags)?.GetValue(target);
        if (c is SceneObject o) o.SetActive(show);
        else if (c is Widget w) w.SetActive(show);
    }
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
        if (LevelLabel != null) LevelLabel.Text = Type == "Fence" ? "" : "Lv " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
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

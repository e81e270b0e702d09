using System.Globalization;

namespace Holdout.State;

/// <summary>
/// The asset paths the tables name. Zombie ids share one number space so that "Zombie/Logo" + id
/// names one picture: ordinary zombies 0-14 (the id is also the ability), mini-bosses 15-19,
/// bosses 20-24. The mini-boss and boss arrays are indexed by id, so their lower rows are unused
/// placeholders without a name.
/// </summary>
public static class DataAssets
{
    public const int FirstMiniBossId = 15;
    public const int FirstBossId = 20;

    /// <summary>"Tower/TowerZom" + kind: 0 a shooting tower, 1 a zombie barrack, 2 a boss barrack.</summary>
    public const int TowerKindShooter = 0;
    public const int TowerKindBarrack = 1;
    public const int TowerKindBossBarrack = 2;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string ZombieTemplate(int id) => "Zombie/Zombie" + N(id);
    public static string MiniBossTemplate(int id) => "Zombie/MiniBoss" + N(id);
    public static string BossTemplate(int id) => "Zombie/Boss" + N(id);
    public static string ZombieTowerTemplate(int kind) => "Tower/TowerZom" + N(kind);
    public static string SoldierTemplate(int n) => "Soldier/Soldier" + N(n);
    /// <summary>A soldier template by its name ("Soldier14").</summary>
    public static string SoldierTemplate(string name) => "Soldier/" + name;
    public static string CivilianTemplate(int id) => "Civilian/Civilian" + N(id);
    public static string WorldTemplate(int map) => "Maps/World" + N(map);
    /// <summary>A map's picture on its button in the map selection.</summary>
    public static string MapImage(int map) => "Maps/MAP" + N(map);
    /// <summary>A page of the map selection's world map.</summary>
    public static string WorldMapImage(int page) => "Maps/WorldMap" + N(page);

    /// <summary>A placeholder row (unused id) has no name.</summary>
    public static bool IsReal(DataZombie? row) => row != null && !string.IsNullOrWhiteSpace(row.Name);

    public static List<int> RealIds(DataZombie[] rows)
    {
        var ids = new List<int>();
        for (int i = 0; i < rows.Length; i++) if (IsReal(rows[i])) ids.Add(i);
        return ids;
    }

    /// <summary>Template of the building a plot row stands for: "Tower/" + its type text; the
    /// selectable plot offers the three towers; HQ and Fence stand in the scene already.</summary>
    public static IEnumerable<string> BuildingTemplates(string typeText)
    {
        if (typeText is "HQ" or "Fence" or "") yield break;
        if (typeText == "Select")
        {
            yield return "Tower/Cannon";
            yield return "Tower/Artillery";
            yield return "Tower/Mortar";
            yield break;
        }
        yield return "Tower/" + typeText;
    }

    /// <summary>Every template path the tables reference, sorted and without repeats.</summary>
    public static IReadOnlyList<string> ReferencedTemplatePaths(GameTables t)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < t.Soldier.DataSoldier.Length; n++) set.Add(SoldierTemplate(n));
        for (int i = 0; i < t.Civilian.DataCivilian.Length; i++) set.Add(CivilianTemplate(i));
        foreach (int id in RealIds(t.Zombie.DataZombie)) set.Add(ZombieTemplate(id));
        foreach (int id in RealIds(t.Zombie.DataMiniBoss)) set.Add(MiniBossTemplate(id));
        foreach (int id in RealIds(t.Zombie.DataBoss)) set.Add(BossTemplate(id));
        foreach (var row in t.Building._UpgradeCost) foreach (var p in BuildingTemplates(row.Name)) set.Add(p);
        foreach (var g in t.Guns.dataGuns) set.Add("PlayerGuns/" + g.Name);
        foreach (var w in t.DefenseMaps.Values)
        {
            foreach (var p in w.ObjZombie) set.Add(p);
            foreach (var p in w.ObjBoss) set.Add(p);
        }
        foreach (var (n, sg) in t.AttackerMaps)
        {
            set.Add(WorldTemplate(n));
            foreach (var groups in new[] { sg.Spawn, sg.SpawnHard, sg.SpawnHell })
                foreach (var g in groups) foreach (var p in g.ObjZombie) set.Add(p);
            foreach (var b in sg.BarrackBoss) foreach (var p in b.BossInBarrack) set.Add(p);
            foreach (var tw in sg.TowerZombie) set.Add(ZombieTowerTemplate(tw.TypeTowerZombie));
        }
        return set.ToList();
    }

    /// <summary>Every sprite path the tables imply (unit icons, research icons, map pictures).</summary>
    public static IReadOnlyList<string> ReferencedSpritePaths(GameTables t)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < t.Soldier.DataSoldier.Length; n++) set.Add("Soldier/Logo" + N(n));
        foreach (var rows in new[] { t.Zombie.DataZombie, t.Zombie.DataMiniBoss, t.Zombie.DataBoss })
            foreach (int id in RealIds(rows)) set.Add("Zombie/Logo" + N(id));
        set.Add("Zombie/LogoRandom");
        for (int i = 0; i < t.Research.DataResearch.Length; i++) set.Add("Research/Icon" + N(i));
        foreach (int n in t.AttackerMaps.Keys) if (n >= 0) set.Add(MapImage(n));
        return set.ToList();
    }
}

using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>The sandbox of the test map (-99): buttons that drop soldiers at the HQ and zombies
/// at spawn station 1, so units can be tried against each other.</summary>
public class TestUnit : Behaviour
{
    public WaveSpawner? Ws;
    public List<Widget> ObjTest = new();
    public List<Image> UISoldier = new();
    public List<Image> UIZombie = new();
    public SceneObject? spawnPoint;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void Start()
    {
        var gm = GameManager.Of(World);
        if (Engine.Prefs.GetInt("Map") != GameTables.TestMap || gm == null || !gm.IsAttacker) return;
        Ws = World.FindWithTag(Tags.GameManager)?.GetComponent<WaveSpawner>();
        spawnPoint = World.FindWithTag(Tags.StationHQ);
        for (int i = 0; i < UISoldier.Count; i++) UISoldier[i].Sprite = "Soldier/Logo" + N(i);
        for (int i = 0; i < UIZombie.Count; i++) UIZombie[i].Sprite = "Zombie/Logo" + N(i);
    }

    public void ButtonSoldier() { if (ObjTest.Count > 0) ObjTest[0].SetActive(!ObjTest[0].Visible); }
    public void ButtonZombie() { if (ObjTest.Count > 1) ObjTest[1].SetActive(!ObjTest[1].Visible); }

    public void SpawnSoldier(int ID)
    {
        if (!spawnPoint) return;
        var p = spawnPoint!.Position;
        var o = Spawn(DataAssets.SoldierTemplate(ID), new Vector3(p.X, WaveSpawner.SpawnHeight, p.Z), spawnPoint.Rotation, null);
        // A test soldier took no command points, so it gives none back.
        if (o?.GetComponent<Holdout.Units.Soldier>() is { } s) s.ChangeCost = true;
    }

    /// <summary>A zombie at station 1 with a random offset from the first map group's ranges; not counted in the run.</summary>
    public void SpawnZombie(int ID)
    {
        var station = Station();
        if (station == null || Ws?.SG == null || Ws.SG.Spawn.Length < 2) return;
        var at = station.Position + Ws.GroupOffset(Ws.SG.Spawn[1]);
        Spawn(DataAssets.ZombieTemplate(ID), at, Quaternion.Identity, station);
    }

    public void SpawnMiniZombie(int ID) { var s = Station(); if (s != null) Spawn(DataAssets.MiniBossTemplate(ID), s.Position, Quaternion.Identity, s); }
    public void SpawnBossZombie(int ID) { var s = Station(); if (s != null) Spawn(DataAssets.BossTemplate(ID), s.Position, Quaternion.Identity, s); }

    private SceneObject? Station() => Ws != null && Ws.ObjStationSpawn.Count > 1 && Ws.ObjStationSpawn[1] ? Ws.ObjStationSpawn[1] : null;

    private SceneObject? Spawn(string path, Vector3 at, Quaternion rotation, SceneObject? parent)
    {
        if (!Engine.Assets.HasTemplate(path)) { World.Log.Warn($"TestUnit: template '{path}' is not registered."); return null; }
        return World.Instantiate(path, at, rotation, parent);
    }
}

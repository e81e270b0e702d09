using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// Fills a play scene with zombies; sits on the game manager's object.
/// <list type="bullet">
/// <item>Defense: an endless chain of waves from the map's wave table. The wave index follows the
/// base score (see <see cref="GameManager.ChackStatWave"/>), and no zombie comes while plot 2 is unbuilt.</item>
/// <item>Attacker: places the map's standing groups and zombie towers, runs the timer, and once as
/// many bosses have fallen as the map has barracks calls air support, counts down and hands the
/// victory with its reward to the game manager.</item>
/// </list>
/// </summary>
public partial class WaveSpawner : Behaviour
{
    /// <summary>Height at which Defense zombies appear over their spawn point.</summary>
    public const float SpawnHeight = 2.1f;
    public const int TestMap = GameTables.TestMap;

    public GameManager? GM;
    public List<SceneObject> spawnPoint = new();
    public float SpawnRate;
    public float SpawnNextWave;
    public WaveGenerator? _WaveGen;
    public int Wave;
    public List<int> Zombie = new();
    public int TotalZombie;
    public List<int> Boss = new();
    public int TotalBoss;
    public List<string> ObjZombie = new();
    public List<string> ObjBoss = new();
    public float timeBetweenWaves = 5f;
    public float countdown;
    public Text? Textcountdown;
    public SpawnGenerator? SG;
    public float totalTime;
    public List<Text> TextTimeAttack = new();
    public Widget? ObjTime;
    public Widget? ButtonEndBattle;
    public Widget? ObjInfinity;
    public SceneObject? Plane;
    public bool CheckTime;
    public bool CheckTotalZombie;
    public bool Victory;
    public SceneObject? SpawnTowerZombie;
    public SceneObject? StationSpawnZombie;
    public List<SceneObject> ObjStationSpawn = new();
    public List<Widget> ObjTest = new();

    /// <summary>The Attacker map being played (preference "Map").</summary>
    public int MapNumber;
    /// <summary>Run counters (the state dump reads them).</summary>
    public int SpawnedZombies, SpawnedBosses, ClearedZombies, WavesStarted;
    /// <summary>Scene time (scaled) at which the next Defense wave starts while waiting for it, else -1.</summary>
    public double NextWaveAt = -1;

    /// <summary>Seconds until the next wave, or -1 while a wave is coming in.</summary>
    public float NextWaveIn => NextWaveAt < 0 ? -1 : (float)Math.Max(0, NextWaveAt - World.Time.Time);

    private RoutineHandle? waveRoutine;
    private readonly HashSet<string> missingTemplates = new(StringComparer.Ordinal);

    public override void Start()
    {
        GM ??= GetComponent<GameManager>();
        if (GM == null) { World.Log.Warn("WaveSpawner: no GameManager on its object; nothing spawns."); return; }
        if (GM.IsDefense) StartDefense();
        else if (GM.IsAttacker) StartAttacker();
    }

    // ---- Defense ----

    private void StartDefense()
    {
        _WaveGen ??= GM!._WaveGen ?? LoadWaveTable();
        if (_WaveGen == null || _WaveGen.Wave.Length == 0)
        {
            World.Log.Warn("WaveSpawner: the Defense map has no waves.");
            return;
        }
        GM!.ChackStatWave();
        GM.ChangeWave(WaveIndexFor(GM.StatWave, _WaveGen.Wave.Length));
        ObjZombie.AddRange(_WaveGen.ObjZombie);
        ObjBoss.AddRange(_WaveGen.ObjBoss);
        GM.WaveMax = _WaveGen.Wave.Length;
        if (World.FindObjectOfType<Waypoints>() == null) DefenseLane.Build(World);
        if (spawnPoint.Count == 0) CreateLaneSpawnPoints();
        SetWave();
    }

    private WaveGenerator? LoadWaveTable()
    {
        int map = GM!.GD != null ? GM.GD.Map : 0;
        try { return GameTables.DefenseMap(Engine.Assets, map); }
        catch (AssetException e) { World.Log.Error(e.Message); return null; }
    }

    /// <summary>Wave index of a base score: a third of the score, at most the last wave.</summary>
    public static int WaveIndexFor(int statWave, int waveCount) => Math.Max(0, Math.Min(statWave / 3, waveCount - 1));

    /// <summary>Three spawn points across the start of the lane, facing the base.</summary>
    private void CreateLaneSpawnPoints()
    {
        var start = BaseLayout.LanePoints()[0];
        var face = MathUtil.LookRotation(new Vector3(0, 0, -1));
        foreach (float dx in new[] { -4f, 0f, 4f })
        {
            var p = World.Create("SpawnPoint", Owner);
            p.Position = start + new Vector3(dx, 0, 0);
            p.Rotation = face;
            spawnPoint.Add(p);
        }
    }

    /// <summary>The record of the stored wave index (clamped to the table).</summary>
    private WaveCon? CurrentWave
    {
        get
        {
            if (_WaveGen == null || _WaveGen.Wave.Length == 0) return null;
            return _WaveGen.Wave[Math.Clamp(Wave, 0, _WaveGen.Wave.Length - 1)];
        }
    }

    /// <summary>Reads the stored wave and starts spawning it.</summary>
    public void SetWave()
    {
        if (GM == null || _WaveGen == null || _WaveGen.Wave.Length == 0) return;
        Wave = Math.Clamp(GM.GD.Wave, 0, _WaveGen.Wave.Length - 1);
        var w = CurrentWave!;
        SpawnRate = w.SpawnRate;
        SpawnNextWave = w.SpawnNextWave;
        Zombie.Clear();
        Zombie.AddRange(w.TypeZombie);
        Boss.Clear();
        Boss.AddRange(w.TypeBoss);
        TotalZombie = w.CountAllZombie;
        TotalBoss = w.CountAllBoss;
        CheckTotalZombie = false;
        waveRoutine = StartCoroutine(SpawnWave());
    }

    /// <summary>Zombies alive at which the next Defense wave waits.</summary>
    public const int MaxAliveZombies = 60;

    private int AliveZombies()
    {
        int n = 0;
        foreach (var e in World.FindObjectsWithTag(Tags.Enemy)) if (e.ActiveInHierarchy && e.GetComponent<Enemy>() is { ZombieDie: false }) n++;
        return n;
    }

    /// <summary>True while plot 2 has never been built: the first waves wait for it.</summary>
    public bool WavesHeldBack => GM != null && GM.PlotLevel(2) == -1;

    /// <summary>One Defense wave: its zombies one at a time, then its bosses, then the pause
    /// before the next. The record is re-read at every step.</summary>
    public IEnumerator SpawnWave()
    {
        if (WavesHeldBack)
        {
            NextWaveAt = -1;
            yield return new WaitForSeconds(SpawnNextWave);
            SetWave();
            yield break;
        }
        // A base that stopped fighting back (everything down) does not fill up without end: the
        // next wave waits while this many zombies still stand.
        while (AliveZombies() >= MaxAliveZombies) yield return new WaitForSeconds(1f);
        NextWaveAt = -1;
        WavesStarted++;
        for (int i = 0; CurrentWave != null && i < CurrentWave.TypeZombie.Count; i++)
            for (int k = 0; CurrentWave != null && i < CurrentWave.TypeZombie.Count && k < CurrentWave.TypeZombie[i]; k++)
            {
                if (SpawnAtLane(ObjZombie, i)) SpawnedZombies++;
                yield return new WaitForSeconds(SpawnRate);
            }
        for (int i = 0; CurrentWave != null && i < CurrentWave.TypeBoss.Count; i++)
            for (int k = 0; CurrentWave != null && i < CurrentWave.TypeBoss.Count && k < CurrentWave.TypeBoss[i]; k++)
            {
                if (SpawnAtLane(ObjBoss, i)) SpawnedBosses++;
                yield return new WaitForSeconds(SpawnRate);
            }
        NextWaveAt = World.Time.Time + SpawnNextWave;
        yield return new WaitForSeconds(SpawnNextWave);
        // A wave is over: its gold reaches the file before the next one starts.
        GM?.GD?.SaveFile();
        SetWave();
    }

    private bool SpawnAtLane(List<string> templates, int index)
    {
        if (spawnPoint.Count == 0 || index < 0 || index >= templates.Count) return false;
        var point = spawnPoint[Engine.Random.Range(0, spawnPoint.Count)];
        if (!point) return false;
        var p = point.Position;
        var path = templates[index];
        if (!Engine.Assets.HasTemplate(path)) { WarnMissing(path); return false; }
        ZombieTemplates.Spawn(World, path, new Vector3(p.X, SpawnHeight, p.Z), point.Rotation);
        return true;
    }

    /// <summary>A dying wave zombie reports here: true for an ordinary zombie, false for a boss.</summary>
    public void ChangeTotalSpawn(bool TypeZombie)
    {
        if (TypeZombie) TotalZombie = Math.Max(0, TotalZombie - 1);
        else TotalBoss = Math.Max(0, TotalBoss - 1);
        ClearedZombies++;
        if (TotalZombie == 0 && TotalBoss == 0 && !CheckTotalZombie)
        {
            CheckTotalZombie = true;
            countdown = timeBetweenWaves;
        }
    }

    // ---- Attacker ----

    private void StartAttacker()
    {
        var gm = GM!;
        gm.TotalZombie = 0;
        gm.ZombieDie = 0;
        MapNumber = Engine.Prefs.GetInt("Map");
        if (SG == null)
        {
            try { SG = GameTables.AttackerMap(Engine.Assets, MapNumber); }
            catch (AssetException e)
            {
                // A stored map number without its table: back to the base with a word, never an empty map.
                World.Log.Warn(e.Message);
                Engine.Storage.Notice($"Map {MapNumber} could not be opened, so you are back at your base.");
                gm.loadScenes?.GoToSeceneDefense();
                return;
            }
        }
        gm.SG = SG;
        var world = DataAssets.WorldTemplate(MapNumber);
        if (Engine.Assets.HasTemplate(world)) World.Instantiate(world);
        else WarnMissing(world);

        gm.VictoryTrigger = World.FindWithTag(Tags.FinishLine);
        gm.VictoryTrigger?.SetActive(false);
        gm.AddMaxCostUnit(SG.StartMaxCostUnit, false);
        totalTime = SG.TimeAttacker;
        if (SG.NoTimer)
        {
            ObjInfinity?.Show();
            if (MapNumber == TestMap && ObjTest.Count >= 2) { ObjTest[0].Hide(); ObjTest[1].Show(); }
        }
        else ObjTime?.Show();
        if (World.FindObjectOfType<Waypoints>() != null) gm.StartWayPoint = Waypoints.points.Count - 1;
        SpawnZombies();
        SpawnTowerZombies();
    }

    /// <summary>The standing zombie groups of the chosen difficulty, each round its own station.</summary>
    public void SpawnZombies()
    {
        if (SG == null || GM == null) return;
        var groups = SG.GroupsFor(Engine.Prefs.GetInt("TypeMode"));
        for (int g = 0; g < groups.Length; g++)
        {
            var group = groups[g];
            var made = Engine.Assets.HasTemplate("Maps/SpawnZombie")
                ? World.Instantiate("Maps/SpawnZombie", Vector3.Zero, Quaternion.Identity, StationSpawnZombie)
                : World.Create("SpawnZombie", StationSpawnZombie);
            ObjStationSpawn.Add(made);
            var station = ObjStationSpawn[g];
            station.Position = new Vector3(group.PositionSpawn.X, station.Position.Y, group.PositionSpawn.Z);
            for (int i = 0; i < group.TypeZombie.Count; i++)
                for (int c = 0; c < group.TypeZombie[i]; c++)
                {
                    if (i >= group.ObjZombie.Count) break;
                    var at = station.Position + GroupOffset(group);
                    if (TryInstantiate(group.ObjZombie[i], at, Quaternion.Identity, station) != null) GM.TotalZombie++;
                }
        }
    }

    /// <summary>A random offset inside a group's area (both ends included, one past the maximum).</summary>
    public Vector3 GroupOffset(SpawnCon group)
    {
        float x = Engine.Random.Range(group.MinSpawnX, group.MaxSpawnX + 1);
        float z = Engine.Random.Range(group.MinSpawnZ, group.MaxSpawnZ + 1);
        return new Vector3(x, 0, z);
    }

    /// <summary>The map's zombie towers and barracks, numbered in table order.</summary>
    public void SpawnTowerZombies()
    {
        if (SG == null || GM == null) return;
        for (int k = 0; k < SG.TowerZombie.Length; k++)
        {
            var t = SG.TowerZombie[k];
            var o = TryInstantiate(DataAssets.ZombieTowerTemplate(t.TypeTowerZombie), Vector3.Zero, Quaternion.Identity, SpawnTowerZombie);
            if (o == null) continue;
            o.Position = new Vector3(t.PositionX, o.Position.Y, t.PositionZ);
            SetTowerNumber(o, k);
            GM.TotalZombie++;
        }
    }

    /// <summary>Gives the tower on the object its number in the map table.</summary>
    private static void SetTowerNumber(SceneObject o, int k)
    {
        if (o.GetComponentInChildren<Holdout.Units.Turret>(true) is { } t) t.NumberTurret = k;
    }

    public override void Update()
    {
        if (GM == null || !GM.IsAttacker || SG == null) return;
        float dt = Time.DeltaTime;
        if (!CheckTime && MapNumber != TestMap)
        {
            totalTime -= dt;
            if (!SG.NoTimer) ShowTime(totalTime);
            // The bosses are checked first: a last boss falling on the frame the time runs out wins.
            // (A boss and a mini-boss may fall in one frame, so the count can pass the barrack count.)
            if (GM.BossDie >= GM.BarrackCount) BossCleared();
            else if (!SG.NoTimer && totalTime < 0)
            {
                CheckTime = true;
                GM.Defeated();
            }
        }
        else if (countdown > 0 && CheckTime)
        {
            ButtonEndBattle?.Hide();
            countdown -= dt;
            if (Textcountdown != null)
                Textcountdown.Content = Math.Round(countdown, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
            if (countdown <= 0) CountdownOver();
        }
    }

    /// <summary>Minutes and seconds of the remaining time, two digits each.</summary>
    public void ShowTime(float seconds)
    {
        var (m, s) = TimeParts(seconds);
        if (TextTimeAttack.Count > 0) TextTimeAttack[0].Content = m;
        if (TextTimeAttack.Count > 1) TextTimeAttack[1].Content = s;
    }

    public static (string minutes, string seconds) TimeParts(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return (t.Minutes.ToString("D2", CultureInfo.InvariantCulture), t.Seconds.ToString("D2", CultureInfo.InvariantCulture));
    }

    /// <summary>Every barrack's boss is down: air support, the way opens, the victory countdown starts.</summary>
    private void BossCleared()
    {
        if (Engine.Assets.HasTemplate("Maps/Plane")) Plane = World.Instantiate("Maps/Plane");
        else WarnMissing("Maps/Plane");
        GM!.ShowTextAlert("Air support is\nincoming.");
        GM.blockWay?.FinishBlock();
        CheckTime = true;
        Victory = true;
        ObjTime?.Hide();
        ObjInfinity?.Hide();
        countdown = timeBetweenWaves;
    }

    private void CountdownOver()
    {
        var gm = GM!;
        if (!Victory)
        {
            countdown = 0;
            if (Textcountdown != null) Textcountdown.Content = "";
            return;
        }
        if (Plane) Destroy(Plane);
        Plane = null;
        gm.animatorBarricade?.SetBool("Open", true);
        countdown = 0;
        gm.VictoryNuke();
        if (Textcountdown != null) Textcountdown.Content = "";
        gm.ChangeHPPlayer(gm.GD.MaxHPPlayer, false);
        float m = RewardMultiplier(SG!, Engine.Prefs.GetInt("TypeMode"));
        gm.Victory(Scaled(m, SG!.RewardGC), Scaled(m, SG.RewardWoods), Scaled(m, SG.RewardStones),
            Scaled(m, SG.RewardScrapMetal), Scaled(m, SG.RewardCopper), Scaled(m, SG.RewardIron));
        gm.GD.SaveFile();
    }

    /// <summary>Reward multiplier of a difficulty: hard and hell from the table, anything else 1.</summary>
    public static float RewardMultiplier(SpawnGenerator sg, int typeMode) => typeMode switch
    {
        1 => sg.RewardHardMode,
        2 => sg.RewardHellMode,
        _ => 1f,
    };

    /// <summary>Single-precision product, truncated toward zero.</summary>
    public static long Scaled(float m, long reward) => (long)(m * (float)reward);

    /// <summary>Adds time after a continue and lets the timer run again.</summary>
    public virtual void AddTime(float time)
    {
        totalTime += time;
        CheckTime = false;
    }

    /// <summary>The end-battle button: won if every boss is down, else straight home.</summary>
    public void EndBattle()
    {
        CheckTime = true;
        ObjTime?.Hide();
        ObjInfinity?.Hide();
        if (GM != null && GM.BossDie >= GM.BarrackCount) BossCleared();
        else
        {
            Victory = false;
            GM?.loadScenes?.GoToSeceneDefense();
        }
    }

    // ---- shared ----

    private SceneObject? TryInstantiate(string path, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (!Engine.Assets.HasTemplate(path)) { WarnMissing(path); return null; }
        return World.Instantiate(path, position, rotation, parent);
    }

    private void WarnMissing(string path)
    {
        if (missingTemplates.Add(path)) World.Log.Warn($"WaveSpawner: template '{path}' is not registered; skipped.");
    }
}

/*
 * Registers a scene whose Build method makes the save, hero, finish line and manager in code, then
 * loads it so that WaveSpawner works from the table a test passes in. Template callbacks write to
 * Made, which lets tests count what was spawned without real zombies. Map and difficulty travel
 * through the preferences, and the tutorial step through the save. SmallMap supplies a table whose
 * zombie and tower names match the templates registered here.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.Maps;

/// <summary>
/// A small attack scene built by hand: save, hero, finish line, and the manager's object with the
/// spawner (given <see cref="Table"/> instead of a map file) and the outcome panels. Zombie
/// templates "Test/Zombie" and "Test/Tower" only record that they were made.
/// </summary>
internal sealed class AttackerFixture : TestGame
{
    public SpawnGenerator Table { get; }
    public List<string> Made { get; } = new();

    public AttackerFixture(SpawnGenerator table, int map = 2, int typeMode = 0, int tutorial = 30, Action<GameData>? prepare = null)
        : base(new TestGameSetup { Seed = 5, Content = true })
    {
        // Table, templates and preferences must all be in place before Load, because loading runs
        // Build, which hands Table to the spawner.
        Table = table;
        var assets = Engine.Assets;
        assets.RegisterTemplate("Test/Zombie", o => { Made.Add("zombie"); o.Tag = Tags.Enemy; });
        // Registered under the name for tower type 2, the type SmallMap's one tower asks for;
        // another type would need its own template.
        assets.RegisterTemplate(DataAssets.ZombieTowerTemplate(2), o => { Made.Add("barrack"); o.Tag = Tags.Enemy; });
        Engine.Prefs.SetInt("Map", map);
        Engine.Prefs.SetInt("TypeMode", typeMode);
        Engine.Scenes.Register("AttackTest", w => Build(w, tutorial, prepare));
        Load("AttackTest", 2);
    }

    private void Build(World w, int tutorial, Action<GameData>? prepare)
    {
        var gd = GameData.CreateIn(w).GetComponent<GameData>()!;
        gd.SetTutorial(tutorial);
        prepare?.Invoke(gd);
        w.Build("Player", o => { o.Tag = Tags.Player; o.AddComponent<PlayerCon>(); });
        w.Build("FinishLine", o => o.Tag = Tags.FinishLine);
        w.Build("GameManager", o =>
        {
            o.Tag = Tags.GameManager;
            var gm = o.AddComponent<GameManager>();
            gm.gameMode = GameMode.Attacker;
            var ws = o.AddComponent<WaveSpawner>();
            // Assigned while the object is being built, so the spawner has its groups before the
            // first frame.
            ws.SG = Table;
            gm.loadScenes = o.AddComponent<LoadScenes>();
            Hud.Build(w, gm);
            OutcomePanels.BuildAttackerTimer(w, ws);
            OutcomePanels.Build(w, gm);
        });
    }

    public GameManager GM => GameManager.instance!;
    public GameData GD => GM.GD;
    public WaveSpawner Ws => GM.Ws!;

    /// <summary>One barrack and one group of three zombies; rewards 1000 gold and 12000 iron.</summary>
    public static SpawnGenerator SmallMap(bool noTimer = false, long seconds = 60) => new()
    {
        NoTimer = noTimer,
        TimeAttacker = seconds,
        StartMaxCostUnit = 12,
        RewardGC = 1000,
        RewardIron = 12000,
        RewardHardMode = 1.5f,
        RewardHellMode = 2.5f,
        BarrackBoss = { new BossInBarracks { IDBoss = { 20 }, BossInBarrack = { "Zombie/Boss20" } } },
        Spawn = new[] { Group(3, 40) },
        SpawnHard = new[] { Group(4, 40), Group(2, 80) },
        SpawnHell = new[] { Group(5, 40), Group(5, 80), Group(5, 120) },
        TowerZombie = new[] { new TowerZombieCon { TypeTowerZombie = 2, PositionX = 190, PositionZ = 3 } },
    };

    /// <summary>
    /// Count zombies of one type around (x, 0, 0), offset by up to 8 units each way. Hard mode's
    /// Group(4, 40) and Group(2, 80) give 6 zombies in two areas, and hell mode's three groups of
    /// five give 15.
    /// </summary>
    private static SpawnCon Group(int count, float x) => new()
    {
        PositionSpawn = new Vector3(x, 0, 0),
        MinSpawnX = -8, MaxSpawnX = 8, MinSpawnZ = -8, MaxSpawnZ = 8,
        TypeZombie = { count },
        ObjZombie = { "Test/Zombie" },
    };
}

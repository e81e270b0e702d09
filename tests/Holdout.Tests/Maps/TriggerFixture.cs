using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

/// <summary>
/// A bare attack scene for the map triggers and civilians: game data, the hero (at the origin,
/// with its collider), the manager in Attacker mode with its spawner on a one-barrack table and no
/// standing zombies, the HUD and outcome panels; a map number without a world. Tests add their
/// volumes with <see cref="Volume"/> and walk the hero with <see cref="HeroTo"/>.
/// </summary>
internal sealed class TriggerFixture : TestGame
{
    public const int Map = 77;
    public World W => Host.World;

    public TriggerFixture(int typeMode = 0, int barracks = 1, Action<World>? extra = null, Action<GameData>? prepare = null)
        : base(new TestGameSetup { Seed = 4, Content = true })
    {
        Engine.Prefs.SetInt("Map", Map);
        Engine.Prefs.SetInt("TypeMode", typeMode);
        var table = new SpawnGenerator { NoTimer = true, StartMaxCostUnit = 10, MinAirDrop = 40, MaxAirDrop = 60 };
        for (int b = 0; b < barracks; b++) table.BarrackBoss.Add(new BossInBarracks { IDBoss = { 20 }, BossInBarrack = { "Zombie/Boss20" } });
        Engine.Scenes.Register("TriggerTest", w =>
        {
            var gd = GameData.CreateIn(w).GetComponent<GameData>()!;
            gd.SetTutorial(30);
            prepare?.Invoke(gd);
            w.Create("SoundManager").AddComponent<SoundManager>();
            HeroBuilder.Create(w, Vector3.Zero);
            w.Build("GameManager", o =>
            {
                o.Tag = Tags.GameManager;
                var gm = o.AddComponent<GameManager>();
                gm.gameMode = GameMode.Attacker;
                o.AddComponent<WaveSpawner>().SG = table;
                gm.loadScenes = o.AddComponent<LoadScenes>();
                Hud.Build(w, gm);
                OutcomePanels.BuildAttackerTimer(w, gm.GetComponent<WaveSpawner>()!);
                OutcomePanels.Build(w, gm);
            });
            extra?.Invoke(w);
        });
        Load("TriggerTest", 2);
    }

    public GameManager GM => GameManager.instance!;
    public SceneObject Hero => W.FindWithTag(Tags.Player)!;

    /// <summary>Moves the hero and runs two frames so the volumes see it.</summary>
    public void HeroTo(float x, float z = 0)
    {
        Hero.Position = new Vector3(x, 0, z);
        Step(2);
    }

    /// <summary>A box volume at x (10 wide, across the lane) carrying a fresh behaviour.</summary>
    public static T Volume<T>(World w, float x, Action<T>? prepare = null, float width = 10) where T : Behaviour, new()
    {
        var o = w.Create(typeof(T).Name);
        o.Position = new Vector3(x, 0, 0);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(width, 6, 40);
        c.Center = new Vector3(0, 3, 0);
        var t = o.AddComponent(new T());
        prepare?.Invoke(t);
        return t;
    }

    /// <summary>A lane of points along x under a lane behaviour (escort, quest or zombie lane).</summary>
    public static SceneObject Lane<T>(World w, params float[] xs) where T : Behaviour, new()
    {
        var lane = w.Create(typeof(T).Name);
        for (int i = 0; i < xs.Length; i++) w.Create("P" + i, lane).Position = new Vector3(xs[i], 0, 0);
        lane.AddComponent<T>();
        return lane;
    }

    public static SceneObject Point(World w, string name, float x, float z = 0)
    {
        var o = w.Create(name);
        o.Position = new Vector3(x, 0, z);
        return o;
    }

    public int Plays(string clip) => Engine.Audio.PlayCounts.GetValueOrDefault(clip);

    /// <summary>Log lines that contain <paramref name="part"/>.</summary>
    public int LinesWith(string part) => Log.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));
}

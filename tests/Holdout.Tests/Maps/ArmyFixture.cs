using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

/// <summary>The real "Attacker" scene on the test range (-99) with a prepared save, a fake clock
/// and its own data folder. Standing zombies of the range are removed unless asked for.</summary>
internal sealed class ArmyFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string Dir { get; }
    public World W => Host.World;

    public ArmyFixture(Action<GameData>? prepare = null, bool keepZombies = false, int map = GameTables.TestMap, int typeMode = 0)
    {
        Dir = Path.Combine(Path.GetTempPath(), "holdout-army-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { Clock = new FakeClock(), Seed = 7, DataFolder = Dir, LogSink = _ => { } });
        Holdout.App.GameSetup.RegisterAll(Host.Engine);
        Host.Engine.Scenes.LoadNow("Title");
        var gd = GameData.Find(Host.World)!;
        gd.SetTutorial(23);
        prepare?.Invoke(gd);
        gd.SaveFile();
        Host.Engine.Prefs.SetInt("Map", map);
        Host.Engine.Prefs.SetInt("TypeMode", typeMode);
        Host.Engine.Scenes.LoadNow(AttackerScene.Name);
        Host.Step(2);
        if (!keepZombies)
        {
            foreach (var o in W.FindObjectsWithTag(Tags.Enemy)) W.Destroy(o);
            Host.Step(1);
        }
    }

    public GameManager GM => GameManager.Of(W)!;
    public GameData GD => GM.GD;
    public SoldierSpawner Spawner => GM.GetComponent<SoldierSpawner>()!;

    public ButtonSoldier Button(int n) => Spawner._ButtonSoldier.First(b => b.Number == n);

    /// <summary>A soldier from its template at a point (after its first frame).</summary>
    public Soldier Soldier(int id, Vector3 at, Action<Soldier>? prepare = null, float yaw = 90)
    {
        var o = W.Instantiate(DataAssets.SoldierTemplate(id), at, MathUtil.YawRotation(yaw));
        var s = o.GetComponent<Soldier>()!;
        prepare?.Invoke(s);
        Host.Step(1);
        return s;
    }

    public Enemy Zombie(int id, Vector3 at, Action<Enemy>? prepare = null)
    {
        var o = W.Instantiate(DataAssets.ZombieTemplate(id), at, MathUtil.YawRotation(-90));
        var e = o.GetComponent<Enemy>()!;
        prepare?.Invoke(e);
        return e;
    }

    public void Dispose()
    {
        Host.Engine.Shutdown();
        try { Directory.Delete(Dir, true); } catch { }
    }
}

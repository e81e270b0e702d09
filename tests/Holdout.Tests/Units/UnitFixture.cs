using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>A lane scene (game data, manager, waypoints, fence, HQ) in Defense or Attacker mode,
/// with the game's templates, a fake clock and its own data folder. No zombies until a test adds them.</summary>
internal sealed class UnitFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string Dir { get; }
    public World W => Host.World;

    public UnitFixture(GameMode mode = GameMode.Defense, int typeMode = 0, Action<World>? extra = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "holdout-units-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { Clock = new FakeClock(), Seed = 3, DataFolder = Dir, LogSink = _ => { } });
        Holdout.App.GameSetup.RegisterAll(Host.Engine);
        Host.Engine.Prefs.SetInt("TypeMode", typeMode);
        Host.Engine.Scenes.Register("UnitTest", w =>
        {
            LaneTestScene.Build(w, false);
            var gm = w.FindWithTag(Tags.GameManager)!.GetComponent<GameManager>()!;
            gm.gameMode = mode;
            gm._GameMode = mode.ToString();
            // Past the tutorial, so the fence takes damage.
            GameData.Find(w)!.SetTutorial(23);
            extra?.Invoke(w);
        });
        Host.Engine.Scenes.LoadNow("UnitTest");
        Host.Step(1);
    }

    public GameManager GM => W.FindWithTag(Tags.GameManager)!.GetComponent<GameManager>()!;

    /// <summary>A zombie from its template at a point, after its first frame.</summary>
    public Enemy Zombie(string path, Vector3 at, Action<Enemy>? prepare = null, bool step = true)
    {
        var o = W.Instantiate(path, at, MathUtil.YawRotation(180));
        var e = o.GetComponent<Enemy>()!;
        prepare?.Invoke(e);
        if (step) Host.Step(1);
        return e;
    }

    public Enemy Zombie(int id, Vector3 at, Action<Enemy>? prepare = null) => Zombie(DataAssets.ZombieTemplate(id), at, prepare);

    /// <summary>A bare soldier body (no agent, no shield) with a collider at a point.</summary>
    public Soldier Soldier(Vector3 at, float health = 100, bool flying = false, bool stealth = false, float offset = 2)
    {
        var o = W.Create("Soldier");
        o.Tag = Tags.Soldier;
        o.Position = at;
        o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var s = o.AddComponent(new Soldier { health = health, shield = 0, Isflying = flying, Stealth = stealth, offsetRange = offset });
        return s;
    }

    public void RemoveLaneBuildings()
    {
        W.Destroy(W.Find("Fence")!);
        W.Destroy(W.Find("HQ")!);
        Host.Step(1);
    }

    public void Dispose()
    {
        Host.Engine.Shutdown();
        try { Directory.Delete(Dir, true); } catch { }
    }
}

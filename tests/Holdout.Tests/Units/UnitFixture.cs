using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>A lane scene (game data, manager, waypoints, fence, HQ) in Defense or Attacker mode,
/// with the game's templates, one frame in (a <see cref="TestGame"/> preset). No zombies until a test adds them.</summary>
internal sealed class UnitFixture : TestGame
{
    public World W => Host.World;

    public UnitFixture(GameMode mode = GameMode.Defense, int typeMode = 0, Action<World>? extra = null)
        : base(new TestGameSetup { Seed = 3, Content = true, Mode = mode })
    {
        Engine.Prefs.SetInt("TypeMode", typeMode);
        Engine.Scenes.Register("UnitTest", w =>
        {
            LaneTestScene.Build(w, false);
            ApplyMode(w);
            // Past the tutorial, so the fence takes damage.
            GameData.Find(w)!.SetTutorial(23);
            extra?.Invoke(w);
        });
        Load("UnitTest", 1);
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
}

using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

/// <summary>The real "Attacker" scene on the test range (-99) from a prepared save (past the
/// tutorial). The range's standing zombies are removed unless asked for.</summary>
internal sealed class ArmyFixture : TestGame
{
    public ArmyFixture(Action<GameData>? prepare = null, bool keepZombies = false, int map = GameTables.TestMap, int typeMode = 0)
        : base(new TestGameSetup { Seed = 7, Content = true, PrepareSave = gd => { gd.SetTutorial(23); prepare?.Invoke(gd); } })
    {
        Engine.Prefs.SetInt("Map", map);
        Engine.Prefs.SetInt("TypeMode", typeMode);
        Load(AttackerScene.Name, 2);
        if (keepZombies) return;
        foreach (var o in World.FindObjectsWithTag(Tags.Enemy)) World.Destroy(o);
        Step(1);
    }

    public World W => World;
    public GameManager GM => GameManager.Of(World)!;
    public GameData GD => GM.GD;
    public SoldierSpawner Spawner => GM.GetComponent<SoldierSpawner>()!;

    public ButtonSoldier Button(int n) => Spawner._ButtonSoldier.First(b => b.Number == n);

    /// <summary>A soldier from its template at a point (after its first frame); yaw 90 faces along the lane.</summary>
    public Soldier Soldier(int id, Vector3 at, Action<Soldier>? prepare = null, float yaw = 90)
    {
        var o = World.Instantiate(DataAssets.SoldierTemplate(id), at, MathUtil.YawRotation(yaw));
        var s = o.GetComponent<Soldier>()!;
        prepare?.Invoke(s);
        Step(1);
        return s;
    }

    public Enemy Zombie(int id, Vector3 at, Action<Enemy>? prepare = null)
    {
        var o = World.Instantiate(DataAssets.ZombieTemplate(id), at, MathUtil.YawRotation(-90));
        var e = o.GetComponent<Enemy>()!;
        prepare?.Invoke(e);
        return e;
    }
}

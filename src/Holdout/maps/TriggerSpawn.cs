using System.Collections;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// A spawn volume of an attack map. While the hero stays inside it streams one zombie per
/// interval (the first entry shows "Zombies Incoming!"), until as many bosses have fallen as the
/// map has barracks; a <see cref="DeployAll"/> trigger instead releases its whole list once.
/// Lists and intervals come per difficulty ("TypeMode" 0, 1, 2).
/// </summary>
public class TriggerSpawn : Behaviour
{
    public const string Alert = "Zombies Incoming!";

    public bool DeployAll;
    public List<ZombieSpawn> _zombieSpawn = new(), _zombieSpawnHard = new(), _zombieSpawnHell = new();
    public float CountSpawn;
    public float TimeSpawn = 3f, TimeSpawnHard = 2.5f, TimeSpawnHell = 2f;
    public List<SceneObject> StationSpawn = new();
    public bool Stay;
    public bool Spawn;
    public bool Warning;
    public GameManager? GM;

    /// <summary>Zombies this trigger has made (the state dump and tests read it).</summary>
    public int Spawned { get; private set; }
    private bool reportedEmpty;

    public override void Start()
    {
        GM = GameManager.Of(World);
        CountSpawn = Difficulty switch { 1 => TimeSpawnHard, 2 => TimeSpawnHell, _ => TimeSpawn };
    }

    private int Difficulty => Engine.Prefs.GetInt("TypeMode");

    /// <summary>The list of the current difficulty (hell for anything above 1).</summary>
    public List<ZombieSpawn> CurrentList => Difficulty switch { 0 => _zombieSpawn, 1 => _zombieSpawnHard, _ => _zombieSpawnHell };

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        Stay = true;
        if (Spawn) return;
        if (DeployAll)
        {
            Spawn = true;
            StartCoroutine(DeployAllZombie());
            return;
        }
        if (!Warning)
        {
            Warning = true;
            GM?.ShowTextAlert(Alert);
        }
        StartCoroutine(SpawnZombie());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Player) Stay = false;
    }

    /// <summary>One zombie, then the interval, then the next while the hero stays.</summary>
    public IEnumerator SpawnZombie()
    {
        if (!Stay) yield break;
        if (GM != null && GM.BossDie >= GM.BarrackCount) yield break;
        Spawn = true;
        if (GM == null || GM.GD == null || GM.GD.HPPlayer > 0)
        {
            var list = CurrentList;
            if (CanSpawnFrom(list) && PickStation() is { } station)
                Make(list[Engine.Random.Range(0, list.Count)].Zombie, station);
        }
        yield return new WaitForSeconds(CountSpawn);
        Spawn = false;
        StartCoroutine(SpawnZombie());
    }

    /// <summary>The whole list once, in order, one copy per interval.</summary>
    public IEnumerator DeployAllZombie()
    {
        var list = CurrentList;
        if (!CanSpawnFrom(list)) yield break;
        foreach (var entry in list)
            for (int i = 0; i < entry.TotalZombie; i++)
            {
                var station = PickStation();
                if (station != null) Make(entry.Zombie, station);
                yield return new WaitForSeconds(CountSpawn);
            }
    }

    private SceneObject? PickStation()
    {
        if (StationSpawn.Count == 0) return null;
        var s = StationSpawn[Engine.Random.Range(0, StationSpawn.Count)];
        return EngineObject.Alive(s) ? s : null;
    }

    private bool CanSpawnFrom(List<ZombieSpawn> list)
    {
        if (list.Count > 0 && StationSpawn.Count > 0) return true;
        if (!reportedEmpty)
        {
            reportedEmpty = true;
            World.Log.Warn($"TriggerSpawn '{Owner.Name}': {(list.Count == 0 ? "no zombies listed" : "no spawn station")} for difficulty {Difficulty}; nothing spawns.");
        }
        return false;
    }

    private void Make(string template, SceneObject station)
    {
        if (!Engine.Assets.HasTemplate(template))
        {
            if (!reportedEmpty) { reportedEmpty = true; World.Log.Warn($"TriggerSpawn '{Owner.Name}': template '{template}' is not registered."); }
            return;
        }
        var z = World.Instantiate(template, station.Position, station.Rotation, station);
        if (z.GetComponent<Enemy>() is { } e) e.SpawnOutside = true;
        Spawned++;
    }
}

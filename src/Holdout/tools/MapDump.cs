using System.Runtime.CompilerServices;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>One attack-map run of the process, as the state dump reports it.</summary>
public sealed class MapRun
{
    public int Map { get; set; }
    public int Difficulty { get; set; }
    public bool Won { get; set; }
    public float Seconds { get; set; }
    public int Checkpoints { get; set; }
    public int Rescued { get; set; }
    public int Deployed { get; set; }
    public int Lost { get; set; }
    /// <summary>What leaving the run credited (gold to iron) and the soldiers it gave back.</summary>
    public long[] Paid { get; set; } = new long[6];
    public int GaveBack { get; set; }
    /// <summary>The skill part of the record (<see cref="SkillAutoplay.RunFields"/>), refreshed every 2 s while the scene runs.</summary>
    public Dictionary<string, object?> Skills { get; set; } = new();

    /// <summary>The record as the dump writes it: the map fields, then the skill fields.</summary>
    public Dictionary<string, object?> Fields()
    {
        var d = new Dictionary<string, object?>
        {
            ["map"] = Map, ["difficulty"] = Difficulty, ["won"] = Won, ["seconds"] = Seconds,
            ["checkpoints"] = Checkpoints, ["rescued"] = Rescued, ["deployed"] = Deployed, ["lost"] = Lost,
            ["paid"] = Paid, ["gaveBack"] = GaveBack,
        };
        foreach (var (k, v) in Skills) d.TryAdd(k, v);
        return d;
    }
}

/// <summary>
/// The map parts of "--dump-state": <c>extra.map</c> (the attack map being played: its number,
/// name, difficulty, barracks, bosses down, victory, time left, checkpoints, civilians, gate and
/// finish line) and <c>extra.runs</c> (one record per "Attacker" scene of the process, kept across
/// scene changes, filled in by a <see cref="MapRunRecorder"/> in each).
/// </summary>
public static class MapDump
{
    private static readonly ConditionalWeakTable<Engine, List<MapRun>> Runs = new();

    /// <summary>The runs of an engine, oldest first.</summary>
    public static List<MapRun> RunsOf(Engine e) => Runs.GetOrCreateValue(e);

    private static readonly ConditionalWeakTable<Engine, List<string>> Entered = new();

    /// <summary>The play scenes the engine entered, in order.</summary>
    public static List<string> ScenesOf(Engine e) => Entered.GetOrCreateValue(e);

    public static void Register(Engine engine)
    {
        engine.Scenes.AddHook(AttackerScene.Name, nameof(MapRunRecorder), w => w.Create("MapRunRecorder").AddComponent<MapRunRecorder>());
        foreach (var scene in new[] { "Defense", AttackerScene.Name })
            engine.Scenes.AddHook(scene, nameof(ScenesOf), w => ScenesOf(w.Engine).Add(scene));
    }

    public static void AddDump(Engine e, StateDump dump)
    {
        var runs = RunsOf(e);
        var gm = GameManager.Of(e.World);
        // The scene's own run takes its skill part fresh.
        if (gm != null && gm.IsAttacker && runs.Count > 0) runs[^1].Skills = SkillAutoplay.RunFields(e.World);
        if (runs.Count > 0) dump.Extra["runs"] = runs.Select(r => r.Fields()).ToList();
        if ((gm?.GD ?? State.GameData.Find(e.World)) is { } gd)
            dump.Extra["campaign"] = new { progress = new[] { gd.AttackerMap, gd.AttackerHard, gd.AttackerHell }, scenes = ScenesOf(e).ToList() };
        if (gm == null || !gm.IsAttacker || gm.SG == null) return;
        var w = e.World;
        var ws = gm.Ws;
        dump.Extra["map"] = new
        {
            number = e.Prefs.GetInt("Map"),
            name = gm.SG.Name,
            difficulty = e.Prefs.GetInt("TypeMode"),
            barracks = gm.BarrackCount,
            bossDie = gm.BossDie,
            victory = ws?.Victory ?? false,
            timeLeft = ws?.totalTime ?? 0,
            checkpoints = w.FindObjectsOfType<CheckPointTrigger>(true).Select(c => new { kind = c.Kind, done = c.Completed }).ToList(),
            civilians = w.FindObjectsOfType<Civilian>(true).Select(c => new { id = c.ID, state = StateOf(c), health = c.health }).ToList(),
            gate = gm.blockWay != null ? gm.blockWay.State.ToString().ToLowerInvariant() : "none",
            finishShown = gm.VictoryTrigger != null && gm.VictoryTrigger.ActiveInHierarchy,
        };
    }

    /// <summary>A civilian's state in a word: caged, walking, waiting, holding, fighting, arrived or dead.</summary>
    public static string StateOf(Civilian c)
    {
        if (c.CivilianDie) return "dead";
        if (!c.IsFreed) return "caged";
        if (c.Reached) return "arrived";
        if (c.WaitsForHero) return "waiting";
        if (c.Freeze || c.QuestCooldown > 0) return "holding";
        if (c.targetEnemy != null) return "fighting";
        return c.Walking ? "walking" : "waiting";
    }
}

/// <summary>Keeps this scene's run record up to date (so it is whole when the scene goes).</summary>
public sealed class MapRunRecorder : Behaviour
{
    private MapRun? run;
    private GameManager? gm;
    private float skillsIn;

    public override void Start()
    {
        gm = GameManager.Of(World);
        run = new MapRun { Map = Engine.Prefs.GetInt("Map"), Difficulty = Engine.Prefs.GetInt("TypeMode") };
        MapDump.RunsOf(Engine).Add(run);
    }

    public override void LateUpdate()
    {
        if (run == null || gm == null) return;
        run.Seconds = (float)World.Time.Time;
        run.Won |= gm.Ws is { Victory: true } && gm.VictoryTrigger != null && gm.VictoryTrigger.ActiveSelf;
        int done = 0;
        foreach (var c in World.FindObjectsOfType<CheckPointTrigger>(true)) if (c.Completed) done++;
        run.Checkpoints = done;
        run.Rescued = gm.CiviliansRescued;
        run.Deployed = gm.UseSoldier;
        run.Lost = gm.SoldierDie;
        RecordLeaving();
        skillsIn -= Time.UnscaledDeltaTime;
        if (skillsIn <= 0)
        {
            skillsIn = 2f;
            run.Skills = SkillAutoplay.RunFields(World);
        }
    }

    public override void OnDestroy() => RecordLeaving();

    private void RecordLeaving()
    {
        if (run == null || gm?.loadScenes is not { ChangeRequested: true } ls) return;
        var paid = ls.LastPaid;
        for (int i = 0; i < run.Paid.Length; i++) run.Paid[i] = paid[State.ResourceSet.Prices[i]];
        run.GaveBack = ls.LastGaveBack;
    }


}

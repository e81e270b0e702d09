using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// The army's part of "--autoplay": at the base it opens the army panel and trains unlocked types
/// up to their caps, best value per command point first, keeping the gold the next build needs; on
/// an attack map it deploys until the command points are used (now and then with the automatic
/// toggle), follows its soldiers and fights. On the test range the hero stays put.
/// <see cref="AddDump"/> writes the "army" part of the --dump-state record.
/// </summary>
public static class ArmyAutoplay
{
    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook("Defense", nameof(TrainingAutoplay), w => w.Create("TrainingAutoplay").AddComponent<TrainingAutoplay>());
        engine.Scenes.AddHook(AttackerScene.Name, nameof(DeployAutoplay), w => w.Create("DeployAutoplay").AddComponent<DeployAutoplay>());
    }

    /// <summary>What one command point of a type buys: toughness times punch at its level.</summary>
    public static float ValuePerPoint(DataBuildSoldier row, int level)
    {
        float k = level * 0.5f + 1;
        return MathF.Sqrt(row.HP * k * row.Damage * k) / Math.Max(1, row.Cost);
    }

    /// <summary>The "army" part of a state dump.</summary>
    public static void AddDump(Engine e, StateDump dump)
    {
        var gm = GameManager.Of(e.World);
        var gd = gm?.GD ?? GameData.Find(e.World);
        if (gd == null) return;
        long now = e.Clock.EpochSeconds;
        var counters = ArmyCounters.Of(e);
        int alive = 0;
        foreach (var o in e.World.FindObjectsWithTag(Tags.Soldier))
            if (o.GetComponent<Soldier>() is { DestroyObj: false, spawnFromSkill: false, GuardCivilian: false, IsActive: true }) alive++;
        dump.Extra["army"] = new
        {
            waiting = gd.Soldier.ToList(),
            levels = gd.LevelSoldier.ToList(),
            queue = gd.Queue.Where(q => q.Count >= 2).Select(q => new { soldier = q[0], secondsLeft = q[1] - now }).ToList(),
            trained = counters.Trained,
            queued = counters.Queued,
            deployed = gm?.UseSoldier ?? 0,
            died = (gm?.SoldierDie ?? 0) + counters.SelfDestructs,
            left = gm?.SoldierEnter ?? 0,
            alive,
            costUnit = gm?.CostUnit ?? 0,
            maxCostUnit = gm?.MaxCostUnit ?? 0,
        };
    }
}

/// <summary>Base autoplay: trains the army from the army panel.</summary>
public sealed class TrainingAutoplay : Behaviour
{
    private float think = 2f;
    private GameManager? gm;

    public override void Start() => gm = GameManager.Of(World);

    public override void Update()
    {
        think -= Time.DeltaTime;
        if (think > 0 || gm?.GD == null || gm.queue == null || LessonAutoplay.Leads(World)) return;
        think = 1f;
        var pick = Choose();
        if (pick == null) { gm.BGArmy?.Hide(); return; }
        if (gm.BGArmy is { Visible: false }) gm.CheckUITraining();
        if (gm.BGArmy is { Visible: true }) pick.ChooseSoldier();
        // Closed again at once (an open panel stops the hero); the request trains on.
        gm.BGArmy?.Hide();
    }

    /// <summary>The unlocked card below its cap with the best value per command point that the
    /// gold covers, keeping the next build's price (or half the gold, whichever is less).</summary>
    private ArmyStat? Choose()
    {
        var gd = gm!.GD;
        long reserve = World.FindObjectOfType<Autoplay>()?.NextWantGold() ?? 0;
        ArmyStat? best = null;
        float bestValue = -1;
        foreach (var card in gm.queue!._ArmyStat)
        {
            int n = card.ID;
            var row = GameManager.SoldierRow(n);
            if (row == null || gm.SoldierLevel(n) < 0 || gm.TotalOf(n) >= gm.SoldierCap(n) || card.CheckHoldBuild) continue;
            // The army may use up to half the gold at hand, never what the next build needs beyond that.
            if (gd.GoldCoins - row.Price < Math.Min(reserve, gd.GoldCoins / 2)) continue;
            float v = ArmyAutoplay.ValuePerPoint(row, gm.SoldierLevel(n));
            if (v > bestValue) { bestValue = v; best = card; }
        }
        return best;
    }
}

/// <summary>Attack-map autoplay: deploys, sometimes by the automatic toggle, and walks behind its army.</summary>
public sealed class DeployAutoplay : Behaviour
{
    private float think = 1f, toggleIn = 20f;
    private GameManager? gm;
    private SoldierSpawner? spawner;
    private DeployButtonController? toggle;

    public override void Start()
    {
        gm = GameManager.Of(World);
        spawner = gm?.GetComponent<SoldierSpawner>();
        toggle = World.FindObjectOfType<DeployButtonController>();
    }

    private bool TestRange => Engine.Prefs.GetInt("Map") == GameTables.TestMap;

    public override void Update()
    {
        if (gm == null || spawner == null) return;
        float dt = Time.DeltaTime;
        // Now and then the automatic deploy does the work for a while.
        toggleIn -= dt;
        if (toggleIn <= 0 && toggle != null)
        {
            toggle.DeployButtonOnOff();
            toggleIn = spawner.CheckDeployButton ? 15f : 30f;
        }
        think -= dt;
        if (think <= 0)
        {
            think = 0.5f;
            if (!spawner.CheckDeployButton)
            {
                ButtonSoldier? pick = null;
                foreach (var b in spawner._ButtonSoldier)
                    if (b && b.CanDeploy && !b.CheckHoldBuild && (pick == null || b.TotalUnit > pick.TotalUnit)) pick = b;
                pick?.HoldButton(false);
            }
        }
        Follow();
    }

    /// <summary>Leads the army up the lane (not on the test range): a little ahead of the soldiers'
    /// front, so they follow waypoint by waypoint, and holding while zombies are close.</summary>
    private void Follow()
    {
        // On a campaign map the map autoplay walks the hero.
        if (MapAutoplay.Drives(World)) return;
        var input = Engine.Input;
        var hero = gm!.Pcon;
        if (TestRange || hero == null) { input.JoystickAxes = Vector2.Zero; return; }
        var p = hero.Position;
        foreach (var o in World.FindObjectsWithTag(Tags.Enemy))
            if (o.ActiveInHierarchy && o.GetComponent<Enemy>() is { ZombieDie: false } && Vector3.Distance(o.Position, p) < 25)
            { input.JoystickAxes = Vector2.Zero; return; }
        float front = float.MinValue;
        foreach (var o in World.FindObjectsWithTag(Tags.Soldier))
            if (o.GetComponent<Soldier>() is { DestroyObj: false, IsActive: true } s) front = MathF.Max(front, s.Position.X);
        float goalX = front > float.MinValue ? front + 20 : p.X + 10;
        var d = new Vector2(goalX - p.X, -p.Z * 0.2f);
        input.JoystickAxes = d.Length() < 1.5f ? Vector2.Zero : Vector2.Normalize(d);
    }
}

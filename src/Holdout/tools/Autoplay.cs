using System.Globalization;
using System.Numerics;
using System.Text;
using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>
/// A simple player for soak tests and balancing ("--autoplay"): walks the hero with the joystick
/// to the next plot and stands on it until it is paid and built, upgrades what it can afford (HQ
/// first), starts research, and holds the fence when zombies come near. With a fake clock it
/// moves the wall clock along with play time, so research finishes as it would.
/// </summary>
public sealed class Autoplay : Behaviour
{
    public const string Flag = "autoplay";
    private GameManager? gm;
    private SceneObject? hero;
    private StationTurret? goal;
    private readonly List<Vector3> path = new();
    private float clockCarry, stuckFor, lastDistance = float.MaxValue, thinkIn;
    private Vector3 jitter;
    private int upgradeTicks;

    /// <summary>What the run achieved, for the report at the end (builds and upgrades as the
    /// stations report them, the rest as autoplay did them).</summary>
    public int Builds, Upgrades, ResearchesStarted, Reloads, Repaired;
    public float FightSeconds;

    /// <summary>Adds autoplay to the Defense scene and its start to the title.</summary>
    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Flag)) return;
        engine.Scenes.AddHook("Title", nameof(AutoplayStart), w => w.Create("AutoplayStart").AddComponent<AutoplayStart>());
        engine.Scenes.AddHook("Defense", nameof(Autoplay), w => w.Create("Autoplay").AddComponent<Autoplay>());
        foreach (var scene in new[] { "Defense", "Attacker" })
            engine.Scenes.AddHook(scene, nameof(DialogueAutoplay), w => w.Create("DialogueAutoplay").AddComponent<DialogueAutoplay>());
    }

    /// <summary>The autoplay of the world, or null.</summary>
    public static Autoplay? Find(World w) => w.FindObjectOfType<Autoplay>();

    private string show = "";

    /// <summary>A place to walk to while no zombie is near (a landed crate); null when none.</summary>
    public Vector3? Detour;

    public override void Start()
    {
        foreach (var f in Engine.Flags)
            if (f.StartsWith("autoplay-show-", StringComparison.OrdinalIgnoreCase)) show = f["autoplay-show-".Length..].ToLowerInvariant();
        gm = GameManager.Of(World);
        hero = World.FindWithTag(Tags.Player);
        if (gm == null) return;
        gm.StationBuilt += CountBuild;
        gm.StationUpgraded += CountUpgrade;
    }

    public override void OnDestroy()
    {
        if (gm is null) return;
        gm.StationBuilt -= CountBuild;
        gm.StationUpgraded -= CountUpgrade;
    }

    private void CountBuild(StationTurret _) => Builds++;
    private void CountUpgrade(StationTurret _) => Upgrades++;

    /// <summary>One line per minute of play: built plots, summed levels, gold, wood, stone, wave.</summary>
    public readonly List<string> Curve = new();
    private float curveIn;

    private void RecordCurve()
    {
        curveIn -= Time.DeltaTime;
        if (curveIn > 0) return;
        curveIn += 60f;
        var gd = gm!.GD;
        int built = gd.BuildTurret.Count(l => l >= 0), levels = gd.BuildTurret.Where(l => l > 0).Sum();
        var c = CultureInfo.InvariantCulture;
        Curve.Add(string.Create(c, $"{Curve.Count,3} min: {built} plots, levels {levels}, gold {gd.GoldCoins}, wood {gd.Woods}, stone {gd.Stones}, wave {gd.Wave + 1}, fence {gd.HPFence:0}/{gd.MaxHPFence:0}"));
    }

    public override void Update()
    {
        AdvanceClock();
        if (gm == null || gm.GD == null || hero == null) return;
        RecordCurve();
        if (gm._Insufficient?.ShowUI is { Visible: true } pop) pop.Hide();
        if (show == "research") { ShowResearch(); return; }
        Repairs();
        int lessonPlot = LessonAutoplay.Find(World) is { Leading: true } lesson ? lesson.PlotGoal : int.MinValue;
        bool lessons = lessonPlot != int.MinValue;
        // Research waits while there is something to build or upgrade (and for its lesson).
        if (goal == null && !lessons) TryResearch();

        var threat = NearestEnemy();
        Vector3? target;
        if (threat != null)
        {
            FightSeconds += Time.DeltaTime;
            goal = null; path.Clear();
            // Hold just behind the fence, facing the lane; the hero aims by itself.
            float x = Math.Clamp(threat.Transform.Position.X, -5, 5);
            target = new Vector3(x, 0, BaseLayout.FenceZ - 4);
        }
        else if (lessons)
        {
            // The lesson's plot, or stand where the hero is while it rings a button.
            var want = lessonPlot >= 0 && lessonPlot < gm.StationBuilding.Count ? gm.StationBuilding[lessonPlot].GetComponent<StationTurret>() : null;
            if (!ReferenceEquals(want, goal)) { goal = want; PlanPath(); }
            target = goal != null ? NextWaypoint() : null;
            if (goal is { PlayerStay: true } here) { target = here.Position; Act(here); }
        }
        else if (Detour is { } detour) target = detour;
        else
        {
            thinkIn -= Time.DeltaTime;
            if (goal == null || thinkIn <= 0) { ChooseGoal(); thinkIn = 1f; }
            target = goal != null ? NextWaypoint() : BaseLayout.HeroStart;
            if (goal is { PlayerStay: true } here) { target = here.Position; Act(here); }
        }
        Walk(target);
    }

    private void AdvanceClock()
    {
        if (Engine.Clock is not FakeClock fc) return;
        clockCarry += Time.DeltaTime;
        if (clockCarry >= 1f) { long s = (long)clockCarry; fc.Advance(s); clockCarry -= s; }
    }

    private SceneObject? NearestEnemy()
    {
        SceneObject? best = null;
        float bestD = 30f;
        foreach (var e in World.FindObjectsWithTag(Tags.Enemy))
        {
            if (!e.ActiveInHierarchy) continue;
            float d = Vector3.Distance(e.Transform.Position, new Vector3(0, 0, BaseLayout.FenceZ));
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private IEnumerable<StationTurret> Stations()
    {
        foreach (var o in gm!.StationBuilding)
            if (o && o.ActiveInHierarchy && o.GetComponent<StationTurret>() is { } st && st.GM != null) yield return st;
    }

    private bool Affordable(in ResourceSet cost) => gm!.GD.Resources.Priced.Covers(cost);

    /// <summary>Repairs a destroyed fence or HQ with gold as soon as the gold is there (the
    /// repair panel's pay button).</summary>
    private void Repairs()
    {
        var gd = gm!.GD;
        if (gd.HPFence <= 0 && gd.GoldCoins >= gm.RepairPriceFence) { gm.FenceDie(false); Repaired++; }
        if (gd.HPHQ <= 0 && gd.GoldCoins >= gm.RepairPriceHQ) { gm.HQDie(false); Repaired++; }
    }

    private void ShowResearch()
    {
        var open = World.Ui.Find<Button>("ResearchButton");
        var panel = World.Ui.Find("ResearchPanel");
        if (open != null && panel != null && !panel.Visible && open.Visible) { open.Click(); gm?.Research?.ShowInfoResearch(2); }
    }

    private void ChooseGoal()
    {
        // "upgrade" opens the HQ's panel, "upgradeN" that of plot N.
        int plot = show.StartsWith("upgrade", StringComparison.Ordinal) && int.TryParse(show.AsSpan(7), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        if (show.StartsWith("upgrade", StringComparison.Ordinal) && plot < gm!.StationBuilding.Count && gm.StationBuilding[plot].GetComponent<StationTurret>() is { } hq)
        {
            if (!ReferenceEquals(goal, hq)) { goal = hq; PlanPath(); }
            return;
        }
        if (goal != null && (goal.timeBuy || goal.upgradeTime || (goal.BuyTurret && goal.CooldownBuild > 0 && goal.PlayerStay))) return;
        StationTurret? pick = null;
        // An empty tower first: a player keeps the guns loaded.
        foreach (var st in Stations())
        {
            if (!st.BuyTurret || st.CooldownBuild > 0 || st.turret is not { HasAmmo: true } tw) continue;
            if (tw.ammo > tw.maxAmmo * 0.25f || gm!.GD.GoldCoins < tw.priceAmmo * (tw.maxAmmo - tw.ammo) / 2) continue;
            pick = st;
            break;
        }
        // Then build: the next empty plot whose price the save covers.
        foreach (var st in Stations())
        {
            if (pick != null) break;
            if (st.BuyTurret) continue;
            if (st.typeUnit == TypeUnit.Select && BasePlots.SelectChoice(gm!.GD.TypeTurret[st.number]) < 0)
            {
                var (gc, wood, stone) = BasePlots.SelectPrices[0];
                if (Affordable(new ResourceSet(gc, wood, stone))) { pick = st; break; }
                continue;
            }
            if (Affordable(st.FullPrice)) { pick = st; break; }
        }
        // Then upgrades: the HQ first, then the lowest building below the HQ. While a plot waits to
        // be built, other upgrades only take gold beyond its price (a player saves for the next building).
        if (pick == null)
        {
            StationTurret? best = null;
            long saveFor = NextBuildGold();
            foreach (var st in Stations())
            {
                if (!st.BuyTurret || st.CooldownBuild > 0 || st.upgradeTime || st.turret == null) continue;
                if (st.turret.level >= st.turret.maxLevel || st.BlockedByHQ) continue;
                var cost = st.Actions.UpgradeCost;
                if (!Affordable(cost)) continue;
                // A worn fence is renewed by its upgrade (it refills), before anything else.
                if (st.number == 1 && gm!.GD.HPFence < gm.GD.MaxHPFence * 0.6f) { best = st; break; }
                if (st.number != 0 && gm!.GD.GoldCoins - cost.Gold < saveFor) continue;
                if (st.number == 0) { best = st; break; }
                if (best == null || st.turret.level < best.turret!.level) best = st;
            }
            pick = best;
        }
        if (!ReferenceEquals(pick, goal)) { goal = pick; PlanPath(); }
    }

    /// <summary>Gold price of the cheapest open plot still to build (0 when none).</summary>
    private long NextBuildGold()
    {
        long want = long.MaxValue;
        foreach (var st in Stations())
            if (!st.BuyTurret) want = Math.Min(want, st.FullPrice.Gold > 0 ? st.FullPrice.Gold : BasePlots.SelectPrices[0].gc);
        return want == long.MaxValue ? 0 : want;
    }

    private void PlanPath()
    {
        path.Clear();
        if (goal == null || hero == null) return;
        var t = goal.Position;
        if (goal.number is 0 or 1) { path.Add(new Vector3(0, 0, goal.number == 0 ? 0 : BaseLayout.FenceZ - 4)); return; }
        float side = t.X < 0 ? -7 : 7;
        var h = hero.Transform.Position;
        path.Add(new Vector3(side, 0, h.Z));
        path.Add(new Vector3(side, 0, t.Z + 5.5f));
        path.Add(new Vector3(t.X, 0, t.Z + 5.5f));
        path.Add(t);
    }

    private Vector3 NextWaypoint()
    {
        var h = hero!.Transform.Position;
        while (path.Count > 1 && Flat(path[0] - h).Length() < 1.2f) path.RemoveAt(0);
        return path.Count > 0 ? path[0] : goal!.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Walk(Vector3? target)
    {
        var input = Engine.Input;
        if (target == null) { input.JoystickAxes = Vector2.Zero; return; }
        var d = Flat(target.Value - hero!.Transform.Position);
        float dist = d.Length();
        if (dist < 0.6f) { input.JoystickAxes = Vector2.Zero; stuckFor = 0; lastDistance = float.MaxValue; return; }
        // Stuck against something: sidestep for a moment.
        if (dist > lastDistance - 0.02f) stuckFor += Time.DeltaTime; else stuckFor = 0;
        lastDistance = dist;
        if (stuckFor > 0.7f)
        {
            jitter = new Vector3(Engine.Random.Range(-1f, 1f), 0, Engine.Random.Range(-1f, 1f));
            stuckFor = -0.6f;
        }
        var dir = Vector3.Normalize(d);
        if (stuckFor < 0) dir = Vector3.Normalize(dir * 0.3f + jitter);
        input.JoystickAxes = new Vector2(dir.X, dir.Z);
    }

    // On the plot: pick a tower, press the upgrade and reload buttons as a player would.
    private void Act(StationTurret st)
    {
        if (show == "select" && st.typeUnit == TypeUnit.Select)
        {
            if (gm!.UISelect is { Visible: true } && gm.SelectNumbberTurret < 0) World.Ui.Find<Button>("SelectTower1")?.Click();
            return;
        }
        if (show.StartsWith("upgrade", StringComparison.Ordinal))
        {
            if (gm!.ShowUpgrade.Count > 0 && !gm.ShowUpgrade[0].Visible && st.UIUpgrade is { Visible: true }) st.ButtonUpgrade?.Click();
            return;
        }
        if (st.typeUnit == TypeUnit.Select && !st.BuyTurret && gm!.UISelect is { Visible: true })
        {
            gm.SelectTurret(PickTower());
            gm.ButtonSelect?.Click();
        }
        if (gm!.ButtonReload is { Interactable: true } reload) { reload.Click(); Reloads++; }
        if (!st.BuyTurret) return;
        if (st.CooldownBuild > 0 || st.upgradeTime) return;
        if (st.UIUpgrade is { Visible: true } && st.ButtonUpgrade != null && ++upgradeTicks % 20 == 1) st.ButtonUpgrade.Click();
        if (gm.ButtonUpgrade is { Interactable: true } up)
        {
            up.Click();
        }
        // An upgrade it cannot pay for yet: the panel is closed as a player would (an open panel stops the hero).
        else if (gm.ShowUpgrade.Count > 0 && gm.ShowUpgrade[0].Visible) World.Ui.Find<Button>("UpgradeClose")?.Click();
        if (!st.upgradeTime && st.CooldownBuild <= 0) { goal = null; thinkIn = 0; }
    }

    private int PickTower()
    {
        // A new player takes the tower the lesson can pay for, and keeps the rest for the army.
        if (LessonAutoplay.Leads(World)) return 0;
        for (int k = 2; k >= 0; k--)
        {
            var (gc, wood, stone) = BasePlots.SelectPrices[k];
            if (Affordable(new ResourceSet(gc, wood, stone))) return k;
        }
        return 0;
    }

    // Gold the next build or upgrade will ask for (the cheapest one open).
    public long NextWantGold()
    {
        long want = long.MaxValue;
        foreach (var st in Stations())
        {
            long g;
            if (!st.BuyTurret)
                g = st.typeUnit == TypeUnit.Select && BasePlots.SelectChoice(gm!.GD.TypeTurret[st.number]) < 0 ? BasePlots.SelectPrices[0].gc : st.StatusPriceTurret;
            else if (st.turret != null && st.turret.level < st.turret.maxLevel && !st.BlockedByHQ)
                g = st.Actions.UpgradeCost.Gold;
            else continue;
            want = Math.Min(want, g);
        }
        return want == long.MaxValue ? 0 : want;
    }

    private void TryResearch()
    {
        var rs = gm?.Research;
        if (rs == null || rs.GM == null || rs.Running) return;
        int best = -1;
        for (int id = 0; id < 5; id++)
            if (rs.CanStart(id) && (best < 0 || gm!.GD.LevelResearch[id] < gm.GD.LevelResearch[best])) best = id;
        if (best < 0) return;
        // Building comes first: research only with gold to spare for the next plot or upgrade.
        long spare = gm!.GD.GoldCoins - rs.StepCost(best, gm.GD.LevelResearch[best]).Gold;
        if (spare < NextWantGold()) return;
        if (rs.TryStart(best)) ResearchesStarted++;
    }

    /// <summary>One-line-per-fact summary of the base after an autoplay run.</summary>
    public static string Summary(Engine engine)
    {
        var gd = GameData.Find(engine.World);
        var sb = new StringBuilder("autoplay:");
        var c = CultureInfo.InvariantCulture;
        var a = Find(engine.World);
        sb.Append(c, $" builds {a?.Builds ?? 0}, upgrades {a?.Upgrades ?? 0}, researches {a?.ResearchesStarted ?? 0}, reloads {a?.Reloads ?? 0}, repairs {a?.Repaired ?? 0}, fighting {a?.FightSeconds ?? 0:0} s");
        if (gd == null) return sb.ToString();
        sb.Append("\nplots:");
        for (int i = 0; i < gd.BuildTurret.Count; i++)
            sb.Append(' ').Append(i < gd.TypeTurret.Count ? gd.TypeTurret[i] : "?").Append('=').Append(gd.BuildTurret[i].ToString(c));
        sb.Append("\nresearch: ").Append(string.Join(' ', gd.LevelResearch.Select((l, i) => ResearchSystem.Names[Math.Min(i, 4)].Replace(' ', '_') + "=" + l.ToString(c))));
        if (gd.TimeResearch.Count >= 2) sb.Append(c, $" (running {gd.TimeResearch[0]}, {gd.TimeResearch[1] - engine.Clock.EpochSeconds} s left)");
        int score = gd.BuildTurret.Sum(l => l == 0 ? 1 : Math.Max(0, l));
        sb.Append(c, $"\nbase score {score}, wave {gd.Wave}, GC {gd.GoldCoins}, woods {gd.Woods}, stones {gd.Stones}, scrap {gd.ScrapMetals}, copper {gd.Coppers}, iron {gd.Irons}");
        sb.Append(c, $"\nsoldier levels: {string.Join(' ', gd.LevelSoldier)}");
        if (a != null && a.Curve.Count > 0) sb.Append("\ncurve (every 5 min):\n").Append(string.Join('\n', a.Curve.Where((_, i) => i % 5 == 0 || i == a.Curve.Count - 1)));
        return sb.ToString();
    }
}

/// <summary>With autoplay, the title screen presses its own start button, so a run from the
/// title plays the base like a player would.</summary>
public sealed class AutoplayStart : Behaviour
{
    private float wait = 1f;

    public override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0) return;
        wait = 5f;
        World.Ui.Find<Button>("StartButton")?.Click();
    }
}

/// <summary>Reads every dialogue line for a moment, then presses "next" as a player would.</summary>
public sealed class DialogueAutoplay : Behaviour
{
    public const float ReadSeconds = 0.6f;
    private float reading;

    public override void Update()
    {
        var box = GameManager.Of(World)?.Dialogue;
        if (box is not { IsOpen: true } || box.NextButton == null) { reading = 0; return; }
        reading += Time.UnscaledDeltaTime;
        if (reading < ReadSeconds) return;
        reading = 0;
        World.Ui.Press(box.NextButton);
    }
}

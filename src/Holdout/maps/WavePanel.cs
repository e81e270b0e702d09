/*
 * Builds a small HUD for the base and keeps its texts in step with the game state. Build creates
 * the behaviour together with its two boxes, Start looks up the game manager and the wave spawner
 * on the same object, and Update then polls them, with nothing pushed in from outside. The wording
 * comes from static methods that work only on their arguments: WaveTexts for the wave box, and
 * ObjectiveFor, helped by Missing and Source, for the objective line. A tutorial lesson with a
 * label takes the place of the computed objective.
 */
using System.Globalization;
using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>
/// The base's wave panel (wave number, next-wave countdown or zombies left) and the objective
/// line under the resources: one short sentence saying what to do next, from the base's state.
/// </summary>
public sealed class WavePanel : Behaviour
{
    public Text? WaveTitle, WaveLine, Objective;
    public Widget? ObjectiveBox;
    private GameManager? gm;
    private WaveSpawner? ws;
    /// <summary>
    /// Seconds left to the next text refresh; it starts at zero, so the first Update with a loaded
    /// game fills the texts at once.
    /// </summary>
    private float refreshIn;

    public static WavePanel Build(World world)
    {
        var wp = world.Create<WavePanel>("WavePanel");
        var layer = world.Ui.CreateCanvas("WavePanel", 1);
        var box = layer.Add(new Panel { Name = "WaveBox", CornerRadius = 10 });
        box.At(1, 0, -12, 116).Sized(220, 70);
        wp.WaveTitle = box.Add(new Text("", 24) { Name = "WaveTitle", Bold = true, Color = Palette.Gold });
        wp.WaveTitle.At(0.5f, 0, 0, 6).Sized(210, 30);
        wp.WaveLine = box.Add(new Text("", 18) { Name = "WaveLine" });
        wp.WaveLine.At(0.5f, 0, 0, 36).Sized(210, 26);
        var obj = layer.Add(new Panel { Name = "ObjectiveBox", CornerRadius = 16, Color = Palette.PanelBg.WithAlpha(0.85f), BorderColor = Palette.Gold, BorderWidth = 1.5f });
        obj.At(0.5f, 0, 0, 60).Sized(620, 34);
        wp.Objective = obj.Add(new Text("", 19) { Name = "ObjectiveText", Bold = true });
        wp.Objective.Fill(12, 0, 12, 0);
        wp.ObjectiveBox = obj;
        return wp;
    }

    public override void Start()
    {
        gm = GameManager.Of(World);
        ws = gm?.GetComponent<WaveSpawner>();
    }

    public override void Update()
    {
        // Runs ahead of the early return below, so the box follows a resized window every frame
        // and not just on a text refresh.
        PlaceObjective();
        // Unscaled time keeps the texts refreshing while the game's time scale is zero.
        refreshIn -= Time.UnscaledDeltaTime;
        if (refreshIn > 0 || gm == null || gm.GD == null) return;
        refreshIn = 0.25f;
        int alive = 0;
        // Counts by tag and active state alone, so a zombie already marked ZombieDie still counts
        // while its object stays active and tagged.
        foreach (var e in World.FindObjectsWithTag(Tags.Enemy)) if (e.ActiveInHierarchy) alive++;
        // With no spawner the fallbacks read as held-back waves, which gives the "No waves yet"
        // text.
        var (title, line) = WaveTexts(ws?.WavesHeldBack ?? true, ws?.WavesStarted ?? 0, ws?.NextWaveIn ?? -1, alive);
        if (WaveTitle != null) WaveTitle.Content = title;
        if (WaveLine != null) WaveLine.Content = line;
        // A lesson on screen gives the objective (the general's order, not a second one).
        string goal = Holdout.Meta.TutorialPointer.Shown(World) is { Label.Length: > 0 } lesson ? lesson.Label : ObjectiveFor(gm, ws?.WavesStarted ?? 0);
        if (Objective != null) Objective.Content = goal;
        if (ObjectiveBox != null) ObjectiveBox.Visible = goal.Length > 0;
    }

    /// <summary>Between the status panel and the view button when the screen is wide enough,
    /// else lower down across the screen (narrow and portrait windows).</summary>
    private void PlaceObjective()
    {
        if (ObjectiveBox == null) return;
        // Screen width in UI units: 1920 pixels at scale 1.5 give 1280, which counts as wide. The
        // 0.01 floor prevents a division by zero.
        float refWidth = World.Ui.ScreenSize.X / MathF.Max(0.01f, World.Ui.Scale);
        bool wide = refWidth >= 1270;
        ObjectiveBox.Offset = new System.Numerics.Vector2(0, wide ? 60 : 196);
        // On a narrow screen 12 units stay free on each side: a width of 400 gives a box of 376.
        ObjectiveBox.Size = new System.Numerics.Vector2(wide ? 620 : MathF.Min(620, refWidth - 24), 34);
    }

    /// <summary>The wave panel's two lines.</summary>
    public static (string title, string line) WaveTexts(bool heldBack, int wavesStarted, float nextIn, int alive)
    {
        var c = CultureInfo.InvariantCulture;
        if (heldBack) return ("No waves yet", "They start with the tower");
        // The count is still 0 before the first wave starts, so the title shows at least WAVE 1.
        string title = "WAVE " + Math.Max(1, wavesStarted).ToString(c);
        // Living zombies come before the countdown, so the countdown appears only once the field
        // is empty.
        if (alive > 0) return (title, "Zombies left: " + alive.ToString(c));
        // A negative value means no wave is scheduled. Rounding up shows 4.2 as 5, so 0 appears
        // only when the time is used up.
        if (nextIn >= 0) return (title, "Next wave in " + MathF.Ceiling(nextIn).ToString(c) + " s");
        return (title, "Incoming!");
    }

    /// <summary>What the player should do next: repairs, the first tower, reloads, the next plot,
    /// the HQ, else hold the waves.</summary>
    public static string ObjectiveFor(GameManager gm, int wavesStarted)
    {
        // The checks run from most to least urgent and the first match returns, so their order is
        // the priority. GD must be loaded; Update checks that before calling.
        var gd = gm.GD;
        var c = CultureInfo.InvariantCulture;
        if (gd.HPFence <= 0) return "The fence is down! Stand at it and press REPAIR";
        if (gd.HPHQ <= 0) return "The HQ is destroyed! Stand on it and press REPAIR";
        var stations = new List<StationTurret>();
        foreach (var o in gm.StationBuilding)
            if (o && o.GetComponent<StationTurret>() is { GM: not null } st) stations.Add(st);
        var have = gd.Resources.Priced;

        // Plot 2 is the one WaveSpawner waits for before it sends waves, so until it is bought no
        // later advice is reached.
        var tower = stations.Find(s => s.number == 2);
        if (tower != null && !tower.BuyTurret)
        {
            if (!tower.PlayerStay) return "Build the tower by the road: walk onto its plot";
            return tower.Choice < 0 ? "Choose a tower, then press BUILD" : "Stay on the plot while it is paid for";
        }
        if (tower != null && tower.CooldownBuild > 0 && tower.ObjTurret == null) return "The tower is going up...";
        // The first station in list order at a quarter of its ammo or less wins: with a maximum of
        // 40, the hint starts at 10.
        foreach (var st in stations)
            if (st.BuyTurret && st.turret is { HasAmmo: true } t && t.ammo <= t.maxAmmo / 4)
                return "Reload the " + Name(st) + ": stand on it and press RELOAD";

        var next = gm.nextBuilding?.GetComponent<StationTurret>();
        if (next != null && !next.BuyTurret && next.Owner.ActiveInHierarchy)
        {
            var price = next.FullPrice;
            string missing = Missing(price, have);
            if (missing.Length == 0) return "Build the " + Name(next) + ": walk onto its plot";
            return "Next: the " + Name(next) + " (" + missing + Source(price, have) + ")";
        }
        var hq = stations.Find(s => s.number == 0);
        if (hq?.turret is { } hqt && !hq.upgradeTime && hqt.level < hqt.maxLevel)
        {
            var cost = StationPayment.UpgradeCost(StationTurret.RowFor(hq.numberData), hqt.level);
            string missing = Missing(cost, have);
            // An HQ upgrade that can't be paid yet is mentioned only when it holds back a bought
            // building; otherwise the text falls through to holding the wave.
            bool blocked = stations.Exists(s => s.number > 1 && s.BuyTurret && s.BlockedByHQ);
            if (missing.Length == 0) return "Upgrade the HQ: stand on it and press UPGRADE";
            if (blocked) return "Upgrade the HQ to raise your buildings (" + missing + Source(cost, have) + ")";
        }
        return "Hold wave " + (wavesStarted + 1).ToString(c) + " and gather gold";
    }

    private static string Name(StationTurret st) =>
        st.typeUnit == TypeUnit.Select ? "tower" : st.TextTurret.Length > 0 ? st.TextTurret : st.TypeTurret;

    /// <summary>"1,200 gold, 300 wood more" for what the price asks beyond what is saved; empty when covered.</summary>
    public static string Missing(in ResourceSet price, in ResourceSet have)
    {
        var shortBy = have.Shortfall(price);
        // ObjectiveFor takes the empty result to mean the price is covered.
        return shortBy.Priced.AnyPositive ? StationHud.MissingList(shortBy) + " more" : "";
    }

    /// <summary>Where the missing kinds come from.</summary>
    public static string Source(in ResourceSet price, in ResourceSet have)
    {
        var short_ = have.Unmet(price);
        bool wood = short_[Resource.Wood] > 0 || short_[Resource.Stone] > 0;
        bool metal = short_[Resource.ScrapMetal] > 0 || short_[Resource.Copper] > 0 || short_[Resource.Iron] > 0;
        // Metals are tested first, so a price short of both iron and wood points to the attack
        // maps. Gold is what remains, which is why ObjectiveFor calls this only when something is
        // missing.
        if (metal) return ": metals come from attack maps";
        if (wood) return ": zombies drop some wood and stone, attack maps more";
        return ": kill zombies for gold";
    }
}

using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>
/// The base autoplay's way into the campaign: once the waiting army fills the next map's starting
/// command points, or after ten minutes with troops waiting, it opens the map panel, picks the
/// lowest map not yet won at the highest open difficulty (after two losses in a row the last one
/// won), reads its details and starts it. "--autoplay-show map" stops with that map selected.
/// </summary>
public sealed class CampaignAutoplay : Behaviour
{
    public const string ShowFlag = "autoplay-show-map";
    public const float PatienceSeconds = 600;

    private GameManager? gm;
    private SelectMap? sm;
    private float waited, think = 1f;
    private int phase, map, mode;

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook("Defense", nameof(CampaignAutoplay), w => w.Create(nameof(CampaignAutoplay)).AddComponent<CampaignAutoplay>());
    }

    public override void Start()
    {
        gm = GameManager.Of(World);
        sm = gm?.GetComponent<SelectMap>();
    }

    public override void Update()
    {
        if (gm?.GD == null || sm == null || phase > 2 || LessonAutoplay.Leads(World)) return;
        var gd = gm.GD;
        bool troops = gd.Soldier.Exists(n => n > 0);
        waited = troops ? waited + Time.DeltaTime : 0;
        think -= Time.DeltaTime;
        if (think > 0) return;
        think = 1f;
        switch (phase)
        {
            case 0:
                (map, mode) = Choose(gd, MapDump.RunsOf(Engine), GameTables.CampaignMapCount(Engine.Assets));
                if (!troops || (ArmyCost(gd) < StartPoints(map) && waited < PatienceSeconds && !Engine.Flags.Contains(ShowFlag))) return;
                if (gm.UIMap == null || World.Ui.Find<Button>("CampaignButton") is not { } open || !open.Click()) return;
                phase = 1;
                break;
            case 1:
                sm.ShowAttackerMap(mode);
                sm.ShowDataMap(map);
                phase = Engine.Flags.Contains(ShowFlag) ? 3 : 2;
                break;
            case 2:
                phase = 3;
                sm.Map(map);
                break;
        }
    }

    /// <summary>The map and difficulty to play next, from the progress and the runs so far.</summary>
    public static (int map, int mode) Choose(GameData gd, IReadOnlyList<MapRun> runs, int maps)
    {
        int mode = SelectMap.ModeOpen(2, gd.AttackerMap, gd.AttackerHard) ? 2 : SelectMap.ModeOpen(1, gd.AttackerMap, gd.AttackerHard) ? 1 : 0;
        int progress = SelectMap.ModeProgress(mode, gd.AttackerMap, gd.AttackerHard, gd.AttackerHell);
        int lostInRow = 0;
        for (int i = runs.Count - 1; i >= 0 && runs[i].Map >= 0 && !runs[i].Won; i--) lostInRow++;
        int map = lostInRow >= 2 && progress > 0 ? progress - 1 : progress;
        return (Math.Clamp(map, 0, Math.Max(0, maps - 1)), mode);
    }

    private int StartPoints(int n)
    {
        try { return GameTables.AttackerMap(Engine.Assets, n).StartMaxCostUnit; }
        catch (AssetException) { return int.MaxValue; }
    }

    /// <summary>Command points the waiting army would use.</summary>
    private static int ArmyCost(GameData gd)
    {
        int cost = 0;
        for (int n = 0; n < gd.Soldier.Count; n++)
            if (GameManager.SoldierRow(n) is { } row) cost += Math.Max(0, gd.Soldier[n]) * row.Cost;
        return cost;
    }
}

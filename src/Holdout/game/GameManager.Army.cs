using Holdout.Platform;
using Holdout.Services;
using Holdout.State;

namespace Holdout.Game;

/// <summary>The manager's army links: where the army panel puts its cards, the soldier caps, and
/// the rewarded training skip.</summary>
public partial class GameManager
{
    /// <summary>Holder of the training buttons (base) or the deploy buttons (attack map).</summary>
    public Widget? StationSoldierButton;
    /// <summary>Holder of the queue's group displays.</summary>
    public Widget? ShowSoldier;
    /// <summary>Holder of the army display (soldiers waiting to be deployed).</summary>
    public Widget? ShowTotalSoldier;

    /// <summary>Row of the soldier table, or null outside it.</summary>
    public static DataBuildSoldier? SoldierRow(int n)
    {
        var rows = _SoldierGenerator?.DataSoldier;
        return rows != null && n >= 0 && n < rows.Length ? rows[n] : null;
    }

    /// <summary>Stored level of a soldier type (−1 locked, also for an unknown type).</summary>
    public int SoldierLevel(int n) => GD != null && n >= 0 && n < GD.LevelSoldier.Count ? GD.LevelSoldier[n] : -1;

    /// <summary>Soldiers of a type waiting to be deployed.</summary>
    public int SoldierCount(int n) => GD != null && n >= 0 && n < GD.Soldier.Count ? GD.Soldier[n] : 0;

    /// <summary>Cap of a type: MaxUnit + UpgradeUnit × level.</summary>
    public int SoldierCap(int n)
    {
        var r = SoldierRow(n);
        return r == null ? 0 : r.MaxUnit + r.UpgradeUnit * Math.Max(0, SoldierLevel(n));
    }

    /// <summary>Waiting plus queued soldiers of a type (the recount when the list is not filled yet).</summary>
    public int TotalOf(int n)
    {
        if (n >= 0 && n < TotalCostUnit.Count) return TotalCostUnit[n];
        int queued = 0;
        if (GD != null) foreach (var e in GD.Queue) if (e.Count > 0 && e[0] == n) queued++;
        return Math.Max(0, SoldierCount(n)) + queued;
    }

    /// <summary>The training skip offer: the game pauses while the card runs; the reward finishes
    /// the whole queue and play resumes.</summary>
    public void AdsTraining()
    {
        if (queue == null || GD == null || GD.Queue.Count == 0) return;
        RequestOffer(Offer.Training, true);
    }
}

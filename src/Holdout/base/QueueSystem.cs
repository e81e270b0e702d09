using Holdout.Platform;

namespace Holdout.Base;

/// <summary>The training queue of the base.</summary>
public partial class QueueSystem : Behaviour
{
    /// <summary>Rebuilds the training buttons after soldier levels changed.</summary>
    public virtual void UIBuildSoldier() => BuildCount++;

    /// <summary>How often the training buttons were rebuilt.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Clears the whole training queue, refunding every queued soldier's price in one
    /// gold change (the confirm button of the clear-queue dialog).</summary>
    public virtual void CancelAllSoldier()
    {
        var gm = Holdout.Game.GameManager.Of(World);
        if (gm == null || gm.GD == null || gm.GD.Queue.Count == 0) return;
        var rows = Holdout.Game.GameManager._SoldierGenerator?.DataSoldier;
        long refund = 0;
        foreach (var entry in gm.GD.Queue)
            if (rows != null && entry.Count > 0 && entry[0] >= 0 && entry[0] < rows.Length) refund += rows[entry[0]].Price;
        if (refund != 0) gm.ChangeGC(refund);
        gm.ChangeQueue(new List<List<long>>());
    }
}

/// <summary>The unit info panel.</summary>
public partial class ShowInfo : Behaviour
{
    public virtual void ShowUpgradeData(string name, int id, int level, int cost, float hp, float upgradeHP, float damage, float upgradeDamage,
        float speed, float upgradeSpeed, string attackType, string targets, long timeTrain, long upgradeTimeTrain, string skill)
    {
        LastShown = (name, id, level, hp, upgradeHP, damage, upgradeDamage);
    }

    public (string name, int id, int level, float hp, float upgradeHP, float damage, float upgradeDamage)? LastShown { get; private set; }
}

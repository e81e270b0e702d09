using Holdout.Platform;

namespace Holdout.Base;

/// <summary>The training queue of the base.</summary>
public partial class QueueSystem : Behaviour
{
    /// <summary>Rebuilds the training buttons after soldier levels changed.</summary>
    public virtual void UIBuildSoldier() => BuildCount++;

    /// <summary>How often the training buttons were rebuilt.</summary>
    public int BuildCount { get; private set; }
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

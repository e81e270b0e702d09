using Holdout.Platform;

namespace Holdout.Maps;

/// <summary>The barricades of an attack map; opened for good when the map is won.</summary>
public partial class BlockWay : Behaviour
{
    public virtual void FinishBlock() { }
    /// <summary>Closes the boss arena (called when the last boss barrack falls).</summary>
    public virtual void StartBlock() { }
}

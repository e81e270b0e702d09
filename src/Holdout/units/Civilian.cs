using Holdout.Platform;

namespace Holdout.Units;

/// <summary>An escorted civilian of an attack map.</summary>
public partial class Civilian : Behaviour
{
    public virtual void Revive() { }
}

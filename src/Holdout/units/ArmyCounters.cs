using System.Runtime.CompilerServices;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>Army counts over one engine's life (every scene), for run reports: soldiers queued and
/// trained at the base, soldiers that blew themselves up (not counted as killed).</summary>
public sealed class ArmyCounters
{
    private static readonly ConditionalWeakTable<Engine, ArmyCounters> ByEngine = new();

    public int Queued, Trained, SelfDestructs;

    public static ArmyCounters Of(Engine engine) => ByEngine.GetOrCreateValue(engine);
}

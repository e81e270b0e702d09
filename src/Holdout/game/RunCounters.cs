using Holdout.Platform;

namespace Holdout.Game;

/// <summary>What the offers, boosters and gacha did since the engine started (the state dump and
/// the tests read them; nothing in play depends on them).</summary>
public sealed class RunCounters
{
    public int OffersRequested, OffersPaid, OffersCancelled, OffersFailed;
    public int Nukes, Magnets, Refills, DoubledCoins;
    public int Pulls, FreePulls, PaidPulls, AdPulls;
    public int Airdrops, AirdropsClaimed;

    public static RunCounters Of(Engine engine) => engine.Service(_ => new RunCounters());
}

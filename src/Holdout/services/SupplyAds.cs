using Holdout.Platform;

namespace Holdout.Services;

public enum AdFormat { Interstitial, Rewarded, RewardedInterstitial, Banner, MRec }

/// <summary>"supply": the in-game supply card stands in for ads; "off": offers pay at once and no
/// interstitial or banner shows; "fail": every load fails (to try the retry path).</summary>
public enum AdMode { Supply, Off, Fail }

/// <summary>What an ad event reports. The unit id comes from the settings and is never logged.</summary>
public sealed record AdInfo(AdFormat Format, string AdUnitId, string NetworkName, string Placement, double Revenue);

/// <summary>Counters for the state dump and the tests.</summary>
public sealed class AdStats
{
    public int Requested, Shown, Rewarded, Closed, LoadFailures, Interstitials;
    /// <summary>Reload delays scheduled after failed rewarded loads, in order.</summary>
    public List<int> RetryDelays { get; } = new();
}

/// <summary>
/// The desktop's ad network: no advertising, but the whole request → load → show → reward → hidden
/// flow, with real load, failure and revenue events (revenue 0, network "supply"). A rewarded or
/// interstitial showing is the <see cref="SupplyCard"/> in the current world. Loads finish on the
/// next tick of the world's <see cref="SupplyAdsDriver"/>.
/// </summary>
public sealed class SupplyAds
{
    public const string Network = "supply";
    /// <summary>Real seconds between two interstitials.</summary>
    public const float InterstitialGap = 180f;

    private readonly Engine engine;
    private readonly Dictionary<AdFormat, bool> ready = new(), loading = new();
    private float sinceInterstitial = InterstitialGap;

    public AdMode Mode { get; set; }
    public AdStats Stats { get; } = new();
    public bool BannerShowing { get; private set; }
    /// <summary>The card on screen now, if any.</summary>
    public SupplyCard? Showing { get; internal set; }

    public event Action<AdInfo>? Loaded, Displayed, Hidden, RewardReceived, RevenuePaid, DisplayFailed;
    public event Action<AdFormat, string>? LoadFailed;

    public SupplyAds(Engine engine, AdMode mode) { this.engine = engine; Mode = mode; }

    /// <summary>The mode from the setting "Ads" ("supply" when empty or unknown).</summary>
    public static AdMode ModeOf(string setting) => setting.Trim().ToLowerInvariant() switch
    {
        "off" => AdMode.Off,
        "fail" => AdMode.Fail,
        _ => AdMode.Supply,
    };

    private static readonly Dictionary<AdFormat, string> UnitKeys = new()
    {
        [AdFormat.Interstitial] = "InterstitialAdUnitId", [AdFormat.Rewarded] = "RewardedAdUnitId",
        [AdFormat.RewardedInterstitial] = "RewardedInterstitialAdUnitId", [AdFormat.Banner] = "BannerAdUnitId",
        [AdFormat.MRec] = "MRecAdUnitId",
    };

    private AdInfo Info(AdFormat f, string placement) => new(f, engine.Settings.Get(UnitKeys[f]), Network, placement, 0);

    public void Load(AdFormat f)
    {
        if (Mode == AdMode.Off) return;
        loading[f] = true;
    }

    public bool IsReady(AdFormat f) => Mode != AdMode.Off && ready.GetValueOrDefault(f);

    /// <summary>A load of the format was asked for and has not finished yet.</summary>
    public bool IsLoading(AdFormat f) => loading.GetValueOrDefault(f);

    /// <summary>Finishes loads asked for since the last tick and counts the interstitial gap.</summary>
    public void Tick(float realSeconds)
    {
        sinceInterstitial += realSeconds;
        if (!AnyLoading()) return;
        foreach (var f in loading.Where(kv => kv.Value).Select(kv => kv.Key).ToList())
        {
            loading[f] = false;
            if (Mode == AdMode.Fail)
            {
                Stats.LoadFailures++;
                LoadFailed?.Invoke(f, "NoFill");
                continue;
            }
            ready[f] = true;
            Loaded?.Invoke(Info(f, ""));
        }
    }

    // Asked every frame: no copy unless something is loading.
    private bool AnyLoading()
    {
        foreach (var kv in loading) if (kv.Value) return true;
        return false;
    }

    /// <summary>Shows a loaded rewarded or interstitial ad as the supply card; false when nothing is
    /// ready (or an interstitial came too soon after the last).</summary>
    public bool Show(AdFormat f, string placement)
    {
        if (!IsReady(f) || Showing != null) return false;
        bool rewarded = f != AdFormat.Interstitial;
        if (!rewarded && sinceInterstitial < InterstitialGap) return false;
        ready[f] = false;
        var world = engine.World;
        if (rewarded) Stats.Requested++; else { Stats.Interstitials++; sinceInterstitial = 0; }
        Stats.Shown++;
        var info = Info(f, placement);
        var card = SupplyCard.Open(world, rewarded);
        if (card == null)
        {
            DisplayFailed?.Invoke(info);
            return false;
        }
        Showing = card;
        card.Rewarded += () => { Stats.Rewarded++; RewardReceived?.Invoke(info); };
        card.Closed += got =>
        {
            Showing = null;
            if (!got && rewarded) Stats.Closed++;
            RevenuePaid?.Invoke(info);
            Hidden?.Invoke(info);
        };
        Displayed?.Invoke(info);
        return true;
    }

    public void ShowBanner() { if (Mode != AdMode.Off) BannerShowing = true; }
    public void HideBanner() => BannerShowing = false;
}

/// <summary>Ticks the engine's supply ads in real time once per frame of the world it lives in.</summary>
public sealed class SupplyAdsDriver : Behaviour
{
    public override void Update() => GameServices.Of(Engine).Ads.Tick(Time.UnscaledDeltaTime);

    /// <summary>Puts one driver in the world (a play scene calls this when its manager starts).</summary>
    public static void EnsureIn(World world)
    {
        if (world.FindObjectOfType<SupplyAdsDriver>() == null) world.Create<SupplyAdsDriver>("SupplyAds");
    }
}

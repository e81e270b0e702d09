using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// Our layer over the ad, analytics, attribution, social and cloud services. The desktop has no
/// network SDKs; each service is a local stand-in:
/// <list type="bullet">
/// <item>ads: <see cref="SupplyAds"/> (the in-game supply card; setting "Ads" = "supply" or "off",
/// or --ads supply|off|fail);</item>
/// <item>analytics and attribution: the opt-in local log <see cref="AnalyticsLog"/>;</item>
/// <item>share: the studio page (setting "ShareLink") copied or opened with <see cref="LinkOpener"/>;</item>
/// <item>cloud: <see cref="FolderCloudStore"/> (setting "CloudFolder", empty = off).</item>
/// </list>
/// Every call is also recorded in <see cref="Calls"/> for the tests. Keys, ids, tokens and links
/// live only in the settings and are never logged.
/// </summary>
public sealed class GameServices
{
    public const string AdsSetting = "Ads";
    public const string AdsOption = "ads";

    public Settings Settings { get; }
    public List<string> Calls { get; } = new();
    /// <summary>A network ad SDK key is configured (the desktop never has one; the supply card runs without).</summary>
    public bool AdsEnabled => Settings.Has("MaxSdkKey");
    public bool AnalyticsEnabled => Settings.Has("AnalyticsGameKey");
    public bool AttributionEnabled => Settings.Has("AttributionApiKey");
    public bool SocialInitialized { get; private set; }
    public bool AdsInitialized { get; private set; }
    public SupplyAds Ads { get; }
    public AnalyticsLog Analytics { get; }
    /// <summary>Text put on the clipboard by "Copy link" (the window hands it to the system).</summary>
    public string? Clipboard { get; set; }
    public int Shares { get; private set; }
    /// <summary>"Login" was sent in this launch.</summary>
    public bool LoggedIn { get; set; }

    public GameServices(Settings settings) : this(settings, null) { }

    private GameServices(Settings settings, Engine? engine)
    {
        Settings = settings;
        var mode = SupplyAds.ModeOf(settings.Get(AdsSetting));
        Ads = new SupplyAds(engine!, mode);
        Analytics = new AnalyticsLog(engine!);
    }

    /// <summary>The engine's services, made on first use from its settings (and --ads).</summary>
    public static GameServices Of(Engine engine) => engine.Service(e =>
    {
        var s = new GameServices(e.Settings, e);
        if (e.Flags.FirstOrDefault(f => f.StartsWith(AdsOption + "=", StringComparison.OrdinalIgnoreCase)) is { } flag)
            s.Ads.Mode = SupplyAds.ModeOf(flag[(AdsOption.Length + 1)..]);
        return s;
    });

    private void Record(string call) { if (Calls.Count > 500) Calls.RemoveAt(0); Calls.Add(call); }

    public void ConnectAttribution() => Record("attribution.connect");
    public void InitAnalytics() => Record("analytics.init");
    public void InitAds(Action onInitialized)
    {
        Record("ads.init");
        AdsInitialized = true;
        onInitialized();
    }
    public void StartSecondAttribution() => Record("attribution2.start");

    public void DesignEvent(string name)
    {
        Record("design:" + name);
        Analytics.Event("design", name);
    }

    public void ResourceEvent(string flow, string currency, long amount, string itemType, string item)
    {
        Record($"resource:{flow}:{currency}:{amount}:{itemType}:{item}");
        Analytics.Event("resource", item, new Dictionary<string, object> { ["flow"] = flow, ["currency"] = currency, ["amount"] = amount, ["itemType"] = itemType });
    }

    /// <summary>An attribution event by name; its token is a setting and stays out of the log.</summary>
    public void AttributionEvent(string name)
    {
        Record("attribution:" + name);
        Analytics.Event("attribution", name);
    }

    /// <summary>An ad's revenue record: the source, currency, network and placement (never the unit id).</summary>
    public void AdRevenue(AdInfo info)
    {
        Record("revenue:" + info.Format);
        Analytics.Event("adRevenue", info.Format.ToString(), new Dictionary<string, object>
        {
            ["source"] = "supply", ["revenue"] = info.Revenue, ["currency"] = "USD", ["network"] = info.NetworkName, ["placement"] = info.Placement,
        });
    }

    public void InitSocial(Action<bool> onInit) { SocialInitialized = true; Record("social.init"); onInit(true); }
    public void ActivateApp() => Record("social.activate");

    /// <summary>A share of the studio page ("Copy link" or "Open in browser"). False, with nothing
    /// done, when no link is set.</summary>
    public bool Share(Engine engine, bool openInBrowser)
    {
        var link = Settings.Get("ShareLink");
        if (!LinkOpener.TryParse(link, out var uri)) return false;
        if (openInBrowser) { if (!LinkOpener.Open(engine, link)) return false; }
        else Clipboard = uri.AbsoluteUri;
        Shares++;
        Record("social.share");
        Analytics.Event("social", "Share", new Dictionary<string, object> { ["how"] = openInBrowser ? "browser" : "copy" });
        return true;
    }

    public bool HasShareLink => LinkOpener.TryParse(Settings.Get("ShareLink"), out _);

    /// <summary>A one-off rewarded ad outside the manager's offer flow: pays once after the showing's
    /// reward notification; nothing when no ad shows or the card is closed with "✕".</summary>
    public void ShowRewarded(string placement, Action onReward)
    {
        Record("ads.rewarded:" + placement);
        if (Ads.Mode == AdMode.Off) { onReward(); return; }
        if (!Ads.IsReady(AdFormat.Rewarded)) Ads.Load(AdFormat.Rewarded);
        if (!Ads.Show(AdFormat.Rewarded, placement)) return;
        var card = Ads.Showing!;
        card.Rewarded += onReward;
    }

    public void ShowInterstitial(string placement)
    {
        Record("ads.interstitial:" + placement);
        Ads.Show(AdFormat.Interstitial, placement);
    }
    public void ShowBanner() { Record("ads.banner.show"); Ads.ShowBanner(); }
    public void HideBanner() { Record("ads.banner.hide"); Ads.HideBanner(); }
}

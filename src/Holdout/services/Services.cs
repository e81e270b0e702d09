using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// Our layer over the ad, analytics, attribution and social services. The desktop build has no
/// network SDKs: each service reads its key from <see cref="Settings"/> and stays disabled when the
/// key is empty. Rewarded ads are "granted" at once (the player is never blocked), and every call
/// is recorded so tests and the debug overlay can see what the game asked for. Keys are never logged.
/// </summary>
public sealed class GameServices
{
    public Settings Settings { get; }
    public List<string> Calls { get; } = new();
    public bool AdsEnabled => Settings.Has("MaxSdkKey");
    public bool AnalyticsEnabled => Settings.Has("AnalyticsGameKey");
    public bool AttributionEnabled => Settings.Has("AttributionApiKey");
    public bool SocialInitialized { get; private set; }
    public bool AdsInitialized { get; private set; }

    public GameServices(Settings settings) { Settings = settings; }

    /// <summary>The engine's services, made on first use from its settings.</summary>
    public static GameServices Of(Engine engine) => engine.Service(e => new GameServices(e.Settings));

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
    public void DesignEvent(string name) => Record("design:" + name);
    public void ResourceEvent(string flow, string currency, long amount, string itemType, string item) => Record($"resource:{flow}:{currency}:{amount}:{itemType}:{item}");

    public void InitSocial(Action<bool> onInit) { SocialInitialized = true; Record("social.init"); onInit(true); }
    public void ActivateApp() => Record("social.activate");

    /// <summary>Requests a rewarded ad; without an ad network the reward is granted at once.</summary>
    public void ShowRewarded(string placement, Action onReward)
    {
        Record("ads.rewarded:" + placement);
        onReward();
    }

    public void ShowInterstitial(string placement) => Record("ads.interstitial:" + placement);
    public void ShowBanner() => Record("ads.banner.show");
    public void HideBanner() => Record("ads.banner.hide");
}

/*
 * Keeps ad formats loaded, shows them on request and passes rewards and revenue on to the game.
 * Start subscribes a panel to the shared ad service and asks for a first load of each format in
 * Formats; from then on the service's events drive it, with a failed load retried after a delay
 * and a hidden or undisplayable ad replaced at once. The service raises events for other formats
 * too, so handlers that load or count check Formats first. One subclass pays game offers, the
 * other writes each state to a text, and AdTestScene builds the screen around that second one.
 */
using System.Collections;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// What both ad panels share: their own load of interstitial, rewarded and rewarded-interstitial
/// ads with the real-time back-off (2, 4, 8, 16, 32, then 64 s), handlers subscribed once and
/// removed when the panel goes, and revenue reports.
/// </summary>
public abstract class AdPanelBase : Behaviour
{
    public int interstitialRetryAttempt, rewardedRetryAttempt, rewardedInterstitialRetryAttempt;
    public bool isBannerShowing, isMRecShowing;
    /// <summary>
    /// rewardSeen carries a rewarded interstitial's reward from OnReward to OnHidden, which pays it
    /// and clears the flag.
    /// </summary>
    private bool subscribed, rewardSeen;
    protected SupplyAds Ads => GameServices.Of(Engine).Ads;
    /// <summary>The formats this panel loads itself.</summary>
    protected virtual AdFormat[] Formats { get; } = { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial };

    public override void Start()
    {
        // A second Start must not add the handlers again, or one failed load would count twice and
        // start two retries. The loads below still run on each call.
        if (!subscribed)
        {
            subscribed = true;
            var ads = Ads;
            ads.Loaded += OnLoaded;
            ads.LoadFailed += OnLoadFailed;
            ads.DisplayFailed += OnReload;
            ads.Hidden += OnHidden;
            ads.RewardReceived += OnReward;
            ads.RevenuePaid += TrackAdRevenue;
            ads.Displayed += OnDisplayed;
        }
        SupplyAdsDriver.EnsureIn(World);
        World.Log.Info("Ads initialised.");
        foreach (var f in Formats) Load(f);
    }

    public override void OnDestroy()
    {
        // Without a completed subscription there is nothing to remove. The ad service belongs to
        // the engine, so a handler left on it would go on calling a destroyed panel.
        if (!subscribed) return;
        subscribed = false;
        var ads = Ads;
        ads.Loaded -= OnLoaded;
        ads.LoadFailed -= OnLoadFailed;
        ads.DisplayFailed -= OnReload;
        ads.Hidden -= OnHidden;
        ads.RewardReceived -= OnReward;
        ads.RevenuePaid -= TrackAdRevenue;
        ads.Displayed -= OnDisplayed;
    }

    /// <summary>
    /// The first load, retries, reloads and the public load methods all come through here, so an
    /// override sees each request this panel makes.
    /// </summary>
    protected virtual void Load(AdFormat f) => Ads.Load(f);
    public void LoadInterstitial() => Load(AdFormat.Interstitial);
    public void LoadRewardedAd() => Load(AdFormat.Rewarded);
    public void LoadRewardedInterstitialAd() => Load(AdFormat.RewardedInterstitial);

    /// <summary>
    /// Returns a reference to the counter field itself, so callers can increment or reset it in
    /// place. Any format other than the first two lands on the rewarded-interstitial counter, which
    /// is why callers check Formats beforehand.
    /// </summary>
    private ref int Attempt(AdFormat f)
    {
        switch (f)
        {
            case AdFormat.Interstitial: return ref interstitialRetryAttempt;
            case AdFormat.Rewarded: return ref rewardedRetryAttempt;
            default: return ref rewardedInterstitialRetryAttempt;
        }
    }

    /// <summary>
    /// A successful load ends the run of failures, so the next failure waits 2 s again.
    /// </summary>
    protected virtual void OnLoaded(AdInfo info) { if (Formats.Contains(info.Format)) Attempt(info.Format) = 0; }

    /// <summary>The delay before the next try after a failed load.</summary>
    public static int RetryDelay(int attempt) => 1 << Math.Min(6, attempt);

    protected virtual void OnLoadFailed(AdFormat f, string error)
    {
        if (!Formats.Contains(f)) return;
        // The counter goes up before the delay is computed: the first failure gives 1 << 1 = 2 s,
        // the third 1 << 3 = 8 s, and from the sixth on the shift stays at 6, which is 64 s.
        int delay = RetryDelay(++Attempt(f));
        string what = f switch { AdFormat.Interstitial => "Interstitial failed", AdFormat.Rewarded => "Rewarded ad failed", _ => "Rewarded interstitial ad failed" };
        World.Log.Info($"{what} to load with error code: {error}");
        LoadFailedAfter(f, error, delay);
        StartCoroutine(Retry(f, delay));
    }

    protected virtual void LoadFailedAfter(AdFormat f, string error, int delay) { }

    private IEnumerator Retry(AdFormat f, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Load(f);
    }

    /// <summary>
    /// An ad that could not be displayed is replaced without delay, and the retry counter is left
    /// as it is.
    /// </summary>
    private void OnReload(AdInfo info) { if (Formats.Contains(info.Format)) Load(info.Format); }
    private void OnDisplayed(AdInfo info) => World.Log.Info(info.Format + " ad displayed.");
    /// <summary>
    /// The reward is only noted here; payment waits until the ad is hidden. For other formats this
    /// panel just logs it.
    /// </summary>
    private void OnReward(AdInfo info) { if (info.Format == AdFormat.RewardedInterstitial) rewardSeen = true; World.Log.Info(info.Format + " reward received."); }

    private void OnHidden(AdInfo info)
    {
        if (!Formats.Contains(info.Format)) return;
        // The flag is read before it is cleared, so one reward pays once and an ad closed without
        // a reward pays nothing. Payment comes before the next load is requested.
        bool paid = rewardSeen && info.Format == AdFormat.RewardedInterstitial;
        if (info.Format == AdFormat.RewardedInterstitial) rewardSeen = false;
        if (paid) RewardedInterstitialPaid();
        Load(info.Format);
    }

    protected virtual void RewardedInterstitialPaid() { }

    public void TrackAdRevenue(AdInfo info) => GameServices.Of(Engine).AdRevenue(info);

    public virtual bool ShowInterstitial() => Ads.Show(AdFormat.Interstitial, "panel");
    public virtual bool ShowRewardedAd() => Ads.Show(AdFormat.Rewarded, "panel");

    public void ToggleBannerVisibility(Button? button = null)
    {
        // The flag is this panel's own record of the banner, and the label names what the next
        // press will do.
        if (isBannerShowing) Ads.HideBanner(); else Ads.ShowBanner();
        isBannerShowing = !isBannerShowing;
        if (button != null) button.Label = isBannerShowing ? "Hide Banner" : "Show Banner";
    }

    public void ToggleMRecVisibility(Button? button = null)
    {
        isMRecShowing = !isMRecShowing;
        if (button != null) button.Label = isMRecShowing ? "Hide MREC" : "Show MREC";
    }
}

/// <summary>
/// The base's ad panel: its rewarded-interstitial path pays the tutorial's free offers at once
/// (steps 6 and 7 the training skip, 15 the doubled victory, 16 the nuke refill; read from the
/// saved step, so a restart mid-tutorial still pays), and at other steps shows a rewarded
/// interstitial whose reward pays the pending offer.
/// </summary>
public sealed class appLovinVelkor : AdPanelBase
{
    public GameManager? GM;

    // The manager already loads interstitials and rewarded ads on the one ad network; loading them
    // here too would double every retry.
    protected override AdFormat[] Formats { get; } = { AdFormat.RewardedInterstitial };

    public override void Start()
    {
        // Set before the base subscribes, because a reward that finds GM null is dropped without
        // payment.
        GM = GameManager.Of(World);
        base.Start();
    }

    public void ShowRewardedInterstitialAd()
    {
        // Looks again in case no manager was found at Start. Without a manager or its data,
        // nothing is paid or shown.
        GM ??= GameManager.Of(World);
        if (GM?.GD == null) return;
        switch (GM.GD.Tutorial)
        {
            // These steps call the offer's own method and then CheckRewardAds, the method a
            // watched ad also ends in, and return before any ad is requested.
            case 6 or 7: GM.AdsTraining(); GM.CheckRewardAds(); return;
            case 15: GM.AdsVictory(); GM.CheckRewardAds(); return;
            case 16: GM.AdsResetNuke(); GM.CheckRewardAds(); return;
        }
        // When no ad is ready the call ends quietly, leaving the pending offer unpaid.
        if (!Ads.IsReady(AdFormat.RewardedInterstitial)) return;
        World.Log.Info("In reward force ads");
        Ads.Show(AdFormat.RewardedInterstitial, "force");
    }

    protected override void RewardedInterstitialPaid() => GM?.CheckRewardAds();
}

/// <summary>The ad test panel of the "AdTest" scene: each format's state in a text; its ads pay nothing.</summary>
public sealed class appLovinFennoquin : AdPanelBase
{
    /// <summary>
    /// AdTestScene.Build assigns these after creating the panel, so each write checks for null.
    /// </summary>
    public Text? interstitialStatusText, rewardedStatusText, rewardedInterstitialStatusText;

    /// <summary>
    /// The last arm also catches formats that have no text of their own, so OnLoaded tests Formats
    /// before writing.
    /// </summary>
    private Text? StatusOf(AdFormat f) => f switch
    {
        AdFormat.Interstitial => interstitialStatusText, AdFormat.Rewarded => rewardedStatusText, _ => rewardedInterstitialStatusText,
    };

    protected override void Load(AdFormat f)
    {
        if (StatusOf(f) is { } t) t.Content = "Loading...";
        base.Load(f);
    }

    protected override void OnLoaded(AdInfo info)
    {
        base.OnLoaded(info);
        if (StatusOf(info.Format) is { } t && Formats.Contains(info.Format)) t.Content = "Loaded";
    }

    /// <summary>
    /// Reached only after the base has checked Formats. The text stays until the retry calls Load,
    /// which puts "Loading..." back.
    /// </summary>
    protected override void LoadFailedAfter(AdFormat f, string error, int delay)
    {
        if (StatusOf(f) is { } t) t.Content = $"Load failed: {error}\nRetrying in {delay}s...";
    }

    public bool Show(AdFormat f)
    {
        bool shown = Ads.Show(f, "test");
        if (StatusOf(f) is { } t) t.Content = shown ? "Showing" : "Ad not ready";
        return shown;
    }

    public override bool ShowInterstitial() => Show(AdFormat.Interstitial);
    public override bool ShowRewardedAd() => Show(AdFormat.Rewarded);
    public bool ShowRewardedInterstitialAd() => Show(AdFormat.RewardedInterstitial);

    public override void Start()
    {
        // The base subscribes first, so the handlers are in place when the banner is requested.
        base.Start();
        // The test panel shows its banner at once.
        if (!isBannerShowing) ToggleBannerVisibility();
    }
}

/// <summary>The "AdTest" scene: the test ad panel with a button and a status line per format.</summary>
public static class AdTestScene
{
    public const string Name = "AdTest";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().Background = Palette.PanelBg.WithAlpha(1);
        var panel = w.Create<appLovinFennoquin>(nameof(appLovinFennoquin));
        TipStrip.Build(w);
        var c = w.Ui.CreateCanvas("AdTest", 0);
        var box = c.Add(new Panel { Name = "AdTestPanel" });
        box.At(0.5f, 0.5f).Sized(760, 520);
        box.Add(new Text("Ad test", 34) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 16).Sized(400, 44);
        // Builds one line of the panel and returns its status text for the caller to hand over.
        // The button spans x 30 to 330 and the text 350 to 730 in the 760-wide box; rows 70 apart
        // leave 18 between the 52-high buttons.
        Text Row(string name, string label, float y, Action click)
        {
            var b = box.Add(new Button { Name = name, Color = Palette.Button });
            b.At(0, 0, 30, y).Sized(300, 52);
            b.Label = label;
            b.AddListener(click);
            var t = box.Add(new Text("", 19) { Name = name + "Status", Align = TextAlign.Left, Color = Palette.TextDim });
            t.At(0, 0, 350, y).Sized(380, 52);
            return t;
        }
        panel.interstitialStatusText = Row("ShowInterstitial", "Show Interstitial", 80, () => panel.ShowInterstitial());
        panel.rewardedStatusText = Row("ShowRewarded", "Show Rewarded", 150, () => panel.ShowRewardedAd());
        panel.rewardedInterstitialStatusText = Row("ShowRewardedInterstitial", "Show Rewarded Interstitial", 220, () => panel.ShowRewardedInterstitialAd());
        var banner = box.Add(new Button { Name = "ToggleBanner", Color = Palette.PlayerDark });
        banner.At(0, 0, 30, 300).Sized(300, 52);
        // Start shows the banner without passing this button, so the label has to begin in the
        // matching state.
        banner.Label = "Hide Banner";
        banner.AddListener(() => panel.ToggleBannerVisibility(banner));
        var mrec = box.Add(new Button { Name = "ToggleMRec", Color = Palette.PlayerDark });
        mrec.At(0, 0, 350, 300).Sized(300, 52);
        mrec.Label = "Show MREC";
        mrec.AddListener(() => panel.ToggleMRecVisibility(mrec));
        var back = box.Add(new Button { Name = "AdTestBack", Color = Palette.ButtonRed });
        back.At(0.5f, 1, 0, -20).Sized(220, 52);
        back.Label = "Back";
        back.AddListener(() => w.Engine.Scenes.Load("Title"));
    }
}

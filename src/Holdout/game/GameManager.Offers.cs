using System.Collections;
using Holdout.Platform;
using Holdout.Services;
using Holdout.State;

namespace Holdout.Game;

/// <summary>The rewarded offers, in the order a payment serves them.</summary>
public enum Offer
{
    Nuke, Magnet, Training, FenceDie, HQDie, Victory, PlayerDie, Defeat, MissionFail,
    Airdrop, AirdropFinish, NormalGacha, PremiumGacha, AirdropGun,
    /// <summary>After a lost attack run: half of the soldiers spent come back.</summary>
    GiveBack,
}

/// <summary>
/// The one rewarded-offer flow: a request sets its pending flag (and usually pauses), then
/// <see cref="ShowRewardedAd"/> shows the supply card; that showing's reward notification followed
/// by its hidden event pays the first pending flag (<see cref="CheckRewardAds"/>). No ad shown, or
/// the card closed with "✕": the request's own flag is cleared and the time scale goes back to what
/// it was before the request. During the tutorial (and with ads off) every offer pays at once.
/// Also the ad wiring kept here: loads with real-time back-off, the return interstitial, the
/// banner toggles and revenue reports.
/// </summary>
public partial class GameManager
{
    public int rewardedRetryAttempt, interstitialRetryAttempt;
    public bool isBannerShowing;
    /// <summary>The request whose card is on screen, with the time scale before it.</summary>
    private (Offer offer, float scaleBefore)? showingOffer;
    private bool showingRewarded;
    private bool adsSubscribed, returnInterstitialDue;
    /// <summary>Raised after an offer was paid (the gacha's ad pull listens).</summary>
    public event Action<Offer>? OfferPaid;

    public RunCounters Counters => RunCounters.Of(Engine);

    public bool Pending(Offer o) => o switch
    {
        Offer.Nuke => CheckAdsNuke, Offer.Magnet => CheckAdsMagnet, Offer.Training => CheckAdsTraining,
        Offer.FenceDie => CheckFenceDie, Offer.HQDie => CheckHQDie, Offer.Victory => CheckAdsVictory,
        Offer.PlayerDie => CheckPlayerDie, Offer.Defeat => CheckAdsDefeat, Offer.MissionFail => CheckAdsMissionFail,
        Offer.Airdrop => CheckAdsAirdrop, Offer.AirdropFinish => CheckAdsAirdropFinish,
        Offer.NormalGacha => CheckNormalGacha, Offer.PremiumGacha => CheckPremiumGacha,
        Offer.GiveBack => CheckAdsGiveBack,
        _ => CheckAdsAirdropGun,
    };

    /// <summary>The give-back offer's pending flag.</summary>
    public bool CheckAdsGiveBack;

    /// <summary>The lost run's offer: watch the supply card, then go home with half the spent soldiers back.</summary>
    public void AdsGiveBack() => RequestOffer(Offer.GiveBack, false);

    public void SetPending(Offer o, bool v)
    {
        switch (o)
        {
            case Offer.Nuke: CheckAdsNuke = v; break;
            case Offer.Magnet: CheckAdsMagnet = v; break;
            case Offer.Training: CheckAdsTraining = v; break;
            case Offer.FenceDie: CheckFenceDie = v; break;
            case Offer.HQDie: CheckHQDie = v; break;
            case Offer.Victory: CheckAdsVictory = v; break;
            case Offer.PlayerDie: CheckPlayerDie = v; break;
            case Offer.Defeat: CheckAdsDefeat = v; break;
            case Offer.MissionFail: CheckAdsMissionFail = v; break;
            case Offer.Airdrop: CheckAdsAirdrop = v; break;
            case Offer.AirdropFinish: CheckAdsAirdropFinish = v; break;
            case Offer.NormalGacha: CheckNormalGacha = v; break;
            case Offer.PremiumGacha: CheckPremiumGacha = v; break;
            case Offer.AirdropGun: CheckAdsAirdropGun = v; break;
            case Offer.GiveBack: CheckAdsGiveBack = v; break;
        }
    }

    /// <summary>The flags set now, in payment order.</summary>
    public List<Offer> PendingOffers() => Enum.GetValues<Offer>().Where(Pending).ToList();

    /// <summary>Sets the offer's flag, pauses when asked, and requests the ad.</summary>
    public void RequestOffer(Offer o, bool pause)
    {
        float before = World.Time.TimeScale;
        SetPending(o, true);
        if (pause) World.Time.TimeScale = 0f;
        ShowRewardedAd(o, before);
    }

    /// <summary>Requests a rewarded ad for the pending offer <paramref name="o"/>.</summary>
    public void ShowRewardedAd(Offer o, float scaleBefore)
    {
        Counters.OffersRequested++;
        var ads = Services.Ads;
        // The tutorial reads the saved step: after a restart the manager's copy may still be 0.
        if ((GD != null && GD.Tutorial <= 21) || ads.Mode == AdMode.Off)
        {
            CheckRewardAds();
            return;
        }
        if (showingOffer == null && ads.Show(AdFormat.Rewarded, o.ToString()))
        {
            showingOffer = (o, scaleBefore);
            showingRewarded = false;
            return;
        }
        // No ad to show: this request is dropped and the game given back. A load starts unless one
        // is on its way or a retry is already waiting.
        FailOffer(o, scaleBefore);
        if (!ads.IsReady(AdFormat.Rewarded) && !ads.IsLoading(AdFormat.Rewarded) && !retryWaiting.Contains(AdFormat.Rewarded)) LoadRewardedAd();
    }

    private void FailOffer(Offer o, float scaleBefore)
    {
        SetPending(o, false);
        World.Time.TimeScale = scaleBefore;
        Counters.OffersFailed++;
    }

    /// <summary>Pays the first pending offer; the others wait.</summary>
    public void CheckRewardAds()
    {
        Engine.Prefs.SetInt("_currentAds", 2);
        if (!CheckAdsAirdropGun) World.Time.TimeScale = 1f;
        foreach (var o in Enum.GetValues<Offer>())
        {
            if (!Pending(o)) continue;
            SetPending(o, false);
            Pay(o);
            Counters.OffersPaid++;
            OfferPaid?.Invoke(o);
            return;
        }
    }

    private void Pay(Offer o)
    {
        switch (o)
        {
            case Offer.Nuke: ChangeNuke(5, GD.NukeTime); ResetNuke(); Counters.Refills++; break;
            case Offer.Magnet:
                ChangeMagnet(5, GD.MagnetTime);
                if (ButtonMegnet != null) ButtonMegnet.Interactable = true;
                UIAdsResetMegnet?.Hide();
                Counters.Refills++;
                break;
            case Offer.Training: queue?.SkipTrainSoldier(); break;
            case Offer.FenceDie: FenceDie(true); break;
            case Offer.HQDie: HQDie(true); break;
            case Offer.Victory: case Offer.GiveBack: loadScenes?.GoToAdsDefense(); break;
            case Offer.PlayerDie: if (IsAttacker) CheckContinue(true); else PlayerDie(true); break;
            case Offer.Defeat: case Offer.MissionFail: if (IsAttacker) CheckContinue(true); break;
            case Offer.Airdrop: OpenRewardSpin(false); break;
            case Offer.AirdropFinish: OpenRewardSpin(true); break;
            case Offer.AirdropGun: OpenSkillDropAirdrop(false); break;
        }
    }

    public void AdsNormalGacha() => RequestOffer(Offer.NormalGacha, false);
    public void AdsPremiumGacha() => RequestOffer(Offer.PremiumGacha, false);

    // ---- ad wiring ----

    /// <summary>Subscribes this manager's ad handlers once (only the scene's one manager does).</summary>
    private void SubscribeAds()
    {
        if (adsSubscribed || !ReferenceEquals(instance, this)) return;
        adsSubscribed = true;
        var ads = Services.Ads;
        ads.Loaded += OnAdLoaded;
        ads.LoadFailed += OnAdLoadFailed;
        ads.DisplayFailed += OnAdDisplayFailed;
        ads.RewardReceived += OnAdReward;
        ads.Hidden += OnAdHidden;
        ads.RevenuePaid += TrackAdRevenue;
        SupplyAdsDriver.EnsureIn(World);
    }

    private void UnsubscribeAds()
    {
        if (!adsSubscribed) return;
        adsSubscribed = false;
        var ads = Services.Ads;
        ads.Loaded -= OnAdLoaded;
        ads.LoadFailed -= OnAdLoadFailed;
        ads.DisplayFailed -= OnAdDisplayFailed;
        ads.RewardReceived -= OnAdReward;
        ads.Hidden -= OnAdHidden;
        ads.RevenuePaid -= TrackAdRevenue;
    }

    public void InitializeRewardedAds() { SubscribeAds(); LoadRewardedAd(); }
    public void InitializeInterstitialAds() { SubscribeAds(); LoadInterstitial(); }
    public void InitializeBannerAds() => SubscribeAds();

    public void LoadRewardedAd() => Services.Ads.Load(AdFormat.Rewarded);
    public void LoadInterstitial() => Services.Ads.Load(AdFormat.Interstitial);

    public void ShowInterstitial()
    {
        if (Services.Ads.IsReady(AdFormat.Interstitial)) Services.ShowInterstitial("return_to_base");
    }

    private void OnAdLoaded(AdInfo info)
    {
        if (info.Format == AdFormat.Rewarded) rewardedRetryAttempt = 0;
        if (info.Format != AdFormat.Interstitial) return;
        interstitialRetryAttempt = 0;
        if (!returnInterstitialDue) return;
        returnInterstitialDue = false;
        ShowInterstitial();
    }

    /// <summary>Reloads after 2, 4, 8, 16, 32, then 64 s of real time (a paused game keeps retrying).</summary>
    private void OnAdLoadFailed(AdFormat f, string error)
    {
        int attempt = f == AdFormat.Rewarded ? ++rewardedRetryAttempt : f == AdFormat.Interstitial ? ++interstitialRetryAttempt : 0;
        if (attempt == 0) return;
        if (retryWaiting.Contains(f)) return;
        int delay = 1 << Math.Min(6, attempt);
        if (f == AdFormat.Rewarded) Services.Ads.Stats.RetryDelays.Add(delay);
        StartCoroutine(ReloadAfter(f, delay));
    }

    private readonly HashSet<AdFormat> retryWaiting = new();

    private IEnumerator ReloadAfter(AdFormat f, float seconds)
    {
        retryWaiting.Add(f);
        yield return new WaitForSecondsRealtime(seconds);
        retryWaiting.Remove(f);
        Services.Ads.Load(f);
    }

    private void OnAdDisplayFailed(AdInfo info)
    {
        if (info.Format == AdFormat.Rewarded && showingOffer is { } s)
        {
            showingOffer = null;
            FailOffer(s.offer, s.scaleBefore);
        }
        Services.Ads.Load(info.Format);
    }

    private void OnAdReward(AdInfo info) { if (info.Format == AdFormat.Rewarded) showingRewarded = true; }

    private void OnAdHidden(AdInfo info)
    {
        if (info.Format == AdFormat.Interstitial) { _ = Engine.Prefs.GetInt("_currentAds"); LoadInterstitial(); return; }
        if (info.Format != AdFormat.Rewarded) return;
        var s = showingOffer;
        showingOffer = null;
        if (s != null)
        {
            if (showingRewarded) CheckRewardAds();
            else { FailOffer(s.Value.offer, s.Value.scaleBefore); Counters.OffersFailed--; Counters.OffersCancelled++; }
        }
        showingRewarded = false;
        LoadRewardedAd();
    }

    public void TrackAdRevenue(AdInfo info) => Services.AdRevenue(info);

    /// <summary>A run's start ("Stage1"), win ("ClearStage1") or loss ("GameOver") for the play log.</summary>
    public void RunEvent(string name) => Services.AttributionEvent(name);

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) Services.HideBanner(); else Services.ShowBanner();
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>Hides a showing banner; with none showing only the flag is set (kept as it always was).</summary>
    public void ToggleInvisibility()
    {
        if (isBannerShowing) { Services.HideBanner(); isBannerShowing = false; }
        else isBannerShowing = true;
    }

    // ---- share offer ----

    public Widget? reward, fb, fbShareBttn;

    public void fbCanvas()
    {
        _ = Panels;
        Engine.Prefs.SetInt("_currentShared", 0);
        World.Log.Info("Starter Account");
        reward?.Show(); fb?.Show(); airdrop?.Hide();
    }

    public void fbShareStatus()
    {
        if (!Engine.Prefs.HasKey("_currentShared")) { World.Log.Info("Tutorial not finnish"); return; }
        if (Engine.Prefs.GetInt("_currentShared") == 1) fbShareBttn?.Hide();
        else if (Services.HasShareLink) { _ = Panels; fbShareBttn?.Show(); reward?.Show(); fb?.Show(); }
    }

    /// <summary>Shares the studio page ("Copy link" or "Open in browser"); pays when the share went out.</summary>
    public void FacebookSharefeed(bool openInBrowser)
    {
        bool ok = Services.Share(Engine, openInBrowser);
        ShareCallback(!ok, ok ? null : "no link", null);
    }

    public void ShareCallback(bool cancelled, string? error, string? postId)
    {
        if (!cancelled && string.IsNullOrEmpty(error) && string.IsNullOrEmpty(postId)) fbshareRewardedGC();
    }

    public void fbshareRewardedGC()
    {
        foreach (var r in ResourceSet.Prices) Change(r, 100);
        Engine.Prefs.SetInt("_currentShared", 1);
        fbShareBttn?.Hide();
        fb?.Hide();
        reward?.Hide();
    }
}

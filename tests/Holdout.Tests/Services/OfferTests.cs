/*
 * Exercises the offers a player can take in exchange for watching an ad, using a fixture that
 * steps a simulated world. A request such as AdsResetNuke raises a pending flag, stops time and
 * shows a SupplyCard; the tests then let the card run out, close it, or make ad loads fail. The
 * outcome shows in the stored nuke-ad count, the time scale and the paid, cancelled and failed
 * counters. The later tests cover load retries, a duplicate manager and the interstitial card.
 */
using Holdout.Game;
using Holdout.Platform;
using Holdout.Services;
using Holdout.Tests.Game;

namespace Holdout.Tests.Services;

public class OfferTests
{
    /// <summary>
    /// Starts the nuke-ad count at zero so that one paid offer reads as exactly 5. The
    /// skip-tutorial flag is needed because offers pay at once during the tutorial, and no card
    /// would appear.
    /// </summary>
    private static DefenseFixture Base(params string[] flags) =>
        new(gd => gd.SetNukeAds(0, 0), new[] { "skip-tutorial" }.Concat(flags).ToArray());

    [Fact]
    public void WatchedCard_PaysTheOffer_AfterItsRewardAndResumes()
    {
        using var f = Base();
        f.GM.AdsResetNuke();
        Assert.True(f.GM.CheckAdsNuke);
        Assert.Equal(0f, f.World.Time.TimeScale);
        var card = f.World.FindObjectOfType<SupplyCard>()!;
        Assert.False(card.Skip!.Interactable);
        // The two waits bracket the card's run: at 1.2 s Skip is enabled but nothing is paid, and
        // by 3.2 s in total the reward has come and the card is gone.
        f.RunSeconds(1.2f);                     // real time runs while paused
        Assert.True(card.Skip.Interactable);
        Assert.Equal(0, f.GD.NukeAds);          // nothing paid before the reward
        f.RunSeconds(2f);                        // the bar runs out: reward, then hidden
        Assert.Equal(5, f.GD.NukeAds);
        Assert.False(f.GM.CheckAdsNuke);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(1, f.GM.Counters.OffersPaid);
    }

    [Fact]
    public void ClosedCard_PaysNothing_ClearsTheFlag_AndGivesBackTheTimeScale()
    {
        using var f = Base();
        // A scale other than 1 proves that closing gives back the value held before the request,
        // not a fixed 1.
        f.World.Time.TimeScale = 0.5f;
        f.GM.AdsResetNuke();
        Assert.True(f.Host.Click("SupplyClose"));
        f.Step(1);
        Assert.Equal(0, f.GD.NukeAds);
        Assert.Empty(f.GM.PendingOffers());
        Assert.Equal(0.5f, f.World.Time.TimeScale);
        Assert.Equal(1, f.GM.Counters.OffersCancelled);
        // A later watched card pays only its own request.
        f.RunSeconds(0.1f);
        // If the cancelled nuke request were still pending, this watched ad would pay it as well
        // and the count would become 5.
        f.GM.AdsMagnet();
        Assert.True(f.WatchAd());
        Assert.Equal(0, f.GD.NukeAds);
    }

    [Fact]
    public void NoAdToShow_DropsThatRequest_AndRestoresTheScale()
    {
        using var f = Base("ads=fail");
        f.World.Time.TimeScale = 1f;
        // No frame is stepped before the checks, so the failure must be counted and the flag
        // cleared within this call.
        f.GM.AdsResetNuke();
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        Assert.False(f.GM.CheckAdsNuke);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(1, f.GM.Counters.OffersFailed);
        Assert.Equal(0, f.GD.NukeAds);
    }

    [Theory]
    [InlineData("ads=off")]
    [InlineData(null)]
    public void AdsOff_OrTheTutorial_PayAtOnce(string? flag)
    {
        using var f = flag == null ? new DefenseFixture(gd => gd.SetNukeAds(0, 0)) : Base(flag);
        // Guards the null case, which reaches the tutorial path only while the fixture's record is
        // at step 21 or lower.
        Assert.True(f.GD.Tutorial <= 21 || flag != null);
        f.GM.AdsResetNuke();
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        Assert.Equal(5, f.GD.NukeAds);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void FailedLoads_RetryAfter2_4_8_InRealTime_EvenWhilePaused()
    {
        using var f = Base("ads=fail");
        f.World.Time.TimeScale = 0f;
        var stats = f.GM.Services.Ads.Stats;
        // Retries fall at 2, 6 and 14 s. A delay is listed when it is scheduled, so by 14.5 s the
        // coming 16 is already there.
        f.RunSeconds(2 + 4 + 8 + 0.5f);
        Assert.Equal(new[] { 2, 4, 8 }, stats.RetryDelays.Take(3));
        Assert.Equal(new[] { 2, 4, 8, 16 }, stats.RetryDelays);
        // The clock reaches 191.5 s, past the retries at 30, 62, 126 and 190 s; the delay doubles
        // up to 64 and stays there.
        f.RunSeconds(16 + 32 + 64 + 64 + 1);
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 64 }, stats.RetryDelays);
        // A load that works resets the back-off.
        f.GM.Services.Ads.Mode = AdMode.Supply;
        // The last retry was scheduled at 190 s and is due at 254 s, so 65 s more is enough to
        // reach it.
        f.RunSeconds(65);
        Assert.Equal(0, f.GM.rewardedRetryAttempt);
    }

    [Fact]
    public void RepeatedRequests_WhileLoadsFail_DoNotStackRetries()
    {
        using var f = Base("ads=fail");
        var stats = f.GM.Services.Ads.Stats;
        // Twenty requests fail one by one, yet the delays below match a run without requests: a
        // failed request must not start a retry chain of its own.
        for (int i = 0; i < 20; i++) { f.GM.AdsMagnet(); f.Step(1); }
        f.RunSeconds(2 + 4 + 8 + 0.5f);
        Assert.Equal(new[] { 2, 4, 8, 16 }, stats.RetryDelays);
        Assert.Empty(f.GM.PendingOffers());
        Assert.Equal(20, f.GM.Counters.OffersFailed);
    }

    [Fact]
    public void TwoManagers_PayOnce()
    {
        using var f = Base();
        // The extra manager must be gone within two frames, since two live ones could both pay the
        // same reward.
        var second = f.World.Create("GameManager2").AddComponent<GameManager>();
        f.Step(2);
        Assert.Single(f.World.FindObjectsOfType<GameManager>());
        f.GM.AdsResetNuke();
        Assert.True(f.WatchAd());
        Assert.Equal(5, f.GD.NukeAds);
        Assert.Equal(1, f.GM.Counters.OffersPaid);
        _ = second;
    }

    [Fact]
    public void Interstitial_OnReturnFromARun_ShowsOnce_AndNotAgainForAWhile()
    {
        using var f = Base();
        // The flag must be set before the scene loads: the return to Defense reads it, shows the
        // card once and puts it back to 0.
        f.Engine.Prefs.SetInt("_currentAds", 1);
        f.Engine.Scenes.LoadNow("Defense");
        f.Step(3);
        var card = f.World.FindObjectOfType<SupplyCard>();
        Assert.NotNull(card);
        Assert.False(card!.RewardedShowing);
        Assert.Equal(0, f.Engine.Prefs.GetInt("_currentAds"));
        f.RunSeconds(3.5f);
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        f.GM.ShowInterstitial();
        f.Step(1);
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
    }
}

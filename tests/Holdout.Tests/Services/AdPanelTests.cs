/*
 * Checks the ad panels and the share offer: when a reward is paid, when it is not, and what the
 * player is told. DefenseFixture starts a defense game, with a callback to prepare the save and
 * flags such as skip-tutorial. Ads are played by a supply card in the game, which a test either
 * closes or watches to the end. Payment is read back from the save data, not from the panel.
 */
using Holdout.Game;
using Holdout.Services;
using Holdout.Tests.Game;

namespace Holdout.Tests.Services;

public class AdPanelTests
{
    [Fact]
    public void TutorialButton_AtStep16_AfterARestart_PaysTheNukeRefill_WithoutAnAd()
    {
        using var f = new DefenseFixture(gd => { gd.SetTutorial(16); gd.SetNukeAds(0, 0); });
        Assert.Equal(0, f.GM.Tutorial);                  // a restart: only ChangeTutorial sets the manager's copy
        var panel = f.World.FindObjectOfType<appLovinVelkor>()!;
        // The save says step 16 while the manager's copy says 0, so the free refill has to be
        // decided from the saved value. It shows no card, raises NukeAds from 0 to 5 and leaves no
        // offer waiting.
        panel.ShowRewardedInterstitialAd();
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        Assert.Equal(5, f.GD.NukeAds);
        Assert.Empty(f.GM.PendingOffers());
    }

    [Fact]
    public void RewardedInterstitial_PaysThePendingOffer_OnlyAfterItsReward()
    {
        using var f = new DefenseFixture(gd => gd.SetMagnetAds(0, 0), "skip-tutorial");
        var panel = f.World.FindObjectOfType<appLovinVelkor>()!;
        f.GM.CheckAdsMagnet = true;                      // an offer waiting for an ad
        panel.ShowRewardedInterstitialAd();
        Assert.True(f.Host.Click("SupplyClose"));        // closed: nothing
        f.Step(2);
        Assert.Equal(0, f.GD.MagnetAds);
        // Closing the card paid nothing but did not use up the offer, so a second show can still
        // pay it.
        panel.ShowRewardedInterstitialAd();
        Assert.True(f.WatchAd());
        Assert.Equal(5, f.GD.MagnetAds);
    }

    [Fact]
    public void AdTest_StatusTexts_FollowLoadsAndShows_AndFailuresBackOff()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = new[] { "ads=fail" }, Scene = AdTestScene.Name, Steps = 3 });
        var panel = g.World.FindObjectOfType<appLovinFennoquin>()!;
        // The first failed load is already behind us after the three setup steps, and its retry is
        // waiting.
        Assert.Equal("Load failed: NoFill\nRetrying in 2s...", panel.rewardedStatusText!.Content);
        Assert.False(panel.ShowRewardedAd());
        Assert.Equal("Ad not ready", panel.rewardedStatusText.Content);
        var delays = Enumerable.Range(1, 7).Select(AdPanelBase.RetryDelay);
        // The delay doubles with each attempt, counted from 1, and stops at 64: attempt 6 gives
        // 2^6 = 64, and attempt 7 stays there.
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64 }, delays);
        GameServices.Of(g.Engine).Ads.Mode = AdMode.Supply;
        // Long enough for the waiting 2 s retry to run in the new mode. A successful load resets
        // the attempt count, so a later failure starts again from the short delay.
        g.RunSeconds(5);
        Assert.Equal("Loaded", panel.rewardedStatusText.Content);
        Assert.Equal(0, panel.rewardedRetryAttempt);
        Assert.True(panel.ShowRewardedAd());
        Assert.Equal("Showing", panel.rewardedStatusText.Content);
        Assert.True(GameServices.Of(g.Engine).Ads.BannerShowing);
    }

    [Fact]
    public void RunEvents_ReachThePlayLog()
    {
        using var f = new DefenseFixture(null, "skip-tutorial", "analytics-log");
        f.GM.Victory(10, 0, 0, 0, 0, 0);
        // Read while the game is still running and without another step, so the event must be on
        // disk when Victory returns.
        var text = File.ReadAllText(Path.Combine(f.Folder, AnalyticsLog.FileName));
        Assert.Contains("\"name\":\"ClearStage1\"", text);
        Assert.Contains("Stage Clear", text);
    }
}

public class ShareTests
{
    /// <summary>
    /// Records links in place of opening them, so the test can count them and no browser starts.
    /// </summary>
    private sealed class Opened : ILinkOpener { public List<Uri> Links { get; } = new(); public void Open(Uri link) => Links.Add(link); }

    [Fact]
    public void ShareOffer_PaysOnceWithALink_AndNothingWithout()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var opened = new Opened();
        f.Engine.SetService<ILinkOpener>(opened);
        // Later checks add 100 to these numbers, so this must be a snapshot that payments do not
        // change.
        var before = f.GD.Resources;
        f.GM.FacebookSharefeed(true);                       // no link set: no share, no pay
        Assert.Empty(opened.Links);
        Assert.Equal(before, f.GD.Resources);
        f.Engine.Settings.Set("ShareLink", "https://studio.example/holdout");
        f.GM.fbCanvas();
        Assert.True(f.GM.fb!.Visible);
        Assert.True(f.Host.Click("ShareCopy"));
        f.Step(1);
        Assert.Equal("https://studio.example/holdout", GameServices.Of(f.Engine).Clipboard);
        Assert.Equal(before[Holdout.State.Resource.Gold] + 100, f.GD.Resources[Holdout.State.Resource.Gold]);
        Assert.Equal(before[Holdout.State.Resource.Iron] + 100, f.GD.Resources[Holdout.State.Resource.Iron]);
        // The stored count marks the offer as used, and the button is hidden with it.
        Assert.Equal(1, f.Engine.Prefs.GetInt("_currentShared"));
        Assert.False(f.GM.fbShareBttn!.Visible);
        var logOnly = f.World.Create<facebookController>("fb");
        f.Step(1);
        logOnly.FacebookSharefeed(true);
        // One link in total over the whole test, counting both the game manager and the second
        // behaviour.
        Assert.Single(opened.Links);
        Assert.Equal(before[Holdout.State.Resource.Gold] + 100, f.GD.Resources[Holdout.State.Resource.Gold]);   // the second behaviour pays nothing
    }
}

/*
 * Covers the nuke and the magnet, two boosters with limited charges, a timer and an ad that
 * refills them. Both are timed by the fixture's clock, so the tests call Clock.Advance and then
 * step frames to let the manager notice the new time. Nuke charges and the end of the cooldown are
 * kept in the save as NukeAds and NukeTime, where a NukeTime of zero means that no cooldown is
 * running.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class BoosterTests
{
    // Plot 5 (nuke silo) built, plot 6 at level 1: cooldown 72 s − 12 s = 60 s.
    private static DefenseFixture Nukes(int charges, int plot6 = 0) => new(gd =>
    {
        // Level 0 counts as built and -1 as unbuilt, so plots 0 to 5 all stand here and plot 6
        // alone varies with the argument.
        for (int i = 0; i <= 6; i++) gd.SetBuildTurret(i, i == 6 ? plot6 : 0);
        gd.SetNukeAds(charges, 0);
    }, "skip-tutorial");

    [Fact]
    public void Nuke_WithTwoCharges_CoolsDown60s_ThenReEnables_AndTheLastChargeShowsTheRefill()
    {
        using var f = Nukes(2, plot6: 1);
        f.GM.TimeCoolDownNuke = 72;
        f.Step(1);
        int hits = 0;
        GameManager.NukeEvent += () => hits++;
        f.GM.ClickButtonNuke();
        // The handler is counted without a step in between, so the event has to be raised inside
        // the click itself.
        Assert.Equal(1, hits);
        Assert.Equal("1/5", f.GM.TextNuke!.Content);
        // The save holds the moment the cooldown ends, not the time left: now plus 72 - 12 * 1 =
        // 60 seconds.
        Assert.Equal(f.Clock.EpochSeconds + 60, f.GD.NukeTime);
        Assert.False(f.GM.ButtonNuke!.Interactable);
        f.GM.ClickButtonNuke();                        // cooling down: nothing
        Assert.Equal(1, hits);
        // One second short of the end the button must still be locked and the text must read 1;
        // the next single second frees it.
        f.Clock.Advance(59); f.Step(1);
        Assert.False(f.GM.ButtonNuke.Interactable);
        Assert.Equal("1", f.GM.TextCoolDownNuke!.Content);
        f.Clock.Advance(1); f.Step(2);
        Assert.True(f.GM.ButtonNuke.Interactable);
        Assert.Equal(0, f.GD.NukeTime);
        // One charge is left at this point, so the refill offer must stay hidden although a
        // cooldown has just ended.
        Assert.False(f.GM.UIAdsResetNuke!.Visible);

        f.GM.ClickButtonNuke();
        Assert.Equal("0/5", f.GM.TextNuke.Content);
        f.Clock.Advance(60); f.Step(2);
        Assert.True(f.GM.UIAdsResetNuke.Visible);       // out of charges: the refill offer
        Assert.False(f.GM.ButtonNuke.Interactable);
        f.GM.AdsResetNuke();
        Assert.True(f.WatchAd());
        Assert.Equal(5, f.GD.NukeAds);
        Assert.True(f.GM.ButtonNuke.Interactable);
        Assert.False(f.GM.UIAdsResetNuke.Visible);
    }

    [Theory]
    [InlineData(-1, 312)]   // unbuilt plot 6 adds 12 s (kept)
    [InlineData(0, 300)]
    [InlineData(2, 276)]
    public void NukeCooldown_Is12sShorterPerPlot6Level(int plot6, int seconds)
    {
        using var f = Nukes(1, plot6);
        f.GM.TimeCoolDownNuke = 300;
        f.GM.ClickButtonNuke();
        // With plot 6 at level 2 the end lies 300 - 12 * 2 = 276 seconds ahead.
        Assert.Equal(f.Clock.EpochSeconds + seconds, f.GD.NukeTime);
    }

    [Fact]
    public void Nuke_NeedsTheSilo()
    {
        // Three charges and no cooldown leave the missing silo on plot 5 as the reason for the
        // refusal.
        using var f = new DefenseFixture(gd => { gd.SetBuildTurret(5, -1); gd.SetNukeAds(3, 0); }, "skip-tutorial");
        f.GM.ClickButtonNuke();
        Assert.Equal(3, f.GD.NukeAds);
        Assert.Equal(0, f.GD.NukeTime);
    }

    [Fact]
    public void Magnet_RunsItsTime_DoublesCoins_ThenShowsTheRefill()
    {
        using var f = new DefenseFixture(gd => { gd.SetMagnetAds(1, 0); gd.SetGoldCoins(0); }, "skip-tutorial");
        f.GM.TimeCoolDownMagnet = 30;
        f.GM.UseMagnet();
        Assert.True(f.GM.MagnetActive);
        Assert.Equal("0/5", f.GM.TextMegnet!.Content);
        int raised = 0;
        GameManager.MagnetEvent += () => raised++;
        f.Step(3);
        // The event comes at least once per frame while the magnet runs, so three steps must raise
        // it three times or more.
        Assert.True(raised >= 3);
        long before = f.GD.GoldCoins;
        var coin = f.World.Instantiate(Holdout.Units.Enemy.PickupCoin, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // A coin worth 15 must bring 30, which shows both the pull and the doubling in one balance
        // check.
        coin.GetComponent<Holdout.Units.ItemDrop>()!.EarnCoinDrop = 15;
        // It doubles, flies to the hero, and its icon pays at the counter.
        f.RunSeconds(4f);
        Assert.Equal(before + 30, f.GD.GoldCoins);
        f.Clock.Advance(30); f.Step(2);
        Assert.False(f.GM.MagnetActive);
        Assert.Equal("", f.GM.TextCoolDownMagnet!.Content);
        Assert.True(f.GM.UIAdsResetMegnet!.Visible);
        // The refill has no charge test (kept): it pays even with charges left.
        f.GM.AdsMagnet();
        Assert.True(f.WatchAd());
        f.Step(1);                                      // the next card loads
        f.GM.AdsMagnet();
        Assert.True(f.WatchAd());
        // The single charge was spent, so two refills of five give 0 + 5 + 5 = 10; the total is
        // not capped at the five shown in the counter text.
        Assert.Equal(10, f.GD.MagnetAds);
    }
}

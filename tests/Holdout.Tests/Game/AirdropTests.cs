/*
 * Follows airdrops from the crate's arrival to the paid reward, at the base and on attack maps.
 * Base tests set the wave counters directly on a DefenseFixture; attack tests store the map number
 * in Prefs and then load the Attacker scene. Touching a crate stops game time through TimeScale
 * and opens a panel, and claiming or picking lets time run again. Several tests therefore check
 * the time scale together with the gold, so that a reward is neither paid twice nor leaves the
 * game paused.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class AirdropTests
{
    /// <summary>
    /// Gold starts at zero, so the balance after a claim can be compared with the prize itself.
    /// </summary>
    private static DefenseFixture Base() => new(gd => gd.SetGoldCoins(0), "skip-tutorial");

    [Fact]
    public void BaseDrop_AtWave3_DrawsFrom1000To1999_AndTheClaimPaysOnce()
    {
        using var f = Base();
        f.GM.Wave = 3;
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            f.GM.OpenUIAirdrop(false);
            Assert.InRange(f.GM.AirdropReward, 1000, 1999);
            // Dividing by 100 sorts the prizes into buckets: 1000 gives 10 and 1999 gives 19, so a
            // fully used range fills ten. With 300 draws an even spread practically cannot leave
            // one empty.
            seen.Add(f.GM.AirdropReward / 100);
        }
        Assert.Equal(10, seen.Count);                      // the whole range is used
        Assert.Equal(f.GM.AirdropReward.ToString(), f.GM.airdroptext!.Content);
        Assert.True(f.GM.airdrop!.Visible && f.GM.reward!.Visible);
        long prize = f.GM.AirdropReward;
        // Time is stopped by hand because the panel was opened directly and not by touching a
        // crate; the later check for 1 then shows that the claim itself resumes the game.
        f.World.Time.TimeScale = 0;
        Assert.True(f.Host.Click("airdropClaim"));
        // Calling the method directly goes past the panel, which the first claim has closed, so
        // the method's own guard against a second payment is tested.
        f.GM.airdropgetReward();                           // a second claim pays nothing
        f.Step(1);
        Assert.Equal(prize, f.GD.GoldCoins);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.GM.reward.Visible);
    }

    [Fact]
    public void Crate_EveryFifthWave_OneAtATime_TouchPausesAndOpensThePanel()
    {
        using var f = Base();
        var ws = f.GM.Ws!;
        // The counter is set by hand instead of playing waves. Four started waves give no crate,
        // five give one, and ten add no second while the first is still there.
        ws.WavesStarted = 4; f.Step(1);
        Assert.Null(f.World.FindObjectOfType<AirDropAds>());
        ws.WavesStarted = 5; f.Step(1);
        var crate = f.World.FindObjectOfType<AirDropAds>();
        Assert.NotNull(crate);
        ws.WavesStarted = 10; f.Step(1);
        Assert.Single(f.World.FindObjectsOfType<AirDropAds>());

        f.RunSeconds(7);                                   // landed
        // The crate component sits two levels below the object that falls, so the landing height
        // is read from that ancestor.
        var drop = crate!.Owner.Parent!.Parent!;
        Assert.Equal(0, drop.Transform.Position.Y, 3);
        var hero = f.World.FindWithTag(Tags.Player)!;
        // Moving the hero onto the crate stands in for walking there; the frames that follow let
        // the contact be noticed.
        hero.Transform.Position = crate.Owner.Transform.Position;
        f.Step(3);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.GM.airdrop!.Visible);
        Assert.Null(f.World.FindObjectOfType<AirDropAds>());
    }

    [Fact]
    public void SpinAd_PaysTheRewardSpin_OncePerCrate()
    {
        using var f = Base();
        f.GM.OpenUIAirdrop(false);
        Assert.True(f.Host.Click("airdropAds"));
        Assert.True(f.WatchAd());
        f.Step(1);
        // Single throws when no spin or more than one has this name, so the lookup also proves
        // that the spin exists once.
        var spin = f.World.FindObjectsOfType<GunGachaScroll>().Single(s => s.Owner.Name == "AirdropSpin");
        Assert.True(spin.RandomGacha);
        Assert.NotNull(spin.Granted);
        Assert.False(f.Host.Click("airdropAds"));          // used for this crate
        f.GM.airdropgetReward();
        // Claiming and opening again stands for the next crate, which must offer the ad afresh.
        f.GM.OpenUIAirdrop(false);
        Assert.True(f.World.Ui.Find("airdropAds")!.Visible);
    }

}

public class AttackerAirdropTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void AttackMap_GetsSpotCrates_ASkillCrateFromMap1_AndTheFinishDropWhenTheLineOpens(int map, int skillCrates)
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" } });
        // The map number has to be in Prefs before the load; the number of skill crates, 0 on map
        // 0 and 1 on map 1, depends on it.
        g.Engine.Prefs.SetInt("Map", map);
        g.Load("Attacker", 5);
        Assert.Equal(2, g.World.FindObjectsOfType<AirDropAds>().Count);
        Assert.Equal(skillCrates, g.World.FindObjectsOfType<AirdropRougeLike>().Count);
        var gm = GameManager.Of(g.World)!;
        Assert.NotNull(gm.VictoryTrigger);
        // Switching the trigger on stands for the line opening. The finish crate is counted by its
        // flag, because the two spot crates may still be in the scene.
        gm.VictoryTrigger!.SetActive(true);
        g.Step(2);
        Assert.Single(g.World.FindObjectsOfType<AirDropAds>(), c => c.IsAirdropFinish);
        // The finish panel exists on attack maps, so a crate's spin ad pays the finish spin.
        gm.OpenUIAirdrop(true);
        Assert.True(gm.airdropfinish!.Visible);
    }
}

/// <summary>
/// Walks through one skill crate to its end: landing, first pick, prize panel, ad, second pick.
/// Time stays stopped through the whole chain and runs again after the last pick.
/// </summary>
public class SkillCrateTests
{
    [Fact]
    public void SkillCrate_PickThenPrizePanel_SecondPickByAd_ThenResumes()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" } });
        g.Engine.Prefs.SetInt("Map", 1);
        g.Load("Attacker", 3);
        var gm = GameManager.Of(g.World)!;
        var crate = g.World.FindObjectOfType<AirdropRougeLike>()!;
        var hero = g.World.FindWithTag(Tags.Player)!;
        // The hero is placed before the crate has landed, so no walking is needed and contact
        // follows from the landing.
        hero.Transform.Position = crate.Owner.Transform.Position;
        g.RunSeconds(7);                                     // the crate lands on the hero
        Assert.Equal(0f, g.World.Time.TimeScale);
        var drop = gm.SkillDropAirdropPrefab!;
        Assert.True(drop.Open && drop.OpenAds);
        drop.Pick(0);
        Assert.True(gm.airdropRougeLike!.Visible);           // the prize panel, its ad offers a second pick
        Assert.Equal(0f, g.World.Time.TimeScale);
        // Gold and prize are read while the prize panel is open and unpaid. The later sum of gold
        // plus prize would fail if both the ad and the second pick paid it.
        long gold = gm.GD.GoldCoins, prize = gm.AirdropReward;
        Assert.True(g.Host.Click("airdropRougeLikeAds"));
        Assert.True(g.WatchAd());
        Assert.Equal(0f, g.World.Time.TimeScale);           // the second pick keeps the game paused
        Assert.False(gm.airdropRougeLike.Visible);
        // OpenAds tells the two rounds apart: it is true while an ad can still lead to another
        // pick and false in the second round, which ends the chain.
        Assert.True(drop.Open && !drop.OpenAds);
        drop.Pick(0);
        g.Step(1);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.Equal(gold + prize, gm.GD.GoldCoins);         // the prize, once
        Assert.Equal(2, drop.Picks);
    }
}

public class CivilianSpinTests
{
    [Fact]
    public void RescuedCivilian_GetsTheInRunSpin_OnTheCivilianCard()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" } });
        g.Engine.Prefs.SetInt("Map", 0);
        g.Load("Attacker", 3);
        var gm = GameManager.Of(g.World)!;
        // The rescue is reported by a direct call, so no civilian has to be found and escorted in
        // the test.
        gm.SpinCivilian();
        var spin = g.World.FindObjectsOfType<GunGachaScroll>().Single(s => s.Owner.Name == "AirdropFinishSpin");
        Assert.True(spin.skipSpin && spin.RandomGacha);
        Assert.False(spin.blackDim!.Visible);                // no modal spin during the run
        Assert.True(gm.civilianReward!.Card!.Visible);
        // The card has to show the icon of the gun that was really granted, since the spin itself
        // stays out of sight.
        Assert.Equal(spin.Granted!.Icon, gm.civilianReward.RewardIcon!.Sprite);
        Assert.Equal(1, gm.CiviliansRescued);
    }
}

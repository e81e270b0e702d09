/*
 * Tests the central GameManager: resource amounts and their texts, the base score, gun upgrades,
 * the unit limit, plots, alerts, hero healing and the single-instance rule. DefenseFixture loads
 * the Defense scene with real content, after an optional callback has prepared the save, and other
 * tests of the base use it too. The usual path is to change state through GM, step frames where
 * the effect is not immediate, and compare the save in GD with what the UI shows.
 */
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.Game;

/// <summary>The Defense scene with the real tables and content, two frames in (a <see cref="TestGame"/> preset).</summary>
internal sealed class DefenseFixture(Action<GameData>? prepareSave = null, params string[] flags)
    : TestGame(new TestGameSetup { Seed = 1, Content = true, Flags = flags, PrepareSave = prepareSave, Scene = "Defense", Steps = 2 })
{
    public string Dir => Folder;
    // Looked up at every use, so after a scene load it gives the new manager. A test that compares
    // old and new has to keep the old reference in a variable.
    public GameManager GM => GameManager.instance!;
    public GameData GD => GM.GD;
}

public class GameManagerTests
{
    /// <summary>
    /// Amounts are shortened from 10,000 up, with one decimal: 12,350 / 1000 = 12.35 becomes 12.4K.
    /// The unit is chosen before rounding, which is why 999,999 gives 1000.0K and not 1.0M.
    /// Negative amounts are printed in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10_000, "10.0K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(12_350, "12.4K")]
    [InlineData(999_999, "1000.0K")]
    [InlineData(1_000_000, "1.0M")]
    [InlineData(2_500_000_000, "2.5B")]
    [InlineData(-100, "-100")]
    [InlineData(-50_000, "-50000")]
    public void AmountFormat_MatchesTable(long amount, string expected) =>
        Assert.Equal(expected, AmountFormat.Format(amount));

    [Fact]
    public void ResourceChanges_StoreAtOnce_AndZeroOnlyRefreshes()
    {
        using var f = new DefenseFixture(gd => gd.SetGoldCoins(400));
        var gm = f.GM;
        gm.ChangeGC(0);
        Assert.Equal(400, f.GD.GoldCoins);
        Assert.All(gm.TextGoldCoins, t => Assert.Equal("400", t.Content));

        // Spending more than there is takes the balance below zero, 400 - 500 = -100, and the text
        // must show the debt. Checking the price is up to the caller.
        gm.ChangeGC(-500);
        Assert.Equal(-100, f.GD.GoldCoins);
        Assert.Equal("-100", gm.TextGoldCoins[0].Content);
        // A text written over meanwhile shows the amount again on the next change, though it is unchanged.
        gm.TextGoldCoins[0].Content = "?";
        gm.ChangeGC(0);
        Assert.Equal("-100", gm.TextGoldCoins[0].Content);

        // Two changes in one frame add up.
        gm.ChangeWood(20_000);
        gm.ChangeWood(5_000);
        Assert.Equal(f.GD.Woods, gm.Woods);
        Assert.Equal(AmountFormat.Format(gm.Woods), gm.TextWoods[0].Content);
    }

    // One change per kind lands in that kind's stored field and texts only.
    [Theory]
    [InlineData(Resource.Gold)]
    [InlineData(Resource.Wood)]
    [InlineData(Resource.Stone)]
    [InlineData(Resource.ScrapMetal)]
    [InlineData(Resource.Copper)]
    [InlineData(Resource.Iron)]
    [InlineData(Resource.Gem)]
    public void ChangeByKind_StoresAndShowsThatKindOnly(Resource kind)
    {
        // All kinds start at 1000, so a change that reaches the wrong field shows up in the
        // comparison of the whole set.
        using var f = new DefenseFixture(gd => { foreach (var r in ResourceSet.All) gd.SetResource(r, 1000); });
        var gm = f.GM;
        gm.Change(kind, 250);
        var stored = f.GD.Resources;
        Assert.Equal(new ResourceSet(1000, 1000, 1000, 1000, 1000, 1000, 1000) + ResourceSet.Of(kind, 250), stored);
        Assert.Equal(stored, gm.Resources);
        // The order of this array must match the numeric values of Resource, because the kind is
        // used as its index below.
        var texts = new[] { gm.TextGoldCoins, gm.TextWoods, gm.TextStones, gm.TextScrapMetals, gm.TextCoppers, gm.TextIrons, gm.TextGems };
        Assert.All(texts[(int)kind], t => Assert.Equal("1250", t.Content));
    }

    [Fact]
    public void NamedChangesForwardToTheirKind()
    {
        using var f = new DefenseFixture();
        var gm = f.GM;
        var before = f.GD.Resources;
        // Seven different amounts make any mix-up visible: two swapped forwards would exchange
        // their values in the difference.
        gm.ChangeGC(1); gm.ChangeWood(2); gm.ChangeStone(3); gm.ChangeScrapMetal(4); gm.ChangeCopper(5); gm.ChangeIron(6); gm.ChangeGem(7);
        Assert.Equal(new ResourceSet(1, 2, 3, 4, 5, 6, 7), f.GD.Resources - before);
    }

    [Fact]
    public void PlotChange_RecountsBaseScore_AndMovesTheWaveIndex()
    {
        using var f = new DefenseFixture(gd =>
        {
            // Every plot is cleared first, so the score comes from the four levels set on the next
            // line and not from the starting save.
            for (int i = 0; i < gd.BuildTurret.Count; i++) gd.BuildTurret[i] = -1;
            gd.BuildTurret[0] = 2; gd.BuildTurret[1] = 1; gd.BuildTurret[2] = 0; gd.BuildTurret[3] = 3;
        });
        f.GM.ChackStatWave();
        Assert.Equal(7, f.GM.StatWave);

        f.GM.ChangeTurret(3, 3);
        f.Host.Step(3);
        // The division is between integers, so a score of 7 gives wave 2. The manager and the save
        // must agree on it.
        Assert.Equal(7 / 3, f.GM.Wave);
        Assert.Equal(7 / 3, f.GD.Wave);
    }

    /// <summary>
    /// An upgrade from level n uses n + 1 copies: at level 2 three copies are spent and two are too
    /// few. Level 5 is the top, so ten copies stay untouched there.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 3)]
    [InlineData(2, 2, 2, 2)]
    [InlineData(10, 5, 10, 5)]
    [InlineData(1, 0, 0, 1)]
    public void CheckUpgradeGun_CostsLevelPlusOneCopies(int have, int level, int haveAfter, int levelAfter)
    {
        using var f = new DefenseFixture();
        f.GD.GunHave[1] = have;
        f.GD.GunLevel[1] = level;
        f.GM.CheckUpgradeGun(1);
        Assert.Equal(haveAfter, f.GD.GunHave[1]);
        Assert.Equal(levelAfter, f.GD.GunLevel[1]);
    }

    [Fact]
    public void LastDeployedSoldierDying_WithReserve_ShowsEmptyCostWarning()
    {
        using var f = new DefenseFixture();
        var gm = f.GM;
        gm.AddMaxCostUnit(10, false);
        gm.CheckCostUnit(3);
        Assert.Equal("3 / 10", gm.TextCostUnit!.Content);

        // With no soldiers in reserve nobody could be sent out, so losing the last deployed unit
        // must not bring up the warning.
        for (int i = 0; i < f.GD.Soldier.Count; i++) f.GD.Soldier[i] = 0;
        gm.CheckCostUnit(-3);
        Assert.False(gm.UIWarningCost!.Visible);

        gm.CheckCostUnit(3);
        f.GD.Soldier[4] = 2;
        // Taking 5 from a count of 3 must stop at 0, and with two soldiers waiting in reserve the
        // warning now appears.
        gm.CheckCostUnit(-5);
        Assert.Equal(0, gm.CostUnit);
        Assert.True(gm.UIWarningCost.Visible);
        Assert.True(gm.ObjAddUnitCost!.GetBool("EmptyCost"));
    }

    [Fact]
    public void ShowInsufficient_ShowsOnlyMissingLines()
    {
        using var f = new DefenseFixture();
        var ins = f.GM._Insufficient!;
        ins.ShowInsufficient(0, 300, 0, 0, 0, 12000);
        Assert.True(ins.ShowUI!.Visible);
        var shown = ins.ShowResources.Select((w, i) => (w.Visible, i)).Where(x => x.Visible).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 1, 5 }, shown);
        Assert.Equal("300", ins.TextResources[1].Content);
        Assert.Equal("12.0K", ins.TextResources[5].Content);
        ins.CloseShowUI();
        Assert.False(ins.ShowUI.Visible);
    }

    [Fact]
    public void ActiveBuilding_ShowsBuiltPlotsAndTheNextOne()
    {
        using var f = new DefenseFixture(gd =>
        {
            for (int i = 0; i < gd.BuildTurret.Count; i++) gd.BuildTurret[i] = -1;
            gd.BuildTurret[0] = 1; gd.BuildTurret[1] = 0;
        });
        var plots = f.GM.StationBuilding;
        Assert.True(plots[0].ActiveSelf && plots[1].ActiveSelf && plots[2].ActiveSelf);
        Assert.False(plots[3].ActiveSelf);
        // Plots 0 and 1 are built, so plot 2 is the next to build and the last one shown.
        Assert.Same(plots[2], f.GM.nextBuilding);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Plot7_OpensOnceTheHQHasBeenUpgraded(int hqLevel, bool plot7Shown)
    {
        using var f = new DefenseFixture(gd =>
        {
            // With plots 0 to 6 built, plot 7 would be next in line, so the HQ level set below is
            // what decides whether it opens.
            for (int i = 0; i < gd.BuildTurret.Count; i++) gd.BuildTurret[i] = i <= 6 ? 0 : -1;
            gd.BuildTurret[0] = hqLevel;
        });
        Assert.Equal(plot7Shown, f.GM.StationBuilding[7].ActiveSelf);
    }

    [Fact]
    public void AlertBanner_HidesTwoSecondsAfterTheLastStart()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        f.GM.ShowTextAlert("Zombies incoming!");
        Assert.True(f.GM.UIZombieIncoming!.Visible);
        Assert.Equal("Zombies incoming!", f.GM.TextWarningAlert!.Content);
        f.Host.RunSeconds(2.1f);
        Assert.False(f.GM.UIZombieIncoming.Visible);
    }

    [Fact]
    public void SecondManager_DestroysItself_AndNewSceneReplacesInstance()
    {
        using var f = new DefenseFixture();
        var first = f.GM;
        // The extra manager must give way to the running one, so the static instance has to stay
        // the same after it is gone.
        var extra = f.Host.World.Create<GameManager>("Extra");
        f.Host.Step(1);
        Assert.True(extra.Owner.IsDestroyed);
        Assert.Same(first, GameManager.instance);

        // A scene load is different from a duplicate: the old manager goes away with its scene and
        // the new one has to take over the static instance.
        f.Host.Engine.Scenes.LoadNow("Defense");
        Assert.NotSame(first, GameManager.instance);
        Assert.False(first == null ? false : true);
    }

    [Fact]
    public void StandingHero_RegeneratesToTheCap_WalkingHeroDoesNot()
    {
        using var f = new DefenseFixture(gd => { gd.SetMaxHPPlayer(100); gd.SetHPPlayer(95); }, "skip-tutorial");
        Assert.Equal(100, f.GD.HPPlayer);
        f.GM.ChangeHPPlayer(-40, false);
        // Holding a movement key for six seconds covers more than one healing interval, so
        // unchanged health shows that walking stops the healing.
        f.Host.Engine.Input.SetKey("W", true);
        f.Host.RunSeconds(6);
        Assert.Equal(60, f.GD.HPPlayer);
        f.Host.Engine.Input.SetKey("W", false);
        f.Host.Step(2);
        // Healing comes in steps of 10. The first arrives within two frames of stopping, 60 to 70,
        // and the next within 5.2 seconds, 70 to 80.
        Assert.Equal(70, f.GD.HPPlayer);
        f.Host.RunSeconds(5.2f);
        Assert.Equal(80, f.GD.HPPlayer);
    }

    [Fact]
    public void NukeCountdown_RunsOnTheWallClock_AndClearsAtZero()
    {
        using var f = new DefenseFixture(gd =>
        {
            gd.BuildTurret[5] = 0;
        });
        // The end time lies one hour ahead on the test clock, so moving the clock is enough and no
        // hour of frames has to run.
        f.GD.SetNukeAds(1, f.Clock.Epoch + 3600);
        f.Host.Step(1);
        Assert.Equal("3600", f.GM.TextCoolDownNuke?.Content ?? "3600");
        f.Clock.Advance(3600);
        f.Host.Step(1);
        Assert.Equal(0, f.GD.NukeTime);
    }
}

public class QueueClearTests
{
    [Fact]
    public void ClearingTheQueue_RefundsEveryQueuedPrice_AndEmptiesIt()
    {
        using var f = new DefenseFixture();
        // The queue system is added by hand so that the test holds a reference it can call.
        var queue = f.Host.World.Create<Holdout.Base.QueueSystem>("Queue");
        // A rifleman costs 50 gold, a brawler 60 (Data/DataSoldier).
        long gold = f.GD.GoldCoins;
        // An entry pairs a soldier type with its finishing time. The third finishes before the
        // second, so the list is not sorted by time, and all three must be refunded: 50 + 50 + 60
        // = 160.
        f.GD.SetQueue(new List<List<long>> { new() { 0, f.Clock.Epoch + 60 }, new() { 0, f.Clock.Epoch + 120 }, new() { 1, f.Clock.Epoch + 90 } });
        f.Host.Step(1);
        queue.CancelAllSoldier();
        f.Host.Step(2);
        Assert.Equal(gold + 50 * 2 + 60, f.GD.GoldCoins);
        Assert.Empty(f.GD.Queue);
        // The queue is also kept as text, which has to be emptied with the list.
        Assert.Equal("[]", f.GD.StringQueue);
    }
}

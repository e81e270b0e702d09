/*
 * Exercises the build plots of the Defense scene: payment, refunds, build and upgrade countdowns,
 * tower choice and the panels around them. One class calls the text and price rules with plain
 * values; the other runs a whole scene through DefenseFixture. A scene test seeds its save with
 * Plots.Save while the fixture is built, moves the hero with Stand and Leave, then steps the host
 * until a flag or countdown settles. Results are read from the station, the counters in GameData
 * and the widgets on GameManager. Plots go by index: 0 is the HQ, 2 the tower choice, 3 the
 * Barrack, 5 the Secret Lab.
 */
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Base;

/// <summary>Helpers for driving plots in a Defense scene.</summary>
internal static class Plots
{
    public static StationTurret Station(DefenseFixture f, int plot) => f.GM.StationBuilding[plot].GetComponent<StationTurret>()!;

    public static SceneObject Hero(DefenseFixture f) => f.Host.World.FindWithTag(Tags.Player)!;

    /// <summary>Puts the hero on a plot and lets physics see it.</summary>
    public static void Stand(DefenseFixture f, int plot, int frames = 2)
    {
        var st = Station(f, plot);
        // Plot 1 is entered 4.5 units in front of its station instead of at its centre.
        Hero(f).Transform.Position = st.Position + (plot == 1 ? new Vector3(0, 0, -4.5f) : Vector3.Zero);
        // The hero is moved by writing its position, so physics has to be told before the next
        // step, or the trigger enter that starts a visit could be missed.
        f.Host.World.Physics.Invalidate();
        f.Host.Step(frames);
    }

    /// <summary>
    /// Ends a visit by placing the hero far off at z = 60. The steps afterwards give the station
    /// time to see the exit, refund a part payment and release the shared buttons.
    /// </summary>
    public static void Leave(DefenseFixture f, int frames = 2)
    {
        Hero(f).Transform.Position = new Vector3(0, 0, 60);
        f.Host.World.Physics.Invalidate();
        f.Host.Step(frames);
    }

    /// <summary>
    /// Fills a save before the scene reads it. Levels go in by plot index, -1 meaning nothing built
    /// and 0 the first level; plots past the end of a short array, or with null, keep their
    /// defaults. The callback runs last, so it can override what was set before it.
    /// </summary>
    public static void Save(GameData gd, long gc, long wood, long stone, int[]? levels = null, Action<GameData>? more = null)
    {
        gd.SetTutorial(23);
        gd.SetGoldCoins(gc); gd.SetWoods(wood); gd.SetStones(stone);
        // An array of four entries sets plots 0 to 3 and leaves plot 4 onwards alone.
        if (levels != null) for (int i = 0; i < levels.Length; i++) gd.SetBuildTurret(i, levels[i]);
        more?.Invoke(gd);
    }

    /// <summary>
    /// The order matches the arguments of ResourceSet as the text tests use them: gold first, scrap
    /// fourth, iron sixth.
    /// </summary>
    public static long[] Resources(GameData gd) => new[] { gd.GoldCoins, gd.Woods, gd.Stones, gd.ScrapMetals, gd.Coppers, gd.Irons };
}

/// <summary>
/// Covers the rules that need no scene: each test passes plain values and compares the returned
/// text, level or purchase.
/// </summary>
public class StationTextTests
{
    [Theory]
    [InlineData(12_500, "12.5K gold")]
    [InlineData(9_999, "9999 gold")]
    [InlineData(1_000_000, "1.0M gold")]
    public void BuyTextWritesCompactAmounts(long gc, string expected) =>
        Assert.Equal("Barrack\n" + expected, StationTexts.BuyText("Barrack", new ResourceSet(gc)));

    [Fact]
    public void BuyTextNamesResourcesInWords_AndEndsWithoutBreak()
    {
        // Zero amounts get no line at all, so the fourth and sixth arguments follow the name
        // directly and no line break trails.
        Assert.Equal("X\n20.0K scrap\n5 iron", StationTexts.BuyText("X", new ResourceSet(0, 0, 0, 20_000, 0, 5)));
        Assert.Equal("X\n800 gold\n150 wood", StationTexts.BuyText("X", new ResourceSet(800, 150)));
        // Nothing left to pay: the name alone, centred in its box.
        Assert.Equal("Tower", StationTexts.BuyText("Tower", new ResourceSet()));
    }

    /// <summary>
    /// A null result means the soldier levels stay as they are. With the Barrack at 2, soldiers at
    /// 2 and 1 stay because one of them is not lower, while 1 and 1 rise to 2. Other buildings,
    /// such as the Cannon, never raise them here.
    /// </summary>
    [Theory]
    [InlineData(TypeUnit.Barrack, 2, new[] { 2, 1 }, null)]  // both must be lower
    [InlineData(TypeUnit.Barrack, 2, new[] { 1, 1 }, 2)]
    [InlineData(TypeUnit.Barrack, -1, new[] { -1, -1 }, null)] // not stored yet: stays locked
    [InlineData(TypeUnit.Barrack, 0, new[] { -1, -1 }, 0)]
    [InlineData(TypeUnit.Cannon, 3, new[] { -1, -1 }, null)]
    public void UnlockRuleRaisesSoldierLevelsToTheBuilding(TypeUnit unit, int stored, int[] soldiers, int? expected) =>
        Assert.Equal(expected, StationTexts.UnlockLevel(unit, stored, soldiers));

    /// <summary>
    /// Shells bought are the smallest of the step, the missing shells and what the gold covers.
    /// With 33 gold at 5 each, 33 / 5 gives 6 whole shells for 30 gold, although the step would
    /// allow 10.
    /// </summary>
    [Theory]
    [InlineData(15, 20, 5, 10, 100, 5, 25)]    // fewer missing than a step: fill up
    [InlineData(5, 20, 5, 10, 100, 10, 50)]    // a whole step
    [InlineData(5, 20, 5, 10, 33, 6, 30)]      // what the gold pays for
    [InlineData(15, 20, 5, 10, 4, 0, 0)]       // not one shell
    [InlineData(20, 20, 5, 10, 100, 0, 0)]     // full
    public void ReloadBuysShellsByTheRules(float ammo, float max, float price, float step, long gold, int shells, long cost) =>
        Assert.Equal((shells, cost), StationPayment.ReloadPurchase(ammo, max, price, step, gold));

    [Fact]
    public void CannonDamageRowReadsNextLevel() => Assert.Equal(15, StationTexts.DamageAt(10, 1));
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// read process-wide statics such as GameManager.instance and GameManager._DataBuilding. Each test
/// builds and disposes its own fixture, so no save carries over.
/// </summary>
[Collection("Scenes")]
public class StationSceneTests
{
    [Fact]
    public void PaymentTakesWholeChunksAndLeavingRefundsThem()
    {
        // Barrack: 600 gold (chunks of 60), 150 wood (15).
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000, new[] { 0, 0, 0, -1 }));
        var st = Plots.Station(f, 3);
        Plots.Stand(f, 3, 1);
        // Four payment steps (one per 0.1 s).
        f.Host.RunUntil(() => st.priceTurret <= 600 - 4 * 60, 120);
        // RunUntil stops at 360 or below, so exact equality shows that whole chunks of 60 were
        // taken. It also catches a run that hit the frame limit, since that result is not checked
        // above.
        Assert.Equal(600 - 4 * 60, st.priceTurret);
        Assert.Equal(10_000 - 4 * 60, f.GD.GoldCoins);
        Plots.Leave(f);
        Assert.Equal(10_000, f.GD.GoldCoins);
        Assert.Equal(1_000, f.GD.Woods);
        // The refund also resets the remaining price, so the next visit starts again from the full
        // 600.
        Assert.Equal(600, st.priceTurret);
        // The hero away: nothing more is paid.
        f.Host.Step(60);
        Assert.Equal(10_000, f.GD.GoldCoins);
    }

    /// <summary>
    /// A chunk is a tenth of the price rounded up: 105 gives 11. Nine payments leave 105 - 99 = 6,
    /// the tenth takes a full 11 again, and the price ends at -5 with 110 gold spent.
    /// </summary>
    [Fact]
    public void PriceNotAMultipleOfItsChunkOverpaysByLessThanAChunk()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000, new[] { 0, 0, 0, -1 }));
        var st = Plots.Station(f, 3);
        // Both the remaining price and the full price are replaced before the hero steps on, so
        // that the chunk is worked out from 105 and not from the Barrack's own 600.
        st.SetPrices(new ResourceSet(105));
        st.StatusPriceTurret = 105;
        Plots.Stand(f, 3, 1);
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 300));
        Assert.Equal(11, st.priceToAdd);
        Assert.Equal(-5, st.priceTurret);
        Assert.Equal(10_000 - 110, f.GD.GoldCoins);
    }

    /// <summary>
    /// The Barrack needs 150 wood and the save holds 100. One short resource holds back the whole
    /// payment, so the gold stays untouched too, even after 60 frames on the plot.
    /// </summary>
    [Fact]
    public void PaymentIsRefusedWhileASavedCounterIsShort()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 100, 1_000, new[] { 0, 0, 0, -1 }));
        var st = Plots.Station(f, 3);
        Plots.Stand(f, 3, 60);
        Assert.Equal(600, st.priceTurret);
        Assert.Equal(10_000, f.GD.GoldCoins);
        Assert.False(st.BuyTurret);
    }

    [Fact]
    public void BuildCountdownFiresOnceAndStoresTheLevel()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000, new[] { 0, 0, 0, -1 }));
        var st = Plots.Station(f, 3);
        Plots.Stand(f, 3, 1);
        // BuyTurret turns true once the price is fully paid. From then on leaving no longer
        // refunds, and the countdown runs without the hero.
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 300));
        Plots.Leave(f);
        // The level is still -1 here: paying starts the countdown, and only its end stores level
        // 0.
        Assert.Equal(-1, f.GD.BuildTurret[3]);
        var fence = f.GD.MaxHPFence;
        var built = new List<StationTurret>();
        // Subscribed after the payment and before the countdown ends, so the list catches the one
        // event expected from it.
        f.GM.StationBuilt += built.Add;
        f.Host.RunSeconds(st.TimeCooldownBuild + 1);
        Assert.Equal(0, f.GD.BuildTurret[3]);
        Assert.Equal(new[] { st }, built);
        var obj = st.ObjTurret;
        // The extra frames would expose a countdown that fires again, either as a second event or
        // as a replaced building object.
        f.Host.Step(120);
        Assert.Same(obj, st.ObjTurret);
        Assert.Equal(new[] { st }, built);
        // Building a Barrack must leave the fence's maximum health as it was.
        Assert.Equal(fence, f.GD.MaxHPFence);
        // The Barrack's soldiers follow its stored level.
        Assert.Equal(0, f.GD.LevelSoldier[0]);
        Assert.Equal(0, f.GD.LevelSoldier[1]);
    }

    [Fact]
    public void NoBuildingRisesAboveTheHQ()
    {
        // HQ and Barrack both stand at level 3 with plenty of every resource, so the HQ cap is the
        // only thing that can refuse the upgrade.
        using var f = new DefenseFixture(gd => Plots.Save(gd, 100_000, 50_000, 50_000, new[] { 3, 0, -1, 3 },
            g => { g.SetScrapMetals(50_000); g.SetCoppers(50_000); g.SetIrons(50_000); }));
        var barrack = Plots.Station(f, 3);
        Plots.Stand(f, 3, 3);
        barrack.ShowTextUpgrade(false);
        f.Host.Step(2);
        Assert.False(f.GM.ButtonUpgrade!.Interactable);
        Assert.True(f.GM.ShowUpgrade[20].Visible);
        Assert.Equal("Requires HQ Level 4", f.GM.CostUpgrade[16].Content);
        // Called directly because the button is disabled. The handler has to keep the cap by
        // itself.
        barrack.ClickUpgrade();
        Assert.False(barrack.upgradeTime);
        Plots.Leave(f);

        // The HQ itself has no cap.
        var hq = Plots.Station(f, 0);
        Plots.Stand(f, 0, 3);
        hq.ShowTextUpgrade(false);
        f.Host.Step(2);
        Assert.True(f.GM.ButtonUpgrade!.Interactable);
        f.GM.ButtonUpgrade.Click();
        Assert.True(hq.upgradeTime);
        f.Host.RunSeconds(hq.TimeCooldownBuild + 0.5f);
        Assert.Equal(4, f.GD.BuildTurret[0]);
        // Maximum health follows the new level: 4 * 500 + 500 = 2500. The upgrade also fills the
        // current health up to it.
        Assert.Equal(4 * 500 + 500, f.GD.MaxHPHQ);
        Assert.Equal(f.GD.MaxHPHQ, f.GD.HPHQ);
    }

    /// <summary>
    /// The upgrade and reload buttons belong to GameManager and serve whichever plot is visited. A
    /// listener left over or bound twice would make one press act twice or reach the wrong plot.
    /// </summary>
    [Fact]
    public void SharedButtonsBindOncePerVisit()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000));
        var hq = Plots.Station(f, 0);
        Plots.Stand(f, 0);
        // The hero already stands inside, so this is a second enter without an exit between; the
        // listener counts must stay at one.
        hq.OnTriggerEnter(Plots.Hero(f).GetComponent<Collider>()!);
        Assert.Equal(1, f.GM.ButtonUpgrade!.ListenerCount);
        Assert.Equal(1, f.GM.ButtonReload!.ListenerCount);
        Plots.Leave(f);
        Assert.Equal(0, f.GM.ButtonUpgrade.ListenerCount);
    }

    /// <summary>
    /// Each case gives the choice index, a label for the reader, the row of the upgrade table and
    /// the three prices.
    /// </summary>
    [Theory]
    [InlineData(0, "Tower/Cannon", 1, 3200, 300, 200)]
    [InlineData(1, "Tower/Artillery", 10, 6400, 400, 300)]
    [InlineData(2, "Tower/Mortar", 16, 12500, 500, 400)]
    public void SelectablePlotBuildsTheChosenTower(int choice, string template, int row, long gc, long wood, long stone)
    {
        _ = template;
        using var f = new DefenseFixture(gd => Plots.Save(gd, 20_000, 1_000, 1_000));
        var st = Plots.Station(f, 2);
        Plots.Stand(f, 2);
        Assert.True(f.GM.UISelect!.Visible);
        // Confirming before any card is picked only brings up the warning; the chooser stays
        // usable for the pick that follows.
        st.ClickSelect();
        Assert.Contains("haven't selected", f.GM.TextWarningSelect!.Content);
        f.GM.SelectTurret(choice);
        Assert.True(f.GM.ButtonSelect!.Click());
        // Stored with the first paid chunk, not on the button.
        Assert.Equal("Select", f.GD.TypeTurret[2]);
        f.Host.Step(3);
        Assert.Equal("Select" + choice, f.GD.TypeTurret[2]);
        Assert.Equal(gc, st.StatusPriceTurret);
        Assert.Equal(wood, st.StatusWood);
        Assert.Equal(stone, st.StatusStone);
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 600));
        // Exact, with no overpayment, because each of these gold prices divides evenly by ten.
        Assert.Equal(20_000 - gc, f.GD.GoldCoins);
        f.Host.RunSeconds(st.TimeCooldownBuild + 0.5f);
        Assert.Equal(0, f.GD.BuildTurret[2]);
        // The chosen tower decides the data row, and the damage of the built turret must come from
        // that same row.
        Assert.Equal(row, st.numberData);
        Assert.Equal(GameManager._DataBuilding!.UpgradeCost[row].Damage, st.turret!.damage);
    }

    [Fact]
    public void SavesRefundPurchasesInFlight()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000, new[] { 2, 0, 0, -1 }));
        var st = Plots.Station(f, 3);
        Plots.Stand(f, 3, 1);
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 300));
        // Paid, still counting down; the game goes on untouched, the file holds the refund.
        Assert.Equal(9_400, f.GD.GoldCoins);
        f.GD.OnApplicationPause(true);
        Assert.Equal(9_400, f.GD.GoldCoins);
        var path = Path.Combine(f.Dir, GameData.FileName);
        // The replacement puts a space after the colon if the file has none, so the check holds
        // for compact and indented JSON alike.
        Assert.Contains("\"_GoldCoins\": 10000", File.ReadAllText(path).Replace("\":10000", "\": 10000"));

        // A scene change now: the next scene gets the resources back and the plot stays empty.
        f.GM.loadScenes!.GoToSeceneDefense();
        f.Host.Step(5);
        f.Host.Engine.Scenes.LoadNow("Defense");
        f.Host.Step(2);
        // Fetched again through the static because the scene load replaces the manager, and the
        // new scene's data is what has to show the refund.
        var gd = GameManager.instance!.GD;
        Assert.Equal(10_000, gd.GoldCoins);
        Assert.Equal(1_000, gd.Woods);
        Assert.Equal(-1, gd.BuildTurret[3]);
    
    }

    [Fact]
    public void SavesRefundAnUpgradeStillCountingDown()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 1_000, 1_000, new[] { 0, 0, 0, -1 }));
        var hq = Plots.Station(f, 0);
        Plots.Stand(f, 0, 3);
        hq.ShowTextUpgrade(false);
        f.Host.Step(2);
        f.GM.ButtonUpgrade!.Click();
        Assert.True(hq.upgradeTime);
        // The charge is measured instead of written down, so the test survives a change of the
        // upgrade price.
        long charged = 10_000 - f.GD.GoldCoins;
        Assert.True(charged > 0);
        f.GD.SaveFile();
        var text = File.ReadAllText(Path.Combine(f.Dir, GameData.FileName)).Replace(" ", "");
        // While the countdown runs the file shows the full 10,000, so quitting now costs the
        // player nothing.
        Assert.Contains("\"_GoldCoins\":10000", text);
        // Once stored, the level is in the file and the gold is spent.
        f.Host.RunSeconds(hq.TimeCooldownBuild + 0.5f);
        f.GD.SaveFile();
        text = File.ReadAllText(Path.Combine(f.Dir, GameData.FileName)).Replace(" ", "");
        Assert.Contains("\"_GoldCoins\":" + (10_000 - charged), text);
        Assert.Equal(1, f.GD.BuildTurret[0]);
    }

    /// <summary>
    /// With 5,000 gold, 600 wood and 400 stone the first tower (3200, 300, 200) is affordable. The
    /// second costs 6400 gold and is short by 1400, while its 400 wood and 300 stone are covered.
    /// </summary>
    [Fact]
    public void AnUnaffordableTowerChoiceNeverLocksThePlot()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 5_000, 600, 400));
        var st = Plots.Station(f, 2);
        var ui = f.Host.World.Ui;
        Plots.Stand(f, 2);
        Assert.True(f.GM.UISelect!.Visible);
        // The cards say which tower the player cannot pay for, and by how much.
        Assert.Equal("", ui.Find("SelectTower0")!.Find<Text>("Missing")!.Content);
        Assert.Equal("Missing 1400 gold", ui.Find("SelectTower1")!.Find<Text>("Missing")!.Content);
        Assert.Equal(Palette.Grey, f.GM.UISelect.Find("SelectTower1")!.Children.OfType<Text>().First(t => t.Content.Contains("gold")).Color);

        f.GM.SelectTurret(1);
        Assert.True(f.GM.ButtonSelect!.Click());
        f.Host.Step(5);
        // Nothing paid: nothing stored, and the popup lists what is short, not the price.
        Assert.Equal("Select", f.GD.TypeTurret[2]);
        var pop = f.GM._Insufficient!;
        Assert.True(pop.ShowUI!.Visible);
        Assert.True(pop.ShowResources[0].Visible);
        Assert.Equal("1400", pop.TextResources[0].Content);
        // Wood is not short, so its row in the popup stays hidden.
        Assert.False(pop.ShowResources[1].Visible);

        // Walking off and on again opens the chooser; the affordable tower builds.
        Plots.Leave(f);
        // Leaving drops the unpaid choice back to -1, which lets the next visit open the chooser
        // again.
        Assert.Equal(-1, st.Choice);
        Plots.Stand(f, 2);
        Assert.True(f.GM.UISelect.Visible);
        Assert.True(f.Host.Click("SelectClose"));
        Assert.False(f.GM.UISelect.Visible);
        Plots.Leave(f);
        Plots.Stand(f, 2);
        f.GM.SelectTurret(0);
        Assert.True(f.GM.ButtonSelect.Click());
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 600));
        Assert.Equal("Select0", f.GD.TypeTurret[2]);
    }

    /// <summary>
    /// The save names a tower type but the plot has no building. Starting the scene resets the type
    /// to plain "Select", otherwise the plot would count as chosen and never offer the cards.
    /// </summary>
    [Fact]
    public void AChoiceSavedWithoutABuildingReopensTheChooser()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 5_000, 600, 400, null, g => g.SetTypeTurret(2, "Select2")));
        f.Host.Step(2);
        Assert.Equal("Select", f.GD.TypeTurret[2]);
        Plots.Stand(f, 2);
        Assert.True(f.GM.UISelect!.Visible);
    }

    [Fact]
    public void UpgradePanelOpensWithoutPopup_AndThePressListsTheShortfall()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 100, 0, 0, new[] { 1, 0, 0 }));
        var hq = Plots.Station(f, 0);
        Plots.Stand(f, 0, 3);
        hq.ShowTextUpgrade(false);
        f.Host.Step(3);
        var pop = f.GM._Insufficient!;
        Assert.False(pop.ShowUI!.Visible);
        // The confirm reads as short but still answers a press with what is missing.
        Assert.True(f.GM.ButtonUpgrade!.Interactable);
        Assert.Equal(Palette.Grey, f.GM.ButtonUpgrade.Color);
        Assert.True(f.GM.ButtonUpgrade.Click());
        Assert.True(pop.ShowUI.Visible);
        // The popup shows cost minus the 100 gold held, written in the same compact format as the
        // other amounts.
        long need = hq.Actions.UpgradeCost.Gold - 100;
        Assert.Equal(Holdout.Game.AmountFormat.Format(need), pop.TextResources[0].Content);
        Assert.False(hq.upgradeTime);
    }

    /// <summary>
    /// Stored levels are shown without an offset: 3 reads "Lv 3" on the panel and over the
    /// building. A Barrack at 3 therefore asks for HQ level 4, the level it would rise to.
    /// </summary>
    [Fact]
    public void LevelLabelsAndTheRequirementCountTheSameWay()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 100_000, 50_000, 50_000, new[] { 3, 0, -1, 3 }));
        var barrack = Plots.Station(f, 3);
        var hq = Plots.Station(f, 0);
        Plots.Stand(f, 3, 3);
        barrack.ShowTextUpgrade(false);
        Assert.EndsWith("Lv 3", f.GM.CostUpgrade[6].Content);
        Assert.Equal("Requires HQ Level 4", f.GM.CostUpgrade[16].Content);
        // The unlock block names its soldiers under their icons.
        Assert.Equal("Rifleman", f.Host.World.Ui.Find("UnitIcon0")!.Find<Text>("UnitName")!.Content);
        Assert.Equal("Marksman", f.Host.World.Ui.Find("UnitIcon1")!.Find<Text>("UnitName")!.Content);
        Assert.Equal("Lv 3", hq.ObjTurret!.GetComponentInChildren<WorldLabel>()!.Text);
    }

    [Theory]
    [InlineData(3)]  // Barrack
    [InlineData(5)]  // Secret Lab
    public void AFirstBarrackOrLabShowsItsUpgradeButtonAfterTheAnimation(int plot)
    {
        // The plot under test starts at -1. For the lab case the Barrack is already built at level
        // 0, so only the lab is new.
        using var f = new DefenseFixture(gd => Plots.Save(gd, 100_000, 5_000, 5_000, new[] { 3, 0, 0, plot == 5 ? 0 : -1, 0, -1 }));
        var st = Plots.Station(f, plot);
        f.GM.StationBuilding[plot].SetActive(true);
        Plots.Stand(f, plot);
        Assert.True(f.Host.RunUntil(() => st.BuyTurret, 600));
        Assert.True(f.Host.RunUntil(() => st.ObjTurret != null && st.CooldownBuild <= 0, 60 * 10));
        f.Host.Step(2);
        // The hero stays on the plot throughout. The upgrade button is still hidden just after the
        // building appears and has to show within the next 4.2 seconds without a second visit.
        Assert.False(st.UIUpgrade!.Visible);
        f.Host.RunSeconds(4.2f);
        Assert.True(st.UIUpgrade.Visible);
    }

    [Fact]
    public void UpgradeSoundPlaysOnce_AndOneReloadPressFillsTheTower()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 100_000, 5_000, 5_000, new[] { 3, 0, 0 }, g => g.SetTypeTurret(2, "Select0")));
        var audio = f.Host.Engine.Audio;
        var tower = Plots.Station(f, 2);
        Plots.Stand(f, 2, 3);
        tower.turret!.ammo = 0;
        // Writing the ammo field alone updates nothing else, so Setammo is called before waiting
        // for the reload button to become active.
        tower.turret.Setammo();
        Assert.True(f.Host.RunUntil(() => f.GM.ButtonReload!.Interactable, 120));
        f.GM.ButtonReload!.Click();
        Assert.Equal(tower.turret.maxAmmo, tower.turret.ammo);

        // Play counts add up over the engine's life, so the test compares with the count before
        // the upgrade. A clip that has not been played has no entry and reads as 0.
        int before = audio.PlayCounts.GetValueOrDefault("SFX/Upgrade");
        tower.ShowTextUpgrade(false);
        f.Host.Step(2);
        Assert.True(f.GM.ButtonUpgrade!.Click());
        f.Host.RunSeconds(tower.TimeCooldownBuild + 0.5f);
        Assert.Equal(1, f.GD.BuildTurret[2]);
        Assert.Equal(before + 1, audio.PlayCounts.GetValueOrDefault("SFX/Upgrade"));
    }
}

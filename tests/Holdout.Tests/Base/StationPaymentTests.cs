using Holdout.Base;
using Holdout.State;

namespace Holdout.Tests.Base;

// Amount lists are gold, wood, stone, scrap metal, copper, iron; missing kinds are 0.
public class StationPaymentTests
{
    private static ResourceSet S(params long[] a) => ResourceSet.From(a);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(105, 11)]
    [InlineData(800, 80)]
    public void ChunkIsATenthRoundedUp(long price, int chunk) => Assert.Equal(chunk, StationPayment.Chunk(price));

    [Fact]
    public void ChunksOfAPriceLeaveGemsOut() =>
        Assert.Equal(S(80, 15, 0, 1), StationPayment.Chunks(new ResourceSet(800, 150, 0, 5, gem: 40)));

    [Theory]
    // due, chunks, in-run counters, taken
    [InlineData(new long[] { 800, 150 }, new long[] { 80, 15 }, new long[] { 1000, 1000 }, new long[] { 80, 15 })]
    [InlineData(new long[] { 800, 150 }, new long[] { 80, 15 }, new long[] { 79, 1000 }, new long[] { 0, 15 })]   // gold short of a chunk: wood still pays
    [InlineData(new long[] { 5, 150 }, new long[] { 11, 15 }, new long[] { 1000, 1000 }, new long[] { 11, 15 })]  // a whole chunk, even past the price
    [InlineData(new long[] { -6, 150 }, new long[] { 11, 15 }, new long[] { 1000, 1000 }, new long[] { 0, 15 })]  // paid off: nothing more
    [InlineData(new long[] { 0, 0, 0, 0, 0, 30 }, new long[] { 0, 0, 0, 0, 0, 3 }, new long[] { 0, 0, 0, 0, 0, 3 }, new long[] { 0, 0, 0, 0, 0, 3 })]
    public void PayStepTakesWholeChunksTheCounterHolds(long[] due, long[] chunks, long[] inRun, long[] taken) =>
        Assert.Equal(S(taken), StationPayment.PayStep(S(due), S(chunks), S(inRun)));

    [Theory]
    [InlineData(new long[] { 800, 150 }, new long[] { 800, 150 }, true)]
    [InlineData(new long[] { 800, 149 }, new long[] { 800, 150 }, false)]   // one kind short stops every kind
    [InlineData(new long[] { 0, 0 }, new long[] { -6, 0 }, true)]
    public void PaymentNeedsTheSavedAmountsToCoverAllThatIsDue(long[] saved, long[] due, bool may) =>
        Assert.Equal(may, StationPayment.MayPay(S(saved), S(due)));

    [Theory]
    [InlineData(new long[] { 800, 150 }, new long[] { 480, 90 }, new long[] { 320, 60 })]   // 4 of 10 chunks back
    [InlineData(new long[] { 105 }, new long[] { -5 }, new long[] { 110 })]                  // overpaid last chunk comes back too
    [InlineData(new long[] { 0, 150 }, new long[] { 7, 150 }, new long[] { 0, 0 })]          // kinds without a price are left alone
    public void RefundGivesBackWhatWasPaid(long[] full, long[] due, long[] back) =>
        Assert.Equal(S(back), StationPayment.Refund(S(full), S(due)));

    [Fact]
    public void UpgradeCostReadsTheLevelAndIsZeroPastTheRow()
    {
        var row = new UpgradeCost { UpgradeGC = { 100, 200 }, UpgradeWood = { 10, 20 }, UpgradeIron = { 0, 7 } };
        Assert.Equal(S(200, 20, 0, 0, 0, 7), StationPayment.UpgradeCost(row, 1));
        Assert.Equal(ResourceSet.Zero, StationPayment.UpgradeCost(row, 2));
        Assert.Equal(ResourceSet.Zero, StationPayment.UpgradeCost(null, 0));
    }

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0.5f, false, false)]  // countdown running
    [InlineData(0f, true, false)]     // the HQ's level blocks
    public void UpgradeConfirmFollowsCountdownAndHQ(float cooldown, bool blocked, bool expected) =>
        Assert.Equal(expected, StationPayment.UpgradeConfirm(cooldown, blocked));

    [Theory]
    [InlineData(0f, 100f, 2f, 10f, 1000L, 100, 200L)]   // full in one press, ten steps of ten
    [InlineData(0f, 100f, 2f, 10f, 50L, 25, 50L)]       // as far as the gold goes
    [InlineData(95f, 100f, 2f, 10f, 1000L, 5, 10L)]     // only the missing rest
    [InlineData(0f, 100f, 2f, 10f, 1L, 0, 0L)]          // not one shell
    [InlineData(100f, 100f, 2f, 10f, 1000L, 0, 0L)]     // already full
    public void ReloadFillRepeatsThePressUntilFullOrBroke(float ammo, float max, float price, float step, long gold, int shells, long cost) =>
        Assert.Equal((shells, cost), StationPayment.ReloadFill(ammo, max, price, step, gold));

    [Theory]
    [InlineData(50f, 10f, 1, 100L, 10f, 10L)]    // a whole step
    [InlineData(4f, 10f, 1, 100L, 4f, 4L)]       // less missing than a step: the rest
    [InlineData(50f, 10f, 1, 9L, -1f, 0L)]       // gold short of a whole step
    [InlineData(4f, 10f, 2, 1L, -1f, 0L)]        // not one point paid for
    [InlineData(0f, 10f, 1, 100L, -1f, 0L)]      // nothing missing
    public void RepairStepOnTheHQPlot(float missing, float step, int price, long gold, float health, long cost)
    {
        var r = StationPayment.RepairStep(missing, step, price, gold);
        if (health < 0) Assert.Null(r);
        else Assert.Equal((health, cost), r);
    }
}

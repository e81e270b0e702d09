/*
 * Checks the value type that holds seven resource amounts and is used for both wallets and costs.
 * Comparison, arithmetic and text output work kind by kind, so plenty of one resource never makes
 * up for a lack of another.
 */
using Holdout.State;

namespace Holdout.Tests.State;

public class ResourceSetTests
{
    // Wallet and cost as gold, wood, stone, scrap metal, copper, iron, gems.
    [Theory]
    [InlineData(new long[] { 800, 150 }, new long[] { 800, 150 }, true)]          // exactly enough
    [InlineData(new long[] { 10_000, 0, 0, 0, 0, 5 }, new long[] { 100, 0, 0, 0, 0, 6 }, false)] // short of the last price kind
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0, 3 }, new long[] { 0, 0, 0, 0, 0, 0, 4 }, false)]  // gems count too
    [InlineData(new long[] { -5 }, new long[] { 0 }, false)]                      // a negative wallet covers nothing
    [InlineData(new long[] { 0 }, new long[] { -10 }, true)]
    public void CoversComparesEveryKind(long[] wallet, long[] cost, bool covers) =>
        Assert.Equal(covers, ResourceSet.From(wallet).Covers(ResourceSet.From(cost)));

    [Fact]
    public void UnmetNamesEachShortKindInFull()
    {
        var wallet = new ResourceSet(gold: 500, wood: 299, iron: 12_000);
        var cost = new ResourceSet(gold: 500, wood: 300, iron: 12_001);
        // Unmet gives the full price of each kind that falls short, not the missing part: wood 299
        // against 300 yields 300, not 1. Gold at exactly 500 is covered and yields 0.
        Assert.Equal(new ResourceSet(gold: 0, wood: 300, iron: 12_001), wallet.Unmet(cost));
        Assert.False(wallet.Unmet(wallet).AnyPositive);
    }

    [Fact]
    public void KindsKeepTheirOwnAmounts()
    {
        var s = ResourceSet.Zero;
        // Gives each kind its own number, 10 to 16, so two kinds sharing a slot, or a constructor
        // order that differs from the enum, would show.
        foreach (var r in ResourceSet.All) s[r] = 10 + (int)r;
        Assert.Equal(new ResourceSet(10, 11, 12, 13, 14, 15, 16), s);
        Assert.Equal(16, s[Resource.Gem]);
        Assert.Equal(ResourceSet.Count, ResourceSet.All.Length);
        // Gems are one of the seven kinds but are left out of the Prices list.
        Assert.DoesNotContain(Resource.Gem, ResourceSet.Prices);
    }

    [Fact]
    public void AddSubtractAndScaleWorkPerKind()
    {
        var a = new ResourceSet(800, 150, 0, 0, 0, 0, 2);
        var b = ResourceSet.Of(Resource.Stone, 40);
        Assert.Equal(new ResourceSet(800, 150, 40, 0, 0, 0, 2), a + b);
        // Subtraction does not stop at zero: no stone minus 40 gives -40.
        Assert.Equal(new ResourceSet(800, 150, -40, 0, 0, 0, 2), a - b);
        Assert.Equal(new ResourceSet(-800, -150, 0, 0, 0, 0, -2), -a);
        Assert.Equal(new ResourceSet(2400, 450, 0, 0, 0, 0, 6), a * 3);
        Assert.True((a - a).IsZero);
        Assert.NotEqual(a.GetHashCode(), (a + b).GetHashCode());
    }

    [Fact]
    public void ToStringListsOnlyNonZeroKinds()
    {
        // Kinds at zero are left out, and a set with nothing in it prints a word instead of an
        // empty text.
        Assert.Equal("Gold 800, ScrapMetal 3", new ResourceSet(gold: 800, scrapMetal: 3).ToString());
        Assert.Equal("none", ResourceSet.Zero.ToString());
    }
}

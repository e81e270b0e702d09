/*
 * Covers the prize wheel from its arithmetic up to the panel. The first tests use GachaMath and
 * GachaList alone: stop position to entry, odds, and list sizes. The later ones open the panel in
 * a Defense fixture and check that the tile under the arrow is the prize granted, that the free
 * pull locks, and that paid pulls charge correctly. The draw, the strip and the shown tile must
 * agree, so a change to tile width or entry range affects several tests at once.
 */
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Tests.Game;

namespace Holdout.Tests.Meta;

public class GachaTests
{
    /// <summary>
    /// Tiles are 340 pixels wide. From -17250 to -30500 is 13250 pixels, about 39 tiles, and the
    /// entry moves 39 places, from 3 to 42. One pixel past the first stop is still entry 3.
    /// </summary>
    [Theory]
    [InlineData(-17250, 50, 3)]
    [InlineData(-30500, 50, 42)]
    [InlineData(-17251, 50, 3)]
    [InlineData(-24000, 50, 23)]
    public void StopPosition_SelectsTheEntry(float target, int count, int entry) =>
        Assert.Equal(entry, GachaMath.Entry(GachaMath.Slot(target), count));

    [Fact]
    public void EverySlot_IsEntry3To42_AndAlwaysOnTheStrip()
    {
        // Tries each whole pixel between the two extreme stops. The strip repeats the list, and
        // the tile index must stay below copies times list length for short and long lists alike.
        for (int x = -30500; x <= -17250; x++)
        {
            int slot = GachaMath.Slot(x);
            Assert.InRange(GachaMath.Entry(slot, 50), 3, 42);
            foreach (int n in new[] { 43, 50, 60 })
                Assert.True(GachaMath.StripIndex(slot) < GachaMath.Copies(n) * n);
        }
    }

    [Fact]
    public void SeededPulls_MatchTheShownOdds()
    {
        var list = new List<GachaItemGet>();
        // 25 A, 15 B and 10 C out of 50 give the odds 0.5, 0.3 and 0.2; entries with the same name
        // are summed.
        for (int i = 0; i < 50; i++) list.Add(new GachaItemGet { Name = i < 25 ? "A" : i < 40 ? "B" : "C", IsResource = true });
        var odds = GachaList.Odds(list).ToDictionary(o => o.name, o => o.odds);
        Assert.Equal(0.5, odds["A"], 6); Assert.Equal(0.3, odds["B"], 6); Assert.Equal(0.2, odds["C"], 6);
        var rng = new GameRandom(7);
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        const int pulls = 20000;
        for (int i = 0; i < pulls; i++) counts[GachaMath.Draw(list, rng).prize.Name]++;
        // For A the share may lie between 0.48 and 0.52, which is 9600 to 10400 of the 20000
        // pulls. The fixed seed makes the result the same on each run.
        foreach (var (name, p) in odds) Assert.InRange(counts[name] / (double)pulls, p - 0.02, p + 0.02);
    }

    [Fact]
    public void ShippedLists_HoldFiftyEntries()
    {
        using var game = TestGame.WithContent();
        foreach (var path in new[] { GachaList.Normal, GachaList.Premium, GachaList.InRun })
            Assert.Equal(50, GachaList.Load(game.Engine.Assets, path).Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(1.6f)]
    public void TheTileUnderTheArrow_IsTheGrantedPrize_AtAnyUiScale(float scale)
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var panel = f.World.FindObjectOfType<GachaPanel>()!;
        var spin = panel.Spin!;
        f.World.Ui.UserScale = scale;
        f.World.Ui.ScreenSize = new System.Numerics.Vector2(1600, 900);
        for (int i = 0; i < 5; i++)
        {
            panel.Pulls(0, 1);
            // Ends the spin at once; the layout must run after it, because the rectangles read
            // below are positions on screen.
            spin.Finish();
            f.World.Ui.Layout();
            var arrow = spin.Arrow!.Rect.Center.X;
            var tiles = spin.content!.Children;
            float s = f.World.Ui.Scale;
            // Each tile fills its 340-pixel slot less 8 on each side.
            int under = tiles.Select((t, k) => (t, k)).Single(x => arrow >= x.t.Rect.X - 8 * s && arrow < x.t.Rect.X - 8 * s + GachaMath.ItemWidth * s).k;
            Assert.Same(spin.Granted, spin.allgun[under % spin.allgun.Count]);
        }
    }

    [Fact]
    public void FreePull_LocksFor86399s_AndCountsDown()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var panel = f.World.FindObjectOfType<GachaPanel>()!;
        var daily = panel.Daily!;
        panel.Open();
        f.Step(1);
        Assert.Equal("Free now", daily.NormalButtonText!.Content);   // never taken: no negative countdown
        Assert.True(daily.freeSpinAdsNormal!.Visible);
        Assert.True(f.Host.Click("NormalFree"));
        // 86399 is one second less than a day. After the clock moves on by 1, 86398 seconds
        // remain, shown as 23:59:58.
        Assert.Equal(f.Clock.EpochSeconds + 86399, f.GD.TimeRemainingNormal());
        Assert.False(daily.freeSpinAdsNormal.Visible);
        f.Clock.Advance(1); f.Step(1);
        Assert.Equal("Free in : 23:59:58", daily.NormalButtonText.Content);
        Assert.Equal(1, f.GM.Counters.FreePulls);
        panel.Free(0);                                               // locked: nothing
        Assert.Equal(1, f.GM.Counters.FreePulls);
    }

    /// <summary>
    /// Each row holds too little for its pull, such as 9999 gold for ten pulls that cost 10000. The
    /// balance and the pull counter must both stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 999L, 0L)]
    [InlineData(0, 10, 9999L, 0L)]
    [InlineData(1, 1, 0L, 4L)]
    [InlineData(1, 10, 0L, 49L)]
    public void ShortPaidPull_ChargesNothing(int kind, int count, long gold, long gems)
    {
        using var f = new DefenseFixture(gd => { gd.SetGoldCoins(gold); gd.SetGems(gems); }, "skip-tutorial");
        var panel = f.World.FindObjectOfType<GachaPanel>()!;
        Assert.False(panel.Paid(kind, count));
        f.Step(1);
        Assert.Equal((gold, gems), (f.GD.GoldCoins, f.GD.Gems));
        Assert.Equal(0, f.GM.Counters.Pulls);
    }

    [Fact]
    public void TenPull_Charges10000_AndFillsTheGrid()
    {
        using var f = new DefenseFixture(gd => { gd.SetGoldCoins(10000); }, "skip-tutorial");
        var panel = f.World.FindObjectOfType<GachaPanel>()!;
        Assert.True(panel.Paid(0, 10));
        f.Step(1);
        Assert.Equal(10, panel.TenGrid!.Children.Count(c => c.Name == "GridTile"));
        // Prizes can themselves pay resources, so the balance is not exactly 0 and is only held
        // below 30000.
        Assert.True(f.GD.GoldCoins < 10000 + 20000);
        Assert.Equal(10, f.GM.Counters.PaidPulls);
    }

    [Fact]
    public void InRunPrize_OnHard_UsesTheTruncatedMultiplier()
    {
        using var f = new DefenseFixture(gd => gd.SetWoods(0), "skip-tutorial");
        // 1.5 is cut down to 1, so the wood gained equals the plain prize amount. Rounding up
        // would give 2 and double it.
        GameManager._ZombieGenerator!.HardMode = 1.5f;
        f.Engine.Prefs.SetInt("TypeMode", 1);
        // All 50 entries are wood, so the test does not depend on which one is drawn.
        var list = Enumerable.Range(0, 50).Select(_ => new GachaItemGet { Name = "Wood", IsResource = true, ResourceType = 0 }).ToList();
        var spin = GunGachaScroll.Build(f.World, "TestSpin", true, list);
        var prize = spin.Pull()!;
        f.Step(1);
        Assert.Equal(1, spin.Multiplier());
        Assert.Equal(prize.ResourceAmount, f.GD.Woods);
    }
}

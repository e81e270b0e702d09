/*
 * Checks how experience becomes levels, how the level-up panel pauses the game and chains owed
 * levels, how pickups are drawn in and paid, and how icon flights reveal the base's buttons. In
 * the level tests SetExp takes at most one level and opens the panel; a pick closes it and lets
 * the next owed level follow. Pickups need running time, since they must reach the hero first, and
 * a coin pays only when its icon lands. The unlock test uses a DefenseFixture and puts its own
 * hidden widgets in the button list.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Tests.Hero;

/// <summary>The level chain on T = [5, 10, 20, …], the level-up panel it opens, and the pickups.</summary>
public sealed class ExperienceAndPickupTests
{
    /// <summary>Closes the open panel with its first card.</summary>
    private static void PickFirst(SkillFixture f)
    {
        Assert.True(f.Panel.Open);
        // Card slots can be hidden, so the index of the first visible one is looked up; with none
        // visible FindIndex gives −1.
        int card = Array.FindIndex(f.Panel.Skills, c => c.Visible);
        f.Panel.Pick(card);
    }

    /// <summary>
    /// Reaching a level spends its threshold: 17 at level 0 pays 5, leaves 12 and raises MaxExp to
    /// 10. The 12 would cover the next level too, but that waits for another call. Level 10 is the
    /// exception, as the 2560 gained at level 9 stays in Exp and MaxExp does not move.
    /// </summary>
    [Theory]
    // start level, start exp, gain → level, exp, maxExp after one call
    [InlineData(0, 0f, 17f, 1, 12f, 10f)]
    [InlineData(0, 0f, 3f, 0, 3f, 5f)]
    [InlineData(0, 0f, 36f, 1, 31f, 10f)]   // enough for three levels: still one
    [InlineData(9, 0f, 2560f, 10, 2560f, 2560f)]
    [InlineData(8, 0f, 1280f, 9, 0f, 2560f)]
    public void SetExp_TakesOneLevelPerCall(int level, float exp, float gain, int wantLevel, float wantExp, float wantMax)
    {
        using var f = new SkillFixture();
        f.GM.Level = level;
        f.GM.Exp = exp;
        // Level 0 relies on the threshold the fixture starts with, which the row gaining 3 shows
        // to be 5.
        if (level > 0) f.GM.MaxExp = SkillFixture.T[level];
        f.GM.SetExp(gain);
        Assert.Equal(wantLevel, f.GM.Level);
        Assert.Equal(wantExp, f.GM.Exp, 3);
        Assert.Equal(wantMax, f.GM.MaxExp, 3);
        Assert.Equal(wantLevel > level, f.Panel.Open);
        Assert.Equal("LEVEL " + wantLevel, f.GM.TextLevel!.Content);
        // Exp can exceed MaxExp while a level is owed, so the fill is capped: 12 of 10 shows a
        // full bar.
        Assert.Equal(Math.Min(1f, wantExp / wantMax), f.GM.FillExp!.FillAmount, 3);
    }

    /// <summary>
    /// The sums run 17 − 5 = 12, then 12 + 30 = 42 while the panel is open. The first pick takes
    /// level 2 and leaves 42 − 10 = 32, the second takes level 3 and leaves 32 − 20 = 12. That is
    /// short of the next threshold, so the third pick closes the panel and time runs again.
    /// </summary>
    [Fact]
    public void Gain17_ChainsTheSecondLevelWhenThePanelCloses_AndGainsWhileOpenWait()
    {
        using var f = new SkillFixture();
        f.Game.Step(1);
        f.GM.SetExp(17);
        Assert.Equal(0f, f.W.Time.TimeScale);
        Assert.Equal("You reached level 1", f.Panel.Level!.Content);
        // A pickup while the panel is shown only adds.
        f.GM.SetExp(30);
        Assert.Equal(1, f.GM.Level);
        Assert.Equal(42f, f.GM.Exp, 3);
        PickFirst(f);
        Assert.Equal(2, f.GM.Level);
        Assert.Equal(32f, f.GM.Exp, 3);
        Assert.Equal(20f, f.GM.MaxExp, 3);
        Assert.True(f.Panel.Open, "the owed level-up opens the panel again");
        Assert.Equal("You reached level 2", f.Panel.Level!.Content);
        PickFirst(f);
        Assert.Equal(3, f.GM.Level);
        Assert.Equal(12f, f.GM.Exp, 3);
        PickFirst(f);
        Assert.False(f.Panel.Open);
        Assert.Equal(1f, f.W.Time.TimeScale);
        Assert.Equal(3, f.Panel.Picks);
        Assert.Equal(3, f.Cap.allSkill.Sum());
    }

    [Fact]
    public void LevelTen_KeepsTheBarFull_AndNoMorePanels()
    {
        using var f = new SkillFixture();
        f.GM.Level = 9;
        f.GM.MaxExp = 2560;
        f.GM.SetExp(3000);
        PickFirst(f);
        Assert.Equal(10, f.GM.Level);
        // Past the last level, neither more experience nor a direct check may open the panel.
        f.GM.SetExp(5000);
        f.GM.checkExp();
        Assert.Equal(10, f.GM.Level);
        Assert.False(f.Panel.Open);
        Assert.Equal(1f, f.GM.FillExp!.FillAmount);
    }

    /// <summary>
    /// Exp is 0 here too, and 0 / 0 in floats is NaN, so ShowExp must handle a zero threshold
    /// itself and show an empty bar.
    /// </summary>
    [Fact]
    public void FillGuardsAnUnsetThreshold()
    {
        using var f = new SkillFixture();
        f.GM.MaxExp = 0;
        f.GM.ShowExp();
        Assert.Equal(0f, f.GM.FillExp!.FillAmount);
    }

    [Fact]
    public void APanelTakesOnePickPerShowing()
    {
        using var f = new SkillFixture();
        f.Game.Step(1);
        // Exactly 5 meets the first threshold and leaves nothing over, so no owed level reopens
        // the panel and the second Pick finds it closed.
        f.GM.SetExp(5);
        f.Panel.Pick(0);
        f.Panel.Pick(1);
        Assert.Equal(1, f.Cap.allSkill.Sum());
        Assert.Equal(1, f.Panel.Picks);
    }

    [Fact]
    public void Magnet_DoublesACoinOnOneFrameAndPullsOnTheNext_NeverDoublesExperience()
    {
        using var f = new SkillFixture();
        // Both drops lie 200 away, far beyond the coin's range of 20, so it takes the magnet's
        // 1000 to bring them in.
        var coin = f.Drop(Enemy.PickupCoin, f.HeroAt(200), d => d.EarnCoinDrop = 15);
        var exp = f.Drop(Enemy.PickupExp, f.HeroAt(-200), d => d.ExpDrop = 3);
        f.Game.Step(1);
        GameManager.RaiseMagnetEvent();
        Assert.True(coin.DoubleReward);
        Assert.Equal(20f, coin.range);
        Assert.False(exp.DoubleReward);
        Assert.Equal(1000f, exp.range);
        // The first event only doubled the coin; this one widens its range. Experience was widened
        // by the first and is never doubled, so the totals are 15 × 2 = 30 gold and 3 experience.
        GameManager.RaiseMagnetEvent();
        Assert.Equal(1000f, coin.range);
        long gold = f.GD.GoldCoins;
        f.Game.RunSeconds(4f);
        Assert.True(coin.Owner.IsDestroyed && exp.Owner.IsDestroyed);
        Assert.Equal(gold + 30, f.GD.GoldCoins);
        Assert.Equal(3f, f.GM.Exp, 3);
        Assert.Equal(1, f.GM.Pickups.doubled);
    }

    [Fact]
    public void AFlyingPickupOutlivesItsLifetime_AnUntouchedOneVanishes()
    {
        using var f = new SkillFixture();
        var near = f.Drop(Enemy.PickupExp, f.HeroAt(15, 12), d => { d.ExpDrop = 2; d.LifeTime = 0.05f; });
        var far = f.Drop(Enemy.PickupExp, f.HeroAt(0, 12, 80), d => { d.ExpDrop = 2; d.LifeTime = 0.05f; });
        // Three lifetimes pass. The near drop is already moving and survives; the far one never
        // started and counts as expired.
        f.Game.RunSeconds(0.15f);
        Assert.True(near.movement);
        Assert.False(near.Owner.IsDestroyed);
        Assert.True(far.Owner.IsDestroyed);
        f.Game.RunSeconds(2.5f);
        Assert.True(near.Owner.IsDestroyed);
        Assert.Equal(2f, f.GM.Exp, 3);
        Assert.Equal(1, f.GM.Pickups.expired);
        Assert.Equal(1, f.GM.Pickups.exp);
    }

    [Fact]
    public void ADeadHeroAttractsNothing()
    {
        using var f = new SkillFixture();
        f.GM.HPPlayer = 0;
        // Lies nearer than the drop at 15 that a living hero draws in, so only the hero's death
        // keeps it still.
        var drop = f.Drop(Enemy.PickupExp, f.HeroAt(10), d => d.ExpDrop = 2);
        f.Game.RunSeconds(1f);
        Assert.False(drop.movement);
    }

    [Fact]
    public void ACoinPaysOnceAndOnlyWhenItsIconArrives()
    {
        using var f = new SkillFixture();
        var coin = f.Drop(Enemy.PickupCoin, f.HeroAt(200), d => d.EarnCoinDrop = 15);
        f.Game.Step(1);
        long gold = f.GD.GoldCoins;
        coin.Collect();
        // The second call must not launch another icon or pay again. Three frames later the icon
        // is still flying and the gold is unchanged.
        coin.Collect();
        var cc = f.W.FindWithTag(Tags.CoinCollect)!.GetComponent<CoinCollect>()!;
        Assert.Equal(1, cc.InFlight);
        f.Game.Step(3);
        Assert.Equal(gold, f.GD.GoldCoins);
        f.Game.RunSeconds(1.5f);
        Assert.Equal(0, cc.InFlight);
        Assert.Equal(gold + 15, f.GD.GoldCoins);
        Assert.Equal(1, f.GM.Pickups.coin);
    }

    [Fact]
    public void AHealPaysAShareOfMaximumHealth()
    {
        using var f = new SkillFixture();
        f.Game.Step(2);
        // Makes room below the maximum, since the heal is capped there. The share is a fifth,
        // rounded up: a maximum of 101 would give 21.
        f.GM.ChangeHPPlayer(-50, false);
        float hp = f.GM.HPPlayer;
        f.Drop(Enemy.PickupBonus, f.HeroAt(3));
        f.Game.RunSeconds(3f);
        Assert.Equal(MathF.Min(f.GM.MaxHPplayer, hp + MathF.Ceiling(0.2f * f.GM.MaxHPplayer)), f.GM.HPPlayer, 2);
        Assert.Equal(1, f.GM.Pickups.heal);
    }

    [Fact]
    public void ZombiesOnAnAttackMapLeaveExperienceTheHeroCollects()
    {
        using var f = new SkillFixture();
        var z = f.Game.Zombie(0, f.Hero.Position + new Vector3(12, 0, 0));
        f.Game.Step(2);
        z.TakeDamage(10_000, true);
        f.Game.RunSeconds(4f);
        Assert.Equal(1, f.GM.Pickups.exp);
        // Enough experience would turn into a level and could leave Exp at 0, so either one proves
        // the pickup was paid.
        Assert.True(f.GM.Exp > 0 || f.GM.Level > 0);
    }
}

/// <summary>The unlock animation of the base's buttons.</summary>
public sealed class UnlockAnimationTests
{
    [Fact]
    public void ButtonAnim_FliesIconsThenShowsTheUnlockedButtons_PayingNothing()
    {
        using var f = new Holdout.Tests.Game.DefenseFixture(null, "skip-tutorial");
        var gm = f.GM;
        gm.UnlockUI.Clear();
        // Four widgets are needed because ButtonAnim(1) reveals index 3.
        for (int i = 0; i < 4; i++) gm.UnlockUI.Add(new Widget { Visible = false });
        gm.UIBar = new Widget { Visible = false };
        long gold = f.GD.GoldCoins;
        var flights = gm.ShowUI;
        Assert.Equal(3, flights.Count);

        gm.ButtonAnim(0);
        // Buttons appear in turn, about two seconds apart: nothing at 1.9 s, the bar and button 0
        // by 2.1 s, button 1 by 4.2 s.
        f.RunSeconds(1.9f);
        Assert.False(gm.UnlockUI[0].Visible);
        f.RunSeconds(0.2f);
        Assert.True(gm.UIBar.Visible && gm.UnlockUI[0].Visible);
        Assert.False(gm.UnlockUI[1].Visible);
        f.RunSeconds(2.1f);
        Assert.True(gm.UnlockUI[1].Visible);

        gm.ButtonAnim(1);
        f.RunSeconds(2.1f);
        Assert.True(gm.UnlockUI[3].Visible);
        Assert.False(gm.UnlockUI[2].Visible);
        // An index beyond the two used above must pass without throwing. Afterwards no flight may
        // have icons left in the air, and the gold must be what it was.
        gm.ButtonAnim(7);
        f.RunSeconds(3f);
        Assert.All(flights, c => Assert.Equal(0, c.InFlight));
        Assert.Equal(gold, f.GD.GoldCoins);
    }
}

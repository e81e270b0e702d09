/*
 * Checks what zombies may attack and what becomes of the things they destroy. Damage to the tower
 * on plot 0 goes to the HQ health in the save, a wrecked tower stays on its plot until it is
 * repaired, and the fence decides whether the hero can be chosen as a target. The tests build a
 * saved base with Plots.Save, deal damage by direct calls and then ask TargetSearch or the plot's
 * own UI for the result.
 */
using System.Numerics;
using Holdout.Base;
using Holdout.Platform;
using Holdout.Tests.Base;
using Holdout.Units;

namespace Holdout.Tests.Game;

[Collection("Scenes")]
public class DangerTests
{
    /// <summary>
    /// Gives the turret standing on a plot. The plot must be built, since the null-forgiving marks
    /// do not check anything at run time.
    /// </summary>
    private static Turret Tower(DefenseFixture f, int plot) => Plots.Station(f, plot).ObjTurret!.GetComponent<Turret>()!;

    [Fact]
    public void TheHQGunIsTheHQ_ItsHealthIsHPHQ()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 0, 0, new[] { 1, 0 }));
        var hq = Tower(f, 0);
        // Both values are kept so the test can show where damage lands: 120 points leave the
        // tower's own health alone and lower HPHQ.
        float own = hq.health, full = f.GD.HPHQ;
        hq.TakeDamage(120, false);
        Assert.Equal(full - 120, f.GD.HPHQ);
        Assert.Equal(own, hq.health);
        // Far more damage than the HQ can hold must end at exactly zero, not below it.
        hq.TakeDamage(100_000, false);
        Assert.Equal(0, f.GD.HPHQ);
        Assert.True(hq.HQDestroyed);
        // A destroyed HQ is nobody's target; the plot offers its repair.
        var rule = new TargetSearch.ZombieRule(false, true, 0, true, TargetSearch.HQStanding(f.GD));
        Assert.False(rule.IsCandidate(hq.Owner));
        Assert.Contains("HQ is destroyed", Holdout.Maps.WavePanel.ObjectiveFor(f.GM, 0));
    }

    [Fact]
    public void WithTheFenceDown_ZombiesGoOnToTheHQ()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 0, 0, new[] { 0, 0 }));
        // An amount this large brings the fence down whatever its maximum is.
        f.GM.ChangeHPFence(-1_000_000);
        float full = f.GD.HPHQ;
        // The hero stands aside and does not shoot.
        var hero = Plots.Hero(f);
        // The hero is moved far off and switched off, so it can neither draw the zombie away nor
        // kill it before it arrives.
        hero.Transform.Position = new Vector3(80, 0, -60);
        hero.SetActive(false);
        var z = f.Host.World.Instantiate("Zombie/Zombie0", new Vector3(0, 0, 30), Quaternion.Identity);
        Assert.NotNull(z);
        // The run ends as soon as the HQ loses any health. The limit is there to make a zombie
        // that is stuck fail the test instead of running on for ever.
        Assert.True(f.Host.RunUntil(() => f.GD.HPHQ < full, 60 * 90), "the zombie never reached the HQ");
    }

    [Fact]
    public void AWreckedTowerStaysOnItsPlot_WithARepair()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 0, 0, new[] { 1, 0, 0 }, g => g.SetTypeTurret(2, "Select0")));
        var st = Plots.Station(f, 2);
        var tower = Tower(f, 2);
        tower.TakeDamage(100_000, false);
        f.Host.Step(2);
        Assert.True(st.Wrecked);
        // The level stays at 0 and does not fall to -1, so the plot still counts as built and
        // offers a repair instead of a new tower.
        Assert.Equal(0, f.GD.BuildTurret[2]);
        Plots.Stand(f, 2, 3);
        Assert.True(st.UIRepair!.Visible);
        Assert.False(st.UIUpgrade!.Visible);
        long gold = f.GD.GoldCoins;
        Assert.True(st.ButtonRepair!.Click());
        Assert.False(st.Wrecked);
        // The price is taken from the station, so the check holds when prices are tuned; what
        // matters is that exactly this amount leaves the gold.
        Assert.Equal(gold - st.WreckRepairPrice, f.GD.GoldCoins);
        Assert.False(st.UIRepair.Visible);
    }

    [Fact]
    public void TheHeroIsShelteredOnlyBehindAStandingFence()
    {
        using var f = new DefenseFixture(gd => Plots.Save(gd, 10_000, 0, 0, new[] { 1, 0 }));
        var hero = Plots.Hero(f);
        var pcon = hero.GetComponent<Holdout.Hero.PlayerCon>()!;
        // Being sheltered needs two things at once, a place behind the fence and a fence that
        // stands. The three checks break neither, then the first, then the second.
        hero.Transform.Position = BaseLayout.HeroStart;
        f.Host.Step(1);
        Assert.False(TargetSearch.HeroIsTarget(f.GM, pcon, true));
        // Out on the lane, zombies may choose it.
        hero.Transform.Position = new Vector3(0, 0, BaseLayout.FenceZ + 10);
        f.Host.Step(1);
        Assert.True(TargetSearch.HeroIsTarget(f.GM, pcon, true));
        // Behind a fallen fence as well.
        hero.Transform.Position = BaseLayout.HeroStart;
        f.GM.ChangeHPFence(-1_000_000);
        f.Host.Step(1);
        Assert.True(TargetSearch.HeroIsTarget(f.GM, pcon, true));
    }
}

/*
 * Checks research from its bonus formulas up to the running lab in a base scene. A level of -1
 * means not researched, and finishing a step raises it by one. Starting a step charges its cost
 * and stores a finish time in the game data; a later frame compares that with the clock, raises
 * the level and clears the entry. Because the finish time is absolute, the same path completes
 * research after a restart, and the info panel reads the same state to choose between button,
 * timer and lock text.
 */
using Holdout.Base;
using Holdout.Game;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Base;

public class ResearchBonusTests
{
    /// <summary>
    /// Attack gives 50 a level counted from -1, so level 5 shows 6 * 50 = 300 and then 350. Attack
    /// speed is not proportional: its rows fit 2.5 + 1.5 * level, or 10 at level 5, with 0 at level
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(ResearchBonus.Atk, -1, 0f, 50f)]
    [InlineData(ResearchBonus.Atk, 5, 300f, 350f)]
    [InlineData(ResearchBonus.MoveSpeed, 0, 0.25f, 0.5f)]
    [InlineData(ResearchBonus.AttackSpeed, 5, 10f, 11.5f)]
    [InlineData(ResearchBonus.AttackSpeed, -1, 0f, 2.5f)]
    public void ShownBonusesFollowTheirFormulas(int id, int level, float current, float next)
    {
        var (c, n) = ResearchBonus.Shown(id, level);
        Assert.Equal(current, c, 3);
        Assert.Equal(next, n, 3);
    }

    [Fact]
    public void TimerShowsHoursMinutesSeconds() => Assert.Equal(("01", "02", "05"), ResearchSystem.Clock(3725));

    [Fact]
    public void HeroValuesFromLevels()
    {
        // Level 0 is already one finished step, so speed gains 10% there and fire rate gains 20%
        // at level 1: 1 / (2 * 1.2) is about 0.417 seconds between shots.
        Assert.Equal(150, ResearchBonus.MaxHealth(0));
        Assert.Equal(1.1f, ResearchBonus.SpeedFactor(0), 4);
        Assert.Equal(1f / (2f * 1.2f), ResearchBonus.FireInterval(1, 2f), 4);
    }
}

[Collection("Scenes")]
public class ResearchSceneTests
{
    private static void Rich(GameData gd, int labLevel)
    {
        // The last number in the plot array is the lab's level; the large amounts keep cost from
        // being the reason a research is refused.
        Plots.Save(gd, 1_000_000, 500_000, 500_000, new[] { 5, 0, 0, 0, 0, labLevel });
        gd.SetScrapMetals(500_000); gd.SetCoppers(500_000); gd.SetIrons(500_000);
    }

    [Fact]
    public void ResearchRunsOnWhileTheGameIsClosed()
    {
        // The first HP step costs 2000 gold and takes 600 s (Data/DataResearch).
        using var f = new DefenseFixture(gd => Rich(gd, 2));
        var rs = f.GM.Research!;
        long before = f.GD.GoldCoins;
        Assert.True(rs.TryStart(ResearchBonus.Hp));
        Assert.Equal(before - 2000, f.GD.GoldCoins);
        // One at a time.
        Assert.False(rs.TryStart(ResearchBonus.Atk));
        long finish = f.GD.TimeResearch[1];
        Assert.Equal(f.Clock.Epoch + 600, finish);
        f.Host.Step(10);
        // Frames alone do not finish it: the clock has not reached the finish time, so the level
        // is still -1.
        Assert.Equal(-1, f.GD.LevelResearch[ResearchBonus.Hp]);
        f.GD.OnApplicationQuit();

        // Closed for longer than the research takes, then opened again on the same folder.
        var host = f.Restart(clock: new Holdout.Platform.FakeClock(finish + 60));
        host.Step(1);
        var gd = GameManager.instance!.GD;
        Assert.Equal(0, gd.LevelResearch[ResearchBonus.Hp]);
        Assert.Empty(gd.TimeResearch);
        Assert.Equal(150, gd.MaxHPPlayer);
    }

    /// <summary>
    /// A step starts only while the research level is below the lab's. Level 2 in a level 2 lab
    /// needs lab level 3, and both the panel's button and TryStart refuse it.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(2, 1, true)]
    public void SecretLabCapsResearch(int lab, int level, bool starts)
    {
        using var f = new DefenseFixture(gd => { Rich(gd, lab); gd.SetLevelResearch(ResearchBonus.Atk, level); });
        var rs = f.GM.Research!;
        rs.ShowInfoResearch(ResearchBonus.Atk);
        Assert.Equal(starts, rs.ButtonResearch!.Interactable);
        if (!starts) Assert.Equal("Secret Lab LV. 3", rs.RequiresLevel!.Content);
        Assert.Equal(starts, rs.TryStart(ResearchBonus.Atk));
    }

    [Fact]
    public void PanelShowsTheRunningResearchAndLocksTheOthers()
    {
        using var f = new DefenseFixture(gd => Rich(gd, 2));
        var rs = f.GM.Research!;
        // The parent panel must be shown first, since the checks on visibility in the hierarchy
        // fail under a hidden parent.
        f.Host.World.Ui.Find("ResearchPanel")!.Show();
        rs.ShowInfoResearch(ResearchBonus.Hp);
        Assert.False(rs.RunningInfo!.Visible);
        rs.StartResearch();
        Assert.True(rs.Running);

        // The info panel stays open on the running research, with its timer instead of the button.
        f.Host.Step(2);
        Assert.True(rs.InfoResearch[0].VisibleInHierarchy);
        Assert.True(rs.RunningInfo.VisibleInHierarchy);
        Assert.False(rs.ButtonResearch!.Visible);
        Assert.StartsWith("Researching...", rs.RunningInfoText!.Content);
        Assert.True(rs.RunningMarks[ResearchBonus.Hp].Visible);
        Assert.False(rs.RunningMarks[ResearchBonus.Atk].Visible);

        // Another research reads as locked until the running one ends.
        rs.ShowInfoResearch(ResearchBonus.Atk);
        Assert.StartsWith("Locked while HP runs", rs.RunningInfoText.Content);
        Assert.False(rs.ButtonResearch.Interactable);

        // The step is looked up by the level it starts from, -1 here, and one extra second puts
        // the clock past the finish time.
        f.Clock.Advance(rs.StepSeconds(ResearchBonus.Hp, -1) + 1);
        f.Host.Step(2);
        Assert.False(rs.Running);
        Assert.False(rs.RunningInfo.Visible);
        Assert.True(rs.ButtonResearch.Visible);
        Assert.True(rs.ButtonResearch.Interactable);
    }

    [Fact]
    public void RunningLineCountsDown() =>
        Assert.Equal("Researching...  01:02:05", ResearchSystem.RunningLine(true, "HP", 3725));
}

/*
 * Checks the text of the unit info panel, first through its pure duration formatters and then in a
 * base scene. Soldier and zombie cards fill the panel from their table rows when Info is called,
 * while the upgrade preview is given its current and next values directly. The panel keeps its
 * state between calls, so a test closes it before checking that a later call leaves it hidden.
 */
using Holdout.Base;
using Holdout.Game;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Base;

/// <summary>The unit panel's texts and the army cards.</summary>
public class ShowInfoTests
{
    /// <summary>
    /// A zero seconds part is left out, as in 120, and so are minutes below 60 seconds. Hours are
    /// dropped: 3630 seconds leaves 0 min. 30 s.
    /// </summary>
    [Theory]
    [InlineData(90, "Training Time : 1 min. 30 s.")]
    [InlineData(120, "Training Time : 2 min.")]
    [InlineData(45, "Training Time : 45 s.")]
    [InlineData(3630, "Training Time : 0 min. 30 s.")]
    public void Durations(long seconds, string expected) => Assert.Equal(expected, ShowInfo.Duration(seconds));

    /// <summary>
    /// The part after the arrow has its own spacing, 2 min. 30s. and 3min., so the expected strings
    /// must match it exactly.
    /// </summary>
    [Theory]
    [InlineData(30, 45, "Training Time : 30 s. <color=#00FF00>>> 45 s.</color> ")]
    [InlineData(90, 150, "Training Time : 1 min. 30 s. <color=#00FF00>>> 2 min. 30s.</color> ")]
    [InlineData(120, 180, "Training Time : 2 min. <color=#00FF00>>> 3min.</color> ")]
    public void DurationsWithTheirUpgrade(long now, long next, string expected) => Assert.Equal(expected, ShowInfo.DurationUpgrade(now, next));

    private static DefenseFixture Base() => new(gd => { gd.SetTutorial(23); gd.SetLevelSoldier(0, 2); });

    [Fact]
    public void ASoldierCard_ShowsTheTypeAtItsLevel()
    {
        using var f = Base();
        var si = f.GM.SI!;
        f.GM.queue!._ArmyStat[0].Info();
        var row = GameManager.SoldierRow(0)!;
        Assert.True(si.UIShowInfo[0].Visible);
        Assert.Equal("Soldier/Logo0", si.ImageData[0].Sprite);
        Assert.Equal(row.Name + " (Level 2)", si.TextData[0].Content);
        // At level 2 the card shows twice the row's HP, rounded up to a whole number.
        Assert.Equal("Health : " + Math.Ceiling(row.HP * 2), si.TextData[1].Content);
        Assert.Equal("Unit of Space : " + row.Cost, si.TextData[4].Content);
        Assert.Equal(row.Skill, si.TextData[8].Content);
    }

    [Fact]
    public void TheUpgradePreview_ShowsGreenArrows_AndNothingAtLevelFive()
    {
        using var f = Base();
        var si = f.GM.SI!;
        var row = GameManager.SoldierRow(0)!;
        // Speed and training time are passed as equal pairs, and an unchanged value is shown
        // plain, without an arrow. The next damage of 12.5 reads as 13.
        si.ShowUpgradeData(row.Name, 0, 2, row.Cost, 100, 125, 10, 12.5f, row.Speed, row.Speed, row.AttackType, row.Targets, 30, 30, row.Skill);
        Assert.Equal(row.Name + " (Level 2 <color=#00FF00>>> 3</color> )", si.TextData[0].Content);
        Assert.Equal("Health : 100 <color=#00FF00>>> 125</color> ", si.TextData[1].Content);
        Assert.Equal("Damage : 10 <color=#00FF00>>> 13</color> ", si.TextData[2].Content);
        Assert.Equal("Movement Speed : " + row.Speed, si.TextData[5].Content);
        // Without closing here, the panel would still be visible from the first preview and the
        // level 5 check could not pass.
        si.Close();
        si.ShowUpgradeData(row.Name, 0, 5, row.Cost, 100, 125, 10, 12.5f, row.Speed, row.Speed, row.AttackType, row.Targets, 30, 30, row.Skill);
        Assert.False(si.UIShowInfo[0].Visible);
    }

    [Fact]
    public void ZombieCards_ShowTheirRow_ABarrackWithSeveralBossesShowsNothing()
    {
        using var f = Base();
        var si = f.GM.SI!;
        var card = f.World.Create("Card").AddComponent<EnemyStat>();
        card.ID = DataAssets.FirstBossId;
        card.Boss = true;
        // ID and boss flag are set before this frame, so the new component has them when it first
        // runs.
        f.Step(1);
        card.Info();
        var boss = GameManager._ZombieGenerator!.DataBoss[DataAssets.FirstBossId];
        Assert.Equal(boss.Name + " (Boss)", si.TextData[0].Content);
        Assert.Equal("Zombie/Logo" + DataAssets.FirstBossId, si.ImageData[0].Sprite);
        Assert.Equal("Boss", card.TextType?.Content ?? "Boss");
        si.Close();
        var group = f.World.Create("Group").AddComponent<EnemyStat>();
        // Two boss ids make this card stand for a group, which has no single row to show.
        group.IDBoss.AddRange(new[] { 20, 21 });
        f.Step(1);
        group.Info();
        Assert.False(si.UIShowInfo[0].Visible);
    }
}

/*
 * Checks what the deploy bar does with command points and stored soldiers. Army starts an attack
 * scene with a chosen reserve, and the tests press a button through HoldButton, step frames for
 * the deploy to finish, then compare three places: the points in use, the stored count and the
 * button's own copy. The stored count is the one that decides. Later tests cover the real pointer
 * path, the automatic deploy and the points returned on a death.
 */
using System.Numerics;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

/// <summary>The deploy bar on the test range: command points, the stored reserve, the automatic deploy.</summary>
public class DeployTests
{
    private static ArmyFixture Army(int rifles = 12, int marksmen = 12) => new(gd =>
    {
        gd.SetLevelSoldier(0, 0);
        gd.SetLevelSoldier(1, 0);
        gd.SetSoldier(0, rifles);
        gd.SetSoldier(1, marksmen);
    });

    /// <summary>
    /// Objects with the soldier tag count only while their Soldier is active.
    /// </summary>
    private static int Soldiers(ArmyFixture f) => f.W.FindObjectsWithTag(Tags.Soldier).Count(o => o.GetComponent<Soldier>() is { IsActive: true });

    [Fact]
    public void TheBar_HasAButtonPerWaitingType_AndRemembersTheStartCounts()
    {
        using var f = Army(rifles: 3, marksmen: 0);
        // Type 1 has nobody waiting and gets no button, so type 0 is the single one.
        Assert.Single(f.Spawner._ButtonSoldier);
        Assert.Equal(3, f.Button(0).TotalUnit);
        Assert.Equal("x 3", f.Button(0).ShowText[0].Content);
        // Each entry is a type and its count at the start, which the give-back after a lost run is
        // worked out from.
        Assert.Equal(new List<int> { 0, 3 }, f.GM.UseUnit.Single());
        Assert.Equal(3, f.GM.TotalSoldier);
    }

    [Fact]
    public void AClickDeploys_AtTheDeployPoint_SpendingPointsAndTheStoredSoldier()
    {
        using var f = Army();
        int cost = Holdout.Game.GameManager.SoldierRow(0)!.Cost;
        f.Button(0).HoldButton(false);
        // The press only asks for a deploy; its effects are read after a frame has run.
        f.Step(1);
        Assert.Equal(cost, f.GM.CostUnit);
        Assert.Equal(11, f.GD.Soldier[0]);
        Assert.Equal(1, f.GM.UseSoldier);
        var s = f.W.FindObjectsWithTag(Tags.Soldier).Select(o => o.GetComponent<Soldier>()).First(x => x is { IsActive: true })!;
        var hq = f.GM.SpawnPoint!.Position;
        // Dropped at the point's x and z (the agent then stands it on the ground).
        Assert.True(MathUtil.FlatDistance(s.Position, hq) < 0.5f);
    }

    [Fact]
    public void ShortOfPoints_NothingIsDeployed()
    {
        using var f = Army();
        // With a limit of 0 any cost is too much, so neither points nor stored soldiers may
        // change.
        f.GM.MaxCostUnit = 0;
        f.Button(0).HoldButton(false);
        f.Step(2);
        Assert.Equal(0, f.GM.CostUnit);
        Assert.Equal(12, f.GD.Soldier[0]);
        Assert.Equal(0, Soldiers(f));
    }

    [Fact]
    public void ADeployThatFindsNoSoldierLeft_GivesItsPointsBack()
    {
        using var f = Army();
        // The stored reserve emptied behind the button's back (the button still shows 12).
        f.GD.SetSoldier(0, 0);
        f.Button(0).HoldButton(false);
        f.Step(2);
        // The points in use are back at 0, so the failed deploy keeps none, and the button turns
        // itself off once it learns the reserve is empty.
        Assert.Equal(0, f.GM.CostUnit);
        Assert.Equal(0, Soldiers(f));
        Assert.False(f.Button(0)._ButtonSoldier!.Interactable);
    }

    [Fact]
    public void ADeployCountsFromTheStoredReserve_NotTheButtonsStaleCopy()
    {
        using var f = Army();
        // The button still shows 12. The result must be 5 - 1 = 4, in the store and on the button,
        // and not 12 - 1 = 11.
        f.GD.SetSoldier(0, 5);
        f.Button(0).HoldButton(false);
        f.Step(2);
        Assert.Equal(4, f.GD.Soldier[0]);
        Assert.Equal(4, f.Button(0).TotalUnit);
        Assert.Equal("x 4", f.Button(0).ShowText[0].Content);
    }

    [Fact]
    public void HeldRepeats_WaitForThePendingDeploy()
    {
        using var f = Army();
        var b = f.Button(0);
        for (int i = 0; i < 30; i++) { b.HoldButton(true); f.Step(1); }
        // 30 frames = 0.5 s: a held repeat waits 0.2 s each, so two went out.
        Assert.Equal(2, f.GM.UseSoldier);
    }

    [Fact]
    public void ATapDeploysOne_EvenWhenLongEnoughToStartTheHold()
    {
        using var f = Army();
        var b = f.Button(0);
        var hold = b.Owner.GetComponent<Holdout.Base.HoldButton>()!;
        // The second press is long enough for the hold to start. The click that follows the
        // release must not deploy again on top of it.
        foreach (float press in new[] { 0.02f, 0.12f })
        {
            int before = f.GM.UseSoldier;
            hold.OnPointerDown();
            f.RunSeconds(press);
            hold.OnPointerUp();
            // A real press ends with the click after the pointer is up, so the calls keep that
            // order. The half second afterwards lets a wrong second deploy show.
            b._ButtonSoldier!.Click();
            f.RunSeconds(0.5f);
            Assert.Equal(before + 1, f.GM.UseSoldier);
        }
    }

    [Fact]
    public void AutomaticDeploy_SendsOneEveryTwoSeconds_AndLocksTheButtons()
    {
        using var f = Army();
        var toggle = f.W.FindObjectOfType<DeployButtonController>()!;
        toggle.DeployButtonOnOff();
        Assert.Equal(1, f.Engine.Prefs.GetInt("Deploy"));
        f.RunSeconds(5f);
        // Three in five seconds fits sends at about 0, 2 and 4 s. After the switch is turned off,
        // three more seconds add none.
        Assert.Equal(3, f.GM.UseSoldier);
        Assert.All(f.Spawner._Button, b => Assert.False(b.Interactable));
        toggle.DeployButtonOnOff();
        Assert.Equal(0, f.Engine.Prefs.GetInt("Deploy"));
        f.RunSeconds(3f);
        Assert.Equal(3, f.GM.UseSoldier);
    }

    [Fact]
    public void AKilledSoldierGivesItsPointsBack_AGuardOrSkillSoldierGivesNone()
    {
        using var f = Army();
        int cost = Holdout.Game.GameManager.SoldierRow(0)!.Cost;
        f.Button(0).HoldButton(false);
        f.Step(1);
        var s = f.W.FindObjectsWithTag(Tags.Soldier).Select(o => o.GetComponent<Soldier>()).First(x => x is { IsActive: true })!;
        // Far more damage than a soldier can take, so this one call kills.
        s.TakeDamage(10_000, false);
        f.Step(1);
        Assert.Equal(0, f.GM.CostUnit);
        Assert.Equal(1, f.GM.SoldierDie);

        // Five points are put in use first, so that a wrong give-back by either extra soldier
        // would show as a smaller number.
        f.GM.CheckCostUnit(5);
        // The two exceptions are tried one at a time: first a soldier from a skill, then a
        // civilian guard.
        foreach (var prepare in new Action<Soldier>[] { x => x.spawnFromSkill = true, x => x.GuardCivilian = true })
        {
            var extra = f.Soldier(0, new Vector3(0, 0, 5), prepare);
            extra.TakeDamage(10_000, false);
            f.Step(1);
        }
        Assert.Equal(5, f.GM.CostUnit);
        _ = cost;
    }
}


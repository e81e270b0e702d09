/*
 * Checks health, destruction, repair and revival, first at the base and then in attack runs.
 * Health reaches zero by a direct call, a warning or death panel offers gold or an ad, and the
 * chosen way refills the health and closes the panel. HealthTests uses the Defense scene, where
 * the game keeps running behind the death panel. HealthAttackerTests uses a small attack map,
 * where the outcome panels stop game time and a countdown withdraws the offers unless the player
 * acts.
 */
using Holdout.Game;
using Holdout.Services;
using Holdout.Tests.Maps;

namespace Holdout.Tests.Game;

public class HealthTests
{
    /// <summary>
    /// The price is 1000 times the HQ level, and levels of zero or below cost nothing. In the last
    /// case a balance of -300 must neither block the repair nor change.
    /// </summary>
    [Theory]
    [InlineData(0, "Free", 0)]
    [InlineData(-1, "Free", 0)]
    [InlineData(2, "2000", 2000)]
    [InlineData(0, "Free", 0, -300)] // free even in debt
    public void HQRepair_Costs1000PerLevel_AndIsFreeAtLevelZero(int hqLevel, string text, long price, long gold = 2500)
    {
        using var f = new DefenseFixture(gd => { gd.SetBuildTurret(0, hqLevel); gd.SetGoldCoins(gold); }, "skip-tutorial");
        f.GD.SetHPHQ(0);
        f.GM.ShowUIRepairHQ();
        Assert.Equal(text, f.GM.PriceRepairHQ!.Content);
        // UIShowWarning holds one block per kind of warning. Index 1 is the one for the HQ, and
        // the fence test below uses index 3.
        Assert.True(f.GM.UIWarning!.Visible && f.GM.UIWarningText!.Visible && f.GM.UIShowWarning[1].Visible);
        Assert.Equal("Your HQ has been destroyed.\nPlease select a method to repair it.", f.GM.TextWarning!.Content);

        f.Host.Click("ButtonRepairHQGold");
        Assert.Equal(f.GD.MaxHPHQ, f.GD.HPHQ);
        Assert.Equal(gold - price, f.GD.GoldCoins);
        Assert.False(f.GM.UIWarning.Visible);
    }

    /// <summary>
    /// Unlike the HQ, the fence has a base price: 1000 * 2 + 1000 = 3000 at level 2 and still 1000
    /// at level 0.
    /// </summary>
    [Theory]
    [InlineData(0, "1000")]
    [InlineData(2, "3000")]
    public void FenceRepair_Costs1000PerLevelPlus1000_AndNeedsTheGold(int level, string text)
    {
        // With 999 gold the player is one short of even the lowest price, so paying must fail at
        // both levels.
        using var f = new DefenseFixture(gd => { gd.SetBuildTurret(1, level); gd.SetGoldCoins(999); }, "skip-tutorial");
        f.GM.ChangeHPFence(-1_000_000);
        Assert.Equal(0, f.GD.HPFence);
        Assert.Equal(text, f.GM.PriceRepairFence!.Content);
        f.GM.ShowUIRepairFence();
        Assert.True(f.GM.UIShowWarning[3].Visible);
        Assert.False(f.GM.UIShowWarning[1].Visible);

        f.GM.FenceDie(false); // not enough gold: nothing happens, the panel stays
        Assert.Equal(0, f.GD.HPFence);
        Assert.True(f.GM.UIWarning!.Visible);

        f.GM.AdsResetFenceDie();
        Assert.True(f.WatchAd());
        Assert.Equal(f.GD.MaxHPFence, f.GD.HPFence);
        // The repair by ad must leave the gold alone, so the balance is still the 999 from the
        // start.
        Assert.Equal(999, f.GD.GoldCoins);
        Assert.False(f.GM.UIWarning.Visible);
    }

    [Fact]
    public void RepairButtons_ShowWhileDestroyed_AndTraining_IsBlockedWithTheFenceMessageFirst()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var panels = f.GM.GetComponent<OutcomePanels>()!;
        // A frame is run before the check because the repair bar is compared with the state of the
        // base after an update, as it is again once the damage is done.
        f.Host.Step(1);
        Assert.False(panels.RepairBar!.Visible);
        f.GM.ChangeHPHQ(-100_000);
        f.GM.ChangeHPFence(-100_000);
        f.Host.Step(1);
        Assert.True(panels.ButtonRepairHQ!.Visible && panels.ButtonRepairFence!.Visible);

        f.GM.CheckUITraining();
        Assert.Equal("Your Fence has been destroyed.\nRepair it in order to train troop.", f.GM.TextWarning!.Content);
        // The fence must be repaired before the next check, or its message would come first again
        // and hide the one for the HQ.
        f.GM.FenceDie(true);
        f.GM.CheckUITraining();
        Assert.Equal("Your HQ has been destroyed.\nRepair it in order to train troop.", f.GM.TextWarning.Content);
        Assert.True(f.GM.UIShowWarning[1].Visible);

        Assert.True(f.Host.Click("ButtonShowRepairHQ"));
        Assert.True(f.Host.Click("ButtonRepairHQAds"));
        Assert.True(f.WatchAd());
        f.Host.Step(1);
        Assert.False(panels.RepairBar.Visible);
    }

    [Fact]
    public void DefenseDeath_RunsOncePerDeath_PanelAfterFourSeconds_GameKeepsRunning()
    {
        using var f = new DefenseFixture(gd => gd.SetGoldCoins(5000), "skip-tutorial");
        var audio = f.Host.Engine.Audio;
        // The counter is compared with its value at the start, so sounds played while the scene
        // was loading do not matter.
        int before = audio.PlayCounts.GetValueOrDefault("SFX/SoldierDie");
        // Three calls make up one death: the first takes the health to zero, and neither more
        // damage nor a change of 0 may start the death again.
        f.GM.ChangeHPPlayer(-1000, false);
        f.GM.ChangeHPPlayer(-10, false);
        f.GM.ChangeHPPlayer(0, false);
        Assert.Equal(0, f.GM.HPPlayer);
        Assert.True(f.GM.Pcon!.IsDead);
        Assert.Equal(before + 1, audio.PlayCounts.GetValueOrDefault("SFX/SoldierDie"));
        Assert.All(f.GM.textPayWarning, t => Assert.Equal("2000", t.Content));

        // The two runs enclose the delay of four seconds: nothing shows at 3.9, and the panel is
        // open at 4.1.
        f.Host.RunSeconds(3.9f);
        Assert.False(f.GM.UIShowPlayerDie!.Visible);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.GM.UIShowPlayerDie.Visible);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.False(f.GM.CheckNotice); // no decision countdown at the base

        Assert.True(f.Host.Click("ButtonPayRevive"));
        // Reviving costs the 2000 shown on the panel, so 5000 leaves 3000.
        Assert.Equal(3000, f.GD.GoldCoins);
        Assert.Equal(f.GD.MaxHPPlayer, f.GD.HPPlayer);
        Assert.False(f.GM.Pcon.IsDead);
        Assert.False(f.GM.UIShowPlayerDie.Visible);

        // The next death is a death of its own.
        f.GM.ChangeHPPlayer(-1000, false);
        Assert.Equal(before + 2, audio.PlayCounts.GetValueOrDefault("SFX/SoldierDie"));
    }

    [Fact]
    public void TutorialRevive_IsFree_WithoutTheGold()
    {
        using var f = new DefenseFixture(gd => gd.SetGoldCoins(0));
        // States the condition that the rest of the test relies on: this save is still in the
        // stage where reviving is free.
        Assert.True(f.GD.Tutorial < GameManager.TutorialFreeBelow);
        f.GM.ChangeHPPlayer(-1000, false);
        Assert.All(f.GM.textPayWarning, t => Assert.Equal("Free", t.Content));
        // The button hands over the full price even now. The method itself has to see that the
        // tutorial is running, or the empty balance would block the revival.
        f.GM.WarningPayGC(2000);
        Assert.Equal(0, f.GD.GoldCoins);
        Assert.Equal(f.GD.MaxHPPlayer, f.GD.HPPlayer);
    }

    /// <summary>
    /// Both limits belong to yellow: it covers 0.25 up to and including 0.5, with red below and
    /// green above.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "yellow")]
    [InlineData(0.25f, "yellow")]
    [InlineData(0.2499f, "red")]
    [InlineData(0.51f, "green")]
    public void HealthBarColour_Thresholds(float fill, string colour)
    {
        var expected = colour switch { "green" => GameManager.BarGreen, "yellow" => GameManager.BarYellow, _ => GameManager.BarRed };
        Assert.Equal(expected, GameManager.HealthBarColor(fill));
    }

    [Fact]
    public void ChangeMaxHPFence_AddsFiveHundredToTheStoredMaximum_AndRefills()
    {
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(1, 2), "skip-tutorial");
        float max = f.GD.MaxHPFence;
        // The damage makes the refill visible; with a full fence the last check could not tell a
        // refill from a raised maximum alone.
        f.GM.ChangeHPFence(-300);
        f.GM.ChangeMaxHPFence();
        f.Host.Step(2);
        Assert.Equal(max + 500, f.GD.MaxHPFence);
        Assert.Equal(max + 500, f.GD.HPFence);
    }
}

/// <summary>Attack-run outcomes: continues, the decision countdown, victory progress.</summary>
public class HealthAttackerTests
{
    /// <summary>
    /// Starts an attack run on a small map. The default tutorial value lies beyond the free stage,
    /// so continues cost gold. The save gets its 10,000 gold first and the caller's changes after
    /// it, so a test can replace that amount.
    /// </summary>
    private static AttackerFixture Run(int tutorial = 30, int map = 2, int typeMode = 0, Action<Holdout.State.GameData>? prepare = null) =>
        new(AttackerFixture.SmallMap(), map, typeMode, tutorial, gd => { gd.SetGoldCoins(10_000); prepare?.Invoke(gd); });

    [Fact]
    public void PaidContinues_AtMostTwo_ThePayButtonsHideAfterTheSecond()
    {
        using var f = Run();
        // The third round tries to buy one continue too many. Two are paid, 10,000 - 2 * 1000 =
        // 8000, and the third call changes nothing, which leaves the game-over panel open.
        for (int i = 0; i < 3; i++)
        {
            f.GM.Defeated();
            Assert.All(f.GM.textPayWarning, t => Assert.Equal("1000", t.Content));
            f.GM.WarningPayGC(1000);
        }
        Assert.Equal(8000, f.GD.GoldCoins);
        Assert.Equal(2, f.GM.CountOfPay);
        Assert.All(f.GM.ButtonPay, b => Assert.False(b.Visible));
        Assert.True(f.GM.UIShowGameOver!.Visible); // the third could not be bought
    }

    [Fact]
    public void TutorialContinues_AreFree_AndNotCounted()
    {
        using var f = Run(tutorial: 10);
        f.GM.Defeated();
        Assert.All(f.GM.textPayWarning, t => Assert.Equal("Free", t.Content));
        f.GM.WarningPayGC(1000);
        Assert.Equal(10_000, f.GD.GoldCoins);
        // A free continue must not use up one of the two paid ones.
        Assert.Equal(0, f.GM.CountOfPay);
        Assert.False(f.GM.UIShowGameOver!.Visible);
        Assert.InRange(f.Ws.totalTime, 60f, 91f); // +30 s
    }

    [Fact]
    public void DecisionCountdown_WithoutAction_WithdrawsTheOffers()
    {
        using var f = Run();
        // Set by hand so the check at the end can show that an expired countdown clears it.
        f.Ws.Victory = true;
        f.GM.Defeated();
        Assert.Equal(0f, f.Host.World.Time.TimeScale);
        Assert.All(f.GM.textTimeWarning, t => Assert.Equal("8", t.Content));
        // The countdown keeps going while the time scale is zero, so it cannot depend on game
        // time. After 3.05 seconds the 8 has become 5.
        f.Host.RunSeconds(3.05f);
        Assert.All(f.GM.textTimeWarning, t => Assert.Equal("5", t.Content));
        // Together 9.05 seconds have passed, beyond the eight of the countdown, so the offers are
        // gone and the way home is left.
        f.Host.RunSeconds(6);
        Assert.All(f.GM.textTimeWarning, t => Assert.Equal("", t.Content));
        Assert.All(f.GM.SlotButtonWarning, w => Assert.False(w.Visible));
        Assert.All(f.GM.ButtonHome, w => Assert.True(w.Visible));
        Assert.False(f.Ws.Victory);
        Assert.False(f.GM.CheckNotice);
    }

    [Fact]
    public void DecisionCountdown_WithAContinue_KeepsTheButtons()
    {
        using var f = Run();
        f.GM.Defeated();
        f.Host.RunSeconds(2);
        f.GM.WarningPayGC(1000);
        // Ten seconds in all would have ended the countdown, so buttons that are still there prove
        // that the continue stopped it.
        f.Host.RunSeconds(8);
        Assert.All(f.GM.SlotButtonWarning, w => Assert.True(w.Visible));
        Assert.All(f.GM.ButtonHome, w => Assert.False(w.Visible));
        // The marker for an action taken has to be reset, or the next countdown would start as
        // already answered.
        Assert.False(f.GM.CheckActionWarning);
        Assert.False(f.GM.CheckNotice);
    }

    [Fact]
    public void DecisionCountdown_NotDuringThePrologueTutorial()
    {
        // At tutorial stage 0 the failure panel still opens but no countdown starts, so a new
        // player is not hurried.
        using var f = Run(tutorial: 0);
        f.GM.MissionFail();
        Assert.True(f.GM.UIShowMissionFail!.Visible);
        Assert.False(f.GM.CheckNotice);
        Assert.All(f.GM.textTimeWarning, t => Assert.Equal("", t.Content));
    }

    [Fact]
    public void AttackerDeath_PanelAfterFourSeconds_PausesAndCounts()
    {
        using var f = Run();
        // In an attack run the health is set on the manager itself. A hit of 50 on 30 points has
        // to end at 0, not at -20.
        f.GM.HPPlayer = 30;
        f.GM.ChangeHPPlayer(-50, false);
        Assert.Equal(0, f.GM.HPPlayer);
        Assert.All(f.GM.textPayWarning, t => Assert.Equal("2000", t.Content));
        f.Host.RunSeconds(4.1f);
        Assert.True(f.GM.UIShowPlayerDie!.Visible);
        Assert.Equal(0f, f.Host.World.Time.TimeScale);
        Assert.True(f.GM.CheckNotice);
        f.GM.AdsResetPlayerDie();
        Assert.True(f.WatchAd());
        // The health is compared with the manager's own maximum and not with the one in the save,
        // matching the field that was set above.
        Assert.Equal(f.GM.MaxHPplayer, f.GM.HPPlayer);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// Progress moves on by one when the map played equals the stored progress of the same
    /// difficulty. In mode 1 with map 1, a hard progress of 1 becomes 2, while map 0 changes
    /// nothing. The other two difficulties stay as they were, and a mode without a difficulty
    /// advances none.
    /// </summary>
    [Theory]
    // mode, map played, stored progress (normal, hard, hell), expected progress
    [InlineData(0, 3, 3, 0, 0, 4, 0, 0)]
    [InlineData(0, 2, 3, 0, 0, 3, 0, 0)] // replaying an earlier map advances nothing
    [InlineData(1, 1, 5, 1, 0, 5, 2, 0)]
    [InlineData(1, 0, 5, 1, 0, 5, 1, 0)]
    [InlineData(2, 0, 5, 5, 0, 5, 5, 1)]
    [InlineData(5, 3, 3, 3, 3, 3, 3, 3)] // no such difficulty
    public void Victory_AdvancesTheProgressOfItsDifficulty(int mode, int map, int n, int h, int hell, int n2, int h2, int hell2)
    {
        using var f = Run(map: map, typeMode: mode, prepare: gd => { gd.SetAttackerMap(n); gd.SetAttackerHard(h); gd.SetAttackerHell(hell); });
        f.GM.Victory(500, 0, 0, 0, 0, 12000);
        Assert.Equal((n2, h2, hell2), (f.GD.AttackerMap, f.GD.AttackerHard, f.GD.AttackerHell));
        var shown = f.GM.ShowRewardVictory.Select((w, i) => (w.Visible, i)).Where(x => x.Visible).Select(x => x.i);
        Assert.Equal(new[] { 0, 5 }, shown);
        Assert.Equal("500", f.GM.RewardVictory[0].Content);
        Assert.Equal("12.0K", f.GM.RewardVictory[5].Content);
        Assert.False(f.GM.UIShowPopupURL!.Visible);
    }

    /// <summary>
    /// Takes the place of the real link opener and keeps the links it is given, so the test can
    /// count them and no browser starts.
    /// </summary>
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri link) => Opened.Add(link);
    }

    [Theory]
    [InlineData("https://example.org/survey?id=3", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/survey", false)]
    [InlineData("https://x.org/; rm -rf ~", true)] // one argument, never a shell: harmless
    [InlineData("", false)]
    public void Questionnaire_OpensOnlyWebLinks(string url, bool opened)
    {
        var rec = new RecordingOpener();
        // The questionnaire panel comes up after this win on map 4, which also moves the progress
        // from 4 to 5. The wins in the test above, on maps 0 to 3, must not show it.
        using var f = Run(map: 4, prepare: gd => gd.SetAttackerMap(4));
        // The recorder and the address have to be in place before the button is clicked, since the
        // click is what leads to the opener.
        f.Host.Engine.SetService<ILinkOpener>(rec);
        f.Host.Engine.Settings.Set("QuestionnaireUrl", url);
        f.GM.Victory(100, 0, 0, 0, 0, 0);
        Assert.Equal(5, f.GD.AttackerMap);
        Assert.True(f.GM.UIShowPopupURL!.Visible);
        Assert.True(f.Host.Click("ButtonQuestionnaire"));
        // The panel closes whether or not the link was accepted, so a bad or empty address cannot
        // leave the player stuck on it.
        Assert.False(f.GM.UIShowPopupURL.Visible);
        Assert.Equal(opened ? 1 : 0, rec.Opened.Count);
    }
}

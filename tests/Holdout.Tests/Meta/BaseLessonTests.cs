/*
 * Follows the base's lessons from the fresh save to the end of the guided part, by autoplay and by
 * single clicks from a prepared step. Most tests write the tutorial step into the save before the
 * scene loads, close the open dialogue, act, and then let the game step so that the result can
 * settle. The walking ban runs through many of them, since lessons and panels both set it and each
 * must give it back. The free offers are also checked to pay without showing an ad card.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Services;
using Holdout.State;
using Holdout.Tests.Game;
using Holdout.Tests.Maps;
using Holdout.Tools;
using Xunit;

namespace Holdout.Tests.Meta;

public class BaseLessonTests
{
    /// <summary>
    /// Assumes a loaded base scene; it must not be used where the controller is absent.
    /// </summary>
    private static TutorialController Controller(TestGame g) => g.World.FindObjectOfType<TutorialController>()!;

    [Fact]
    public void AFreshBase_PointsAtThePlotAndOpensWithTheGeneralsLines()
    {
        using var f = new DefenseFixture();
        var c = Controller(f);
        Assert.True(c.steps[0]!.ActiveSelf);
        var p = TutorialPointer.Shown(f.World)!;
        // The first lesson points at plot 2.
        Assert.Equal(2, p.Plot);
        Assert.True(f.GM.Dialogue!.IsOpen);
        Assert.Equal(PologueDialogue.BaseOpening.Length, f.GM.Dialogue.Lines.Count);
        // The army and the campaign wait for their lessons.
        Assert.False(f.World.Ui.Find<Button>("ArmyButton")!.Interactable);
        Assert.False(f.World.Ui.Find<Button>("CampaignButton")!.Interactable);
        Assert.True(f.World.Ui.Find<Button>(BaseLessons.SkipButtonName)!.Visible);
    }

    [Fact]
    public void AFreshBase_WithTheLessonAutoplay_WalksSteps0To9_AndStartsTheFirstMap()
    {
        // A base after the prologue: the initial record plus the prologue's reward.
        using var g = new TestGame(new TestGameSetup
        {
            Seed = 4, Content = true, Flags = new[] { "autoplay" }, Scene = "Defense", Steps = 2,
            PrepareSave = gd => { gd.SetGoldCoins(gd.GoldCoins + 1500); gd.SetWoods(gd.Woods + 300); gd.SetStones(gd.Stones + 200); },
        });
        var gd = GameData.Find(g.World)!;
        // The run ends when the attacker scene is queued for loading and the step is 10, the step
        // at which the first map's lessons start.
        Assert.True(g.RunUntil(() => LoadingScene.sceneName == AttackerScene.Name && gd.Tutorial == 10, 60 * 300));
        var progress = TutorialProgress.Of(g.Engine);
        // The path must hold 0 to 10 in order, so a skipped or repeated step fails even if the end
        // was reached.
        Assert.Equal(Enumerable.Range(0, 11), progress.Path);
        Assert.Null(progress.Stuck);
        Assert.Equal(0, g.Engine.Prefs.GetInt("Map"));
        Assert.Equal(new[] { 10, 10 }, new[] { gd.Soldier[0], gd.Soldier[1] });
        // A value of 0 or more counts as a built plot.
        Assert.All(new[] { 2, 3, 4 }, plot => Assert.True(gd.BuildTurret[plot] >= 0));
    }

    [Theory]
    [InlineData(6, "SkipTraining")]
    [InlineData(16, "AdsNuke")]
    public void TheFreeButtons_PayAtOnce_AlsoAfterARestart(int step, string button)
    {
        // The first game only prepares the save. The buttons are pressed in the restarted one, so
        // the free offer has to work from saved state alone.
        using var first = new DefenseFixture(gd =>
        {
            gd._Tutorial = step;
            gd.SetNukeAds(0, 0);
            gd.SetBuildTurret(5, 0);
        });
        if (step == 6)
        {
            first.GD.SetLevelSoldier(0, 0);
            first.GD.SetLevelSoldier(1, 0);
            // Queues ten of each soldier before the restart; skipping the training must turn them
            // into the (10, 10) expected below.
            for (int i = 0; i < 10; i++) { first.GM.queue!.AddSoldier(0, 600); first.GM.queue.AddSoldier(1, 600); }
        }
        using var f = first.Restart();
        f.Load("Defense", 3);
        var gm = GameManager.Of(f.World)!;
        Assert.Equal(0, gm.Tutorial);                        // only ChangeTutorial sets the manager's copy
        while (gm.Dialogue!.IsOpen) gm.Dialogue.nextText();
        f.Step(2);
        if (step == 6) Assert.True(f.Click("ArmyButton"));
        Assert.True(f.Click(button));
        f.Step(2);
        // No ad card and no pending offer may remain: the reward is paid by the click itself.
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        Assert.Empty(gm.PendingOffers());
        if (step == 6)
        {
            Assert.Equal((10, 10), (gm.GD.Soldier[0], gm.GD.Soldier[1]));
            Assert.Equal(7, gm.GD.Tutorial);                  // the lesson's own completion
        }
        else Assert.Equal(5, gm.GD.NukeAds);
    }

    [Fact]
    public void TheDoubledVictory_AtStep15_PaysTwiceWithoutAnAd()
    {
        // Gold starts at 0, so the final balance is the reward and nothing else.
        using var f = new AttackerFixture(AttackerFixture.SmallMap(), map: 0, tutorial: 15, prepare: gd => gd.SetGoldCoins(0));
        var gd = f.GD;
        // The battle is marked as won first, then the reward is booked, and only then is the
        // screen shown that holds the button.
        f.Ws.Victory = true;
        f.GM.Victory(1000, 0, 0, 0, 0, 12000);
        f.GM.ShowVictory();
        f.Step(2);
        Assert.True(f.Click("ButtonAdsVictory"));
        f.Step(2);
        Assert.Null(f.World.FindObjectOfType<SupplyCard>());
        Assert.Equal(2 * 1000, gd.GoldCoins);                // 1000 gold (SmallMap), twice
        Assert.Equal("Loading", f.Engine.Scenes.Current);    // and home
    }

    [Fact]
    public void SkipAll_AsksFirst_ThenEndsTheGuidedPart()
    {
        using var f = new DefenseFixture(gd => gd._Tutorial = 16);
        var gm = f.GM;
        while (gm.Dialogue!.IsOpen) gm.Dialogue.nextText();
        Assert.True(f.Click(BaseLessons.SkipButtonName));
        // The first press only asks, and answering no leaves the step at 16. Only the yes below
        // may end the guided part.
        Assert.Equal(16, f.GD.Tutorial);
        Assert.True(f.Click(BaseLessons.SkipNoName));
        Assert.Equal(16, f.GD.Tutorial);
        Assert.True(f.Click(BaseLessons.SkipButtonName));
        Assert.True(f.Click(BaseLessons.SkipYesName));
        f.Step(2);
        // 23 is the step after the guided part, the same one that playing the lessons to their end
        // reaches.
        Assert.Equal(23, f.GD.Tutorial);
        Assert.Null(TutorialPointer.Shown(f.World));
        Assert.False(f.World.Ui.Find<Button>(BaseLessons.SkipButtonName)!.Visible);
        Assert.False(gm.cantWalk);
    }

    [Fact]
    public void TheGuidedPart_EndsWithTheLastLine_AndTheHQLessonLetsTheHeroWalk()
    {
        using var f = new DefenseFixture(gd => gd._Tutorial = 20);
        var c = Controller(f);
        var gm = f.GM;
        Assert.True(c.steps[20]!.ActiveSelf);
        gm.cantWalk = true;                                  // as the gun lesson leaves it
        while (gm.Dialogue!.IsOpen) gm.Dialogue.nextText();
        f.Step(2);
        Assert.Equal(21, f.GD.Tutorial);
        Assert.False(gm.cantWalk);                           // the hero walks to the HQ
        // Plot 0 is the HQ, the target of this lesson.
        Assert.Equal(0, TutorialPointer.Shown(f.World)!.Plot);
        // Stands in for the hero reaching the HQ: reporting step 21 as done moves the save to 22.
        c.TutorialNextStepCheckButton(21);
        Assert.Equal(22, f.GD.Tutorial);
        while (gm.Dialogue.IsOpen) gm.Dialogue.nextText();
        f.Step(2);
        Assert.Equal(23, f.GD.Tutorial);
        // Completing step 22 opens a new dialogue, so the box is open again with the last lines
        // although the loop above has just closed one.
        Assert.Equal(BaseLessons.LastLine.Length, gm.Dialogue.Lines.Count);
        Assert.True(gm.Dialogue.IsOpen);
    }

    [Theory]
    [InlineData(false, "ArmyButton", "ArmyClose")]
    [InlineData(true, "ArmyButton", "ArmyClose")]      // a lesson's ban outlives the panel
    [InlineData(false, "GunsButton", "CloseGunPanel")]
    [InlineData(false, "CampaignButton", "MapClose")]
    public void AnOpenPanel_StopsTheHero_AndClosingGivesBackTheBanItFound(bool bannedBefore, string open, string close)
    {
        using var f = new DefenseFixture(gd => gd.SetBuildTurret(3, 0), "skip-tutorial");
        // The ban is set before the panel opens. Closing must restore this value; simply clearing
        // it would pass the false rows and fail the true one.
        f.GM.cantWalk = bannedBefore;
        Assert.True(f.Click(open));
        f.Step(1);
        Assert.True(f.GM.cantWalk);
        Assert.True(f.Click(close));
        f.Step(1);
        Assert.Equal(bannedBefore, f.GM.cantWalk);
    }

    [Theory]
    [InlineData(false, 28)]   // the free pull waits: the lesson waits for the press
    [InlineData(true, 28)]    // already taken today: the lesson passes at once
    public void TheFreePullLesson_PassesOnceThePullIsOnItsTimer(bool takenBefore, int after)
    {
        // The saved time is when the next free pull is due. Four billion seconds lies far ahead of
        // the clock, so the pull counts as taken; 0 means it is free now.
        using var f = new DefenseFixture(gd => { gd._Tutorial = 27; gd._TimeRemainingNormal = takenBefore ? 4_000_000_000 : 0; });
        while (f.GM.Dialogue!.IsOpen) f.GM.Dialogue.nextText();
        f.Step(2);
        if (!takenBefore)
        {
            // While the pull is still free, closing the dialogue must not move the lesson on.
            Assert.Equal(27, f.GD.Tutorial);
            Assert.True(f.Click(GachaPanel.ButtonName));
            Assert.True(f.Click("NormalFree"));
            f.Step(2);
        }
        Assert.Equal(after, f.GD.Tutorial);
    }

    [Fact]
    public void PastTheGuidedPart_TheBaseAutoplayPlaysOn_ClosingThePanelsThatWouldStopTheHero()
    {
        using var g = new TestGame(new TestGameSetup { Seed = 4, Content = true, Flags = new[] { "autoplay", "skip-tutorial" }, Scene = "Defense", Steps = 2 });
        var gd = GameData.Find(g.World)!;
        // No lesson may be leading here, so what follows tests the ordinary autoplay.
        Assert.False(LessonAutoplay.Leads(g.World));
        var gm = GameManager.Of(g.World)!;
        int bannedInRow = 0, longest = 0;
        for (int second = 0; second < 100; second++)
        {
            g.RunSeconds(1);
            // Samples the ban once per second and counts banned samples in a row; a free sample
            // resets the count. Two in a row are accepted, since autoplay needs a moment to close
            // a panel.
            bannedInRow = gm.cantWalk ? bannedInRow + 1 : 0;
            longest = Math.Max(longest, bannedInRow);
        }
        Assert.True(longest <= 2, "the hero stood banned for " + longest + " s");
        Assert.All(new[] { 2, 3 }, plot => Assert.True(gd.BuildTurret[plot] >= 0, "plot " + plot));
        // Soldiers still in the queue count too, as training may not have finished within the 100
        // seconds.
        Assert.True(gd.Soldier[0] + gd.Queue.Count > 0);       // it trained
        Assert.False(GameManager.Of(g.World)!.cantWalk);
    }
}

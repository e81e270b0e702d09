/*
 * Checks the tutorial from the stored step number to what the player can see and do. In the base,
 * TutorialController may reset or advance the stored step on entry, shows the matching step
 * object, and moves on through plain, checked or skipping calls. TutorialInAttcker does the same
 * for the lessons on the map, where these tests swap in plain step objects before the scene
 * starts. The step number lives in GameData, so each test seeds it before loading and reads it
 * back there, along with the walking ban on the game manager.
 */
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;
using Xunit;

namespace Holdout.Tests.Meta;

public class TutorialControllerTests
{
    /// <summary>The base opened at a stored step, with the scene's own controller and lessons.</summary>
    private sealed class Lessons : IDisposable
    {
        public readonly DefenseFixture F;
        public readonly TutorialController C;
        public readonly SceneObject?[] Steps;

        /// <summary>
        /// The save is prepared before the scene loads, because the controller corrects the step on
        /// entry. T can therefore differ from the number passed in: 5 becomes 3.
        /// </summary>
        public Lessons(int tutorial, Action<GameData>? prepare = null)
        {
            F = new DefenseFixture(gd => { gd._Tutorial = tutorial; prepare?.Invoke(gd); });
            C = F.World.FindObjectOfType<TutorialController>()!;
            Steps = C.steps;
        }

        public int T => F.GD.Tutorial;
        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(12, 0, 8, 10)]
    [InlineData(9, 4, 8, 10)]
    [InlineData(8, 3, 8, 10)]   // at 8 with too few soldiers, ten of each
    [InlineData(8, 12, 8, 12)]  // enough: left alone
    [InlineData(4, 0, 3, 0)]
    [InlineData(5, 0, 3, 0)]
    [InlineData(7, 0, 8, 0)]    // 7 advances on entry
    [InlineData(20, 0, 20, 0)]
    public void EnteringTheBase_ResetsOrAdvancesTheStep(int stored, int soldiers, int step, int after)
    {
        // Refilling goes with falling back to 8, or with a stored 8 that lacks soldiers. A stored
        // 12 drops to 8 and gets 10 of each kind, while a stored 7 moves up to 8 and keeps its 0.
        using var l = new Lessons(stored, gd => { gd._Soldier[0] = soldiers; gd._Soldier[1] = soldiers; });
        Assert.Equal(step, l.T);
        Assert.Equal(after, l.F.GD.Soldier[0]);
        Assert.Equal(after, l.F.GD.Soldier[1]);
        Assert.True(l.Steps[step]!.ActiveSelf);
        // The reset reaches the file: a restart holds it.
        using var again = l.F.Restart();
        again.Load("Defense", 2);
        Assert.Equal(step, GameData.Find(again.World)!.Tutorial);
    }

    [Fact]
    public void CheckedAdvance_OnlyForTheCurrentStep_And28AdvancesTwice()
    {
        using var l = new Lessons(3);
        l.C.TutorialNextStep();
        Assert.Equal(4, l.T);
        // A checked call names the step its button belongs to. At step 4 a call for 5 changes
        // nothing, so a button from another lesson cannot push the tutorial on.
        l.C.TutorialNextStepCheckButton(5);
        Assert.Equal(4, l.T);
        l.C.TutorialNextStepCheckButton(4);
        Assert.Equal(5, l.T);
        Assert.True(l.Steps[5]!.ActiveSelf);
        Assert.False(l.Steps[4]!.ActiveSelf);

        using var late = new Lessons(28);
        late.C.TutorialNextStepCheckButton(28);
        // One call at 28 ends at 30, so the player is not left on 29.
        Assert.Equal(30, late.T);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(3, true, true)]
    [InlineData(9, true, true)]
    [InlineData(10, false, false)]
    [InlineData(18, false, false)]
    [InlineData(19, true, true)]
    [InlineData(21, true, true)]
    [InlineData(22, true, false)]   // the two advance forms differ here only
    [InlineData(23, false, false)]
    public void WalkingBan_ByStep_ForBothAdvanceForms(int t, bool plain, bool checkedForm)
    {
        // The second argument selects the checked form. The rows sit on both sides of each change:
        // the ban begins at 3 and 19, is gone at 10, and ends after 21 for the checked form but
        // after 22 for the plain one.
        Assert.Equal(plain, TutorialController.WalkingBanned(t, false));
        Assert.Equal(checkedForm, TutorialController.WalkingBanned(t, true));
    }

    [Fact]
    public void BuildingTheAskedPlot_Advances_AndAStepLocksItsButtonsWhileShown()
    {
        using var l = new Lessons(0);
        var b = new Button { Name = "Locked" };
        var pointer = new Panel { Name = "Pointer" };
        pointer.Hide();
        // Attached while step 1 is still hidden, so the locking and showing happen when the step
        // becomes active.
        var step = l.Steps[1]!.AddComponent<TutorialStep>();
        step.needtoDisableButton.Add(b);
        step.tutorialAsset.Add(pointer);
        Assert.Equal(0, l.T);
        // Nothing calls the controller here; it has to notice the plot in the save data during the
        // next frame.
        l.F.GD._BuildTurret[2] = 0;
        l.F.Step();
        Assert.Equal(1, l.T);
        Assert.True(pointer.Visible);
        Assert.False(b.Interactable);
        // Leaving the step must undo both effects. A button still locked after its lesson would
        // stay dead for the player.
        l.C.TutorialNextStep();
        Assert.False(pointer.Visible);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void SkipAll_EndsTheGuidedPart_AndLiftsTheWalkingBan()
    {
        using var l = new Lessons(5);
        // Step 5 was reset to 3 on entry, so this advance reaches 4, where walking is banned;
        // without the ban the later check would prove nothing.
        Assert.Equal(3, l.T);
        l.C.TutorialNextStep();
        Assert.True(l.F.GM.cantWalk);
        l.C.SkipAll();
        Assert.Equal(23, l.T);
        Assert.False(l.F.GM.cantWalk);
        // The array has empty slots, and OfType leaves out the nulls.
        Assert.All(l.Steps.OfType<SceneObject>(), s => Assert.False(s.ActiveSelf));
    }
}

public class TutorialInAttckerTests
{
    /// <summary>The scene's own controller with plain step objects in place of the authored ones.</summary>
    private static (TestGame g, TutorialInAttcker c, Widget arrow, Button back) Map(int tutorial)
    {
        // No scene is named here, so the map choice and the hook below are in place before Load
        // starts the scene.
        var g = new TestGame(new TestGameSetup { Content = true, PrepareSave = gd => gd._Tutorial = tutorial });
        g.Engine.Prefs.SetInt("Map", tutorial == 0 ? GameTables.PrologueMap : 0);
        g.Engine.Scenes.AddHook("Attacker", "PlainSteps", w =>
        {
            var c = w.FindObjectOfType<TutorialInAttcker>()!;
            var steps = new SceneObject?[16];
            // Just slots 10 to 15 get an object, all hidden, so a step seen active later was
            // switched on by the controller. The other slots stay null.
            for (int i = 10; i < 16; i++) { steps[i] = w.Create("MapStep" + i); steps[i]!.SetActive(false); }
            c.steps = steps;
        });
        g.Load("Attacker", 3);
        var c = g.World.FindObjectOfType<TutorialInAttcker>()!;
        return (g, c, c.speedArrow!, c.backToHQButton!);
    }

    [Fact]
    public void Prologue_FirstFrame_GivesItsOwnSoldiers_AndLocksTheWayHome()
    {
        var (g, _, _, back) = Map(0);
        // The helper hands the game over inside a tuple, so the test itself has to dispose of it.
        using var _g = g;
        var gd = GameData.Find(g.World)!;
        // The save was given a tutorial step and no soldiers, so the six of each kind come from
        // entering the prologue.
        Assert.Equal(6, gd.Soldier[0]);
        Assert.Equal(6, gd.Soldier[1]);
        Assert.Equal(0, gd.LevelSoldier[0]);
        Assert.False(back.Interactable);
    }

    [Fact]
    public void MapLessons_CheckedAdvance_BanWalkingOnlyWhileDeployingAndShowTheSpeedArrowAt14()
    {
        var (g, c, arrow, _) = Map(12);
        using var _g = g;
        var gd = GameData.Find(g.World)!;
        var gm = Holdout.Game.GameManager.Of(g.World)!;
        Assert.True(c.steps[12]!.ActiveSelf);
        c.TutorialNextStepCheckButton(11);
        Assert.Equal(12, gd.Tutorial);
        // Checked after the rejected call for 11, which must neither advance the step nor lift the
        // ban. Moving on to 13 lifts it.
        Assert.True(gm.cantWalk);
        c.TutorialNextStepCheckButton(12);
        Assert.Equal(13, gd.Tutorial);
        Assert.False(gm.cantWalk);
        Assert.True(c.steps[13]!.ActiveSelf);
        Assert.False(c.steps[12]!.ActiveSelf);
        // Goes from 13 to 14, the step at which the arrow to the speed button appears.
        c.TutorialNextStep();
        Assert.True(arrow.Visible);
    }

    /// <summary>
    /// Line receives the number still missing. With 10 wanted and 12 present that is -2, which must
    /// read as 0. The plural depends on the name: Rifleman becomes Riflemen, Scout becomes Scouts.
    /// </summary>
    [Theory]
    [InlineData(10, 3, "Rifleman", "Now train 7 Riflemen.")]
    [InlineData(10, 12, "Rifleman", "Now train 0 Riflemen.")]
    [InlineData(10, 9, "Scout", "Now train 1 Scouts.")]
    public void TrainingLine_NeverGoesBelowZero_AndReadsAsEnglish(int max, int have, string name, string line) =>
        Assert.Equal(line, TextSoldierCountTutorial.Line(max - have, name));
}

public class TutorialTriggerTests
{
    [Fact]
    public void DisableAllButton_LeavesTheDialogueNextAndThePauseMenuWorking()
    {
        using var f = new DefenseFixture(gd => gd._Tutorial = 23);
        f.World.Create("Lock").AddComponent<DisableAllButton>();
        f.Step(2);
        var next = f.World.Ui.Find<Button>(PologueDialogue.NextButtonName)!;
        Assert.True(next.Interactable);
        Assert.True(f.World.Ui.Find<Button>("PauseResume")!.Interactable);
        // The speed button is the counter-check: it shows that the lock took hold, so the two
        // buttons above are real exceptions.
        Assert.False(f.World.Ui.Find<Button>(Holdout.Game.GameSpeedButton.ButtonName)!.Interactable);
        f.GM.dialogue("G:Locked down.");
        // A dialogue pauses the game until its last line is clicked away, so a locked Next button
        // would leave the player stuck.
        Assert.True(f.Click(PologueDialogue.NextButtonName));
        Assert.False(f.GM.Dialogue!.IsOpen);
    }
}

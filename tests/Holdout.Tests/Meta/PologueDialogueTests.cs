/*
 * Checks the dialogue box: how a speaker marker picks a portrait, how an open dialogue holds the
 * game's time scale at 0, and how the box gives time back. Most cases open a base through
 * DefenseFixture, push lines in through the game manager or the box, and then read the visible
 * widgets and the world's TimeScale. The opening lines are checked in the Attacker scene instead,
 * because the stored tutorial step decides there whether the box opens by itself.
 */
using Holdout.Game;
using Holdout.Meta;
using Holdout.State;
using Holdout.Tests.Game;
using Xunit;

namespace Holdout.Tests.Meta;

public class PologueDialogueTests
{
    /// <summary>
    /// Step 23 is past the steps that open lines by themselves, so a test's own lines are the first
    /// the box gets.
    /// </summary>
    private static DefenseFixture Base(int tutorial = 23) => new(gd => gd._Tutorial = tutorial);

    private static PologueDialogue Box(DefenseFixture f) => f.GM.Dialogue ?? throw new Xunit.Sdk.XunitException("no dialogue box");

    [Theory]
    [InlineData("G:Hold the line.", 0, "Hold the line.")]
    [InlineData("H:Yes, sir.", 1, "Yes, sir.")]
    [InlineData("Z:Feed me!", 2, "Feed me!")]
    [InlineData("T:You cannot stop me.", 3, "You cannot stop me.")]
    [InlineData("G:Two G:markers here.", 0, "Two markers here.")]
    // The first marker in the order G, H, Z, T wins, wherever it stands; the others stay.
    [InlineData("H:Sir? G:Go now.", 0, "H:Sir? Go now.")]
    [InlineData("No speaker at all.", -1, "No speaker at all.")]
    public void Markers_PickThePortrait_AndAreRemovedEverywhere(string line, int speaker, string shown)
    {
        Assert.Equal(speaker, PologueDialogue.Speaker(line));
        Assert.Equal(shown, PologueDialogue.StripSpeaker(line));

        using var f = Base();
        var d = Box(f);
        d.DialogueTalk(line);
        Assert.Equal(shown, d.dialogueTextUI!.Content);
        // Kept in the order G, H, Z, T, so an index here equals the number Speaker returns. With
        // -1 no index matches, and all four portraits must be hidden.
        var portraits = new[] { d.General!, d.Hero!, d.Zombie!, d.ZombieTitanBoss! };
        for (int i = 0; i < 4; i++) Assert.Equal(i == speaker, portraits[i].Visible);
    }

    [Fact]
    public void Lines_PauseUntilTheLast_ThenResume()
    {
        using var f = Base();
        var d = Box(f);
        f.GM.dialogue(new[] { "G:One.", "H:Two." });
        Assert.True(d.IsOpen);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // Frames go on running while time stands still; the pause has to outlast them and end
        // through the player's click alone.
        f.Step(3);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.Click(PologueDialogue.NextButtonName));
        Assert.Equal("Two.", d.dialogueTextUI!.Content);
        Assert.True(d.Hero!.Visible);
        Assert.False(d.General!.Visible);
        Assert.True(f.Click(PologueDialogue.NextButtonName));
        Assert.False(d.IsOpen);
        Assert.False(d.BlackDim!.Visible);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void IsStop_KeepsThePauseOnce_TheNextDialogueResumes()
    {
        using var f = Base();
        var d = Box(f);
        // With true as second argument, closing the last line leaves TimeScale at 0, so that
        // something else, such as a skill choice, can follow on a paused game. Closing also clears
        // IsStop, which is why the next dialogue resumes time as usual.
        f.GM.dialogue(new[] { "G:Choose your new skill." }, true);
        d.nextText();
        Assert.False(d.IsOpen);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(d.IsStop);

        f.GM.dialogue("G:Carry on.");
        d.nextText();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void EnterAndSpace_MoveOn_AndDisablingTheBoxResumes()
    {
        using var f = Base();
        var d = Box(f);
        f.GM.dialogue(new[] { "G:A.", "G:B.", "G:C." });
        // The key goes down for one frame and up for the next, so each press is a separate one and
        // moves exactly one line: 0 to 1 with Enter, 1 to 2 with Space.
        f.Engine.Input.SetKey("Enter", true); f.Step(); f.Engine.Input.SetKey("Enter", false); f.Step();
        Assert.Equal(1, d.textIndex);
        f.Engine.Input.SetKey("Space", true); f.Step(); f.Engine.Input.SetKey("Space", false); f.Step();
        Assert.Equal(2, d.textIndex);
        // The box is still open on its last line here. Switching it off must restore time, or the
        // game would stay frozen with nothing left to click.
        d.Enabled = false;
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(23, false)]
    public void OpeningLines_OnlyAtTheFirstTwoSteps_OverAPausedMap(int tutorial, bool opens)
    {
        using var g = new TestGame(new TestGameSetup { Content = true, PrepareSave = gd => gd._Tutorial = tutorial, Scene = "Attacker", Steps = 3 });
        var d = GameManager.Of(g.World)!.Dialogue!;
        Assert.Equal(opens, d.IsOpen);
        Assert.Equal(opens ? 0f : 1f, g.World.Time.TimeScale);
        Assert.Equal(opens, d.TutorialCanvas!.Visible);
        // Steps 0 and 1 both begin with the first prologue line, compared without its marker
        // because the box shows the stripped text.
        if (opens) Assert.Equal(PologueDialogue.StripSpeaker(PologueDialogue.PrologueOpening[0]), d.dialogueTextUI!.Content);
    }
}

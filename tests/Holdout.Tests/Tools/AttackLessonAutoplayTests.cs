/*
 * Runs the autoplayer through a new player's attack maps and checks that it wins, gets the
 * expected reward and leaves the tutorial at the right step. The first test starts at the Title
 * scene with no save and lets the game lead it into the prologue; the second prepares a save at
 * step 10 and opens the first map directly. Both wait until the Defense scene is current, then
 * read the one finished run from MapDump.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.State;
using Holdout.Tools;

namespace Holdout.Tests.Tools;

/// <summary>"--autoplay" on a new player's attack maps: it follows the lessons and still wins.</summary>
public class AttackLessonAutoplayTests
{
    [Fact]
    public void Autoplay_OnAFreshSave_WinsThePrologue_ThroughItsLessons_AndComesHomeAtStep0()
    {
        using var game = new TestGame(new TestGameSetup { Seed = 3, Content = true, Flags = new[] { Autoplay.Flag } });
        game.Engine.Scenes.LoadNow("Title");
        // Limits are counted in frames at 60 a second, so 600 is ten seconds.
        Assert.True(game.RunUntil(() => game.Engine.Scenes.Current == AttackerScene.Name, 600));
        Assert.True(game.RunUntil(() => game.Engine.Scenes.Current == "Defense", 60 * 300), "still in the prologue after five minutes");
        var run = Assert.Single(MapDump.RunsOf(game.Engine));
        Assert.True(run.Won);
        Assert.Equal(GameTables.PrologueMap, run.Map);
        // The reward of Maps/Attacker-1 (1500 gold), doubled: the offer is free in the lessons.
        Assert.Contains(run.Paid[0], new long[] { 1500, 3000 });
        // Checks the win both in the stored prefs and in the live progress object.
        Assert.True(TutorialProgress.PrologueWonStored(game.Engine.Prefs));
        Assert.True(TutorialProgress.Of(game.Engine).PrologueWon);
        Assert.Equal(0, GameData.Find(game.World)!.Tutorial);
    }

    [Fact]
    public void Autoplay_OnTheFirstMapsLessons_PressesWhatTheyPointAt_AndLeavesOnTheDoubleReward()
    {
        using var game = new TestGame(new TestGameSetup
        {
            Seed = 3, Content = true, Flags = new[] { Autoplay.Flag },
            PrepareSave = gd => { gd.SetTutorial(10); gd._LevelSoldier[0] = 1; gd._LevelSoldier[1] = 1; gd._BuildTurret[3] = 1; },
        });
        // The map choice is read from the prefs, so both values must be set before the scene
        // loads.
        game.Engine.Prefs.SetInt("Map", 0);
        game.Engine.Prefs.SetInt("TypeMode", 0);
        game.Load(AttackerScene.Name, 2);
        // Fetched while the map is loaded, because its press count is read after the scene has
        // gone.
        var lessons = game.World.FindObjectOfType<AttackLessonAutoplay>()!;
        Assert.True(game.RunUntil(() => game.Engine.Scenes.Current == "Defense", 60 * 660), "still on the map after eleven minutes");
        var gd = GameData.Find(game.World)!;
        Assert.Equal(15, gd.Tutorial);
        Assert.Equal(1, gd.AttackerMap);
        var run = Assert.Single(MapDump.RunsOf(game.Engine));
        Assert.True(run.Won);
        // Twice the 3000 gold of Maps/Attacker0: the double reward, as the last lesson points.
        Assert.Equal(6000, run.Paid[0]);
        Assert.True(lessons.Pressed >= 2, "pressed " + lessons.Pressed);
    }
}

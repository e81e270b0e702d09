/*
 * Checks that a higher game speed runs more simulation frames per drawn frame and changes nothing
 * else. Play runs the same scripted input at a given speed and returns a state dump, which has to
 * be identical at speeds 1 and 3. The other tests cover the drop to normal speed while a panel
 * pauses the game, and the button and Tab key that cycle the stored speed.
 */
using Holdout.App;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tools;

namespace Holdout.Tests.Game;

public class GameSpeedTests
{
    /// <summary>Plays the base for <paramref name="simFrames"/> frames at a game speed, holding "D" for
    /// frames 60..240 and "W" for 300..420, and returns the state dump plus the hero's position.</summary>
    private static (string dump, System.Numerics.Vector3 hero, int drawn) Play(int speed, int simFrames)
    {
        // The fixture uses a fixed seed, without which two runs could differ for reasons that have
        // nothing to do with the speed.
        using var f = new DefenseFixture(null, "skip-tutorial", "build-plots", "autoplay");
        var e = f.Host.Engine;
        e.PlayerSettings.GameSpeed = speed;
        int frame = 0, drawn = 0;
        // Runs once per simulated frame, not per drawn frame, so the keys go down and up on the
        // same simulation frames at any speed. It also moves the counter that ends the loop below.
        void Feed()
        {
            e.Input.SetKey("D", frame is >= 60 and < 240);
            e.Input.SetKey("W", frame is >= 300 and < 420);
            frame++;
        }
        // At speed 3 the counter rises by three a round, so 1800 frames take 600 draws. A frame
        // count that the speed does not divide would overshoot and make the dumps differ.
        while (frame < simFrames) { FastForward.RunDrawnFrame(e, 1, Feed); drawn++; }
        var dump = StateDump.Capture(e, 0);
        var hero = e.World.FindWithTag(Tags.Player)!.Transform.Position;
        return (dump.ToJson(), hero, drawn);
    }

    [Fact]
    public void SameInputs_AtOneAndThreeTimes_EndInTheSameState_InAThirdOfTheDrawnFrames()
    {
        var slow = Play(1, 1800);
        var fast = Play(3, 1800);
        Assert.Equal(1800, slow.drawn);
        Assert.Equal(600, fast.drawn);
        Assert.Equal(slow.dump, fast.dump);
        // The positions are compared exactly, without a tolerance, so even a small drift between
        // the speeds fails.
        Assert.Equal(slow.hero, fast.hero);
    }

    [Fact]
    public void PausedPanel_RunsOneFramePerDraw_AndTheSpeedComesBackWhenItCloses()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var e = f.Host.Engine;
        e.PlayerSettings.GameSpeed = 3;
        Assert.True(f.Host.World.FastForward);
        Assert.Equal(3, FastForward.RunDrawnFrame(e, 1));
        var menu = f.Host.World.FindObjectOfType<PauseMenu>()!;
        menu.Open();
        // The second argument asks for two frames: while paused exactly two run, and after closing
        // 2 * 3 = 6.
        Assert.Equal(2, FastForward.RunDrawnFrame(e, 2));
        menu.Close();
        Assert.Equal(6, FastForward.RunDrawnFrame(e, 2));
    }

    [Fact]
    public void SpeedButton_And_Tab_Cycle_OneTwoThree_AndTheSettingSurvivesARestart()
    {
        using var host = TestGame.WithContent(seed: 1);
        host.Engine.Scenes.LoadNow("Defense");
        host.Step(2);
        Assert.Equal(1, host.Engine.PlayerSettings.GameSpeed);
        Assert.True(host.Click(GameSpeedButton.ButtonName));
        host.Step(1);
        Assert.Equal("► 2×", host.World.Ui.Find<Button>(GameSpeedButton.ButtonName)!.Label);
        // A frame passes with the key down and another with it up, so the press is seen once and a
        // later press counts as new.
        host.Engine.Input.SetKey("Tab", true); host.Step(1); host.Engine.Input.SetKey("Tab", false); host.Step(1);
        Assert.Equal(3, host.Engine.PlayerSettings.GameSpeed);
        host.Engine.Shutdown();

        var again = host.Restart();
        Assert.Equal(3, again.Engine.PlayerSettings.GameSpeed);
        again.Engine.Scenes.LoadNow("Defense");
        again.Step(1);
        // The speed wraps round: the click led from 1 to 2, the first Tab to 3, and this one after
        // the restart goes back to 1.
        again.Engine.Input.SetKey("Tab", true); again.Step(1);
        Assert.Equal(1, again.Engine.PlayerSettings.GameSpeed);
        // The title screen does not speed up.
        again.Engine.Scenes.LoadNow("Title");
        Assert.Equal(1, FastForward.FramesNow(again.Engine));
        again.Engine.Shutdown();
    }
}

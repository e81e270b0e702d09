/*
 * Checks an attack map played to its end by the autoplayer, and a hero who is healed after
 * falling. The first test saves a small army, captures a state dump during the map and another
 * after the return to Defense, and compares what each of them reports. The second drives the game
 * manager of a TriggerFixture directly and uses the joystick to prove that the hero can act again.
 */
using System.Text.Json;
using Holdout.Game;
using Holdout.Maps;
using Holdout.State;
using Holdout.Tests.Maps;
using Holdout.Tools;

namespace Holdout.Tests.Tools;

public class MapAutoplayTests
{
    /// <summary>A first hour's army: the Barrack at level 1 and 16 each of its two soldier types.</summary>
    private static void FirstHourArmy(GameData gd)
    {
        // Runs as PrepareSave, on the Title scene's data just before it is saved, so the map scene
        // finds the army in the save file.
        gd.SetTutorial(23);
        gd._BuildTurret[3] = 1;
        gd._Soldier[0] = 16;
        gd._Soldier[1] = 16;
        gd._LevelSoldier[0] = 1;
        gd._LevelSoldier[1] = 1;
    }

    [Fact]
    public void Autoplay_WinsTheFarmWithAFirstHoursArmy_LeavesThroughTheVictoryPanel_AndReportsTheRun()
    {
        using var game = new TestGame(new TestGameSetup { Seed = 3, Content = true, Flags = new[] { Autoplay.Flag }, PrepareSave = FirstHourArmy });
        game.Engine.Prefs.SetInt("Map", 0);
        game.Engine.Prefs.SetInt("TypeMode", 0);
        game.Load(AttackerScene.Name, 2);
        game.RunSeconds(5);
        // Captured five seconds in, while the map is still being played, so the gate is unarmed
        // and the finish is not shown yet.
        var mid = JsonDocument.Parse(StateDump.Capture(game.Engine, 5).ToJson()).RootElement.GetProperty("extra");
        var map = mid.GetProperty("map");
        Assert.Equal("Farm Outskirts", map.GetProperty("name").GetString());
        Assert.Equal(1, map.GetProperty("barracks").GetInt32());
        Assert.Equal(2, map.GetProperty("checkpoints").GetArrayLength());
        Assert.Equal("unarmed", map.GetProperty("gate").GetString());
        Assert.False(map.GetProperty("finishShown").GetBoolean());

        Assert.True(game.RunUntil(() => game.Engine.Scenes.Current == "Defense", 60 * 600), "still on the map after ten minutes");
        var gd = GameData.Find(game.World)!;
        Assert.Equal(1, gd.AttackerMap);
        var run = Assert.Single(MapDump.RunsOf(game.Engine));
        Assert.True(run.Won);
        // The map number, the difficulty and the checkpoints passed; the 2 agrees with the two
        // checkpoints in the dump above.
        Assert.Equal((0, 0, 2), (run.Map, run.Difficulty, run.Checkpoints));
        Assert.True(run.Deployed > 0);
        Assert.InRange(run.Seconds, 20, 600);
        // The runs outlive the scene; the map part goes with it.
        var after = JsonDocument.Parse(StateDump.Capture(game.Engine, 0).ToJson()).RootElement.GetProperty("extra");
        Assert.True(after.GetProperty("runs")[0].GetProperty("won").GetBoolean());
        Assert.False(after.TryGetProperty("map", out _));
    }

    [Fact]
    public void AHeroHealedByTheVictoryWhileLyingDead_GetsUpAgain()
    {
        using var f = new TriggerFixture();
        f.GM.ChangeHPPlayer(-10_000, false);
        Assert.True(f.GM.HeroDown);
        // The last boss falls inside the four seconds before the death panel: the victory heals.
        f.GM.BossDie = 1;
        f.GM.ChangeHPPlayer(f.GM.GD.MaxHPPlayer, false);
        // Runs just past the four seconds, so a death panel that was still due would have appeared
        // by now.
        f.RunSeconds(4.2f);
        Assert.False(f.GM.HeroDown);
        Assert.False(f.GM.UIShowPlayerDie!.Visible);
        var before = f.Hero.Position;
        // The cleared flag alone would not prove much, so the stick is pushed right for half a
        // second and the hero must have moved by more than one unit.
        f.Engine.Input.JoystickAxes = new System.Numerics.Vector2(1, 0);
        f.RunSeconds(0.5f);
        f.Engine.Input.JoystickAxes = default;
        Assert.True(f.Hero.Position.X > before.X + 1);
    }
}

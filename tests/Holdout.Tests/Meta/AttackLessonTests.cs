/*
 * Plays the Attacker lessons through clicks, joystick input and damage, and checks after each
 * action which step, pointer, dialogue and walking ban follow. A helper writes the save and the
 * chosen map before the scene loads, and the tests then drive that one game forward. Each lesson
 * depends on the one before it: its lines must be read through before the next action, and the
 * tutorial step in the save moves on as actions are completed. Shorter tests enter at a later step
 * to check the hidden arrow and an early win.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Maps.Worlds;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;
using Xunit;

namespace Holdout.Tests.Meta;

/// <summary>The lessons of the Attacker scene: the prologue's (step 0, map -1) and those of the
/// first campaign map (steps 10 to 15), played through the scene as a player would.</summary>
public class AttackLessonTests
{
    /// <summary>
    /// Builds a game whose save and map are set before the scene loads, because the lessons choose
    /// their start from both. A fixed seed keeps the run repeatable. Step 0 leaves the soldiers
    /// locked, so the prologue test can show that the scene itself unlocks them.
    /// </summary>
    private static TestGame OnMap(int map, int tutorial)
    {
        // Past the base's training lessons the first two soldiers are unlocked.
        var g = new TestGame(new TestGameSetup { Seed = 4, Content = true, PrepareSave = gd =>
        {
            gd.SetTutorial(tutorial);
            if (tutorial > 0) { gd.SetLevelSoldier(0, 0); gd.SetLevelSoldier(1, 0); }
        } });
        g.Engine.Prefs.SetInt("Map", map);
        g.Load(AttackerScene.Name, 3);
        return g;
    }

    /// <summary>
    /// Looks the manager up in the world on each call and assumes a scene is loaded.
    /// </summary>
    private static GameManager GM(TestGame g) => GameManager.Of(g.World)!;

    /// <summary>Reads every open line (presses next until the box closes).</summary>
    private static int ReadLines(TestGame g)
    {
        // Returns the number of presses, which callers compare with the length of a lesson's
        // lines. A closed or absent box gives 0. The limit of 20 ends the loop if the box never
        // closes, and the count then no longer matches.
        int n = 0;
        while (GM(g).Dialogue is { IsOpen: true } && n < 20) { Assert.True(g.Click(PologueDialogue.NextButtonName)); n++; }
        g.Step(1);
        return n;
    }

    /// <summary>
    /// Presses one soldier's deploy button the given number of times. Each press must find its
    /// button, and the steps in between let the game handle one deployment before the next.
    /// </summary>
    private static void Deploy(TestGame g, int soldier, int times)
    {
        for (int i = 0; i < times; i++)
        {
            Assert.True(g.Click(ButtonSoldier.NameFor(soldier)), "deploy button " + soldier);
            g.Step(2);
        }
        g.Step(2);
    }

    [Fact]
    public void Prologue_FirstFrame_LeavesDeployButtons_WithItsSoldiers_Dimmed_AndNoWayOut()
    {
        using var g = OnMap(GameTables.PrologueMap, 0);
        var gm = GM(g);
        var spawner = gm.GetComponent<SoldierSpawner>()!;
        // The lessons' first frame gave the soldiers before the deploy bar was made from them.
        Assert.Equal(new[] { 0, 1 }, spawner._ButtonSoldier.Select(b => b.Number).OrderBy(n => n));
        // Both buttons must show the prologue's own soldier count, which fails if the bar is built
        // before the soldiers are given.
        Assert.All(spawner._ButtonSoldier, b => Assert.Equal(LoadScenes.PrologueSoldiers, b.TotalUnit));
        Assert.Equal(0, gm.GD.LevelSoldier[0]);
        Assert.True(g.World.Ui.Find<Button>(ButtonSoldier.NameFor(0))!.VisibleInHierarchy);
        Assert.True(g.World.Ui.Find(AttackerLessons.BlackDimName)!.Visible);
        Assert.False(g.World.Ui.Find("ButtonEndBattle")!.Visible);
        Assert.False(gm.UIShowPlayerDie!.Find<Button>("ButtonHome")!.Interactable);
        // The opening lines play over the paused map.
        Assert.True(gm.Dialogue!.IsOpen);
        // A time scale of 0 is the pause; the walking part of the prologue can go on only after
        // the lines are read.
        Assert.Equal(0f, g.World.Time.TimeScale);
    }

    [Fact]
    public void Prologue_TheFirstTentStopsTheHero_ForTheDeployLesson_ThenLetsHimGo()
    {
        using var g = OnMap(GameTables.PrologueMap, 0);
        var gm = GM(g);
        ReadLines(g);
        var arrow = g.World.FindObjectOfType<BuildingIndicatorTutorial>()!;
        var tent = g.World.FindObjectsOfType<CheckPointTrigger>().First(c => c.Tent);
        Assert.True(arrow.Owner.ActiveInHierarchy);
        var model = tent.Owner.FindChild("TentModel")!;
        // The arrow hovers 4 units above the tent's model, with a small tolerance for float error.
        Assert.True(Vector3.Distance(arrow.Position, model.Position + new Vector3(0, 4, 0)) < 0.01f);
        Assert.True(g.World.Ui.Find(AttackerLessons.BlackDimName)!.Visible);

        // Walking lifts the dim; at the tent the hero is held.
        g.Engine.Input.JoystickAxes = Vector2.UnitX;
        // Holds the joystick to the right until the tent's lesson sets the walking ban. The
        // dialogue opens separately and is awaited below.
        Assert.True(g.RunUntil(() => gm.cantWalk, 60 * 30), "the tent stops the hero");
        Assert.False(g.World.Ui.Find(AttackerLessons.BlackDimName)!.Visible);
        g.Engine.Input.JoystickAxes = Vector2.Zero;
        Assert.True(g.RunUntil(() => gm.Dialogue!.IsOpen, 60 * 5), "the deploy lesson speaks");
        Assert.False(arrow.Owner.ActiveInHierarchy);
        Assert.Equal(PrologueLessons.DeployBefore.Length, ReadLines(g));
        var pointer = TutorialPointer.Shown(g.World)!;
        Assert.Equal(ButtonSoldier.NameFor(0), pointer.WidgetName);
        Assert.True(gm.cantWalk);
        // The speed button is no way out of the hold.
        Assert.True(g.Click(GameSpeedButton.ButtonName));
        // The click changes the speed but must leave both the ban and the tutorial step alone.
        Assert.True(gm.cantWalk);
        Assert.Equal(0, gm.GD.Tutorial);

        // Deploying the number asked for opens the closing lines; the ban is lifted once those are
        // read.
        Deploy(g, 0, PrologueLessons.DeployAsked);
        Assert.True(gm.Dialogue!.IsOpen);
        ReadLines(g);
        Assert.False(gm.cantWalk);
        Assert.Null(TutorialPointer.Shown(g.World));
    }

    [Fact]
    public void FirstMap_LessonsRunFrom10To15_DeployDeployWalkBarrackSpeed_ThenTheDoubleReward()
    {
        using var g = OnMap(0, 10);
        var gm = GM(g);
        var gd = gm.GD;
        // Kept for its speed arrow, which is checked near the end of the lesson chain.
        var tic = g.World.FindObjectOfType<TutorialInAttcker>()!;
        // Entering at 10 brings ten of each of the first two soldiers.
        Assert.Equal(10, gd.Soldier[0]);
        Assert.Equal(10, gd.Soldier[1]);
        Assert.Equal(AttackerLessons.DeployLines.Length, ReadLines(g));
        // CurrentWidget is the live widget the pointer found, so this also proves that the button
        // exists, not just that its name was set.
        Assert.Equal(ButtonSoldier.NameFor(0), TutorialPointer.Shown(g.World)!.CurrentWidget!.Name);
        Assert.True(gm.cantWalk);

        Deploy(g, 0, AttackerLessons.DeployAsked);
        Assert.Equal(11, gd.Tutorial);
        ReadLines(g);
        Assert.Equal(ButtonSoldier.NameFor(1), TutorialPointer.Shown(g.World)!.CurrentWidget!.Name);
        // The ban stays on between the two deploy lessons and is lifted at step 12.
        Assert.True(gm.cantWalk);

        Deploy(g, 1, AttackerLessons.DeployAsked);
        Assert.Equal(12, gd.Tutorial);
        Assert.Equal(AttackerLessons.WalkLines.Length, ReadLines(g));
        // The walk lesson lifts the ban its own advance set.
        Assert.False(gm.cantWalk);
        g.Engine.Input.JoystickAxes = Vector2.UnitX;
        // A few steps of movement are enough to complete the walk lesson and reach step 13.
        g.Step(3);
        g.Engine.Input.JoystickAxes = Vector2.Zero;
        Assert.Equal(13, gd.Tutorial);

        ReadLines(g);
        var barrack = AttackerLessons.BossBarrack(g.World)!;
        Assert.Same(barrack.Owner, TutorialPointer.Shown(g.World)!.TargetObject);
        // One more than the remaining health makes sure that a single hit destroys the barrack,
        // which moves the lesson to step 14.
        barrack.TakeDamage(barrack.health + 1, true);
        Assert.True(g.RunUntil(() => gd.Tutorial == 14, 120));
        ReadLines(g);
        Assert.True(tic.speedArrow!.Visible);
        Assert.Equal(GameSpeedButton.ButtonName, TutorialPointer.Shown(g.World)!.CurrentWidget!.Name);

        Assert.True(g.Click(GameSpeedButton.ButtonName));
        Assert.Equal(15, gd.Tutorial);
        Assert.False(tic.speedArrow.Visible);
        var reward = TutorialPointer.Shown(g.World)!;
        Assert.Equal("ButtonAdsVictory", reward.WidgetName);
        // The pointer already names the victory button, but no widget is found for it yet because
        // the battle is still running.
        Assert.Null(reward.CurrentWidget);

        // The boss's fall speaks the double-reward lines.
        Assert.True(g.RunUntil(() => g.World.FindObjectsWithTag(Tags.Enemy).Any(o => o.GetComponent<Enemy>() is { Boss: true }), 600));
        foreach (var o in g.World.FindObjectsWithTag(Tags.Enemy).ToList())
            if (o.GetComponent<Enemy>() is { Boss: true } boss) boss.TakeDamage(boss.health + 1, true);
        Assert.True(g.RunUntil(() => gm.Dialogue!.IsOpen, 240));
        // The first two characters of the line are dropped before comparing, so the check does not
        // depend on how the box shows that prefix.
        Assert.Contains(AttackerLessons.DoubleRewardLines[0][2..], gm.Dialogue!.dialogueTextUI!.Content);
    }

    [Theory]
    [InlineData(0, 0)]   // a tool opening a campaign map on a fresh save
    [InlineData(0, 10)]
    [InlineData(-1, 23)] // the prologue replayed past it
    public void TheTutorialArrow_StaysHidden_WhereNoLessonPlacesIt(int map, int tutorial)
    {
        using var g = OnMap(map, tutorial);
        // The search takes in hidden objects. A scene without any arrow passes as well, since the
        // missing value falls back to false.
        Assert.False(g.World.FindObjectOfType<BuildingIndicatorTutorial>(true)?.Owner.ActiveInHierarchy ?? false);
        Assert.Null(g.World.FindObjectOfType<TutorialFindTent>());
    }

    [Fact]
    public void FirstMap_AWinBeforeTheSpeedLesson_StillEndsOnTheDoubleReward()
    {
        using var g = OnMap(0, 13);
        var gd = GM(g).GD;
        ReadLines(g);
        // Sets the win directly at step 13, so the barrack and speed lessons are never played; the
        // step must still jump to 15.
        g.World.FindObjectOfType<WaveSpawner>()!.Victory = true;
        g.Step(2);
        Assert.Equal(15, gd.Tutorial);
        Assert.Equal("ButtonAdsVictory", TutorialPointer.Shown(g.World)!.WidgetName);
    }
}

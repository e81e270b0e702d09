using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// The lessons of the "Attacker" scene: links <see cref="TutorialInAttcker"/> (the prologue's
/// dimming, the hidden end-battle button, the locked way home) and authors the lessons of the
/// first campaign map, steps 10 to 15: deploy Riflemen, deploy Marksmen, walk, destroy the boss
/// barrack, the speed button, and the double reward after the win. The prologue's own lessons
/// are part of its world (<see cref="Worlds.PrologueLessons"/>).
/// </summary>
public static class AttackerLessons
{
    public const string CanvasName = "AttackLessons";
    public const string BlackDimName = "LessonDim";
    public const string SpeedArrowName = "SpeedArrow";
    /// <summary>Soldiers of each kind the deploy lessons ask for.</summary>
    public const int DeployAsked = 3;

    public static readonly string[] DeployLines =
    {
        "G:Your squad waits at the start of the road.",
        "G:Tap the Rifleman card below to deploy one. Send in three.",
    };
    public static readonly string[] SecondKindLines = { "G:Good. Now three Marksmen - they hit hard from range." };
    public static readonly string[] WalkLines = { "G:They follow you. Move out along the road!", "H:Moving." };
    public static readonly string[] BarrackLines =
    {
        "G:See the barrack at the end of the road? Their mutant breeds in there.",
        "H:Then we tear it down.",
        "G:Destroy it, and finish whatever crawls out.",
    };
    public static readonly string[] SpeedLines = { "G:Here it comes! Tap the speed button if you want the fight to go faster." };
    public static readonly string[] DoubleRewardLines =
    {
        "G:The mutant is down. Outstanding work!",
        "G:When the victory panel opens, take the double reward. This one is on me.",
    };

    /// <summary>Links the controller (added to the manager's object before the deploy bar, so
    /// its first frame gives the prologue's soldiers before the buttons are made) and builds the
    /// map steps.</summary>
    public static void Build(World w, GameManager gm, TutorialInAttcker tic, WaveSpawner ws)
    {
        tic.gm = gm;
        tic.SoldierInPologueCount = LoadScenes.PrologueSoldiers;
        tic.endBattleButton = ws.ButtonEndBattle;
        tic.backToHQButton = gm.UIShowPlayerDie?.Find<Button>("ButtonHome");

        var layer = w.Ui.CreateCanvas(CanvasName, 3);
        // The prologue opens a little darker until the hero sets off.
        var dim = layer.Add(new Panel { Name = BlackDimName, Color = Color.Black.WithAlpha(0.3f), BorderWidth = 0, CornerRadius = 0, RaycastTarget = false });
        dim.Fill();
        dim.Hide();
        tic.blackDim = dim;

        var speed = w.Ui.Find<Button>(GameSpeedButton.ButtonName);
        if (speed != null)
        {
            // Left of the button, pointing at it (the lesson's pointer draws below it).
            var arrow = speed.Add(new Text("TAP ►", 20) { Name = SpeedArrowName, Bold = true, Color = Palette.Gold, RaycastTarget = false });
            arrow.At(0, 0.5f, -104, 0).Sized(96, 28);
            arrow.Hide();
            tic.speedArrow = arrow;
            // Only at its lesson: the checked advance applies the walking-ban rule whatever the step.
            speed.AddListener(() => { if (tic.gameData?.Tutorial == 14) tic.TutorialNextStepCheckButton(14); });
        }

        var walk = TutorialPointer.Step(w, "LessonWalk", (_, p) =>
        {
            p.Label = "Walk up the road";
            p.Point = AttackerScene.HeroStart + new Vector3(24, 0, 0);
        });
        walk.AddComponent<TutorialTextDialogue>().tutorialText = WalkLines;
        walk.AddComponent<QuickTutorialDisable>().objectToEnable = NextStepCall(w, tic, 12);

        TutorialPointer? barrackPointer = null;
        var barrack = TutorialPointer.Step(w, "LessonBarrack", (_, p) => { p.Label = "Destroy the barrack"; barrackPointer = p; });
        barrack.AddComponent<TutorialTextDialogue>().tutorialText = BarrackLines;
        var standing = barrack.AddComponent<LessonWatch>();
        standing.Done = () =>
        {
            var b = BossBarrack(w);
            if (barrackPointer != null) barrackPointer.TargetObject = b?.Owner;
            return b == null;
        };
        standing.Then = () => tic.TutorialNextStepCheckButton(13);

        var speedLesson = TutorialPointer.Step(w, "LessonSpeed", (s, p) =>
        {
            p.Label = "Speed up";
            p.WidgetName = GameSpeedButton.ButtonName;
            // Shown and hidden with the lesson (also when a restart enters it at 14).
            if (tic.speedArrow != null) s.tutorialAsset.Add(tic.speedArrow);
        });
        speedLesson.AddComponent<TutorialTextDialogue>().tutorialText = SpeedLines;

        var reward = TutorialPointer.Step(w, "LessonDoubleReward", (_, p) =>
        {
            p.Label = "Double it - free!";
            p.WidgetName = "ButtonAdsVictory";
            p.Dim = true;
        });
        reward.AddComponent<ShowdialogueBossDie>().tutorialText = DoubleRewardLines;

        var steps = new SceneObject?[TutorialInAttcker.LastMapStep + 1];
        steps[10] = DeployStep(w, tic, 10, 0, "Deploy Riflemen", DeployLines, false);
        steps[11] = DeployStep(w, tic, 11, 1, "Deploy Marksmen", SecondKindLines, true);
        steps[12] = walk;
        steps[13] = barrack;
        steps[14] = speedLesson;
        steps[15] = reward;
        tic.steps = steps;

        // A win before the speed lesson was done still ends the map's lessons on the double reward,
        // or the base would send the player back to replay them.
        var win = w.Create("LessonWin").AddComponent<LessonWatch>();
        win.Done = () => ws.Victory && tic.gameData?.Tutorial is >= TutorialInAttcker.FirstMapStep and < TutorialInAttcker.LastMapStep;
        win.Then = () =>
        {
            tic.bypassAttackTutorial(TutorialInAttcker.LastMapStep);
            tic.ShowCurrent();
            tic.speedArrow?.Hide();
            gm.cantWalk = false;
        };
    }

    /// <summary>A deploy lesson: a pointer on the soldier's card with the screen dimmed round it,
    /// the hero held, and the lesson's lines; done once <see cref="DeployAsked"/> have gone in.</summary>
    private static SceneObject DeployStep(World w, TutorialInAttcker tic, int step, int soldier, string label, string[] lines, bool freeAfter)
    {
        var o = TutorialPointer.Step(w, "LessonDeploy" + soldier, (_, p) =>
        {
            p.Label = label;
            p.WidgetName = ButtonSoldier.NameFor(soldier);
            p.Dim = true;
        });
        o.AddComponent<CantWalkPlayerOnOff>().Enable = true;
        var d = o.AddComponent<DisappearAfterSoldierClick>();
        d.soldierIndex = soldier;
        d.amount = 10 - DeployAsked + 1;
        d.OpenDialogue = true;
        d.dialogueBefore = lines;
        d.notStopPlayer = freeAfter;
        d.nextStep = NextStepCall(w, tic, step);
        // Fewer than five left when the lesson shows (a restart mid-lesson) ends it the other way: it still advances.
        d.NextArrow = d.nextStep;
        return o;
    }

    /// <summary>An inactive object that advances from <paramref name="step"/> when shown.</summary>
    public static SceneObject NextStepCall(World w, TutorialInAttcker? tic, int step)
    {
        var o = w.Create("LessonDone" + step);
        var call = o.AddComponent<TutorialNextStepCall>();
        call.attack = tic;
        call.CheckButton = step;
        o.SetActive(false);
        return o;
    }

    /// <summary>The map's boss barrack while it stands.</summary>
    public static Turret? BossBarrack(World w)
    {
        foreach (var t in w.FindObjectsOfType<Turret>())
            if (t.BarrackBoss && !t.Die && t.health > 0 && t.Owner.Tag == Tags.Enemy) return t;
        return null;
    }
}

/// <summary>A lesson's test: each frame while its object shows, once <see cref="Done"/> holds it runs <see cref="Then"/> once.</summary>
public sealed class LessonWatch : Behaviour
{
    public Func<bool>? Done;
    public Action? Then;

    public override void Update()
    {
        if (Done == null || !Done()) return;
        Enabled = false;
        Then?.Invoke();
    }
}

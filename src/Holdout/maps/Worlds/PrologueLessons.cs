using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps.Worlds;

/// <summary>
/// The prologue's lessons, part of its world "Maps/World-1" (only for a new player, step 0): the
/// screen stays dim until the hero sets off; the tutorial arrow stands over the first tent, which
/// stops the hero for the deploy lesson (a pointer on the Rifleman card); lines along the road
/// (the caged survivor, the survivor reaching the chopper, the arena) and once the mutant falls.
/// The level-up panel and the barrack's lines bring their own.
/// </summary>
public static class PrologueLessons
{
    /// <summary>Riflemen the deploy lesson asks for before the hero may go on.</summary>
    public const int DeployAsked = 2;

    public static readonly string[] DeployBefore =
    {
        "G:Hold the tent, soldier. Time to call in your squad.",
        "G:Tap the Rifleman card at the bottom to deploy. Send in two.",
    };
    public static readonly string[] DeployAfter = { "G:They follow you and fight on their own. Move on!", "H:Squad, with me." };
    public static readonly string[] CageLines =
    {
        "G:A survivor is caged up ahead.",
        "G:Stand by the cage to break it open, then cover them to the chopper.",
    };
    public static readonly string[] RescueLines = { "H:Survivor's at the chopper!", "G:Good work. Now clear the road to the end." };
    public static readonly string[] ArenaLines = { "H:Something big is moving in there.", "G:That barrack breeds mutants. Destroy it, whatever comes out." };
    public static readonly string[] BossDownLines = { "G:The mutant is down! That's how it's done, soldier.", "G:Get to the finish line. We'll take you home." };

    public static void Build(WorldKit k, CheckPointTrigger tent)
    {
        var w = k.W;
        // A tool can start the prologue on a save past it: no lessons then.
        var gd = GameData.Find(w);
        if (gd != null && gd.Tutorial != 0) return;

        // Dim until the hero first walks.
        var setOff = TutorialPointer.Step(w, "PrologueSetOff", (_, p) =>
        {
            p.Label = "This way to the tent";
            p.Point = new Vector3(14, 0, 0);
        });
        setOff.SetParent(k.Root);
        var dim = setOff.AddComponent<TutorialBlackDimCall>();
        dim.TutorialBlackDim = w.Ui.Find(AttackerLessons.BlackDimName);
        dim.disable = true;
        setOff.AddComponent<QuickTutorialDisable>();
        setOff.SetActive(true);

        // The deploy lesson, shown once the tent's arrow goes.
        var deploy = TutorialPointer.Step(w, "PrologueDeploy", (_, p) =>
        {
            p.Label = "Deploy a Rifleman";
            p.WidgetName = ButtonSoldier.NameFor(0);
            p.Dim = true;
        });
        deploy.SetParent(k.Root);
        var d = deploy.AddComponent<DisappearAfterSoldierClick>();
        d.soldierIndex = 0;
        d.amount = LoadScenes.PrologueSoldiers - DeployAsked + 1;
        d.OpenDialogue = true;
        d.dialogueBefore = DeployBefore;
        d.OpenDialogueAfterSoldier = true;
        d.dialogueAfter = DeployAfter;
        d.notStopPlayer = true;

        // The arrow stands over the tent itself, clear of the checkpoint's hold bar; the volume that
        // stops the hero is the checkpoint's own.
        var model = tent.Owner.FindChild("TentModel");
        var at = model != null ? model.Position : tent.Position;
        var spot = w.Create("TentLesson", k.Root);
        spot.Transform.Position = at;
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12, 6, 14);
        box.Center = tent.Position - at + new Vector3(0, 3, 0);
        var find = spot.AddComponent<TutorialFindTent>();
        if (w.FindObjectOfType<BuildingIndicatorTutorial>() is { } arrow)
        {
            find.buildingIndicator = arrow.Owner;
            arrow.pologueSoldierArrow = deploy;
        }

        Lines(k, "CageTalk", new Vector3(80, 0, 0), new Vector3(4, 6, 24), CageLines, civilian: false);
        Lines(k, "RescueTalk", new Vector3(146, 0, 18), new Vector3(12, 6, 14), RescueLines, civilian: true);
        Lines(k, "ArenaTalk", new Vector3(WorldKit.ArenaStart - 8, 0, 0), new Vector3(4, 6, 20), ArenaLines, civilian: false);

        var bossDown = w.Create("PrologueBossDown", k.Root);
        bossDown.AddComponent<ShowdialogueBossDie>().tutorialText = BossDownLines;
    }

    private static void Lines(WorldKit k, string name, Vector3 at, Vector3 size, string[] lines, bool civilian)
    {
        var t = k.Volume<TriggerDialogueByCollider>(name, at, size);
        t.tutorialText = lines;
        t.IsCivilian = civilian;
    }
}

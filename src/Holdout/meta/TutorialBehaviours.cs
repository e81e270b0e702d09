using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Meta;

/// <summary>
/// The lessons on attack maps: the prologue's first frame (its own soldiers, dimming, no way out)
/// and steps 10 to 15 on the first campaign map.
/// </summary>
public sealed class TutorialInAttcker : Behaviour
{
    public GameData? gameData;
    public GameManager? gm;
    public SceneObject?[] steps = Array.Empty<SceneObject?>();
    public Widget? speedArrow, blackDim, endBattleButton;
    public Button? backToHQButton;
    public int SoldierInPologueCount = 6;

    /// <summary>The first step run on an attack map (the ones before it belong to the base).</summary>
    public const int FirstMapStep = 10;
    /// <summary>The last step shown on an attack map (the double reward; it carries on into the base).</summary>
    public const int LastMapStep = 15;

    private int T => gameData?.Tutorial ?? -1;

    /// <summary>True on the prologue map of a new player (step 0).</summary>
    public bool InPrologue => T == 0 && Engine.Prefs.GetInt("Map") == GameTables.PrologueMap;

    public override void Start()
    {
        gm ??= GameManager.Of(World);
        gameData ??= gm?.GD;
        if (gameData == null || gm == null) { Engine.Log.Warn("Tutorial: no game data or manager on the map; lessons off."); Enabled = false; return; }
        int t = T;
        // A fresh save started straight on another map by a tool is no prologue.
        if (InPrologue)
        {
            for (int n = 0; n < 2; n++)
            {
                gameData.SetSoldier(n, SoldierInPologueCount);
                gameData.SetLevelSoldier(n, 0);
            }
            blackDim?.Show();
            endBattleButton?.Hide();
            if (backToHQButton != null) backToHQButton.Interactable = false;
        }
        if (t is >= FirstMapStep and <= LastMapStep)
        {
            SetStep(t, true);
            if (t == FirstMapStep) { gameData.SetSoldier(0, 10); gameData.SetSoldier(1, 10); }
        }
    }

    /// <summary>Walking is banned while the deploy lessons (10, 11) and the walk lesson (12) show.</summary>
    public static bool WalkingBanned(int t) => t is 10 or 11 or 12;

    public void TutorialNextStep()
    {
        if (gm == null) return;
        gm.ChangeTutorial();
        ShowCurrent();
        After();
    }

    public void TutorialNextStepCheckButton(int CheckButton)
    {
        if (gm == null) return;
        if (CheckButton == T)
        {
            gm.ChangeTutorial();
            ShowCurrent();
        }
        After();
    }

    /// <summary>Jumps to <paramref name="specific"/> from inside the guided base lessons (3 to 21).</summary>
    public void bypassAttackTutorial(int specific)
    {
        if (gm != null && T is >= 3 and <= 21) gm.ChangeTutorial(specific);
    }

    /// <summary>Shows the current step's object and hides the other map steps.</summary>
    public void ShowCurrent()
    {
        int t = T;
        for (int i = FirstMapStep; i < steps.Length; i++) SetStep(i, i == t);
    }

    private void After()
    {
        int t = T;
        if (t == 14) speedArrow?.Show();
        gm!.cantWalk = WalkingBanned(t);
    }

    private void SetStep(int i, bool on)
    {
        if (i < 0 || i >= steps.Length || steps[i] is not { } s) return;
        s.SetActive(on);
    }
}

/// <summary>"Now train N soldiers." for a training lesson; never below 0.</summary>
public sealed class TextSoldierCountTutorial : Behaviour
{
    public Text? soldierText;
    public int targetSoldier, maxAmount = 10;
    public string soldierName = "";

    public static string Line(int left, string name) => "Now train " + Math.Max(0, left) + " " + Plural(name) + ".";

    /// <summary>"Rifleman" → "Riflemen", "Scout" → "Scouts".</summary>
    public static string Plural(string name) => name.EndsWith("man", StringComparison.Ordinal) ? name[..^3] + "men" : name + "s";

    public override void Update()
    {
        var gd = GameManager.Of(World)?.GD;
        if (soldierText == null || gd == null) return;
        soldierText.Content = Line(maxAmount - gd.CheckSoldierCountTutorial(targetSoldier), soldierName);
    }
}

/// <summary>A button that repeats a lesson's lines while the guided part lasts.</summary>
public sealed class TutorialTextButton : Behaviour
{
    public string[] tutorialText = Array.Empty<string>();

    public void ShowDialogue()
    {
        var gm = GameManager.Of(World);
        if (gm?.GD != null && gm.GD.Tutorial <= gm.GD.MaxTutorial()) gm.dialogue(tutorialText);
    }
}

/// <summary>A lesson's lines, spoken when it shows (or when it hides, with <see cref="triggerOnDisable"/>).</summary>
public sealed class TutorialTextDialogue : Behaviour
{
    public string[] tutorialText = Array.Empty<string>();
    public bool byPass, triggerOnDisable, NotStopOnDisable;

    public override void OnEnable()
    {
        var gm = GameManager.Of(World);
        if (gm?.GD == null || triggerOnDisable) return;
        if (gm.GD.Tutorial < 29 || byPass) gm.dialogue(tutorialText, NotStopOnDisable);
    }

    public override void OnDisable()
    {
        if (triggerOnDisable) GameManager.Of(World)?.dialogue(tutorialText);
    }
}

/// <summary>Lines spoken once the first boss of the run has fallen.</summary>
public sealed class ShowdialogueBossDie : Behaviour
{
    public string[] tutorialText = Array.Empty<string>();

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm == null || gm.BossDie <= 0) return;
        gm.dialogue(tutorialText);
        Enabled = false;
    }
}

/// <summary>The "walk" lesson: once the hero walks it hides <see cref="objectToDisable"/>, shows
/// <see cref="objectToEnable"/> (the lesson's next part) and hides its own object.</summary>
public sealed class QuickTutorialDisable : Behaviour
{
    public PlayerCon? player;
    public SceneObject? objectToDisable, objectToEnable;
    private bool release;

    // The advance that shows the walk lesson also bans walking (12 is in the ban range): the
    // lesson lifts it on its first frame, or the hero could never walk and it would never end.
    public override void OnEnable() => release = true;

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (release && gm != null) { gm.cantWalk = false; release = false; }
        player ??= gm?.Pcon;
        // A stick pushed under a paused line moves nobody.
        if (player == null || !player.Walk || Time.TimeScale <= 0) return;
        Enabled = false;
        objectToDisable?.SetActive(false);
        objectToEnable?.SetActive(true);
        Owner.SetActive(false);
    }
}

/// <summary>A lesson's "done" object: shown, it advances the attack lessons from
/// <see cref="CheckButton"/> (only when that is the current step) and hides itself.</summary>
public sealed class TutorialNextStepCall : Behaviour
{
    public TutorialInAttcker? attack;
    public int CheckButton;

    public override void OnEnable()
    {
        attack ??= World.FindObjectOfType<TutorialInAttcker>();
        Owner.SetActive(false);
        attack?.TutorialNextStepCheckButton(CheckButton);
    }
}

/// <summary>Shows a dimming layer with its lesson (and hides it after, with <see cref="disable"/>).</summary>
public sealed class TutorialBlackDimCall : Behaviour
{
    public Widget? TutorialBlackDim;
    public bool disable;

    public override void OnEnable() => TutorialBlackDim?.Show();
    public override void OnDisable() { if (disable) TutorialBlackDim?.Hide(); }
}

/// <summary>The deploy lesson: it waits until enough soldiers of one kind have gone onto the map.</summary>
public sealed class DisappearAfterSoldierClick : Behaviour
{
    public int soldierIndex, amount;
    public SceneObject? nextStep, NextArrow;
    public bool OpenDialogue, OpenDialogueAfterSoldier;
    public string[] dialogueBefore = Array.Empty<string>(), dialogueAfter = Array.Empty<string>();
    public bool notStopPlayer;
    public GameManager? GM;
    public int dialogueOpen;

    public override void OnEnable()
    {
        GM ??= GameManager.Of(World);
        if (!OpenDialogue || dialogueOpen != 0 || GM == null) return;
        GM.dialogue(dialogueBefore);
        dialogueOpen = 1;
    }

    public override void Update()
    {
        GM ??= GameManager.Of(World);
        // The lesson's lines are read first: opening the next ones now would replace them unseen.
        if (GM?.GD == null || GM.Dialogue is { IsOpen: true }) return;
        var owned = GM.GD.Soldier;
        int n = soldierIndex >= 0 && soldierIndex < owned.Count ? owned[soldierIndex] : 0;
        if (dialogueOpen == 1 && n <= 4)
        {
            if (OpenDialogueAfterSoldier) { GM.dialogue(dialogueAfter); nextStep?.SetActive(true); }
            else NextArrow?.SetActive(true);
            Owner.SetActive(false);
        }
        else if (n < amount)
        {
            nextStep?.SetActive(true);
            Owner.SetActive(false);
        }
    }

    public override void OnDisable()
    {
        if (notStopPlayer && GameManager.Of(World) is { } gm) gm.cantWalk = false;
    }
}

using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Meta;

/// <summary>
/// A lesson: the widgets shown with it (pointer, dimming, text) and the buttons it locks. It shows
/// while its object is active; hidden, its buttons are usable and visible again.
/// </summary>
public sealed class TutorialStep : Behaviour
{
    public List<Widget> tutorialAsset = new();
    public List<Button> needtoDisableButton = new();

    public override void OnEnable()
    {
        foreach (var a in tutorialAsset) a?.Show();
        foreach (var b in needtoDisableButton) if (b != null) b.Interactable = false;
    }

    public override void OnDisable()
    {
        foreach (var a in tutorialAsset) a?.Hide();
        foreach (var b in needtoDisableButton)
        {
            if (b == null) continue;
            b.Interactable = true;
            b.Show();
        }
    }
}

/// <summary>
/// The base's lessons. <see cref="steps"/> holds one object per step number (an entry may be null);
/// the stored tutorial step picks the one shown. A step advances when the player does what it asks:
/// the plots and training counts are tested here each frame, every other step waits for one of its
/// buttons to call <see cref="TutorialNextStep"/> or <see cref="TutorialNextStepCheckButton"/>.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public GameData? gameData;
    public GameManager? gm;
    public SceneObject?[] steps = Array.Empty<SceneObject?>();
    public ScrollView? soldierRect, mapRect;
    public int TutorialStep;
    public List<Button> buttonToDisable = new();
    public List<StationTurret> buttonToDisableUpgrade = new();
    public Text? skipAlltext;
    public Widget? BlackDim;

    /// <summary>The last step of the guided part.</summary>
    public const int GuidedEnd = 23;

    private int T => gameData?.Tutorial ?? 0;

    public override void Awake()
    {
        gm ??= GameManager.Of(World);
        gameData ??= gm?.GD ?? GameData.Find(World);
        if (gameData != null && gameData.Tutorial <= 0) Engine.Prefs.SetInt("Camera", 0);
    }

    public override void Start()
    {
        gm ??= GameManager.Of(World);
        gameData ??= gm?.GD;
        if (gameData == null || gm == null) { Engine.Log.Warn("Tutorial: no game data or manager; lessons off."); Enabled = false; return; }
        int t = T;
        SetStep(t, true);
        if (t == 8 && Owned(0) <= 9) SetArmy();
        if (t is >= 9 and <= 14)
        {
            SetStep(8, true);
            SetArmy();
            gm.ChangeTutorial(8);
        }
        if (t is >= 3 and <= 5)
        {
            SetStep(3, true);
            gm.ChangeTutorial(3);
        }
        if (t == 7) TutorialNextStep();
        t = T;
        if (t <= 21)
        {
            if (skipAlltext != null) skipAlltext.Content = "SkipAll";
            foreach (var st in buttonToDisableUpgrade) st?.DisableUpgrade(true);
            if (soldierRect != null) soldierRect.Horizontal = false;
        }
        if (mapRect != null) mapRect.Vertical = t > 24;
        if (t == 29) { gm.fbCanvas(); TutorialNextStep(); }
        else if (t == 30 && gameData.AttackerMap > 4) TutorialNextStep();
    }

    /// <summary>Shows step 0 (the first lesson) when the tutorial has not begun.</summary>
    public void startTutorial()
    {
        if (T == 0) SetStep(0, true);
    }

    public override void Update()
    {
        if (gameData == null || gm == null) return;
        if (Completed(T, gameData)) TutorialNextStep();
    }

    /// <summary>Whether step <paramref name="t"/> is done by what the save holds (false for the
    /// steps that wait for a button).</summary>
    public static bool Completed(int t, GameData gd) => t switch
    {
        0 => Built(gd, 2),
        1 => Built(gd, 3),
        2 => Built(gd, 4),
        15 => Built(gd, 5),
        18 => Built(gd, 6),
        4 or 24 => gd.CheckSoldierNumberTutorial(0),
        5 or 25 => gd.CheckSoldierNumberTutorial(1),
        6 => Owned(gd, 0) > 9 && Owned(gd, 1) > 9,
        _ => false,
    };

    private static bool Built(GameData gd, int plot) => plot < gd.BuildTurret.Count && gd.BuildTurret[plot] >= 0;
    private static int Owned(GameData gd, int n) => n < gd.Soldier.Count ? gd.Soldier[n] : 0;
    private int Owned(int n) => gameData == null ? 0 : Owned(gameData, n);

    /// <summary>Walking is banned from the army lessons to the map choice, and around the gun and
    /// fence lessons (to 22 for <see cref="TutorialNextStep"/>, to 21 for the checked form).</summary>
    public static bool WalkingBanned(int t, bool checkedForm) =>
        t is >= 3 and <= 9 || t >= 19 && t <= (checkedForm ? 21 : 22);

    /// <summary>Advances one step and shows it.</summary>
    public void TutorialNextStep()
    {
        if (gm == null) return;
        gm.ChangeTutorial();
        Advanced(false);
        if (T == 22) LiftUpgradeLocks();
    }

    /// <summary>Advances only when <paramref name="CheckButton"/> is the current step (a button
    /// of a lesson that may still show after its step has passed).</summary>
    public void TutorialNextStepCheckButton(int CheckButton)
    {
        if (gm == null || CheckButton != T) return;
        CheckedAdvance();
        // Lesson 28 has no step of its own after it: it moves on twice.
        if (CheckButton == 28) CheckedAdvance();
    }

    private void CheckedAdvance()
    {
        gm!.ChangeTutorial();
        Advanced(true);
        if (T > 21) LiftUpgradeLocks();
    }

    private void Advanced(bool checkedForm)
    {
        int t = T;
        gm!.cantWalk = WalkingBanned(t, checkedForm);
        for (int i = 0; i < steps.Length; i++) if (i != t) SetStep(i, false);
        SetStep(t, true);
        if (t == 3 && soldierRect != null) soldierRect.Horizontal = false;
        if (t < 9 && mapRect != null) mapRect.Vertical = false;
        if (t == 16) gm.ResetNuke();
        if (t >= steps.Length) Enabled = false;
    }

    /// <summary>Ends the guided part at once: step 23, no locks, no walking ban, no lesson shown.</summary>
    public void SkipAll()
    {
        if (gm == null || T > 21) return;
        gm.ChangeTutorial(GuidedEnd);
        gm.cantWalk = false;
        LiftUpgradeLocks();
        if (soldierRect != null) soldierRect.Horizontal = true;
        if (mapRect != null) mapRect.Vertical = true;
        for (int i = 0; i < steps.Length; i++) SetStep(i, false);
        if (skipAlltext != null) skipAlltext.Content = "";
    }

    private void LiftUpgradeLocks()
    {
        foreach (var st in buttonToDisableUpgrade) st?.DisableUpgrade(false);
    }

    private void SetArmy()
    {
        gameData!.SetSoldier(0, 10);
        gameData.SetSoldier(1, 10);
    }

    private void SetStep(int i, bool on)
    {
        if (i < 0 || i >= steps.Length || steps[i] is not { } s) return;
        s.SetActive(on);
    }
}

using System.Collections;
using System.Globalization;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// The card of one soldier type: a training button in the army panel (tap or hold to queue one,
/// within the type's cap and the gold at hand) or, with <see cref="Show"/>, a card of the army
/// display that shows how many wait to be deployed. Its info button opens the unit panel.
/// </summary>
public class ArmyStat : Behaviour
{
    public const string MaxWarning = "This unit reached maximum amount.";
    public const string GoldWarning = "Insufficient GC.";
    /// <summary>Grey of a locked type's icon (89/255).</summary>
    public static readonly Color LockedGrey = new(89 / 255f, 89 / 255f, 89 / 255f, 1f);

    public bool Show;
    public int ID;
    public int Price;
    public long TimeSpawn;
    public Text? TextPrice, TextTotalSoldier, TextUpgrade, TextUnlock, TextName;
    public Image? ImageSoldier;
    public bool CheckHoldBuild;
    public Button? button;
    public List<Widget> objInfo = new();
    public Widget? objUnlock;
    public Widget? ObjMax;
    public QueueSystem? QS;
    public GameManager? GM;
    public ShowInfo? SI;
    public RoutineHandle? running;

    /// <summary>The card on screen (built by the template, placed by <see cref="Attach"/>).</summary>
    public Widget? Root;
    private bool begun;

    public void Attach(Widget? parent) { if (Root != null) parent?.Add(Root); }

    public override void OnDestroy() { Root?.Parent?.Remove(Root); }

    private bool Locked => GM == null || GM.SoldierLevel(ID) < 0;

    public override void Start()
    {
        GM ??= QS?.GM ?? GameManager.Of(World);
        SI ??= GM?.SI ?? World.FindObjectOfType<ShowInfo>();
        if (ImageSoldier != null) ImageSoldier.Sprite = "Soldier/Logo" + ID.ToString(CultureInfo.InvariantCulture);
        if (TextName != null) TextName.Content = GameManager.SoldierRow(ID)?.Name ?? "";
        begun = true;
        Refresh();
    }

    /// <summary>Fills the card's texts and its locked look from the save.</summary>
    public void Refresh()
    {
        if (GM == null) return;
        int level = GM.SoldierLevel(ID);
        if (Show)
        {
            SetShowSoldier();
            return;
        }
        if (TextPrice != null) TextPrice.Content = Price.ToString(CultureInfo.InvariantCulture) + " gold";
        if (level < 0)
        {
            ObjMax?.Hide();
            if (button != null) button.Interactable = false;
            if (ImageSoldier != null) ImageSoldier.Color = LockedGrey;
            foreach (var w in objInfo) w.Hide();
            objUnlock?.Show();
            InfoUnlock();
        }
        else
        {
            if (TextUnlock != null) TextUnlock.Content = "";
            objUnlock?.Hide();
            if (TextUpgrade != null) TextUpgrade.Content = LevelText(level);
        }
    }

    public static string LevelText(int level) => "Lv " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The army display card: "x " and the count waiting, and the level.</summary>
    public void SetShowSoldier()
    {
        if (GM == null) return;
        if (TextTotalSoldier != null) TextTotalSoldier.Content = "x " + GM.SoldierCount(ID).ToString(CultureInfo.InvariantCulture);
        if (TextUpgrade != null) TextUpgrade.Content = LevelText(GM.SoldierLevel(ID));
    }

    /// <summary>What a locked type needs built; other numbers leave the text as it is.</summary>
    public void InfoUnlock()
    {
        var hint = UnlockHint(ID);
        if (hint != null && TextUnlock != null) TextUnlock.Content = hint;
    }

    public static string? UnlockHint(int id) => id switch
    {
        0 or 1 => "Build Barrack\nto unlock.",
        2 or 3 => "Build Arsenal\nto unlock.",
        4 or 5 => "Build Factory\nto unlock.",
        6 or 7 => "Build Garrison\nto unlock.",
        8 or 9 => "Build Garrage\nto unlock.",
        10 or 11 => "Build\nTech Laboratory\nto unlock.",
        12 or 13 => "Build Armory\nto unlock.",
        14 or 15 => "Build Hangar\nto unlock.",
        // Soldier 16 comes with the Secret Lab's hint although another building unlocks it.
        16 => "Build Secret Lab\nto unlock.",
        17 => "Build Engineering Bay\nto unlock.",
        18 => "Build Special Force Center\nto unlock.",
        19 => "Build Airport\nto unlock.",
        _ => null,
    };

    public override void Update()
    {
        if (!begun || Show || GM == null || Locked) return;
        int total = GM.TotalOf(ID), cap = GM.SoldierCap(ID);
        ObjMax?.SetActive(total >= cap);
        // The count text changes rarely: rebuilt only then.
        if (TextTotalSoldier != null && (total != shownTotal || cap != shownCap))
        {
            shownTotal = total;
            shownCap = cap;
            TextTotalSoldier.Content = total.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
        }
    }

    private int shownTotal = -1, shownCap = -1;

    // ---- training ---------------------------------------------------------------------

    /// <summary>A training request (a tap, and every frame while the button is held).</summary>
    public void ChooseSoldier()
    {
        if (GM == null || GM.GD == null) return;
        var gd = GM.GD;
        if (GM.TotalOf(ID) >= GM.SoldierCap(ID))
        {
            Warn(MaxWarning);
            return;
        }
        if (gd.GoldCoins >= Price && !CheckHoldBuild && !Locked)
        {
            if (!TutorialAllows(gd, ID)) return;
            QS?.ClearText();
            CheckHoldBuild = true;
            running = StartCoroutine(CheckHoldButton());
        }
        else if (gd.GoldCoins < Price)
        {
            Warn(GoldWarning);
        }
    }

    /// <summary>Steps 4 and 5 of the tutorial train only soldier 0 and 1, ten of each; other
    /// steps below 22 train nothing.</summary>
    public static bool TutorialAllows(GameData gd, int id)
    {
        int step = gd.Tutorial;
        if (step == 4) return id == 0 && !gd.CheckSoldierNumberTutorial(0);
        if (step == 5) return id == 1 && !gd.CheckSoldierNumberTutorial(1);
        return step >= 22;
    }

    private void Warn(string text)
    {
        if (GM?.TextWarningTraining != null) GM.TextWarningTraining.Content = text;
        if (Engine.PlayerSettings.ScreenShake) GM?.AnimatorWarningTraining?.SetTrigger("Shake");
        Engine.Audio.PlayOneShot("SFX/Error");
    }

    public IEnumerator CheckHoldButton()
    {
        yield return new WaitForSeconds(0.1f);
        BuildSoldier();
        CheckHoldBuild = false;
    }

    /// <summary>Queues one soldier: the price is charged first, so the save the queue writes
    /// already carries the charge.</summary>
    public void BuildSoldier()
    {
        if (GM == null || GM.GD == null || QS == null) return;
        if (GM.TotalOf(ID) < GM.SoldierCap(ID) && GM.GD.GoldCoins >= Price && !Locked)
        {
            GM.ChangeGC(-Price);
            QS.AddSoldier(ID, TimeSpawn);
            ArmyClickSound();
        }
    }

    public void ArmyClickSound() => SoundManager.Instance?.PlayClickSound();

    /// <summary>The card's info button: the unit panel with this type's values at its level.</summary>
    public void Info()
    {
        var row = GameManager.SoldierRow(ID);
        if (row == null || SI == null || GM == null) return;
        int L = GM.SoldierLevel(ID);
        float k = L * 0.5f + 1;
        SI.ShowData(true, false, false, row.Name, ID, L, row.HP * k, row.Damage * k, row.Speed, row.AttackType, row.Targets, row.TimeSpawn, row.Cost, row.Skill);
    }
}

/// <summary>
/// Repeats a training or deploy button while it is held: after <see cref="pressInterval"/>
/// seconds held, every frame asks for one more (the pending flags keep the rate). Pressing a deploy
/// button that can deploy plays one of three spawn calls.
/// </summary>
public class HoldButton : Behaviour
{
    public bool isHoldingButton;
    public float pressTime;
    public float pressInterval = 0.05f;
    public ArmyStat? AS;
    public ButtonSoldier? BS;

    /// <summary>Ties the behaviour to the engine's hold widget.</summary>
    public void Bind(Holdout.Platform.HoldButton widget)
    {
        widget.OnDown += OnPointerDown;
        widget.OnUp += OnPointerUp;
    }

    /// <summary>The press in progress (or the last one) already repeated the action: its click adds nothing.</summary>
    public bool Repeated { get; private set; }

    public void OnPointerDown()
    {
        isHoldingButton = true;
        Repeated = false;
        if (BS != null && BS.CanDeploy) SoundManager.Instance?.PlaySpawnSound(Engine.Random.Range(0, 3));
    }

    public void OnPointerUp()
    {
        isHoldingButton = false;
        pressTime = 0;
    }

    public override void Update()
    {
        if (!isHoldingButton) return;
        pressTime += Time.DeltaTime;
        if (pressTime < pressInterval) return;
        Repeated = true;
        AS?.ChooseSoldier();
        BS?.HoldButton(true);
    }
}

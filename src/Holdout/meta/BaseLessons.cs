using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Meta;

/// <summary>
/// The base's lesson script: builds the <see cref="TutorialController"/> of the Defense scene with
/// one step object per lesson (its pointer, lines and locked buttons) and wires the real HUD
/// buttons that move the lessons on. Widgets are looked up by name; one that is missing leaves
/// its lesson without that part (a warning, no error).
/// </summary>
public static class BaseLessons
{
    public const string CanvasName = "Lessons";
    public const string SkipButtonName = "SkipAllButton", SkipConfirmName = "SkipAllConfirm", SkipYesName = "SkipAllYes", SkipNoName = "SkipAllNo";
    public const string TrainLineName = "LessonTrainLine";
    /// <summary>The later lessons end here (the controller switches itself off beyond it).</summary>
    public const int LastStep = 30;

    /// <summary>Soldiers the training lessons ask for (steps 4/5 and 24/25).</summary>
    public const int TrainCount = 10;

    /// <summary>The lines of each lesson, spoken when it shows ("G:" orders, "H:" answers). Steps 0
    /// and 1 open with the box's own opening lines when the base starts there.</summary>
    public static readonly Dictionary<int, string[]> Lines = new()
    {
        [1] = new[] { "G:A tower! Now the Barrack - it trains our soldiers." },
        [2] = new[] { "G:Soldiers need weapons. Build the Arsenal next." },
        [3] = new[] { "G:Time to raise an army. Open the army panel." },
        [4] = new[] { "G:Train ten Riflemen. Tap the card, or hold it to train several." },
        [5] = new[] { "G:Good. Now ten Marksmen - they hit from further away." },
        [6] = new[] { "G:Training takes time. This once, I'll rush it for you.", "H:Finishing it now." },
        [7] = new[] { "G:Your squad is ready. Close the panel." },
        [8] = new[] { "G:Let's take the fight to them. Open the campaign." },
        [9] = new[] { "G:Pick the first map and press START." },
        [15] = new[] { "G:Welcome back, soldier! That was fine work.", "G:Build the Secret Lab: it runs research and arms the nuke." },
        [16] = new[] { "G:The nuke wipes out every zombie in sight. Fire it!", "G:Out of charges? During training the refill is on me." },
        [17] = new[] { "G:Research makes the whole army stronger. Open the lab and start one." },
        [18] = new[] { "G:One more building: the Factory. Stand on its plot." },
        [19] = new[] { "G:Check your guns. Parts from the gacha raise their level.", "H:I'll take a look." },
        [20] = new[] { "G:The fence holds the zombies off the base. From now on they will hit it.", "G:If it falls, stand by it and press REPAIR.", "H:Understood." },
        [21] = new[] { "G:No building can rise above the HQ. Walk to the HQ and upgrade it." },
        [22] = new[] { "G:Upgrades are open now. Stand on any building and press UPGRADE." },
        [24] = new[] { "G:That map cost us soldiers. Train ten Riflemen again." },
        [25] = new[] { "G:And ten Marksmen." },
        [26] = new[] { "G:Supplies have arrived. Open the gacha." },
        [27] = new[] { "G:Your free pull is ready - take it!" },
        [28] = new[] { "G:Come back every day for another free pull. Close the panel." },
        [30] = new[] { "G:Five maps won! The hard difficulty is open in the campaign.", "H:Bring it on." },
    };

    /// <summary>The last line of the guided part (spoken when step 22 ends).</summary>
    public static readonly string[] LastLine = { "G:That's all I can teach you. The base is yours - hold the line, soldier!", "H:Yes, sir!" };

    /// <summary>What each lesson's pointer says.</summary>
    public static string Label(int step) => step switch
    {
        0 => "Build a tower here",
        1 => "Build the Barrack",
        2 => "Build the Arsenal",
        3 => "Open the army",
        4 or 24 => "Train Riflemen",
        5 or 25 => "Train Marksmen",
        6 => "Finish now - free",
        7 or 28 => "Close",
        8 => "Open the campaign",
        9 => "Start here",
        15 => "Build the Secret Lab",
        16 => "Fire the nuke",
        17 => "Start a research",
        18 => "Build the Factory",
        19 => "Your guns",
        20 => "The fence",
        21 => "Upgrade the HQ",
        26 => "Open the gacha",
        27 => "Free pull",
        30 => "Hard difficulty",
        _ => "",
    };

    /// <summary>Builds the controller, its steps and the SkipAll button into the Defense scene
    /// (call once the HUD exists).</summary>
    public static TutorialController Build(World w, GameManager gm, GameData gd)
    {
        var o = w.Create("TutorialController");
        o.SetActive(false);
        var c = o.AddComponent<TutorialController>();
        c.gm = gm;
        c.gameData = gd;
        foreach (var so in gm.StationBuilding)
            if (so.GetComponent<StationTurret>() is { } st) c.buttonToDisableUpgrade.Add(st);

        var layer = w.Ui.CreateCanvas(CanvasName, 49);
        var steps = new SceneObject?[LastStep + 1];
        var ui = new Wiring(w, gm, c);

        // ---- the first base lessons: three buildings, an army, the first map ----
        for (int plot = 2; plot <= 4; plot++)
            steps[plot - 2] = PlotStep(w, plot - 2, plot, ui.Buttons("ArmyButton", "CampaignButton"));
        steps[3] = WidgetStep(w, 3, "ArmyButton", ui.Buttons("CampaignButton"));
        ui.OnClick("ArmyButton", () => { if (gm.BGArmy is { Visible: true }) c.TutorialNextStepCheckButton(3); });
        // The count rides in the army panel, beside its "Train" heading.
        var trainLine = new Text("", 22) { Name = TrainLineName, Bold = true, Color = Palette.Gold };
        (gm.BGArmy ?? (Widget)layer).Add(trainLine);
        trainLine.At(0.5f, 0, 0, 56).Sized(600, 28);
        trainLine.Hide();
        for (int k = 0; k < 2; k++)
        {
            int soldier = k;
            steps[4 + k] = TrainStep(w, 4 + k, soldier, trainLine, gm, ui.Buttons("ArmyClose", "CampaignButton"));
            steps[24 + k] = TrainStep(w, 24 + k, soldier, trainLine, gm, new List<Button>());
        }
        steps[6] = WidgetStep(w, 6, "SkipTraining", ui.Buttons("ArmyClose", "CampaignButton"));
        steps[7] = WidgetStep(w, 7, "ArmyClose", ui.Buttons("CampaignButton"));
        ui.OnClick("ArmyClose", () => c.TutorialNextStepCheckButton(7));
        steps[8] = WidgetStep(w, 8, "CampaignButton", new List<Button>());
        ui.OnClick("CampaignButton", () => c.TutorialNextStepCheckButton(8));
        steps[9] = WidgetStep(w, 9, "MapButton0", ui.Buttons("MapClose"), p =>
        {
            p.Map = 0;
            Follow(p, () => Visible(w, "ButtonAttackMap0") ?? Visible(w, "MapButton0"));
        });
        // The start button loads the map at the end of the frame; the step is stored first.
        ui.OnClick("ButtonAttackMap0", () => c.TutorialNextStepCheckButton(9));

        // ---- back from the first map: the lab, the nuke, research, the guns, the fence, the HQ ----
        steps[15] = PlotStep(w, 15, 5, ui.Buttons("CampaignButton"));
        steps[16] = WidgetStep(w, 16, "ButtonNuke", ui.Buttons("CampaignButton"), p => Follow(p, () => Visible(w, "AdsNuke") ?? Visible(w, "ButtonNuke")));
        ui.OnClick("ButtonNuke", () => { if (gd.NukeTime > 0) c.TutorialNextStepCheckButton(16); });
        steps[17] = WidgetStep(w, 17, "ResearchButton", ui.Buttons("CampaignButton"), p => Follow(p, () => ResearchTarget(w, gm)));
        AdvanceWhen(steps[17]!, c, 17, () => gm.Research is { Running: true });
        steps[18] = PlotStep(w, 18, 6, ui.Buttons("CampaignButton"));
        steps[19] = WidgetStep(w, 19, "GunsButton", ui.Buttons("CampaignButton"), p => Follow(p, () => Visible(w, "CloseGunPanel") ?? Visible(w, "GunsButton")));
        bool gunsSeen = false;
        AdvanceWhen(steps[19]!, c, 19, () =>
        {
            bool open = w.Ui.Find("GunPanel") is { Visible: true };
            if (open) gunsSeen = true;
            return gunsSeen && !open;
        });
        steps[20] = TutorialPointer.Step(w, "Lesson20", (s, p) => { p.Plot = 1; p.Label = Label(20); });
        Speak(steps[20]!, 20);
        AfterLines(steps[20]!, c, 20, gm);
        // The HQ lesson needs the hero on the HQ: the fence lesson gives walking back as it ends.
        steps[20]!.AddComponent(new Holdout.Hero.CantWalkPlayerOnOff { Disable = true });
        steps[21] = PlotStep(w, 21, 0, ui.Buttons("CampaignButton"));
        var hq = gm.StationBuilding.Count > 0 ? gm.StationBuilding[0].GetComponent<StationTurret>() : null;
        int hqLevel = -1;
        AdvanceWhen(steps[21]!, c, 21, () =>
        {
            if (hq == null) return true;
            int level = gd.BuildTurret.Count > 0 ? gd.BuildTurret[0] : 0;
            if (hqLevel < 0) hqLevel = level;
            return hq.upgradeTime || level > hqLevel;
        });
        steps[22] = TutorialPointer.Step(w, "Lesson22", (s, p) => { p.Plot = 0; });
        Speak(steps[22]!, 22);
        steps[22]!.AddComponent(new TutorialTextDialogue { tutorialText = LastLine, triggerOnDisable = true });
        AfterLines(steps[22]!, c, 22, gm);

        // ---- later one-off lessons ----
        // 23 waits at home until the next map is won, then the army is trained again (24, 25).
        steps[23] = w.Create("Lesson23");
        steps[23]!.SetActive(false);
        AdvanceWhen(steps[23]!, c, 23, () => gd.AttackerMap >= 2, checkedForm: false);
        steps[26] = WidgetStep(w, 26, GachaPanel.ButtonName, new List<Button>());
        ui.OnClick(GachaPanel.ButtonName, () => c.TutorialNextStepCheckButton(26));
        steps[27] = WidgetStep(w, 27, "NormalFree", ui.Buttons("GachaClose"));
        // Passed once the free pull is on its timer (taken now, or already today).
        AdvanceWhen(steps[27]!, c, 27, () => gd.TimeRemainingNormal() > w.Engine.Clock.EpochSeconds);
        steps[28] = WidgetStep(w, 28, "GachaClose", new List<Button>());
        ui.OnClick("GachaClose", () => c.TutorialNextStepCheckButton(28));
        // 30 is passed on the next visit home once five maps are won (its line only then).
        steps[30] = w.Create("Lesson30");
        steps[30]!.SetActive(false);
        steps[30]!.AddComponent(new SpeakWhen { tutorialText = Lines[30], When = () => gd.AttackerMap > 4 });

        c.steps = steps;
        BuildSkipAll(w, layer, c, gd);
        c.skipAlltext = w.Ui.Find<Button>(SkipButtonName)?.LabelText;
        o.SetActive(true);
        return c;
    }

    /// <summary>Finds the HUD buttons by name and adds the lessons' listeners to them.</summary>
    private sealed class Wiring(World w, GameManager gm, TutorialController c)
    {
        public Button? Find(string name)
        {
            var b = w.Ui.Find<Button>(name);
            if (b == null) w.Log.Warn("Lessons: no button '" + name + "' in the base.");
            return b;
        }

        public List<Button> Buttons(params string[] names)
        {
            var list = new List<Button>();
            foreach (var n in names) if (w.Ui.Find<Button>(n) is { } b) list.Add(b);
            return list;
        }

        public void OnClick(string name, Action a) => Find(name)?.AddListener(() => { if (c.Enabled && gm.GD != null) a(); });
    }

    private static SceneObject PlotStep(World w, int step, int plot, List<Button> locks)
    {
        var o = TutorialPointer.Step(w, "Lesson" + step, (s, p) =>
        {
            p.Plot = plot;
            p.Label = Label(step);
            s.needtoDisableButton.AddRange(locks);
        });
        Speak(o, step);
        return o;
    }

    private static SceneObject WidgetStep(World w, int step, string widget, List<Button> locks, Action<TutorialPointer>? more = null)
    {
        var o = TutorialPointer.Step(w, "Lesson" + step, (s, p) =>
        {
            p.WidgetName = widget;
            p.Label = Label(step);
            p.Dim = true;
            s.needtoDisableButton.AddRange(locks);
            more?.Invoke(p);
        });
        Speak(o, step);
        return o;
    }

    private static SceneObject TrainStep(World w, int step, int soldier, Text line, GameManager gm, List<Button> locks)
    {
        var o = WidgetStep(w, step, "ArmyButton", locks, p => Follow(p, () =>
            gm.BGArmy is { Visible: true } ? TrainCard(gm, soldier) : Visible(w, "ArmyButton")));
        o.GetComponent<TutorialStep>()!.tutorialAsset.Add(line);
        var count = o.AddComponent<TextSoldierCountTutorial>();
        count.soldierText = line;
        count.targetSoldier = soldier;
        count.maxAmount = TrainCount;
        count.soldierName = GameManager.SoldierRow(soldier)?.Name ?? (soldier == 0 ? "Rifleman" : "Marksman");
        return o;
    }

    private static void Speak(SceneObject step, int t)
    {
        if (Lines.TryGetValue(t, out var lines)) step.AddComponent(new TutorialTextDialogue { tutorialText = lines });
    }

    private static void AdvanceWhen(SceneObject step, TutorialController c, int t, Func<bool> done, bool checkedForm = true) =>
        step.AddComponent(new TutorialAdvanceWhen { Controller = c, Step = t, Done = done, CheckedForm = checkedForm });

    /// <summary>The step moves on once its lines have been read.</summary>
    private static void AfterLines(SceneObject step, TutorialController c, int t, GameManager gm) =>
        AdvanceWhen(step, c, t, () => gm.Dialogue is not { IsOpen: true });

    private static void Follow(TutorialPointer p, Func<Widget?> target) => p.Owner.AddComponent(new LessonTarget { Pointer = p, Resolve = target });

    private static Widget? Visible(World w, string name) => w.Ui.Find(name) is { VisibleInHierarchy: true } x ? x : null;

    /// <summary>The training card of soldier <paramref name="n"/> in the army panel.</summary>
    public static Widget? TrainCard(GameManager gm, int n)
    {
        if (gm.queue == null) return null;
        foreach (var a in gm.queue._ArmyStat)
            if (a != null && a.ID == n) return a.button;
        return null;
    }

    /// <summary>The research lesson: the lab button, then a research the save can pay for, then its start button.</summary>
    private static Widget? ResearchTarget(World w, GameManager gm)
    {
        if (w.Ui.Find("ResearchPanel") is not { Visible: true }) return Visible(w, "ResearchButton");
        if (w.Ui.Find<Button>("StartResearch") is { VisibleInHierarchy: true, Interactable: true } go) return go;
        int id = gm.Research is { } rs ? Enumerable.Range(0, 5).FirstOrDefault(rs.CanStart) : 0;
        return Visible(w, "Research" + id);
    }

    /// <summary>The "SkipAll" button (while the step is at most 21) and its confirmation.</summary>
    private static void BuildSkipAll(World w, Canvas layer, TutorialController c, GameData gd)
    {
        // With the HUD, under the panels; its confirmation above them.
        var skip = w.Ui.CreateCanvas("LessonSkip", 3).Add(new Button { Name = SkipButtonName, Color = Palette.PanelBg, BorderColor = Palette.TextDim, CornerRadius = 10 });
        skip.At(1, 0, -208, 62).Sized(104, 40);
        skip.Label = "SkipAll";
        skip.LabelText!.FontSize = 17;
        var dim = layer.Add(new Panel { Name = SkipConfirmName, Modal = true, Color = Color.Black.WithAlpha(0.55f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        dim.Hide();
        var box = dim.Add(new Panel { Name = "SkipAllBox", CornerRadius = 14, BorderColor = Palette.Gold.Scale(0.7f), BorderWidth = 3 });
        box.At(0.5f, 0.5f).Sized(560, 240);
        box.Add(new Text("Skip the guided start?", 28) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 22).Sized(520, 40);
        box.Add(new Text("Every building and panel opens at once.\nThe lessons will not come back.", 20) { Color = Palette.Text }).At(0.5f, 0, 0, 74).Sized(520, 64);
        var yes = box.Add(new Button { Name = SkipYesName, Color = Palette.ButtonRed });
        yes.At(0.5f, 1, -100, -22).Sized(170, 52);
        yes.Label = "Skip";
        var no = box.Add(new Button { Name = SkipNoName, Color = Palette.ButtonGreen });
        no.At(0.5f, 1, 100, -22).Sized(170, 52);
        no.Label = "Keep learning";
        skip.AddListener(() => { if (gd.Tutorial <= 21) dim.Show(); });
        no.AddListener(dim.Hide);
        yes.AddListener(() => { dim.Hide(); c.SkipAll(); });
        c.Owner.AddComponent(new SkipAllWatch { Button = skip, Confirm = dim, Data = gd });
    }
}

/// <summary>Points a lesson's pointer at a widget that changes as the player goes (a panel's
/// button once the panel is open).</summary>
public sealed class LessonTarget : Behaviour
{
    public TutorialPointer? Pointer;
    public Func<Widget?>? Resolve;

    public override void OnEnable() => Update();

    public override void Update()
    {
        if (Pointer != null && Resolve != null) Pointer.Target = Resolve();
    }
}

/// <summary>Moves its lesson on when <see cref="Done"/> holds while the lesson is the current step
/// (the checked form by default).</summary>
public sealed class TutorialAdvanceWhen : Behaviour
{
    public TutorialController? Controller;
    public int Step;
    public Func<bool>? Done;
    public bool CheckedForm = true;

    public override void Update()
    {
        var c = Controller;
        if (c == null || !c.Enabled || Done == null || c.gameData?.Tutorial != Step || !Done()) return;
        if (CheckedForm) c.TutorialNextStepCheckButton(Step);
        else c.TutorialNextStep();
    }
}

/// <summary>A lesson's lines, spoken when it shows and <see cref="When"/> holds.</summary>
public sealed class SpeakWhen : Behaviour
{
    public string[] tutorialText = Array.Empty<string>();
    public Func<bool>? When;

    public override void OnEnable()
    {
        if (When == null || When()) GameManager.Of(World)?.dialogue(tutorialText);
    }
}

/// <summary>Shows the "SkipAll" button only while the guided part can still be skipped.</summary>
public sealed class SkipAllWatch : Behaviour
{
    public Button? Button;
    public Widget? Confirm;
    public GameData? Data;

    public override void Update()
    {
        bool open = Data != null && Data.Tutorial <= 21 && Enabled;
        if (Button != null) Button.Visible = open;
        if (!open) Confirm?.Hide();
    }
}

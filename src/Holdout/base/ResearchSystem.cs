using System.Globalization;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// Bonuses research gives the hero, for the hero's controller to read. Level −1 means never
/// researched; the formulas count from it, so level 0 already gives the first step.
/// </summary>
public static class ResearchBonus
{
    public const int Atk = 0, Hp = 1, MoveSpeed = 2, AttackSpeed = 3, SkillCooldown = 4;
    public const int MaxLevel = 5;

    /// <summary>Level of a research in the save (−1 when none or out of range).</summary>
    public static int Level(GameData? gd, int id) => gd != null && id >= 0 && id < gd.LevelResearch.Count ? gd.LevelResearch[id] : -1;

    /// <summary>Hero damage: ceil(skill bonus + gun damage + base damage × (L + 1) × 0.5).</summary>
    public static float HeroDamage(int atkLevel, float skillBonus, float gunDamage, float baseDamage) =>
        MathF.Ceiling(skillBonus + gunDamage + baseDamage * (atkLevel + 1) * 0.5f);

    /// <summary>Hero maximum health: ceil(100 + (L + 1) × 0.5 × 100).</summary>
    public static float MaxHealth(int hpLevel) => MathF.Ceiling(100 + (hpLevel + 1) * 0.5f * 100);

    /// <summary>Factor on the hero's speed: skill bonus + (L + 1) × 10 / 100 + 1.</summary>
    public static float SpeedFactor(int moveLevel, float skillBonus = 0) => skillBonus + (moveLevel + 1) * 10 / 100f + 1;

    /// <summary>Seconds between shots: 1 / (fire rate × (skill bonus + (L + 1) × 10 / 100 + 1)).</summary>
    public static float FireInterval(int attackSpeedLevel, float fireRate, float skillBonus = 0) =>
        1f / (fireRate * (skillBonus + (attackSpeedLevel + 1) * 10 / 100f + 1));

    /// <summary>The bonus numbers the research panel shows (current, next) for a research at level L.</summary>
    public static (float current, float next) Shown(int id, int L) => id switch
    {
        Atk or Hp => ((L + 1) * 0.5f * 100, (L + 2) * 0.5f * 100),
        MoveSpeed => ((L + 1) * 0.1f * 2.5f, (L + 2) * 0.1f * 2.5f),
        AttackSpeed => (L < 0 ? 0 : L * 1.5f + 2.5f, (L + 1) * 1.5f + 2.5f),
        _ => ((L * 0.05f + 0.05f) * 100, ((L + 1) * 0.05f + 0.05f) * 100),
    };

    public static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>
/// The research panel's behaviour: one research at a time, paid at the start, finishing at a
/// stored wall-clock time (so it runs on while the game is closed), never above the Secret Lab's level.
/// </summary>
public class ResearchSystem : Behaviour
{
    public static readonly string[] Names = { "ATK", "HP", "Movement Speed", "Attack Speed", "Reduce skill cool down" };

    public GameManager GM = null!;
    public ResearchGenerator? RG;
    public Widget? ShowTimeResearch;
    public List<Widget> ShowLevel = new();
    public List<Widget> InfoResearch = new();
    public List<Image> ImageEffect = new();
    public Image? ImageInfo;
    public List<Text> TextTime = new();
    public List<Text> LevelEffect = new();
    public List<Text> UseResources = new();
    public List<Text> ShowResources = new();
    public List<Text> DescriptionEffect = new();
    public Text? RequiresLevel;
    public Button? ButtonResearch;
    public long epoch;
    public int ID;
    public Widget? Poke;
    public Text? RunningName;
    /// <summary>Shown in the info panel instead of the start button while a research runs:
    /// the running one with its timer and bar, or why the shown one is locked.</summary>
    public Widget? RunningInfo;
    public Text? RunningInfoText;
    public Image? RunningBar;
    /// <summary>Per research, a "running" mark on its button in the list.</summary>
    public List<Widget> RunningMarks = new();

    public override void Awake()
    {
        // Built before the manager in the Defense scene; the research panel links it then.
        if (GameManager.Of(World) is { } gm) gm.Research = this;
    }

    public override void Start()
    {
        GM = GameManager.Of(World)!;
        try { RG = GameTables.Researches(Engine.Assets); }
        catch (AssetException e) { World.Log.Error(e.Message); }
        for (int i = 0; i < ImageEffect.Count; i++) ImageEffect[i].Sprite = "Research/Icon" + i.ToString(CultureInfo.InvariantCulture);
        if (ButtonResearch != null) { ButtonResearch.RemoveAllListeners(); ButtonResearch.AddListener(StartResearch); }
        if (GM == null || GM.GD == null) return;
        ShowUIResearch();
        // Finished while the game was closed: it completes on the first frame; the greeting says so.
        if (Running && FinishTime <= Engine.Clock.EpochSeconds && RunningId is >= 0 and < 5)
            WelcomeBack.Note(World, "Research complete: " + Names[RunningId] + " Lv " + (ResearchBonus.Level(GD, RunningId) + 1).ToString(CultureInfo.InvariantCulture));
    }

    public override void OnDestroy()
    {
        if (GameManager.Of(World) is { } gm && ReferenceEquals(gm.Research, this)) gm.Research = null;
    }

    private GameData GD => GM.GD;
    public int SecretLabLevel => GM.PlotLevel(5);
    public bool Running => GD.TimeResearch.Count >= 2;
    public int RunningId => Running ? (int)GD.TimeResearch[0] : -1;
    public long FinishTime => Running ? GD.TimeResearch[1] : 0;

    private static long Entry(List<long> l, int k) => k >= 0 && k < l.Count ? l[k] : 0;

    /// <summary>Costs of the step that takes research <paramref name="id"/> from level L to L + 1.</summary>
    public ResourceSet StepCost(int id, int L)
    {
        if (RG == null || id < 0 || id >= RG.DataResearch.Length) return ResourceSet.Zero;
        var r = RG.DataResearch[id];
        int k = L + 1;
        return new ResourceSet(Entry(r.GC, k), Entry(r.Wood, k), Entry(r.Stone, k), Entry(r.Scrap, k), Entry(r.Copper, k), Entry(r.Iron, k));
    }

    public long StepSeconds(int id, int L)
    {
        if (RG == null || id < 0 || id >= RG.DataResearch.Length) return 0;
        var t = RG.DataResearch[id].TimeResearch;
        int k = L + 1;
        return k >= 0 && k < t.Count ? t[k] : 0;
    }

    // Research is priced in the six price resources; a wallet's gems never count.
    private bool SavedCovers(in ResourceSet cost) => GD.Resources.Priced.Covers(cost);

    /// <summary>True when research <paramref name="id"/> could start now.</summary>
    public bool CanStart(int id)
    {
        if (GM == null || GD == null || Running || id < 0 || id >= GD.LevelResearch.Count) return false;
        int L = GD.LevelResearch[id];
        if (L >= ResearchBonus.MaxLevel || L >= SecretLabLevel) return false;
        return SavedCovers(StepCost(id, L));
    }

    public void ShowUIResearch()
    {
        for (int id = 0; id < GD.LevelResearch.Count; id++)
        {
            int L = GD.LevelResearch[id];
            if (L < 0) continue;
            if (id < LevelEffect.Count) LevelEffect[id].Content = "Lv " + L.ToString(CultureInfo.InvariantCulture);
            if (id < ShowLevel.Count) ShowLevel[id].Show();
        }
        for (int id = 0; id < RunningMarks.Count; id++) RunningMarks[id].Visible = Running && id == RunningId;
        if (Running)
        {
            ShowTimeResearch?.Show();
            if (RunningName != null && RunningId >= 0 && RunningId < Names.Length) RunningName.Content = Names[RunningId];
        }
        else ShowTimeResearch?.Hide();
    }

    public void ShowInfoResearch(int id) => ShowInfoResearch(id, true);

    private void ShowInfoResearch(int id, bool click)
    {
        if (GM == null || id < 0 || id >= GD.LevelResearch.Count) return;
        if (click) SoundManager.Instance?.PlayClickSound();
        ID = id;
        int L = GD.LevelResearch[id];
        int S = SecretLabLevel;
        var c = CultureInfo.InvariantCulture;
        if (ImageInfo != null) ImageInfo.Sprite = "Research/Icon" + id.ToString(c);
        foreach (var p in InfoResearch) p.Hide();
        if (InfoResearch.Count < 12) return;
        InfoResearch[0].Show();
        if (L >= S && L != ResearchBonus.MaxLevel)
        {
            if (RequiresLevel != null) RequiresLevel.Content = "Secret Lab LV. " + (S + 1).ToString(c);
            InfoResearch[11].Show();
        }
        if (DescriptionEffect.Count >= 4)
        {
            DescriptionEffect[0].Content = Names[id];
            var (cur, next) = ResearchBonus.Shown(id, L);
            if (L < ResearchBonus.MaxLevel)
            {
                InfoResearch[9].Show();
                DescriptionEffect[1].Content = id == ResearchBonus.AttackSpeed && L < 0 ? "+ 0%" : "+ " + ResearchBonus.Number(cur) + "%";
                DescriptionEffect[2].Content = "<color=#00FF00>+ " + ResearchBonus.Number(next) + "%</color>";
            }
            else
            {
                InfoResearch[10].Show();
                DescriptionEffect[3].Content = "+ " + ResearchBonus.Number(cur) + "%";
            }
        }
        if (L < ResearchBonus.MaxLevel)
        {
            InfoResearch[1].Show();
            var cost = StepCost(id, L);
            var have = GM.Resources;
            foreach (var r in ResourceSet.Prices)
            {
                if (cost[r] <= 0) continue;
                int i = (int)r;
                InfoResearch[3 + i].Show();
                if (i < UseResources.Count) UseResources[i].Content = StationTexts.Compact(cost[r]);
                var col = have[r] >= cost[r] ? Color.White : new Color(1, 0, 0, 1);
                if (i < UseResources.Count) UseResources[i].Color = col;
                if (i < ShowResources.Count) ShowResources[i].Color = col;
            }
            if (ButtonResearch != null) { ButtonResearch.Interactable = L < S && SavedCovers(cost) && !Running; ButtonResearch.Visible = !Running; }
        }
        else InfoResearch[2].Show();
        ShowRunningInfo();
    }

    /// <summary>While a research runs, the info panel says so: the running one shows its timer,
    /// the others that they wait for it.</summary>
    private void ShowRunningInfo()
    {
        if (RunningInfo == null) return;
        RunningInfo.Visible = Running;
        if (!Running) { if (ButtonResearch != null) ButtonResearch.Visible = true; return; }
        RunningInfo.BringToFront();
        UpdateRunningInfo();
    }

    /// <summary>The in-progress line of the info panel for the time left.</summary>
    public static string RunningLine(bool thisOne, string runningName, long left)
    {
        var (h, m, s) = Clock(Math.Max(0, left));
        return thisOne ? "Researching...  " + h + ":" + m + ":" + s
            : "Locked while " + runningName + " runs (" + h + ":" + m + ":" + s + ")";
    }

    private void UpdateRunningInfo()
    {
        if (RunningInfo == null || !RunningInfo.Visible || !Running) return;
        long left = FinishTime - Engine.Clock.EpochSeconds;
        int run = RunningId;
        string name = run >= 0 && run < Names.Length ? Names[run] : "";
        if (RunningInfoText != null) RunningInfoText.Content = RunningLine(run == ID, name, left);
        if (RunningBar != null)
        {
            long total = Math.Max(1, StepSeconds(run, ResearchBonus.Level(GD, run)));
            RunningBar.FillAmount = Math.Clamp(1f - left / (float)total, 0f, 1f);
            if (RunningBar.Parent != null) RunningBar.Parent.Visible = run == ID;
        }
    }

    public void StartResearch()
    {
        if (GM == null || Running) return;
        int L = ID >= 0 && ID < GD.LevelResearch.Count ? GD.LevelResearch[ID] : 99;
        // The panel keeps the button off above the Secret Lab; a direct call is held to the same rule.
        if (L >= ResearchBonus.MaxLevel || L >= SecretLabLevel) return;
        var cost = StepCost(ID, L);
        if (!SavedCovers(cost)) return;
        foreach (var r in ResourceSet.Prices) if (cost[r] > 0) GM.Change(r, -cost[r]);
        epoch = Engine.Clock.EpochSeconds;
        GM.ChangeTimeResearch(ID, epoch + StepSeconds(ID, L));
        SoundManager.Instance?.PlayUpgradeSound();
        ShowUIResearch();
        // The info panel stays and shows the research running, with its timer.
        if (InfoResearch.Count > 0 && InfoResearch[0].VisibleInHierarchy) ShowInfoResearch(ID, false);
    }

    /// <summary>Starts research <paramref name="id"/> as if its panel's button was pressed.</summary>
    public bool TryStart(int id)
    {
        if (!CanStart(id)) return false;
        ID = id;
        StartResearch();
        return Running;
    }

    public override void Update()
    {
        if (GM == null || GM.GD == null || !Running) return;
        epoch = Engine.Clock.EpochSeconds;
        long left = FinishTime - epoch;
        if (left <= 0) { ResearchSuccessful(); return; }
        if (TextTime.Count >= 3)
        {
            var t = TimeSpan.FromSeconds(left);
            TextTime[0].Content = t.Hours.ToString("00", CultureInfo.InvariantCulture);
            TextTime[1].Content = t.Minutes.ToString("00", CultureInfo.InvariantCulture);
            TextTime[2].Content = t.Seconds.ToString("00", CultureInfo.InvariantCulture);
        }
        UpdateRunningInfo();
    }

    /// <summary>The hours, minutes and seconds shown for a time left (days are not shown).</summary>
    public static (string h, string m, string s) Clock(long left)
    {
        var t = TimeSpan.FromSeconds(left);
        var c = CultureInfo.InvariantCulture;
        return (t.Hours.ToString("00", c), t.Minutes.ToString("00", c), t.Seconds.ToString("00", c));
    }

    public void ResearchSuccessful()
    {
        int id = RunningId;
        ShowTimeResearch?.Hide();
        Poke?.Show();
        int level = id >= 0 && id < GD.LevelResearch.Count ? GD.LevelResearch[id] : -1;
        GM.ChangeLevelResearch(id, level + 1);
        GD.TimeResearch.Clear();
        ShowUIResearch();
        if (InfoResearch.Count > 0 && InfoResearch[0].VisibleInHierarchy) ShowInfoResearch(ID, false);
        if (id == ResearchBonus.Hp) GM.ChangeMaxHPPlayer();
        SoundManager.Instance?.PlayUpgradeSound();
    }
}

using System.Globalization;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Base;

/// <summary>
/// The base's training queue: entries [soldier, finish time in epoch seconds] in training order.
/// Only the first trains; each later one finishes its own training time after the one before,
/// so finish times keep running while the game is closed and passed ones complete one a frame
/// after loading. Consecutive equal soldiers show as one group (<see cref="ShowBuildSoldier"/>).
/// Every change goes through <see cref="GameManager.ChangeQueue"/>, which writes the save.
/// </summary>
public partial class QueueSystem : Behaviour
{
    public const string GroupTemplate = "Soldier/ShowBuildSoldier";
    public const string TrainButtonTemplate = "Soldier/BuildSoldier";
    public const string ArmyCardTemplate = "Soldier/ShowSoldier";

    public List<List<long>> _armyAdd = new();
    public TimeSpan epoch;
    public int TotalShow;
    public GameManager? GM;
    public SoldierGenerator? _SoldierGenerator;
    public List<SceneObject> ShowSoldier = new();
    public List<ShowBuildSoldier> SB = new();
    public List<SceneObject> objButtonBuild = new();
    public List<SceneObject> objShowSoldier = new();
    public List<Widget> ShowIcon = new();
    public List<ArmyStat> _ArmyStat = new();
    public List<ArmyStat> _ShowSoldier = new();
    public Widget? PokeArmy;

    /// <summary>How often the training buttons were rebuilt.</summary>
    public int BuildCount { get; private set; }
    /// <summary>Soldiers this queue finished (in training or skipped), for the run report.</summary>
    public int Completed { get; private set; }
    /// <summary>Soldiers queued in this scene, for the run report.</summary>
    public int Added { get; private set; }

    private long Now => Engine.Clock.EpochSeconds;

    public override void Awake()
    {
        GM ??= GetComponent<GameManager>() ?? GameManager.Of(World);
        if (GM != null && GM.queue == null) GM.queue = this;
    }

    public override void Start()
    {
        GM ??= GameManager.Of(World);
        _SoldierGenerator = GameManager._SoldierGenerator;
        if (_SoldierGenerator == null)
        {
            try { _SoldierGenerator = GameTables.Soldiers(Engine.Assets); }
            catch (AssetException e) { World.Log.Error(e.Message); }
        }
        if (GM?.GD?.Queue != null) _armyAdd = GM.GD.Queue;
        // Soldiers whose training ended while the game was closed: the greeting says so.
        int ready = _armyAdd.Count(e => e.Count >= 2 && e[1] <= Now);
        if (ready > 0) WelcomeBack.Note(World, "Training done: " + ready.ToString(CultureInfo.InvariantCulture) + (ready == 1 ? " soldier" : " soldiers"));
        SetIcons(_armyAdd.Count > 0);
        GM?.CheckTotalCost();
        ShowUIShowSoldier();
        UIBuildSoldier();
        UIShowTotalSoldier();
    }

    private void SetIcons(bool on) { foreach (var w in ShowIcon) w.SetActive(on); }

    private DataBuildSoldier? Row(long n) =>
        _SoldierGenerator != null && n >= 0 && n < _SoldierGenerator.DataSoldier.Length ? _SoldierGenerator.DataSoldier[n] : null;

    private long TimeOf(long n) => Math.Max(0, Row(n)?.TimeSpawn ?? 0);

    // ---- adding -----------------------------------------------------------------------

    /// <summary>Appends a soldier of type ID that trains for Time seconds.</summary>
    public void AddSoldier(long ID, long Time)
    {
        Added++;
        ArmyCounters.Of(Engine).Queued++;
        if (_armyAdd.Count == 0)
        {
            long finish = Now + Time;
            _armyAdd.Add(new List<long> { ID, finish });
            TotalShow = 0;
            var g = CreateGroup(ID, 0);
            g?.DataTime.Add(finish);
            SetIcons(true);
        }
        else
        {
            long finish = _armyAdd[^1][1] + Time;
            _armyAdd.Add(new List<long> { ID, finish });
            var last = SB.Count > 0 ? SB[^1] : null;
            if (last != null && last.ID == ID)
            {
                last.AddSoldier();
                last.DataTime.Add(finish);
            }
            else
            {
                TotalShow++;
                var g = CreateGroup(ID, SB.Count == 0 ? 0 : TotalShow);
                g?.DataTime.Add(finish);
            }
        }
        GM?.ChangeQueue(_armyAdd);
    }

    private ShowBuildSoldier? CreateGroup(long id, int showNumber)
    {
        if (!Engine.Assets.HasTemplate(GroupTemplate)) return null;
        var o = World.Instantiate(GroupTemplate);
        var sb = o.GetComponent<ShowBuildSoldier>();
        if (sb == null) { Destroy(o); return null; }
        sb.QS = this;
        sb.ID = id;
        sb.TotalSoldier = 1;
        sb.ShowNumber = showNumber;
        sb.Attach(GM?.ShowSoldier);
        sb.SetBar(showNumber == 0);
        ShowSoldier.Add(o);
        SB.Add(sb);
        return sb;
    }

    // ---- each frame ---------------------------------------------------------------------

    public override void Update()
    {
        if (_armyAdd.Count == 0) return;
        long left = _armyAdd[0][1] - Now;
        if (left <= 0)
        {
            NextSoldier();
            return;
        }
        if (SB.Count == 0) return;
        var first = SB[0];
        // The clock has whole seconds: the texts change once a second, not every frame.
        if (ReferenceEquals(first, shownGroup) && left == shownLeft) return;
        shownGroup = first;
        shownLeft = left;
        first.SetTime(TimeText(left), Fill(TimeOf(_armyAdd[0][0]), left));
    }

    private ShowBuildSoldier? shownGroup;
    private long shownLeft = -1;

    /// <summary>Time left of the soldier in training: "35 s. " or "1 min. 35 s. " (hours are not shown).</summary>
    public static string TimeText(long secondsLeft)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, secondsLeft));
        string s = t.Seconds.ToString(CultureInfo.InvariantCulture);
        return secondsLeft < 60 ? s + " s. " : t.Minutes.ToString(CultureInfo.InvariantCulture) + " min. " + s + " s. ";
    }

    /// <summary>Progress of a training of <paramref name="timeSpawn"/> seconds with the given time left, 0..1.</summary>
    public static float Fill(long timeSpawn, long secondsLeft) =>
        timeSpawn <= 0 ? 1f : Math.Clamp((float)(timeSpawn - secondsLeft) / timeSpawn, 0f, 1f);

    /// <summary>The soldier in training is done: it joins the waiting army.</summary>
    public void NextSoldier()
    {
        if (_armyAdd.Count == 0 || GM == null) return;
        int n = (int)_armyAdd[0][0];
        GM.ChangeSoldier(n, GM.SoldierCount(n) + 1);
        Completed++;
        ArmyCounters.Of(Engine).Trained++;
        if (SB.Count > 0)
        {
            var first = SB[0];
            first.BuildSucceed();
            if (first.DataTime.Count > 0) first.DataTime.RemoveAt(0);
            if (first.TotalSoldier <= 0)
            {
                RemoveGroupAt(0);
                TotalShow = 0;
                if (SB.Count > 0)
                {
                    SB[0].SetBar(true);
                    for (int i = 0; i < SB.Count; i++) { SB[i].ShowNumber = i; TotalShow = i; }
                }
            }
        }
        _armyAdd.RemoveAt(0);
        if (_armyAdd.Count == 0)
        {
            SetIcons(false);
            PokeArmy?.Show();
            GM.PokeArmy?.Show();
        }
        GM.ChangeQueue(_armyAdd);
        UIShowTotalSoldier();
        // A soldier ready: heard while the panel is open.
        if (GM.BGArmy is { Visible: true }) SoundManager.Instance?.PlayUpgradeSound();
    }

    private void RemoveGroupAt(int i)
    {
        var sb = SB[i];
        SB.RemoveAt(i);
        if (i < ShowSoldier.Count) ShowSoldier.RemoveAt(i);
        sb.Detach();
        Destroy(sb.Owner);
    }

    // ---- cancelling -------------------------------------------------------------------

    /// <summary>Cancels the queued soldier finishing at CheckTime (refunding its price) and moves
    /// the later ones up. numberRemove is the ShowNumber of its group.</summary>
    public void RemoveSoldier(long CheckTime, bool RemoveSB, int numberRemove)
    {
        if (GM == null) return;
        int p = _armyAdd.FindIndex(e => e.Count > 1 && e[1] == CheckTime);
        if (p < 0) return;
        long type = _armyAdd[p][0];
        var row = Row(type);
        if (row != null && row.Price != 0) GM.ChangeGC(row.Price);
        long time = TimeOf(type);
        bool firstAlone = numberRemove == 0 && SB.Count > 0 && SB[0].DataTime.Count == 1;
        _armyAdd.RemoveAt(p);
        if (numberRemove == 0 && firstAlone)
        {
            // The soldier in training was alone in its group: the next one starts from now.
            long t = Now;
            foreach (var e in _armyAdd) { t += TimeOf(e[0]); e[1] = t; }
        }
        else
        {
            for (int i = p; i < _armyAdd.Count; i++) _armyAdd[i][1] -= time;
        }
        if (_armyAdd.Count == 0) SetIcons(false);
        GM.ChangeQueue(_armyAdd);
        ShowUIShowSoldier();
    }

    /// <summary>Empties the queue, refunding every queued soldier's price in one gold change
    /// (the confirm button of the clear-queue dialog).</summary>
    public virtual void CancelAllSoldier()
    {
        var gm = GM ?? GameManager.Of(World);
        if (gm == null || gm.GD == null) return;
        var queue = gm.GD.Queue;
        if (queue.Count == 0 && _armyAdd.Count == 0) return;
        _SoldierGenerator ??= GameManager._SoldierGenerator;
        long refund = 0;
        foreach (var entry in queue)
            if (entry.Count > 0 && Row(entry[0]) is { } r) refund += r.Price;
        if (refund != 0) gm.ChangeGC(refund);
        _armyAdd = new List<List<long>>();
        gm.ChangeQueue(_armyAdd);
        ClearGroups();
        SetIcons(false);
    }

    /// <summary>Finishes every queued soldier at once (the rewarded training skip).</summary>
    public void SkipTrainSoldier()
    {
        if (GM == null) return;
        foreach (var e in _armyAdd)
        {
            int n = (int)e[0];
            GM.ChangeSoldier(n, GM.SoldierCount(n) + 1);
            Completed++;
            ArmyCounters.Of(Engine).Trained++;
        ArmyCounters.Of(Engine).Trained++;
        }
        _armyAdd = new List<List<long>>();
        GM.ChangeQueue(_armyAdd);
        ClearGroups();
        SetIcons(false);
        UIShowTotalSoldier();
    }

    public void ClearText() { if (GM?.TextWarningTraining != null) GM.TextWarningTraining.Content = ""; }

    private void ClearGroups()
    {
        for (int i = SB.Count - 1; i >= 0; i--) RemoveGroupAt(i);
        SB.Clear();
        ShowSoldier.Clear();
        TotalShow = 0;
    }

    // ---- display rebuilds ---------------------------------------------------------------

    /// <summary>Rebuilds the queue display: consecutive equal soldiers form one group.</summary>
    public void ShowUIShowSoldier()
    {
        ClearGroups();
        ShowBuildSoldier? last = null;
        foreach (var e in _armyAdd)
        {
            if (last != null && last.ID == e[0])
            {
                last.AddSoldier();
                last.DataTime.Add(e[1]);
                continue;
            }
            if (last != null) TotalShow++;
            last = CreateGroup(e[0], last == null ? 0 : TotalShow);
            last?.DataTime.Add(e[1]);
        }
    }

    /// <summary>Rebuilds the training buttons, one per soldier type (after levels changed too).</summary>
    public virtual void UIBuildSoldier()
    {
        BuildCount++;
        foreach (var o in objButtonBuild) Destroy(o);
        objButtonBuild.Clear();
        _ArmyStat.Clear();
        if (_SoldierGenerator == null || !Engine.Assets.HasTemplate(TrainButtonTemplate)) return;
        var rows = _SoldierGenerator.DataSoldier;
        for (int n = 0; n < rows.Length; n++)
        {
            var o = World.Instantiate(TrainButtonTemplate);
            var a = o.GetComponent<ArmyStat>();
            if (a == null) continue;
            a.ID = n;
            a.Price = rows[n].Price;
            a.TimeSpawn = rows[n].TimeSpawn;
            a.QS = this;
            a.Attach(GM?.StationSoldierButton);
            objButtonBuild.Add(o);
            _ArmyStat.Add(a);
        }
    }

    /// <summary>Rebuilds the army display: one card per type with soldiers waiting.</summary>
    public void UIShowTotalSoldier()
    {
        foreach (var o in objShowSoldier) Destroy(o);
        objShowSoldier.Clear();
        _ShowSoldier.Clear();
        if (GM?.GD == null || !Engine.Assets.HasTemplate(ArmyCardTemplate)) return;
        for (int n = 0; n < GM.GD.Soldier.Count; n++)
        {
            if (GM.GD.Soldier[n] <= 0) continue;
            var o = World.Instantiate(ArmyCardTemplate);
            var a = o.GetComponent<ArmyStat>();
            if (a == null) continue;
            a.Show = true;
            a.ID = n;
            a.QS = this;
            a.Attach(GM.ShowTotalSoldier);
            objShowSoldier.Add(o);
            _ShowSoldier.Add(a);
        }
    }

    /// <summary>Number of soldiers queued (whole queue).</summary>
    public int Queued => _armyAdd.Count;
}

/// <summary>One group of consecutive equal soldiers in the queue display; the first one (ShowNumber
/// 0) is in training and shows the time and the progress bar.</summary>
public class ShowBuildSoldier : Behaviour
{
    public int ShowNumber;
    public long ID;
    public int TotalSoldier;
    public new float Time;
    public Image? ImageSoldier;
    public Text? TextTotal, TextTime;
    public Slider? _slider;
    public Widget? BarBuilder;
    public List<long> DataTime = new();
    public QueueSystem? QS;

    /// <summary>The card on screen (built by the template, placed by <see cref="Attach"/>).</summary>
    public Widget? Root;

    public void Attach(Widget? parent)
    {
        if (Root == null) return;
        parent?.Add(Root);
        if (ImageSoldier != null) ImageSoldier.Sprite = "Soldier/Logo" + ID.ToString(CultureInfo.InvariantCulture);
        ShowTotal();
    }

    public void Detach() { Root?.Parent?.Remove(Root); }

    public override void OnDestroy() => Detach();

    public void SetBar(bool on)
    {
        BarBuilder?.SetActive(on);
        TextTime?.SetActive(on);
        if (!on && TextTime != null) TextTime.Content = "";
    }

    public void SetTime(string text, float fill)
    {
        if (TextTime != null) TextTime.Content = text;
        if (_slider != null) _slider.Value = fill;
    }

    private void ShowTotal() { if (TextTotal != null) TextTotal.Content = TotalSoldier.ToString(CultureInfo.InvariantCulture) + " x"; }

    public void AddSoldier() { TotalSoldier++; ShowTotal(); }

    public void BuildSucceed() { TotalSoldier--; ShowTotal(); }

    public void Finish() => Destroy(Owner);

    /// <summary>The group's cancel button: the last soldier of the group leaves the queue.</summary>
    public void CancelBuild()
    {
        if (QS == null || DataTime.Count == 0 || TotalSoldier <= 0) return;
        playsoundfromgm();
        TotalSoldier--;
        ShowTotal();
        long last = DataTime[^1];
        QS.RemoveSoldier(last, TotalSoldier <= 0, ShowNumber);
        if (DataTime.Count > 0) DataTime.RemoveAt(DataTime.Count - 1);
        if (TotalSoldier <= 0 && Owner && !Owner.IsDestroyed) Destroy(Owner);
    }

    public void playsoundfromgm() => QS?.GM?.playClicksoundFromgm();
}

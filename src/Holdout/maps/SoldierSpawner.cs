using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using HoldBehaviour = Holdout.Base.HoldButton;
using HoldWidget = Holdout.Platform.HoldButton;

namespace Holdout.Maps;

/// <summary>
/// The deploy bar of an attack map (on the manager's object): one button per trained soldier type
/// with soldiers waiting, and the automatic deploy that sends a random one every two seconds.
/// </summary>
public class SoldierSpawner : Behaviour
{
    public const string ButtonTemplate = "Soldier/ButtonSoldier";
    public const float AutoDeployPeriod = 2f;

    public GameManager? GM;
    public bool CheckDeploy;
    public bool CheckDeployButton;
    public List<SceneObject> objButton = new();
    public List<ButtonSoldier> _ButtonSoldier = new();
    public List<Button> _Button = new();
    public float deployAllCooldown;

    public override void Start()
    {
        GM ??= GetComponent<GameManager>() ?? GameManager.Of(World);
        // The prologue's soldiers come from the lessons' first frame, which runs before this one.
        SpawnButtonSoldier();
    }

    public void SpawnButtonSoldier()
    {
        if (GM?.GD == null) return;
        var gd = GM.GD;
        int total = 0;
        foreach (int n in gd.Soldier) total += Math.Max(0, n);
        GM.TotalSoldier = total;
        if (!Engine.Assets.HasTemplate(ButtonTemplate)) return;
        for (int n = 0; n < gd.Soldier.Count; n++)
        {
            if (gd.Soldier[n] <= 0 || GM.SoldierLevel(n) < 0) continue;
            var o = World.Instantiate(ButtonTemplate);
            var b = o.GetComponent<ButtonSoldier>();
            if (b == null) continue;
            b.Number = n;
            if (b.Root != null) b.Root.Name = ButtonSoldier.NameFor(n);
            b.GM = GM;
            b.Attach(GM.StationSoldierButton);
            objButton.Add(o);
            _ButtonSoldier.Add(b);
            if (b._ButtonSoldier != null) _Button.Add(b._ButtonSoldier);
        }
    }

    /// <summary>Flips the automatic deploy; off again, the buttons that still have soldiers come back.</summary>
    public void DeployButton()
    {
        CheckDeployButton = !CheckDeployButton;
        if (CheckDeployButton) return;
        foreach (var b in _ButtonSoldier)
            if (b && b._ButtonSoldier != null && b.TotalUnit > 0) b._ButtonSoldier.Interactable = true;
    }

    public override void Update()
    {
        if (CheckDeployButton && deployAllCooldown <= 0 && _ButtonSoldier.Count > 0)
        {
            deployAllCooldown = AutoDeployPeriod;
            foreach (var b in _Button) b.Interactable = false;
            var ready = _ButtonSoldier.FindAll(b => b && b.TotalUnit > 0);
            if (ready.Count > 0)
            {
                var pick = ready[Engine.Random.Range(0, ready.Count)];
                if (pick.CanDeploy) SoundManager.Instance?.PlaySpawnSound(Engine.Random.Range(0, 3));
                pick.HoldButton(false);
            }
        }
        if (deployAllCooldown > 0) deployAllCooldown -= Time.DeltaTime;
    }

    /// <summary>Soldiers of every type still waiting on the bar.</summary>
    public int Waiting
    {
        get { int s = 0; foreach (var b in _ButtonSoldier) if (b) s += Math.Max(0, b.TotalUnit); return s; }
    }
}

/// <summary>
/// One deploy button: spends command points and one waiting soldier of its type, and drops the
/// soldier at the HQ's deploy point. A click deploys at once; held, one more every 0.2 s.
/// </summary>
public class ButtonSoldier : Behaviour
{
    public const float SpawnHeight = 2.1f;
    public const float Width = 64, Height = 84;

    /// <summary>The card's widget name for soldier <paramref name="n"/> ("ButtonSoldier0" …).</summary>
    public static string NameFor(int n) => "ButtonSoldier" + n.ToString(CultureInfo.InvariantCulture);

    public int Number;
    public int TotalUnit;
    public int Level;
    public SceneObject? spawnPoint;
    public List<Text> ShowText = new();
    public Image? ImageSoldier;
    public Button? _ButtonSoldier;
    public GameManager? GM;
    public bool CheckHoldBuild;

    public Widget? Root;

    /// <summary>Soldiers this button put on the map.</summary>
    public int Deployed { get; private set; }

    public void Attach(Widget? parent) { if (Root != null) parent?.Add(Root); }

    public override void OnDestroy() { Root?.Parent?.Remove(Root); }

    private int Cost => GameManager.SoldierRow(Number)?.Cost ?? 0;

    /// <summary>A deploy would go through now (soldiers waiting, command points left).</summary>
    public bool CanDeploy => GM != null && TotalUnit > 0 && GM.CostUnit + Cost <= GM.MaxCostUnit;

    public override void Start()
    {
        GM ??= GameManager.Of(World);
        if (GM == null) return;
        spawnPoint ??= GM.SpawnPoint;
        TotalUnit = GM.SoldierCount(Number);
        Level = GM.SoldierLevel(Number);
        ShowTexts();
        if (ImageSoldier != null) ImageSoldier.Sprite = "Soldier/Logo" + Number.ToString(CultureInfo.InvariantCulture);
        GM.UseUnit.Add(new List<int> { Number, TotalUnit });
    }

    private void ShowTexts()
    {
        if (ShowText.Count > 0) ShowText[0].Content = "x " + TotalUnit.ToString(CultureInfo.InvariantCulture);
        if (ShowText.Count > 1) ShowText[1].Content = ArmyStat.LevelText(Level);
        if (ShowText.Count > 2) ShowText[2].Content = Cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A deploy request: a click (false) goes at once, a held repeat (true) waits for the
    /// pending one and then 0.2 s.</summary>
    public void HoldButton(bool Button)
    {
        if (GM == null) return;
        if (GM.CostUnit + Cost > GM.MaxCostUnit || TotalUnit <= 0) return;
        float wait = 0;
        if (Button)
        {
            if (CheckHoldBuild) return;
            wait = 0.2f;
        }
        CheckHoldBuild = true;
        GM.CheckCostUnit(Cost);
        StartCoroutine(ClickSpawn(wait));
    }

    public IEnumerator ClickSpawn(float time)
    {
        if (time > 0) yield return new WaitForSeconds(time);
        var gm = GM!;
        // The stored count is the truth: the queue or the tutorial may have changed it since the button read it.
        int stored = gm.SoldierCount(Number);
        if (stored <= 0)
        {
            gm.CheckCostUnit(-Cost);
            TotalUnit = 0;
            ShowTexts();
            if (_ButtonSoldier != null) _ButtonSoldier.Interactable = false;
            Root?.Hide();
        }
        else
        {
            gm.ChangeSoldier(Number, stored - 1);
            TotalUnit = stored - 1;
            ShowTexts();
            if (TotalUnit <= 0) Root?.Hide();
            var at = spawnPoint ? spawnPoint!.Position : Vector3.Zero;
            var rot = spawnPoint ? spawnPoint!.Rotation : Quaternion.Identity;
            string path = DataAssets.SoldierTemplate(Number);
            if (Engine.Assets.HasTemplate(path))
            {
                World.Instantiate(path, new Vector3(at.X, SpawnHeight, at.Z), rot);
                gm.UseSoldier++;
                Deployed++;
            }
            else
            {
                World.Log.Warn($"ButtonSoldier: template '{path}' is not registered.");
                gm.CheckCostUnit(-Cost);
            }
        }
        CheckHoldBuild = false;
    }

    public static void BuildTemplate(SceneObject o)
    {
        var b = o.AddComponent<ButtonSoldier>();
        var hold = o.AddComponent<HoldBehaviour>();
        hold.BS = b;
        var card = new HoldWidget { Name = "ButtonSoldier", Color = ArmyPanel.CardColor, CornerRadius = 10, Size = new Vector2(Width, Height) };
        hold.Bind(card);
        // A press long enough to repeat already deployed: its release is no extra click.
        card.AddListener(() => { if (!hold.Repeated) b.HoldButton(false); });
        b.Root = card;
        b._ButtonSoldier = card;
        b.ImageSoldier = card.Add(new Image { Name = "Logo" });
        b.ImageSoldier.At(0.5f, 0, 0, 3).Sized(46, 46);
        var count = card.Add(new Text("", 15) { Name = "Count", Bold = true });
        count.At(0.5f, 0, 0, 48).Sized(Width - 4, 18);
        var level = card.Add(new Text("", 11) { Name = "Level", Color = Palette.Gold, Align = TextAlign.Left });
        level.At(0, 0, 4, 2).Sized(40, 14);
        var costChip = card.Add(new Panel { Name = "Cost", Color = Palette.PlayerDark, CornerRadius = 6, BorderWidth = 0 });
        costChip.At(0.5f, 1, 0, -3).Sized(48, 15);
        costChip.Add(new Image { Sprite = "Icon/Army" }).At(0, 0.5f, 3, 0).Sized(12, 12);
        var cost = costChip.Add(new Text("", 12) { Name = "CostText", Bold = true });
        cost.Fill(12, 0, 0, 0);
        b.ShowText.Add(count);
        b.ShowText.Add(level);
        b.ShowText.Add(cost);
    }
}

/// <summary>The automatic deploy toggle: remembered as preference "Deploy" and on from the start
/// when it was on last time (past the tutorial).</summary>
public class DeployButtonController : Behaviour
{
    public Widget? ActiveAnim;
    /// <summary>The toggle's mark while off.</summary>
    public Widget? OffMark;
    public SoldierSpawner? Spawner;

    public override void Start()
    {
        Spawner ??= World.FindObjectOfType<SoldierSpawner>();
        var gd = GameManager.Of(World)?.GD;
        if (Engine.Prefs.GetInt("Deploy") == 1 && gd != null && gd.Tutorial > 22) SetOn(true);
        else { ActiveAnim?.Hide(); OffMark?.Show(); }
    }

    public bool IsOn => ActiveAnim?.Visible ?? Spawner?.CheckDeployButton ?? false;

    private void SetOn(bool on)
    {
        if (Spawner != null && Spawner.CheckDeployButton != on) Spawner.DeployButton();
        ActiveAnim?.SetActive(on);
        OffMark?.SetActive(!on);
    }

    /// <summary>The toggle's button.</summary>
    public void DeployButtonOnOff()
    {
        Spawner?.DeployButton();
        SoundManager.Instance?.PlayClickSound();
        bool on = !(ActiveAnim?.Visible ?? false);
        ActiveAnim?.SetActive(on);
        OffMark?.SetActive(!on);
        Engine.Prefs.SetInt("Deploy", on ? 1 : 0);
    }
}

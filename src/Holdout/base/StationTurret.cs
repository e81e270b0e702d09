using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// One building plot of the base. The hero stands on it to pay its price in chunks; a paid plot
/// counts down and places its building; a built plot offers upgrades (never above the HQ's level),
/// reloads for towers and, for the HQ and the Fence, repair. Resources paid for a purchase that is
/// not stored yet are refunded in every save (see <see cref="IUnsavedPurchase"/>).
/// </summary>
public class StationTurret : Behaviour, IUnsavedPurchase
{
    public TypeUnit typeUnit;
    public string TypeTurret = "";
    public string TextTurret = "";
    public bool BuyTurret, timeBuy, repairTime, reloadTime, upgradeTime, PlayerStay, CheckCollider;
    public bool Turret, Building, Cosmetic;
    public int number;
    public int numberData;
    public long priceTurret = 100, StatusPriceTurret;
    public int priceToAdd = 10;
    public long Wood, StatusWood; public int woodToAdd;
    public long Stone, StatusStone; public int stoneToAdd;
    public long ScrapMetal, StatusScrapMetal; public int scrapMetalToAdd;
    public long Copper, StatusCopper; public int copperToAdd;
    public long Iron, StatusIron; public int ironToAdd;
    public int priceRepair = 1;
    public float AddAction = 10;
    public WorldLabel? TextData;
    public SceneObject? ObjTurret;
    public IStationTower? turret;
    public GameManager GM = null!;
    public QueueSystem? QS;
    public float CooldownBuild;
    public float TimeCooldownBuild = 5f;
    public float CooldownAction;
    public float TimeCooldownAction = 1f;
    public SceneObject? CanvasCooldown;
    public string TextAction = "";
    public WorldBar? FillCooldown;
    public WorldLabel? CooldownLabel;
    public SceneObject? _MeshRenderer;
    /// <summary>Scaffolding shown during the build countdown.</summary>
    public SceneObject? Dust;
    public Button? ButtonUpgrade, ButtonRepair;
    public Widget? UIUpgrade, UIRepair;
    public bool IsDisable;

    private GameData GD => GM.GD;
    private bool active;
    private bool handlersBound;
    // What this plot has taken and not yet stored as a level: chunks of the buy price, a charged upgrade.
    private ResourceSet paid, upgradeCharged;
    private Action? shownUpgrade;

    /// <summary>Sets the buy price and chunks (a tenth of each amount, rounded up).</summary>
    public void SetPrices(long gc, long wood, long stone, long scrap, long copper, long iron)
    {
        priceTurret = gc; Wood = wood; Stone = stone; ScrapMetal = scrap; Copper = copper; Iron = iron;
        priceToAdd = Chunk(gc); woodToAdd = Chunk(wood); stoneToAdd = Chunk(stone);
        scrapMetalToAdd = Chunk(scrap); copperToAdd = Chunk(copper); ironToAdd = Chunk(iron);
    }

    private static int Chunk(long amount) => amount <= 0 ? 0 : (int)Math.Max(1, (amount + 9) / 10);

    private long[] Remaining => new[] { priceTurret, Wood, Stone, ScrapMetal, Copper, Iron };
    private long[] FullPrice => new[] { StatusPriceTurret, StatusWood, StatusStone, StatusScrapMetal, StatusCopper, StatusIron };
    private int[] Steps => new[] { priceToAdd, woodToAdd, stoneToAdd, scrapMetalToAdd, copperToAdd, ironToAdd };
    private long[] Saved => new[] { GD.GoldCoins, GD.Woods, GD.Stones, GD.ScrapMetals, GD.Coppers, GD.Irons };
    private long[] InRun => new[] { GM.GoldCoins, GM.Woods, GM.Stones, GM.ScrapMetals, GM.Coppers, GM.Irons };

    private void SetRemaining(int i, long v)
    {
        switch (i)
        {
            case 0: priceTurret = v; break;
            case 1: Wood = v; break;
            case 2: Stone = v; break;
            case 3: ScrapMetal = v; break;
            case 4: Copper = v; break;
            default: Iron = v; break;
        }
    }

    private void Charge(int i, long amount)
    {
        switch (i)
        {
            case 0: GM.ChangeGC(amount); break;
            case 1: GM.ChangeWood(amount); break;
            case 2: GM.ChangeStone(amount); break;
            case 3: GM.ChangeScrapMetal(amount); break;
            case 4: GM.ChangeCopper(amount); break;
            default: GM.ChangeIron(amount); break;
        }
    }

    public void AddUnsaved(ref ResourceSet amounts) => amounts += paid + upgradeCharged;

    // ---- first frame ----

    public override void Start()
    {
        GM = World.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>()!;
        if (GM == null || GM.GD == null) { Enabled = false; return; }
        QS = GM.GetComponent<QueueSystem>();
        active = GM.IsDefense;
        TypeTurret = typeUnit.ToString();
        SetNameTurret();
        StatusPriceTurret = priceTurret; StatusWood = Wood; StatusStone = Stone;
        StatusScrapMetal = ScrapMetal; StatusCopper = Copper; StatusIron = Iron;
        numberData = number;
        if (!GD.UnsavedPurchases.Contains(this)) GD.UnsavedPurchases.Add(this);
        MakeButtons();

        int stored = GM.PlotLevel(number);
        string saved = number < GD.TypeTurret.Count ? GD.TypeTurret[number] : "";
        if (typeUnit is TypeUnit.HQ or TypeUnit.Fence)
        {
            CooldownBuild = 0;
            BuyTurret = true;
            PlaceBuilding(Math.Max(0, stored));
            if (typeUnit == TypeUnit.Fence && GD.Tutorial > 22 && GM.UIHPHQ != null) GM.UIHPHQ.Show();
        }
        else if (stored < 0 || saved.Length == 0)
        {
            CooldownBuild = TimeCooldownBuild;
            int choice = SelectChoice(saved);
            if (typeUnit == TypeUnit.Select && choice >= 0) LoadSelectPrices(choice);
            ShowTextBuy();
        }
        else
        {
            CooldownBuild = 0;
            BuyTurret = true;
            TextData!.Text = "";
            BuildTurret(TypeUnit.Select);
            if (turret != null) { turret.level = stored; turret.SetLevel(); }
            UnlockSoldier();
        }
    }

    public override void OnDestroy()
    {
        if (GM != null && GM.GD != null) GD.UnsavedPurchases.Remove(this);
    }

    private void MakeButtons()
    {
        ButtonUpgrade = StationHud.AddStationButton("StationUpgrade" + number, "UPGRADE", Palette.ButtonGreen, 0);
        UIUpgrade = ButtonUpgrade.Parent;
        if (typeUnit is TypeUnit.HQ or TypeUnit.Fence)
        {
            ButtonRepair = StationHud.AddStationButton("StationRepair" + number, "REPAIR", Palette.ButtonRed, typeUnit == TypeUnit.HQ ? -210 : 0);
            UIRepair = ButtonRepair.Parent;
        }
    }

    /// <summary>The chosen tower of the selectable plot from its stored type ("Select0".."Select2"), or -1.</summary>
    public static int SelectChoice(string type) => type switch { "Select0" => 0, "Select1" => 1, "Select2" => 2, _ => -1 };

    private int StoredChoice => SelectChoice(number < GD.TypeTurret.Count ? GD.TypeTurret[number] : "");

    private void LoadSelectPrices(int choice)
    {
        var (gc, wood, stone) = BasePlots.SelectPrices[choice];
        priceTurret = StatusPriceTurret = gc; priceToAdd = (int)(gc / 10);
        Wood = StatusWood = wood; woodToAdd = (int)(wood / 10);
        Stone = StatusStone = stone; stoneToAdd = (int)(stone / 10);
    }

    // ---- tutorial and control gates ----

    public void DisableUpgrade(bool foo) => IsDisable = foo;

    private bool ControlsAllowed => !upgradeTime && (!IsDisable || (GD.Tutorial == 21 && typeUnit == TypeUnit.HQ));
    private int MaxLevel => turret?.maxLevel ?? RowFor(numberData)?.MaxLevel ?? 0;
    private bool AtMax => turret != null && turret.level >= MaxLevel;
    private bool Dead => (typeUnit == TypeUnit.HQ && GM.HPHQ <= 0) || (typeUnit == TypeUnit.Fence && GM.HPFence <= 0);

    public static UpgradeCost? RowFor(int row)
    {
        var t = GameManager._DataBuilding?.UpgradeCost;
        return t != null && row >= 0 && row < t.Length ? t[row] : null;
    }

    /// <summary>The six upgrade costs of a row at a level (zeros past the row's end).</summary>
    public static long[] UpgradeCosts(UpgradeCost? r, int level)
    {
        static long At(List<long>? l, int i) => l != null && i >= 0 && i < l.Count ? l[i] : 0;
        if (r == null) return new long[6];
        return new[] { At(r.UpgradeGC, level), At(r.UpgradeWood, level), At(r.UpgradeStone, level),
            At(r.UpgradeScrapMetal, level), At(r.UpgradeCopper, level), At(r.UpgradeIron, level) };
    }

    /// <summary>No building but the HQ may rise above the HQ's level.</summary>
    public bool BlockedByHQ => number != 0 && GM.PlotLevel(number) >= GM.PlotLevel(0);

    // ---- trigger volume ----

    private static bool IsHero(Collider other) => other.Owner.CompareTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsHero(other) || GM == null || !active) return;
        PlayerStay = true;
        if (typeUnit == TypeUnit.Select && ObjTurret != null) numberData = BasePlots.SelectRows[Math.Max(0, StoredChoice)];
        if (!BuyTurret) insufficientBuy();
        BindSharedButtons();
        if (GM.ButtonReload != null) GM.ButtonReload.Visible = turret != null && turret.HasAmmo && BuyTurret;
        if (!Cosmetic && GD.Tutorial > 20 && ObjTurret != null) ShowStationControls();
        if (typeUnit == TypeUnit.Select && ObjTurret == null && !BuyTurret && StoredChoice < 0)
        {
            GM.UISelect?.Show();
            GM.ButtonSelect?.RemoveListener(ClickSelect);
            GM.ButtonSelect?.AddListener(ClickSelect);
        }
    }

    // A second enter without a leave must not add a second handler.
    private void BindSharedButtons()
    {
        if (GM.ButtonReload != null) { GM.ButtonReload.RemoveListener(ClickReload); GM.ButtonReload.AddListener(ClickReload); }
        if (GM.ButtonUpgrade != null) { GM.ButtonUpgrade.RemoveListener(ClickUpgrade); GM.ButtonUpgrade.AddListener(ClickUpgrade); }
        handlersBound = true;
    }

    private void ShowStationControls()
    {
        if (!ControlsAllowed) { UIUpgrade?.Hide(); return; }
        bool max = AtMax;
        if (Dead)
        {
            UIRepair?.Show();
            BindRepair();
            if (!max || typeUnit == TypeUnit.Fence) UIUpgrade?.Hide();
            else UIUpgrade?.Show();
        }
        else UIUpgrade?.Show();
        BindStationUpgrade(max);
    }

    private void BindStationUpgrade(bool max)
    {
        if (ButtonUpgrade == null) return;
        if (shownUpgrade != null) ButtonUpgrade.RemoveListener(shownUpgrade);
        shownUpgrade = max ? () => ShowTextUpgrade(true) : () => ShowTextUpgrade(false);
        ButtonUpgrade.AddListener(shownUpgrade);
    }

    private void BindRepair()
    {
        if (ButtonRepair == null) return;
        ButtonRepair.RemoveAllListeners();
        ButtonRepair.AddListener(typeUnit == TypeUnit.HQ ? () => RepairPanel(true) : () => RepairPanel(false));
    }

    // The game manager's repair panel (gold or an ad).
    private void RepairPanel(bool hq)
    {
        if (hq) GM.ShowUIRepairHQ(); else GM.ShowUIRepairFence();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!IsHero(other) || GM == null || !active) return;
        PlayerStay = true;
        if ((typeUnit is TypeUnit.HQ or TypeUnit.Fence) && !Dead && !upgradeTime && GD.Tutorial > 20 && ObjTurret != null && ControlsAllowed)
        {
            UIRepair?.Hide();
            UIUpgrade?.Show();
        }
        if (typeUnit == TypeUnit.HQ && !repairTime && GM.HPHQ > 0 && GM.HPHQ < GD.MaxHPHQ)
        {
            float missing = GD.MaxHPHQ - GM.HPHQ;
            if (AddAction <= missing && AddAction * priceRepair <= GM.GoldCoins) StartCoroutine(Repair(AddAction, (long)MathF.Ceiling(AddAction * priceRepair)));
            else if (GM.GoldCoins >= priceRepair && AddAction > missing) StartCoroutine(Repair(missing, (long)MathF.Ceiling(missing * priceRepair)));
        }
        else if (!BuyTurret && !timeBuy)
        {
            bool may = typeUnit == TypeUnit.Select ? StoredChoice >= 0 : typeUnit != TypeUnit.HQ;
            if (may) StartCoroutine(Buy());
        }
        if (turret != null && BuyTurret && ObjTurret != null && turret.HasAmmo && turret.ammo < turret.maxAmmo && GM.ButtonReload != null
            && !GM.ButtonReload.Interactable && GM.GoldCoins >= turret.priceAmmo)
            GM.ButtonReload.Interactable = CooldownAction <= 0 && (StationHud.UIReload?.FillAmount ?? 0) == 0;
        UpdateUpgradeButton();
    }

    private void UpdateUpgradeButton()
    {
        var b = GM.ButtonUpgrade;
        if (b == null || turret == null || !BuyTurret || ObjTurret == null || AtMax || b.Interactable) return;
        var cost = UpgradeCosts(RowFor(numberData), turret.level);
        var have = InRun;
        for (int i = 0; i < 6; i++) if (have[i] < cost[i]) return;
        if (CooldownBuild > 0) b.Interactable = false;
        else b.Interactable = !BlockedByHQ;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsHero(other) || GM == null) return;
        PlayerStay = false;
        GM._Insufficient?.CloseShowUI();
        if (GM.ButtonReload != null) { GM.ButtonReload.Interactable = false; GM.ButtonReload.Visible = false; }
        if (GM.ButtonUpgrade != null) GM.ButtonUpgrade.Interactable = false;
        if (GM.ButtonSelect != null) GM.ButtonSelect.Interactable = false;
        if (GM.ShowUpgrade.Count > 0) GM.ShowUpgrade[0].Hide();
        GM.UISelect?.Hide();
        GM.UIUpgrade?.Hide();
        UIUpgrade?.Hide();
        GM.SelectNumbberTurret = -1;
        StationHud.ResetSelectCards();
        if (GM.TextWarningSelect != null) GM.TextWarningSelect.Content = "";
        GM.ButtonReload?.RemoveAllListeners();
        GM.ButtonUpgrade?.RemoveAllListeners();
        GM.ButtonSelect?.RemoveAllListeners();
        ButtonUpgrade?.RemoveAllListeners();
        shownUpgrade = null;
        handlersBound = false;
        if (typeUnit is TypeUnit.HQ or TypeUnit.Fence) { UIRepair?.Hide(); ButtonRepair?.RemoveAllListeners(); }
        if (!BuyTurret) RefundPayment();
        if (ObjTurret != null && !CheckCollider) { TowerLink.SetColliders(ObjTurret, true); CheckCollider = true; }
    }

    /// <summary>Gives back every chunk paid so far and resets the remaining amounts.</summary>
    private void RefundPayment()
    {
        var full = FullPrice;
        var left = Remaining;
        for (int i = 0; i < 6; i++)
        {
            if (full[i] > 0 && full[i] - left[i] != 0) Charge(i, full[i] - left[i]);
            SetRemaining(i, full[i]);
            paid[(Resource)i] = 0;
        }
        ShowTextBuy();
    }

    // ---- payment ----

    public IEnumerator Buy()
    {
        timeBuy = true;
        TextAction = "Completed in";
        var saved = Saved;
        var left = Remaining;
        bool covered = true;
        for (int i = 0; i < 6; i++) if (saved[i] < left[i]) covered = false;
        if (covered)
        {
            var steps = Steps;
            for (int i = 0; i < 6; i++)
            {
                var inRun = InRun;
                if (steps[i] > 0 && left[i] > 0 && inRun[i] >= steps[i])
                {
                    SetRemaining(i, left[i] - steps[i]);
                    paid[(Resource)i] += steps[i];
                    Charge(i, -steps[i]);
                }
            }
            ShowTextBuy();
            if (Remaining.All(v => v <= 0))
            {
                if (TextData != null) TextData.Text = "";
                CanvasCooldown?.SetActive(true);
                Dust?.SetActive(true);
                BuyTurret = true;
                CooldownBuild = TimeCooldownBuild;
                GM._Insufficient?.CloseShowUI();
                SoundManager.Instance?.PlayCoinSound();
                UnlockSoldier();
            }
        }
        yield return new WaitForSeconds(0.1f);
        timeBuy = false;
    }

    // ---- per frame ----

    public override void Update()
    {
        if (!active || GM == null) return;
        if (BuyTurret && !upgradeTime && typeUnit != TypeUnit.HQ && CooldownBuild > 0)
        {
            CooldownBuild -= Time.DeltaTime;
            if (CooldownBuild > 0) ShowCountdown();
            else CompleteBuild();
        }
        else if (upgradeTime && CooldownBuild > 0)
        {
            CooldownBuild -= Time.DeltaTime;
            if (CooldownBuild > 0) ShowCountdown();
            else { CooldownBuild = 0; CanvasCooldown?.SetActive(false); }
        }
        if (CooldownAction > 0)
        {
            CooldownAction -= Time.DeltaTime;
            if (CooldownAction <= 0) CooldownAction = 0;
            if (StationHud.UIReload != null) StationHud.UIReload.FillAmount = TimeCooldownAction > 0 ? CooldownAction / TimeCooldownAction : 0;
        }
    }

    private void ShowCountdown()
    {
        if (FillCooldown != null) FillCooldown.Fill = TimeCooldownBuild > 0 ? 1 - CooldownBuild / TimeCooldownBuild : 1;
        if (CooldownLabel != null) CooldownLabel.Text = TextAction + " " + MathF.Ceiling(CooldownBuild).ToString(CultureInfo.InvariantCulture) + "s";
    }

    // Runs once, on the frame the build countdown reaches 0.
    private void CompleteBuild()
    {
        CooldownBuild = 0;
        CanvasCooldown?.SetActive(false);
        Dust?.SetActive(false);
        BuildTurret(TypeUnit.Select);
        SoundManager.Instance?.PlayBuildingSound();
        BuildEffect(Palette.Gold);
        paid = ResourceSet.Zero;
        Autoplay.Builds++;
        if ((Turret || Building || Cosmetic) && turret != null) GM.ChangeTurret(number, turret.level);
        UnlockSoldier();
        if (PlayerStay && !Cosmetic && ControlsAllowed && GD.Tutorial > 20)
        {
            bool delayed = typeUnit is TypeUnit.Barrack or TypeUnit.SecretLab && GM.PlotLevel(number) < 0;
            if (!delayed) { UIUpgrade?.Show(); BindStationUpgrade(AtMax); }
        }
    }

    /// <summary>Burst, dust and a flash on the building.</summary>
    public void BuildEffect(Color color)
    {
        Fx.Spawn(World, "BuildEffect", Position + new Vector3(0, 2, 0), EffectKind.Burst, color, 7, 0.7f);
        Fx.Spawn(World, "BuildRing", Position + new Vector3(0, 0.2f, 0), EffectKind.Ring, color, 9, 0.8f);
        Fx.Spawn(World, "BuildDust", Position + new Vector3(0, 0.3f, 0), EffectKind.Smoke, Palette.Dirt, 5, 1.2f);
        if (ObjTurret != null && ObjTurret.GetComponent<Visual>() is { } v) v.Flash = 1;
    }

    /// <summary>Places the building of this plot.</summary>
    public void BuildTurret(TypeUnit typeSelect)
    {
        _ = typeSelect;
        int choice = StoredChoice;
        string template = typeUnit == TypeUnit.Select ? BasePlots.SelectTemplates[Math.Max(0, choice)] : "Tower/" + TypeTurret;
        string modelType = typeUnit == TypeUnit.Select ? StationHud.TowerNames[Math.Max(0, choice)] : TypeTurret;
        PlaceBuilding(0, template, modelType);
        int row = typeUnit == TypeUnit.Select ? BasePlots.SelectRows[Math.Max(0, choice)] : number;
        if (turret != null) turret.damage = RowFor(row)?.Damage ?? 0;
        _MeshRenderer?.SetActive(false);
        UnlockSoldier();
        switch (typeUnit)
        {
            case TypeUnit.SecretLab:
                if (GM.PlotLevel(number) == -1) { GM.ButtonAnim(1); StartCoroutine(EndAnimation()); }
                else if (GM.UnlockUI.Count > 3) GM.UnlockUI[3].Show();
                break;
            case TypeUnit.Nuke:
                if (GM.UnlockUI.Count > 2) GM.UnlockUI[2].Show();
                break;
            case TypeUnit.Barrack:
                if (GD.LevelSoldier.Count > 0 && GD.LevelSoldier[0] == -1) { GM.ButtonAnim(0); StartCoroutine(EndAnimation()); }
                else
                {
                    GM.UIBar?.Show();
                    if (GM.UnlockUI.Count > 1) { GM.UnlockUI[0].Show(); GM.UnlockUI[1].Show(); }
                }
                break;
        }
        if (ObjTurret != null)
        {
            if (PlayerStay) TowerLink.SetColliders(ObjTurret, false);
            else CheckCollider = true;
        }
        if (typeUnit == TypeUnit.Select) numberData = row;
    }

    private void PlaceBuilding(int level, string? template = null, string? modelType = null)
    {
        template ??= "Tower/" + TypeTurret;
        modelType ??= TypeTurret;
        if (ObjTurret != null) ObjTurret.Destroy();
        if (Engine.Assets.HasTemplate(template))
        {
            ObjTurret = World.Instantiate(template, Position, Quaternion.Identity, Owner);
            turret = TowerLink.Find(ObjTurret);
        }
        else
        {
            var m = BuildingModel.Create(World, Owner, modelType, number);
            ObjTurret = m.Owner;
            turret = m;
        }
        if (turret != null)
        {
            turret.NumberTurret = number;
            int rowMax = RowFor(number)?.MaxLevel ?? 0;
            if (rowMax > 0) turret.maxLevel = rowMax;
            turret.level = level;
            if (typeUnit is TypeUnit.HQ or TypeUnit.Fence) turret.damage = RowFor(number)?.Damage ?? 0;
            if (turret is TurretTower rt) rt.TypeText = TypeTurret;
            turret.SetLevel();
        }
    }

    public IEnumerator EndAnimation()
    {
        if (typeUnit is TypeUnit.SecretLab or TypeUnit.Barrack) yield return new WaitForSeconds(4f);
        if (PlayerStay && ControlsAllowed && !Cosmetic) { UIUpgrade?.Show(); BindStationUpgrade(false); }
    }

    // ---- upgrade ----

    public void ClickUpgrade()
    {
        if (turret == null || upgradeTime || AtMax || BlockedByHQ) return;
        var cost = UpgradeCosts(RowFor(numberData), turret.level);
        var have = InRun;
        for (int i = 0; i < 6; i++) if (have[i] < cost[i]) return;
        SoundManager.Instance?.PlayUpgradeSound();
        if (GM.ShowUpgrade.Count > 0) GM.ShowUpgrade[0].Hide();
        StartCoroutine(UpgradeTurret());
    }

    public IEnumerator UpgradeTurret()
    {
        if (GM.ButtonUpgrade != null) GM.ButtonUpgrade.Interactable = false;
        GM._Insufficient?.CloseShowUI();
        UIUpgrade?.Hide();
        TextAction = "Upgrade completed in";
        turret!.ShowCanvas(false);
        upgradeTime = true;
        turret.StatusShoot = false;
        CanvasCooldown?.SetActive(true);
        var cost = UpgradeCosts(RowFor(numberData), turret.level);
        for (int i = 0; i < 6; i++)
            if (cost[i] != 0) { Charge(i, -cost[i]); upgradeCharged[(Resource)i] += cost[i]; }
        CooldownBuild = TimeCooldownBuild;
        ShowCountdown();
        yield return new WaitForSeconds(TimeCooldownBuild);
        if (turret == null || !ObjTurret) { upgradeTime = false; yield break; }
        turret.UpgradeLevel();
        turret.StatusShoot = true;
        turret.ShowCanvas(true);
        upgradeCharged = ResourceSet.Zero;
        Autoplay.Upgrades++;
        GM.ChangeTurret(number, turret.level);
        UnlockSoldier();
        if (typeUnit == TypeUnit.HQ)
        {
            // ChangeTurret stores the level in its first step, so the maximum already follows it.
            GM.ChangeMaxHPHQ();
            GM.ChangeHPHQ(GD.MaxHPHQ);
        }
        CanvasCooldown?.SetActive(false);
        SoundManager.Instance?.PlayUpgradeSound();
        BuildEffect(Palette.ButtonGreen);
        // Cleared first: the controls are only allowed while no upgrade runs.
        upgradeTime = false;
        if (PlayerStay && !Cosmetic && ControlsAllowed) { UIUpgrade?.Show(); BindStationUpgrade(AtMax); }
    }

    // ---- reload ----

    public void ClickReload()
    {
        // One reload at a time per plot.
        if (reloadTime) return;
        CooldownAction = TimeCooldownAction;
        if (GM.ButtonReload != null) GM.ButtonReload.Interactable = false;
        reloadTime = true;
        if (!BuyTurret || turret == null) { reloadTime = false; return; }
        var (shells, cost) = StationTexts.ReloadPurchase(turret.ammo, turret.maxAmmo, turret.priceAmmo, AddAction, GM.GoldCoins);
        if (shells <= 0) { reloadTime = false; return; }
        StartCoroutine(Reload(shells, cost));
    }

    public IEnumerator Reload(int reloadAmmo, long GC)
    {
        turret!.ammo += reloadAmmo;
        if (turret.ammo >= turret.maxAmmo)
        {
            turret.ammo = turret.maxAmmo;
            if (GM.ButtonReload != null) GM.ButtonReload.Interactable = false;
        }
        GM.ChangeGC(-GC);
        turret.Setammo();
        SoundManager.Instance?.PlayAnySound("SFX/Click");
        yield return new WaitForSeconds(TimeCooldownAction);
        reloadTime = false;
    }

    // ---- HQ repair on the plot ----

    public IEnumerator Repair(float HPRepair, long GC)
    {
        repairTime = true;
        GM.ChangeHPHQ(HPRepair);
        if (GC > 0) GM.ChangeGC(-GC);
        yield return new WaitForSeconds(TimeCooldownAction);
        repairTime = false;
    }

    // ---- tower choice ----

    public void ClickSelect()
    {
        int k = GM.SelectNumbberTurret;
        if (k is >= 0 and <= 2)
        {
            LoadSelectPrices(k);
            GM.UISelect?.Hide();
            if (GM.TextWarningSelect != null) GM.TextWarningSelect.Content = "";
            GM.ChangeTypeTurret(number, "Select" + k.ToString(CultureInfo.InvariantCulture));
            // The stored type changes at once (the setter's first step), so the next stay pays.
            ShowTextBuy();
            SoundManager.Instance?.PlayClickSound();
        }
        else if (GM.TextWarningSelect != null) GM.TextWarningSelect.Content = " <color=#FF0000>You haven't selected a turret yet.</color>";
        if (PlayerStay) insufficientBuy();
        GM.SelectNumbberTurret = -1;
        StationHud.ResetSelectCards();
        if (GM.ButtonSelect != null) GM.ButtonSelect.Interactable = false;
    }

    // ---- texts and unlocks ----

    public void SetNameTurret() => TextTurret = StationTexts.DisplayName(TypeTurret);

    public void ShowTextBuy()
    {
        if (TextData == null) return;
        string name = typeUnit == TypeUnit.Select && StoredChoiceSafe() >= 0 ? StationHud.TowerNames[StoredChoiceSafe()]
            : typeUnit == TypeUnit.Select ? "Tower" : TextTurret;
        TextData.Text = StationTexts.BuyText(name, priceTurret, Wood, Stone, ScrapMetal, Copper, Iron);
    }

    private int StoredChoiceSafe() => GM != null && GM.GD != null ? StoredChoice : -1;

    public void insufficientBuy()
    {
        var have = InRun;
        var left = Remaining;
        var miss = new long[6];
        for (int i = 0; i < 6; i++) miss[i] = have[i] < left[i] ? left[i] : 0;
        if (miss.Any(v => v > 0)) GM._Insufficient?.ShowInsufficient(miss[0], miss[1], miss[2], miss[3], miss[4], miss[5]);
    }

    public void insufficientUpgrade()
    {
        if (turret == null) return;
        var have = InRun;
        var cost = UpgradeCosts(RowFor(numberData), turret.level);
        var miss = new long[6];
        for (int i = 0; i < 6; i++) miss[i] = have[i] < cost[i] ? cost[i] : 0;
        if (miss.Any(v => v > 0)) GM._Insufficient?.ShowInsufficient(miss[0], miss[1], miss[2], miss[3], miss[4], miss[5]);
    }

    public void ShowTextUpgrade(bool CheckMax)
    {
        SoundManager.Instance?.PlayClickSound();
        var parts = GM.ShowUpgrade;
        var texts = GM.CostUpgrade;
        if (parts.Count < 21 || texts.Count < 17 || turret == null) return;
        foreach (var p in parts) p.Hide();
        parts[0].Show(); parts[19].Show();
        int L = turret.level;
        var R = RowFor(numberData);
        string shownType = typeUnit == TypeUnit.Select ? StationHud.TowerNames[Math.Max(0, StoredChoice)] : TypeTurret;
        texts[6].Content = (typeUnit == TypeUnit.Select ? shownType : TextTurret) + "   Lv " + (L + 1).ToString(CultureInfo.InvariantCulture);
        bool damageKind = StationTexts.DealsDamage(shownType) || typeUnit == TypeUnit.Select;
        float baseDamage = R?.Damage ?? 0;
        var c = CultureInfo.InvariantCulture;
        if (CheckMax)
        {
            parts[16].Show();
            if (damageKind && baseDamage > 0)
            {
                parts[8].Show(); parts[17].Show(); parts[18].Show();
                texts[9].Content = StationTexts.DamageAt(baseDamage, L).ToString(c);
            }
            if (GM.ButtonUpgrade != null) GM.ButtonUpgrade.Interactable = false;
            return;
        }
        if (BlockedByHQ)
        {
            texts[16].Content = "Requires HQ Level " + (GM.PlotLevel(0) + 1).ToString(c);
            parts[20].Show();
        }
        var cost = UpgradeCosts(R, L);
        var have = InRun;
        if (cost.Any(v => v > 0)) parts[1].Show();
        for (int i = 0; i < 6; i++)
        {
            if (cost[i] <= 0) continue;
            texts[i].Content = StationTexts.Compact(cost[i]);
            var col = have[i] >= cost[i] ? Color.White : new Color(1, 0, 0, 1);
            texts[i].Color = col; texts[10 + i].Color = col;
            parts[2 + i].Show();
        }
        if (damageKind && baseDamage > 0)
        {
            parts[8].Show(); parts[17].Show(); parts[18].Show();
            string now = typeUnit == TypeUnit.HQ && L == 0 ? "0" : StationTexts.DamageAt(baseDamage, L).ToString(c);
            texts[9].Content = now + " <color=#00FF00>>> " + StationTexts.DamageAt(baseDamage, L + 1).ToString(c) + "</color> ";
        }
        var units = StationTexts.UnlockedSoldiers(typeUnit);
        if (units.Length > 0)
        {
            for (int k = 8; k <= (units.Length == 2 ? 13 : 11); k++) parts[k].Show();
            for (int u = 0; u < units.Length; u++)
            {
                GM.ShowUnlockUI[u].Sprite = "Soldier/Logo" + units[u].ToString(c);
                texts[7 + u].Content = "Lv " + (L + 1).ToString(c);
                while (GM.UnitUpgrade.Count <= u) GM.UnitUpgrade.Add(0);
                GM.UnitUpgrade[u] = units[u];
            }
        }
        if (typeUnit == TypeUnit.Nuke) { parts[8].Show(); parts[9].Show(); parts[14].Show(); parts[15].Show(); }
        insufficientUpgrade();
        if (GM.ButtonUpgrade != null) GM.ButtonUpgrade.Interactable = false;
        UpdateUpgradeButton();
    }

    public void UnlockSoldier()
    {
        int b = GM.PlotLevel(number);
        var lv = StationTexts.UnlockLevel(typeUnit, b, GD.LevelSoldier);
        if (lv == null) return;
        foreach (int n in StationTexts.UnlockedSoldiers(typeUnit)) GM.ChangeLevelSoldier(n, lv.Value);
        QS?.UIBuildSoldier();
    }

    // Optional game-manager operations (the unlock animation) that may not exist in every build.

    /// <summary>True while the hero's shared buttons are bound to this plot.</summary>
    public bool HandlersBound => handlersBound;
}

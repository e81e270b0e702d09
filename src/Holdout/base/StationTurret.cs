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
    // What this plot has taken of its buy price and not yet stored as a level.
    internal ResourceSet paid;

    public StationTurret()
    {
        Controls = new StationControls(this);
        Actions = new StationActions(this);
        Placement = new StationPlacement(this);
    }

    /// <summary>The plot's buttons.</summary>
    public StationControls Controls { get; }
    /// <summary>Upgrade, reload and HQ repair.</summary>
    public StationActions Actions { get; }
    /// <summary>The building in the scene.</summary>
    public StationPlacement Placement { get; }

    /// <summary>Sets the buy price and chunks (a tenth of each amount, rounded up).</summary>
    public void SetPrices(in ResourceSet price)
    {
        Due = price;
        Chunks = StationPayment.Chunks(price);
    }

    /// <summary>What is still to pay of the buy price.</summary>
    public ResourceSet Due
    {
        get => new(priceTurret, Wood, Stone, ScrapMetal, Copper, Iron);
        set => (priceTurret, Wood, Stone, ScrapMetal, Copper, Iron) = value;
    }

    /// <summary>The full buy price.</summary>
    public ResourceSet FullPrice
    {
        get => new(StatusPriceTurret, StatusWood, StatusStone, StatusScrapMetal, StatusCopper, StatusIron);
        set => (StatusPriceTurret, StatusWood, StatusStone, StatusScrapMetal, StatusCopper, StatusIron) = value;
    }

    /// <summary>What one payment step takes of each resource.</summary>
    public ResourceSet Chunks
    {
        get => new(priceToAdd, woodToAdd, stoneToAdd, scrapMetalToAdd, copperToAdd, ironToAdd);
        set => (priceToAdd, woodToAdd, stoneToAdd, scrapMetalToAdd, copperToAdd, ironToAdd) =
            ((int)value[Resource.Gold], (int)value[Resource.Wood], (int)value[Resource.Stone],
             (int)value[Resource.ScrapMetal], (int)value[Resource.Copper], (int)value[Resource.Iron]);
    }

    public void AddUnsaved(ref ResourceSet amounts) => amounts += paid + Actions.Unsaved;

    // ---- first frame ----

    public override void Start()
    {
        GM = GameManager.Of(World)!;
        if (GM == null || GM.GD == null) { Enabled = false; return; }
        QS = GM.GetComponent<QueueSystem>();
        active = GM.IsDefense;
        TypeTurret = typeUnit.ToString();
        SetNameTurret();
        FullPrice = Due;
        numberData = number;
        if (!GD.UnsavedPurchases.Contains(this)) GD.UnsavedPurchases.Add(this);
        Controls.Make();

        int stored = GM.PlotLevel(number);
        string saved = number < GD.TypeTurret.Count ? GD.TypeTurret[number] : "";
        if (typeUnit is TypeUnit.HQ or TypeUnit.Fence)
        {
            CooldownBuild = 0;
            BuyTurret = true;
            Placement.Place(Math.Max(0, stored), "Tower/" + TypeTurret, TypeTurret);
            if (typeUnit == TypeUnit.Fence && GD.Tutorial > 22 && GM.UIHPHQ != null) GM.UIHPHQ.Show();
        }
        else if (stored < 0 || saved.Length == 0)
        {
            CooldownBuild = TimeCooldownBuild;
            // A tower chosen but never built keeps nothing paid (chunks are refunded in every
            // save), so the plot opens its chooser again rather than staying locked to that tower.
            if (typeUnit == TypeUnit.Select && BasePlots.SelectChoice(saved) >= 0) GM.ChangeTypeTurret(number, "Select");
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

    internal int StoredChoice => BasePlots.SelectChoice(number < GD.TypeTurret.Count ? GD.TypeTurret[number] : "");

    /// <summary>The tower picked in the chooser and not stored yet: it is stored with its first paid chunk.</summary>
    internal int PendingChoice = -1;

    /// <summary>The tower this selectable plot is paying for: the stored choice, else the pending one (−1: none).</summary>
    public int Choice => StoredChoice >= 0 ? StoredChoice : PendingChoice;

    // ---- tutorial and control gates ----

    public void DisableUpgrade(bool foo) => IsDisable = foo;

    internal bool ControlsAllowed => !upgradeTime && (!IsDisable || (GD.Tutorial == 21 && typeUnit == TypeUnit.HQ));
    private int MaxLevel => turret?.maxLevel ?? RowFor(numberData)?.MaxLevel ?? 0;
    internal bool AtMax => turret != null && turret.level >= MaxLevel;
    internal bool Dead => (typeUnit == TypeUnit.HQ && GM.HPHQ <= 0) || (typeUnit == TypeUnit.Fence && GM.HPFence <= 0) || Wrecked;

    /// <summary>The plot's building was wrecked by zombies: it stands as a wreck until repaired.</summary>
    public bool Wrecked => ObjTurret != null && ObjTurret.GetComponent<Holdout.Units.Turret>() is { Wrecked: true };

    /// <summary>Gold to rebuild a wreck: 300 per level step (level 0 costs 300).</summary>
    public long WreckRepairPrice => 300L * (Math.Max(0, GM.PlotLevel(number)) + 1);

    public static UpgradeCost? RowFor(int row) => StationPayment.Row(row);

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
        Controls.BindShared();
        if (GM.ButtonReload != null) GM.ButtonReload.Visible = turret != null && turret.HasAmmo && BuyTurret;
        if (!Cosmetic && GD.Tutorial > 20 && ObjTurret != null) Controls.Show();
        if (typeUnit == TypeUnit.Select && ObjTurret == null && !BuyTurret && Choice < 0) Controls.BindSelect();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!IsHero(other) || GM == null || !active) return;
        PlayerStay = true;
        Controls.KeepUpgradeShown();
        if (!Actions.TryRepairHQ() && !BuyTurret && !timeBuy)
        {
            bool may = typeUnit == TypeUnit.Select ? Choice >= 0 : typeUnit != TypeUnit.HQ;
            if (may) StartCoroutine(Buy());
        }
        Actions.UpdateReloadButton();
        Actions.UpdateConfirm();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsHero(other) || GM == null) return;
        PlayerStay = false;
        Controls.Release();
        if (!BuyTurret) RefundPayment();
        if (ObjTurret != null && !CheckCollider) { TowerLink.SetColliders(ObjTurret, true); CheckCollider = true; }
    }

    /// <summary>Gives back every chunk paid so far and resets the remaining amounts. With nothing
    /// paid, an unbuilt tower plot forgets its choice, so its chooser opens again.</summary>
    private void RefundPayment()
    {
        GM.Change(StationPayment.Refund(FullPrice, Due));
        Due = FullPrice;
        paid = ResourceSet.Zero;
        if (typeUnit == TypeUnit.Select && GM.PlotLevel(number) < 0) ForgetChoice();
        ShowTextBuy();
    }

    private void ForgetChoice()
    {
        PendingChoice = -1;
        if (StoredChoice >= 0) GM.ChangeTypeTurret(number, "Select");
        Due = FullPrice = ResourceSet.Zero;
    }

    // ---- payment ----

    public IEnumerator Buy()
    {
        timeBuy = true;
        TextAction = "Completed in";
        var due = Due;
        if (StationPayment.MayPay(GD.Resources.Priced, due))
        {
            var step = StationPayment.PayStep(due, Chunks, GM.Resources.Priced);
            Due = due - step;
            paid += step;
            GM.Change(-step);
            // The tower choice is stored with its first paid chunk.
            if (typeUnit == TypeUnit.Select && StoredChoice < 0 && PendingChoice >= 0 && step.AnyPositive)
                GM.ChangeTypeTurret(number, "Select" + PendingChoice.ToString(CultureInfo.InvariantCulture));
            ShowTextBuy();
            if (!Due.AnyPositive) Placement.BeginCountdown();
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
            else Placement.Complete();
        }
        else if (upgradeTime && CooldownBuild > 0)
        {
            CooldownBuild -= Time.DeltaTime;
            if (CooldownBuild > 0) ShowCountdown();
            else { CooldownBuild = 0; CanvasCooldown?.SetActive(false); }
        }
        Actions.TickReloadCooldown(Time.DeltaTime);
    }

    internal void ShowCountdown()
    {
        if (FillCooldown != null) FillCooldown.Fill = TimeCooldownBuild > 0 ? 1 - CooldownBuild / TimeCooldownBuild : 1;
        if (CooldownLabel != null) CooldownLabel.Text = TextAction + " " + MathF.Ceiling(CooldownBuild).ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Burst, dust and a flash on the building.</summary>
    public void BuildEffect(Color color) => Placement.Effect(color);

    /// <summary>Places the building of this plot.</summary>
    public void BuildTurret(TypeUnit typeSelect) { _ = typeSelect; Placement.Build(); }

    public IEnumerator EndAnimation()
    {
        if (typeUnit is TypeUnit.SecretLab or TypeUnit.Barrack) yield return new WaitForSeconds(4f);
        if (PlayerStay && ControlsAllowed && !Cosmetic) Controls.ShowUpgrade(false);
    }

    // ---- upgrade, reload, repair (see StationActions) ----

    public void ClickUpgrade() => Actions.ClickUpgrade();
    public IEnumerator UpgradeTurret() => Actions.Upgrade();
    public void ClickReload() => Actions.ClickReload();
    public IEnumerator Reload(int reloadAmmo, long GC) => Actions.Reload(reloadAmmo, GC);
    public IEnumerator Repair(float HPRepair, long GC) => Actions.Repair(HPRepair, GC);

    // ---- tower choice ----

    public void ClickSelect() => Controls.ConfirmChoice();

    /// <summary>Loads the chosen tower's gold, wood and stone price and chunks (the other kinds stay).</summary>
    internal void LoadSelectPrices(int choice)
    {
        var (gc, wood, stone) = BasePlots.SelectPrices[choice];
        priceTurret = StatusPriceTurret = gc; priceToAdd = (int)(gc / 10);
        Wood = StatusWood = wood; woodToAdd = (int)(wood / 10);
        Stone = StatusStone = stone; stoneToAdd = (int)(stone / 10);
    }

    // ---- texts and unlocks ----

    public void SetNameTurret() => TextTurret = StationTexts.DisplayName(TypeTurret);

    public void ShowTextBuy()
    {
        if (TextData == null) return;
        int choice = GM != null && GM.GD != null ? Choice : -1;
        string name = typeUnit == TypeUnit.Select && choice >= 0 ? StationHud.TowerNames[choice]
            : typeUnit == TypeUnit.Select ? "Tower" : TextTurret;
        TextData.Text = StationTexts.BuyText(name, Due);
    }

    public void insufficientBuy() => ShowMissing(Due);

    public void insufficientUpgrade() { if (turret != null) ShowMissing(Actions.UpgradeCost); }

    // Lists what is short (the amount still needed), not the full price.
    private void ShowMissing(in ResourceSet cost)
    {
        var miss = GM.Resources.Priced.Shortfall(cost);
        if (miss.AnyPositive) GM._Insufficient?.ShowInsufficient(miss);
    }

    public void ShowTextUpgrade(bool CheckMax) => StationUpgradePanel.Show(this, CheckMax);

    public void UnlockSoldier()
    {
        int b = GM.PlotLevel(number);
        var lv = StationTexts.UnlockLevel(typeUnit, b, GD.LevelSoldier);
        if (lv == null) return;
        foreach (int n in StationTexts.UnlockedSoldiers(typeUnit)) GM.ChangeLevelSoldier(n, lv.Value);
        QS?.UIBuildSoldier();
    }

    /// <summary>True while the hero's shared buttons are bound to this plot.</summary>
    public bool HandlersBound => Controls.Bound;
}

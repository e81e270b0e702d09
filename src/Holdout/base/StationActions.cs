using System.Collections;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// What a built plot does on request: the upgrade (charged at once, stored after the countdown),
/// the paid shell reload of a tower and the HQ's repair while the hero stands on it. An upgrade
/// still counting down is refunded in every save (see <see cref="IUnsavedPurchase"/>).
/// </summary>
public sealed class StationActions
{
    private readonly StationTurret st;
    private ResourceSet upgradeCharged;

    public StationActions(StationTurret station) => st = station;

    private GameManager GM => st.GM;

    /// <summary>Resources charged for an upgrade whose level is not stored yet.</summary>
    public ResourceSet Unsaved => upgradeCharged;

    // ---- upgrade ----

    public ResourceSet UpgradeCost => st.turret == null ? ResourceSet.Zero : StationPayment.UpgradeCost(StationTurret.RowFor(st.numberData), st.turret.level);

    public void ClickUpgrade()
    {
        if (st.turret == null || st.upgradeTime || st.AtMax || st.BlockedByHQ) return;
        // Short: the press says what is missing (the panel itself opens without a popup).
        if (!GM.Resources.Priced.Covers(UpgradeCost)) { st.insufficientUpgrade(); return; }
        // The upgrade sound plays once, when the upgrade completes.
        if (GM.ShowUpgrade.Count > 0) GM.ShowUpgrade[0].Hide();
        st.StartCoroutine(st.UpgradeTurret());
    }

    /// <summary>The shared confirm button: on unless a countdown runs or the HQ's level blocks;
    /// greyed (still pressable, to list what is missing) while the costs are short.</summary>
    public void UpdateConfirm()
    {
        var b = GM.ButtonUpgrade;
        if (b == null || st.turret == null || !st.BuyTurret || st.ObjTurret == null) return;
        if (st.AtMax) { b.Interactable = false; return; }
        b.Interactable = StationPayment.UpgradeConfirm(st.CooldownBuild, st.BlockedByHQ) && !st.upgradeTime;
        b.Color = GM.Resources.Priced.Covers(UpgradeCost) ? Palette.ButtonGreen : Palette.Grey;
    }

    public IEnumerator Upgrade()
    {
        var turret = st.turret!;
        if (GM.ButtonUpgrade != null) GM.ButtonUpgrade.Interactable = false;
        GM._Insufficient?.CloseShowUI();
        st.UIUpgrade?.Hide();
        st.TextAction = "Upgrade completed in";
        turret.ShowCanvas(false);
        st.upgradeTime = true;
        turret.StatusShoot = false;
        st.CanvasCooldown?.SetActive(true);
        var cost = UpgradeCost;
        GM.Change(-cost);
        upgradeCharged += cost;
        st.CooldownBuild = st.TimeCooldownBuild;
        st.ShowCountdown();
        yield return new WaitForSeconds(st.TimeCooldownBuild);
        if (st.turret == null || !st.ObjTurret) { st.upgradeTime = false; yield break; }
        turret = st.turret;
        turret.UpgradeLevel();
        turret.StatusShoot = true;
        turret.ShowCanvas(true);
        upgradeCharged = ResourceSet.Zero;
        GM.RaiseStationUpgraded(st);
        GM.ChangeTurret(st.number, turret.level);
        st.UnlockSoldier();
        if (st.typeUnit == TypeUnit.HQ)
        {
            // ChangeTurret stores the level in its first step, so the maximum already follows it.
            GM.ChangeMaxHPHQ();
            GM.ChangeHPHQ(GM.GD.MaxHPHQ);
        }
        st.CanvasCooldown?.SetActive(false);
        SoundManager.Instance?.PlayUpgradeSound();
        st.BuildEffect(Palette.ButtonGreen);
        // Cleared first: the controls are only allowed while no upgrade runs.
        st.upgradeTime = false;
        if (st.PlayerStay && !st.Cosmetic && st.ControlsAllowed) st.Controls.ShowUpgrade(st.AtMax);
    }

    // ---- reload ----

    public void ClickReload()
    {
        // One reload at a time per plot.
        if (st.reloadTime) return;
        st.CooldownAction = st.TimeCooldownAction;
        if (GM.ButtonReload != null) GM.ButtonReload.Interactable = false;
        st.reloadTime = true;
        var turret = st.turret;
        if (!st.BuyTurret || turret == null) { st.reloadTime = false; return; }
        var (shells, cost) = StationPayment.ReloadFill(turret.ammo, turret.maxAmmo, turret.priceAmmo, st.AddAction, GM.GoldCoins);
        if (shells <= 0) { st.reloadTime = false; return; }
        st.StartCoroutine(st.Reload(shells, cost));
    }

    public IEnumerator Reload(int shells, long gold)
    {
        var turret = st.turret!;
        turret.ammo += shells;
        if (turret.ammo >= turret.maxAmmo)
        {
            turret.ammo = turret.maxAmmo;
            if (GM.ButtonReload != null) GM.ButtonReload.Interactable = false;
        }
        GM.ChangeGC(-gold);
        turret.Setammo();
        SoundManager.Instance?.PlayAnySound("SFX/Click");
        yield return new WaitForSeconds(st.TimeCooldownAction);
        st.reloadTime = false;
    }

    /// <summary>While the hero stays: the shared reload button turns on once the cooldown is over.</summary>
    public void UpdateReloadButton()
    {
        var turret = st.turret;
        var b = GM.ButtonReload;
        if (turret != null && st.BuyTurret && st.ObjTurret != null && turret.HasAmmo && turret.ammo < turret.maxAmmo && b != null
            && !b.Interactable && GM.GoldCoins >= turret.priceAmmo)
            b.Interactable = st.CooldownAction <= 0 && (GM.UIReload?.FillAmount ?? 0) == 0;
    }

    /// <summary>Counts the reload cooldown down and shows it on the shared fill.</summary>
    public void TickReloadCooldown(float dt)
    {
        if (st.CooldownAction <= 0) return;
        st.CooldownAction -= dt;
        if (st.CooldownAction <= 0) st.CooldownAction = 0;
        if (GM.UIReload != null) GM.UIReload.FillAmount = st.TimeCooldownAction > 0 ? st.CooldownAction / st.TimeCooldownAction : 0;
    }

    // ---- wrecks ----

    /// <summary>The REPAIR button of a wrecked building: rebuilt for gold, or the shortfall is shown.</summary>
    public void RepairWreck()
    {
        if (!st.Wrecked || st.ObjTurret?.GetComponent<Holdout.Units.Turret>() is not { } tower) return;
        long price = st.WreckRepairPrice;
        if (GM.GD.GoldCoins < price) { GM._Insufficient?.ShowInsufficient(ResourceSet.Of(Resource.Gold, price - GM.GD.GoldCoins)); return; }
        GM.ChangeGC(-price);
        tower.RepairWreck();
        st.UIRepair?.Hide();
        st.BuildEffect(Palette.ButtonGreen);
        SoundManager.Instance?.PlayBuildingSound();
        if (st.PlayerStay) st.Controls.Show();
    }

    // ---- HQ repair on the plot ----

    /// <summary>Starts one repair step on a damaged HQ when gold pays for it; true when the HQ branch applied.</summary>
    public bool TryRepairHQ()
    {
        float max = GM.GD.MaxHPHQ;
        if (st.typeUnit != TypeUnit.HQ || st.repairTime || GM.HPHQ <= 0 || GM.HPHQ >= max) return false;
        if (StationPayment.RepairStep(max - GM.HPHQ, st.AddAction, st.priceRepair, GM.GoldCoins) is var (health, gold))
            st.StartCoroutine(st.Repair(health, gold));
        return true;
    }

    public IEnumerator Repair(float health, long gold)
    {
        st.repairTime = true;
        GM.ChangeHPHQ(health);
        if (gold > 0) GM.ChangeGC(-gold);
        yield return new WaitForSeconds(st.TimeCooldownAction);
        st.repairTime = false;
    }
}

using System.Globalization;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// The buttons a plot drives: its own upgrade and repair buttons, and the game manager's shared
/// reload, upgrade-confirm and tower-choice buttons, bound to this plot while the hero stands on it.
/// Binding twice never adds a second handler; leaving releases every one.
/// </summary>
public sealed class StationControls
{
    private readonly StationTurret st;
    private readonly Action openUpgrade, openMaxUpgrade, repairHQ, repairFence, repairWreck;
    private Action? shownUpgrade;

    public StationControls(StationTurret station)
    {
        st = station;
        openUpgrade = () => st.ShowTextUpgrade(false);
        openMaxUpgrade = () => st.ShowTextUpgrade(true);
        repairHQ = () => st.GM.ShowUIRepairHQ();
        repairFence = () => st.GM.ShowUIRepairFence();
        repairWreck = () => st.Actions.RepairWreck();
    }

    /// <summary>True while the hero's shared buttons are bound to this plot.</summary>
    public bool Bound { get; private set; }

    private bool HasRepair => st.typeUnit is TypeUnit.HQ or TypeUnit.Fence;

    /// <summary>The plot's own upgrade button and, for the HQ and the Fence, its repair button.</summary>
    public void Make()
    {
        st.ButtonUpgrade = StationHud.AddStationButton(st.GM, "StationUpgrade" + st.number, "UPGRADE", Palette.ButtonGreen, 0);
        st.UIUpgrade = st.ButtonUpgrade.Parent;
        // Every plot has one: the HQ and Fence after they fall, the others for a wrecked building.
        st.ButtonRepair = StationHud.AddStationButton(st.GM, "StationRepair" + st.number, "REPAIR", Palette.ButtonRed, st.typeUnit == TypeUnit.HQ ? -210 : 0);
        st.UIRepair = st.ButtonRepair.Parent;
    }

    /// <summary>Binds the shared reload and upgrade-confirm buttons to this plot.</summary>
    public void BindShared()
    {
        var gm = st.GM;
        if (gm.ButtonReload != null) { gm.ButtonReload.RemoveListener(st.ClickReload); gm.ButtonReload.AddListener(st.ClickReload); }
        if (gm.ButtonUpgrade != null) { gm.ButtonUpgrade.RemoveListener(st.ClickUpgrade); gm.ButtonUpgrade.AddListener(st.ClickUpgrade); }
        Bound = true;
    }

    /// <summary>Shows the tower choice panel bound to this plot, its cards marked by what the player can afford.</summary>
    public void BindSelect()
    {
        StationHud.RefreshSelectCards(st.GM, st.GM.GD.Resources.Priced);
        st.GM.UISelect?.Show();
        st.GM.ButtonSelect?.RemoveListener(st.ClickSelect);
        st.GM.ButtonSelect?.AddListener(st.ClickSelect);
    }

    /// <summary>The tower choice panel's confirm: loads the chosen tower's price and stores the
    /// choice, or warns when none is picked; the panel's pick is cleared either way.</summary>
    public void ConfirmChoice()
    {
        var gm = st.GM;
        int k = gm.SelectNumbberTurret;
        if (k is >= 0 and <= 2)
        {
            st.LoadSelectPrices(k);
            gm.UISelect?.Hide();
            if (gm.TextWarningSelect != null) gm.TextWarningSelect.Content = "";
            // Kept as pending: stored with the first paid chunk, forgotten if nothing gets paid.
            st.PendingChoice = k;
            st.ShowTextBuy();
            SoundManager.Instance?.PlayClickSound();
        }
        else if (gm.TextWarningSelect != null) gm.TextWarningSelect.Content = " <color=#FF0000>You haven't selected a turret yet.</color>";
        if (st.PlayerStay) st.insufficientBuy();
        gm.SelectNumbberTurret = -1;
        StationHud.ResetSelectCards(st.GM);
        if (gm.ButtonSelect != null) gm.ButtonSelect.Interactable = false;
    }

    /// <summary>The plot's own controls on entering: repair on a fallen HQ or Fence, else upgrade.</summary>
    public void Show()
    {
        if (!st.ControlsAllowed) { st.UIUpgrade?.Hide(); return; }
        bool max = st.AtMax;
        if (st.Dead)
        {
            st.UIRepair?.Show();
            BindRepair();
            if (!max || st.typeUnit != TypeUnit.HQ) st.UIUpgrade?.Hide();
            else st.UIUpgrade?.Show();
        }
        else st.UIUpgrade?.Show();
        BindUpgrade(max);
    }

    /// <summary>While the hero stays on a standing HQ or Fence: upgrade shown, repair hidden.</summary>
    public void KeepUpgradeShown()
    {
        if (!HasRepair || st.Dead || st.upgradeTime || st.GM.GD.Tutorial <= 20 || st.ObjTurret == null || !st.ControlsAllowed) return;
        st.UIRepair?.Hide();
        st.UIUpgrade?.Show();
    }

    /// <summary>Shows the plot's upgrade button, opening the panel in its maximum-level form at the top.</summary>
    public void ShowUpgrade(bool max)
    {
        st.UIUpgrade?.Show();
        BindUpgrade(max);
    }

    private void BindUpgrade(bool max)
    {
        var b = st.ButtonUpgrade;
        if (b == null) return;
        if (shownUpgrade != null) b.RemoveListener(shownUpgrade);
        shownUpgrade = max ? openMaxUpgrade : openUpgrade;
        b.AddListener(shownUpgrade);
    }

    // The game manager's repair panel (gold or an ad).
    private void BindRepair()
    {
        if (st.ButtonRepair == null) return;
        st.ButtonRepair.RemoveAllListeners();
        st.ButtonRepair.AddListener(st.typeUnit switch { TypeUnit.HQ => repairHQ, TypeUnit.Fence => repairFence, _ => repairWreck });
        if (!HasRepair) st.ButtonRepair.Label = "REPAIR " + StationTexts.Compact(st.WreckRepairPrice) + " gold";
    }

    /// <summary>On leaving: every shared and own control off, hidden and unbound.</summary>
    public void Release()
    {
        var gm = st.GM;
        gm._Insufficient?.CloseShowUI();
        if (gm.ButtonReload != null) { gm.ButtonReload.Interactable = false; gm.ButtonReload.Visible = false; }
        if (gm.ButtonUpgrade != null) gm.ButtonUpgrade.Interactable = false;
        if (gm.ButtonSelect != null) gm.ButtonSelect.Interactable = false;
        if (gm.ShowUpgrade.Count > 0) gm.ShowUpgrade[0].Hide();
        gm.UISelect?.Hide();
        gm.UIUpgrade?.Hide();
        st.UIUpgrade?.Hide();
        gm.SelectNumbberTurret = -1;
        StationHud.ResetSelectCards(st.GM);
        if (gm.TextWarningSelect != null) gm.TextWarningSelect.Content = "";
        gm.ButtonReload?.RemoveAllListeners();
        gm.ButtonUpgrade?.RemoveAllListeners();
        gm.ButtonSelect?.RemoveAllListeners();
        st.ButtonUpgrade?.RemoveAllListeners();
        shownUpgrade = null;
        Bound = false;
        st.UIRepair?.Hide();
        st.ButtonRepair?.RemoveAllListeners();
    }
}

using System.Globalization;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// The upgrade panel of a built plot, filled from the game manager's shared parts and texts: the
/// name and level, the next level's costs (red where short), the damage row, the soldiers it
/// unlocks, the HQ-level block, and the maximum-level form.
/// </summary>
public static class StationUpgradePanel
{
    // Indexes into GameManager.ShowUpgrade (parts) and CostUpgrade (texts).
    private const int PartPanel = 0, PartCosts = 1, PartFirstCost = 2, PartDamage = 8, PartMax = 16, PartFrame = 19, PartHQBlock = 20;
    private const int TextName = 6, TextFirstUnit = 7, TextDamage = 9, TextFirstIcon = 10, TextHQBlock = 16;

    public static void Show(StationTurret st, bool atMax)
    {
        SoundManager.Instance?.PlayClickSound();
        var gm = st.GM;
        var parts = gm.ShowUpgrade;
        var texts = gm.CostUpgrade;
        var turret = st.turret;
        if (parts.Count < 21 || texts.Count < 17 || turret == null) return;
        foreach (var p in parts) p.Hide();
        parts[PartPanel].Show(); parts[PartFrame].Show();
        int L = turret.level;
        var R = StationTurret.RowFor(st.numberData);
        bool select = st.typeUnit == TypeUnit.Select;
        string shownType = select ? StationHud.TowerNames[Math.Max(0, st.StoredChoice)] : st.TypeTurret;
        var c = CultureInfo.InvariantCulture;
        // Levels read as stored, like the HQ-level requirement they are compared with.
        texts[TextName].Content = (select ? shownType : st.TextTurret) + "   Lv " + L.ToString(c);
        bool damageKind = StationTexts.DealsDamage(shownType) || select;
        float baseDamage = R?.Damage ?? 0;
        if (atMax)
        {
            parts[PartMax].Show();
            if (damageKind && baseDamage > 0)
            {
                ShowDamageRow(parts);
                texts[TextDamage].Content = StationTexts.DamageAt(baseDamage, L).ToString(c);
            }
            if (gm.ButtonUpgrade != null) gm.ButtonUpgrade.Interactable = false;
            return;
        }
        if (st.BlockedByHQ)
        {
            texts[TextHQBlock].Content = "Requires HQ Level " + (gm.PlotLevel(0) + 1).ToString(c);
            parts[PartHQBlock].Show();
        }
        var cost = StationPayment.UpgradeCost(R, L);
        var have = gm.Resources;
        if (cost.AnyPositive) parts[PartCosts].Show();
        foreach (var r in ResourceSet.Prices)
        {
            if (cost[r] <= 0) continue;
            int i = (int)r;
            texts[i].Content = StationTexts.Compact(cost[r]);
            var col = have[r] >= cost[r] ? Color.White : new Color(1, 0, 0, 1);
            texts[i].Color = col; texts[TextFirstIcon + i].Color = col;
            parts[PartFirstCost + i].Show();
        }
        if (damageKind && baseDamage > 0)
        {
            ShowDamageRow(parts);
            string now = st.typeUnit == TypeUnit.HQ && L == 0 ? "0" : StationTexts.DamageAt(baseDamage, L).ToString(c);
            texts[TextDamage].Content = now + " <color=#00FF00>>> " + StationTexts.DamageAt(baseDamage, L + 1).ToString(c) + "</color> ";
        }
        var units = StationTexts.UnlockedSoldiers(st.typeUnit);
        if (units.Length > 0)
        {
            for (int k = 8; k <= (units.Length == 2 ? 13 : 11); k++) parts[k].Show();
            for (int u = 0; u < units.Length; u++)
            {
                gm.ShowUnlockUI[u].Sprite = "Soldier/Logo" + units[u].ToString(c);
                // The soldier's name under its icon (a bare shield says nothing).
                if (gm.ShowUnlockUI[u].Parent?.Find<Text>("UnitName") is { } unitName) unitName.Content = SoldierName(units[u]);
                texts[TextFirstUnit + u].Content = "Lv " + (L + 1).ToString(c);
                while (gm.UnitUpgrade.Count <= u) gm.UnitUpgrade.Add(0);
                gm.UnitUpgrade[u] = units[u];
            }
        }
        if (st.typeUnit == TypeUnit.Nuke) { parts[8].Show(); parts[9].Show(); parts[14].Show(); parts[15].Show(); }
        st.Actions.UpdateConfirm();
    }

    /// <summary>A soldier type's name from the soldier table ("Soldier N" when the table lacks it).</summary>
    public static string SoldierName(int n)
    {
        var rows = Game.GameManager._SoldierGenerator?.DataSoldier;
        return rows != null && n >= 0 && n < rows.Length && rows[n].Name.Length > 0 ? rows[n].Name : "Soldier " + (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowDamageRow(List<Widget> parts) { parts[PartDamage].Show(); parts[17].Show(); parts[18].Show(); }
}

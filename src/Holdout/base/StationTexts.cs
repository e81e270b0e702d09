using System.Globalization;
using Holdout.State;

namespace Holdout.Base;

/// <summary>What the stations show and unlock: display names, the buy text, damage by level, the
/// soldier types each building unlocks.</summary>
public static class StationTexts
{
    /// <summary>Resource words of the buy text (plain words a player reads: "gold", not "GC").</summary>
    public static readonly string[] ResourceNames = { "gold", "wood", "stone", "scrap metal", "copper", "iron" };

    /// <summary>Display name of a building type text.</summary>
    public static string DisplayName(string type) => type switch
    {
        "EngineeringBay" => "Engineering Bay",
        "GoldenMonumemt" => "Golden Monumemt",
        "MindControl" => "Mind Control",
        "SecretLab" => "Secret Lab",
        "SpecialForceCenter" => "Special Force Center",
        "TechLaboratory" => "Tech Laboratory",
        "TrainingGround" => "Training Ground",
        "UndergroundResearchCenter" => "Underground Research Center",
        "WarMemorial" or "WarMemorial2" => "War Memorial",
        "X_ForceCenter" => "X Force Center",
        _ => type,
    };

    /// <summary>Compact amount: "12.5K", "1.0M", "2.3B", or the plain integer.</summary>
    public static string Compact(long amount, out string letter)
    {
        var c = CultureInfo.InvariantCulture;
        if (amount > 999_999_999) { letter = "B"; return (amount / 1e9).ToString("0.0", c); }
        if (amount > 999_999) { letter = "M"; return (amount / 1e6).ToString("0.0", c); }
        if (amount > 9_999) { letter = "K"; return (amount / 1e3).ToString("0.0", c); }
        letter = "";
        return amount.ToString(c);
    }

    public static string Compact(long amount) { var s = Compact(amount, out var l); return s + l; }

    /// <summary>The buy text over an empty plot: the name, then each remaining amount above 0, one a
    /// line (no trailing break, so the label's box fits its text).</summary>
    public static string BuyText(string name, in ResourceSet left)
    {
        var sb = new System.Text.StringBuilder(name).Append('\n');
        foreach (var r in ResourceSet.Prices)
        {
            if (left[r] <= 0) continue;
            string n = Compact(left[r], out var letter);
            string label = r == Resource.ScrapMetal && letter.Length > 0 ? "scrap" : ResourceNames[(int)r];
            sb.Append(n);
            sb.Append(letter.Length > 0 ? letter + " " : " ").Append(label);
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>Buildings whose upgrade panel shows a damage row.</summary>
    public static bool DealsDamage(string type) => type is "Artillery" or "Cannon" or "HQ" or "Mortar" or "Select"
        || type.StartsWith("Select", StringComparison.Ordinal);

    /// <summary>Damage at a level: ceil(base × (level × 0.5 + 1)).</summary>
    public static float DamageAt(float baseDamage, int level) => MathF.Ceiling(baseDamage * (level * 0.5f + 1));

    /// <summary>Soldier numbers a building unlocks (empty for buildings that unlock none).</summary>
    public static int[] UnlockedSoldiers(TypeUnit unit) => unit switch
    {
        TypeUnit.Barrack => new[] { 0, 1 },
        TypeUnit.Arsenal => new[] { 2, 3 },
        TypeUnit.Factory => new[] { 4, 5 },
        TypeUnit.Garrison => new[] { 6, 7 },
        TypeUnit.Garrage => new[] { 8, 9 },
        TypeUnit.TechLaboratory => new[] { 10, 11 },
        TypeUnit.Armory => new[] { 12, 13 },
        TypeUnit.Hangar => new[] { 14, 15 },
        TypeUnit.TrainingGround => new[] { 16 },
        TypeUnit.EngineeringBay => new[] { 17 },
        TypeUnit.SpecialForceCenter => new[] { 18 },
        TypeUnit.Airport => new[] { 19 },
        _ => Array.Empty<int>(),
    };

    /// <summary>New soldier levels under the unlock rule, or null when nothing changes: every
    /// unlocked type below the building's stored level rises to it (two types only when both are lower).</summary>
    public static int? UnlockLevel(TypeUnit unit, int storedLevel, IReadOnlyList<int> soldierLevels)
    {
        var s = UnlockedSoldiers(unit);
        if (s.Length == 0) return null;
        foreach (int n in s)
            if (n >= soldierLevels.Count || soldierLevels[n] >= storedLevel) return null;
        return storedLevel;
    }
}

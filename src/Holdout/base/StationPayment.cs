using Holdout.State;

namespace Holdout.Base;

/// <summary>The payment rules of a plot: the buy price in chunks, one payment step, the refund on
/// leaving, the upgrade costs and confirm button, the HQ repair step and the shell reload. Pure
/// functions over resource sets; the station applies what they return. Wallets are passed with
/// <see cref="ResourceSet.Priced"/> (prices never ask for gems).</summary>
public static class StationPayment
{
    /// <summary>Amount paid per step: a tenth of the price, rounded up (at least 1; 0 for nothing).</summary>
    public static int Chunk(long amount) => amount <= 0 ? 0 : (int)Math.Max(1, (amount + 9) / 10);

    public static ResourceSet Chunks(in ResourceSet price)
    {
        var s = ResourceSet.Zero;
        foreach (var r in ResourceSet.Prices) s[r] = Chunk(price[r]);
        return s;
    }

    /// <summary>True when a payment step may take anything: the saved amounts cover all that is still due.</summary>
    public static bool MayPay(in ResourceSet saved, in ResourceSet due) => saved.Covers(due);

    /// <summary>What one payment step takes: a whole chunk of each kind still due whose chunk the
    /// in-run counter holds. A price that is not a multiple of its chunk ends slightly below 0.</summary>
    public static ResourceSet PayStep(in ResourceSet due, in ResourceSet chunks, in ResourceSet inRun)
    {
        var take = ResourceSet.Zero;
        foreach (var r in ResourceSet.Prices)
            if (chunks[r] > 0 && due[r] > 0 && inRun[r] >= chunks[r]) take[r] = chunks[r];
        return take;
    }

    /// <summary>Given back when the hero leaves an unpaid plot: the part paid of each kind priced above 0.</summary>
    public static ResourceSet Refund(in ResourceSet full, in ResourceSet due)
    {
        var back = ResourceSet.Zero;
        foreach (var r in ResourceSet.Prices) if (full[r] > 0) back[r] = full[r] - due[r];
        return back;
    }

    /// <summary>A row of the building table's upgrade costs, or null past its end.</summary>
    public static UpgradeCost? Row(int row)
    {
        var t = Game.GameManager._DataBuilding?.UpgradeCost;
        return t != null && row >= 0 && row < t.Length ? t[row] : null;
    }

    /// <summary>The upgrade costs of a row at a level (zeros past the row's end or without a row).</summary>
    public static ResourceSet UpgradeCost(UpgradeCost? row, int level)
    {
        static long At(List<long> l, int i) => i >= 0 && i < l.Count ? l[i] : 0;
        if (row == null) return ResourceSet.Zero;
        return new ResourceSet(At(row.UpgradeGC, level), At(row.UpgradeWood, level), At(row.UpgradeStone, level),
            At(row.UpgradeScrapMetal, level), At(row.UpgradeCopper, level), At(row.UpgradeIron, level));
    }

    /// <summary>The upgrade confirm button's state: off while a countdown runs or the HQ's level
    /// blocks, else on, also while the costs are short (pressing it then lists what is missing).</summary>
    public static bool UpgradeConfirm(float cooldownBuild, bool blockedByHQ) => cooldownBuild <= 0 && !blockedByHQ;

    /// <summary>One HQ repair step on the plot: a whole step when gold pays for it and as much is
    /// missing, else the missing rest when gold pays one point; null when there is nothing to do.</summary>
    public static (float health, long gold)? RepairStep(float missing, float step, int pricePerPoint, long gold)
    {
        if (missing <= 0) return null;
        if (step <= missing && step * pricePerPoint <= gold) return (step, (long)MathF.Ceiling(step * pricePerPoint));
        if (gold >= pricePerPoint && step > missing) return (missing, (long)MathF.Ceiling(missing * pricePerPoint));
        return null;
    }

    /// <summary>One press of RELOAD: the per-press purchase repeated until the tower is full or the
    /// gold runs out. Returns the shells and their total cost.</summary>
    public static (int shells, long cost) ReloadFill(float ammo, float maxAmmo, float priceAmmo, float addAction, long gold)
    {
        int shells = 0;
        long cost = 0;
        for (int guard = 0; guard < 10_000; guard++)
        {
            var (n, c) = ReloadPurchase(ammo + shells, maxAmmo, priceAmmo, addAction, gold - cost);
            if (n <= 0) break;
            shells += n;
            cost += c;
        }
        return (shells, cost);
    }

    /// <summary>Shells a reload buys and what they cost, or (0, 0) when gold cannot pay for one.</summary>
    public static (int shells, long cost) ReloadPurchase(float ammo, float maxAmmo, float priceAmmo, float addAction, long gold)
    {
        float missing = maxAmmo - ammo;
        float price = priceAmmo;
        if (missing <= 0 || price <= 0) return (0, 0);
        if (gold >= missing * price && missing < addAction)
        {
            int n = (int)missing;
            return (n, (long)MathF.Ceiling(n * price));
        }
        if (addAction * price <= gold && addAction <= missing)
        {
            int n = (int)addAction;
            return (n, (long)MathF.Ceiling(n * price));
        }
        if (gold >= price)
        {
            int n = (int)(gold / price);
            return (n, (long)MathF.Ceiling(n * price));
        }
        return (0, 0);
    }
}

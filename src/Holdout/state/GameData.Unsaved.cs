namespace Holdout.State;

/// <summary>Something that has taken resources for a purchase whose result is not stored yet (a
/// plot being paid, a paid build or upgrade still counting down). Every save writes those
/// resources back, so a game closed or left mid-purchase loses nothing.</summary>
public interface IUnsavedPurchase
{
    /// <summary>Adds the resources taken so far (gold, woods, stones, scrap metals, coppers, irons).</summary>
    void AddUnsaved(long[] amounts);
}

public partial class GameData
{
    /// <summary>Purchases in flight; their resources are added to the written file, never to the live record.</summary>
    public List<IUnsavedPurchase> UnsavedPurchases { get; } = new();

    /// <summary>The resources of every purchase in flight, in resource order.</summary>
    public long[] UnsavedTotals()
    {
        var t = new long[6];
        foreach (var p in UnsavedPurchases.ToArray()) p.AddUnsaved(t);
        return t;
    }

    // Writes with the purchases in flight refunded, leaving the running game's counters as they were.
    private bool WriteWithUnsavedRefunds(Func<bool> write)
    {
        var t = UnsavedTotals();
        Shift(t, 1);
        try { return write(); }
        finally { Shift(t, -1); }
    }

    private void Shift(long[] t, int sign)
    {
        _GoldCoins += sign * t[0]; _Woods += sign * t[1]; _Stones += sign * t[2];
        _ScrapMetals += sign * t[3]; _Coppers += sign * t[4]; _Irons += sign * t[5];
    }
}

namespace Holdout.State;

/// <summary>Something that has taken resources for a purchase whose result is not stored yet (a
/// plot being paid, a paid build or upgrade still counting down). Every save writes those
/// resources back, so a game closed or left mid-purchase loses nothing.</summary>
public interface IUnsavedPurchase
{
    /// <summary>Adds the resources taken so far.</summary>
    void AddUnsaved(ref ResourceSet amounts);
}

public partial class GameData
{
    /// <summary>Purchases in flight; their resources are added to the written file, never to the live record.</summary>
    public List<IUnsavedPurchase> UnsavedPurchases { get; } = new();

    /// <summary>The resources of every purchase in flight.</summary>
    public ResourceSet UnsavedTotals()
    {
        var t = ResourceSet.Zero;
        foreach (var p in UnsavedPurchases.ToArray()) p.AddUnsaved(ref t);
        return t;
    }

    // Writes with the purchases in flight refunded, leaving the running game's counters as they were.
    private bool WriteWithUnsavedRefunds(Func<bool> write)
    {
        var t = UnsavedTotals();
        Shift(t);
        try { return write(); }
        finally { Shift(-t); }
    }

    private void Shift(in ResourceSet t)
    {
        _GoldCoins += t[Resource.Gold]; _Woods += t[Resource.Wood]; _Stones += t[Resource.Stone];
        _ScrapMetals += t[Resource.ScrapMetal]; _Coppers += t[Resource.Copper]; _Irons += t[Resource.Iron];
        _Gems += t[Resource.Gem];
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;

namespace Holdout.State;

/// <summary>The seven resources. The number is the resource kind of the currency texts
/// (<c>ShowTextCurrency</c>) and the order of every list of amounts.</summary>
public enum Resource { Gold = 0, Wood = 1, Stone = 2, ScrapMetal = 3, Copper = 4, Iron = 5, Gem = 6 }

/// <summary>
/// An amount of every resource: a price, a wallet, what a purchase has taken. A plain value (no
/// heap), so it can be built and compared in per-frame code. Missing kinds are 0.
/// </summary>
public struct ResourceSet : IEquatable<ResourceSet>
{
    public const int Count = 7;

    /// <summary>Every resource, in kind order.</summary>
    public static readonly Resource[] All =
        { Resource.Gold, Resource.Wood, Resource.Stone, Resource.ScrapMetal, Resource.Copper, Resource.Iron, Resource.Gem };

    /// <summary>The six resources buildings, upgrades and research are priced in (all but gems).</summary>
    public static readonly Resource[] Prices =
        { Resource.Gold, Resource.Wood, Resource.Stone, Resource.ScrapMetal, Resource.Copper, Resource.Iron };

    [InlineArray(Count)]
    private struct Amounts { private long _first; }

    private Amounts amounts;

    public static ResourceSet Zero => default;

    public ResourceSet(long gold, long wood = 0, long stone = 0, long scrapMetal = 0, long copper = 0, long iron = 0, long gem = 0)
    {
        amounts[0] = gold; amounts[1] = wood; amounts[2] = stone; amounts[3] = scrapMetal;
        amounts[4] = copper; amounts[5] = iron; amounts[6] = gem;
    }

    /// <summary>Only one resource.</summary>
    public static ResourceSet Of(Resource r, long amount) { var s = default(ResourceSet); s[r] = amount; return s; }

    /// <summary>From amounts in kind order; a shorter list leaves the rest 0.</summary>
    public static ResourceSet From(IReadOnlyList<long> inOrder)
    {
        var s = default(ResourceSet);
        for (int i = 0; i < Count && i < inOrder.Count; i++) s.amounts[i] = inOrder[i];
        return s;
    }

    public long this[Resource r]
    {
        readonly get => amounts[(int)r];
        set => amounts[(int)r] = value;
    }

    public readonly long Gold => amounts[0];

    /// <summary>The six price amounts in kind order, for fields kept one per resource: <c>(gold, wood, …) = set;</c></summary>
    public readonly void Deconstruct(out long gold, out long wood, out long stone, out long scrapMetal, out long copper, out long iron) =>
        (gold, wood, stone, scrapMetal, copper, iron) = (amounts[0], amounts[1], amounts[2], amounts[3], amounts[4], amounts[5]);

    /// <summary>This set with gems at 0: a wallet as the six-resource prices see it.</summary>
    public readonly ResourceSet Priced { get { var s = this; s.amounts[(int)Resource.Gem] = 0; return s; } }

    /// <summary>True when every amount of this set is at least the cost's.</summary>
    public readonly bool Covers(in ResourceSet cost)
    {
        for (int i = 0; i < Count; i++) if (amounts[i] < cost.amounts[i]) return false;
        return true;
    }

    /// <summary>The cost's amounts this set does not reach, each in full; 0 where it does.</summary>
    public readonly ResourceSet Unmet(in ResourceSet cost)
    {
        var m = default(ResourceSet);
        for (int i = 0; i < Count; i++) m.amounts[i] = amounts[i] < cost.amounts[i] ? cost.amounts[i] : 0;
        return m;
    }

    /// <summary>What this set lacks for the cost: cost − amount where short, 0 where it covers.</summary>
    public readonly ResourceSet Shortfall(in ResourceSet cost)
    {
        var m = default(ResourceSet);
        for (int i = 0; i < Count; i++) m.amounts[i] = Math.Max(0, cost.amounts[i] - amounts[i]);
        return m;
    }

    /// <summary>True when some amount is above 0.</summary>
    public readonly bool AnyPositive
    {
        get { for (int i = 0; i < Count; i++) if (amounts[i] > 0) return true; return false; }
    }

    public readonly bool IsZero
    {
        get { for (int i = 0; i < Count; i++) if (amounts[i] != 0) return false; return true; }
    }

    public static ResourceSet operator +(in ResourceSet a, in ResourceSet b)
    {
        var s = default(ResourceSet);
        for (int i = 0; i < Count; i++) s.amounts[i] = a.amounts[i] + b.amounts[i];
        return s;
    }

    public static ResourceSet operator -(in ResourceSet a, in ResourceSet b)
    {
        var s = default(ResourceSet);
        for (int i = 0; i < Count; i++) s.amounts[i] = a.amounts[i] - b.amounts[i];
        return s;
    }

    public static ResourceSet operator -(in ResourceSet a) => Zero - a;

    public static ResourceSet operator *(in ResourceSet a, long factor)
    {
        var s = default(ResourceSet);
        for (int i = 0; i < Count; i++) s.amounts[i] = a.amounts[i] * factor;
        return s;
    }

    public static bool operator ==(in ResourceSet a, in ResourceSet b) => a.Equals(b);
    public static bool operator !=(in ResourceSet a, in ResourceSet b) => !a.Equals(b);

    public readonly bool Equals(ResourceSet other)
    {
        for (int i = 0; i < Count; i++) if (amounts[i] != other.amounts[i]) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is ResourceSet s && Equals(s);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        for (int i = 0; i < Count; i++) h.Add(amounts[i]);
        return h.ToHashCode();
    }

    /// <summary>The non-zero amounts, e.g. "Gold 800, Wood 150"; "none" when all are 0.</summary>
    public override readonly string ToString()
    {
        var parts = new List<string>();
        foreach (var r in All)
            if (this[r] != 0) parts.Add(r + " " + this[r].ToString(CultureInfo.InvariantCulture));
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}

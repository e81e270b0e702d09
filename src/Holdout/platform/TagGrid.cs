using System.Numerics;

namespace Holdout.Platform;

/// <summary>What a walk of a <see cref="TagGrid"/> asks of the objects it reaches (a struct, so the
/// walk is specialised and allocates nothing).</summary>
internal interface ITagVisitor
{
    /// <summary>Objects surely farther than this (ground distance, allowing for the slack) are not visited.</summary>
    float Reach { get; }

    /// <summary>Looks at one object; false ends the walk.</summary>
    bool Visit(SceneObject o);
}

/// <summary>
/// The objects of one tag filed by ground position in coarse cells of a dense array, so a "nearest
/// with the tag" search among thousands looks at a few cells instead of the whole list. The grid is
/// brought up to date at the first search of each frame and after the tag gains an object: each
/// object's position is noted, and only those that left their cell are moved. A walk goes ring by
/// ring outwards from the searcher's cell and stops once the next ring lies beyond the visitor's
/// reach; distances allow <see cref="Slack"/> for what walked since the filing.
/// </summary>
internal sealed class TagGrid
{
    public const float CellSize = 16f;
    /// <summary>How far an object may move between filing and a search and still be found.</summary>
    public const float Slack = 4f;
    /// <summary>Largest box (in cells per side) <see cref="Near"/> collects; wider asks walk the list.</summary>
    public const int MaxSpan = 12;
    /// <summary>Most cells the dense array may hold; objects beyond sit in a side list every walk looks at.</summary>
    public const int MaxCells = 1 << 16;
    private const int Margin = 4;
    /// <summary>Rounding allowance on the distance bounds (they only ever skip what is surely out of reach).</summary>
    private const float Epsilon = 0.01f;

    internal const int NotFiled = -1, Outside = -2;

    private struct Item
    {
        public SceneObject Obj;
        public float X, Z;
    }

    private Item[]?[] cells = [];
    private int[] counts = [];
    private int ox, oz, w, h;
    private Item[] outside = new Item[4];
    private int outsideCount;
    private int filedFrame = -1;
    public bool Dirty = true;

    /// <summary>Objects of the tag whose position was not a number at the last filing (not filed).</summary>
    public int Unplaced { get; private set; }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -(1 << 20), 1 << 20);

    /// <summary>Brings the grid up to date when this frame has not filed it yet or the tag gained an object.</summary>
    public void Update(List<SceneObject> tagged, int frame)
    {
        if (!Dirty && filedFrame == frame) return;
        int unplaced = 0;
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if (o.destroyed) { Unfile(o); continue; }
            var p = o.Transform.Position;
            if (float.IsNaN(p.X) || float.IsNaN(p.Z)) { Unfile(o); unplaced++; continue; }
            int c = IndexOf(Cell(p.X), Cell(p.Z));
            if (c != o.gridCell) { Unfile(o); Put(o, c); }
            ref var it = ref (c == Outside ? ref outside[o.gridSlot] : ref cells[c]![o.gridSlot]);
            it.X = p.X;
            it.Z = p.Z;
        }
        Unplaced = unplaced;
        filedFrame = frame;
        Dirty = false;
        // The array grew around the first objects filed; when many now lie beyond it, centre it on the crowd.
        if (outsideCount > Math.Max(16, tagged.Count / 4) && outsideCount > 2 * outsideAfterRecentre) Recentre();
    }

    private int outsideAfterRecentre;
    private readonly List<Item> refile = new();
    private readonly List<int> xs = new(), zs = new();

    private void Recentre()
    {
        refile.Clear();
        for (int c = 0; c < counts.Length; c++)
            for (int i = 0; i < counts[c]; i++) refile.Add(cells[c]![i]);
        for (int i = 0; i < outsideCount; i++) refile.Add(outside[i]);
        xs.Clear(); zs.Clear();
        foreach (var it in refile) { xs.Add(Cell(it.X)); zs.Add(Cell(it.Z)); }
        xs.Sort(); zs.Sort();
        int cut = refile.Count / 20;
        int side = (int)Math.Sqrt(MaxCells) / 2 - Margin;
        int mx = xs[refile.Count / 2], mz = zs[refile.Count / 2];
        int x0 = Math.Max(xs[cut], mx - side) - Margin, x1 = Math.Min(xs[^(cut + 1)], mx + side) + Margin;
        int z0 = Math.Max(zs[cut], mz - side) - Margin, z1 = Math.Min(zs[^(cut + 1)], mz + side) + Margin;
        foreach (var it in refile) it.Obj.gridCell = NotFiled;
        Array.Clear(outside);
        outsideCount = 0;
        ox = x0; oz = z0; w = x1 - x0 + 1; h = z1 - z0 + 1;
        cells = new Item[]?[w * h];
        counts = new int[w * h];
        foreach (var it in refile)
        {
            int lx = Cell(it.X) - ox, lz = Cell(it.Z) - oz;
            int c = (uint)lx < (uint)w && (uint)lz < (uint)h ? lz * w + lx : Outside;
            Put(it.Obj, c);
            ref var put = ref (c == Outside ? ref outside[it.Obj.gridSlot] : ref cells[c]![it.Obj.gridSlot]);
            put.X = it.X;
            put.Z = it.Z;
        }
        outsideAfterRecentre = outsideCount;
        refile.Clear();
    }

    /// <summary>Takes an object out of the grid (it left the tag or the world).</summary>
    public void Unfile(SceneObject o)
    {
        int c = o.gridCell;
        if (c == NotFiled) return;
        int slot = o.gridSlot;
        if (c == Outside) RemoveAt(outside, ref outsideCount, slot);
        else RemoveAt(cells[c]!, ref counts[c], slot);
        o.gridCell = NotFiled;
    }

    private static void RemoveAt(Item[] items, ref int count, int slot)
    {
        int last = --count;
        if (slot != last)
        {
            items[slot] = items[last];
            items[slot].Obj.gridSlot = slot;
        }
        items[last] = default;
    }

    private void Put(SceneObject o, int c)
    {
        ref int count = ref c == Outside ? ref outsideCount : ref counts[c];
        Item[] items = c == Outside ? outside : cells[c] ??= new Item[4];
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            if (c == Outside) outside = items; else cells[c] = items;
        }
        items[count] = new Item { Obj = o };
        o.gridCell = c;
        o.gridSlot = count++;
    }

    /// <summary>Index of a cell in the array, which grows to take it in (up to <see cref="MaxCells"/>).</summary>
    private int IndexOf(int cx, int cz)
    {
        int lx = cx - ox, lz = cz - oz;
        if ((uint)lx < (uint)w && (uint)lz < (uint)h) return lz * w + lx;
        int x0 = w == 0 ? cx - Margin : Math.Min(ox, cx - Margin), x1 = w == 0 ? cx + Margin : Math.Max(ox + w - 1, cx + Margin);
        int z0 = h == 0 ? cz - Margin : Math.Min(oz, cz - Margin), z1 = h == 0 ? cz + Margin : Math.Max(oz + h - 1, cz + Margin);
        long nw = (long)x1 - x0 + 1, nh = (long)z1 - z0 + 1;
        if (nw * nh > MaxCells) return Outside;
        var nc = new Item[]?[nw * nh];
        var nn = new int[nw * nh];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int from = z * w + x, to = (int)((z + oz - z0) * nw + (x + ox - x0));
                nc[to] = cells[from];
                nn[to] = counts[from];
                for (int s = 0; s < nn[to]; s++) nc[to]![s].Obj.gridCell = to;
            }
        cells = nc;
        counts = nn;
        ox = x0; oz = z0; w = (int)nw; h = (int)nh;
        return (cz - oz) * w + (cx - ox);
    }

    /// <summary>
    /// Visits every filed object whose ground position may lie within the visitor's reach of the
    /// point (others may come too), nearer cells first, in no set order within a ring. Call
    /// <see cref="Update"/> first.
    /// </summary>
    public void Walk<TV>(Vector3 center, ref TV visitor) where TV : struct, ITagVisitor
    {
        for (int i = 0; i < outsideCount; i++)
            if (Within(outside[i], center, visitor.Reach) && !visitor.Visit(outside[i].Obj)) return;
        if (w == 0 || float.IsNaN(center.X) || float.IsNaN(center.Z)) return;
        int cx = Cell(center.X), cz = Cell(center.Z);
        // Ground distance from the point to its own cell's nearest side: ring k lies at least
        // (k - 1) cells plus this far. A point off the clamped range gets no early stop.
        float edge = MathF.Min(MathF.Min(center.X - cx * CellSize, (cx + 1) * CellSize - center.X),
                               MathF.Min(center.Z - cz * CellSize, (cz + 1) * CellSize - center.Z));
        bool bounded = edge >= 0 && edge <= CellSize;
        int lx = cx - ox, lz = cz - oz;
        // Rings that miss the array are skipped, and each ring is cut to the array.
        int first = Math.Max(0, Math.Max(Math.Max(-lx, lx - (w - 1)), Math.Max(-lz, lz - (h - 1))));
        int rings = Math.Max(Math.Max(lx, w - 1 - lx), Math.Max(lz, h - 1 - lz));
        for (int k = first; k <= rings; k++)
        {
            if (k > 0 && bounded && (k - 1) * CellSize + edge - Slack - Epsilon > visitor.Reach) return;
            if (k == 0) { if (!VisitCell(lx, lz, center, ref visitor)) return; continue; }
            int xa = Math.Max(lx - k, 0), xb = Math.Min(lx + k, w - 1);
            if (lz - k >= 0)
                for (int x = xa; x <= xb; x++) if (!VisitCell(x, lz - k, center, ref visitor)) return;
            if (lz + k < h)
                for (int x = xa; x <= xb; x++) if (!VisitCell(x, lz + k, center, ref visitor)) return;
            int za = Math.Max(lz - k + 1, 0), zb = Math.Min(lz + k - 1, h - 1);
            if (lx - k >= 0)
                for (int z = za; z <= zb; z++) if (!VisitCell(lx - k, z, center, ref visitor)) return;
            if (lx + k < w)
                for (int z = za; z <= zb; z++) if (!VisitCell(lx + k, z, center, ref visitor)) return;
        }
    }

    private bool VisitCell<TV>(int x, int z, Vector3 center, ref TV visitor) where TV : struct, ITagVisitor
    {
        if ((uint)x >= (uint)w || (uint)z >= (uint)h) return true;
        int c = z * w + x;
        int n = counts[c];
        if (n == 0) return true;
        var items = cells[c]!;
        for (int i = 0; i < n && i < items.Length; i++)
            if (Within(items[i], center, visitor.Reach) && !visitor.Visit(items[i].Obj)) return false;
        return true;
    }

    private static bool Within(in Item it, Vector3 center, float reach)
    {
        float dx = it.X - center.X, dz = it.Z - center.Z;
        float r = reach + Slack + Epsilon;
        return !(dx * dx + dz * dz > r * r);
    }

    private struct Collect : ITagVisitor
    {
        public List<SceneObject> Results;
        public float Radius;
        public readonly float Reach => Radius;
        public readonly bool Visit(SceneObject o) { Results.Add(o); return true; }
    }

    /// <summary>Fills <paramref name="results"/> with every object of the tag whose ground position
    /// may lie within <paramref name="radius"/> of the point (others may come too), in no set
    /// order; false when the box is too wide for the grid (walk the list instead).</summary>
    public bool Near(List<SceneObject> tagged, int frame, Vector3 center, float radius, List<SceneObject> results)
    {
        results.Clear();
        float r = radius + Slack;
        if (!(r < CellSize * MaxSpan * 0.5f) || float.IsNaN(center.X) || float.IsNaN(center.Z)) return false;
        Update(tagged, frame);
        var v = new Collect { Results = results, Radius = radius };
        Walk(center, ref v);
        return true;
    }
}

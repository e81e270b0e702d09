namespace Holdout.Platform;

/// <summary>Objects per tag, kept in creation order so "find by tag" is stable and cheap.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> byTag = new();

    private readonly Dictionary<string, TagGrid> grids = new();

    public void Add(SceneObject o, string tag)
    {
        Insert(List(tag), o);
        if (grids.TryGetValue(tag, out var g)) g.Dirty = true;
    }

    /// <summary>See <see cref="TagGrid.Near"/>.</summary>
    public bool Near(string tag, int frame, System.Numerics.Vector3 center, float radius, List<SceneObject> results) =>
        Grid(tag).Near(List(tag), frame, center, radius, results);

    /// <summary>The tag's grid, up to date for this frame.</summary>
    public TagGrid Grid(string tag, int frame)
    {
        var g = Grid(tag);
        g.Update(List(tag), frame);
        return g;
    }

    private TagGrid Grid(string tag)
    {
        if (!grids.TryGetValue(tag, out var g)) grids[tag] = g = new TagGrid();
        return g;
    }

    public void Remove(SceneObject o, string tag)
    {
        if (byTag.TryGetValue(tag, out var l)) RemoveFrom(l, o);
        if (grids.TryGetValue(tag, out var g)) g.Unfile(o);
    }

    /// <summary>The list is in creation order: the object is found by its number (a new object
    /// changing its tag is last in a long "Untagged" list), by a walk only if it is not there.</summary>
    private static void RemoveFrom(List<SceneObject> l, SceneObject o)
    {
        int lo = 0, hi = l.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long id = l[mid].Id;
            if (id == o.Id)
            {
                if (ReferenceEquals(l[mid], o)) { l.RemoveAt(mid); return; }
                break;
            }
            if (id < o.Id) lo = mid + 1; else hi = mid - 1;
        }
        l.Remove(o);
    }

    private readonly Dictionary<string, List<SceneObject>> goneByTag = new();
    private readonly List<int> removeAt = new();

    /// <summary>Takes objects removed from the world out of their tags' lists (one pass per tag).</summary>
    public void Remove(List<SceneObject> gone)
    {
        if (gone.Count == 0) return;
        foreach (var o in gone)
        {
            if (o.gridCell != TagGrid.NotFiled && grids.TryGetValue(o.Tag, out var g)) g.Unfile(o);
            if (!goneByTag.TryGetValue(o.Tag, out var l)) goneByTag[o.Tag] = l = new List<SceneObject>();
            l.Add(o);
        }
        foreach (var (tag, l) in goneByTag)
        {
            if (l.Count == 0) continue;
            if (byTag.TryGetValue(tag, out var list)) World.RemoveSorted(list, l, removeAt);
            l.Clear();
        }
    }

    public void Move(SceneObject o, string from, string to)
    {
        Remove(o, from);
        if (!o.destroyed) Add(o, to);
    }

    public List<SceneObject> List(string tag)
    {
        if (!byTag.TryGetValue(tag, out var l)) byTag[tag] = l = new List<SceneObject>();
        return l;
    }

    private static void Insert(List<SceneObject> l, SceneObject o)
    {
        if (l.Count == 0 || l[^1].Id < o.Id) { l.Add(o); return; }
        int lo = 0, hi = l.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (l[mid].Id < o.Id) lo = mid + 1; else hi = mid; }
        l.Insert(lo, o);
    }
}

namespace Holdout.Platform;

/// <summary>
/// Callbacks raised in the order they were added, like a multicast event, but adding and removing
/// cost no copy of the whole list (a multicast delegate rebuilds its invocation list on every
/// change, which with thousands of subscribers is both slow and garbage). A raise calls the
/// handlers listed when it begins, as a multicast event does.
/// </summary>
public sealed class HandlerList
{
    private readonly List<Action?> items = new();
    private readonly Dictionary<Action, int> lastIndex = new();
    private readonly object gate = new();
    private int live;

    public int Count { get { lock (gate) return live; } }

    public void Add(Action? handler)
    {
        if (handler == null) return;
        lock (gate)
        {
            lastIndex[handler] = items.Count;
            items.Add(handler);
            live++;
        }
    }

    /// <summary>Removes the handler's last occurrence (as "-=" does); nothing when it is not in.</summary>
    public void Remove(Action? handler)
    {
        if (handler == null) return;
        lock (gate)
        {
            if (!lastIndex.Remove(handler, out int at)) return;
            items[at] = null;
            live--;
            // A handler added twice: the earlier occurrence becomes the last one.
            for (int i = at - 1; i >= 0; i--)
                if (items[i] is { } h && h.Equals(handler)) { lastIndex[handler] = i; break; }
            if (items.Count > 32 && live < items.Count / 2) Compact();
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
            lastIndex.Clear();
            live = 0;
        }
    }

    /// <summary>Calls every handler in the list when the raise begins (as a multicast event does,
    /// those removed by an earlier handler meanwhile included).</summary>
    public void Raise()
    {
        Action?[] snapshot;
        int n;
        lock (gate)
        {
            n = items.Count;
            if (live == 0) return;
            snapshot = System.Buffers.ArrayPool<Action?>.Shared.Rent(n);
            items.CopyTo(snapshot);
        }
        try { for (int i = 0; i < n; i++) snapshot[i]?.Invoke(); }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Action?>.Shared.Return(snapshot);
        }
    }

    private void Compact()
    {
        int keep = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var h = items[i];
            if (h == null) continue;
            items[keep] = h;
            lastIndex[h] = keep++;
        }
        items.RemoveRange(keep, items.Count - keep);
    }
}

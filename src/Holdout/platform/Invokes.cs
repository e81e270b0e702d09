namespace Holdout.Platform;

/// <summary>
/// Repeating and delayed calls by name, on scaled time. A call with delay 0 runs at once, inside
/// the scheduling call. Later calls run in the invoke phase (after routines) whenever their time is
/// due, at most once per frame each; while the time scale is 0 none is due. A call stops with its
/// owner (destroyed or deactivated), or by <see cref="Behaviour.CancelInvoke(string)"/> (also from
/// inside the call itself, the immediate first one included).
/// </summary>
public sealed class InvokeScheduler
{
    internal sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        /// <summary>Called with the owner (named methods share one cached call per type).</summary>
        public required Action<Behaviour> Action;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();

    internal InvokeScheduler(World world) { this.world = world; }

    public int Count => entries.Count;

    internal void Add(Behaviour owner, string name, Action<Behaviour> action, float delay, float rate)
    {
        if (!owner.Owner.ActiveInHierarchy) return;
        var e = new Entry { Owner = owner, Name = name, Action = action, Rate = rate, Due = world.Time.Time + Math.Max(0, delay) };
        // Listed before the immediate call, so a CancelInvoke made inside it finds the entry.
        entries.Add(e);
        (owner.invokes ??= new List<Entry>(2)).Add(e);
        if (delay <= 0)
        {
            Run(e);
            if (rate < 0) e.Cancelled = true;
            else e.Due = world.Time.Time + Math.Max(rate, 1e-4f);
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        var mine = owner.invokes;
        if (mine == null) return false;
        foreach (var e in mine) if (!e.Cancelled && e.Name == name) return true;
        return false;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        var mine = owner.invokes;
        if (mine == null) return;
        foreach (var e in mine) if (name == null || e.Name == name) e.Cancelled = true;
    }

    internal void CancelAllOn(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) Cancel(b, null);
    }

    internal void Tick()
    {
        double now = world.Time.Time;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed || !e.Owner.Owner.ActiveInHierarchy) { e.Cancelled = true; continue; }
            if (now + 1e-9 < e.Due) continue;
            Run(e);
            if (e.Rate < 0) e.Cancelled = true;
            else e.Due += Math.Max(e.Rate, 1e-4f);
            if (e.Due < now) e.Due = now + Math.Max(e.Rate, 1e-4f);
        }
        // One pass: keep what still runs, drop cancelled calls here and from their owners' lists.
        int keep = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { e.Owner.invokes?.Remove(e); continue; }
            entries[keep++] = e;
        }
        entries.RemoveRange(keep, entries.Count - keep);
    }

    private void Run(Entry e)
    {
        try { e.Action(e.Owner); }
        catch (Exception ex)
        {
            world.Log.Error($"Invoke '{e.Name}' on '{e.Owner.Owner.Name}' failed: {ex}");
        }
    }
}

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
        public Behaviour Owner = null!;
        public string Name = "";
        /// <summary>Called with the owner (named methods share one cached call per type).</summary>
        public Action<Behaviour> Action = null!;
        public float Rate;
        public bool Cancelled;
    }

    private readonly World world;
    /// <summary>The calls in the order they were scheduled, each with its due time beside it, so
    /// the frame's pass reads only the times of calls that are not due.</summary>
    private Slot[] slots = new Slot[64];
    private int count;

    private struct Slot
    {
        public double Due;
        public Entry Entry;
    }
    /// <summary>Entries dropped from both lists, reused by the next calls scheduled.</summary>
    private readonly Stack<Entry> spare = new();
    /// <summary>Set when a call was cancelled since the last pass dropped the cancelled ones.</summary>
    private bool anyCancelled;

    internal InvokeScheduler(World world) { this.world = world; }

    public int Count => count;

    internal void Add(Behaviour owner, string name, Action<Behaviour> action, float delay, float rate)
    {
        if (!owner.Owner.ActiveInHierarchy) return;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Rate = rate;
        e.Cancelled = false;
        // Listed before the immediate call, so a CancelInvoke made inside it finds the entry.
        if (count == slots.Length) Array.Resize(ref slots, count * 2);
        int at = count++;
        slots[at] = new Slot { Due = world.Time.Time + Math.Max(0, delay), Entry = e };
        (owner.invokes ??= new List<Entry>(2)).Add(e);
        if (delay <= 0)
        {
            Run(e);
            if (rate < 0) Drop(e);
            else slots[at].Due = world.Time.Time + Math.Max(rate, 1e-4f);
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
        foreach (var e in mine) if (name == null || e.Name == name) Drop(e);
    }

    private void Drop(Entry e)
    {
        e.Cancelled = true;
        anyCancelled = true;
    }

    internal void CancelAllOn(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) Cancel(b, null);
    }

    internal void Tick()
    {
        double now = world.Time.Time;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            // A call not yet due waits; one whose owner was destroyed or deactivated is dropped
            // at the latest by the world's removal or deactivation, and never runs.
            if (now + 1e-9 < slots[i].Due) continue;
            var e = slots[i].Entry;
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed || !e.Owner.Owner.ActiveInHierarchy) { Drop(e); continue; }
            Run(e);
            // Calls scheduled inside the call were appended: this slot is where it was.
            if (e.Rate < 0) Drop(e);
            else
            {
                double due = slots[i].Due + Math.Max(e.Rate, 1e-4f);
                slots[i].Due = due < now ? now + Math.Max(e.Rate, 1e-4f) : due;
            }
        }
        // One pass (when any was cancelled): keep what still runs, drop cancelled calls here and
        // from their owners' lists; the dropped entries serve later calls.
        if (!anyCancelled) return;
        anyCancelled = false;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            var e = slots[i].Entry;
            if (e.Cancelled)
            {
                e.Owner.invokes?.Remove(e);
                e.Owner = null!;
                e.Action = null!;
                spare.Push(e);
                continue;
            }
            slots[keep++] = slots[i];
        }
        Array.Clear(slots, keep, count - keep);
        count = keep;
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

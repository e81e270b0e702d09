namespace Holdout.Platform;

/// <summary>
/// Behaviours called each frame, in the order they joined. Beside each entry a byte tells the
/// walk whether to look at it at all: a sleeping entry (<see cref="Asleep"/>, woken by the code
/// that put it to sleep) and a dead one (a removed, parked or vacated behaviour, which never runs
/// again from that slot) are passed over without touching the behaviour.
/// </summary>
internal sealed class UpdateList(UpdateList.Slot slot)
{
    internal const byte Awake = 0, Asleep = 1, Dead = 2;

    /// <summary>Which of the behaviour's slot numbers this list keeps.</summary>
    internal enum Slot { All, Update, Late, Fixed }

    internal Behaviour[] items = new Behaviour[64];
    internal byte[] state = new byte[64];
    internal int count;

    public int Count => count;

    /// <summary>Appends an awake entry; returns its slot.</summary>
    public int Add(Behaviour b)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref state, count * 2);
        }
        items[count] = b;
        state[count] = Awake;
        return count++;
    }

    /// <summary>True when the slot holds this very behaviour.</summary>
    public bool Holds(int slot, Behaviour b) => slot >= 0 && slot < count && ReferenceEquals(items[slot], b);

    /// <summary>Sets a sleeping or awake entry's state (a dead one stays dead).</summary>
    public void SetAsleep(int slot, Behaviour b, bool asleep)
    {
        if (!Holds(slot, b) || state[slot] == Dead) return;
        state[slot] = asleep ? Asleep : Awake;
    }

    public void Kill(int slot, Behaviour b)
    {
        if (Holds(slot, b)) state[slot] = Dead;
    }

    /// <summary>Puts <paramref name="with"/> in the slot of <paramref name="b"/>, dead.</summary>
    public void Vacate(int slot, Behaviour b, Behaviour with)
    {
        if (!Holds(slot, b)) return;
        items[slot] = with;
        state[slot] = Dead;
    }

    /// <summary>Drops removed behaviours in one pass (states move with their entries) and notes
    /// each kept one's new slot.</summary>
    public void Compact()
    {
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b.removed) continue;
            if (write != i)
            {
                items[write] = b;
                state[write] = state[i];
            }
            switch (slot)
            {
                case Slot.All: b.slotAll = write; break;
                case Slot.Update: b.slotUpdate = write; break;
                case Slot.Late: b.slotLate = write; break;
                case Slot.Fixed: b.slotFixed = write; break;
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
    }

    public Behaviour[] ToArray() => items.AsSpan(0, count).ToArray();
}

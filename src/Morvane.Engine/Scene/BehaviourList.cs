namespace Morvane.Engine;

/// <summary>
/// The behaviours walked in one per-frame phase, in registration order. Additions during a walk
/// wait for the next walk; removals leave a hole that the next walk compacts.
/// </summary>
internal sealed class BehaviourList
{
    public const int NoSlot = -1;
    private const int PendingSlot = -2;

    private readonly int kind;
    private readonly List<Behaviour?> items = new();
    private readonly List<Behaviour> pending = new();
    private int holes;
    private bool walking;

    public BehaviourList(int kind) => this.kind = kind;

    public int Count => items.Count - holes + pending.Count;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.listSlots[kind] != NoSlot)
            return;
        if (walking)
        {
            behaviour.listSlots[kind] = PendingSlot;
            pending.Add(behaviour);
            return;
        }
        // At the reserved size, close the holes first rather than grow the list in play.
        if (items.Count == items.Capacity && holes > 0)
            Compact();
        behaviour.listSlots[kind] = items.Count;
        items.Add(behaviour);
    }

    /// <summary>Makes room for <paramref name="count"/> behaviours, walked or waiting for the next walk.</summary>
    public void Reserve(int count)
    {
        if (items.Capacity >= count)
            return;
        items.EnsureCapacity(count);
        pending.EnsureCapacity(count);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.listSlots[kind];
        if (slot == PendingSlot)
            pending.Remove(behaviour);
        else if (slot >= 0)
        {
            items[slot] = null;
            holes++;
        }
        behaviour.listSlots[kind] = NoSlot;
    }

    /// <summary>Applies pending changes, then returns the items to walk (holes may appear during the walk).</summary>
    public List<Behaviour?> BeginWalk()
    {
        if (holes > 0)
            Compact();
        foreach (var behaviour in pending)
        {
            behaviour.listSlots[kind] = items.Count;
            items.Add(behaviour);
        }
        pending.Clear();
        walking = true;
        return items;
    }

    public void EndWalk() => walking = false;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var behaviour = items[read];
            if (behaviour == null)
                continue;
            behaviour.listSlots[kind] = write;
            items[write++] = behaviour;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}

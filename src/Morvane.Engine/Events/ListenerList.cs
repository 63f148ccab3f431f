namespace Morvane.Engine;

/// <summary>
/// The listeners of an event in the order they were added. Adding and removing are O(1)
/// (removal leaves a hole, compacted later); invoking walks a snapshot, so listeners may come
/// and go from inside a call.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<EventRegistration<TDelegate>?> items = new();
    // The buffer of the outermost call grows as listeners are added, so invoking allocates
    // nothing; calls nested inside a listener each keep a buffer of their own for reuse.
    private TDelegate[] snapshot = Array.Empty<TDelegate>();
    private List<TDelegate[]>? nestedSnapshots;
    private int holes;
    private int invoking;

    public int Count => items.Count - holes;

    public EventRegistration<TDelegate> Add(TDelegate listener, EventRegistration<TDelegate>? reuse)
    {
        var registration = reuse is { IsRegistered: false } ? reuse : new EventRegistration<TDelegate>();
        registration.listener = listener;
        registration.slot = items.Count;
        items.Add(registration);
        snapshot = Fit(snapshot, Count);
        return registration;
    }

    public void Remove(EventRegistration<TDelegate> registration)
    {
        var slot = registration.slot;
        if (slot < 0 || slot >= items.Count || items[slot] != registration)
            return;
        items[slot] = null;
        registration.slot = -1;
        registration.listener = null;
        holes++;
        if (invoking == 0 && holes > 16 && holes * 2 > items.Count)
            Compact();
    }

    /// <summary>Removes the earliest registration of <paramref name="listener"/>.</summary>
    public void RemoveFirst(TDelegate listener)
    {
        foreach (var registration in items)
        {
            if (registration != null && registration.listener!.Equals(listener))
            {
                Remove(registration);
                return;
            }
        }
    }

    public void Clear()
    {
        foreach (var registration in items)
        {
            if (registration == null)
                continue;
            registration.slot = -1;
            registration.listener = null;
        }
        items.Clear();
        holes = 0;
    }

    /// <summary>Makes room for <paramref name="listeners"/> listeners now, so adding and calling them later allocates nothing.</summary>
    public void EnsureCapacity(int listeners)
    {
        // Removed listeners leave holes until more than half are holes.
        items.EnsureCapacity(2 * listeners + 17);
        snapshot = Fit(snapshot, listeners);
    }

    /// <summary>Copies the current listeners; returns the buffer to call and how many it holds.</summary>
    public TDelegate[] BeginInvoke(out int count)
    {
        var buffer = SnapshotAt(invoking, Count);
        count = 0;
        foreach (var registration in items)
        {
            if (registration != null)
                buffer[count++] = registration.listener!;
        }
        invoking++;
        return buffer;
    }

    public void EndInvoke(TDelegate[] buffer, int count)
    {
        invoking--;
        Array.Clear(buffer, 0, count);
    }

    private TDelegate[] SnapshotAt(int depth, int size)
    {
        if (depth == 0)
            return snapshot = Fit(snapshot, size);
        nestedSnapshots ??= new List<TDelegate[]>();
        while (nestedSnapshots.Count < depth)
            nestedSnapshots.Add(Array.Empty<TDelegate>());
        return nestedSnapshots[depth - 1] = Fit(nestedSnapshots[depth - 1], size);
    }

    private static TDelegate[] Fit(TDelegate[] buffer, int size) =>
        buffer.Length >= size ? buffer : new TDelegate[Math.Max((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)size), 4)];

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var registration = items[read];
            if (registration == null)
                continue;
            registration.slot = write;
            items[write++] = registration;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}

namespace Morvane.Engine;

/// <summary>What one trigger overlapped in the last pass, each entry with the serial it had then.</summary>
internal sealed class TriggerContactSet
{
    // Room for a wide trigger over a dense patch from the start (a grown mouth in the food a
    // long snake dropped), so a pass seldom has to grow a set mid-match.
    private const int InitialCapacity = 128;

    private Collider2D?[] colliders = new Collider2D?[InitialCapacity];
    private int[] serials = new int[InitialCapacity];

    public int Count { get; private set; }

    /// <summary>Stamps every entry that is still the same registration with <paramref name="mark"/>.</summary>
    public void MarkStillPresent(int mark)
    {
        for (var i = 0; i < Count; i++)
        {
            var collider = colliders[i]!;
            if (collider.serial == serials[i])
                collider.contactMark = mark;
        }
    }

    public void Add(Collider2D collider)
    {
        if (Count == colliders.Length)
        {
            Array.Resize(ref colliders, Count * 2);
            Array.Resize(ref serials, Count * 2);
        }
        colliders[Count] = collider;
        serials[Count] = collider.serial;
        Count++;
    }

    /// <summary>Forgets everything (and lets go of pooled objects it referred to).</summary>
    public void Clear()
    {
        Array.Clear(colliders, 0, Count);
        Count = 0;
    }
}

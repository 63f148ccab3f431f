using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// What the grid's searches read about each registered collider beyond its grid entries, in
/// flat arrays by a number the collider keeps while registered (<see cref="Collider2D.mirrorSlot"/>):
/// the collider itself, its owner, serial and user data, and a walk's stamp. A search over a
/// field of thousands of pellets reads its entries and these, never the candidate colliders.
/// The copy is written whenever the collider's own state changes, so both give the same answers.
/// </summary>
internal sealed class ColliderMirror
{
    // Room for the prewarmed field (pellets, power-ups and mouths) before the first growth.
    private const int InitialSlots = 1024;

    private Collider2D?[] colliders = new Collider2D?[InitialSlots];
    private MirroredOwner[] owners = new MirroredOwner[InitialSlots];
    private int[] stamps = new int[InitialSlots];
    private int[] freeSlots = new int[InitialSlots];
    private int freeCount;
    private int highWater;

    /// <summary>Room for <paramref name="count"/> colliders at once.</summary>
    public void Reserve(int count)
    {
        if (count > colliders.Length)
            Grow(count);
    }

    /// <summary>A slot for a collider joining the registry; written at once.</summary>
    public void Assign(Collider2D collider)
    {
        int slot;
        if (freeCount > 0)
            slot = freeSlots[--freeCount];
        else
        {
            if (highWater == colliders.Length)
                Grow(highWater * 2);
            slot = highWater++;
        }
        collider.mirrorSlot = slot;
        colliders[slot] = collider;
        // A slot's old stamp belongs to a finished walk: no walk runs while colliders register.
        Write(collider);
    }

    /// <summary>Frees the slot of a collider leaving the registry.</summary>
    public void Release(Collider2D collider)
    {
        var slot = collider.mirrorSlot;
        if (slot < 0)
            return;
        colliders[slot] = null;
        owners[slot] = default;
        // As long as the slots: every slot can be free at once.
        freeSlots[freeCount++] = slot;
        collider.mirrorSlot = -1;
    }

    /// <summary>Copies the collider's current owner, serial and user data into its slot.</summary>
    public void Write(Collider2D collider)
    {
        var slot = collider.mirrorSlot;
        if (slot < 0)
            return;
        ref var owner = ref owners[slot];
        owner.gameObject = collider.gameObject;
        owner.body = collider.body;
        owner.serial = collider.serial;
        owner.userData = collider.userData;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref MirroredOwner Owner(int slot) => ref owners[slot];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Collider2D ColliderAt(int slot) => colliders[slot]!;

    /// <summary>Stamps a slot met by a walk; false when the walk met it already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool FirstMeeting(int slot, int mark)
    {
        ref var stamp = ref stamps[slot];
        if (stamp == mark)
            return false;
        stamp = mark;
        return true;
    }

    /// <summary>The collider's world shape as a grid entry holds it: a circle rebuilt from it, a box read from the collider.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Shape2D ShapeOf(in GridEntry entry) =>
        entry.IsBox ? colliders[entry.Slot]!.shape : Shape2D.Circle(new Vector2(entry.x, entry.y), entry.radius);

    private void Grow(int count)
    {
        Array.Resize(ref colliders, count);
        Array.Resize(ref owners, count);
        Array.Resize(ref stamps, count);
        Array.Resize(ref freeSlots, count);
    }
}

using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// One filing of a collider in a grid bucket, 20 bytes: its circle (a box's centre, radius 0),
/// its mirror slot, the layer it was filed on, whether it is a box and whether it sits in more
/// than one cell (only those can be met twice by one walk), and what queries test about it now
/// (its object's layer, trigger, body simulated). A walk tests these without loading anything else.
/// </summary>
internal struct GridEntry
{
    public const int SlotLimit = 1 << 24;
    private const int SlotMask = SlotLimit - 1;
    private const int LayerShift = 24;
    private const int BoxBit = 1 << 29;
    private const int SeveralCellsBit = 1 << 30;

    // A layer outside 0..31: no query mask bit matches it.
    private const int NoLayer = 0xFF;
    private const int TriggerBit = 1 << 8;
    private const int SimulatedBit = 1 << 9;

    public float x;
    public float y;
    public float radius;
    private int packed;
    private int queryState;

    public GridEntry(Collider2D collider, bool severalCells)
    {
        ref readonly var shape = ref collider.shape;
        x = shape.center.X;
        y = shape.center.Y;
        radius = shape.radius;
        packed = collider.mirrorSlot | (collider.layerIndex << LayerShift) | (shape.isBox ? BoxBit : 0) | (severalCells ? SeveralCellsBit : 0);
        queryState = ((uint)collider.queryLayer < Layers.Count ? collider.queryLayer : NoLayer)
            | (collider.isTrigger ? TriggerBit : 0) | (collider.queryBodySimulated ? SimulatedBit : 0);
    }

    public readonly int Slot
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => packed & SlotMask;
    }

    /// <summary>The layer it was filed on, 0..31.</summary>
    public readonly int Layer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (packed >> LayerShift) & 31;
    }

    public readonly bool IsBox
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (packed & BoxBit) != 0;
    }

    public readonly bool InSeveralCells
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (packed & SeveralCellsBit) != 0;
    }

    /// <summary>Its object's layer now (0xFF for one outside 0..31), as queries test it.</summary>
    public readonly int QueryLayer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => queryState & 0xFF;
    }

    public readonly bool IsTrigger
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (queryState & TriggerBit) != 0;
    }

    /// <summary>Whether its body is simulated now (queries leave a switched-off body out at once).</summary>
    public readonly bool QuerySimulated
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (queryState & SimulatedBit) != 0;
    }
}

using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// One filing of a collider in a grid bucket, 16 bytes: its circle (a box's centre, radius 0),
/// its mirror slot, filed layer, whether it is a box and whether it sits in more than one cell
/// (only those can be met twice by one walk). A walk tests these without loading anything else.
/// </summary>
internal struct GridEntry
{
    public const int SlotLimit = 1 << 24;
    private const int SlotMask = SlotLimit - 1;
    private const int LayerShift = 24;
    private const int BoxBit = 1 << 29;
    private const int SeveralCellsBit = 1 << 30;

    public float x;
    public float y;
    public float radius;
    private int packed;

    public GridEntry(in Shape2D shape, int slot, int layer, bool severalCells)
    {
        x = shape.center.X;
        y = shape.center.Y;
        radius = shape.radius;
        packed = slot | (layer << LayerShift) | (shape.isBox ? BoxBit : 0) | (severalCells ? SeveralCellsBit : 0);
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
}

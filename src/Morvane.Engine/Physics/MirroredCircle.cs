namespace Morvane.Engine;

/// <summary>
/// What a grid walk tests first about a filed collider, 16 bytes in a flat array: its circle
/// (a box's centre, radius 0) and its layers and switches packed into <see cref="flags"/>.
/// </summary>
internal struct MirroredCircle
{
    public const int FiledLayerMask = 0xFF;
    public const int QueryLayerShift = 8;
    public const int IsTriggerBit = 1 << 16;
    public const int QuerySimulatedBit = 1 << 17;
    public const int IsBoxBit = 1 << 18;

    // A layer outside 0..31 in either byte: no query mask bit and no matrix column matches it.
    public const int NoLayer = 0xFF;

    public float x;
    public float y;
    public float radius;
    public int flags;

    public readonly int FiledLayer => flags & FiledLayerMask;

    public readonly int QueryLayer => (flags >> QueryLayerShift) & 0xFF;

    public readonly bool IsBox => (flags & IsBoxBit) != 0;

    public readonly bool IsTrigger => (flags & IsTriggerBit) != 0;

    public readonly bool QuerySimulated => (flags & QuerySimulatedBit) != 0;
}

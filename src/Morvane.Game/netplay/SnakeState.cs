namespace Morvane;

/// <summary>
/// A snake as a snapshot carries it: its head quantised, its heading in 256 steps, and what a
/// client needs to lay the body along the head's path (segment count, scale, spacing, in
/// thousandths). The body's points are never sent.
/// </summary>
public struct SnakeState
{
    public byte id;
    public SnakeFlags flags;
    public short x;
    public short y;
    public byte heading;
    public int length;
    public int scale;
    public int spacing;

    public readonly Vector2 Head => new(ArenaProtocol.Position(x), ArenaProtocol.Position(y));

    /// <summary>Which fields differ from <paramref name="b"/>, as the delta's mask.</summary>
    public readonly SnakeFields Differences(in SnakeState b)
    {
        var mask = SnakeFields.None;
        if (x != b.x || y != b.y)
            mask |= SnakeFields.Position;
        if (heading != b.heading)
            mask |= SnakeFields.Heading;
        if (flags != b.flags)
            mask |= SnakeFields.Flags;
        if (length != b.length || scale != b.scale || spacing != b.spacing)
            mask |= SnakeFields.Size;
        return mask;
    }
}

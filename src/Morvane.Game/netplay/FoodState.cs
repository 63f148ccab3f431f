namespace Morvane;

/// <summary>A pick-up in a client's view: the arena's id for it, its place quantised as a head's, its score in tenths.</summary>
public struct FoodState
{
    public ushort id;
    public short x;
    public short y;
    public int value;

    public readonly Vector2 Position => new(ArenaProtocol.Position(x), ArenaProtocol.Position(y));

    public readonly bool SameAs(in FoodState other) => x == other.x && y == other.y && value == other.value;
}

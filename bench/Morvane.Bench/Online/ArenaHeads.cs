namespace Morvane.Bench.Online;

/// <summary>
/// The heads the arena sent for each snake, by tick (the last two seconds), so a drawn head that
/// stands still can be told from a snake the arena itself held still at that moment.
/// </summary>
public sealed class ArenaHeads
{
    private const uint Kept = 2 * ArenaProtocol.TickRate;

    private readonly Dictionary<byte, SortedList<uint, (short x, short y)>> heads = new();
    private uint noted;

    public void Note(SnapshotFrame frame)
    {
        if (frame.tick == noted)
            return;
        noted = frame.tick;
        foreach (var s in frame.Snakes)
        {
            if (!heads.TryGetValue(s.id, out var list))
                heads[s.id] = list = new SortedList<uint, (short, short)>();
            list[frame.tick] = (s.x, s.y);
            while (list.Count > 0 && list.Keys[0] + Kept < frame.tick)
                list.RemoveAt(0);
        }
    }

    /// <summary>Whether the arena's two heads of snake <paramref name="id"/> around <paramref name="tick"/> are the same place.</summary>
    public bool HeldStill(byte id, double tick)
    {
        if (!heads.TryGetValue(id, out var list))
            return false;
        (short x, short y)? before = null, after = null;
        foreach (var (at, head) in list)
        {
            if (at <= tick)
                before = head;
            else
            {
                after = head;
                break;
            }
        }
        return before != null && after != null && before.Value == after.Value;
    }
}

namespace Morvane.Arena;

/// <summary>
/// Writes one player's snapshot as a delta on its baseline, within one datagram: when it does not
/// fit, the farthest pick-ups and then the farthest snakes are left out (the frame kept as the
/// next baseline holds only what was sent, so they come in a later snapshot).
/// </summary>
public static class SnapshotWriter
{
    /// <summary>Fills <paramref name="frame"/> with what fits <paramref name="budget"/> bytes and leaves its message in <paramref name="writer"/>.</summary>
    public static void WriteWithin(ArenaMatch arena, ArenaPlayer player, WireWriter writer, SnapshotFrame frame, SnapshotFrame? baseline, int budget)
    {
        int snakes = SnapshotFrame.MaxSnakes, food = SnapshotFrame.MaxFood;
        arena.Gather(player);
        while (true)
        {
            arena.Compose(player, frame, snakes, food);
            writer.Reset();
            SnapshotCodec.Write(writer, frame, baseline);
            if (writer.length <= budget || snakes <= 1)
                return;
            if (snakes == SnapshotFrame.MaxSnakes && food == SnapshotFrame.MaxFood)
                arena.cutSnapshots++;
            if (food > 0)
                food /= 2;
            else
                snakes /= 2;
        }
    }
}

namespace Morvane.Server;

/// <summary>
/// Hands out the free places of a batch's arenas to its joins, in order: each join goes to the
/// fullest arena with room (ties: the earlier registered, then the smaller id) other than the
/// one it asks to avoid, so running arenas fill before room opens elsewhere.
/// </summary>
public static class PlaceAssigner
{
    /// <summary>For each join, the index of its arena in <paramref name="rooms"/>, or -1 when none is left for it.</summary>
    public static int[] Assign(IReadOnlyList<ArenaRoom> rooms, IReadOnlyList<string?> avoid)
    {
        var taken = rooms.Select(r => r.taken).ToArray();
        var free = rooms.Select(r => r.free).ToArray();
        var places = new int[avoid.Count];
        for (var join = 0; join < avoid.Count; join++)
        {
            var best = -1;
            for (var arena = 0; arena < rooms.Count; arena++)
            {
                if (free[arena] <= 0 || rooms[arena].id == avoid[join])
                    continue;
                if (best < 0 || Fuller(rooms, taken, arena, best))
                    best = arena;
            }
            places[join] = best;
            if (best >= 0)
            {
                taken[best]++;
                free[best]--;
            }
        }
        return places;
    }

    private static bool Fuller(IReadOnlyList<ArenaRoom> rooms, int[] taken, int a, int b) =>
        taken[a] != taken[b] ? taken[a] > taken[b]
        : rooms[a].registeredAt != rooms[b].registeredAt ? rooms[a].registeredAt < rooms[b].registeredAt
        : string.CompareOrdinal(rooms[a].id, rooms[b].id) < 0;
}

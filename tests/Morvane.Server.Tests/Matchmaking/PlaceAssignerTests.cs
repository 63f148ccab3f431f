/*
 * Checks the order in which PlaceAssigner hands out places, in memory and without a database. Each
 * case gives the arenas and a list of joins, and compares the arena chosen for each join in turn.
 * Room builds the arenas, with registration times that differ only where a case needs them to.
 */
namespace Morvane.Server.Tests;

/// <summary>How a booking batch hands out the places of its arenas: fullest first, the avoided arena skipped.</summary>
public sealed class PlaceAssignerTests
{
    private static readonly DateTimeOffset Early = new(2027, 1, 4, 1, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Each row holds a reason, the arenas, the arena each join avoids (null for none), and the
    /// arena each join should get, with "-" for none. Fullest means most places taken, not fewest
    /// free: in the first row b (30 taken, 1 free) takes one join, a (10 taken) takes two, and the
    /// empty c gets the fourth.
    /// </summary>
    public static TheoryData<string, ArenaRoom[], string?[], string[]> Cases => new()
    {
        {
            "the fullest takes joins until it is full, then the next fullest",
            [Room("a", taken: 10, free: 2), Room("b", taken: 30, free: 1), Room("c", taken: 0, free: 50)],
            [null, null, null, null],
            ["b", "a", "a", "c"]
        },
        {
            "equal arenas: the earlier registered, then the smaller id",
            [Room("z", taken: 5, free: 5, registeredLater: true), Room("y", taken: 5, free: 5), Room("x", taken: 5, free: 5, registeredLater: true)],
            [null, null, null],
            ["y", "y", "y"]
        },
        {
            "a join that avoids the fullest goes to the next; the others still fill the fullest",
            [Room("a", taken: 40, free: 10), Room("b", taken: 20, free: 30)],
            ["a", null, "a"],
            ["b", "a", "b"]
        },
        {
            "a join the avoided arena alone could take gets none; no room at all, none",
            [Room("a", taken: 49, free: 1)],
            ["a", null, null],
            ["-", "a", "-"]
        },
        {
            "an arena read full under its lock takes nobody",
            [Room("a", taken: 50, free: 0), Room("b", taken: 3, free: 1)],
            [null, null],
            ["b", "-"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Places_go_to_the_fullest_arena_with_room(string why, ArenaRoom[] rooms, string?[] avoid, string[] expected)
    {
        // The result has one entry per join, in the order of avoid: an index into rooms, or a
        // negative number when the join gets no place.
        var places = PlaceAssigner.Assign(rooms, avoid);
        Assert.True(expected.SequenceEqual(places.Select(p => p < 0 ? "-" : rooms[p].id)), why + ": " + string.Join(",", places.Select(p => p < 0 ? "-" : rooms[p].id)));
    }

    private static ArenaRoom Room(string id, int taken, int free, bool registeredLater = false) =>
        new(id, "127.0.0.1:9050", taken, free, registeredLater ? Early.AddMinutes(1) : Early);
}

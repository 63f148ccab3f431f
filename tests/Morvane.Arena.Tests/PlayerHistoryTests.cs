/*
 * Checks that a snapshot history handed on from a departed player carries nothing over to the next
 * one. The first player fills it tick by tick and leaves, a second joins and gets the same object,
 * and that player's first snapshot is written and decoded to show it was built on no baseline.
 */
namespace Morvane.Arena.Tests;

public class PlayerHistoryTests
{
    [Fact]
    public void A_join_after_a_leave_reuses_the_departed_players_snapshot_history_emptied_so_its_first_snapshot_is_whole()
    {
        using var arena = new ArenaMatch(new ArenaSettings { ticketKey = new byte[32], arenaId = "reuse", seed = 9 });
        var first = arena.Join(null!, LiveArena.TicketFor("device-first", arena: "reuse"))!;
        var sentTicks = new List<uint>();
        for (var t = 0; t < 6; t++)
        {
            arena.Step();
            arena.FillSnapshot(first, first.sent.Next());
            sentTicks.Add(arena.tick);
        }
        var history = first.sent;
        // Shows that lookups succeed before the leave; without this, the null checks further down
        // would also pass on a history that never held anything.
        Assert.NotNull(history.FindByLowBits((ushort)sentTicks[^1]));

        arena.Leave(first);
        // The leave is followed by a tick before the next join, and the departed player must be
        // off the list by then.
        arena.Step();
        Assert.DoesNotContain(first, arena.Players);
        var second = arena.Join(null!, LiveArena.TicketFor("device-second", arena: "reuse"))!;

        Assert.Same(history, second.sent);
        // None of the first player's frames may serve as the newcomer's baseline.
        Assert.All(sentTicks, tick => Assert.Null(second.sent.FindByLowBits((ushort)tick)));
        var writer = new WireWriter(ArenaProtocol.MaxPayload * 4);
        SnapshotWriter.WriteWithin(arena, second, writer, second.sent.Next(), second.sent.FindByLowBits(second.ackTick), 1400);
        var r = new WireReader(writer.Written);
        Assert.Equal((byte)ArenaMessage.Snapshot, r.Byte());
        var decoded = new SnapshotFrame();
        // The decoder starts from an empty history of its own, so it has no earlier frame to lean
        // on.
        Assert.Equal(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, new SnapshotHistory(4), decoded));
        Assert.Equal(0u, decoded.baselineTick);
    }
}

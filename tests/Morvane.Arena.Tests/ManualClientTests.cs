namespace Morvane.Arena.Tests;

public class ManualClientTests
{
    [Fact]
    public void Clients_without_network_threads_join_play_acknowledge_and_get_their_summaries_when_polled_from_one_thread()
    {
        using var arena = new LiveArena();
        var clients = Enumerable.Range(0, 5).Select(_ => new ArenaClient(manual: true)).ToList();
        try
        {
            for (var i = 0; i < clients.Count; i++)
                clients[i].Connect(arena.EndPoint, arena.Ticket($"manual-{i}", $"Manual {i}"));
            // Deltas mean the arena read the acknowledgements the inputs carry: both ways work.
            Assert.True(LiveArena.Pump(clients, () => clients.All(c => c.deltaSnapshots >= 10), LiveArena.Patience,
                () => clients.ForEach(c => c.SendInput(new Vector2(1, 0), false))),
                $"states {string.Join(", ", clients.Select(c => $"{c.state}/{c.deltaSnapshots}"))}");
            Assert.Equal(5, arena.Look(s => s.arena.Players.Count(p => p.phase == PlayerPhase.Playing)));
            Assert.All(clients, c => Assert.Equal(0, c.snapshotsDropped));
            // The once-a-second summary reaches each of them too, on a tick of its own: the minimap shows the snakes (nearly all 50 are alive at any time).
            Assert.True(LiveArena.Pump(clients, () => clients.All(c => c.summary.dotCount >= 40), LiveArena.Patience),
                $"summaries: {string.Join(", ", clients.Select(c => c.summary.dotCount))}");
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }
}

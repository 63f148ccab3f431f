using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using Morvane.Arena;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Server.Tests;

/// <summary>
/// A real arena keeps itself in the directory of the real server, and a player joins it through
/// the matchmaker over real UDP with the ticket the matchmaker signed.
/// </summary>
public sealed class FleetPlayTests
{
    [PostgresFact]
    public async Task A_player_joins_a_registered_arena_through_the_matchmaker_and_the_arena_leaves_the_directory_when_it_stops()
    {
        Debug.ConsoleEnabled = false;
        using var server = new ServerFixture(MatchmakerTests.Settings());
        // The arena checks tickets against the wall clock, so the server's clock is set to it.
        server.clock.now = DateTimeOffset.UtcNow;
        var settings = new ArenaSettings
        {
            ticketKey = MatchmakerTests.Key, port = 0, seed = 11, arenaId = "fleet-arena-1",
            server = new Uri("http://localhost/"), credential = MatchmakerTests.Credential, capacity = 1, reportSeconds = 1,
        };
        using var runner = new ArenaRunner(settings);
        runner.Start();
        var directory = new ArenaDirectoryClient(settings with { publicAddress = settings.AddressFor(runner.server.port) },
            () => runner.OnTickThread(s => s.PlayingDevices().ToArray()), server.factory.Server.CreateHandler());
        directory.Start();
        try
        {
            Assert.True(await Eventually(() => directory.registrations == 1), "the arena never registered");
            var joined = await MatchmakerTests.Join(server, "udp-player");
            Assert.Equal("fleet-arena-1", joined.arena);
            Assert.Equal($"127.0.0.1:{runner.server.port}", joined.address);

            using var client = new ArenaClient();
            client.Connect(IPEndPoint.Parse(joined.address), Base64Url.DecodeFromChars(joined.ticket));
            Assert.True(Pump(client, () => client.state == ArenaClientState.Playing && client.latest != null), $"not welcomed: {client.state} {client.refusal}");

            // Its report shows the player; the arena is then full (capacity 1) for the matchmaker.
            Assert.True(await Eventually(() => server.ScalarAsync<int>("SELECT players FROM arenas WHERE id = 'fleet-arena-1'").Result == 1), "the report never showed the player");
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await MatchmakerTests.JoinRaw(server, await server.RegisterAsync("second-player"))).status);

            // The same ticket a second time is refused by the arena.
            using var replay = new ArenaClient();
            replay.Connect(IPEndPoint.Parse(joined.address), Base64Url.DecodeFromChars(joined.ticket));
            Assert.True(Pump(replay, () => replay.state == ArenaClientState.Refused), $"a used ticket was not refused: {replay.state}");
        }
        finally
        {
            await directory.DisposeAsync();
        }
        Assert.Equal(0L, await server.CountAsync("arenas"));
    }

    private static bool Pump(ArenaClient client, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            client.Poll();
            if (done())
                return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private static async Task<bool> Eventually(Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
            await Task.Delay(50);
        return done();
    }
}

/*
 * Drives one player from matchmaking to play, with server, arena and clients all in the test
 * process. The arena runner starts first, then the directory client registers it with the server,
 * and only then do players ask for a place. A second, made-up arena called ghost exists only as a
 * directory row, to show how the matchmaker chooses and avoids. The assertions build on each
 * other: the first player fills the arena, which the later refusals depend on.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Morvane.Arena;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Server.Tests;

/// <summary>
/// The whole path through real sockets: the server in Kestrel on loopback, a real arena keeping
/// itself in its directory over HTTP, the game's own server client asking the matchmaker, and
/// the game's arena client joining over UDP with the ticket the matchmaker signed.
/// </summary>
[Collection(Client.GameClientCollection.Name)]
public sealed class FleetPlayTests
{
    [PostgresFact]
    public async Task A_player_joins_a_registered_arena_through_the_matchmaker_and_the_arena_leaves_the_directory_when_it_stops()
    {
        Debug.ConsoleEnabled = false;
        var database = TestPostgres.CreateDatabase();
        var (server, serverAddress) = await MatchmakerInKestrel.StartAsync(database);
        // Capacity 1 lets a single player fill the arena, and a report every second keeps the wait
        // for the directory short.
        var settings = new ArenaSettings
        {
            ticketKey = MatchmakerTests.Key, port = 0, seed = 11, arenaId = "fleet-arena-1",
            server = serverAddress, credential = MatchmakerTests.Credential, capacity = 1, reportSeconds = 1,
        };
        var runner = new ArenaRunner(settings);
        // Port 0 lets the system pick a free port, so the runner must be started before its real
        // port can go into the public address below.
        runner.Start();
        // The list of playing devices is read through the runner's tick thread, which is also why
        // the runner has to outlive this client.
        var directory = new ArenaDirectoryClient(settings with { publicAddress = settings.AddressFor(runner.server.port) },
            () => runner.OnTickThread(s => s.PlayingDevices().ToArray()));
        directory.Start();
        using var game = new ServerClient(serverAddress, new ServerIdentity("fleet-player-1", null));
        using var arenas = new HttpClient { BaseAddress = serverAddress };
        arenas.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", MatchmakerTests.Credential);
        try
        {
            Assert.True(await Eventually(() => directory.registrations == 1), "the arena never registered");
            // An arena that died still shows, and fuller: a player that could not reach it asks to avoid it.
            using (var ghost = await arenas.PutAsJsonAsync("v1/arena/directory/ghost", new { address = "127.0.0.1:9", capacity = 50, version = settings.version }))
                Assert.Equal(HttpStatusCode.NoContent, ghost.StatusCode);
            // Two players in ghost against none in the real arena make ghost the fuller one, so
            // the next join is sent there.
            using (var full = await arenas.PostAsJsonAsync("v1/arena/directory/ghost/report", new { playing = new[] { "a", "b" } }))
                Assert.Equal(HttpStatusCode.NoContent, full.StatusCode);
            // The day as a number, so 5 March 2025 gives 20250305; the invariant culture keeps the
            // machine's regional calendar out of it.
            var today = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("ghost", (await game.JoinArenaAsync("Ada", 4, 6, today, [1, 0, 0, 2])).arenaId);
            // The same request with ghost excluded leaves only the real arena, whose listed
            // address must carry the port the runner was given.
            var place = await game.JoinArenaAsync("Ada", 4, 6, today, [1, 0, 0, 2], avoid: "ghost");
            Assert.Equal(("fleet-arena-1", $"127.0.0.1:{runner.server.port}"), (place.arenaId, place.address));

            using var client = new ArenaClient();
            client.Connect(IPEndPoint.Parse(place.address), place.ticket);
            // Waiting for latest as well as Playing means a first snapshot has arrived, not just
            // the welcome.
            Assert.True(Pump(client, () => client.state == ArenaClientState.Playing && client.latest != null), $"not welcomed: {client.state} {client.refusal}");
            Assert.Equal("Ada", client.Roster[client.ownId].name);

            // The report shows the player, so the arena (capacity 1) is full for the matchmaker.
            Assert.True(await Eventually(() => Scalar(database, "SELECT count(*) FROM arenas WHERE id = 'fleet-arena-1' AND 'fleet-player-1' = ANY (playing)").Result == 1),
                "the report never showed the player");
            using var other = new ServerClient(serverAddress, new ServerIdentity("fleet-player-2", null));
            // With ghost avoided and the other arena full, no place is left, so the matchmaker
            // answers 503 with a time to retry.
            var refused = await Assert.ThrowsAsync<ServerCallException>(() => other.JoinArenaAsync("Bo", 1, 1, today, [0, 0, 0, 0], avoid: "ghost"));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerCall.JoinArena), (refused.StatusCode, refused.call));
            Assert.NotNull(refused.retryAfter);

            // The same ticket a second time is refused by the arena.
            using var replay = new ArenaClient();
            replay.Connect(IPEndPoint.Parse(place.address), place.ticket);
            Assert.True(Pump(replay, () => replay.state == ArenaClientState.Refused), $"a used ticket was not refused: {replay.state}");
        }
        finally
        {
            // Disposing the directory client takes the arena out of the directory, so it comes
            // before the count below and while the server still runs.
            await directory.DisposeAsync();
            runner.Dispose();
        }
        Assert.Equal(0L, await Scalar(database, "SELECT count(*) FROM arenas WHERE id = 'fleet-arena-1'"));
        // The server is stopped before its database is dropped, so that it no longer uses it.
        await server.StopAsync();
        await server.DisposeAsync();
        TestPostgres.DropDatabase(database);
    }

    /// <summary>
    /// Opens its own connection for each query and reads a missing or null result as 0.
    /// </summary>
    private static async Task<long> Scalar(string database, string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L);
    }

    /// <summary>
    /// The client only advances when polled, so this polls it about every 10 ms, for up to 30
    /// seconds, until the condition holds.
    /// </summary>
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

    /// <summary>
    /// Checks up to 600 times, 50 ms apart, so about 30 seconds, then once more for a change during
    /// the last delay.
    /// </summary>
    private static async Task<bool> Eventually(Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
            await Task.Delay(50);
        return done();
    }
}

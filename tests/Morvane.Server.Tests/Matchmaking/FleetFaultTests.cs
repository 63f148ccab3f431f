using System.Diagnostics;
using System.Net;
using Morvane.Tests;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Server.Tests;

/// <summary>
/// Faults of a fleet with players in it, through real sockets: the server in Kestrel, arenas in
/// processes of their own registered in its directory, the game's own clients joining through
/// the matchmaker. An arena killed with kill -9; PostgreSQL restarted under play; one of two
/// server instances behind a round robin stopped under play.
/// </summary>
[Collection(Client.GameClientCollection.Name)]
public sealed class FleetFaultTests
{
    private const int Players = 6;

    // Arenas report every 3 s: an arena silent for 8 s is dead, a live one is never that late.
    private static readonly Dictionary<string, string> ShortDrop = new() { ["Arenas:DropAfterSeconds"] = "8" };

    [PostgresFact]
    public async Task An_arena_killed_under_its_players_loses_them_within_their_timeout_is_dropped_and_they_join_another_at_once()
    {
        Debug.ConsoleEnabled = false;
        var database = TestPostgres.CreateDatabase();
        var (server, address) = await MatchmakerInKestrel.StartAsync(database, ShortDrop);
        using var first = new ArenaProcess("fault-arena-1", MatchmakerTests.Key, address, MatchmakerTests.Credential);
        using var second = new ArenaProcess("fault-arena-2", MatchmakerTests.Key, address, MatchmakerTests.Credential);
        var players = Enumerable.Range(0, Players).Select(i => new Player(address, $"fault-player-{i}")).ToArray();
        try
        {
            foreach (var player in players)
                await player.JoinAsync(avoid: null);
            // Fullest first: every player is in the arena the first one was given.
            var doomedId = Assert.Single(players.Select(p => p.arenaId).Distinct());
            var (doomed, survivor) = doomedId == first.arenaId ? (first, second) : (second, first);
            Assert.True(Pump(players, () => players.All(p => p.client!.state == ArenaClientState.Playing && p.client.latest != null)),
                "not every player was welcomed: " + string.Join(", ", players.Select(p => p.client!.state)));

            doomed.Kill();
            var killed = Stopwatch.StartNew();
            Assert.True(Pump(players, () => players.All(p => p.client!.state == ArenaClientState.Disconnected)),
                "the killed arena's players were not told: " + string.Join(", ", players.Select(p => p.client!.state)));
            var told = killed.Elapsed;
            Assert.All(players, p => Assert.Equal(LiteNetLib.DisconnectReason.Timeout, p.client!.disconnectReason));
            // Told by their own connection's timeout (a few seconds), not by anything slower.
            Assert.True(told < TimeSpan.FromMilliseconds(ArenaProtocol.TimeoutMilliseconds) + TimeSpan.FromSeconds(10), $"told after {told}");

            // The dead arena is still listed for now; the game asks to avoid the one it lost and
            // is sent to the other at once.
            foreach (var player in players)
                await player.JoinAsync(avoid: doomedId);
            Assert.All(players, p => Assert.Equal(survivor.arenaId, p.arenaId));
            Assert.True(Pump(players, () => players.All(p => p.client!.state == ArenaClientState.Playing && p.client.latest != null)),
                "the players did not get into the other arena: " + string.Join(", ", players.Select(p => p.client!.state)));

            // Its reports missed, the directory drops it at the other arena's next report.
            Assert.True(await Eventually(() => Scalar(database, $"SELECT count(*) FROM arenas WHERE id = '{doomedId}'") == 0, players),
                "the killed arena stayed in the directory");
            Assert.Equal(1L, Scalar(database, $"SELECT count(*) FROM arenas WHERE id = '{survivor.arenaId}'"));
        }
        finally
        {
            foreach (var player in players)
                player.Dispose();
            await server.StopAsync();
            await server.DisposeAsync();
            TestPostgres.DropDatabase(database);
        }
    }

    [DatabaseFaultFact]
    public async Task A_database_restart_under_play_answers_joins_503_with_retry_after_the_arena_plays_on_and_joins_resume()
    {
        Debug.ConsoleEnabled = false;
        using var cluster = new ThrowAwayCluster();
        var database = cluster.CreateDatabase();
        var (server, address) = await MatchmakerInKestrel.StartAsync(database);
        using var arena = new ArenaProcess("restart-arena", MatchmakerTests.Key, address, MatchmakerTests.Credential);
        using var playing = new Player(address, "restart-player-1");
        using var waiting = new Player(address, "restart-player-2");
        try
        {
            await playing.JoinAsync(avoid: null);
            await waiting.RegisterAsync();
            Assert.True(Pump([playing], () => playing.client!.state == ArenaClientState.Playing && playing.client.latest != null), "not welcomed");

            cluster.Stop();
            var refused = await Assert.ThrowsAsync<ServerCallException>(() => waiting.JoinAsync(avoid: null));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.NotNull(refused.retryAfter);
            // The arena plays on without its database: the player's snapshots keep coming.
            var before = playing.client!.snapshotsReceived;
            Assert.True(Pump([playing], () => playing.client.snapshotsReceived >= before + 50), "the arena stopped playing while the database was down");
            Assert.Equal(ArenaClientState.Playing, playing.client.state);

            cluster.Start();
            // Joins resume once the database is back, as a client waiting its Retry-After finds.
            var joined = false;
            for (var attempt = 0; attempt < 60 && !joined; attempt++)
            {
                try
                {
                    await waiting.JoinAsync(avoid: null);
                    joined = true;
                }
                catch (ServerCallException e) when (e.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    Pump([playing], () => false, TimeSpan.FromMilliseconds(500));
                }
            }
            Assert.True(joined, "joins did not resume after the restart");
            Assert.Equal(arena.arenaId, waiting.arenaId);
            Assert.True(Pump([playing, waiting], () => waiting.client!.state == ArenaClientState.Playing && playing.client.state == ArenaClientState.Playing),
                $"after the restart: {playing.client.state}, {waiting.client!.state}");
        }
        finally
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task A_server_instance_stopped_under_play_leaves_the_other_answering_the_arena_and_its_players()
    {
        Debug.ConsoleEnabled = false;
        var database = TestPostgres.CreateDatabase();
        var (doomed, doomedAddress) = await MatchmakerInKestrel.StartAsync(database);
        var (other, otherAddress) = await MatchmakerInKestrel.StartAsync(database);
        // Both instances behind one address, as behind a load balancer.
        var proxy = new Morvane.LoadTest.RoundRobinProxy(0, [EndPointOf(doomedAddress), EndPointOf(otherAddress)]);
        var front = new Uri($"http://{proxy.EndPoint}/");
        using var arena = new ArenaProcess("instances-arena", MatchmakerTests.Key, front, MatchmakerTests.Credential);
        using var first = new Player(front, "instances-player-1");
        using var second = new Player(front, "instances-player-2");
        try
        {
            await first.JoinAsync(avoid: null);
            Assert.True(Pump([first], () => first.client!.state == ArenaClientState.Playing && first.client.latest != null), "not welcomed");

            await doomed.StopAsync();
            await doomed.DisposeAsync();
            var stoppedAt = DateTimeOffset.UtcNow;
            // The arena's reports go on through the other instance, so the directory keeps it.
            Assert.True(await Eventually(() => ReportedSince(database, arena.arenaId, stoppedAt), [first]), "the arena's reports stopped with the instance");
            await second.JoinAsync(avoid: null);
            Assert.Equal(arena.arenaId, second.arenaId);
            Assert.True(Pump([first, second], () => second.client!.state == ArenaClientState.Playing && first.client!.state == ArenaClientState.Playing),
                $"after the instance stopped: {first.client!.state}, {second.client!.state}");
            Assert.True(proxy.connections[1] > 0);
        }
        finally
        {
            await proxy.DisposeAsync();
            await other.StopAsync();
            await other.DisposeAsync();
            TestPostgres.DropDatabase(database);
        }
    }

    private static System.Net.IPEndPoint EndPointOf(Uri address) => new(IPAddress.Loopback, address.Port);

    private static bool ReportedSince(string database, string arenaId, DateTimeOffset since)
    {
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand("SELECT count(*) FROM arenas WHERE id = @id AND reported_at > @since", connection);
        command.Parameters.AddWithValue("id", arenaId);
        command.Parameters.AddWithValue("since", since);
        return Convert.ToInt64(command.ExecuteScalar()) == 1;
    }

    private static long Scalar(string database, string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
    }

    // Serves every player's connection (input as the game sends it) until done, or the patience is over.
    private static bool Pump(IReadOnlyList<Player> players, Func<bool> done, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (patience ?? TimeSpan.FromSeconds(40)))
        {
            foreach (var player in players)
                player.Serve();
            if (done())
                return true;
            Thread.Sleep(10);
        }
        return done();
    }

    private static async Task<bool> Eventually(Func<bool> done, IReadOnlyList<Player> players)
    {
        for (var i = 0; i < 120 && !done(); i++)
        {
            Pump(players, () => false, TimeSpan.FromMilliseconds(250));
            await Task.Delay(10);
        }
        return done();
    }
}

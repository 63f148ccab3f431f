using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Morvane.Arena;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Server.Tests;

/// <summary>
/// The arena's game-server lifecycle against a stand-in for the Agones sidecar on loopback (its
/// REST paths): listed at the address the sidecar gives, Ready only once it is in the directory,
/// health pings, Allocated with its first player, and once empty again out of the directory and
/// closed to a ticket booked just before, then Shutdown.
/// </summary>
[Collection(Client.GameClientCollection.Name)]
public sealed class AgonesLifecycleTests
{
    [PostgresFact]
    public async Task The_arena_is_ready_once_listed_allocated_by_its_first_player_and_shut_down_after_its_last()
    {
        Debug.ConsoleEnabled = false;
        var calls = new ConcurrentQueue<string>();
        using var server = new ServerFixture(MatchmakerTests.Settings());
        long? listedAtShutdown = null;
        var arenaPort = 0;
        var sidecarHost = WebApplication.CreateBuilder();
        sidecarHost.WebHost.UseUrls("http://127.0.0.1:0");
        sidecarHost.Logging.ClearProviders();
        await using var fakeSidecar = sidecarHost.Build();
        fakeSidecar.MapPost("/{what}", async (string what) =>
        {
            if (what == "shutdown")
                listedAtShutdown ??= await server.ScalarAsync<long>("SELECT count(*) FROM arenas");
            calls.Enqueue(what);
            return Results.Json(new { });
        });
        // The game server as the sidecar's gateway writes it: the node's address and the host port.
        fakeSidecar.MapGet("/gameserver", () => Results.Json(new
        {
            object_meta = new { name = "agones-arena" },
            status = new { state = "Scheduled", address = "127.0.0.1", ports = new object[] { new { name = "metrics", port = 9 }, new { name = "arena", port = arenaPort } } },
        }));
        await fakeSidecar.StartAsync();

        server.clock.now = DateTimeOffset.UtcNow;
        var settings = new ArenaSettings
        {
            ticketKey = MatchmakerTests.Key, port = 0, seed = 12, arenaId = "agones-arena",
            server = new Uri("http://localhost/"), credential = MatchmakerTests.Credential, reportSeconds = 1,
        };
        using var runner = new ArenaRunner(settings);
        runner.Start();
        arenaPort = runner.server.port;
        var sidecar = new AgonesSidecar(new Uri(fakeSidecar.Urls.First()).Port, TimeSpan.FromSeconds(1));
        // No address set: under Agones the arena lists the one the sidecar gives.
        var directory = new ArenaDirectoryClient(settings, () => runner.OnTickThread(s => s.PlayingDevices().ToArray()),
            server.factory.Server.CreateHandler(), sidecar, () => runner.OnTickThread(s => s.closing = true));
        directory.Start();
        try
        {
            Assert.True(await Eventually(() => calls.Count(c => c == "health") >= 2), "no health pings");
            Assert.Equal("ready", calls.First());
            Assert.True(directory.registrations >= 1);
            Assert.DoesNotContain("allocate", calls);
            Assert.Equal($"127.0.0.1:{arenaPort}", await server.ScalarAsync<string>("SELECT address FROM arenas WHERE id = 'agones-arena'"));

            var joined = await MatchmakerTests.Join(server, "agones-player");
            Assert.Equal($"127.0.0.1:{arenaPort}", joined.address);
            using (var client = new ArenaClient())
            {
                client.Connect(IPEndPoint.Parse(joined.address), Base64Url.DecodeFromChars(joined.ticket));
                Assert.True(Pump(client, () => client.state == ArenaClientState.Playing), $"not welcomed: {client.state} {client.refusal}");
                Assert.True(await Eventually(() => calls.Contains("allocate"), client), "a player plays but the arena was not allocated");
                Assert.DoesNotContain("shutdown", calls);
                client.Disconnect();
                Pump(client, () => client.state == ArenaClientState.Disconnected);
            }
            // Booked while the arena is still listed, used once it has left to shut down.
            var late = await MatchmakerTests.Join(server, "late-player");
            Assert.True(await Eventually(() => calls.Contains("shutdown")), "the empty arena never asked to shut down");
            Assert.Equal(0L, listedAtShutdown);
            using (var latecomer = new ArenaClient())
            {
                latecomer.Connect(IPEndPoint.Parse(late.address), Base64Url.DecodeFromChars(late.ticket));
                Assert.True(Pump(latecomer, () => latecomer.state == ArenaClientState.Refused), $"a closing arena took a player: {latecomer.state}");
                Assert.Equal((JoinTicketCheck.Closing, "The arena is closing; join again for another"), (latecomer.refusalCheck, latecomer.refusal));
            }
            Assert.Equal(1, calls.Count(c => c == "ready"));
            Assert.Equal(1, calls.Count(c => c == "allocate"));
        }
        finally
        {
            await directory.DisposeAsync();
        }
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

    // Waits for a state, keeping a client's connection served meanwhile.
    private static async Task<bool> Eventually(Func<bool> done, ArenaClient? client = null)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            client?.Poll();
            if (client != null)
                client.SendInput(new System.Numerics.Vector2(1, 0), false);
            await Task.Delay(25);
        }
        return done();
    }
}

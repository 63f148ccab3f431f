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
/// REST paths): Ready only once it is in the directory, health pings, Allocated with its first
/// player, Shutdown once empty again, and then out of the directory.
/// </summary>
[Collection(Client.GameClientCollection.Name)]
public sealed class AgonesLifecycleTests
{
    [PostgresFact]
    public async Task The_arena_is_ready_once_listed_allocated_by_its_first_player_and_shut_down_after_its_last()
    {
        Debug.ConsoleEnabled = false;
        var calls = new ConcurrentQueue<string>();
        var sidecarHost = WebApplication.CreateBuilder();
        sidecarHost.WebHost.UseUrls("http://127.0.0.1:0");
        sidecarHost.Logging.ClearProviders();
        await using var fakeSidecar = sidecarHost.Build();
        fakeSidecar.MapPost("/{what}", (string what) =>
        {
            calls.Enqueue(what);
            return Results.Json(new { });
        });
        await fakeSidecar.StartAsync();

        using var server = new ServerFixture(MatchmakerTests.Settings());
        server.clock.now = DateTimeOffset.UtcNow;
        var settings = new ArenaSettings
        {
            ticketKey = MatchmakerTests.Key, port = 0, seed = 12, arenaId = "agones-arena",
            server = new Uri("http://localhost/"), credential = MatchmakerTests.Credential, reportSeconds = 1,
        };
        using var runner = new ArenaRunner(settings);
        runner.Start();
        var sidecar = new AgonesSidecar(new Uri(fakeSidecar.Urls.First()).Port, TimeSpan.FromSeconds(1));
        var directory = new ArenaDirectoryClient(settings with { publicAddress = settings.AddressFor(runner.server.port) },
            () => runner.OnTickThread(s => s.PlayingDevices().ToArray()), server.factory.Server.CreateHandler(), sidecar);
        directory.Start();
        try
        {
            Assert.True(await Eventually(() => calls.Count(c => c == "health") >= 2), "no health pings");
            Assert.Equal("ready", calls.First());
            Assert.True(directory.registrations >= 1);
            Assert.DoesNotContain("allocate", calls);

            var joined = await MatchmakerTests.Join(server, "agones-player");
            using (var client = new ArenaClient())
            {
                client.Connect(IPEndPoint.Parse(joined.address), Base64Url.DecodeFromChars(joined.ticket));
                Assert.True(Pump(client, () => client.state == ArenaClientState.Playing), $"not welcomed: {client.state} {client.refusal}");
                Assert.True(await Eventually(() => calls.Contains("allocate"), client), "a player plays but the arena was not allocated");
                Assert.DoesNotContain("shutdown", calls);
                client.Disconnect();
                Pump(client, () => client.state == ArenaClientState.Disconnected);
            }
            Assert.True(await Eventually(() => calls.Contains("shutdown")), "the empty arena never asked to shut down");
            Assert.True(await Eventually(() => server.ScalarAsync<long>("SELECT count(*) FROM arenas").Result == 0), "the arena stayed in the directory after its shutdown");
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

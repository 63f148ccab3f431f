using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Npgsql;

namespace Morvane.LoadTest;

/// <summary>
/// The matchmaker under a burst: lists <c>arenas</c> arenas of 50 places in the directory (with
/// the arenas' credential, from MORVANE_LOAD_ARENA_CREDENTIAL), registers <c>joins</c> devices,
/// then sends all their joins at once, each on a connection it opens then, and reports the latency of the answers p50/p99, how many
/// got a place and how many "no room", and with a connection string whether any arena was
/// booked past its capacity. The arenas are entries of the directory only: what is measured is
/// the matchmaker (token check, booking, signing), not an arena's UDP handshake.
/// </summary>
public sealed class JoinBurst(Uri server, int joins, int arenas, string credential, string? connectionString)
{
    public const int Capacity = 50;

    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(60),
    };

    // The burst's own client: no connection left from the registrations, so every join opens
    // one of its own at the moment of the burst, as a thousand players' games would.
    private readonly ConcurrentBag<double> connects = [];

    public async Task<int> RunAsync()
    {
        var prefix = "burst-" + Guid.NewGuid().ToString("N")[..8] + "-";
        var day = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // Devices first: the arenas are listed just before the burst, well inside the directory's drop time.
        var tokens = await Task.WhenAll(Enumerable.Range(0, joins).Select(i => Register(prefix + i.ToString(CultureInfo.InvariantCulture))));
        for (var i = 0; i < arenas; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, $"v1/arena/directory/{prefix}arena-{i}")
            {
                Content = JsonContent.Create(new { address = $"127.0.0.1:{20000 + i}", capacity = Capacity, version = 1 }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", credential);
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.NoContent)
            {
                Console.WriteLine($"the directory refused an arena: {(int)response.StatusCode}");
                return 1;
            }
        }
        var latencies = new ConcurrentBag<double>();
        var outcomes = new ConcurrentDictionary<HttpStatusCode, int>();
        using var burstHttp = BurstClient();
        // Awaited, not waited on: a thousand blocked pool threads would delay the answers' own continuations.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var burst = tokens.Select(token => Task.Run(async () =>
        {
            await start.Task;
            var clock = Stopwatch.StartNew();
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/arenas/join")
            {
                Content = JsonContent.Create(new { name = "Burst", skin = 1, level = 1, day }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await burstHttp.SendAsync(request);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            outcomes.AddOrUpdate(response.StatusCode, 1, (_, n) => n + 1);
        })).ToArray();
        var wall = Stopwatch.StartNew();
        start.SetResult();
        await Task.WhenAll(burst);
        wall.Stop();
        var sorted = latencies.OrderBy(ms => ms).ToArray();
        var connected = connects.OrderBy(ms => ms).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{joins} joins at once over {arenas} arenas of {Capacity}: {wall.Elapsed.TotalMilliseconds:0} ms in all; latency p50 {Percentile(sorted, 0.50):0.0} ms, p99 {Percentile(sorted, 0.99):0.0} ms, max {sorted[^1]:0.0} ms"));
        if (connected.Length > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{connected.Length} connections opened, each within its join's time: p50 {Percentile(connected, 0.50):0.0} ms, p99 {Percentile(connected, 0.99):0.0} ms, max {connected[^1]:0.0} ms"));
        Console.WriteLine("answers: " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{(int)o.Key} × {o.Value}")));
        var overbooked = connectionString == null ? 0 : await Overbooked(prefix);
        if (connectionString != null)
            Console.WriteLine($"arenas booked past capacity: {overbooked}");
        return overbooked == 0 && outcomes.Keys.All(s => s is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable) ? 0 : 1;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private HttpClient BurstClient() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = joins,
        ConnectCallback = async (context, cancel) =>
        {
            var clock = Stopwatch.StartNew();
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            connects.Add(clock.Elapsed.TotalMilliseconds);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(60),
    };

    private async Task<string> Register(string device)
    {
        using var response = await http.PostAsJsonAsync("v1/devices", new { deviceId = device });
        if (response.StatusCode != HttpStatusCode.Created)
            throw new InvalidOperationException($"registration of {device} answered {(int)response.StatusCode}");
        var body = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        return body!["token"];
    }

    private async Task<int> Overbooked(string prefix)
    {
        await using var dataSource = NpgsqlDataSource.Create(connectionString!);
        await using var command = dataSource.CreateCommand("""
            SELECT count(*) FROM (SELECT a.id FROM arenas a JOIN arena_bookings b ON b.arena_id = a.id
            WHERE a.id LIKE @prefix GROUP BY a.id, a.capacity HAVING count(*) > a.capacity) AS over
            """);
        command.Parameters.AddWithValue("prefix", prefix + "%");
        return (int)(long)(await command.ExecuteScalarAsync())!;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Npgsql;

namespace Morvane.LoadTest;

/// <summary>
/// Registers the devices, then uploads: each device uploads a rising score for today, one
/// upload after the other, retrying with back-off when the server is unreachable (as the game
/// does). Reports uploads per second, latency of the acknowledged uploads, failed attempts, and
/// with --verify whether every acknowledged score is in the database.
/// </summary>
public sealed class LoadRun(LoadOptions options)
{
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = options.concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
    {
        BaseAddress = options.server,
        Timeout = TimeSpan.FromSeconds(30),
    };
    private readonly ConcurrentBag<double> latencies = new();
    private readonly ConcurrentDictionary<string, int> acknowledged = new();
    private int failedAttempts;
    private int refused;

    public async Task<int> RunAsync()
    {
        var day = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var prefix = "load-" + Guid.NewGuid().ToString("N")[..8] + "-";
        Console.WriteLine($"{options.devices} devices × {options.uploadsPerDevice} uploads, {options.concurrency} at a time, against {options.server}");
        var tokens = await RegisterAll(prefix);
        using var restart = options.restartCommand == null ? null : StartRestartLater();
        var clock = Stopwatch.StartNew();
        await ForEach(tokens, pair => UploadSeries(pair.Key, pair.Value, day));
        clock.Stop();
        if (restart != null)
            await restart;
        Report(clock.Elapsed);
        var healthy = await Healthy();
        Console.WriteLine($"health after the run: {(healthy ? "Healthy" : "not healthy")}");
        var missing = options.connectionString == null ? 0 : await Verify(day);
        return refused == 0 && missing == 0 && healthy ? 0 : 1;
    }

    private async Task<Dictionary<string, string>> RegisterAll(string prefix)
    {
        var tokens = new ConcurrentDictionary<string, string>();
        await ForEach(Enumerable.Range(0, options.devices).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture)), async id =>
        {
            using var response = await http.PostAsJsonAsync("v1/devices", new { deviceId = id });
            response.EnsureSuccessStatusCode();
            var body = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
            tokens[id] = body!["token"];
        });
        return new Dictionary<string, string>(tokens);
    }

    private async Task UploadSeries(string device, string token, int day)
    {
        for (var i = 1; i <= options.uploadsPerDevice; i++)
        {
            var packed = (1000 + i) * 100 + 7;
            var json = string.Create(CultureInfo.InvariantCulture, $$"""{"n":"Load {{i}}","s":{{packed}},"t":{{day}}}""");
            for (var attempt = 0; ; attempt++)
            {
                var started = Stopwatch.GetTimestamp();
                var status = await Put(device, token, day, json);
                if (status == HttpStatusCode.NoContent)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    acknowledged[device] = packed;
                    break;
                }
                if (status is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
                {
                    Interlocked.Increment(ref refused);
                    break;
                }
                Interlocked.Increment(ref failedAttempts);
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(5000, 100 * Math.Pow(2, attempt))));
            }
        }
    }

    private async Task<HttpStatusCode?> Put(string device, string token, int day, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, $"v1/L/{device}/S/{day}") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    private Task StartRestartLater() => Task.Run(async () =>
    {
        await Task.Delay(TimeSpan.FromSeconds(options.restartAfterSeconds));
        Console.WriteLine($"restarting PostgreSQL: {options.restartCommand}");
        using var process = Process.Start(new ProcessStartInfo("bash", ["-c", options.restartCommand!]) { UseShellExecute = false })!;
        await process.WaitForExitAsync();
        Console.WriteLine($"PostgreSQL restart command finished ({process.ExitCode})");
    });

    private void Report(TimeSpan elapsed)
    {
        var sorted = latencies.OrderBy(x => x).ToArray();
        double Percentile(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"acknowledged uploads: {sorted.Length} in {elapsed.TotalSeconds:0.00} s = {sorted.Length / elapsed.TotalSeconds:0} uploads/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"latency p50 {Percentile(0.50):0.0} ms, p99 {Percentile(0.99):0.0} ms, max {(sorted.Length == 0 ? 0 : sorted[^1]):0.0} ms"));
        Console.WriteLine($"failed attempts (retried): {failedAttempts}; refused uploads: {refused}");
    }

    private async Task<bool> Healthy()
    {
        for (var i = 0; i < 30; i++)
        {
            try
            {
                using var response = await http.GetAsync("health");
                if (response.IsSuccessStatusCode)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(1000);
        }
        return false;
    }

    // Every acknowledged score, or a later one of the same device, must be in the database.
    private async Task<int> Verify(int day)
    {
        await using var dataSource = NpgsqlDataSource.Create(options.connectionString!);
        await using var command = dataSource.CreateCommand("SELECT device_id, packed FROM scores WHERE device_id = ANY(@ids) AND day = @day");
        command.Parameters.AddWithValue("ids", acknowledged.Keys.ToArray());
        command.Parameters.AddWithValue("day", day);
        var stored = new Dictionary<string, int>();
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                stored[reader.GetString(0)] = reader.GetInt32(1);
        var missing = acknowledged.Count(pair => !stored.TryGetValue(pair.Key, out var packed) || packed < pair.Value);
        Console.WriteLine($"verified in the database: {acknowledged.Count - missing} of {acknowledged.Count} devices hold their last acknowledged score; missing {missing}");
        return missing;
    }

    private async Task ForEach<T>(IEnumerable<T> items, Func<T, Task> body) =>
        await Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = options.concurrency }, async (item, _) => await body(item));
}

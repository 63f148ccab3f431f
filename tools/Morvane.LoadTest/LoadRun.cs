/*
 * Drives a whole load run from registration to exit code. RunAsync registers the devices, resets
 * the attempt counters, uploads, and only then reports, asks for the server's health and checks
 * the database. Both phases go through ForEach, which bounds the parallel work, and WithRetries,
 * which repeats an attempt according to its outcome and counts it. The concurrent tasks share the
 * latencies, the acknowledged scores and the counters, which are summed up once the uploads have
 * ended. Latencies and scores are not reset, so an instance serves one run.
 */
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
/// upload after the other. Like the game's queue it waits Retry-After on 429 and 503 and backs
/// off when the server cannot be reached; a 500 is tried again too but counted as a server
/// fault, and any fault or refusal fails the run. Reports uploads per second, the latency of
/// the acknowledged attempts, every other attempt by kind, and with --verify whether every
/// acknowledged score is in the database.
/// </summary>
public sealed class LoadRun(LoadOptions options)
{
    /// <summary>
    /// Caps both the client's own back-off and a wait the server asks for.
    /// </summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// As many connections as parallel workers, so that an upload does not queue inside the client
    /// for a connection and have that wait counted as latency.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = options.concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
    {
        BaseAddress = options.server,
        Timeout = TimeSpan.FromSeconds(30),
    };
    /// <summary>
    /// Holds one entry per acknowledged upload, so its count is also the number of acknowledged
    /// uploads.
    /// </summary>
    private readonly ConcurrentBag<double> latencies = new();
    /// <summary>
    /// The last acknowledged packed score of each device. Overwriting is enough because a device
    /// uploads in sequence and its scores rise.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> acknowledged = new();
    /// <summary>
    /// Indexed by the enum's numeric value, which works while the members of AttemptOutcome run
    /// from 0 without gaps.
    /// </summary>
    private readonly int[] attempts = new int[Enum.GetValues<AttemptOutcome>().Length];

    /// <summary>Attempts of the upload phase (after the registrations) that came to <paramref name="outcome"/>.</summary>
    public int AttemptsOf(AttemptOutcome outcome) => attempts[(int)outcome];

    public int AcknowledgedUploads => latencies.Count;

    public async Task<int> RunAsync()
    {
        // Taken once, so a run that passes midnight UTC still uploads to and verifies the same
        // day.
        var day = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // The random part keeps this run's device ids apart from those of other runs on the same
        // database.
        var prefix = "load-" + Guid.NewGuid().ToString("N")[..8] + "-";
        Console.WriteLine($"{options.devices} devices × {options.uploadsPerDevice} uploads, {options.concurrency} at a time, protocol {options.protocol}, against {options.server}");
        var tokens = await RegisterAll(prefix);
        if (tokens.Count < options.devices)
        {
            Console.WriteLine($"registered only {tokens.Count} of {options.devices} devices; no uploads");
            return 1;
        }
        // Registrations were counted in the same array; without this their attempts would show up
        // as upload attempts and their server errors would fail the run.
        Array.Clear(attempts);
        // The delay before the restart begins here. A Task may be disposed only once completed,
        // which the await after the uploads ensures on the normal path.
        using var restart = options.restartCommand == null ? null : StartRestartLater();
        (string name, int pid)[] measured = options.cpuOf.Count == 0 ? [] : [.. options.cpuOf, ("load test", Environment.ProcessId)];
        var cpuBefore = measured.Select(process => ProcessCpu.Of(process.pid)).ToArray();
        var clock = Stopwatch.StartNew();
        await ForEach(tokens, pair => UploadSeries(pair.Key, pair.Value, day));
        clock.Stop();
        // ToArray takes the readings now, before the wait for the restart command, and the index
        // pairs each with its earlier reading.
        var cpuUsed = measured.Select((process, i) => (process.name, used: ProcessCpu.Of(process.pid) - cpuBefore[i])).ToArray();
        if (restart != null)
            await restart;
        Report(clock.Elapsed);
        // A negative difference arises when the pid's total fell, as when the process is gone and
        // reads 0. As an example, 2 s of CPU over 10000 acknowledged uploads in 4 s gives 200 µs
        // each and 0.5 cores.
        foreach (var (name, used) in cpuUsed)
            Console.WriteLine(used < TimeSpan.Zero
                ? $"CPU of {name}: not measured (the process was replaced during the run)"
                : string.Create(CultureInfo.InvariantCulture,
                    $"CPU of {name}: {used.TotalSeconds:0.00} s = {used.TotalMilliseconds * 1000 / Math.Max(1, latencies.Count):0} µs per acknowledged upload ({used.TotalSeconds / clock.Elapsed.TotalSeconds:0.0} cores)"));
        var healthy = await Healthy();
        Console.WriteLine($"health after the run: {(healthy ? "Healthy" : "not healthy")}");
        var missing = options.connectionString == null ? 0 : await Verify(day);
        // Throttled and Unreachable attempts are reported but do not fail the run.
        var faults = attempts[(int)AttemptOutcome.ServerError] + attempts[(int)AttemptOutcome.Refused];
        return faults == 0 && missing == 0 && healthy ? 0 : 1;
    }

    private async Task<Dictionary<string, string>> RegisterAll(string prefix)
    {
        var tokens = new ConcurrentDictionary<string, string>();
        await ForEach(Enumerable.Range(0, options.devices).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture)), async id =>
        {
            var token = await WithRetries(async () =>
            {
                using var response = await Send(() => new HttpRequestMessage(HttpMethod.Post, "v1/devices") { Content = JsonContent.Create(new { deviceId = id }) });
                // A missing answer also lands here, since null differs from Created. A refusal
                // ends the tries with a null token, which leaves the device out and makes RunAsync
                // stop before the uploads.
                if (response?.StatusCode != HttpStatusCode.Created)
                    return (AttemptOutcomes.Of(response?.StatusCode), RetryAfter(response), (string?)null);
                var body = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
                return (AttemptOutcome.Acknowledged, null, body!["token"]);
            });
            if (token != null)
                tokens[id] = token;
        });
        Console.WriteLine($"registered {tokens.Count} devices ({Attempts()})");
        return new Dictionary<string, string>(tokens);
    }

    private async Task UploadSeries(string device, string token, int day)
    {
        for (var i = 1; i <= options.uploadsPerDevice; i++)
        {
            // Rises by 100 with each upload: 100107 for the first, 101007 for the tenth. Verify
            // relies on this order.
            var packed = (1000 + i) * 100 + 7;
            var (path, json) = options.protocol == 1
                ? ($"v1/L/{device}/S/{day}", string.Create(CultureInfo.InvariantCulture, $$"""{"n":"Load {{i}}","s":{{packed}},"t":{{day}}}"""))
                : ($"v2/scores/{day}", string.Create(CultureInfo.InvariantCulture, $$"""{"n":"Load {{i}}","s":{{packed}},"t":{{day}},"d":{{60 + i}}}"""));
            await WithRetries(async () =>
            {
                // Started anew for each attempt, so the latency leaves out earlier tries and the
                // waits between them.
                var started = Stopwatch.GetTimestamp();
                using var response = await Send(() =>
                {
                    var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    return request;
                });
                var outcome = AttemptOutcomes.Of(response?.StatusCode);
                if (outcome == AttemptOutcome.Acknowledged)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    acknowledged[device] = packed;
                }
                return (outcome, RetryAfter(response), (object?)null);
            });
        }
    }

    // Tries until acknowledged or refused; every attempt is counted by its outcome.
    private async Task<T?> WithRetries<T>(Func<Task<(AttemptOutcome outcome, TimeSpan? retryAfter, T? value)>> attempt)
    {
        // There is no limit on the tries: a server that stays unreachable keeps the run going.
        for (var tries = 0; ; tries++)
        {
            var (outcome, retryAfter, value) = await attempt();
            Interlocked.Increment(ref attempts[(int)outcome]);
            if (outcome is AttemptOutcome.Acknowledged or AttemptOutcome.Refused)
                return value;
            // Doubles from 100 ms: 200, 400, up to 3200, then 5000 from the seventh try on, where
            // 6400 would exceed MaxWait.
            var backOff = TimeSpan.FromMilliseconds(Math.Min(MaxWait.TotalMilliseconds, 100 * Math.Pow(2, Math.Min(tries, 10))));
            await Task.Delay(retryAfter is { } after ? Clamp(after) : backOff);
        }
    }

    /// <summary>
    /// Takes a factory because HttpClient will not send the same message twice. Null stands for no
    /// answer, a timeout included; otherwise the caller disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage?> Send(Func<HttpRequestMessage> request)
    {
        using var message = request();
        try
        {
            return await http.SendAsync(message);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    // A wait of the server's choosing, but never none (a Retry-After of 0) and never endless.
    private static TimeSpan Clamp(TimeSpan wait) => wait < TimeSpan.FromMilliseconds(100) ? TimeSpan.FromMilliseconds(100) : wait > MaxWait ? MaxWait : wait;

    /// <summary>
    /// Retry-After comes as seconds or as a date. A date already past gives a negative wait, which
    /// Clamp raises to 100 ms.
    /// </summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage? response) =>
        response?.Headers.RetryAfter?.Delta ?? (response?.Headers.RetryAfter?.Date is { } date ? date - DateTimeOffset.UtcNow : null);

    /// <summary>
    /// The exit code is only printed; it does not change the run's result.
    /// </summary>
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
        // Nearest rank: of 10 samples, p50 takes index 4 and p99 index 9. With no samples it gives
        // NaN instead of indexing an empty array.
        double Percentile(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"acknowledged uploads: {sorted.Length} in {elapsed.TotalSeconds:0.00} s = {sorted.Length / elapsed.TotalSeconds:0} uploads/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"latency p50 {Percentile(0.50):0.0} ms, p99 {Percentile(0.99):0.0} ms, max {(sorted.Length == 0 ? 0 : sorted[^1]):0.0} ms"));
        Console.WriteLine($"upload attempts: {Attempts()}");
    }

    private string Attempts() => string.Join(", ", Enum.GetValues<AttemptOutcome>().Select(kind => $"{kind} {attempts[(int)kind]}"));

    /// <summary>
    /// Makes up to 30 tries a second apart, giving a server time to recover after a database
    /// restart.
    /// </summary>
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
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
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
        // A device without a row counts as missing, as does a lower score. With 100907
        // acknowledged, a stored 101007 passes.
        var missing = acknowledged.Count(pair => !stored.TryGetValue(pair.Key, out var packed) || packed < pair.Value);
        Console.WriteLine($"verified in the database: {acknowledged.Count - missing} of {acknowledged.Count} devices hold their last acknowledged score; missing {missing}");
        return missing;
    }

    /// <summary>
    /// The limit applies to items: during the uploads an item is a device's whole series, so each
    /// worker has at most one request under way.
    /// </summary>
    private async Task ForEach<T>(IEnumerable<T> items, Func<T, Task> body) =>
        await Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = options.concurrency }, async (item, _) => await body(item));
}

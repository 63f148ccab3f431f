using System.Net;
using Npgsql;

namespace Morvane.Server.Tests;

/// <summary>
/// A database that is read-only, frozen or full is an outage: 503 with Retry-After, /health
/// unhealthy within its timeout, one log line rather than a stack trace per request, and the
/// server carries on once the database is back. The frozen and the full one are made on a
/// cluster of the test class's own.
/// </summary>
public sealed class DatabaseFaultTests(DatabaseFaultTests.Cluster cluster) : IClassFixture<DatabaseFaultTests.Cluster>
{
    /// <summary>The class's own cluster, made on first use so skipped tests never start one.</summary>
    public sealed class Cluster : IDisposable
    {
        private readonly Lazy<ThrowAwayCluster> cluster = new(() => new ThrowAwayCluster());

        public ThrowAwayCluster Value => cluster.Value;

        public void Dispose()
        {
            if (cluster.IsValueCreated)
                cluster.Value.Dispose();
        }
    }

    [PostgresFact]
    public async Task A_read_only_database_answers_503_and_health_says_so_until_it_takes_writes_again()
    {
        using var server = new ServerFixture();
        var token = await server.RegisterAsync("ro-device");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("ro-device", token, "Ann", 500, 0, server.today));

        await SetReadOnly(server.connectionString, true);
        await AssertOutage(server, token, "ro-device");

        await SetReadOnly(server.connectionString, false);
        await AssertBack(server, token, "ro-device", 700);
    }

    [DatabaseFaultFact]
    public async Task A_frozen_database_answers_503_within_the_timeouts_and_health_says_so()
    {
        using var server = new ServerFixture(null, cluster.Value.CreateDatabase());
        // Far above the few seconds the timeouts allow, far below the minute a frozen server held requests.
        server.client.Timeout = TimeSpan.FromSeconds(30);
        var token = await server.RegisterAsync("fz-device");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("fz-device", token, "Ann", 500, 0, server.today));

        try
        {
            cluster.Value.Freeze();
            await AssertOutage(server, token, "fz-device");
        }
        finally
        {
            cluster.Value.Thaw();
        }
        await AssertBack(server, token, "fz-device", 700);
    }

    [DatabaseFaultFact]
    public async Task A_full_disk_under_analytics_refuses_only_analytics_and_one_under_the_scores_is_an_outage()
    {
        var database = cluster.Value.CreateDatabase();
        using var server = new ServerFixture(null, database);
        var token = await server.RegisterAsync("full-device");
        cluster.Value.Execute($"ALTER TABLE analytics_events SET TABLESPACE {cluster.Value.CreateSmallTablespace(8)}", database);
        await FillAsync(database, "INSERT INTO analytics_events (device_id, client_time, event) SELECT 'filler', 't', repeat('x', 40) FROM generate_series(1, @rows)");

        using (var events = await server.SendAsync(HttpMethod.Post, "/v1/events", token, """{"events": [{"time": "t", "event": "E"}]}"""))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, events.StatusCode);
            Assert.NotNull(events.Headers.RetryAfter);
        }
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("full-device", token, "Ann", 500, 0, server.today));
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));

        cluster.Value.Execute($"ALTER TABLE scores SET TABLESPACE {cluster.Value.CreateSmallTablespace(8)}", database);
        cluster.Value.Execute("INSERT INTO devices (id) VALUES ('filler')", database);
        await FillAsync(database, "INSERT INTO scores (device_id, day, name, packed) SELECT 'filler', g, 'f', 0 FROM generate_series((SELECT coalesce(max(day), 0) + 1 FROM scores WHERE device_id = 'filler'), (SELECT coalesce(max(day), 0) FROM scores WHERE device_id = 'filler') + @rows) g");
        var other = await server.RegisterAsync("full-other");

        using (var upload = await server.SendAsync(HttpMethod.Put, $"/v1/scores/{server.today}", other, $$"""{"n": "Bo", "s": 60000, "t": {{server.today}}}"""))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, upload.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), upload.Headers.RetryAfter!.Delta);
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(server));
        Assert.DoesNotContain(server.log.Lines, line => line.exception != null);
    }

    private static async Task AssertOutage(ServerFixture server, string token, string device)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var calls = new List<HttpResponseMessage>
        {
            await server.SendAsync(HttpMethod.Put, $"/v1/L/{device}/S/{server.today}", token, $$"""{"n": "Ann", "s": 60000, "t": {{server.today}}}"""),
            await server.SendAsync(HttpMethod.Put, $"/v1/scores/{server.today}", token, $$"""{"n": "Ann", "s": 60000, "t": {{server.today}}}"""),
            await server.SendAsync(HttpMethod.Post, "/v1/events", token, """{"events": [{"time": "t", "event": "E"}]}"""),
            await server.SendAsync(HttpMethod.Post, "/v1/devices", null, """{"deviceId": "outage-new"}"""),
        };
        foreach (var call in calls)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, call.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), call.Headers.RetryAfter!.Delta);
            call.Dispose();
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(server));
        // One line for the outage and each 10 s it lasts, never a stack trace per request: the
        // calls take the database's timeouts each when it is frozen, longer on a loaded machine.
        Assert.DoesNotContain(server.log.Lines, line => line.exception != null);
        var lines = server.log.Lines.Count(line => line.message.StartsWith("Database unavailable", StringComparison.Ordinal));
        Assert.InRange(lines, 1, 1 + (int)(clock.Elapsed.TotalSeconds / 10));
    }

    // The first calls may meet connections the outage broke; a client retries them, and so does this.
    private static async Task AssertBack(ServerFixture server, string token, string device, int score)
    {
        var status = HttpStatusCode.ServiceUnavailable;
        for (var attempt = 0; attempt < 10 && status != HttpStatusCode.NoContent; attempt++)
            status = await server.UploadAsync(device, token, "Ann", score, 0, server.today);
        Assert.Equal(HttpStatusCode.NoContent, status);
        Assert.Equal(score * 100, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = @device", ("device", device)));
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));
    }

    private static async Task<HttpStatusCode> HealthAsync(ServerFixture server)
    {
        using var response = await server.client.GetAsync("/health");
        return response.StatusCode;
    }

    // Read-only as after a fail-over to a standby: new sessions cannot write, and the old ones are gone.
    private static async Task SetReadOnly(string connectionString, bool readOnly)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var connection = new NpgsqlConnection(TestPostgres.ServerConnectionString);
        await connection.OpenAsync();
        await using (var alter = new NpgsqlCommand($"ALTER DATABASE {name} {(readOnly ? "SET default_transaction_read_only = on" : "RESET default_transaction_read_only")}", connection))
            await alter.ExecuteNonQueryAsync();
        // Each ended before the test goes on (the wait of up to 5 s each), not merely signalled: a
        // session still alive would see the database as it was.
        await using var terminate = new NpgsqlCommand("SELECT coalesce(bool_and(pg_terminate_backend(pid, 5000)), true) FROM pg_stat_activity WHERE datname = @name AND pid <> pg_backend_pid()", connection);
        terminate.Parameters.AddWithValue("name", name!);
        Assert.True((bool)(await terminate.ExecuteScalarAsync())!, "a session of the database outlived its termination");
    }

    // Inserts ever fewer rows until not even one fits: then the next write needing a page fails.
    private static async Task FillAsync(string connectionString, string insert)
    {
        for (var rows = 100_000; rows >= 1;)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(insert, connection);
            command.Parameters.AddWithValue("rows", rows);
            try
            {
                await command.ExecuteNonQueryAsync();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DiskFull)
            {
                rows /= 10;
            }
        }
    }
}

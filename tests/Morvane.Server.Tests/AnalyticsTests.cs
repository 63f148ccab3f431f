/*
 * Checks the analytics endpoint against a real server and PostgreSQL: what a batch stores, what is
 * refused, the daily quota per device and the retention sweep. Most cases post JSON with a
 * device's token and then count rows in analytics_events. The tests on the shared server keep
 * apart by using device ids of their own. The quota and retention tests start a server each,
 * because they change its settings, and the quota test moves its clock as well.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;

namespace Morvane.Server.Tests;

public sealed class AnalyticsTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private ServerFixture server => shared.Server;

    [PostgresFact]
    public async Task A_batch_of_events_and_user_properties_is_appended_in_order()
    {
        var token = await server.RegisterAsync("an-device-1");
        // The second record is a property and has no event name, and the third has an empty
        // parameter list, so one batch covers the different shapes a record can take.
        const string batch = """
            {"events": [
              {"time": "2026-12-25T10:00:00", "event": "PlayGame", "params": [["PlayCount", "007"], ["Mode", "Infinity"]]},
              {"time": "2026-12-25T10:00:01", "property": "Level", "value": "3"},
              {"time": "2026-12-25T10:03:00", "event": "Not_Update", "params": []}
            ]}
            """;

        using var response = await server.SendAsync(HttpMethod.Post, "/v1/events", token, batch);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        // The same batch goes in a second time to show that records are appended and not merged: 2
        // × 3 = 6 rows.
        using var again = await server.SendAsync(HttpMethod.Post, "/v1/events", token, batch);

        Assert.Equal(6L, await server.ScalarAsync<long>("SELECT count(*) FROM analytics_events WHERE device_id = 'an-device-1'"));
        // string_agg skips nulls, so coalesce turns the property record's missing event into an
        // empty entry; without it the list would not show that record's place in the order.
        Assert.Equal("PlayGame,,Not_Update,PlayGame,,Not_Update", await server.ScalarAsync<string>("SELECT string_agg(coalesce(event, ''), ',' ORDER BY id) FROM analytics_events WHERE device_id = 'an-device-1'"));
        // "007" must come back as text with its zeros, and the pairs in the order they were sent.
        Assert.Equal("""[["PlayCount", "007"], ["Mode", "Infinity"]]""", await server.ScalarAsync<string>("SELECT params::text FROM analytics_events WHERE device_id = 'an-device-1' ORDER BY id LIMIT 1"));
    }

    /// <summary>
    /// The second column only says whether a token is sent: null sends none, and any other text
    /// stands for the token of the device the test registers. The 300 records of 1,000 characters
    /// stay under the record limit but come to at least 300,000 bytes, over the 262,144 of 256 KiB,
    /// so size alone refuses them.
    /// </summary>
    public static TheoryData<string, string?, string, HttpStatusCode> BadBatches => new()
    {
        { "no token", null, """{"events": [{"time": "t", "event": "E"}]}""", HttpStatusCode.Unauthorized },
        { "bad JSON", "own", """{"events": [""", HttpStatusCode.BadRequest },
        { "no events array", "own", """{"event": "E"}""", HttpStatusCode.BadRequest },
        { "an empty batch", "own", """{"events": []}""", HttpStatusCode.BadRequest },
        { "one record too many", "own", Batch(501, 10), HttpStatusCode.BadRequest },
        { "a body over 256 KiB", "own", Batch(300, 1000), HttpStatusCode.RequestEntityTooLarge },
        { "a good record then one without a time", "own", """{"events": [{"time": "t", "event": "E"}, {"event": "E"}]}""", HttpStatusCode.BadRequest },
        { "a parameter that is not a pair", "own", """{"events": [{"time": "t", "event": "E", "params": [["a"]]}]}""", HttpStatusCode.BadRequest },
        { "an event name of 65 characters", "own", $$"""{"events": [{"time": "t", "event": "{{new string('e', 65)}}"}]}""", HttpStatusCode.BadRequest },
        { "a record neither event nor property", "own", """{"events": [{"time": "t"}]}""", HttpStatusCode.BadRequest },
    };

    [PostgresTheory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_refused_whole(string what, string? token, string body, HttpStatusCode expected)
    {
        // A new device for each case, so the count of 0 below speaks for this case alone although
        // the cases share one database. It also proves that the good record ahead of a bad one is
        // not kept.
        var device = "an-" + Guid.NewGuid().ToString("N");
        var own = await server.RegisterAsync(device);

        using var response = await server.SendAsync(HttpMethod.Post, "/v1/events", token == null ? null : own, body);

        Assert.True(expected == response.StatusCode, $"{what}: expected {expected}, got {response.StatusCode}");
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM analytics_events WHERE device_id = @device", ("device", device)));
    }

    [PostgresFact]
    public async Task A_full_batch_of_500_records_is_taken()
    {
        var token = await server.RegisterAsync("an-device-2");
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/events", token, Batch(500, 10));
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        // 500 is the last size accepted; BadBatches holds the 501 that is refused.
        Assert.Equal(500L, await server.ScalarAsync<long>("SELECT count(*) FROM analytics_events WHERE device_id = 'an-device-2'"));
    }

    [PostgresFact]
    public async Task A_device_over_its_daily_quota_gets_429_until_the_next_utc_day_and_its_scores_still_go_in()
    {
        // A quota of 5 records is small enough to reach with a few short batches.
        using var quota = new ServerFixture(new Dictionary<string, string> { ["Server:AnalyticsRecordsPerDevicePerDay"] = "5" });
        var token = await quota.RegisterAsync("an-quota");
        var other = await quota.RegisterAsync("an-other");

        Assert.Equal(HttpStatusCode.Accepted, await Post(quota, token, Batch(3, 1)));
        // 3 taken and 3 more would make 6, over the quota of 5. The batch is refused whole and
        // uses up nothing, which is why the batch of 2 below still fits.
        using (var over = await quota.SendAsync(HttpMethod.Post, "/v1/events", token, Batch(3, 1)))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
            Assert.Equal(TimeSpan.FromHours(12), over.Headers.RetryAfter!.Delta); // Christmas noon UTC to midnight
        }
        Assert.Equal(HttpStatusCode.Accepted, await Post(quota, token, Batch(2, 1))); // exactly the quota
        Assert.Equal(HttpStatusCode.TooManyRequests, await Post(quota, token, Batch(1, 1)));
        // The quota is counted per device: another one still has its full 5 after the first has
        // run out.
        Assert.Equal(HttpStatusCode.Accepted, await Post(quota, other, Batch(5, 1)));
        // Score uploads do not count against the analytics quota, so a device that has used it up
        // can still post its result.
        Assert.Equal(HttpStatusCode.NoContent, await quota.UploadAsync("an-quota", token, "Ann", 800, 0, quota.today));
        Assert.Equal(5L, await quota.ScalarAsync<long>("SELECT count(*) FROM analytics_events WHERE device_id = 'an-quota'"));

        quota.clock.now = quota.clock.now.AddHours(12); // midnight UTC: a new day's quota
        Assert.Equal(HttpStatusCode.Accepted, await Post(quota, token, Batch(5, 1)));
        // 5 rows from the first day and 5 from the second; the refused batches left none.
        Assert.Equal(10L, await quota.ScalarAsync<long>("SELECT count(*) FROM analytics_events WHERE device_id = 'an-quota'"));
    }

    [PostgresFact]
    public async Task The_retention_sweep_deletes_records_older_than_the_retention_period_only()
    {
        // The fixture's clock stands at noon on 25 December, so 30 days back is 25 November
        // 12:00:00. The 'edge' row was received one second after that and must stay, while the
        // 'old' rows of 24 November must go.
        using var sweep = new ServerFixture(new Dictionary<string, string> { ["Server:AnalyticsRetentionDays"] = "30" });
        // Received 31, 30 and 29 days before the sweep (Christmas noon), 25,000 old ones among them (several batches).
        await sweep.ScalarAsync<int>("""
            INSERT INTO analytics_events (device_id, client_time, event, received_at)
            SELECT 'old', 't', 'E', timestamptz '2026-11-24 11:00:00+00' FROM generate_series(1, 25000);
            INSERT INTO analytics_events (device_id, client_time, event, received_at) VALUES
                ('edge', 't', 'E', timestamptz '2026-11-25 12:00:01+00'), ('young', 't', 'E', timestamptz '2026-11-26 12:00:00+00');
            INSERT INTO analytics_quota (device_id, day, records) VALUES ('old', date '2026-12-23', 1), ('young', date '2026-12-24', 1);
            SELECT 1
            """);
        var retention = sweep.factory.Services.GetRequiredService<AnalyticsRetention>();

        // The result counts deleted events only: the quota row removed in the same sweep is not
        // part of the 25,000.
        Assert.Equal(25_000L, await retention.SweepAsync(sweep.clock.now, CancellationToken.None));

        Assert.Equal("edge,young", await sweep.ScalarAsync<string>("SELECT string_agg(device_id, ',' ORDER BY device_id) FROM analytics_events"));
        // The sweep also clears past quota days: the row of 23 December goes and that of 24
        // December stays.
        Assert.Equal("young", await sweep.ScalarAsync<string>("SELECT string_agg(device_id, ',') FROM analytics_quota"));
    }

    /// <summary>
    /// Posts a batch and returns only the status, disposing the response, for the steps that need
    /// no headers.
    /// </summary>
    private static async Task<HttpStatusCode> Post(ServerFixture server, string token, string batch)
    {
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/events", token, batch);
        return response.StatusCode;
    }

    /// <summary>
    /// Builds a batch of equal, valid records. The number of records and the length of the one
    /// parameter value are set apart, so a test can cross the record limit or the body limit
    /// without touching the other.
    /// </summary>
    private static string Batch(int records, int valueLength) => JsonSerializer.Serialize(new
    {
        events = Enumerable.Range(0, records).Select(i => new { time = "2026-12-25T10:00:00", @event = "EndGame", @params = new[] { new[] { "Rank", new string('1', valueLength) } } }),
    });
}

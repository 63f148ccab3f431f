/*
 * Takes a batch of analytics records through ordered checks, stores it and turns the outcome into
 * an HTTP answer. Ingest settles the device and its ban before it reads the body, and StoreAsync
 * runs only on records that AnalyticsValidator accepted. The row count from StoreAsync carries the
 * quota's verdict: zero means refused, anything else is reported with 202. The quota is counted in
 * the database, so these methods share no state in memory.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Npgsql;
using NpgsqlTypes;

namespace Morvane.Server;

/// <summary>
/// POST /v1/events: a device's analytics batch, appended in one statement within the device's
/// daily quota. Analytics never take the scores down with them: a batch over the quota gets 429
/// until the next UTC day, and a full disk under the analytics table 503 for analytics alone.
/// </summary>
public static class AnalyticsEndpoints
{
    private const int FullRetryAfterSeconds = 300;

    public static void Map(WebApplication app) => app.MapPost("/v1/events", Ingest);

    private static async Task<IResult> Ingest(HttpContext context, DeviceTokens tokens, NpgsqlDataSource dataSource, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel)
    {
        var device = await tokens.DeviceOfAsync(context.Request, cancel);
        if (device == null)
            return ApiError.Unauthorized();
        if (device.banned)
            return ApiError.Banned();
        var body = await JsonBody.ReadAsync(context.Request, options.Value.MaxEventsBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        // Disposed when the method ends; the records hold strings of their own, not views into the
        // document.
        using var json = body.document!;
        var (records, reason) = AnalyticsValidator.Validate(json.RootElement, options.Value.MaxEventsPerBatch);
        if (records == null)
            return ApiError.BadRequest(reason!);
        var today = GameDay.Today(clock);
        int stored;
        try
        {
            stored = await StoreAsync(dataSource, device.id, today, records, options.Value.AnalyticsRecordsPerDevicePerDay, cancel);
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DiskFull)
        {
            return Refuse(context, StatusCodes.Status503ServiceUnavailable, FullRetryAfterSeconds, "analytics storage is full for now; retry later");
        }
        // Validate never returns an empty list, so zero rows mean that the quota refused the
        // batch.
        if (stored == 0)
        {
            // Rounded up so that the client is not told to return early: 29.2 seconds before
            // midnight gives 30. The day was fixed before the store, so midnight may have passed
            // since and the difference be negative, hence the floor of 1 below.
            var untilTomorrow = (int)Math.Ceiling((today.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - clock.GetUtcNow().UtcDateTime).TotalSeconds);
            return Refuse(context, StatusCodes.Status429TooManyRequests, Math.Max(1, untilTomorrow),
                string.Create(CultureInfo.InvariantCulture, $"this device's {options.Value.AnalyticsRecordsPerDevicePerDay} analytics records of the day are used up; retry tomorrow (UTC)"));
        }
        return Results.Json(new Stored(stored), statusCode: StatusCodes.Status202Accepted);
    }

    // The quota row and the records are one statement: a batch is counted exactly when it is stored.
    private static async Task<int> StoreAsync(NpgsqlDataSource dataSource, string device, DateOnly day, List<AnalyticsRecord> records, int quota, CancellationToken cancel)
    {
        // The first INSERT needs its own check against the quota, since the one after DO UPDATE
        // applies only when the day's row exists. With a quota of 1000 and 990 used, a batch of 20
        // leaves the row at 990, counted returns nothing and no event is inserted; a batch of 10
        // still fits.
        await using var command = dataSource.CreateCommand("""
            WITH counted AS (
                INSERT INTO analytics_quota (device_id, day, records) SELECT @device, @day, @count WHERE @count <= @quota
                ON CONFLICT (device_id, day) DO UPDATE SET records = analytics_quota.records + excluded.records
                WHERE analytics_quota.records + excluded.records <= @quota
                RETURNING 1)
            INSERT INTO analytics_events (device_id, client_time, event, params, property, value)
            SELECT @device, t, e, p::jsonb, pr, v FROM unnest(@times, @events, @params, @properties, @values) AS batch (t, e, p, pr, v)
            WHERE EXISTS (SELECT 1 FROM counted)
            """);
        command.Parameters.AddWithValue("device", device);
        command.Parameters.AddWithValue("day", day);
        command.Parameters.AddWithValue("count", records.Count);
        command.Parameters.AddWithValue("quota", quota);
        // The five arrays run in parallel, one element per record, because unnest joins them into
        // rows by position; a field that a record lacks stays as a null element.
        command.Parameters.Add(TextArray("times", records.Select(r => (string?)r.time)));
        command.Parameters.Add(TextArray("events", records.Select(r => r.eventName)));
        command.Parameters.Add(TextArray("params", records.Select(r => r.paramsJson)));
        command.Parameters.Add(TextArray("properties", records.Select(r => r.property)));
        command.Parameters.Add(TextArray("values", records.Select(r => r.value)));
        // Counts the rows of the outer INSERT only, not the quota row.
        return await command.ExecuteNonQueryAsync(cancel);
    }

    private static IResult Refuse(HttpContext context, int status, int retryAfterSeconds, string reason)
    {
        context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return ApiError.Of(status, reason);
    }

    private static NpgsqlParameter TextArray(string name, IEnumerable<string?> values) =>
        new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values.ToArray() };

    public sealed record Stored(int stored);
}

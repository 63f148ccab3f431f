using Microsoft.Extensions.Options;
using Npgsql;
using NpgsqlTypes;

namespace Morvane.Server;

/// <summary>POST /v1/events: a device's analytics batch, appended in one statement.</summary>
public static class AnalyticsEndpoints
{
    public static void Map(WebApplication app) => app.MapPost("/v1/events", Ingest);

    private static async Task<IResult> Ingest(HttpRequest request, DeviceTokens tokens, NpgsqlDataSource dataSource, IOptions<ServerOptions> options, CancellationToken cancel)
    {
        var device = await tokens.DeviceOfAsync(request, cancel);
        if (device == null)
            return ApiError.Unauthorized();
        if (device.banned)
            return ApiError.Banned();
        var body = await JsonBody.ReadAsync(request, options.Value.MaxEventsBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        var (records, reason) = AnalyticsValidator.Validate(json.RootElement, options.Value.MaxEventsPerBatch);
        if (records == null)
            return ApiError.BadRequest(reason!);
        await StoreAsync(dataSource, device.id, records, cancel);
        return Results.Json(new Stored(records.Count), statusCode: StatusCodes.Status202Accepted);
    }

    private static async Task StoreAsync(NpgsqlDataSource dataSource, string device, List<AnalyticsRecord> records, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            INSERT INTO analytics_events (device_id, client_time, event, params, property, value)
            SELECT @device, t, e, p::jsonb, pr, v FROM unnest(@times, @events, @params, @properties, @values) AS batch (t, e, p, pr, v)
            """);
        command.Parameters.AddWithValue("device", device);
        command.Parameters.Add(TextArray("times", records.Select(r => (string?)r.time)));
        command.Parameters.Add(TextArray("events", records.Select(r => r.eventName)));
        command.Parameters.Add(TextArray("params", records.Select(r => r.paramsJson)));
        command.Parameters.Add(TextArray("properties", records.Select(r => r.property)));
        command.Parameters.Add(TextArray("values", records.Select(r => r.value)));
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static NpgsqlParameter TextArray(string name, IEnumerable<string?> values) =>
        new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values.ToArray() };

    public sealed record Stored(int stored);
}

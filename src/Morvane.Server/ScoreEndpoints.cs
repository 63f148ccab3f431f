using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Score uploads. PUT /v1/L/{deviceId}/S/{day} is the document's own path; PUT /v1/scores/{day}
/// is the same for the device whose token comes with it. Either way the token must be the
/// named device's, and a later upload of the day replaces the earlier one.
/// </summary>
public static class ScoreEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPut("/v1/L/{deviceId}/S/{day}", (string deviceId, string day, HttpContext context, DeviceTokens tokens, NpgsqlDataSource dataSource, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel) =>
            Upload(deviceId, day, context.Request, tokens, dataSource, options.Value, clock, cancel));
        app.MapPut("/v1/scores/{day}", (string day, HttpContext context, DeviceTokens tokens, NpgsqlDataSource dataSource, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel) =>
            Upload(null, day, context.Request, tokens, dataSource, options.Value, clock, cancel));
    }

    private static async Task<IResult> Upload(string? pathDevice, string dayText, HttpRequest request, DeviceTokens tokens, NpgsqlDataSource dataSource, ServerOptions options, TimeProvider clock, CancellationToken cancel)
    {
        var device = await tokens.DeviceOfAsync(request, cancel);
        if (device == null)
            return ApiError.Unauthorized();
        if (pathDevice != null && pathDevice != device)
            return ApiError.Of(StatusCodes.Status403Forbidden, "a device may write only its own documents");
        if (!long.TryParse(dayText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pathDay))
            return ApiError.BadRequest("the day of the path must be a number yyyymmdd");
        var body = await JsonBody.ReadAsync(request, options.MaxScoreBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        var (document, reason) = ScoreValidator.Validate(json.RootElement, pathDay, GameDay.Today(clock), options);
        if (document == null)
            return ApiError.BadRequest(reason!);
        await StoreAsync(dataSource, device, document, cancel);
        return Results.NoContent();
    }

    // The upload is acknowledged only after this commits, so an acknowledged score is durable.
    private static async Task StoreAsync(NpgsqlDataSource dataSource, string device, ScoreDocument document, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            INSERT INTO scores (device_id, day, name, packed, updated_at) VALUES (@device, @day, @name, @packed, clock_timestamp())
            ON CONFLICT (device_id, day) DO UPDATE SET name = excluded.name, packed = excluded.packed, updated_at = excluded.updated_at
            """);
        command.Parameters.AddWithValue("device", device);
        command.Parameters.AddWithValue("day", document.day);
        command.Parameters.AddWithValue("name", document.name);
        command.Parameters.AddWithValue("packed", document.packed);
        await command.ExecuteNonQueryAsync(cancel);
    }
}

/*
 * Lets operators ban or unban a device and delete a device's score of one day over HTTP. Map puts
 * the three routes in one group, so RequireCredential runs ahead of each handler. A handler
 * changes the database with one statement through ExecuteAsync and takes a count of zero as not
 * found. Otherwise it logs the act, and RebuildAllAsync builds the rankings anew before the 204
 * goes out. The change must come first, since a rebuild reads the scores and bans as they are
 * stored at that moment.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// The operators' endpoints, under the operators' credential (404 while none is set):
/// ban or unban a device, remove one score entry. The rankings are rebuilt at once, so an
/// entry taken out or a banned device leaves them without waiting for the next interval.
/// </summary>
public static class OperatorEndpoints
{
    private const int MaxBodyBytes = 1024, MaxReason = 200;
    private const string LogCategory = "Morvane.Server.Operators";

    public static void Map(WebApplication app)
    {
        var operators = app.MapGroup("/v1/operator").AddEndpointFilter(RequireCredential);
        operators.MapPost("/devices/{deviceId}/ban", Ban);
        operators.MapDelete("/devices/{deviceId}/ban", Unban);
        operators.MapDelete("/scores/{deviceId}/{day}", RemoveScore);
    }

    private static async ValueTask<object?> RequireCredential(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var credential = context.HttpContext.RequestServices.GetRequiredService<IOptions<OperatorOptions>>().Value.Credential;
        // Must stay ahead of the comparison below, which is handed the credential as non-null.
        if (!SharedSecret.IsSet(credential))
            return Results.NotFound();
        if (!SharedSecret.Matches(context.HttpContext.Request, credential!))
            return ApiError.Of(StatusCodes.Status401Unauthorized, "the operators' credential is required (Authorization: Bearer <credential>)");
        return await next(context);
    }

    // Body {"reason": "<text>"}: why, kept with the ban for the next operator.
    private static async Task<IResult> Ban(string deviceId, HttpRequest request, NpgsqlDataSource dataSource, RankingBuilder rankings, TimeProvider clock, ILoggerFactory logs, CancellationToken cancel)
    {
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        // The object check comes first because EnumerateObject and TryGetProperty throw on other
        // kinds of JSON. Any property besides reason is refused, so {"reason": "cheating", "days":
        // 3} gets 400, as do an empty text and one of 201 characters.
        if (json.RootElement.ValueKind != JsonValueKind.Object || json.RootElement.EnumerateObject().Any(p => p.Name != "reason")
            || !json.RootElement.TryGetProperty("reason", out var reasonElement) || reasonElement.ValueKind != JsonValueKind.String
            || reasonElement.GetString() is not { Length: > 0 and <= MaxReason } reason)
            return ApiError.BadRequest($"the body must be {{\"reason\": \"<1 to {MaxReason} characters>\"}}");
        // coalesce keeps the time of the first ban when a banned device is banned again, while the
        // reason is replaced. The row counts as changed either way, so 0 means that no device has
        // this id.
        var changed = await ExecuteAsync(dataSource, "UPDATE devices SET banned_at = coalesce(banned_at, now()), ban_reason = @reason WHERE id = @id", cancel, ("id", deviceId), ("reason", reason));
        if (changed == 0)
            return ApiError.Of(StatusCodes.Status404NotFound, "no such device");
        logs.CreateLogger(LogCategory).LogWarning("Operator banned device {Device}: {Reason}", deviceId, reason);
        await RebuildAllAsync(rankings, clock, cancel);
        return Results.NoContent();
    }

    private static async Task<IResult> Unban(string deviceId, NpgsqlDataSource dataSource, RankingBuilder rankings, TimeProvider clock, ILoggerFactory logs, CancellationToken cancel)
    {
        // Matches by id alone, so a device that is not banned also counts as 1 and gets 204.
        var changed = await ExecuteAsync(dataSource, "UPDATE devices SET banned_at = NULL, ban_reason = NULL WHERE id = @id", cancel, ("id", deviceId));
        if (changed == 0)
            return ApiError.Of(StatusCodes.Status404NotFound, "no such device");
        logs.CreateLogger(LogCategory).LogWarning("Operator lifted the ban of device {Device}", deviceId);
        await RebuildAllAsync(rankings, clock, cancel);
        return Results.NoContent();
    }

    // Removes the device's document of that day and any upload kept aside behind it.
    private static async Task<IResult> RemoveScore(string deviceId, string day, NpgsqlDataSource dataSource, RankingBuilder rankings, TimeProvider clock, ILoggerFactory logs, CancellationToken cancel)
    {
        // NumberStyles.None takes digits only, no sign or space. The calendar is not checked:
        // 20250231 parses, and gets 404 when no row carries it.
        if (!int.TryParse(day, NumberStyles.None, CultureInfo.InvariantCulture, out var dayNumber))
            return ApiError.BadRequest("the day of the path must be a number yyyymmdd");
        // Both deletes run in one statement, so they take effect together or not at all. The sum
        // counts the rows removed: a score with one upload aside gives 2, neither gives 0. It
        // needs scalar because the outer statement is a SELECT, which returns the count as its
        // result.
        var removed = await ExecuteAsync(dataSource, """
            WITH aside AS (DELETE FROM scores_aside WHERE device_id = @id AND day = @day RETURNING 1),
                 kept AS (DELETE FROM scores WHERE device_id = @id AND day = @day RETURNING 1)
            SELECT (SELECT count(*) FROM aside) + (SELECT count(*) FROM kept)
            """, cancel, ("id", deviceId), ("day", dayNumber), scalar: true);
        if (removed == 0)
            return ApiError.Of(StatusCodes.Status404NotFound, "no score of that device and day");
        logs.CreateLogger(LogCategory).LogWarning("Operator removed the score of device {Device} of day {Day}", deviceId, dayNumber);
        await RebuildAllAsync(rankings, clock, cancel);
        return Results.NoContent();
    }

    private static async Task RebuildAllAsync(RankingBuilder rankings, TimeProvider clock, CancellationToken cancel)
    {
        // Each period is rebuilt in a transaction of its own, after the operator's change is
        // stored, so a failure here undoes neither that change nor the periods already done.
        foreach (var period in RankingPeriods.All)
            await rankings.RebuildAsync(period, clock.GetUtcNow(), cancel);
    }

    private static async Task<long> ExecuteAsync(NpgsqlDataSource dataSource, string sql, CancellationToken cancel, (string name, object value) first, (string name, object value)? second = null, bool scalar = false)
    {
        await using var command = dataSource.CreateCommand(sql);
        command.Parameters.AddWithValue(first.name, first.value);
        if (second is { } more)
            command.Parameters.AddWithValue(more.name, more.value);
        // The cast unboxes, so a scalar statement must yield a bigint, as the sum of counts does;
        // an integer result would throw. Otherwise the value is the number of rows affected.
        return scalar ? (long)(await command.ExecuteScalarAsync(cancel))! : await command.ExecuteNonQueryAsync(cancel);
    }
}

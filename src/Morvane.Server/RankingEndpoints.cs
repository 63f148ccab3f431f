/*
 * Serves ranking documents as they were last stored, without building anything: both routes lead
 * to Get, which reads the row that RankingBuilder saved under the key and passes its JSON on as
 * text.
 */
using Npgsql;

namespace Morvane.Server;

/// <summary>GET /v1/rankings/{key} (also /v1/T/{key}): the ranking document {"r": [...]} of "D", "W" or "A".</summary>
public static class RankingEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/rankings/{key}", Get);
        app.MapGet("/v1/T/{key}", Get);
    }

    // Rankings are public, so reading needs no token.
    private static async Task<IResult> Get(string key, HttpContext context, NpgsqlDataSource dataSource, CancellationToken cancel)
    {
        // Keys are case-sensitive, so "d" ends here without a query.
        if (RankingPeriods.FromKey(key) == null)
            return ApiError.Of(StatusCodes.Status404NotFound, "rankings are \"D\", \"W\" and \"A\"");
        await using var command = dataSource.CreateCommand("SELECT document::text, built_at FROM rankings WHERE key = @key");
        command.Parameters.AddWithValue("key", key);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
            return ApiError.Of(StatusCodes.Status404NotFound, "this ranking has not been built yet");
        var document = reader.GetString(0);
        var built = reader.GetFieldValue<DateTimeOffset>(1);
        // The "R" format writes the time in UTC as an HTTP date, which holds whole seconds: a
        // build at 12:00:05.8 is sent as 12:00:05.
        context.Response.Headers.LastModified = built.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return Results.Text(document, "application/json");
    }
}

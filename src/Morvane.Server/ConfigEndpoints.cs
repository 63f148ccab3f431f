using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// GET /v1/config: the remote configuration as one JSON object of key to value, whole numbers as
/// numbers and everything else as text (so "1.5" reaches the game exactly as written). The
/// answer carries an ETag; a request whose If-None-Match names it gets 304 without a body.
/// </summary>
public static class ConfigEndpoints
{
    public static void Map(WebApplication app) => app.MapGet("/v1/config", Get);

    private static async Task<IResult> Get(HttpContext context, NpgsqlDataSource dataSource, CancellationToken cancel)
    {
        var body = await ReadAsync(dataSource, cancel);
        var etag = "\"" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)).AsSpan(0, 16)).ToLowerInvariant() + "\"";
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "no-cache";
        if (context.Request.Headers.IfNoneMatch.Any(tag => tag != null && tag.Split(',').Any(t => t.Trim() == etag || t.Trim() == "*")))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Text(body, "application/json");
    }

    public static async Task<string> ReadAsync(NpgsqlDataSource dataSource, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("SELECT key, kind, value FROM remote_config ORDER BY position");
        await using var reader = await command.ExecuteReaderAsync(cancel);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            while (await reader.ReadAsync(cancel))
            {
                string key = reader.GetString(0), kind = reader.GetString(1), value = reader.GetString(2);
                if (kind == "int" && long.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
                    writer.WriteNumber(key, number);
                else
                    writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

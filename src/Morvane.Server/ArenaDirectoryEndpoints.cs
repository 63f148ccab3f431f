/*
 * Turns the arenas' HTTP calls into operations on ArenaDirectory. Each handler asks Refusal first,
 * so a wrong credential or a malformed arena id is answered before the body is read or the
 * database is touched. Register and Report then send the body through ReadAsync, which joins
 * JsonBody to a parser from ArenaRequests, and hand the directory only a fully parsed value. The
 * handlers keep no state between requests; the directory and the options arrive as parameters.
 */
using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// The arenas' side of the directory, under the arenas' credential: PUT /v1/arena/directory/{id}
/// registers an arena (address, capacity, version), POST .../{id}/report gives the devices
/// playing in it (404 once the directory dropped it: register again), DELETE .../{id} leaves.
/// Without a configured credential all answer 404, as if absent.
/// </summary>
public static class ArenaDirectoryEndpoints
{
    public const string Path = "/v1/arena/directory";
    private const int MaxBodyBytes = 16 * 1024;

    public static void Map(WebApplication app)
    {
        app.MapPut(Path + "/{arenaId}", Register).RequireRateLimiting(ServerRateLimits.ArenaPolicy);
        app.MapPost(Path + "/{arenaId}/report", Report).RequireRateLimiting(ServerRateLimits.ArenaPolicy);
        app.MapDelete(Path + "/{arenaId}", Leave).RequireRateLimiting(ServerRateLimits.ArenaPolicy);
    }

    private static async Task<IResult> Register(string arenaId, HttpRequest request, ArenaDirectory directory, IOptions<ArenaOptions> arenas, CancellationToken cancel)
    {
        if (Refusal(arenaId, request, arenas.Value) is { } refusal)
            return refusal;
        var (arena, bodyRefusal) = await ReadAsync(request, ArenaRequests.Registration, cancel);
        if (arena == null)
            return bodyRefusal!;
        await directory.RegisterAsync(arenaId, arena, cancel);
        return Results.NoContent();
    }

    private static async Task<IResult> Report(string arenaId, HttpRequest request, ArenaDirectory directory, IOptions<ArenaOptions> arenas, CancellationToken cancel)
    {
        if (Refusal(arenaId, request, arenas.Value) is { } refusal)
            return refusal;
        var (report, bodyRefusal) = await ReadAsync(request, ArenaRequests.Report, cancel);
        if (report == null)
            return bodyRefusal!;
        // ReportAsync drops stale arenas before it looks for this one, so a late report can remove
        // its own arena: with the default of 15 seconds, a report arriving 20 seconds after the
        // last one normally gets this 404.
        return await directory.ReportAsync(arenaId, report, cancel)
            ? Results.NoContent()
            : ApiError.Of(StatusCodes.Status404NotFound, "the directory does not know this arena (dropped, or never registered); register again");
    }

    private static async Task<IResult> Leave(string arenaId, HttpRequest request, ArenaDirectory directory, IOptions<ArenaOptions> arenas, CancellationToken cancel)
    {
        if (Refusal(arenaId, request, arenas.Value) is { } refusal)
            return refusal;
        // Deleting an id the directory does not hold touches no row and still answers 204, so the
        // call can be repeated.
        await directory.LeaveAsync(arenaId, cancel);
        return Results.NoContent();
    }

    /// <summary>
    /// One side of the returned pair is null and the other set, which is what lets callers return
    /// the refusal with "!" once the value is null.
    /// </summary>
    private static async Task<(T? value, IResult? refusal)> ReadAsync<T>(HttpRequest request, Func<System.Text.Json.JsonElement, (T?, string?)> parse, CancellationToken cancel)
        where T : class
    {
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return (null, body.error);
        // The document is disposed on return, so a parser must copy out what it keeps, as those in
        // ArenaRequests do with GetString, and not hold on to a JsonElement.
        using var json = body.document!;
        var (value, reason) = parse(json.RootElement);
        return value == null ? (null, ApiError.BadRequest(reason!)) : (value, null);
    }

    /// <summary>
    /// The id is checked only after the credential passes, so a caller without it gets the same
    /// answer for good and bad ids.
    /// </summary>
    private static IResult? Refusal(string arenaId, HttpRequest request, ArenaOptions arenas) =>
        ArenaEndpoints.CredentialRefusal(request, arenas)
        ?? (ArenaRequests.IsArenaId(arenaId) ? null : ApiError.BadRequest($"an arena id is 1 to {ArenaTicket.MaxIdBytes} letters, digits, '-', '_' or '.'"));
}

/*
 * Serves what arenas ask about single players: storing a finished match's result and looking up a
 * device's ban. Both handlers call CredentialRefusal before any other work, and
 * ArenaDirectoryEndpoints uses the same check for its own routes. PostResult passes the body
 * through JsonBody and ArenaResultValidator to ScoreStore, stopping at the first refusal; Standing
 * reads the devices table directly.
 */
using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// The arenas' endpoints, under the arenas' credential: POST /v1/arena/results, an arena
/// server's result for one player; GET /v1/arena/devices/{deviceId}, whether a device may be
/// given a join ticket (204) or is banned (403), for whatever makes tickets. Without a
/// configured credential both answer 404, as if they were not there.
/// </summary>
public static class ArenaEndpoints
{
    public const string Path = "/v1/arena/results";
    private const int MaxBodyBytes = 4 * 1024;

    public const string DevicesPath = "/v1/arena/devices";

    public static void Map(WebApplication app)
    {
        app.MapPost(Path, PostResult).RequireRateLimiting(ServerRateLimits.ArenaPolicy);
        app.MapGet(DevicesPath + "/{deviceId}", Standing).RequireRateLimiting(ServerRateLimits.ArenaPolicy);
    }

    private static async Task<IResult> Standing(string deviceId, HttpRequest request, NpgsqlDataSource dataSource, IOptions<ArenaOptions> arenas, CancellationToken cancel)
    {
        if (CredentialRefusal(request, arenas.Value) is { } refusal)
            return refusal;
        // EXISTS yields one row whether or not the device is found, so the scalar is a bool and
        // not null. A device id with no row counts as not banned and gets 204.
        await using var command = dataSource.CreateCommand("SELECT EXISTS (SELECT 1 FROM devices WHERE id = @id AND banned_at IS NOT NULL)");
        command.Parameters.AddWithValue("id", deviceId);
        return (bool)(await command.ExecuteScalarAsync(cancel))! ? ApiError.Banned() : Results.NoContent();
    }

    /// <summary>
    /// Null means the request may go on; a handler must return anything else as its answer.
    /// </summary>
    internal static IResult? CredentialRefusal(HttpRequest request, ArenaOptions arenas)
    {
        // This has to come before Matches: it gives the 404 for an unset credential and is the
        // ground for the "!" below.
        if (!SharedSecret.IsSet(arenas.Credential))
            return Results.NotFound();
        return SharedSecret.Matches(request, arenas.Credential!)
            ? null
            : ApiError.Of(StatusCodes.Status401Unauthorized, "the arenas' credential is required (Authorization: Bearer <credential>)");
    }

    private static async Task<IResult> PostResult(HttpRequest request, ScoreStore store, IOptions<ArenaOptions> arenas, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel)
    {
        if (CredentialRefusal(request, arenas.Value) is { } refusal)
            return refusal;
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        // The day is judged against the server's own date from the injected clock, so a result
        // dated two days off is refused here and does not reach the store.
        var (result, reason) = ArenaResultValidator.Validate(json.RootElement, GameDay.Today(clock), options.Value);
        if (result == null)
            return ApiError.BadRequest(reason!);
        // False from the store is answered as a ban, the same 403 that Standing gives.
        return await store.StoreArenaResultAsync(result, cancel) ? Results.NoContent() : ApiError.Banned();
    }
}

using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// POST /v1/arena/results: an arena server's result for one player, under the arenas' credential.
/// Without a configured credential the endpoint answers 404, as if it were not there.
/// </summary>
public static class ArenaEndpoints
{
    public const string Path = "/v1/arena/results";
    private const int MaxBodyBytes = 4 * 1024;

    public static void Map(WebApplication app) =>
        app.MapPost(Path, PostResult).RequireRateLimiting(ServerRateLimits.ArenaPolicy);

    private static async Task<IResult> PostResult(HttpRequest request, ScoreStore store, IOptions<ArenaOptions> arenas, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel)
    {
        var credential = arenas.Value.Credential;
        if (!SharedSecret.IsSet(credential))
            return Results.NotFound();
        if (!SharedSecret.Matches(request, credential!))
            return ApiError.Of(StatusCodes.Status401Unauthorized, "the arenas' credential is required (Authorization: Bearer <credential>)");
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        var (result, reason) = ArenaResultValidator.Validate(json.RootElement, GameDay.Today(clock), options.Value);
        if (result == null)
            return ApiError.BadRequest(reason!);
        return await store.StoreArenaResultAsync(result, cancel) ? Results.NoContent() : ApiError.Banned();
    }
}

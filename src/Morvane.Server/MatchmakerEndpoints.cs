using System.Buffers.Text;
using System.Globalization;
using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// POST /v1/arenas/join with the device's token: an arena's address and a signed, short-lived,
/// single-use ticket made for it (200), or 503 with Retry-After when no arena has room. A banned
/// device gets none (403). Without a ticket key the endpoint answers 404, as if absent.
/// </summary>
public static class MatchmakerEndpoints
{
    public const string Path = "/v1/arenas/join";
    public const int NoRoomRetrySeconds = 5;
    private const int MaxBodyBytes = 1024;

    public static void Map(WebApplication app) => app.MapPost(Path, Join);

    private static async Task<IResult> Join(HttpRequest request, Matchmaker matchmaker, DeviceTokens tokens, IOptions<ServerOptions> options, TimeProvider clock, CancellationToken cancel)
    {
        if (!matchmaker.available)
            return Results.NotFound();
        var device = await tokens.DeviceOfAsync(request, cancel);
        if (device == null)
            return ApiError.Unauthorized();
        if (device.banned)
            return ApiError.Banned();
        if (!ArenaTicket.FitsId(device.id))
            return ApiError.BadRequest($"a device id of more than {ArenaTicket.MaxIdBytes} characters cannot join an arena");
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var json = body.document!;
        var (player, reason) = ArenaRequests.Join(json.RootElement, GameDay.Today(clock), options.Value);
        if (player == null)
            return ApiError.BadRequest(reason!);
        var joined = await matchmaker.JoinAsync(device.id, player, cancel);
        if (joined is not var (booking, ticket))
        {
            request.HttpContext.Response.Headers.RetryAfter = NoRoomRetrySeconds.ToString(CultureInfo.InvariantCulture);
            return ApiError.Of(StatusCodes.Status503ServiceUnavailable, "no arena has room for now; retry");
        }
        return Results.Json(new Joined(booking.arenaId, booking.address, Base64Url.EncodeToString(ticket), booking.expiresAt));
    }

    public sealed record Joined(string arena, string address, string ticket, DateTimeOffset expiresAt);
}

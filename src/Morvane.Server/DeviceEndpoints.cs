using System.Text.Json;

namespace Morvane.Server;

/// <summary>POST /v1/devices {"deviceId"}: registers a device once and hands out its secret token.</summary>
public static class DeviceEndpoints
{
    private const int MaxBodyBytes = 1024;

    public static void Map(WebApplication app) =>
        app.MapPost("/v1/devices", Register).RequireRateLimiting(ServerRateLimits.RegistrationPolicy);

    private static async Task<IResult> Register(HttpRequest request, DeviceTokens tokens, CancellationToken cancel)
    {
        var body = await JsonBody.ReadAsync(request, MaxBodyBytes, cancel);
        if (body.error != null)
            return body.error;
        using var document = body.document!;
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("deviceId", out var idElement)
            || idElement.ValueKind != JsonValueKind.String)
            return ApiError.BadRequest("the body must be an object with a text \"deviceId\"");
        var deviceId = idElement.GetString();
        if (!DeviceId.IsValid(deviceId))
            return ApiError.BadRequest($"\"deviceId\" must be 1 to {DeviceId.MaxLength} letters, digits, '-', '_' or '.'");
        var (outcome, token) = await tokens.RegisterAsync(deviceId!, cancel);
        if (outcome == RegistrationOutcome.Banned)
            return ApiError.Banned();
        // A taken id is not handed a new token: ids are public in the rankings, so anyone could
        // otherwise take over a device's documents.
        if (outcome == RegistrationOutcome.Taken)
            return ApiError.Of(StatusCodes.Status409Conflict, "this device id is already registered; a device that lost its token must register under a new id");
        return Results.Json(new Registration(deviceId!, token!), statusCode: StatusCodes.Status201Created);
    }

    public sealed record Registration(string deviceId, string token);
}

namespace Morvane.Server;

/// <summary>The one shape of every refusal: a status and a reason a developer can act on.</summary>
public static class ApiError
{
    public static IResult Of(int status, string reason) =>
        Results.Json(new ErrorBody(reason), statusCode: status);

    public static IResult BadRequest(string reason) => Of(StatusCodes.Status400BadRequest, reason);

    public static IResult Unauthorized() =>
        Of(StatusCodes.Status401Unauthorized, "a registered device's token is required (Authorization: Bearer <token>)");

    // Final: the device is not asked to register again, so it cannot come back under a new id at once.
    public static IResult Banned() => Of(StatusCodes.Status403Forbidden, "this device is banned from the online services");

    public sealed record ErrorBody(string error);
}

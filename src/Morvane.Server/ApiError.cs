namespace Morvane.Server;

/// <summary>The one shape of every refusal: a status and a reason a developer can act on.</summary>
public static class ApiError
{
    public static IResult Of(int status, string reason) =>
        Results.Json(new ErrorBody(reason), statusCode: status);

    public static IResult BadRequest(string reason) => Of(StatusCodes.Status400BadRequest, reason);

    public static IResult Unauthorized() =>
        Of(StatusCodes.Status401Unauthorized, "a registered device's token is required (Authorization: Bearer <token>)");

    public sealed record ErrorBody(string error);
}

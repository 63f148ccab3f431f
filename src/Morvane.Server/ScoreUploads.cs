using System.Globalization;
using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// One score upload from a device: the body is checked first, then the token is checked and the
/// document stored in one statement, with the uploads that came with it. A refused body still
/// answers 401 or 403 first when the token is unknown, banned or not the path's, as a client
/// must learn that before anything else.
/// </summary>
public sealed class ScoreUploads(DeviceTokens tokens, UploadBatcher batcher, ScoreRules rules, IOptions<ServerOptions> options, TimeProvider clock)
{
    public async Task<IResult> UploadAsync(string? pathDevice, string dayText, HttpRequest request, bool withSeconds, CancellationToken cancel)
    {
        var token = DeviceTokens.BearerToken(request);
        if (token == null)
            return ApiError.Unauthorized();
        var (document, seconds, refusal) = await ReadAsync(dayText, request, withSeconds, cancel);
        if (refusal != null)
            return await IdentityRefusalAsync(pathDevice, request, cancel) ?? refusal;
        return await batcher.UploadAsync(token, pathDevice, document!, seconds) switch
        {
            UploadOutcome.Stored or UploadOutcome.KeptAside => Results.NoContent(),
            UploadOutcome.UnknownToken => ApiError.Unauthorized(),
            UploadOutcome.Banned => ApiError.Banned(),
            _ => OtherDevice(),
        };
    }

    private async Task<(ScoreDocument? document, int? seconds, IResult? refusal)> ReadAsync(string dayText, HttpRequest request, bool withSeconds, CancellationToken cancel)
    {
        if (!long.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out var pathDay))
            return (null, null, ApiError.BadRequest("the day of the path must be a number yyyymmdd"));
        var body = await JsonBody.ReadAsync(request, options.Value.MaxScoreBodyBytes, cancel);
        if (body.error != null)
            return (null, null, body.error);
        using var json = body.document!;
        var checkedUpload = ScoreValidator.Validate(json.RootElement, pathDay, GameDay.Today(clock), options.Value, withSeconds ? rules : null);
        return checkedUpload.document == null
            ? (null, null, ApiError.BadRequest(checkedUpload.reason!))
            : (checkedUpload.document, checkedUpload.seconds, null);
    }

    private async Task<IResult?> IdentityRefusalAsync(string? pathDevice, HttpRequest request, CancellationToken cancel)
    {
        var device = await tokens.DeviceOfAsync(request, cancel);
        if (device == null)
            return ApiError.Unauthorized();
        if (device.banned)
            return ApiError.Banned();
        return pathDevice != null && pathDevice != device.id ? OtherDevice() : null;
    }

    private static IResult OtherDevice() => ApiError.Of(StatusCodes.Status403Forbidden, "a device may write only its own documents");
}


namespace Morvane.Server;

/// <summary>
/// Score uploads. PUT /v1/L/{deviceId}/S/{day} is the document's own path; PUT /v1/scores/{day}
/// is the same for the device whose token comes with it; PUT /v2/scores/{day} adds "d", the
/// seconds the match lasted, and bounds the score by it. The token must be the named device's;
/// a later upload of the day replaces the earlier one, unless the day holds a result played on
/// an arena server (the upload is then acknowledged and kept aside).
/// </summary>
public static class ScoreEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPut("/v1/L/{deviceId}/S/{day}", (string deviceId, string day, HttpRequest request, ScoreUploads uploads, CancellationToken cancel) =>
            uploads.UploadAsync(deviceId, day, request, withSeconds: false, cancel));
        app.MapPut("/v1/scores/{day}", (string day, HttpRequest request, ScoreUploads uploads, CancellationToken cancel) =>
            uploads.UploadAsync(null, day, request, withSeconds: false, cancel));
        app.MapPut("/v2/scores/{day}", (string day, HttpRequest request, ScoreUploads uploads, CancellationToken cancel) =>
            uploads.UploadAsync(null, day, request, withSeconds: true, cancel));
    }
}

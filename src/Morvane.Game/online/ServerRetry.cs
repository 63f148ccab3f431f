using System.Net;

namespace Morvane;

/// <summary>
/// Whether and when a failed server call is tried again. Every wait is a back-off with a floor
/// and a cap (<see cref="BackOffPolicy"/>); 429 and 503 wait at least the server's Retry-After.
/// </summary>
public static class ServerRetry
{
    /// <summary>
    /// The wait before a call (analytics, the start-up registration) is tried again, or null
    /// when it must not be repeated: a refusal of the request itself (400, 403, 404, 413, 415,
    /// ...) would be refused again, and a fault of the game would recur.
    /// </summary>
    /// <param name="error">What the call threw.</param>
    /// <param name="failures">The failures in a row so far, this one included.</param>
    public static TimeSpan? DelayFor(Exception error, int failures, BackOffPolicy policy, Random random)
    {
        if (error is not ServerCallException refused)
            return error is HttpRequestException or TaskCanceledException or TimeoutException or IOException
                ? policy.Delay(failures, random)
                : null;
        var status = (int)refused.StatusCode!.Value;
        if (status is 401 or 408 or 429 || status >= 500 || status < 400)
            return Wait(refused, failures, policy, random);
        return null;
    }

    /// <summary>
    /// The wait before a queued score is sent again, or null when it leaves the queue: only a
    /// refusal of that very score (400, 403, 413 or 415 to the upload itself) is final. Anything
    /// else waits, a failed registration before the upload, a 404 (a proxy, a captive portal, a
    /// server being replaced) and an answer the game does not understand included: dropping a
    /// score loses it for good, sending it once more costs one request.
    /// </summary>
    public static TimeSpan? UploadDelayFor(Exception error, int failures, BackOffPolicy policy, Random random)
    {
        if (error is ServerCallException { call: ServerCall.StoreScore, StatusCode: HttpStatusCode.BadRequest or HttpStatusCode.Forbidden or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnsupportedMediaType })
            return null;
        return error is ServerCallException refused ? Wait(refused, failures, policy, random) : policy.Delay(failures, random);
    }

    private static TimeSpan Wait(ServerCallException refused, int failures, BackOffPolicy policy, Random random) =>
        refused.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable && refused.retryAfter is { } asked
            ? policy.Delay(failures, random, asked)
            : policy.Delay(failures, random);
}

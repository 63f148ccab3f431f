using System.Net;

namespace Morvane;

/// <summary>
/// Whether and when a failed server call is tried again: after the server's Retry-After for 429
/// and 503, after a back-off for other server errors, timeouts and no connection, and at once
/// (with a new registration) for an unknown token. A refusal of the request itself (400, 403,
/// 413, 415, ...) is final: the same request would be refused again.
/// </summary>
public static class ServerRetry
{
    /// <summary>The wait before the next try, or null when the call must not be repeated.</summary>
    /// <param name="error">What the call threw.</param>
    /// <param name="failures">The failures in a row so far, this one included.</param>
    public static TimeSpan? DelayFor(Exception error, int failures, BackOffPolicy policy, Random random)
    {
        if (error is not ServerCallException refused)
            return error is HttpRequestException or TaskCanceledException or TimeoutException or IOException
                ? policy.Delay(failures, random)
                : null;
        var status = (int)refused.StatusCode!.Value;
        if (status is 429 or 503 && refused.retryAfter is { } asked)
            return asked < TimeSpan.Zero ? TimeSpan.Zero : asked;
        if (refused.StatusCode == HttpStatusCode.Unauthorized)
            return failures <= 1 ? TimeSpan.Zero : policy.Delay(failures, random);
        if (status is 408 or 429 || status >= 500)
            return policy.Delay(failures, random);
        return null;
    }
}

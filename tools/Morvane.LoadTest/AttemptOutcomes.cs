/*
 * Turns the status of an answer, or its absence, into the outcome on which LoadRun bases its
 * retries.
 */
using System.Net;

namespace Morvane.LoadTest;

/// <summary>Sorts a status (null: no answer) into an <see cref="AttemptOutcome"/>.</summary>
public static class AttemptOutcomes
{
    /// <summary>
    /// The arms match in order, so 503 must precede the 5xx arm. Thus 502 is ServerError, and 404
    /// or even 200 is Refused.
    /// </summary>
    public static AttemptOutcome Of(HttpStatusCode? status) => status switch
    {
        null or HttpStatusCode.RequestTimeout => AttemptOutcome.Unreachable,
        HttpStatusCode.NoContent or HttpStatusCode.Created => AttemptOutcome.Acknowledged,
        HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable => AttemptOutcome.Throttled,
        >= HttpStatusCode.InternalServerError => AttemptOutcome.ServerError,
        _ => AttemptOutcome.Refused,
    };
}

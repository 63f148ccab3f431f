namespace Morvane.LoadTest;

/// <summary>How the load test takes one answer, as the game's upload queue does.</summary>
public enum AttemptOutcome
{
    /// <summary>204 (or 201 to a registration): done.</summary>
    Acknowledged,
    /// <summary>429 or 503: the server asks for a wait (Retry-After) and another try.</summary>
    Throttled,
    /// <summary>No answer (connection refused or reset, timeout): back off and try again.</summary>
    Unreachable,
    /// <summary>500 and every other 5xx: a fault of the server. Tried again, and it fails the run.</summary>
    ServerError,
    /// <summary>A 4xx refusal of the request itself: not tried again, and it fails the run.</summary>
    Refused,
}

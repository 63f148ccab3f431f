using System.Net;

namespace Morvane;

/// <summary>The server answered a call with a refusal: its status and, when it asked the client to wait, for how long.</summary>
public sealed class ServerCallException : HttpRequestException
{
    public ServerCallException(string message, HttpStatusCode status, TimeSpan? retryAfter)
        : base(message, null, status)
    {
        this.retryAfter = retryAfter;
    }

    /// <summary>The server's Retry-After, or null when it named none.</summary>
    public TimeSpan? retryAfter { get; }
}

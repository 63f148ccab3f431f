using System.Net;

namespace Morvane;

/// <summary>The server answered a call with a refusal (or an answer the call cannot use): which call, its status and, when it asked the client to wait, for how long.</summary>
public sealed class ServerCallException : HttpRequestException
{
    public ServerCallException(string message, ServerCall call, HttpStatusCode status, TimeSpan? retryAfter)
        : base(message, null, status)
    {
        this.call = call;
        this.retryAfter = retryAfter;
    }

    public ServerCall call { get; }

    /// <summary>The server's Retry-After, or null when it named none.</summary>
    public TimeSpan? retryAfter { get; }
}
